/*
 * Reads the fields of a parsed JSON document one by one and turns a wrong shape, type or range
 * into a ContentFormatException that carries the field's path. A caller starts with Open, which
 * parses the text and returns the reader together with the root object, then passes each object
 * back in with its path so far, the root's being "". The reader holds only the document's name and
 * kind, so the position lives entirely in those path strings. CheckKeys is a separate call: the
 * reading methods don't notice unknown keys themselves. The static Write and AddressOf serve the
 * opposite direction.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Engine.Formats;

/// <summary>
/// Checked reading of one JSON content document: every error names the document and the field ("curves[2].keys[0].time").
/// Unknown keys are errors, so that a typo never goes unnoticed.
/// </summary>
public sealed class JsonFields
{
    private JsonFields(string document, string kind)
    {
        Document = document;
        Kind = kind;
    }

    /// <summary>The document's name (its address or file).</summary>
    public string Document { get; }

    /// <summary>What the document is ("animation clip"), for messages.</summary>
    public string Kind { get; }

    /// <summary>Parses the text; the root must be an object whose optional <c>format</c> is 1.</summary>
    public static (JsonFields Reader, JsonObject Root) Open(string json, string document, string kind)
    {
        // Created before parsing so that the checks on the root below can report through Error.
        var reader = new JsonFields(document, kind);
        JsonNode? root;
        try
        {
            // The JSON parser rejects a leading byte order mark, so it is cut off first. Nesting
            // deeper than 64 levels raises a JsonException and is reported like any other syntax
            // error.
            root = JsonNode.Parse(json.TrimStart('\uFEFF'), documentOptions: new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            throw new ContentFormatException($"{kind} \"{document}\" is not valid JSON: {e.Message}", e);
        }
        var o = root as JsonObject ?? throw reader.Error("", "the document must be a JSON object");
        // A missing format and an explicit null both pass, as the indexer returns null for each.
        // The number is compared as a double, so 1.0 is accepted as well as 1.
        if (o["format"] is { } format && (format.GetValueKind() != JsonValueKind.Number || format.GetValue<double>() != 1))
            throw reader.Error("format", $"unsupported format {format.ToJsonString()}; this reader knows format 1");
        return (reader, o);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "?? throw Error(...)"
    /// inside an expression. An empty field means the whole document and leaves the path out of the
    /// message.
    /// </summary>
    public ContentFormatException Error(string field, string message) =>
        new(field.Length == 0 ? $"{Kind} \"{Document}\": {message}" : $"{Kind} \"{Document}\", {field}: {message}");

    /// <summary>
    /// Join("", "curves") gives "curves", and Join("curves[2]", "keys") gives "curves[2].keys".
    /// </summary>
    public static string Join(string parent, string member) => parent.Length == 0 ? member : $"{parent}.{member}";

    /// <summary>
    /// Checks this one object only; nested objects need their own call. Key comparison is
    /// case-sensitive.
    /// </summary>
    public void CheckKeys(JsonObject o, string where, params string[] allowed)
    {
        // Qualified with System because this class's own Array method hides the type name; the
        // same goes for System.Enum below.
        foreach (var (key, _) in o)
            if (System.Array.IndexOf(allowed, key) < 0) throw Error(Join(where, key), "unknown key");
    }

    public JsonObject Object(JsonNode? node, string where) => node as JsonObject ?? throw Error(where, "must be a JSON object");

    /// <summary>
    /// A missing key or a null reads as an empty array, so optional lists need no check by the
    /// caller; any other type is an error.
    /// </summary>
    public JsonArray Array(JsonObject o, string where, string key) =>
        o[key] is null ? [] : o[key] as JsonArray ?? throw Error(Join(where, key), "must be an array");

    /// <summary>
    /// Runs lazily: even the check that the key holds an array happens when enumeration starts, and
    /// a bad item throws only once it is reached, after earlier items were handed out.
    /// </summary>
    public IEnumerable<(JsonObject Item, string Where)> Objects(JsonObject o, string where, string key)
    {
        var items = Array(o, where, key);
        for (var i = 0; i < items.Count; i++)
        {
            var at = $"{Join(where, key)}[{i}]";
            yield return (Object(items[i], at), at);
        }
    }

    /// <summary>
    /// Without a fallback the field is required. The fallback replaces a missing or null value,
    /// never one of the wrong type; Float and Int follow the same rule.
    /// </summary>
    public string String(JsonObject o, string where, string key, string? fallback = null)
    {
        var node = o[key];
        if (node is null) return fallback ?? throw Error(Join(where, key), "is missing");
        return node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : throw Error(Join(where, key), "must be text");
    }

    public string? OptionalString(JsonObject o, string where, string key) =>
        o[key] is null ? null : String(o, where, key);

    public float Float(JsonObject o, string where, string key, float? fallback = null)
    {
        var node = o[key];
        if (node is null) return fallback ?? throw Error(Join(where, key), "is missing");
        return Number(node, Join(where, key));
    }

    public float Number(JsonNode node, string where)
    {
        // The kind is tested first so that text such as "1.5" in quotes gets a message with its
        // path.
        if (node.GetValueKind() != JsonValueKind.Number) throw Error(where, "must be a number");
        var value = node.GetValue<double>();
        // The range is checked before narrowing: 1e39 is a finite double, but would become
        // infinity as a float.
        return double.IsFinite(value) && Math.Abs(value) <= float.MaxValue ? (float)value : throw Error(where, "is out of range");
    }

    public int Int(JsonObject o, string where, string key, int? fallback = null)
    {
        var node = o[key];
        if (node is null) return fallback ?? throw Error(Join(where, key), "is missing");
        // TryGetValue also fails for fractions and for numbers outside the int range, so 2.5 and
        // 3000000000 are both refused.
        if (node.GetValueKind() != JsonValueKind.Number || !node.AsValue().TryGetValue<int>(out var value)) throw Error(Join(where, key), "must be a whole number");
        return value;
    }

    public bool Bool(JsonObject o, string where, string key, bool fallback)
    {
        var node = o[key];
        if (node is null) return fallback;
        return node.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(Join(where, key), "must be true or false"),
        };
    }

    public TEnum Enum<TEnum>(JsonObject o, string where, string key, TEnum fallback)
        where TEnum : struct, Enum
    {
        if (o[key] is null) return fallback;
        var text = String(o, where, key);
        // TryParse also accepts numeric text, so "1" could pass as a defined value; the digit test
        // refuses it. Indexing text[0] can't fail, because empty text has already failed TryParse.
        return System.Enum.TryParse<TEnum>(text, ignoreCase: false, out var value) && System.Enum.IsDefined(value) && !char.IsDigit(text[0])
            ? value
            : throw Error(Join(where, key), $"\"{text}\" is not one of {string.Join(", ", System.Enum.GetNames<TEnum>())}");
    }

    /// <summary>
    /// Always required, and the length must match exactly. Errors in an element carry its index,
    /// such as "size[1]".
    /// </summary>
    public float[] Floats(JsonObject o, string where, string key, int count)
    {
        var array = o[key] as JsonArray ?? throw Error(Join(where, key), o[key] is null ? "is missing" : $"must be an array of {count} numbers");
        if (array.Count != count) throw Error(Join(where, key), $"must be an array of {count} numbers");
        var values = new float[count];
        for (var i = 0; i < count; i++) values[i] = Number(array[i] ?? throw Error($"{Join(where, key)}[{i}]", "must be a number"), $"{Join(where, key)}[{i}]");
        return values;
    }

    /// <summary>
    /// The fallback applies only when the whole field is missing or null; a present array needs
    /// exactly two numbers.
    /// </summary>
    public Vector2 Vector2(JsonObject o, string where, string key, Vector2 fallback)
    {
        if (o[key] is null) return fallback;
        var v = Floats(o, where, key, 2);
        return new Vector2(v[0], v[1]);
    }

    public Vector4 Vector4(JsonObject o, string where, string key, Vector4 fallback)
    {
        if (o[key] is null) return fallback;
        var v = Floats(o, where, key, 4);
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    /// <summary>An asset named by address, through the resolver; a missing one is an error naming the field.</summary>
    public T Asset<T>(Templates.IAssetResolver? assets, string address, string where)
        where T : class
    {
        if (address.Length == 0) throw Error(where, "names no asset");
        object? found;
        try
        {
            // With no resolver the result is null, which ends in the same "was not found" error as
            // an unknown address.
            found = assets?.Resolve(address, typeof(T));
        }
        catch (Exception e) when (e is not ContentFormatException)
        {
            // A ContentFormatException passes through unwrapped, as its message already names the
            // document and field at fault; other exceptions gain this document's context and stay
            // as the inner exception.
            throw new ContentFormatException($"{Kind} \"{Document}\", {where}: asset \"{address}\" could not be loaded: {e.Message}", e);
        }
        return found switch
        {
            T typed => typed,
            null => throw Error(where, $"asset \"{address}\" was not found"),
            _ => throw Error(where, $"asset \"{address}\" is a {found.GetType().Name}, not a {typeof(T).Name}"),
        };
    }

    /// <summary>Writes a document with two-space indentation.</summary>
    public static string Write(JsonObject root) => root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });

    /// <summary>The address of an asset for writing; an asset the resolver does not know cannot be written.</summary>
    public static string AddressOf(Templates.IAssetResolver? assets, object asset, string kind, string document)
    {
        // Being static, this has no reader to supply the name, hence the kind and document
        // parameters for the message.
        if (assets is not null && assets.TryGetAddress(asset, out var address)) return address;
        throw new ContentFormatException($"{kind} \"{document}\": {asset} has no address to be written under");
    }
}
