namespace Platform.Engine.Rendering.Volumes;

/// <summary>The components of a volume, at most one of each type.</summary>
public sealed class VolumeProfile
{
    private readonly List<VolumeComponent> _components = [];

    public IReadOnlyList<VolumeComponent> Components => _components;

    /// <summary>Adds a new component; its parameters override the stack only when <paramref name="overrides"/> is set.</summary>
    /// <exception cref="InvalidOperationException">The profile has a component of that type already.</exception>
    public T Add<T>(bool overrides = false) where T : VolumeComponent, new()
    {
        if (Has<T>()) throw new InvalidOperationException($"the profile has a {typeof(T).Name} already");
        var component = new T();
        component.SetAllOverridesTo(overrides);
        _components.Add(component);
        return component;
    }

    public void Remove<T>() where T : VolumeComponent => _components.RemoveAll(c => c is T);

    public bool Has<T>() where T : VolumeComponent => _components.Any(c => c is T);

    public bool TryGet<T>(out T component) where T : VolumeComponent
    {
        component = _components.OfType<T>().FirstOrDefault()!;
        return component is not null;
    }
}
