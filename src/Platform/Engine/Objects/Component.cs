namespace Platform.Engine.Objects;

/// <summary>
/// A part of an engine object. Components are made by <see cref="EngineObject.AddComponent{T}"/> (or from a
/// template), never with <c>new</c> by callers, so a component always has its object, and belongs to that
/// object's world whichever world is current.
/// </summary>
public abstract class Component : ObjectBase
{
    [ThreadStatic] private static EngineWorld? constructingFor;

    private EngineObject? engineObject;

    protected Component()
        : base(constructingFor ?? EngineWorld.Current)
    {
    }

    /// <summary>Makes a component of that type for an object of <paramref name="world"/>.</summary>
    internal static Component Create(EngineWorld world, Type type)
    {
        var outer = constructingFor;
        constructingFor = world;
        try
        {
            return (Component)Activator.CreateInstance(type)!;
        }
        finally
        {
            constructingFor = outer;
        }
    }

    /// <summary>The object this component belongs to.</summary>
    public EngineObject EngineObject =>
        engineObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object; add components with AddComponent");

    public Transform Transform => EngineObject.Transform;

    /// <summary>The object's name.</summary>
    public override string Name
    {
        get => engineObject?.Name ?? "";
        set => EngineObject.Name = value;
    }

    internal void Attach(EngineObject owner) => engineObject = owner;

    public T? GetComponent<T>() where T : class => EngineObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => EngineObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => EngineObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        EngineObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        EngineObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        EngineObject.GetComponentInParent<T>(includeInactive);
}
