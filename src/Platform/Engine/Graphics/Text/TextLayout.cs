using System.Numerics;
using System.Text;

namespace Platform.Engine.Graphics.Text;

/// <summary>A glyph's quad in layout space: pixels from the box's top-left corner, y down.</summary>
public readonly record struct GlyphQuad(int Codepoint, int Line, Texture Page, Vector2 Position, Vector2 Size, Vector2 UvMin, Vector2 UvMax);

/// <summary>A laid-out line: the source text it shows (trailing spaces excluded), its width, and its top in layout space.</summary>
public readonly record struct TextLine(string Text, float X, float Y, float Width);

/// <summary>
/// Text broken into lines (on '\n' and, when wrapping, at the box width), aligned in a box and turned into glyph quads
/// from a <see cref="GlyphCache"/>. Works on any backend, the null one included. A layout can be laid out again in
/// place (<see cref="Relayout"/>), reusing its buffers, so a text that changes every frame costs only its line texts.
/// </summary>
public sealed class TextLayout
{
    [ThreadStatic] private static TextLayout? measuring;

    private readonly List<TextLine> _lines = [];
    private readonly List<GlyphQuad> _quads = [];
    private readonly List<(int Start, int End)> _paragraphs = [];
    private readonly List<(int Start, int End, float Width)> _broken = [];
    private int[] _codepoints = [];
    private float[] _advances = [];
    // Where each codepoint starts in the text, and one past the last: line texts are cut from the text itself.
    private int[] _charStarts = [];
    private int[] _charEnds = [];
    private bool _replacedInvalid;

    private TextLayout()
    {
    }

