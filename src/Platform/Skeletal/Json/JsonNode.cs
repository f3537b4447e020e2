/*
 * Wraps one JSON value together with the path that led to it and the name of its source, so that a
 * failed read throws a SkeletalDataException pointing at the exact spot. Stepping to a member or
 * an array item yields a new node with a longer path, such as bones[2].name. The As methods check
 * the value's kind before converting it, and the readers that take a name and a fallback combine a
 * lookup with such a conversion.
 */
using System.Text.Json;

namespace Platform.Skeletal;

/// <summary>A JSON value with its path, so every read can report exactly where bad data is.</summary>
internal readonly struct JsonNode(JsonElement element, string path, string source)
{
    public JsonElement Element => element;
    public string Path => path;

    public SkeletalDataException Error(string problem) => new(source, path.Length == 0 ? "(root)" : path, problem);

    private string Child(string name) => path.Length == 0 ? name : $"{path}.{name}";

    public bool IsObject => element.ValueKind == JsonValueKind.Object;

    public JsonNode RequireObject()
    {
        if (element.ValueKind != JsonValueKind.Object) throw Error($"an object expected, found {Describe(element)}");
        return this;
    }

    /// <summary>
    /// An absent member and one set to JSON null both come back as null, so callers treat the two
    /// alike. Asking a value that is not an object throws.
    /// </summary>
    public JsonNode? Get(string name)
    {
        RequireObject();
        JsonElement v;
        try
        {
            // Looking a member up unescapes the names it passes.
            if (!element.TryGetProperty(name, out v)) return null;
        }
        catch (InvalidOperationException e)
        {
            throw NotText(e);
        }
        return v.ValueKind != JsonValueKind.Null ? new JsonNode(v, Child(name), source) : null;
    }

    public JsonNode Require(string name) => Get(name) ?? throw Error($"'{name}' is missing");

    /// <summary>
    /// Being an iterator, it checks the kind when enumeration starts, not when it is called.
    /// </summary>
    public IEnumerable<JsonNode> Items()
    {
        if (element.ValueKind != JsonValueKind.Array) throw Error($"an array expected, found {Describe(element)}");
        var i = 0;
        foreach (var item in element.EnumerateArray()) yield return new JsonNode(item, $"{path}[{i++}]", source);
    }

    public IEnumerable<(string Name, JsonNode Value)> Properties()
    {
        RequireObject();
        foreach (var p in element.EnumerateObject())
        {
            var name = Text(() => p.Name);
            yield return (name, new JsonNode(p.Value, Child(name), source));
        }
    }

    public string AsString()
    {
        if (element.ValueKind != JsonValueKind.String) throw Error($"a string expected, found {Describe(element)}");
        // A lambda inside a struct cannot capture the instance or its primary constructor
        // parameters, so it captures this local copy instead.
        var value = element;
        return Text(() => value.GetString()!);
    }

    /// <summary>A name or string of the document; the JSON reader refuses escapes that are no UTF-16 text (lone surrogates).</summary>
    private string Text(Func<string> read)
    {
        try
        {
            return read();
        }
        catch (InvalidOperationException e)
        {
            throw NotText(e);
        }
    }

    private SkeletalDataException NotText(InvalidOperationException e) =>
        new(source, path.Length == 0 ? "(root)" : path, "a name or string holds an escape that is no character", e);

    public float AsFloat()
    {
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out var d)) throw Error($"a number expected, found {Describe(element)}");
        // A number such as 1e39 fits a double but becomes infinity as a float, so the range is
        // checked after the cast.
        var f = (float)d;
        if (!float.IsFinite(f)) throw Error("the number is out of range");
        return f;
    }

    public int AsInt()
    {
        // TryGetInt32 refuses fractions, exponents and values beyond 32 bits, so 3.0 is an error
        // here just as 3.5 is.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out var i)) throw Error($"a whole number expected, found {Describe(element)}");
        return i;
    }

    public bool AsBool() => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error($"true or false expected, found {Describe(element)}"),
    };

    public float[] AsFloats() => Items().Select(n => n.AsFloat()).ToArray();
    public int[] AsInts() => Items().Select(n => n.AsInt()).ToArray();

    /// <summary>
    /// The fallback covers a missing or null member; a member of the wrong kind still throws
    /// instead of being replaced.
    /// </summary>
    public string String(string name, string fallback) => Get(name)?.AsString() ?? fallback;
    public string? OptString(string name) => Get(name)?.AsString();
    public string RequireString(string name) => Require(name).AsString();
    public float Float(string name, float fallback) => Get(name)?.AsFloat() ?? fallback;
    public int Int(string name, int fallback) => Get(name)?.AsInt() ?? fallback;
    public bool Bool(string name, bool fallback) => Get(name)?.AsBool() ?? fallback;

    public Color Color(string name, Color fallback)
    {
        if (Get(name) is not { } node) return fallback;
        var text = node.AsString();
        // The error is raised on the child node, so its path ends in the colour's own member name.
        return Platform.Skeletal.Color.TryParseHex(text, out var c) ? c : throw node.Error($"a colour RRGGBBAA or RRGGBB expected, found '{text}'");
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string {Shorten(e.GetRawText())}",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        _ => "null",
    };

    /// <summary>
    /// The limit counts raw JSON text, opening quote included, and keeps a long string from
    /// swamping the message.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
