using Zorv.Core.Objects;

namespace Zorv.Core.Domain;

/// <summary>Marks value objects.</summary>
public interface IValueObject;

/// <summary>
/// Base of domain values, equal by content. The hash stays the identity hash: no value object is used as
/// a hash key; one that is must override <see cref="GetHashCode"/>.
/// </summary>
public abstract class ValueObjectBase<T> : ZorvObject, IValueObject where T : ValueObjectBase<T>
{
    public override bool Equals(object? obj) => obj is T other && EqualsCore(other);

    public override int GetHashCode() => base.GetHashCode();

    public override string ToString() => base.ToString() ?? "";

    protected abstract bool EqualsCore(T other);

    public static bool operator ==(ValueObjectBase<T>? a, ValueObjectBase<T>? b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a is null || b is null) return false;
        return a.Equals(b);
    }

    public static bool operator !=(ValueObjectBase<T>? a, ValueObjectBase<T>? b) => !(a == b);
}
