using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Engine.Templates;

/// <summary>Reads the JSON form of a template (see FORMAT.md), checking everything that can be checked without live objects.</summary>
internal sealed class TemplateReader
{
    private readonly string templateName;
    private readonly ComponentTypeRegistry types;
    private readonly HashSet<int> ids = [];
    private readonly List<(int Id, string Where)> references = [];

    private TemplateReader(string templateName, ComponentTypeRegistry types)
    {
        this.templateName = templateName;
        this.types = types;
    }

    public static List<TemplateObjectData> Read(string json, string templateName, ComponentTypeRegistry types)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 256 });
        }
        catch (JsonException e)
        {
            throw new TemplateException($"template \"{templateName}\" is not valid JSON: {e.Message}", e);
        }
        return new TemplateReader(templateName, types).ReadDocument(root);
    }

    private List<TemplateObjectData> ReadDocument(JsonNode? root)
    {
        var document = root as JsonObject ?? throw Error("", "the document must be a JSON object");
        CheckKeys(document, "", "format", "objects");
        if (document["format"] is { } format && (format.GetValueKind() != JsonValueKind.Number || format.GetValue<double>() != 1))
            throw Error("", $"unsupported format {format.ToJsonString()}; this reader knows format 1");
        var objects = document["objects"] as JsonArray ?? throw Error("", "\"objects\" must be an array of objects");
        var result = objects.Select(o => ReadObject(o, "")).ToList();
        foreach (var (id, where) in references)
            if (!ids.Contains(id)) throw Error(where, $"refers to id {id}, which is not in the template");
        return result;
    }

    private TemplateObjectData ReadObject(JsonNode? node, string parentPath)
    {
        var o = node as JsonObject ?? throw Error(parentPath, "an object entry must be a JSON object");
        var name = o["name"] is { } n ? Text(n, parentPath, "name") : "";
        var path = parentPath.Length == 0 ? name : $"{parentPath}/{name}";
        CheckKeys(o, path, "id", "name", "active", "transform", "components", "children");
        var data = new TemplateObjectData
        {
            Id = ReadId(o, path),
            Name = name,
            Active = o["active"] is not { } active || Bool(active, path, "active"),
        };
        if (o["transform"] is { } transform) data.Transform = ReadTransform(transform, path);
        if (o["components"] is { } components)
        {
            var list = components as JsonArray ?? throw Error(path, "\"components\" must be an array");
            data.Components = list.Select(c => ReadComponent(c, path)).ToList();
        }
        if (o["children"] is { } children)
        {
            var list = children as JsonArray ?? throw Error(path, "\"children\" must be an array");
            data.Children = list.Select(c => ReadObject(c, path)).ToList();
        }
        return data;
    }

    private TemplateTransformData ReadTransform(JsonNode node, string path)
    {
        var where = $"{path} transform";
        var t = node as JsonObject ?? throw Error(where, "must be a JSON object");
        CheckKeys(t, where, "id", "position", "rotation", "scale", "rect");
        var data = new TemplateTransformData { Id = ReadId(t, where) };
        if (t["position"] is { } p) data.Position = (Vector3)ReadPlain(p, typeof(Vector3), where + " position")!;
        if (t["rotation"] is { } r) data.Rotation = (Quaternion)ReadPlain(r, typeof(Quaternion), where + " rotation")!;
        if (t["scale"] is { } s) data.Scale = (Vector3)ReadPlain(s, typeof(Vector3), where + " scale")!;
        if (t["rect"] is { } rectNode)
        {
            var rect = rectNode as JsonObject ?? throw Error(where, "\"rect\" must be a JSON object");
            CheckKeys(rect, where + " rect", "anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta");
            data.IsRect = true;
            Vector2 V(string key, Vector2 fallback) =>
                rect[key] is { } v ? (Vector2)ReadPlain(v, typeof(Vector2), $"{where} rect {key}")! : fallback;
            data.AnchorMin = V("anchorMin", data.AnchorMin);
            data.AnchorMax = V("anchorMax", data.AnchorMax);
            data.Pivot = V("pivot", data.Pivot);
            data.AnchoredPosition = V("anchoredPosition", data.AnchoredPosition);
            data.SizeDelta = V("sizeDelta", data.SizeDelta);
        }
        return data;
    }

    private TemplateComponentData ReadComponent(JsonNode? node, string path)
    {
        var c = node as JsonObject ?? throw Error(path, "a component entry must be a JSON object");
        var typeName = c["type"] is { } tn ? Text(tn, path, "type") : throw Error(path, "a component has no \"type\"");
        if (!types.TryGetType(typeName, out var type))
            throw Error(path, $"component type \"{typeName}\" is not registered for templates");
        var where = $"{path} {typeName}";
        CheckKeys(c, where, "id", "type", "enabled", "fields");
        var data = new TemplateComponentData
        {
            Id = ReadId(c, where),
            Type = type,
            Enabled = c["enabled"] is not { } enabled || Bool(enabled, where, "enabled"),
        };
        if (c["fields"] is { } fields)
        {
            var values = fields as JsonObject ?? throw Error(where, "\"fields\" must be a JSON object");
            data.Fields = ReadFields(values, type, where);
        }
        return data;
    }

    private List<(SerializedField, SerializedValue)> ReadFields(JsonObject values, Type type, string where)
    {
        var known = SerializedFields.Of(type);
        var result = new List<(SerializedField, SerializedValue)>();
        foreach (var (key, value) in values)
        {
            var field = known.FirstOrDefault(f => f.Name == key)
                ?? throw Error(where, $"{type.Name} has no serialized field \"{key}\"");
            result.Add((field, ReadValue(value, field.Type, field.Kind, $"{where}.{key}")));
        }
        return result;
    }

    private SerializedValue ReadValue(JsonNode? node, Type type, FieldKind kind, string where)
    {
        if (node is null)
        {
            if (kind == FieldKind.Plain && type.IsValueType) throw Error(where, $"null is not a {type.Name}");
            return PlainValue.Null;
        }
        switch (kind)
        {
            case FieldKind.Plain:
                return new PlainValue(ReadPlain(node, type, where));
            case FieldKind.Reference:
            {
                var o = node as JsonObject;
                if (o is null || o.Count != 1 || o["ref"] is not { } id || id.GetValueKind() != JsonValueKind.Number)
                    throw Error(where, "expected {\"ref\": id} or null");
                var value = Number<int>(id, where);
                references.Add((value, where));
                return new TreeReference(value);
            }
            case FieldKind.Asset:
            {
                var o = node as JsonObject;
                if (o is null || o.Count != 1 || o["asset"] is not { } address || address.GetValueKind() != JsonValueKind.String)
                    throw Error(where, "expected {\"asset\": \"address\"} or null");
                return new AssetReference(address.GetValue<string>(), null);
            }
            case FieldKind.List:
            {
                var array = node as JsonArray ?? throw Error(where, "expected an array or null");
                var element = SerializedFields.ElementType(type)!;
                var elementKind = SerializedFields.KindOf(element, inList: true)!.Value;
                return new ListValue(array.Select((item, i) => ReadValue(item, element, elementKind, $"{where}[{i}]")).ToArray());
            }
            default:
            {
                var o = node as JsonObject ?? throw Error(where, $"expected a JSON object for {type.Name} or null");
                return new NestedValue(ReadFields(o, type, where));
            }
        }
    }

    private object? ReadPlain(JsonNode node, Type type, string where)
    {
        if (type == typeof(string)) return Text(node, where, null);
        if (type == typeof(bool)) return Bool(node, where, null);
        if (type == typeof(char))
        {
            var s = Text(node, where, null);
            return s.Length == 1 ? s[0] : throw Error(where, "expected a one-character string");
        }
        if (type.IsEnum)
        {
            if (node.GetValueKind() == JsonValueKind.Number) return Enum.ToObject(type, Number<long>(node, where));
            var s = Text(node, where, null);
            return Enum.TryParse(type, s, false, out var value) && !char.IsAsciiDigit(s.TrimStart('-')[0])
                ? value
                : throw Error(where, $"\"{s}\" is not a value of {type.Name}");
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)
            || type == typeof(Color) || type == typeof(Rect))
        {
            var f = Floats(node, type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4, where);
            if (type == typeof(Vector2)) return new Vector2(f[0], f[1]);
            if (type == typeof(Vector3)) return new Vector3(f[0], f[1], f[2]);
            if (type == typeof(Vector4)) return new Vector4(f[0], f[1], f[2], f[3]);
            if (type == typeof(Quaternion)) return new Quaternion(f[0], f[1], f[2], f[3]);
            if (type == typeof(Color)) return new Color(f[0], f[1], f[2], f[3]);
            return new Rect(f[0], f[1], f[2], f[3]);
        }
        if (node.GetValueKind() != JsonValueKind.Number) throw Error(where, $"expected a number for {type.Name}");
        try
        {
            return Type.GetTypeCode(type) switch
            {
                TypeCode.Byte => node.GetValue<byte>(),
                TypeCode.SByte => node.GetValue<sbyte>(),
                TypeCode.Int16 => node.GetValue<short>(),
                TypeCode.UInt16 => node.GetValue<ushort>(),
                TypeCode.Int32 => node.GetValue<int>(),
                TypeCode.UInt32 => node.GetValue<uint>(),
                TypeCode.Int64 => node.GetValue<long>(),
                TypeCode.UInt64 => node.GetValue<ulong>(),
                TypeCode.Single => node.GetValue<float>(),
                TypeCode.Double => node.GetValue<double>(),
                TypeCode.Decimal => node.GetValue<decimal>(),
                _ => throw Error(where, $"{type.Name} cannot be read"),
            };
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException)
        {
            throw Error(where, $"{node.ToJsonString()} is not a {type.Name}");
        }
    }

    private float[] Floats(JsonNode node, int count, string where)
    {
        if (node is not JsonArray array || array.Count != count || array.Any(x => x?.GetValueKind() != JsonValueKind.Number))
            throw Error(where, $"expected an array of {count} numbers");
        return array.Select(x => x!.GetValue<float>()).ToArray();
    }

    private int ReadId(JsonObject o, string where)
    {
        if (o["id"] is not { } node) return 0;
        var id = Number<int>(node, where);
        if (id <= 0) throw Error(where, "ids are positive integers");
        if (!ids.Add(id)) throw Error(where, $"id {id} is used twice");
        return id;
    }

    private T Number<T>(JsonNode node, string where)
    {
        try
        {
            return node.GetValue<T>();
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or OverflowException)
        {
            throw Error(where, $"{node.ToJsonString()} is not a {typeof(T).Name}");
        }
    }

    private string Text(JsonNode node, string where, string? key) =>
        node.GetValueKind() == JsonValueKind.String
            ? node.GetValue<string>()
            : throw Error(where, $"{(key is null ? "" : $"\"{key}\" ")}expected a string");

    private bool Bool(JsonNode node, string where, string? key) =>
        node.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(where, $"{(key is null ? "" : $"\"{key}\" ")}expected true or false"),
        };

    private void CheckKeys(JsonObject o, string where, params string[] allowed)
    {
        foreach (var (key, _) in o)
            if (!allowed.Contains(key)) throw Error(where, $"unknown key \"{key}\"");
    }

    private TemplateException Error(string where, string message) =>
        new(where.Length == 0 ? $"template \"{templateName}\": {message}" : $"template \"{templateName}\", {where}: {message}");
}
