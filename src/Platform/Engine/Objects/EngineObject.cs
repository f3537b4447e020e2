/*
 * Holds an object's components and keeps its effective active state in step with its ancestors.
 * The constructor makes the transform and registers the object as a scene root; reparenting later
 * goes through Transform, which calls back into RefreshActive. SetActive and destruction use that
 * same method, which drives the behaviours' lifecycle calls and then descends to the children.
 * Component lookups scan the list in order and skip destroyed entries, while tree lookups follow
 * the transform's links.
 */
using Platform.Engine.Scenes;

namespace Platform.Engine.Objects;

/// <summary>
/// An object of the scene: a name, an active flag, a transform (which holds the parent and the children in
/// sibling order) and components. A new object is a root of the scene being built, or else of the active scene.
/// </summary>
public sealed class EngineObject : ObjectBase
{
    /// <summary>
    /// The transform sits at index 0; ConvertToRectTransform and the count test in RefreshActive
    /// rely on that.
    /// </summary>
    private readonly List<Component> components = new(2);
    private bool activeSelf = true;
    /// <summary>
    /// Meaningful while the object is a root. For a child it may be out of date, so the Scene
    /// property reads the root's field, and SetParent writes it when a child becomes a root.
    /// </summary>
    private Scene scene;

    public EngineObject(string name = "New Object")
        : this(EngineWorld.Current, name, true)
    {
    }

    /// <summary>Creates the object and adds the given component types (a <see cref="RectTransform"/> replaces the transform).</summary>
    public EngineObject(string name, params Type[] componentTypes)
        : this(name)
    {
        // On an active object, a behaviour is handed to Awake before the next type in the list is
        // created.
        foreach (var type in componentTypes) AddComponent(type);
    }

    internal EngineObject(EngineWorld world, string name, bool active)
        : base(world)
    {
        Name = name;
        activeSelf = active;
        Transform = (Transform)Component.Create(world, typeof(Transform));
        Transform.Attach(this);
        components.Add(Transform);
        scene = world.Scenes.CreationScene;
        scene.AddRoot(this);
        // Set directly, without RefreshActive: the object has no parent and no behaviours yet, so
        // its own flag decides.
        ActiveInHierarchy = active;
    }

    /// <summary>
    /// Replaced when the object gets a RectTransform, so a reference kept from before then points
    /// to a destroyed transform.
    /// </summary>
    public Transform Transform { get; private set; }

    /// <summary>The transform as a <see cref="Objects.RectTransform"/>, or null for a plain transform.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>The scene of the object's root.</summary>
    public Scene Scene => Transform.Root.EngineObject.scene;

    public IReadOnlyList<Component> Components => components;

    internal Scene RootScene
    {
        get => scene;
        set => scene = value;
    }

    /// <summary>Sets the active flag; behaviours below are awoken, enabled or disabled to match.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        // A root has no parent to hold it back, hence true. Under an inactive parent the result
        // stays false and no hooks run.
        RefreshActive(Transform.Parent?.EngineObject.ActiveInHierarchy ?? true);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {type.Name} to destroyed object \"{Name}\"");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        // Converts the existing transform in place; asking again returns the same RectTransform.
        if (type == typeof(RectTransform)) return ConvertToRectTransform();
        if (type == typeof(Transform)) throw new ArgumentException($"\"{Name}\" already has a transform", nameof(type));
        var component = Component.Create(World, type);
        component.Attach(this);
        components.Add(component);
        // By now the component is attached and listed, so its hooks can reach the object and its
        // siblings. On an inactive object, Awake waits until RefreshActive first activates it.
        if (component is Behaviour behaviour && ActiveInHierarchy)
        {
            World.Lifecycle.Awake(behaviour);
            // Tested again because Awake may have disabled the behaviour, deactivated the object
            // or destroyed either.
            if (behaviour.Enabled && ActiveInHierarchy && behaviour.IsAlive) World.Lifecycle.Enable(behaviour);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) found.Add(t);
        return found.ToArray();
    }

    /// <summary>Depth first from this object; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Cuts off the whole branch, since nothing below an inactive object can be active in the
        // hierarchy.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].EngineObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.EngineObject;
            // Skips this level but keeps climbing: from an inactive child of an active parent, the
            // parent's component is still found.
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// The first active object of that name in the loaded scenes (survivors included), depth first; a name
    /// with "/" is a path from a root ("/ZorvSystem/EventSystem" or "ZorvSystem/EventSystem").
    /// </summary>
    public static EngineObject? Find(string nameOrPath) => EngineWorld.Current.Scenes.FindObject(nameOrPath);

    internal void RefreshActive(bool parentActive)
    {
        var now = activeSelf && parentActive && !IsDestroyed && !IsTearingDown;
        // An unchanged state ends the walk here, because the descendants' states depend on this
        // one and cannot have changed through it.
        if (now == ActiveInHierarchy) return;
        // Stored before the hooks run, so they see the new state and a nested SetActive compares
        // against it.
        ActiveInHierarchy = now;
        var lifecycle = World.Lifecycle;
        // A count of one means just the transform, which is no behaviour, so the array copy is
        // spared.
        if (components.Count > 1)
        {
            foreach (var c in components.ToArray())
            {
                if (c is not Behaviour b || b.IsDestroyed) continue;
                if (now)
                {
                    // An earlier hook may have deactivated the object again; the nested call has
                    // already disabled what was enabled, so the rest must not be awoken.
                    if (!ActiveInHierarchy) break;
                    if (!b.IsAwake) lifecycle.Awake(b);
                    if (b.Enabled && ActiveInHierarchy && !b.IsEnabledAndActive && b.IsAlive) lifecycle.Enable(b);
                }
                else
                {
                    if (b.IsEnabledAndActive) lifecycle.Disable(b);
                    // Runs for disabled behaviours too, so deactivating the object also ends
                    // coroutines that outlived a disable.
                    b.StopAllCoroutines();
                }
            }
        }
        if (Transform.ChildCount == 0) return;
        // Passes the current flag rather than the local result. If an Awake called
        // SetActive(false) while this object was being activated, the children receive false and
        // stay inactive.
        foreach (var child in Transform.Children.ToArray())
            child.EngineObject.RefreshActive(ActiveInHierarchy);
    }

    /// <summary>
    /// Just drops the list entry; DestructionQueue runs the hooks before this and sets the
    /// destroyed flag after it.
    /// </summary>
    internal void RemoveComponent(Component component) => components.Remove(component);

    /// <summary>
    /// Fills one shared list through the recursion, parents before children and siblings in order,
    /// so no array is built per level.
    /// </summary>
    internal void CollectInChildren<T>(List<T> found, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) found.Add(t);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].EngineObject.CollectInChildren(found, includeInactive);
    }

    private RectTransform ConvertToRectTransform()
    {
        if (Transform is RectTransform existing) return existing;
        var old = Transform;
        var rect = (RectTransform)Component.Create(World, typeof(RectTransform));
        rect.Attach(this);
        // Moves the parent link, children and local pose across, so the new transform keeps the
        // old one's place among its siblings.
        rect.TakeOver(old);
        components[0] = rect;
        Transform = rect;
        // From here on, references to the old transform compare equal to null.
        old.IsDestroyed = true;
        rect.CheckDimensions();
        return rect;
    }
}
