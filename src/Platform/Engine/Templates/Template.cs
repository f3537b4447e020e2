using Platform.Engine.Objects;

namespace Platform.Engine.Templates;

/// <summary>
/// An object tree as data (a prefab): objects, transforms, components and their serialized fields,
/// references inside the tree, and assets by address. Read from and written to the JSON of FORMAT.md, or
/// taken from live objects. Immutable: every instantiation makes fresh objects and fresh field values.
/// </summary>
public sealed class Template
{
    private readonly IReadOnlyList<TemplateObjectData> roots;

    private Template(string name, IReadOnlyList<TemplateObjectData> roots)
    {
        Name = name;
        this.roots = roots;
        ObjectCount = roots.Sum(r => r.CountObjects());
    }

    /// <summary>Used in error messages; usually the address the template was loaded from.</summary>
    public string Name { get; }

    public int RootCount => roots.Count;

    public int ObjectCount { get; }

    /// <summary>Reads a template; only component types in <paramref name="types"/> may appear.</summary>
    /// <exception cref="TemplateException">The JSON is malformed, names an unregistered type or an unknown field, or has a bad value.</exception>
    public static Template Parse(string json, string name, ComponentTypeRegistry types) =>
        new(name, TemplateReader.Read(json, name, types));

    /// <summary>Reads a template with the component types of the current world.</summary>
    public static Template Parse(string json, string name) => Parse(json, name, EngineWorld.Current.ComponentTypes);

    /// <summary>Takes a live object and its tree into a template (the name defaults to the object's).</summary>
    public static Template FromObject(EngineObject root, string? name = null) => FromObjects([root], name ?? root.Name);

    public static Template FromObjects(IEnumerable<EngineObject> roots, string name) => new(name, TemplateCapture.Capture(roots));

    /// <summary>
    /// The JSON form. Assets held as loaded objects are written by the address that <paramref name="assets"/>
    /// gives (by default the current world's resolver).
    /// </summary>
    /// <exception cref="TemplateException">A component type is not registered, a reference leaves the tree, or an asset has no address.</exception>
    public string ToJson(ComponentTypeRegistry? types = null, IAssetResolver? assets = null)
    {
        var world = EngineWorld.CurrentOrNull;
        var registry = types ?? world?.ComponentTypes ?? throw new InvalidOperationException("no component type registry given and no current world");
        return new TemplateWriter(Name, registry, assets ?? world?.AssetResolver).Write(roots);
    }

    /// <summary>
    /// Creates the tree in the active scene (or under <paramref name="parent"/>), named with "(Clone)" appended
    /// to each root, and runs the awake and enable hooks of what is active. Returns the first root.
    /// </summary>
    public EngineObject Instantiate(Transform? parent = null, bool worldPositionStays = false) =>
        InstantiateRoots(EngineWorld.Current, parent, worldPositionStays, "(Clone)")[0];

    /// <summary>Creates every root (a scene's content), with the names as they stand.</summary>
    public IReadOnlyList<EngineObject> InstantiateAll(Transform? parent = null) =>
        InstantiateRoots(EngineWorld.Current, parent, false, "");

    internal List<EngineObject> InstantiateRoots(EngineWorld world, Transform? parent, bool worldPositionStays, string suffix)
    {
        if (roots.Count == 0) throw new TemplateException($"template \"{Name}\" has no objects");
        return TemplateInstantiator.Instantiate(world, Name, roots, parent, worldPositionStays, suffix);
    }
}
