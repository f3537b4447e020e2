/*
 * Turns TemplateObjectData trees into indented JSON by building a JsonObject tree and printing it
 * at the end. Write starts WriteObject for each root; that calls itself for children and uses
 * WriteTransform and WriteComponent, whose fields pass through WriteFields, WriteValue and
 * WritePlain. The path is handed down as a string, purely for error messages. Several settings are
 * left out when they hold their usual value, which TemplateReader accepts as absent keys.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Engine.Templates;

/// <summary>Writes the JSON form of a template (see FORMAT.md).</summary>
internal sealed class TemplateWriter(string templateName, ComponentTypeRegistry types, IAssetResolver? assets)
{
    public string Write(IReadOnlyList<TemplateObjectData> roots)
    {
        var document = new JsonObject
        {
            ["format"] = 1,
            ["objects"] = new JsonArray(roots.Select(r => (JsonNode)WriteObject(r, "")).ToArray()),
        };
        // The depth equals TemplateReader.MaxDepth, so the two should change together. NaN and
        // infinite numbers enter the tree unnoticed and make this call throw, as JSON has no form
        // for them.
        return document.ToJsonString(new JsonSerializerOptions { WriteIndented = true, MaxDepth = 256 });
    }

    private JsonObject WriteObject(TemplateObjectData data, string parentPath)
    {
        // A root object has no parent path, so its name stands without a leading slash.
        var path = parentPath.Length == 0 ? data.Name : $"{parentPath}/{data.Name}";
        var o = new JsonObject { ["id"] = data.Id, ["name"] = data.Name };
        if (!data.Active) o["active"] = false;
        // Written even when nothing differs from the usual values, because the transform has an id
        // that references may name.
        o["transform"] = WriteTransform(data.Transform);
        if (data.Components.Count > 0)
            o["components"] = new JsonArray(data.Components.Select(c => (JsonNode)WriteComponent(c, path)).ToArray());
        if (data.Children.Count > 0)
            o["children"] = new JsonArray(data.Children.Select(c => (JsonNode)WriteObject(c, path)).ToArray());
        return o;
    }

    private static JsonObject WriteTransform(TemplateTransformData t)
    {
        var o = new JsonObject { ["id"] = t.Id };
        if (t.Position != Vector3.Zero) o["position"] = Floats(t.Position.X, t.Position.Y, t.Position.Z);
        // The comparison is exact per component, so a rotation that is merely close to identity is
        // still written.
        if (t.Rotation != Quaternion.Identity) o["rotation"] = Floats(t.Rotation.X, t.Rotation.Y, t.Rotation.Z, t.Rotation.W);
        if (t.Scale != Vector3.One) o["scale"] = Floats(t.Scale.X, t.Scale.Y, t.Scale.Z);
        if (t.IsRect)
        {
            // A rect is written with all its values, usual or not; the presence of the key is what
            // makes the reader set IsRect.
            o["rect"] = new JsonObject
            {
                ["anchorMin"] = Floats(t.AnchorMin.X, t.AnchorMin.Y),
                ["anchorMax"] = Floats(t.AnchorMax.X, t.AnchorMax.Y),
                ["pivot"] = Floats(t.Pivot.X, t.Pivot.Y),
                ["anchoredPosition"] = Floats(t.AnchoredPosition.X, t.AnchoredPosition.Y),
                ["sizeDelta"] = Floats(t.SizeDelta.X, t.SizeDelta.Y),
            };
        }
        return o;
    }

    private JsonObject WriteComponent(TemplateComponentData c, string path)
    {
        // The registered name goes into the file instead of the .NET type name, and the reader
        // maps it back through the same kind of registry.
        if (!types.TryGetName(c.Type, out var name))
            throw Error(path, $"component type {c.Type.FullName} is not registered for templates");
        var o = new JsonObject { ["id"] = c.Id, ["type"] = name };
        if (!c.Enabled) o["enabled"] = false;
        if (c.Fields.Count > 0) o["fields"] = WriteFields(c.Fields, $"{path} {name}");
        return o;
    }

    private JsonObject WriteFields(IEnumerable<(SerializedField Field, SerializedValue Value)> fields, string where)
    {
        var o = new JsonObject();
        // A null value is stored as an explicit null, which the reader keeps apart from a field
        // that is missing.
        foreach (var (field, value) in fields) o[field.Name] = WriteValue(value, $"{where}.{field.Name}");
        return o;
    }

    /// <summary>
    /// An outside reference is an error because its target has no id in this template. An asset's
    /// own address wins, and the resolver is asked only when there is none.
    /// </summary>
    private JsonNode? WriteValue(SerializedValue value, string where) => value switch
    {
        PlainValue plain => WritePlain(plain.Value),
        TreeReference r => new JsonObject { ["ref"] = r.Id },
        OutsideReference r => throw Error(where, $"refers to \"{r.Target.Name}\", which is outside the template's tree"),
        AssetReference a => new JsonObject { ["asset"] = a.Address ?? AddressOf(a.Asset!, where) },
        ListValue list => new JsonArray(list.Items.Select(i => WriteValue(i, where)).ToArray()),
        NestedValue nested => WriteFields(nested.Fields, where),
        _ => throw new InvalidOperationException(value.GetType().Name),
    };

    /// <summary>
    /// A missing resolver matters only once an asset without an address turns up, so templates
    /// without such assets can be written with none.
    /// </summary>
    private string AddressOf(object asset, string where)
    {
        if (assets is null) throw Error(where, "holds an asset but no asset resolver was given to find its address");
        return assets.TryGetAddress(asset, out var address)
            ? address
            : throw Error(where, $"holds an asset ({asset.GetType().Name}) that has no address");
    }

    /// <summary>
    /// Mirrors TemplateReader.ReadPlain, so the forms and the order of numbers must change in both.
    /// An enum is written by name, and combined flags come out as "A, B", which the reader parses.
    /// </summary>
    private static JsonNode? WritePlain(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b,
        char c => c.ToString(),
        Enum e => e.ToString(),
        Vector2 v => Floats(v.X, v.Y),
        Vector3 v => Floats(v.X, v.Y, v.Z),
        Vector4 v => Floats(v.X, v.Y, v.Z, v.W),
        Quaternion q => Floats(q.X, q.Y, q.Z, q.W),
        Color c => Floats(c.R, c.G, c.B, c.A),
        Rect r => Floats(r.X, r.Y, r.Width, r.Height),
        float f => f,
        double d => d,
        decimal m => m,
        byte n => n,
        sbyte n => n,
        short n => n,
        ushort n => n,
        int n => n,
        uint n => n,
        long n => n,
        ulong n => n,
        _ => throw new InvalidOperationException($"no JSON form for {value.GetType().Name}"),
    };

    /// <summary>
    /// Each number stays a float on its way to JSON, so 0.1f is written as 0.1 and not with the
    /// extra digits of a double.
    /// </summary>
    private static JsonArray Floats(params float[] values) => new(values.Select(v => (JsonNode)v).ToArray());

    private TemplateException Error(string where, string message) => new($"template \"{templateName}\", {where}: {message}");
}
