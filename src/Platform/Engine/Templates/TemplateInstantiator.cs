/*
 * Instantiate drives three phases over one shared instance. Build creates the objects recursively,
 * recording each live object in byId and each component in a work list. ApplyFields then goes
 * through that list, and Materialize turns stored values into live ones, using byId for references
 * and the world's resolver for asset addresses. Last, the roots are renamed, parented and
 * activated. The phases must keep this order, because a field may refer to an object built after
 * its own component.
 */
using System.Collections;
using Platform.Engine.Objects;

namespace Platform.Engine.Templates;

/// <summary>
/// Makes live objects from template data, as engines do: the whole tree is built and its fields set while
/// its roots are inactive, then the roots are placed and activated, so that every component's awake and
/// enable hooks see a complete tree with resolved references.
/// </summary>
internal sealed class TemplateInstantiator
{
    private readonly EngineWorld world;
    private readonly string templateName;
    private readonly Dictionary<int, ObjectBase> byId = [];
    /// <summary>
    /// Filled by Build and read only once all roots exist; Where is the place shown in error
    /// messages.
    /// </summary>
    private readonly List<(TemplateComponentData Data, Component Live, string Where)> components = [];

    private TemplateInstantiator(EngineWorld world, string templateName)
    {
        this.world = world;
        this.templateName = templateName;
    }

