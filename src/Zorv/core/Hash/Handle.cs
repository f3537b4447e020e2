namespace Zorv.Core.Hash;

/// <summary>
/// The ticket under which a repository keeps an instance it made. -1 is invalid, 0 is valid.
/// An invalid handle is equal to nothing under == and != (both give false); test it with <see cref="IsValid"/>.
/// </summary>
public struct Handle : IEquatable<Handle>
{
    public const int Invalid = -1;

    public int Value;

    public Handle(int value) => Value = value;

    public readonly bool IsValid() => Value != Invalid;

    public void SetInvalid() => Value = Invalid;

    public static Handle operator +(Handle a, Handle b) => a.IsValid() && b.IsValid() ? new Handle(a.Value + b.Value) : new Handle(0);

    public static Handle operator ++(Handle a) => new(a.IsValid() ? a.Value + 1 : 0);

    public static Handle operator --(Handle a) => new(a.IsValid() ? a.Value - 1 : 0);

    public static bool operator ==(Handle a, Handle b) => a.IsValid() && b.IsValid() && a.Value == b.Value;

    public static bool operator !=(Handle a, Handle b) => a.IsValid() && b.IsValid() && a.Value != b.Value;

    public override readonly bool Equals(object? obj) => obj is Handle other && IsValid() && Value == other.Value;

    /// <summary>Plain value comparison: two invalid handles are equal here, so maps keyed by handles work.</summary>
    public readonly bool Equals(Handle other) => Value == other.Value;

    public override readonly int GetHashCode() => Value;

    public override readonly string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
