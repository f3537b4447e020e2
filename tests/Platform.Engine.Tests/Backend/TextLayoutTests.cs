/*
 * Checks glyph caching, line breaking, alignment and font choice without a window. NewCache pairs
 * a GlyphCache with a NullGraphicsBackend, whose stored texture pixels and recorded draws the
 * tests inspect. TextLayout asks the cache for glyphs and turns them into lines and positioned
 * quads, which a QuadBatcher then draws. Expected widths rest on full-width characters being as
 * wide as the font size and Latin ones half that.
 */
using System.Numerics;
using Platform.Engine.Graphics;
using Platform.Engine.Graphics.Text;

namespace Platform.Engine.Tests.Backend;

public sealed class TextLayoutTests
{
    /// <summary>
    /// An even size keeps half-width characters at a whole 10 pixels.
    /// </summary>
    private const int Size = 20;

    /// <summary>
    /// Returns the backend as well, because the cache's pages can only be read back through it.
    /// </summary>
    private static (NullGraphicsBackend Backend, GlyphCache Cache) NewCache(IFontFace? face = null, int pageSize = 1024)
    {
        var backend = new NullGraphicsBackend();
        return (backend, new GlyphCache(backend, face ?? TestFonts.Japanese, pageSize));
    }

    [JapaneseFontFact]
    public void A_kanji_seen_for_the_first_time_is_rasterised_into_an_atlas_page()
    {
        var (backend, cache) = NewCache();
        Assert.Equal(0, cache.GlyphCount);
        var layout = TextLayout.Create(cache, "憂鬱な朝", new TextStyle(Size), float.PositiveInfinity, 0);

        // Four characters without a space give one quad each.
        Assert.Equal(4, layout.Quads.Count);
        var quad = layout.Quads.Single(q => q.Codepoint == '鬱');
        var glyph = cache.GetGlyph('鬱', Size);
        var page = backend.GetTexturePixels(glyph.Page!);
        var covered = 0;
        for (var y = glyph.Rect.Y; y < glyph.Rect.Bottom; y++)
            for (var x = glyph.Rect.X; x < glyph.Rect.Right; x++)
                if (page.GetPixel(x, y).A > 128) covered++;
        // A dense kanji covers a good part of its box, in white.
        Assert.True(covered > glyph.Rect.Width * glyph.Rect.Height / 4, $"only {covered} covered pixels");
        // Alpha is cleared on both sides so that only the colour counts: even a corner without a
        // stroke must be white, since coverage is held in alpha.
        Assert.Equal(Color32.White with { A = 0 }, page.GetPixel(glyph.Rect.X, glyph.Rect.Y) with { A = 0 });
        Assert.Equal(glyph.UvMin, quad.UvMin);
        Assert.Equal(new Vector2(glyph.Rect.Width, glyph.Rect.Height), quad.Size);
        Assert.InRange(quad.Size.Y, Size * 0.6f, Size * 1.1f);
    }

    [JapaneseFontFact]
    public void Pages_are_added_on_demand_and_glyphs_never_overlap()
    {
        // A 64 by 64 page has 4096 pixels, room for about ten full 20 by 20 boxes, so 27
        // characters need more than one page.
        var (_, cache) = NewCache(pageSize: 64);
        var text = "一二三四五六七八九十百千万円時分秒年月日火水木金土曜週";
        TextLayout.Create(cache, text, new TextStyle(Size), float.PositiveInfinity, 0);

        Assert.True(cache.Pages.Count > 1, $"{cache.Pages.Count} page(s)");
        var glyphs = text.Select(c => cache.GetGlyph(c, Size)).ToList();
        foreach (var g in glyphs)
            Assert.True(g.Rect.X >= 0 && g.Rect.Y >= 0 && g.Rect.Right <= 64 && g.Rect.Bottom <= 64, $"{g.Rect} leaves the page");
        // Two rectangles can only collide on the same page, so pairs on different pages are
        // skipped, as is a character paired with itself.
        foreach (var a in glyphs)
            foreach (var b in glyphs)
                if (!ReferenceEquals(a.Page, b.Page) || a.Codepoint == b.Codepoint) continue;
                else Assert.False(a.Rect.X < b.Rect.Right && b.Rect.X < a.Rect.Right && a.Rect.Y < b.Rect.Bottom && b.Rect.Y < a.Rect.Bottom, $"{(char)a.Codepoint} overlaps {(char)b.Codepoint}");
    }

