using Platform.Engine.Objects;

namespace Zorv.Core.Lifetime;

/// <summary>An object that can be registered with the lifetime registry and dies with its lifetime.</summary>
public interface ILifeTimeObject : IDisposable
{
    /// <summary>The object's engine object; null for plain objects.</summary>
    EngineObject? EngineObject { get; }

    /// <summary>Run once at the end of the object's dispose; set by whoever owns the object.</summary>
    Action? OnDestroyAction { get; set; }
}
