namespace Zorv.Core.Objects;

/// <summary>A weak reference to a framework component that counts as dead once the component is destroyed or disposed.</summary>
public sealed class ZorvWeakReference<T> : WeakReference where T : ZorvMonobehaviour
{
    public ZorvWeakReference(T target)
        : base(target)
    {
    }

    public override bool IsAlive => base.Target is T target && Exists(target);

    public new T? Target
    {
        get => base.Target as T;
        set => base.Target = value;
    }

    /// <summary>Writes the target (or null) and tells whether it is a component whose engine object still exists.</summary>
    public bool TryGetTarget(out T? target)
    {
        target = base.Target as T;
        return target is not null && target.IsAlive && target.EngineObject.IsAlive;
    }

    private static bool Exists(T target) => target.IsAlive && target.EngineObject.IsAlive && !target.IsDisposed;
}