    public static List<EngineObject> Instantiate(EngineWorld world, string templateName, IReadOnlyList<TemplateObjectData> roots,
        Transform? parent, bool worldPositionStays, string nameSuffix)
    {
        var instantiator = new TemplateInstantiator(world, templateName);
        // ToList forces all roots to be built now, so references between roots resolve when fields
        // are set.
        var built = roots.Select(r => instantiator.Build(r, null, "")).ToList();
        try
        {
            foreach (var (data, live, where) in instantiator.components) instantiator.ApplyFields(data, live, where);
        }
        catch
        {
            // A bad reference or asset must not leave a half-filled tree in the world, so all
            // roots are destroyed before the error goes on to the caller.
            foreach (var root in built) world.Destruction.DestroyNow(root);
            throw;
        }
        for (var i = 0; i < built.Count; i++)
        {
            var root = built[i];
            root.Name += nameSuffix;
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays);
            // Activation comes after naming and parenting, so hooks see the final name and place.
            // Roots are activated in order; a root marked inactive in the data stays inactive.
            if (roots[i].Active) root.SetActive(true);
        }
        return built;
    }

    private EngineObject Build(TemplateObjectData data, Transform? parent, string parentPath)
    {
        var path = parentPath.Length == 0 ? data.Name : $"{parentPath}/{data.Name}";
        // Roots start inactive so that no hook runs before the tree is complete.
        var o = new EngineObject(world, data.Name, parent is not null && data.Active);
        Remember(data.Id, o);
        if (parent is not null) o.Transform.SetParent(parent, false);
        var t = data.Transform;
        if (t.IsRect)
        {
            var rect = (RectTransform)o.AddComponent(typeof(RectTransform));
            rect.AnchorMin = t.AnchorMin;
            rect.AnchorMax = t.AnchorMax;
            rect.Pivot = t.Pivot;
            rect.SizeDelta = t.SizeDelta;
            rect.AnchoredPosition = t.AnchoredPosition;
            // Replaces only Z; X and Y are read back from the values just set through the anchors
            // and anchored position.
            rect.LocalPosition = rect.LocalPosition with { Z = t.Position.Z };
        }
        else
        {
            o.Transform.LocalPosition = t.Position;
        }
        o.Transform.LocalRotation = t.Rotation;
        o.Transform.LocalScale = t.Scale;
        // Read from the object only now, so that the id stands for the transform it has after a
        // RectTransform may have been added.
        Remember(t.Id, o.Transform);
        foreach (var c in data.Components)
        {
            var live = o.AddComponent(c.Type);
            // Set while the root is still inactive, so a disabled component is already disabled
            // when the tree is activated.
            if (live is Behaviour b) b.Enabled = c.Enabled;
            Remember(c.Id, live);
            components.Add((c, live, $"{path} {c.Type.Name}"));
        }
        foreach (var child in data.Children) Build(child, o.Transform, path);
        return o;
    }

    private void Remember(int id, ObjectBase live)
    {
        // If two entries share an id, the later one built wins.
        if (id != 0) byId[id] = live;
    }

    private void ApplyFields(TemplateComponentData data, Component live, string where)
    {
        foreach (var (field, value) in data.Fields)
            field.Field.SetValue(live, Materialize(value, field.Type, $"{where}.{field.Name}"));
    }

    /// <summary>
    /// The type is the declared type of the field or element being filled. The place grows with
    /// each step, as in "Root/Arm Motor.targets[2]", so an error deep in a list or nested value can
    /// be located.
    /// </summary>
    private object? Materialize(SerializedValue value, Type type, string where)
    {
        switch (value)
        {
            case PlainValue plain:
                return plain.Value;
            case TreeReference r:
                var target = byId.TryGetValue(r.Id, out var found) ? found : throw Error(where, $"id {r.Id} is not in the template");
                return type.IsInstanceOfType(target)
                    ? target
                    : throw Error(where, $"id {r.Id} is a {target.GetType().Name}, not a {type.Name}");
            case OutsideReference outside:
                return outside.Target;
            // Must come before the general asset case: a loaded asset is used as it is, and only
            // one without it is looked up by address.
            case AssetReference { Asset: { } asset }:
                return asset;
            case AssetReference asset:
                return ResolveAsset(asset.Address!, type, where);
            case ListValue list:
                var elementType = SerializedFields.ElementType(type)!;
                var items = list.Items.Select((item, i) => Materialize(item, elementType, $"{where}[{i}]")).ToArray();
                if (type.IsArray)
                {
                    // The array needs the declared element type, since an object[] cannot be
                    // assigned to a typed array field. Building a new collection each time also
                    // keeps instances from sharing one.
                    var array = Array.CreateInstance(elementType, items.Length);
                    for (var i = 0; i < items.Length; i++) array.SetValue(items[i], i);
                    return array;
                }
                var listInstance = (IList)Activator.CreateInstance(type, items.Length)!;
                foreach (var item in items) listInstance.Add(item);
                return listInstance;
            case NestedValue nested:
                // The non-public option matches the constructor rule in KindOf. A struct stays
                // boxed in this variable, so the SetValue calls change that same box and not a
                // copy.
                var instance = Activator.CreateInstance(type, nonPublic: true)!;
                foreach (var (field, fieldValue) in nested.Fields)
                    field.Field.SetValue(instance, Materialize(fieldValue, field.Type, $"{where}.{field.Name}"));
                return instance;
            default:
                throw new InvalidOperationException(value.GetType().Name);
        }
    }

    private object ResolveAsset(string address, Type type, string where)
    {
        // Checked only when an address must be resolved, so templates captured from live objects
        // work without a resolver.
        var resolver = world.AssetResolver ?? throw Error(where, $"refers to asset \"{address}\" but the world has no asset resolver");
        object? asset;
        try
        {
            asset = resolver.Resolve(address, type);
        }
        catch (Exception e) when (e is not TemplateException)
        {
            throw new TemplateException($"template \"{templateName}\", {where}: asset \"{address}\" could not be loaded: {e.Message}", e);
        }
        if (asset is null) throw Error(where, $"asset \"{address}\" was not found");
        // The resolver returns a plain object, so the type is checked here to give an error that
        // names the place, before SetValue would fail without it.
        return type.IsInstanceOfType(asset) ? asset : throw Error(where, $"asset \"{address}\" is a {asset.GetType().Name}, not a {type.Name}");
    }

    private TemplateException Error(string where, string message) => new($"template \"{templateName}\", {where}: {message}");
}
