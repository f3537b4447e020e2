using System.Numerics;

namespace Platform.Engine.Graphics.Text;

/// <summary>A glyph's quad in layout space: pixels from the box's top-left corner, y down.</summary>
public readonly record struct GlyphQuad(int Codepoint, int Line, Texture Page, Vector2 Position, Vector2 Size, Vector2 UvMin, Vector2 UvMax);

/// <summary>A laid-out line: the source text it shows (trailing spaces excluded), its width, and its top in layout space.</summary>
public readonly record struct TextLine(string Text, float X, float Y, float Width);

/// <summary>
/// Text broken into lines (on '\n' and, when wrapping, at the box width), aligned in a box and turned into glyph quads
/// from a <see cref="GlyphCache"/>. Works on any backend, the null one included.
/// </summary>
public sealed class TextLayout
{
    private TextLayout(IReadOnlyList<TextLine> lines, IReadOnlyList<GlyphQuad> quads, float width, float height)
    {
        Lines = lines;
        Quads = quads;
        Width = width;
        Height = height;
    }

    public IReadOnlyList<TextLine> Lines { get; }
    public IReadOnlyList<GlyphQuad> Quads { get; }
    /// <summary>Width of the widest line.</summary>
    public float Width { get; }
    /// <summary>Lines × line height × line spacing.</summary>
    public float Height { get; }

    /// <summary>
    /// The size the text wants: unwrapped width and the height when wrapped at <paramref name="wrapWidth"/>
    /// (infinity: no wrapping) — a text element's preferred width and height.
    /// </summary>
    public static Vector2 Measure(GlyphCache cache, string text, TextStyle style, float wrapWidth = float.PositiveInfinity)
    {
        var unwrapped = Create(cache, text, style with { Wrap = false }, float.PositiveInfinity, 0, withQuads: false);
        var height = style.Wrap && !float.IsPositiveInfinity(wrapWidth)
            ? Create(cache, text, style, wrapWidth, 0, withQuads: false).Height
            : unwrapped.Height;
        return new Vector2(unwrapped.Width, height);
    }

    /// <summary>Lays text out in a box of the given size (an infinite width never wraps; alignment then uses the widest line).</summary>
    public static TextLayout Create(GlyphCache cache, string text, TextStyle style, float boxWidth, float boxHeight) =>
        Create(cache, text, style, boxWidth, boxHeight, withQuads: true);

    /// <summary>Adds the glyph quads to a batcher, moved by <paramref name="transform"/> (layout space to the draw's vertex space).</summary>
    public void AppendTo(QuadBatcher batcher, in DrawCall state, Matrix3x2 transform, Color32 colour)
    {
        foreach (var q in Quads)
        {
            var topLeft = Vector2.Transform(q.Position, transform);
            var topRight = Vector2.Transform(q.Position + new Vector2(q.Size.X, 0), transform);
            var bottomRight = Vector2.Transform(q.Position + q.Size, transform);
            var bottomLeft = Vector2.Transform(q.Position + new Vector2(0, q.Size.Y), transform);
            batcher.Add(state, q.Page, new Vector3(topLeft, 0), new Vector3(topRight, 0), new Vector3(bottomRight, 0), new Vector3(bottomLeft, 0), q.UvMin, q.UvMax, colour);
        }
    }

    private static TextLayout Create(GlyphCache cache, string text, TextStyle style, float boxWidth, float boxHeight, bool withQuads)
    {
        ArgumentNullException.ThrowIfNull(cache);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(style);
        var size = GlyphCache.ClampSize(style.FontSize);
        var metrics = cache.GetMetrics(size);
        var lineAdvance = metrics.LineHeight * style.LineSpacing;
        var wrapWidth = style.Wrap ? boxWidth : float.PositiveInfinity;

        var broken = new List<(int[] Codepoints, float[] Advances, int Start, int End, float Width)>();
        if (text.Length > 0)
            foreach (var paragraph in text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n'))
            {
                var codepoints = paragraph.EnumerateRunes().Select(r => r.Value).ToArray();
                var advances = codepoints.Select(c => cache.GetGlyph(c, size).Advance).ToArray();
                foreach (var (start, end) in Wrap(codepoints, advances, wrapWidth))
                    broken.Add((codepoints, advances, start, end, VisibleWidth(codepoints, advances, start, end)));
            }

        var contentWidth = broken.Count == 0 ? 0 : broken.Max(l => l.Width);
        var alignWidth = float.IsPositiveInfinity(boxWidth) ? contentWidth : boxWidth;
        var height = broken.Count * lineAdvance;
        var top = style.Vertical switch
        {
            VerticalAlignment.Middle => (boxHeight - height) / 2,
            VerticalAlignment.Bottom => boxHeight - height,
            _ => 0f,
        };

        var lines = new List<TextLine>(broken.Count);
        var quads = new List<GlyphQuad>();
        for (var n = 0; n < broken.Count; n++)
        {
            var (codepoints, advances, start, end, width) = broken[n];
            var x = style.Horizontal switch
            {
                HorizontalAlignment.Center => (alignWidth - width) / 2,
                HorizontalAlignment.Right => alignWidth - width,
                _ => 0f,
            };
            var y = top + n * lineAdvance;
            lines.Add(new TextLine(string.Concat(codepoints[start..end].Select(c => char.ConvertFromUtf32(c))).TrimEnd(), x, y, width));
            if (!withQuads) continue;
            var baseline = MathF.Round(y + (lineAdvance - metrics.LineHeight) / 2 + metrics.Ascent);
            var pen = x;
            for (var i = start; i < end; i++)
            {
                var glyph = cache.GetGlyph(codepoints[i], size);
                if (glyph.Page is not null)
                    quads.Add(new GlyphQuad(codepoints[i], n, glyph.Page, new Vector2(MathF.Round(pen + glyph.OffsetX), baseline + glyph.OffsetY),
                        new Vector2(glyph.Rect.Width, glyph.Rect.Height), glyph.UvMin, glyph.UvMax));
                pen += advances[i];
            }
        }
        return new TextLayout(lines, quads, contentWidth, height);
    }

    /// <summary>Greedy line breaking: a line ends at the last break opportunity that fits, or before the first character that does not.</summary>
    private static IEnumerable<(int Start, int End)> Wrap(int[] codepoints, float[] advances, float width)
    {
        var lineStart = 0;
        var x = 0f;
        var lastBreak = -1;
        for (var i = 0; i < codepoints.Length; i++)
        {
            if (i > lineStart && LineBreaking.CanBreakBetween(codepoints[i - 1], codepoints[i])) lastBreak = i;
            var overflows = x + advances[i] > width + 0.01f;
            if (overflows && i > lineStart && !LineBreaking.IsSpace(codepoints[i]))
            {
                var breakAt = lastBreak > lineStart ? lastBreak : i;
                yield return (lineStart, breakAt);
                lineStart = breakAt;
                i = breakAt - 1;
                x = 0;
                lastBreak = -1;
                continue;
            }
            x += advances[i];
        }
        yield return (lineStart, codepoints.Length);
    }

    private static float VisibleWidth(int[] codepoints, float[] advances, int start, int end)
    {
        while (end > start && LineBreaking.IsSpace(codepoints[end - 1])) end--;
        var width = 0f;
        for (var i = start; i < end; i++) width += advances[i];
        return width;
    }
}
