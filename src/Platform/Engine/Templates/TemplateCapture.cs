/*
 * Walks live objects twice to turn them into template data. The first pass, AssignIds, numbers the
 * objects, transforms and components of all roots; the second, CaptureObject, copies their state
 * and looks up references in the finished id table. Field values go through CaptureFields and
 * CaptureValue, which call each other for nested values. One instance serves one Capture call, so
 * ids are unique only within that result.
 */
using System.Collections;
using Platform.Engine.Objects;

namespace Platform.Engine.Templates;

/// <summary>Takes a live object tree into template data: ids in pre-order, references inside the tree by id.</summary>
internal sealed class TemplateCapture
{
    private const int MaxNestingDepth = 10;

    /// <summary>
    /// Compares by identity, so any equality defined by the object types has no effect on the
    /// lookup.
    /// </summary>
    private readonly Dictionary<ObjectBase, int> ids = new(ReferenceEqualityComparer.Instance);

    public static List<TemplateObjectData> Capture(IEnumerable<EngineObject> roots)
    {
        var capture = new TemplateCapture();
        var list = roots.ToList();
        // All roots are numbered before any is captured, so a field in the first root can refer to
        // an object in the last.
        foreach (var root in list) capture.AssignIds(root);
        return list.Select(capture.CaptureObject).ToList();
    }

    private void AssignIds(EngineObject o)
    {
        // The right side is evaluated before the entry is added, so numbering starts at 1: a first
        // object gets 1, its transform 2, two components 3 and 4, and its first child 5. Id 0 is
        // never given out, as instantiation ignores it.
        ids[o] = ids.Count + 1;
        ids[o.Transform] = ids.Count + 1;
        foreach (var c in o.Components)
            if (c is not Transform && !c.IsDestroyed) ids[c] = ids.Count + 1;
        foreach (var child in o.Transform.Children) AssignIds(child.EngineObject);
    }

    private TemplateObjectData CaptureObject(EngineObject o)
    {
        var t = o.Transform;
        var transform = new TemplateTransformData
        {
            Id = ids[t],
            Position = t.LocalPosition,
            Rotation = t.LocalRotation,
            Scale = t.LocalScale,
        };
        if (t is RectTransform rect)
        {
            transform.IsRect = true;
            // Only Z is kept from the local position; the place in the plane is carried by the
            // anchored position and anchors.
            transform.Position = new(0, 0, rect.LocalPosition.Z);
            transform.AnchorMin = rect.AnchorMin;
            transform.AnchorMax = rect.AnchorMax;
            transform.Pivot = rect.Pivot;
            transform.AnchoredPosition = rect.AnchoredPosition;
            transform.SizeDelta = rect.SizeDelta;
        }
        return new TemplateObjectData
        {
            Id = ids[o],
            Name = o.Name,
            Active = o.ActiveSelf,
            Transform = transform,
            Components = o.Components.Where(c => c is not Transform && !c.IsDestroyed).Select(CaptureComponent).ToList(),
            Children = o.Transform.Children.Select(c => CaptureObject(c.EngineObject)).ToList(),
        };
    }

    private TemplateComponentData CaptureComponent(Component c) => new()
    {
        Id = ids[c],
        Type = c.GetType(),
        Enabled = c is not Behaviour b || b.Enabled,
        Fields = CaptureFields(c, 0),
    };

    private List<(SerializedField, SerializedValue)> CaptureFields(object instance, int depth)
    {
        // A component's own fields are at depth 0 and each nested value adds one, so ten levels
        // pass and the eleventh throws. Without the limit, an object that contains itself would
        // recurse until the stack overflows.
        if (depth > MaxNestingDepth)
            throw new TemplateException($"{instance.GetType().Name}: nested serializable values go deeper than {MaxNestingDepth} levels (a cycle?)");
        return SerializedFields.Of(instance.GetType())
            .Select(f => (f, CaptureValue(f.Field.GetValue(instance), f.Kind, depth)))
            .ToList();
    }

    private SerializedValue CaptureValue(object? value, FieldKind kind, int depth)
    {
        if (value is null) return PlainValue.Null;
        switch (kind)
        {
            case FieldKind.Plain:
                return new PlainValue(value);
            case FieldKind.Reference:
                var target = (ObjectBase)value;
                // A destroyed target is stored as null, so copies do not point at a dead object.
                if (target.IsDestroyed) return PlainValue.Null;
                return ids.TryGetValue(target, out var id) ? new TreeReference(id) : new OutsideReference(target);
            case FieldKind.Asset:
                // The address stays null here; instantiation uses the loaded asset directly.
                return new AssetReference(null, value);
            case FieldKind.List:
                // The kind comes from the element type and is used for all items. Passing depth on
                // unchanged means that a list does not count as a nesting level.
                var elementKind = SerializedFields.KindOf(SerializedFields.ElementType(value.GetType())!, inList: true)!.Value;
                return new ListValue(((IList)value).Cast<object?>().Select(item => CaptureValue(item, elementKind, depth)).ToArray());
            default:
                return new NestedValue(CaptureFields(value, depth + 1));
        }
    }
}
