/*
 * Converts a material to and from its JSON text. Parse resolves the shader first, because the
 * material is constructed from it, then sets one property per JSON entry, choosing the setter by
 * the shape of the value. ToJson goes the other way, choosing the shape by uniform kind, so the
 * length of an array is what carries a vector's kind through a round trip. Both rely on the
 * resolver to link assets with addresses, and neither keeps state between calls.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Engine.Formats;
using Platform.Engine.Graphics;
using Platform.Engine.Templates;

namespace Platform.Engine.Rendering;

/// <summary>
/// The JSON document of a material (Rendering/MATERIALS.md): a built-in shader by name or a GLSL shader asset by
/// address, and property values: numbers (float), arrays of up to four numbers (vec4), textures by address.
/// </summary>
public static class MaterialFormat
{
    private const string Kind = "material";

    /// <exception cref="ContentFormatException">The document is malformed, names an unknown built-in, or an asset that does not load.</exception>
    public static Material Parse(string json, string name, IGraphicsBackend graphics, IAssetResolver? assets)
    {
        var (r, root) = JsonFields.Open(json, name, Kind);
        r.CheckKeys(root, "", "format", "name", "shader", "properties");
        // An absent key and an explicit JSON null both read as null here, so both are reported as
        // missing. The string check comes before r.Enum so that a number or an array falls to the
        // last arm and its fuller message.
        Shader shader = root["shader"] switch
        {
            null => throw r.Error("shader", "is missing"),
            JsonObject o => ShaderAsset(r, o, assets),
            var node when node.GetValueKind() == JsonValueKind.String => graphics.GetBuiltInShader(r.Enum(root, "", "shader", BuiltInShader.Default)),
            _ => throw r.Error("shader", "must be a built-in shader's name or {\"asset\": address}"),
        };
        var material = new Material(shader, r.String(root, "", "name", ""));
        if (root["properties"] is { } properties)
        {
            // Absent or null properties skip this block and leave the material with nothing set by
            // the document; any other non-object throws.
            var values = properties as JsonObject ?? throw r.Error("properties", "must be a JSON object");
            foreach (var (key, value) in values)
            {
                var at = JsonFields.Join("properties", key);
                switch (value)
                {
                    case JsonArray array:
                        if (array.Count is < 2 or > 4) throw r.Error(at, "a vector has two to four numbers");
                        // Entries beyond the array's count stay 0 and are not passed on: [1, 0.5]
                        // fills v with 1, 0.5, 0, 0 and sets a Vector2 of (1, 0.5).
                        var v = new float[4];
                        for (var i = 0; i < array.Count; i++) v[i] = r.Number(array[i] ?? throw r.Error($"{at}[{i}]", "must be a number"), $"{at}[{i}]");
                        if (array.Count == 2) material.SetVector(key, new Vector2(v[0], v[1]));
                        else if (array.Count == 3) material.SetVector(key, new Vector3(v[0], v[1], v[2]));
                        else material.SetVector(key, new Vector4(v[0], v[1], v[2], v[3]));
                        break;
                    case JsonObject texture:
                        r.CheckKeys(texture, at, "asset");
                        material.SetTexture(key, r.Asset<Texture2D>(assets, r.String(texture, at, "asset"), JsonFields.Join(at, "asset")));
                        break;
                    // A JSON null arrives as a null reference, so it needs its own case before the
                    // default passes the value to r.Number.
                    case null:
                        throw r.Error(at, "must be a number, a vector or {\"asset\": address}");
                    default:
                        // Strings and booleans land here too, so telling them from numbers is left
                        // to r.Number.
                        material.SetFloat(key, r.Number(value, at));
                        break;
                }
            }
        }
        return material;
    }

    /// <summary>Writes a material; a loaded shader and textures are written by the addresses the resolver knows them by.</summary>
    public static string ToJson(Material material, IAssetResolver? assets)
    {
        var properties = new JsonObject();
        foreach (var u in material.Uniforms)
        {
            // A float is kept in the X component. A texture uniform without a texture asset passes
            // its own name to the address lookup instead. Kinds with no JSON shape throw, so a
            // property is not dropped silently.
            properties[u.Name] = u.Kind switch
            {
                ShaderValueKind.Float => JsonValue.Create(u.Vector.X),
                ShaderValueKind.Vector2 => new JsonArray(u.Vector.X, u.Vector.Y),
                ShaderValueKind.Vector3 => new JsonArray(u.Vector.X, u.Vector.Y, u.Vector.Z),
                ShaderValueKind.Vector4 => new JsonArray(u.Vector.X, u.Vector.Y, u.Vector.Z, u.Vector.W),
                ShaderValueKind.Texture => new JsonObject { ["asset"] = JsonFields.AddressOf(assets, (object?)material.GetTextureAsset(u.Name) ?? u.Name, Kind, material.Name) },
                _ => throw new ContentFormatException($"{Kind} \"{material.Name}\": property \"{u.Name}\" is a {u.Kind}, which the format cannot hold"),
            };
        }
        // A built-in shader is written as its enum name, the string form Parse accepts; any other
        // becomes an object with an address.
        var root = new JsonObject
        {
            ["format"] = 1,
            ["name"] = material.Name,
            ["shader"] = material.Shader.BuiltIn is { } builtIn
                ? JsonValue.Create(builtIn.ToString())
                : new JsonObject { ["asset"] = JsonFields.AddressOf(assets, material.Shader, Kind, material.Name) },
            ["properties"] = properties,
        };
        return JsonFields.Write(root);
    }

    private static Shader ShaderAsset(JsonFields r, JsonObject o, IAssetResolver? assets)
    {
        r.CheckKeys(o, "shader", "asset");
        return r.Asset<Shader>(assets, r.String(o, "shader", "asset"), "shader.asset");
    }
}
