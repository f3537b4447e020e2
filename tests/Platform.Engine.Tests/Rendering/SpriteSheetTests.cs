/*
 * Checks how sheet JSON becomes sprites on one texture, which errors a malformed sheet raises, and
 * how a sliced image draws such a sprite. The tests share a fake resolver that the constructor
 * fills with an 8x8 white texture, so the expected rectangles and texture coordinates follow from
 * those eight pixels. Parsing needs that texture to be present; the drawing test also needs a
 * canvas and one world step before the draws are read.
 */
using System.Numerics;
using Platform.Engine.Formats;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using FakeAssets = Platform.Engine.Tests.Templates.FakeAssets;

namespace Platform.Engine.Tests.Rendering;

public sealed class SpriteSheetTests : PresentationTest
{
    private const string Sheet = """
        { "texture": "ui.png", "pixelsPerUnit": 50, "border": [1, 1, 1, 1],
          "sprites": [ { "name": "frame", "rect": [0, 0, 6, 4], "border": [2, 1, 2, 1], "pivot": [0, 1] },
                       { "name": "dot", "rect": [6, 2, 2, 2], "pixelsPerUnit": 200 } ] }
        """;

    private readonly FakeAssets assets = new();

    public SpriteSheetTests() => assets.Assets["ui.png"] = Texture2D.Solid(8, 8, new Graphics.Color32(255, 255, 255, 255), "ui.png");

    [Fact]
    public void A_sheet_gives_named_sub_rectangles_on_one_texture_and_survives_a_round_trip()
    {
        var sheet = SpriteSheetFormat.Parse(Sheet, "ui.png.sheet", assets);
        // Parsing the written text again makes the checks below cover the writer too: a border,
        // pivot or scale that it dropped would fail them.
        sheet = SpriteSheetFormat.Parse(SpriteSheetFormat.ToJson(sheet, assets), "ui.png.sheet", assets);

        Assert.True(sheet.TryGetSprite("frame", out var frame));
        // Rows are given from the image's top; sprites count from its bottom.
        Assert.Equal((new Rect(0, 4, 6, 4), new Vector4(2, 1, 2, 1), new Vector2(0, 1), 50f), (frame.Rect, frame.Border, frame.Pivot, frame.PixelsPerUnit));
        Assert.True(sheet.TryGetSprite("dot", out var dot));
        // The y is 8 - 2 - 2 = 4, from texture height, top offset and sprite height; the sprite's
        // own 200 wins over the sheet's 50.
        Assert.Equal((new Rect(6, 4, 2, 2), 200f), (dot.Rect, dot.PixelsPerUnit));
        Assert.Equal((new Rect(0, 0, 8, 8), new Vector4(1, 1, 1, 1)), (sheet.Whole.Rect, sheet.Whole.Border));
        Assert.All(sheet.Sprites.Append(sheet.Whole), s => Assert.Same(assets.Assets["ui.png"], s.Texture));
    }

    /// <summary>
    /// Sizes are chosen against the 8x8 texture: x 4 plus width 8 reaches 12, and insets of 3 + 3
    /// exceed a width of 4.
    /// </summary>
    [Theory]
    [InlineData("""{ "sprites": [ { "name": "a", "rect": [4, 4, 8, 1] } ] }""", "sprites[0].rect: the rectangle must lie inside the 8x8 texture")]
    [InlineData("""{ "sprites": [ { "name": "a", "rect": [0, 0, 4, 4], "border": [3, 0, 3, 0] } ] }""", "sprites[0].border: must be four insets")]
    [InlineData("""{ "sprites": [ { "name": "a", "rect": [0, 0, 1, 1] }, { "name": "a", "rect": [0, 0, 1, 1] } ] }""", "sprites[1].name: sprite \"a\" is on the sheet twice")]
    [InlineData("""{ "sprites": [ { "name": "a[1]", "rect": [0, 0, 1, 1] } ] }""", "sprites[0].name: must be a non-empty name without brackets")]
    [InlineData("""{ "sprites": [ { "name": "a", "rect": [0, 0, 1] } ] }""", "sprites[0].rect: must be an array of 4 numbers")]
    [InlineData("""{ "pivot": "centre" }""", "pivot: must be an array of 2 numbers")]
    [InlineData("""{ "texture": "gone.png" }""", "texture: asset \"gone.png\" was not found")]
    [InlineData("""{ "sprite": [] }""", "sprite: unknown key")]
    public void A_bad_sheet_names_the_file_and_the_field(string json, string expected)
    {
        // The texture argument serves the cases whose JSON has no such key; the case that names
        // gone.png still fails on its own key.
        var error = Assert.Throws<ContentFormatException>(() => SpriteSheetFormat.Parse(json, "ui.png.sheet", assets, texture: "ui.png"));
        Assert.Contains("sprite sheet \"ui.png.sheet\"", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_sliced_image_keeps_its_sheet_sprite_borders_at_pixel_size_and_stretches_only_the_middle()
    {
        var frame = SpriteSheetFormat.Parse(Sheet, "ui.png.sheet", assets).Sprites[0];
        var canvas = NewCanvas();
        var image = new EngineObject("Frame", typeof(RectTransform)).AddComponent<Image>();
        image.Transform.SetParent(canvas.Transform, false);
        image.RectTransform.SizeDelta = new Vector2(200, 100);
        (image.Sprite, image.Type) = (frame, ImageType.Sliced);
        World.Step(1f / 60);

        var draw = Assert.Single(Graphics.Draws);
        // Slicing gives a grid of nine quads with four vertices each, in a single draw.
        Assert.Equal(9 * 4, draw.VertexCount);
        var xs = draw.Positions.Select(p => p.X).Distinct().Order().ToArray();
        var us = draw.Uvs.Select(uv => uv.X).Distinct().Order().ToArray();
        var vs = draw.Uvs.Select(uv => uv.Y).Distinct().Order().ToArray();
        // 50 pixels per unit on a 100-unit canvas: a 2-pixel border is 4 canvas units wide.
        Assert.Equal([300, 304, 496, 500], xs);
        // The frame spans pixels 0 to 6 with side insets of 2, so the cuts fall at 2 and 4.
        Assert.Equal([0, 2 / 8f, 4 / 8f, 6 / 8f], us);
        // V runs from the image's top here: rows 0 to 4 with insets of 1 are cut at 1 and 3,
        // although the sprite's Rect starts at y 4.
        Assert.Equal([0, 1 / 8f, 3 / 8f, 4 / 8f], vs);
    }
}