    /// <summary>
    /// Each row holds a text, a box width and the expected lines. At size 20, 4.5 characters are 90
    /// pixels, so four of 20 fit and a fifth would need 100. Latin letters take 10 pixels, so a box
    /// of 2 characters, 40 pixels, holds "abcd". Spaces at a wrap are dropped, and an empty line in
    /// the text stays as an empty line.
    /// </summary>
    public static TheoryData<string, float, string[]> WrapCases => new()
    {
        // widths in full-width characters of the font size
        { "あいうえおかきくけこ", 4.5f, ["あいうえ", "おかきく", "けこ"] },
        // a full stop never starts a line, so the character before it moves down with it
        { "あいう。えお", 3.2f, ["あい", "う。え", "お"] },
        { "「かぎ」かっこ", 2.2f, ["「か", "ぎ」", "かっ", "こ"] },
        { "hello world again", 4f, ["hello", "world", "again"] },
        { "日本語とEnglishの混在", 4.2f, ["日本語と", "English", "の混在"] },
        { "一行目\n二行目\r\n\n四", 100f, ["一行目", "二行目", "", "四"] },
        // a word longer than the box breaks per character
        { "abcdefghij", 2f, ["abcd", "efgh", "ij"] },
    };

    [JapaneseFontTheory]
    [MemberData(nameof(WrapCases))]
    public void Lines_break_on_newlines_and_wrap_at_the_box_width(string text, float widthInEms, string[] expected)
    {
        var (_, cache) = NewCache();
        var layout = TextLayout.Create(cache, text, new TextStyle(Size), widthInEms * Size, 0);
        Assert.Equal(expected, layout.Lines.Select(l => l.Text));
        // A line of one character may be wider than the box because it cannot be broken further;
        // the 0.01 allows for float rounding.
        Assert.All(layout.Lines, l => Assert.True(l.Width <= widthInEms * Size + 0.01f || l.Text.Length == 1, $"'{l.Text}' is {l.Width} wide"));
    }

    [JapaneseFontFact]
    public void Alignment_and_line_spacing_place_lines_in_the_box()
    {
        var (_, cache) = NewCache();
        var lineHeight = cache.GetMetrics(Size).LineHeight;
        var style = new TextStyle(Size, HorizontalAlignment.Center, VerticalAlignment.Middle, LineSpacing: 1.5f);
        var layout = TextLayout.Create(cache, "あ\nあいう", style, 200, 300);

        // The spacing factor applies to both lines, the last one included.
        Assert.Equal(2 * lineHeight * 1.5f, layout.Height, 3);
        Assert.Equal(3 * Size, layout.Width, 1);
        // One character leaves (200 - 20) / 2 = 90 on the left and three leave (200 - 60) / 2 =
        // 70, so each line is centred by its own width.
        Assert.Equal([(200 - Size) / 2f, (200 - 3 * Size) / 2f], layout.Lines.Select(l => MathF.Round(l.X, 1)));
        Assert.Equal((300 - layout.Height) / 2, layout.Lines[0].Y, 3);
        Assert.Equal(lineHeight * 1.5f, layout.Lines[1].Y - layout.Lines[0].Y, 3);

        var right = TextLayout.Create(cache, "あい", new TextStyle(Size, HorizontalAlignment.Right, VerticalAlignment.Bottom), 100, 50);
        // Two characters take 40 pixels, so the line starts at x = 60, and its lower edge meets
        // the bottom of the box.
        Assert.Equal((100f - 2 * Size, 50 - lineHeight), (right.Lines[0].X, right.Lines[0].Y));
        // glyph quads sit inside their line
        Assert.All(right.Quads, q => Assert.InRange(q.Position.X, 100f - 2 * Size - 2, 100));
    }

    [JapaneseFontFact]
    public void Measure_gives_unwrapped_width_and_wrapped_height()
    {
        var (_, cache) = NewCache();
        var style = new TextStyle(Size);
        var lineHeight = cache.GetMetrics(Size).LineHeight;
        Assert.Equal(new Vector2(6 * Size, lineHeight), TextLayout.Measure(cache, "あいうえおか", style));
        // Wrapping at 60 pixels gives two lines of three characters. The height doubles, but the
        // width stays that of the unwrapped text, 120.
        Assert.Equal(new Vector2(6 * Size, 2 * lineHeight), TextLayout.Measure(cache, "あいうえおか", style, wrapWidth: 3 * Size));
        // With Wrap off the width limit has no effect.
        Assert.Equal(new Vector2(6 * Size, lineHeight), TextLayout.Measure(cache, "あいうえおか", style with { Wrap = false }, wrapWidth: 3 * Size));
        Assert.Equal(Vector2.Zero, TextLayout.Measure(cache, "", style));
    }

