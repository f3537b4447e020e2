using System.Numerics;
using System.Text.Json.Nodes;
using Platform.Engine.Formats;
using Platform.Engine.Templates;

namespace Platform.Engine.Rendering;

/// <summary>
/// The JSON sheet document of a texture (Rendering/SPRITES.md): the whole image's pivot, border and pixels per unit,
/// and named sprites as rectangles in image pixels (origin at the top-left, as image editors count). The texture is
/// named by address and resolved through the given resolver, so every sprite shares it.
/// </summary>
public static class SpriteSheetFormat
{
    private const string Kind = "sprite sheet";

    /// <param name="texture">The texture address to use when the document names none (the sheet beside its PNG).</param>
    /// <exception cref="ContentFormatException">The document is malformed, a rectangle leaves the texture, a name repeats, or the texture does not load.</exception>
    public static SpriteSheet Parse(string json, string name, IAssetResolver? assets, string? texture = null)
    {
        var (r, root) = JsonFields.Open(json, name, Kind);
        r.CheckKeys(root, "", "format", "texture", "pixelsPerUnit", "pivot", "border", "sprites");
        var address = r.String(root, "", "texture", texture ?? "");
        if (address.Length == 0) throw r.Error("texture", "is missing");
        var image = r.Asset<Texture2D>(assets, address, "texture");
        var ppu = PixelsPerUnit(r, root, "", 100f);
        var whole = Make(r, "", image, new Rect(0, 0, image.Width, image.Height), r.Vector2(root, "", "pivot", new Vector2(0.5f, 0.5f)), ppu,
            r.Vector4(root, "", "border", Vector4.Zero), address);
        var sprites = new List<Sprite>();
        foreach (var (s, at) in r.Objects(root, "", "sprites"))
        {
            r.CheckKeys(s, at, "name", "rect", "pivot", "border", "pixelsPerUnit");
            var spriteName = r.String(s, at, "name");
            if (spriteName.Length == 0 || spriteName.Contains('[') || spriteName.Contains(']')) throw r.Error(JsonFields.Join(at, "name"), "must be a non-empty name without brackets");
            if (sprites.Any(x => x.Name == spriteName)) throw r.Error(JsonFields.Join(at, "name"), $"sprite \"{spriteName}\" is on the sheet twice");
            var v = r.Floats(s, at, "rect", 4);
            // Image rows count down from the top; sprites count up from the bottom.
            var rect = new Rect(v[0], image.Height - v[1] - v[3], v[2], v[3]);
            sprites.Add(Make(r, JsonFields.Join(at, "rect"), image, rect, r.Vector2(s, at, "pivot", new Vector2(0.5f, 0.5f)), PixelsPerUnit(r, s, at, ppu),
                r.Vector4(s, at, "border", Vector4.Zero), spriteName));
        }
        return new SpriteSheet(name, image, whole, sprites);
    }

    /// <summary>Writes a sheet; its texture is written by the address the resolver knows it by.</summary>
    public static string ToJson(SpriteSheet sheet, IAssetResolver? assets)
    {
        var image = sheet.Texture;
        var root = new JsonObject
        {
            ["format"] = 1,
            ["texture"] = JsonFields.AddressOf(assets, image, Kind, sheet.Name),
            ["pixelsPerUnit"] = sheet.Whole.PixelsPerUnit,
            ["pivot"] = Array(sheet.Whole.Pivot.X, sheet.Whole.Pivot.Y),
            ["border"] = Array(sheet.Whole.Border.X, sheet.Whole.Border.Y, sheet.Whole.Border.Z, sheet.Whole.Border.W),
            ["sprites"] = new JsonArray(sheet.Sprites.Select(s => (JsonNode)new JsonObject
            {
                ["name"] = s.Name,
                ["rect"] = Array(s.Rect.X, image.Height - s.Rect.Y - s.Rect.Height, s.Rect.Width, s.Rect.Height),
                ["pivot"] = Array(s.Pivot.X, s.Pivot.Y),
                ["border"] = Array(s.Border.X, s.Border.Y, s.Border.Z, s.Border.W),
                ["pixelsPerUnit"] = s.PixelsPerUnit,
            }).ToArray()),
        };
        return JsonFields.Write(root);
    }

    private static JsonArray Array(params float[] values) => new(values.Select(v => (JsonNode)JsonValue.Create(v)).ToArray());

    private static float PixelsPerUnit(JsonFields r, JsonObject o, string at, float fallback)
    {
        var ppu = r.Float(o, at, "pixelsPerUnit", fallback);
        return ppu > 0 ? ppu : throw r.Error(JsonFields.Join(at, "pixelsPerUnit"), "must be above 0");
    }

    private static Sprite Make(JsonFields r, string at, Texture2D texture, Rect rect, Vector2 pivot, float ppu, Vector4 border, string name)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
            throw r.Error(at.Length == 0 ? "texture" : at, $"the rectangle must lie inside the {texture.Width}x{texture.Height} texture");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
            throw r.Error(JsonFields.Join(at.Length == 0 ? "" : at[..at.LastIndexOf('.')], "border"), "must be four insets (left, bottom, right, top) that fit the sprite");
        return new Sprite(texture, rect, pivot, ppu, border, name);
    }
}
