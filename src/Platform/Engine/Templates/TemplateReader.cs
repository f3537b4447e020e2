/*
 * Turns the JSON text of a template into a list of TemplateObjectData trees, throwing
 * TemplateException when the text breaks a rule. Read makes one instance per call and ReadDocument
 * walks the top level; ReadObject calls itself for children and hands the rest to ReadTransform
 * and ReadComponent, whose fields go through ReadFields and ReadValue. The methods share one
 * Utf8JsonReader by ref: a value's method is entered on the value's first token and leaves the
 * reader on its last, which is what NextKey and the array loops rely on. Ids and references pile
 * up in the instance and are matched once the whole tree is read.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Platform.Engine.Templates;

/// <summary>
/// Reads the JSON form of a template (see FORMAT.md), checking everything that can be checked without live objects.
/// It reads the text once, front to back, without building a document tree, and spells out where a fault lies only
/// when there is one, since most templates have none. An object's name and a component's type are looked up ahead
/// of their other keys, which may come first.
/// </summary>
internal sealed class TemplateReader
{
    /// <summary>
    /// Used in error messages only.
    /// </summary>
    private readonly string templateName;
    private readonly ComponentTypeRegistry types;
    /// <summary>
    /// Ids of objects, transforms and components share this one set, so an id is unique across the
    /// whole template and a reference needs no more than the number.
    /// </summary>
    private readonly HashSet<int> ids = [];
    /// <summary>
    /// A reference may name an id that comes later in the text, so each is kept with its place
    /// until ReadDocument has seen them all.
    /// </summary>
    private readonly List<(int Id, Location Where)> references = [];

    /// <summary>
    /// Read creates a new instance for each template, so the id set and the reference list start
    /// empty.
    /// </summary>
    private TemplateReader(string templateName, ComponentTypeRegistry types)
    {
        this.templateName = templateName;
        this.types = types;
    }

    /// <summary>The deepest JSON nesting a template may have (each level of the object tree takes two or three).</summary>
    public const int MaxDepth = 256;

    /// <summary>
    /// Faults in the JSON syntax arrive here as JsonException and are rethrown with the template's
    /// name; faults in the content are made by Error, which names the template itself.
    /// </summary>
    public static List<TemplateObjectData> Read(string json, string templateName, ComponentTypeRegistry types)
    {
        // Nesting beyond MaxDepth makes the JSON reader throw, which also bounds how deep
        // ReadObject and ReadValue can recurse.
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), new JsonReaderOptions { MaxDepth = MaxDepth });
        try
        {
            return new TemplateReader(templateName, types).ReadDocument(ref reader);
        }
        catch (JsonException e)
        {
            throw new TemplateException($"template \"{templateName}\" is not valid JSON: {e.Message}", e);
        }
        catch (InvalidOperationException e)
        {
            // The JSON reader refuses names and strings whose escapes are no UTF-16 text (lone surrogates).
            throw new TemplateException($"template \"{templateName}\" is not valid JSON text: {e.Message}", e);
        }
    }

    /// <summary>
    /// Accepts just the keys "format" and "objects", in either order. Only "objects" is required:
    /// {"objects": []} gives an empty list, while {} is an error.
    /// </summary>
    private List<TemplateObjectData> ReadDocument(ref Utf8JsonReader reader)
    {
        var top = Place.Root;
        if (!reader.Read()) throw new JsonException("the text is empty");
        if (reader.TokenType != JsonTokenType.StartObject) throw Error(top, "the document must be a JSON object");
        List<TemplateObjectData>? result = null;
        var seen = new KeySet();
        while (NextKey(ref reader))
        {
            if (reader.ValueTextEquals("format"u8))
            {
                // The key has to be recorded before the next Read, because KeySet.Add takes the
                // key's text from the reader for its message.
                seen.Add(ref reader, 0, this, top);
                reader.Read();
                if (reader.TokenType == JsonTokenType.Null) continue;
                // The version is compared as a double, so 1 and 1.0 both pass, while 2 or "1" is
                // refused.
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetDouble(out var version) || version != 1)
                    throw Error(top, $"unsupported format {RawText(ref reader)}; this reader knows format 1");
            }
            else if (reader.ValueTextEquals("objects"u8))
            {
                seen.Add(ref reader, 1, this, top);
                reader.Read();
                if (reader.TokenType != JsonTokenType.StartArray) throw Error(top, "\"objects\" must be an array of objects");
                // Being non-null from here on also marks that "objects" was present, which is
                // checked after the loop.
                result = [];
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) result.Add(ReadObject(ref reader, top));
            }
            else
            {
                throw Error(top, $"unknown key \"{reader.GetString()}\"");
            }
        }
        // The loop ended on the closing brace of the document, so one more Read has to find the
        // end of the text.
        if (reader.Read()) throw new JsonException("there is more after the document");
        if (result is null) throw Error(top, "\"objects\" must be an array of objects");
        // This can run only after the last object, when ids is complete. An id of 0 or below fails
        // here too, since ReadId never lets one into the set.
        foreach (var (id, where) in references)
            if (!ids.Contains(id)) throw Error(where, $"refers to id {id}, which is not in the template");
        return result;
    }

    /// <summary>
    /// Reads one object with its components and children, and leaves the reader on the object's
    /// closing brace so that the caller's array loop can step to the next entry. Until the name is
    /// known, faults are reported at the parent.
    /// </summary>
    private TemplateObjectData ReadObject(ref Utf8JsonReader reader, Place parent)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw Error(parent, "an object entry must be a JSON object");
        // The name is fetched before the other keys so that their errors can show the object's
        // path even when "name" comes last. A missing or null name becomes an empty string; any
        // other non-string is an error.
        var name = LookAhead(reader, "name"u8, out var found) && found.TokenType != JsonTokenType.Null
            ? found.TokenType == JsonTokenType.String ? found.GetString()! : throw Error(parent, "\"name\" expected a string")
            : "";
        var path = Place.Object(parent, name);
        var data = new TemplateObjectData { Name = name };
        var seen = new KeySet();
        while (NextKey(ref reader))
        {
            // The index serves both as the case number below and as the bit in the KeySet, so it
            // must follow the order of ObjectKeys.
            var key = ObjectKeys.IndexOf(ref reader);
            if (key < 0) throw Error(path, $"unknown key \"{reader.GetString()}\"");
            seen.Add(ref reader, key, this, path);
            reader.Read();
            // A key set to null counts as absent.
            if (reader.TokenType == JsonTokenType.Null) continue;
            switch (key)
            {
                case 0: data.Id = ReadId(ref reader, path); break;
                // The name was taken by the look-ahead. Its value is a single string token, so
                // there is nothing to skip.
                case 1: break;
                case 2: data.Active = Bool(ref reader, new Location(path), "active"); break;
                case 3: data.Transform = ReadTransform(ref reader, path); break;
                case 4:
                    if (reader.TokenType != JsonTokenType.StartArray) throw Error(path, "\"components\" must be an array");
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) data.Components.Add(ReadComponent(ref reader, path));
                    break;
                default:
                    // Each level of children adds an array and an object to the JSON nesting, so
                    // MaxDepth stops the recursion at well under 256 levels.
                    if (reader.TokenType != JsonTokenType.StartArray) throw Error(path, "\"children\" must be an array");
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) data.Children.Add(ReadObject(ref reader, path));
                    break;
            }
        }
        return data;
    }

    /// <summary>
    /// Keys that are absent or null leave the value that TemplateTransformData starts with;
    /// TemplateWriter counts on this when it omits a position, rotation or scale.
    /// </summary>
    private TemplateTransformData ReadTransform(ref Utf8JsonReader reader, Place path)
    {
        var where = path.Then("transform");
        if (reader.TokenType != JsonTokenType.StartObject) throw Error(where, "must be a JSON object");
        var data = new TemplateTransformData();
        var seen = new KeySet();
        while (NextKey(ref reader))
        {
            var key = TransformKeys.IndexOf(ref reader);
            if (key < 0) throw Error(where, $"unknown key \"{reader.GetString()}\"");
            seen.Add(ref reader, key, this, where);
            reader.Read();
            if (reader.TokenType == JsonTokenType.Null) continue;
            switch (key)
            {
                case 0: data.Id = ReadId(ref reader, where); break;
                // Floats returns four components whatever the count, and AsVector3 drops the
                // unused last one.
                case 1: data.Position = Floats(ref reader, 3, new Location(where.Then("position"))).AsVector3(); break;
                case 2:
                    var r = Floats(ref reader, 4, new Location(where.Then("rotation")));
                    // The numbers stand in the order x, y, z, w, as TemplateWriter puts them down.
                    data.Rotation = new Quaternion(r.X, r.Y, r.Z, r.W);
                    break;
                case 3: data.Scale = Floats(ref reader, 3, new Location(where.Then("scale"))).AsVector3(); break;
                default: ReadRect(ref reader, where, data); break;
            }
        }
        return data;
    }

    /// <summary>
    /// Fills the rect part of the transform data it is given rather than returning a value of its
    /// own.
    /// </summary>
    private void ReadRect(ref Utf8JsonReader reader, Place transform, TemplateTransformData data)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw Error(transform, "\"rect\" must be a JSON object");
        var where = transform.Then("rect");
        // The presence of the key decides this, not its content: "rect": {} makes a rect transform
        // with starting values, while "rect": null never gets this far.
        data.IsRect = true;
        var seen = new KeySet();
        while (NextKey(ref reader))
        {
            var key = RectKeys.IndexOf(ref reader);
            if (key < 0) throw Error(where, $"unknown key \"{reader.GetString()}\"");
            seen.Add(ref reader, key, this, where);
            reader.Read();
            if (reader.TokenType == JsonTokenType.Null) continue;
            // All the rect keys take two numbers, so the value is read once before the switch, and
            // the key's name is looked up by index for the error location.
            var value = Floats(ref reader, 2, new Location(where.Then(RectKeys.Names[key])));
            var v = new Vector2(value.X, value.Y);
            switch (key)
            {
                case 0: data.AnchorMin = v; break;
                case 1: data.AnchorMax = v; break;
                case 2: data.Pivot = v; break;
                case 3: data.AnchoredPosition = v; break;
                default: data.SizeDelta = v; break;
            }
        }
    }

    /// <summary>
    /// Reads one component. The type must be known before "fields" can be read, because it decides
    /// which field names exist and how each value is parsed, and the JSON may give "fields" first.
    /// </summary>
    private TemplateComponentData ReadComponent(ref Utf8JsonReader reader, Place path)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw Error(path, "a component entry must be a JSON object");
        // Unlike an object's name, the type has no fallback: both a missing and a null "type" are
        // errors.
        var typeName = LookAhead(reader, "type"u8, out var found) && found.TokenType != JsonTokenType.Null
            ? found.TokenType == JsonTokenType.String ? found.GetString()! : throw Error(path, "\"type\" expected a string")
            : throw Error(path, "a component has no \"type\"");
        // The name is resolved through the registry, so an unregistered type ends the reading
        // before any of its fields is looked at.
        if (!types.TryGetType(typeName, out var type))
            throw Error(path, $"component type \"{typeName}\" is not registered for templates");
        // From here on errors carry the type name too, as in "Root/Child Light".
        var where = path.Then(typeName);
        var data = new TemplateComponentData { Type = type };
        var seen = new KeySet();
        while (NextKey(ref reader))
        {
            var key = ComponentKeys.IndexOf(ref reader);
            if (key < 0) throw Error(where, $"unknown key \"{reader.GetString()}\"");
            seen.Add(ref reader, key, this, where);
            reader.Read();
            if (reader.TokenType == JsonTokenType.Null) continue;
            switch (key)
            {
                case 0: data.Id = ReadId(ref reader, where); break;
                case 1: break;
                case 2: data.Enabled = Bool(ref reader, new Location(where), "enabled"); break;
                default:
                    if (reader.TokenType != JsonTokenType.StartObject) throw Error(where, "\"fields\" must be a JSON object");
                    // ReadFields expects to start on the opening brace, which the check before has
                    // made sure of.
                    data.Fields = ReadFields(ref reader, type, where);
                    break;
            }
        }
        return data;
    }

    /// <summary>
    /// Reads the fields of a component or of a nested value, in document order. Null does not mean
    /// absent here: it goes through ReadValue and is kept as an explicit null entry, so a field set
    /// to null differs from one left out.
    /// </summary>
    private List<(SerializedField, SerializedValue)> ReadFields(ref Utf8JsonReader reader, Type type, Place where)
    {
        var known = SerializedFields.Of(type);
        var result = new List<(SerializedField, SerializedValue)>();
        while (NextKey(ref reader))
        {
            var field = Find(ref reader, known) ?? throw Error(where, $"{type.Name} has no serialized field \"{reader.GetString()}\"");
            // Both sides come from the same known array, so comparing references is enough. A
            // KeySet would not do, because its int has room for 32 keys and a type may have more
            // fields.
            foreach (var (f, _) in result)
                if (ReferenceEquals(f, field)) throw Error(where, $"key \"{field.Name}\" appears twice");
            reader.Read();
            result.Add((field, ReadValue(ref reader, field.Type, field.Kind, new Location(where, field.Name))));
        }
        return result;
    }

    /// <summary>
    /// Compares the key in place without making a string of it. Case matters, and null tells the
    /// caller that the type has no such field.
    /// </summary>
    private static SerializedField? Find(ref Utf8JsonReader reader, SerializedField[] fields)
    {
        foreach (var f in fields)
            if (reader.ValueTextEquals(f.Name)) return f;
        return null;
    }

    /// <summary>
    /// Reads one value in the form its kind calls for, and calls itself for list elements. The
    /// result describes the value only; references stay ids and assets stay addresses.
    /// </summary>
    private SerializedValue ReadValue(ref Utf8JsonReader reader, Type type, FieldKind kind, Location where)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            // A null string is fine, but a plain int or Vector3 cannot hold null, so that is an
            // error.
            if (kind == FieldKind.Plain && type.IsValueType) throw Error(where, $"null is not a {type.Name}");
            return PlainValue.Null;
        }
        switch (kind)
        {
            case FieldKind.Plain:
                return new PlainValue(ReadPlain(ref reader, type, where));
            case FieldKind.Reference:
            {
                // Single leaves the reader on the number. The closing brace must follow at once,
                // so {"ref": 5, "x": 1} is refused.
                if (!Single(ref reader, "ref"u8, JsonTokenType.Number)) throw Error(where, "expected {\"ref\": id} or null");
                var value = Number<int>(ref reader, where);
                if (!reader.Read() || reader.TokenType != JsonTokenType.EndObject) throw Error(where, "expected {\"ref\": id} or null");
                // Whether the id exists is settled at the end of ReadDocument.
                references.Add((value, where));
                return new TreeReference(value);
            }
            case FieldKind.Asset:
            {
                if (!Single(ref reader, "asset"u8, JsonTokenType.String)) throw Error(where, "expected {\"asset\": \"address\"} or null");
                // The text must be taken before the next Read moves off it.
                var address = reader.GetString();
                if (!reader.Read() || reader.TokenType != JsonTokenType.EndObject) throw Error(where, "expected {\"asset\": \"address\"} or null");
                // Only the address is known at this stage, so the asset itself stays null;
                // TemplateWriter can write such a reference back without a resolver.
                return new AssetReference(address, null);
            }
            case FieldKind.List:
            {
                if (reader.TokenType != JsonTokenType.StartArray) throw Error(where, "expected an array or null");
                // The element's type and kind are the same for the whole list, so they are worked
                // out once before the loop.
                var element = SerializedFields.ElementType(type)!;
                var elementKind = SerializedFields.KindOf(element, inList: true)!.Value;
                var items = new List<SerializedValue>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                    items.Add(ReadValue(ref reader, element, elementKind, where.At(items.Count)));
                return new ListValue(items.ToArray());
            }
            default:
            {
                if (reader.TokenType != JsonTokenType.StartObject) throw Error(where, $"expected a JSON object for {type.Name} or null");
                // A Place has no room for a field key or an index, so the location is spelt out
                // and becomes the start of a new chain. A nested field "size" in element 2 of
                // "items" then reads "Root Type.items[2].size".
                return new NestedValue(ReadFields(ref reader, type, Place.Named(where.ToString())));
            }
        }
    }

    /// <summary>On a JSON object whose first key is <paramref name="key"/>: moves to that key's value and says whether it is of <paramref name="kind"/>.</summary>
    private static bool Single(ref Utf8JsonReader reader, ReadOnlySpan<byte> key, JsonTokenType kind) =>
        reader.TokenType == JsonTokenType.StartObject && reader.Read() && reader.TokenType == JsonTokenType.PropertyName
        && reader.ValueTextEquals(key) && reader.Read() && reader.TokenType == kind;

    /// <summary>
    /// Reads a value of kind Plain and boxes it as exactly the field's type. Null has been dealt
    /// with by ReadValue, so a null token does not reach this method.
    /// </summary>
    private object? ReadPlain(ref Utf8JsonReader reader, Type type, Location where)
    {
        if (type == typeof(string)) return Text(ref reader, where);
        if (type == typeof(bool)) return Bool(ref reader, where, null);
        if (type == typeof(char))
        {
            var s = Text(ref reader, where);
            // The length counts UTF-16 units, so a character that needs a surrogate pair, such as
            // an emoji, has length 2 and is refused.
            return s.Length == 1 ? s[0] : throw Error(where, "expected a one-character string");
        }
        // Enums must be handled before the number switch, because Type.GetTypeCode gives an enum
        // the code of its underlying integer type.
        if (type.IsEnum)
        {
            // A number is taken as the underlying value, whether or not the enum has a name for
            // it.
            if (reader.TokenType == JsonTokenType.Number) return Enum.ToObject(type, Number<long>(ref reader, where));
            var s = Text(ref reader, where);
            // Enum.TryParse also takes digits, so "3" and "-3" parse but are then refused for
            // starting with a digit after any minus sign. Names are case-sensitive, and a list
            // such as "A, B" is accepted. A lone "-" fails to parse, so the index never meets an
            // empty string.
            return s.Length > 0 && Enum.TryParse(type, s, false, out var value) && !char.IsAsciiDigit(s.TrimStart('-')[0])
                ? value
                : throw Error(where, $"\"{s}\" is not a value of {type.Name}");
        }
        if (type == typeof(Vector2))
        {
            var v = Floats(ref reader, 2, where);
            return new Vector2(v.X, v.Y);
        }
        if (type == typeof(Vector3)) return Floats(ref reader, 3, where).AsVector3();
        if (type == typeof(Vector4)) return Floats(ref reader, 4, where);
        // These share the form of four numbers: x, y, z, w for a quaternion, the channels in order
        // for a colour, and x, y, width, height for a rect.
        if (type == typeof(Quaternion) || type == typeof(Color) || type == typeof(Rect))
        {
            var f = Floats(ref reader, 4, where);
            if (type == typeof(Quaternion)) return new Quaternion(f.X, f.Y, f.Z, f.W);
            if (type == typeof(Color)) return new Color(f.X, f.Y, f.Z, f.W);
            return new Rect(f.X, f.Y, f.Z, f.W);
        }
        // The TryGet methods throw on a token that is not a number, so the token type is checked
        // first to give an error with a location.
        if (reader.TokenType != JsonTokenType.Number) throw Error(where, $"expected a number for {type.Name}");
        // Each arm boxes its own type, so a byte field gets a boxed byte and not a wider number.
        // Null stands for a number that does not fit, such as 300 for a byte or 1.5 for an int.
        object? number = Type.GetTypeCode(type) switch
        {
            TypeCode.Byte => reader.TryGetByte(out var v) ? v : null,
            TypeCode.SByte => reader.TryGetSByte(out var v) ? v : null,
            TypeCode.Int16 => reader.TryGetInt16(out var v) ? v : null,
            TypeCode.UInt16 => reader.TryGetUInt16(out var v) ? v : null,
            TypeCode.Int32 => reader.TryGetInt32(out var v) ? v : null,
            TypeCode.UInt32 => reader.TryGetUInt32(out var v) ? v : null,
            TypeCode.Int64 => reader.TryGetInt64(out var v) ? v : null,
            TypeCode.UInt64 => reader.TryGetUInt64(out var v) ? v : null,
            // The writer refuses what is not finite, so the reader does too.
            TypeCode.Single => reader.TryGetSingle(out var v) && float.IsFinite(v) ? v : null,
            TypeCode.Double => reader.TryGetDouble(out var v) && double.IsFinite(v) ? v : null,
            TypeCode.Decimal => reader.TryGetDecimal(out var v) ? v : null,
            _ => throw Error(where, $"{type.Name} cannot be read"),
        };
        return number ?? throw Error(where, $"{RawText(ref reader)} is not a {type.Name}");
    }

    /// <summary>An array of exactly <paramref name="count"/> numbers, in the first components of the result.</summary>
    private Vector4 Floats(ref Utf8JsonReader reader, int count, Location where)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw Error(where, $"expected an array of {count} numbers");
        // Four slots are enough because callers ask for two, three or four numbers.
        Span<float> values = stackalloc float[4];
        for (var i = 0; i < count; i++)
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out values[i]))
                throw Error(where, $"expected an array of {count} numbers");
            // A number too large for a float, such as 1e60, is parsed as infinity instead of
            // failing, so it has to be caught separately.
            if (!float.IsFinite(values[i])) throw Error(where, $"{RawText(ref reader)} is not a finite number");
        }
        // Refuses extra numbers, and leaves the reader on the closing bracket as the callers
        // expect.
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) throw Error(where, $"expected an array of {count} numbers");
        return new Vector4(values[0], values[1], values[2], values[3]);
    }

    /// <summary>
    /// Reads an id and claims it for the whole template: an object with id 3 whose transform also
    /// has id 3 is an error.
    /// </summary>
    private int ReadId(ref Utf8JsonReader reader, Place where)
    {
        var at = new Location(where);
        var id = Number<int>(ref reader, at);
        if (id <= 0) throw Error(at, "ids are positive integers");
        if (!ids.Add(id)) throw Error(at, $"id {id} is used twice");
        return id;
    }

    /// <summary>
    /// Handles int and long only; any other T ends in the error, as do fractions, numbers out of
    /// range and tokens that are not numbers. The cast through object is how a generic method
    /// returns the concrete type.
    /// </summary>
    private T Number<T>(ref Utf8JsonReader reader, Location where) where T : struct
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            if (typeof(T) == typeof(int) && reader.TryGetInt32(out var i)) return (T)(object)i;
            if (typeof(T) == typeof(long) && reader.TryGetInt64(out var l)) return (T)(object)l;
        }
        throw Error(where, $"{RawText(ref reader)} is not a {typeof(T).Name}");
    }

    /// <summary>
    /// Never returns null, because a null token is an error here as well.
    /// </summary>
    private string Text(ref Utf8JsonReader reader, Location where) =>
        reader.TokenType == JsonTokenType.String ? reader.GetString()! : throw Error(where, "expected a string");

    /// <summary>
    /// The key is passed when the location stops at the object or component; for a field it is
    /// null, since the location already names the field.
    /// </summary>
    private bool Bool(ref Utf8JsonReader reader, Location where, string? key) =>
        reader.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            _ => throw Error(where, $"{(key is null ? "" : $"\"{key}\" ")}expected true or false"),
        };

    /// <summary>Moves to the next key of the object being read; false at its end.</summary>
    private static bool NextKey(ref Utf8JsonReader reader) => reader.Read() && reader.TokenType == JsonTokenType.PropertyName;

    /// <summary>Finds a key of the object the reader stands at, without moving the reader; <paramref name="value"/> is on its value.</summary>
    private static bool LookAhead(Utf8JsonReader ahead, ReadOnlySpan<byte> key, out Utf8JsonReader value)
    {
        // The reader was passed by value and is a struct, so moving this copy leaves the caller's
        // position alone. The scan ends at the first match; a second such key is caught later by
        // the caller's KeySet.
        while (NextKey(ref ahead))
        {
            // The comparison has to come before Read, which moves from the key to its value.
            var match = ahead.ValueTextEquals(key);
            ahead.Read();
            if (match)
            {
                value = ahead;
                return true;
            }
            // Jumps over a whole object or array and does nothing on a simple value, so keys
            // further down are not matched: in {"children": [{"name": "B"}], "name": "A"} the name
            // found is A.
            ahead.Skip();
        }
        value = default;
        return false;
    }

    /// <summary>The JSON text of the value the reader stands at (for messages).</summary>
    private static string RawText(ref Utf8JsonReader reader)
    {
        // Parsing consumes the value and so moves the caller's reader. That does no harm because
        // each caller goes on to throw.
        using var value = JsonDocument.ParseValue(ref reader);
        return value.RootElement.GetRawText();
    }

    private TemplateException Error(Place where, string message) => Error(new Location(where), message);

    /// <summary>
    /// Builds the exception and leaves the throwing to the caller, so it can be used inside
    /// expressions and the compiler sees that the path ends there.
    /// </summary>
    private TemplateException Error(Location where, string message)
    {
        // The root has no text, so document-level faults name only the template.
        var at = where.ToString();
        return new(at.Length == 0 ? $"template \"{templateName}\": {message}" : $"template \"{templateName}\", {at}: {message}");
    }

    /// <summary>
    /// A key's position in these lists is its case number in the matching switch. The last key is
    /// handled by "default", so a key added at the end would be treated as that one until the
    /// switch has a case for it.
    /// </summary>
    private static readonly Keys ObjectKeys = new("id", "name", "active", "transform", "components", "children");
    private static readonly Keys TransformKeys = new("id", "position", "rotation", "scale", "rect");
    private static readonly Keys RectKeys = new("anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta");
    private static readonly Keys ComponentKeys = new("id", "type", "enabled", "fields");

    /// <summary>The keys an entry may have, by index.</summary>
    private sealed class Keys(params string[] names)
    {
        /// <summary>
        /// Encoded once, so that matching a key compares bytes without making strings.
        /// </summary>
        private readonly byte[][] utf8 = names.Select(Encoding.UTF8.GetBytes).ToArray();

        public string[] Names { get; } = names;

        public int IndexOf(ref Utf8JsonReader reader)
        {
            for (var i = 0; i < utf8.Length; i++)
                if (reader.ValueTextEquals(utf8[i])) return i;
            return -1;
        }
    }

    /// <summary>The keys of one entry seen so far, so that a repeated key is an error rather than a silent overwrite.</summary>
    private struct KeySet
    {
        /// <summary>
        /// One bit per key index, which limits an entry to 32 keys.
        /// </summary>
        private int seen;

        public void Add(ref Utf8JsonReader reader, int key, TemplateReader owner, Place where)
        {
            // Key 2 has the bit 4: the first time seen becomes 4, and the second time 4 & 4 is not
            // zero, so the key is reported.
            if ((seen & (1 << key)) != 0) throw owner.Error(where, $"key \"{reader.GetString()}\" appears twice");
            seen |= 1 << key;
        }
    }

    /// <summary>
    /// Where an object, transform or component sits, as a chain of names spelt out only for an error message:
    /// "Root/Child", then " transform", " rect" or " Type.Name" after a space.
    /// </summary>
    private sealed class Place
    {
        private readonly Place? parent;
        private readonly string text;
        /// <summary>
        /// Stands between the parent's text and this one: a slash before a child object, a space
        /// before a transform, rect, type or key.
        /// </summary>
        private readonly char separator;

        private Place(Place? parent, string text, char separator) => (this.parent, this.text, this.separator) = (parent, text, separator);

        public static Place Root { get; } = new(null, "", ' ');

        public static Place Object(Place parent, string name) => new(parent, name, '/');

        /// <summary>A place already spelt out.</summary>
        public static Place Named(string text) => new(null, text, ' ');

        public Place Then(string part) => new(this, part, ' ');

        /// <summary>
        /// Walks up to the root and joins the names on the way back, so the cost of the string is
        /// paid only when it is asked for.
        /// </summary>
        public override string ToString()
        {
            if (parent is null) return text;
            var before = parent.ToString();
            // Without this an object at the top would read "/Root", since its parent, the
            // document, has empty text.
            return before.Length == 0 ? text : $"{before}{separator}{text}";
        }
    }

    /// <summary>A field of a component (".Key"), an element of a list field ("[i]"), or a place itself.</summary>
    private readonly record struct Location(Place Place, string? Key = null, int Index = -1)
    {
        /// <summary>
        /// Makes a copy that keeps the field's key and sets the element's index.
        /// </summary>
        public Location At(int index) => this with { Index = index };

        /// <summary>
        /// For example, the place "Root Light" with key "colors" and index 2 gives "Root
        /// Light.colors[2]". A negative index means no element is meant.
        /// </summary>
        public override string ToString()
        {
            var s = Place.ToString();
            if (Key is not null) s = $"{s}.{Key}";
            return Index >= 0 ? $"{s}[{Index}]" : s;
        }
    }
}
