using Zorv.Core.Objects;

namespace Zorv.Core.Observation;

/// <summary>One registration in a <see cref="Subject{T}"/>: a callback tied to an owner it does not keep alive.</summary>
public sealed class Observer<T>
{
    private bool _destroyed;

    /// <summary>Registration held for any object; it dies when the owner is collected.</summary>
    public Observer(Action<T> action, object owner, int priority)
        : this(action, new WeakReference(owner ?? throw new ArgumentNullException(nameof(owner))), priority)
    {
    }

    /// <summary>Registration held for a component; it dies as soon as the component is destroyed or disposed.</summary>
    public Observer(Action<T> action, ZorvMonobehaviour owner, int priority)
        : this(action, new ZorvWeakReference<ZorvMonobehaviour>(owner ?? throw new ArgumentNullException(nameof(owner))), priority)
    {
    }

    private Observer(Action<T> action, WeakReference owner, int priority)
    {
        Action = action ?? throw new ArgumentNullException(nameof(action));
        Owner = owner;
        Priority = priority;
    }

    /// <summary>Higher runs earlier.</summary>
    public int Priority { get; set; }

    public WeakReference Owner { get; set; }

    public Action<T> Action { get; set; }

    /// <summary>A stopped observer stays registered but is skipped.</summary>
    public bool IsStop { get; set; }

    /// <summary>True once switched off or once the owner is gone.</summary>
    public bool IsDestory() => _destroyed || !Owner.IsAlive;

    /// <summary>Switches the registration off; the subject purges it after its next notification.</summary>
    public void Destory() => _destroyed = true;

    public void SetStop(bool isStop) => IsStop = isStop;
}
