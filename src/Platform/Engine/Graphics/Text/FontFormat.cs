using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Engine.Formats;

namespace Platform.Engine.Graphics.Text;

/// <summary>What a font document says: the name, and the font file's address and face (no address: the world's UI font).</summary>
public sealed record FontDefinition(string Name, string? Source, int FaceIndex);

/// <summary>
/// The JSON document of a font (Graphics/Text/FONTS.md): a font file (TrueType, OpenType or a face of a collection)
/// named by address, or "system" for the world's UI font (the machine's Japanese font).
/// </summary>
public static class FontFormat
{
    private const string Kind = "font";

    /// <exception cref="ContentFormatException">The document is malformed.</exception>
    public static FontDefinition Read(string json, string name)
    {
        var (r, root) = JsonFields.Open(json, name, Kind);
        r.CheckKeys(root, "", "format", "name", "source", "faceIndex");
        string? source = root["source"] switch
        {
            null => throw r.Error("source", "is missing"),
            JsonObject o => Asset(r, o),
            var node when node.GetValueKind() == JsonValueKind.String && node.GetValue<string>() == "system" => null,
            _ => throw r.Error("source", "must be \"system\" or {\"asset\": address of a font file}"),
        };
        var face = r.Int(root, "", "faceIndex", 0);
        if (face < 0 || (source is null && face != 0)) throw r.Error("faceIndex", source is null ? "applies only to a font file" : "must not be negative");
        return new FontDefinition(r.String(root, "", "name", ""), source, face);
    }

    /// <summary>Makes the font: reads the file's face (<paramref name="fontFile"/>) or shares the world's UI font.</summary>
    /// <exception cref="ContentFormatException">The font file is not a font or has no such face.</exception>
    public static Font Create(FontDefinition definition, string documentName, IGraphicsBackend graphics, byte[]? fontFile, GlyphCache uiFont)
    {
        var name = definition.Name.Length > 0 ? definition.Name : documentName;
        if (definition.Source is not { } source) return Font.Shared(name, uiFont);
        try
        {
            return Font.FromFace(name, graphics, TrueTypeFontFace.FromBytes(source, fontFile ?? [], definition.FaceIndex), source, definition.FaceIndex);
        }
        catch (InvalidDataException e)
        {
            throw new ContentFormatException($"{Kind} \"{documentName}\", source: {e.Message}", e);
        }
    }

    public static string ToJson(Font font)
    {
        var root = new JsonObject { ["format"] = 1, ["name"] = font.Name };
        if (font.Source is { } source)
        {
            root["source"] = new JsonObject { ["asset"] = source };
            root["faceIndex"] = font.FaceIndex;
        }
        else
        {
            root["source"] = "system";
        }
        return JsonFields.Write(root);
    }

    private static string Asset(JsonFields r, JsonObject o)
    {
        r.CheckKeys(o, "source", "asset");
        var address = r.String(o, "source", "asset");
        return address.Length > 0 ? address : throw r.Error("source.asset", "names no asset");
    }
}
