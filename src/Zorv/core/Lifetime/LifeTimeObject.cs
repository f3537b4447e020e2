/*
 * Wraps one registered object so that its lifetime can dispose it.
 */
namespace Zorv.Core.Lifetime;

/// <summary>One registration with the lifetime registry.</summary>
public sealed class LifeTimeObject(ILifeTimeObject instance)
{
    public ILifeTimeObject? LifeTimeObjectInstance { get; private set; } = instance;

    public void Dispose()
    {
        // Cleared only after Dispose returns: a later call does nothing, but a throw keeps the
        // reference.
        LifeTimeObjectInstance?.Dispose();
        LifeTimeObjectInstance = null;
    }
}
