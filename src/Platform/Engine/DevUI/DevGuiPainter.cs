/*
 * Turns the development UI's rectangles and text into coloured, textured quads handed to a draw
 * submitter. DevGui brackets a frame's drawing with Begin and End; Fill, Outline, Text and Clip
 * use the submitter held between the two and fail on null outside them. LineHeight and Measure
 * need only the glyph cache, so layout can call them at any time.
 */
using System.Numerics;
using Platform.Engine.Graphics;
using Platform.Engine.Graphics.Text;
using Platform.Engine.Rendering;

namespace Platform.Engine.DevUI;

/// <summary>Fills, outlines and single-line texts in screen pixels (top-left origin) for the development UI.</summary>
internal sealed class DevGuiPainter(IGraphicsBackend graphics, Func<GlyphCache> glyphs)
{
    private Texture? _white;
    private DrawSubmitter? _submitter;
    private DrawCall _state;

    public void Begin(DrawSubmitter submitter)
    {
        _submitter = submitter;
        // Built anew on each Begin, so the projection follows a changed screen size.
        _state = new DrawCall(null, Projection2D.Pixels(graphics.ScreenWidth, graphics.ScreenHeight));
        submitter.SetScissor(null);
    }

    public void End()
    {
        _submitter!.Submit();
        _submitter.SetScissor(null);
        _submitter = null;
    }

    /// <summary>
    /// Null lifts the clip. Position and size are rounded separately: X 10.6 with width 20.2
    /// becomes 10 and 21, covering pixels 10 to 30.
    /// </summary>
    public void Clip(Rect? clip) =>
        _submitter!.SetScissor(clip is { } c
            ? new PixelRect((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), Math.Max(0, (int)MathF.Ceiling(c.Width)), Math.Max(0, (int)MathF.Ceiling(c.Height)))
            : null);

    public void Fill(Rect r, Color32 colour)
    {
        // Created on the first fill and then reused; being white, it lets the quad's colour alone
        // decide the result.
        _white ??= graphics.CreateTexture(1, 1, [255, 255, 255, 255]);
        _submitter!.AddQuad(_state, _white, new Vector3(r.X, r.Y, 0), new Vector3(r.X + r.Width, r.Y, 0), new Vector3(r.X + r.Width, r.Y + r.Height, 0),
            new Vector3(r.X, r.Y + r.Height, 0), Vector2.Zero, Vector2.One, colour);
    }

    public void Outline(Rect r, Color32 colour)
    {
        // The four one-pixel strips lie inside the rectangle, so an outline never widens a
        // control.
        Fill(new Rect(r.X, r.Y, r.Width, 1), colour);
        Fill(new Rect(r.X, r.Y + r.Height - 1, r.Width, 1), colour);
        Fill(new Rect(r.X, r.Y, 1, r.Height), colour);
        Fill(new Rect(r.X + r.Width - 1, r.Y, 1, r.Height), colour);
    }

    public float LineHeight(int size) => glyphs().GetMetrics(GlyphCache.ClampSize(size)).LineHeight;

    public float Measure(string text, int size)
    {
        var cache = glyphs();
        var pixelSize = GlyphCache.ClampSize(size);
        var width = 0f;
        // Sums the same advances that move the pen in Text, which keeps centred button labels and
        // the text field's caret aligned with the drawn glyphs.
        foreach (var rune in text.EnumerateRunes()) width += cache.GetGlyph(rune.Value, pixelSize).Advance;
        return width;
    }

    /// <summary>One line of text with its top-left corner at (x, y).</summary>
    public void Text(float x, float y, string text, int size, Color32 colour)
    {
        var cache = glyphs();
        var pixelSize = GlyphCache.ClampSize(size);
        var baseline = MathF.Round(y + cache.GetMetrics(pixelSize).Ascent);
        var pen = x;
        foreach (var rune in text.EnumerateRunes())
        {
            var glyph = cache.GetGlyph(rune.Value, pixelSize);
            if (glyph.Page is not null)
            {
                // Only the drawn position is rounded; the pen keeps its fraction, so rounding
                // errors don't add up along the line.
                var left = MathF.Round(pen + glyph.OffsetX);
                var top = baseline + glyph.OffsetY;
                _submitter!.AddQuad(_state, glyph.Page, new Vector3(left, top, 0), new Vector3(left + glyph.Rect.Width, top, 0),
                    new Vector3(left + glyph.Rect.Width, top + glyph.Rect.Height, 0), new Vector3(left, top + glyph.Rect.Height, 0), glyph.UvMin, glyph.UvMax, colour);
            }
            // Glyphs without a page, which draw nothing, still take up their width.
            pen += glyph.Advance;
        }
    }
}