    public IReadOnlyList<TextLine> Lines => _lines;
    public IReadOnlyList<GlyphQuad> Quads => _quads;
    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }
    /// <summary>Lines × line height × line spacing.</summary>
    public float Height { get; private set; }

    /// <summary>
    /// The size the text wants: unwrapped width and the height when wrapped at <paramref name="wrapWidth"/>
    /// (infinity: no wrapping) — a text element's preferred width and height.
    /// </summary>
    public static Vector2 Measure(GlyphCache cache, string text, TextStyle style, float wrapWidth = float.PositiveInfinity)
    {
        var layout = measuring ??= new TextLayout();
        layout.Build(cache, text, style with { Wrap = false }, float.PositiveInfinity, 0, withQuads: false);
        var width = layout.Width;
        if (style.Wrap && !float.IsPositiveInfinity(wrapWidth)) layout.Build(cache, text, style, wrapWidth, 0, withQuads: false);
        return new Vector2(width, layout.Height);
    }

    /// <summary>Lays text out in a box of the given size (an infinite width never wraps; alignment then uses the widest line).</summary>
    public static TextLayout Create(GlyphCache cache, string text, TextStyle style, float boxWidth, float boxHeight)
    {
        var layout = new TextLayout();
        layout.Build(cache, text, style, boxWidth, boxHeight, withQuads: true);
        return layout;
    }

    /// <summary>Lays this layout out again for other text or another box, as <see cref="Create"/> would.</summary>
    public void Relayout(GlyphCache cache, string text, TextStyle style, float boxWidth, float boxHeight) =>
        Build(cache, text, style, boxWidth, boxHeight, withQuads: true);

    /// <summary>Adds the glyph quads to a batcher, moved by <paramref name="transform"/> (layout space to the draw's vertex space).</summary>
    public void AppendTo(QuadBatcher batcher, in DrawCall state, Matrix3x2 transform, Color32 colour)
    {
        foreach (var q in _quads)
        {
            var topLeft = Vector2.Transform(q.Position, transform);
            var topRight = Vector2.Transform(q.Position + new Vector2(q.Size.X, 0), transform);
            var bottomRight = Vector2.Transform(q.Position + q.Size, transform);
            var bottomLeft = Vector2.Transform(q.Position + new Vector2(0, q.Size.Y), transform);
            batcher.Add(state, q.Page, new Vector3(topLeft, 0), new Vector3(topRight, 0), new Vector3(bottomRight, 0), new Vector3(bottomLeft, 0), q.UvMin, q.UvMax, colour);
        }
    }

    /// <param name="withQuads">Also the glyph quads and the lines' texts (a measurement needs sizes only).</param>
    private void Build(GlyphCache cache, string text, TextStyle style, float boxWidth, float boxHeight, bool withQuads)
    {
        ArgumentNullException.ThrowIfNull(cache);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(style);
        _lines.Clear();
        _quads.Clear();
        _broken.Clear();
        var size = GlyphCache.ClampSize(style.FontSize);
        var metrics = cache.GetMetrics(size);
        var lineAdvance = metrics.LineHeight * style.LineSpacing;
        var wrapWidth = style.Wrap ? boxWidth : float.PositiveInfinity;

        if (text.Length > 0)
        {
            Decode(text, cache, size);
            foreach (var (start, end) in _paragraphs) Wrap(start, end, wrapWidth);
        }

        var contentWidth = 0f;
        foreach (var line in _broken) contentWidth = Math.Max(contentWidth, line.Width);
        var alignWidth = float.IsPositiveInfinity(boxWidth) ? contentWidth : boxWidth;
        var height = _broken.Count * lineAdvance;
        var top = style.Vertical switch
        {
            VerticalAlignment.Middle => (boxHeight - height) / 2,
            VerticalAlignment.Bottom => boxHeight - height,
            _ => 0f,
        };

        for (var n = 0; n < _broken.Count; n++)
        {
            var (start, end, width) = _broken[n];
            var x = style.Horizontal switch
            {
                HorizontalAlignment.Center => (alignWidth - width) / 2,
                HorizontalAlignment.Right => alignWidth - width,
                _ => 0f,
            };
            var y = top + n * lineAdvance;
            _lines.Add(new TextLine(withQuads ? LineText(text, start, end) : "", x, y, width));
            if (!withQuads) continue;
            var baseline = MathF.Round(y + (lineAdvance - metrics.LineHeight) / 2 + metrics.Ascent);
            var pen = x;
            for (var i = start; i < end; i++)
            {
                var glyph = cache.GetGlyph(_codepoints[i], size);
                if (glyph.Page is not null)
                    _quads.Add(new GlyphQuad(_codepoints[i], n, glyph.Page, new Vector2(MathF.Round(pen + glyph.OffsetX), baseline + glyph.OffsetY),
                        new Vector2(glyph.Rect.Width, glyph.Rect.Height), glyph.UvMin, glyph.UvMax));
                pen += _advances[i];
            }
        }
        (Width, Height) = (contentWidth, height);
    }

    /// <summary>The text's codepoints with their advances and places, split into paragraphs at "\n", "\r\n" and "\r".</summary>
    private void Decode(string text, GlyphCache cache, int size)
    {
        if (_codepoints.Length < text.Length)
        {
            var capacity = Math.Max(text.Length, _codepoints.Length * 2);
            (_codepoints, _advances, _charStarts, _charEnds) = (new int[capacity], new float[capacity], new int[capacity], new int[capacity]);
        }
        _paragraphs.Clear();
        _replacedInvalid = false;
        var count = 0;
        var paragraphStart = 0;
        for (var at = 0; at < text.Length;)
        {
            var c = text[at];
            if (c is '\n' or '\r')
            {
                _paragraphs.Add((paragraphStart, count));
                paragraphStart = count;
                at += c == '\r' && at + 1 < text.Length && text[at + 1] == '\n' ? 2 : 1;
                continue;
            }
            if (Rune.DecodeFromUtf16(text.AsSpan(at), out var rune, out var used) != System.Buffers.OperationStatus.Done) _replacedInvalid = true;
            _codepoints[count] = rune.Value;
            _advances[count] = cache.GetGlyph(rune.Value, size).Advance;
            (_charStarts[count], _charEnds[count]) = (at, at + used);
            count++;
            at += used;
        }
        _paragraphs.Add((paragraphStart, count));
    }

    /// <summary>Greedy line breaking: a line ends at the last break opportunity that fits, or before the first character that does not.</summary>
    private void Wrap(int start, int end, float width)
    {
        var lineStart = start;
        var x = 0f;
        var lastBreak = -1;
        for (var i = start; i < end; i++)
        {
            if (i > lineStart && LineBreaking.CanBreakBetween(_codepoints[i - 1], _codepoints[i])) lastBreak = i;
            var overflows = x + _advances[i] > width + 0.01f;
            if (overflows && i > lineStart && !LineBreaking.IsSpace(_codepoints[i]))
            {
                var breakAt = lastBreak > lineStart ? lastBreak : i;
                _broken.Add((lineStart, breakAt, VisibleWidth(lineStart, breakAt)));
                lineStart = breakAt;
                i = breakAt - 1;
                x = 0;
                lastBreak = -1;
                continue;
            }
            x += _advances[i];
        }
        _broken.Add((lineStart, end, VisibleWidth(lineStart, end)));
    }

    private float VisibleWidth(int start, int end)
    {
        while (end > start && LineBreaking.IsSpace(_codepoints[end - 1])) end--;
        var width = 0f;
        for (var i = start; i < end; i++) width += _advances[i];
        return width;
    }

    private string LineText(string text, int start, int end)
    {
        if (end <= start) return "";
        if (!_replacedInvalid) return text[_charStarts[start].._charEnds[end - 1]].TrimEnd();
        // Invalid UTF-16 was read as U+FFFD; the line shows what was read.
        var builder = new StringBuilder();
        for (var i = start; i < end; i++) builder.Append(char.ConvertFromUtf32(_codepoints[i]));
        return builder.ToString().TrimEnd();
    }
}
