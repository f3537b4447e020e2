using System.Runtime.CompilerServices;

namespace Platform.Engine.Rendering.Volumes;

/// <summary>
/// The enabled volumes of a world and the stack they blend into: one component of each type, at its defaults,
/// with the overridden parameters of every active component of that type applied in order of volume priority.
/// </summary>
public sealed class VolumeManager
{
    private static readonly ConditionalWeakTable<EngineWorld, VolumeManager> s_managers = new();

    private readonly List<Volume> _volumes = [];
    private readonly Dictionary<Type, (VolumeComponent Stack, VolumeComponent Defaults)> _stack = new();

    public static VolumeManager Of(EngineWorld world) => s_managers.GetValue(world, _ => new VolumeManager());

    public IReadOnlyList<Volume> Volumes => _volumes;

    /// <summary>The stack's component of the type, blended from the volumes as they are now. The same object every time.</summary>
    public T GetStackComponent<T>() where T : VolumeComponent, new()
    {
        if (!_stack.TryGetValue(typeof(T), out var entry))
        {
            entry = (new T(), new T());
            _stack[typeof(T)] = entry;
        }
        var stack = entry.Stack.Parameters;
        var defaults = entry.Defaults.Parameters;
        for (var i = 0; i < stack.Count; i++) stack[i].ResetTo(defaults[i]);
        foreach (var volume in _volumes.OrderBy(v => v.Priority))
        {
            if (!volume.Profile.TryGet<T>(out var component) || !component.Active) continue;
            var parameters = component.Parameters;
            for (var i = 0; i < parameters.Count; i++)
                if (parameters[i].OverrideState) parameters[i].CopyValueTo(stack[i]);
        }
        return (T)entry.Stack;
    }

    internal void Register(Volume volume)
    {
        if (!_volumes.Contains(volume)) _volumes.Add(volume);
    }

    internal void Unregister(Volume volume) => _volumes.Remove(volume);
}