    [JapaneseFontFact]
    public void Laid_out_text_draws_as_one_batch_per_page()
    {
        var (backend, cache) = NewCache();
        var layout = TextLayout.Create(cache, "こんにちは 世界", new TextStyle(Size), 400, 100);
        var batcher = new QuadBatcher(backend);
        backend.BeginFrame();
        layout.AppendTo(batcher, new DrawCall(null, Projection2D.Pixels(1280, 720)), Matrix3x2.CreateTranslation(100, 50), new Color32(255, 0, 0));
        batcher.Flush();
        backend.EndFrame();

        // Assert.Single also proves that the quads were merged into one draw, which needs all
        // glyphs on the same page.
        var draw = Assert.Single(backend.Draws);
        Assert.Equal(cache.Pages[0].Id, draw.TextureId);
        // Of the eight characters the space has no quad, so 7 * 4 = 28 vertices remain.
        Assert.Equal(7 * 4, draw.VertexCount);
        Assert.All(draw.Colours, c => Assert.Equal(new Color32(255, 0, 0), c));
        // The first vertex is the top left corner of the first quad, moved by the translation.
        Assert.Equal(layout.Quads[0].Position + new Vector2(100, 50), new Vector2(draw.Positions[0].X, draw.Positions[0].Y));
    }

    [Fact]
    public void A_missing_font_warns_once_and_falls_back_to_boxes_that_still_lay_out()
    {
        var messages = new List<string>();
        var face = FontLocator.OpenJapaneseFont("/nonexistent/font.ttf", messages.Add);
        var bad = Path.GetTempFileName();
        try
        {
            // This file exists but is no usable font, a different failure from the missing path
            // above; both must end in the box face.
            File.WriteAllBytes(bad, [0, 1, 0, 0, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9]);
            Assert.IsType<BoxFontFace>(FontLocator.OpenJapaneseFont(bad, messages.Add));
        }
        finally
        {
            File.Delete(bad);
        }

        Assert.IsType<BoxFontFace>(face);
        // Two failed opens give two messages, one for each.
        Assert.Equal(2, messages.Count);
        Assert.All(messages, m => Assert.StartsWith("warning: font", m));
        // The face is passed in, so this test does not depend on an installed Japanese font.
        var (_, cache) = NewCache(face);
        var layout = TextLayout.Create(cache, "箱 ok", new TextStyle(Size), 1000, 0);
        Assert.Equal(["箱 ok"], layout.Lines.Select(l => l.Text));
        Assert.Equal(3, layout.Quads.Count);
        // The kanji takes 20 pixels, and the space and two letters take 10 each, 50 in all.
        Assert.Equal(Size + 3 * Size / 2, layout.Width);
    }

    [Fact]
    public void Font_choice_prefers_gothic_truetype()
    {
        string[] fcList =
        [
            "/usr/share/fonts/opentype/ipafont-mincho/ipam.ttf: ",
            "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc: ",
            "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf: ",
            "/usr/share/fonts/x/readme.txt: ",
            "",
        ];
        // The gothic .ttf wins although two other fonts come before it, and the ": " that ends
        // each entry is cut off.
        Assert.Equal("/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf", FontLocator.ChooseFont(fcList));
        // Without it the .ttc is chosen over the mincho .ttf, so the style counts for more than
        // the file type.
        Assert.Equal("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", FontLocator.ChooseFont(fcList.Where(l => !l.Contains("ipag"))));
        Assert.Equal("/usr/share/fonts/opentype/ipafont-mincho/ipam.ttf", FontLocator.ChooseFont([fcList[0]]));
        Assert.Null(FontLocator.ChooseFont([]));
        // A path given explicitly is returned unchanged.
        Assert.Equal("/chosen.ttf", FontLocator.FindJapaneseFont("/chosen.ttf"));
    }

    [JapaneseFontFact]
    public void Laying_out_again_in_place_gives_what_a_fresh_layout_gives()
    {
        var (_, cache) = NewCache();
        var style = new TextStyle(Size, HorizontalAlignment.Center, VerticalAlignment.Middle, 1.2f, true);
        // Starts with a long text on several lines, so that lines or quads left over from it would
        // show up after the shorter texts.
        var reused = TextLayout.Create(cache, "とても長い一行目の文章がここにあります\r\n二行目", style, 6 * Size, 200);
        foreach (var text in new[] { "短い", "a b  \rc\n", "", "勇者は東の森で古い地図を見つけた。そして、" })
        {
            reused.Relayout(cache, text, style, 6 * Size, 200);
            var fresh = TextLayout.Create(cache, text, style, 6 * Size, 200);
            // Lines and quads are compared by value, so any state carried over between texts makes
            // the reused layout differ from the fresh one.
            Assert.Equal(fresh.Lines, reused.Lines);
            Assert.Equal(fresh.Quads, reused.Quads);
            Assert.Equal((fresh.Width, fresh.Height), (reused.Width, reused.Height));
        }
        // The box is wide enough that nothing wraps. A lone carriage return breaks the line,
        // spaces before it are dropped, and the final newline adds an empty line.
        Assert.Equal(["a b", "c", ""], TextLayout.Create(cache, "a b  \rc\n", style, 100 * Size, 0).Lines.Select(l => l.Text));
    }
}
