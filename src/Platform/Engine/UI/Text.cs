using Platform.Engine.Graphics.Text;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using System.Numerics;

namespace Platform.Engine.UI;

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break at the rectangle's width.</summary>
    Wrap,
    /// <summary>Lines break only at "\n".</summary>
    Overflow,
}

/// <summary>
/// Text drawn with its <see cref="Font"/>, or the world's UI font (any Japanese text; glyphs are made on first use). Lines break at "\n" and, when
/// wrapping, at the rectangle's width with Japanese line-break rules. Glyphs are rasterised at the canvas's scale so
/// that scaled canvases stay sharp.
/// </summary>
public sealed class Text : Graphic
{
    private (string Text, int Size, TextAnchor Anchor, HorizontalWrapMode Wrap, float Spacing, Vector2 Box, float Scale, GlyphCache Glyphs) _laidOutFor;
    private TextLayout? _layout;

    public Text()
    {
        RaycastTarget = false;
    }

    [field: SerializeField]
    public string Value { get; set; } = "";
    /// <summary>The font asset; null draws with the world's UI font.</summary>
    [field: SerializeField]
    public Font? Font { get; set; }
    [field: SerializeField]
    public int FontSize { get; set; } = 14;
    [field: SerializeField]
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    [field: SerializeField]
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    [field: SerializeField]
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Width of the widest line without wrapping, in canvas units.</summary>
    public float PreferredWidth => Measure().X;

    /// <summary>Height of the text wrapped at the current width (unwrapped when overflowing), in canvas units.</summary>
    public float PreferredHeight => Measure().Y;

    /// <summary>The lines as last laid out for drawing (empty before the first draw).</summary>
    public IReadOnlyList<TextLine> Lines => _layout?.Lines ?? [];

    private Vector2 Measure()
    {
        var glyphs = Glyphs;
        var wrap = HorizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Rect.Width : float.PositiveInfinity;
        return TextLayout.Measure(glyphs, Value, Style(FontSize), wrap);
    }

    protected override void OnDraw(UIDrawContext context)
    {
        if (Value.Length == 0) return;
        var glyphs = Glyphs;
        var r = RectTransform.Rect;
        var scale = context.ScaleFactor > 0 ? context.ScaleFactor : 1f;
        var key = (Value, FontSize, Alignment, HorizontalOverflow, LineSpacing, r.Size, scale, glyphs);
        if (_layout is null || key != _laidOutFor)
        {
            var size = Math.Max(1, (int)MathF.Round(FontSize * scale));
            if (_layout is null) _layout = TextLayout.Create(glyphs, Value, Style(size), r.Width * scale, r.Height * scale);
            else _layout.Relayout(glyphs, Value, Style(size), r.Width * scale, r.Height * scale);
            _laidOutFor = key;
        }
        var quads = _layout.Quads;
        for (var i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            var min = new Vector2(r.X + q.Position.X / scale, r.Y + r.Height - (q.Position.Y + q.Size.Y) / scale);
            var max = new Vector2(r.X + (q.Position.X + q.Size.X) / scale, r.Y + r.Height - q.Position.Y / scale);
            AddLocalQuad(context, q.Page, min, max, q.UvMin, q.UvMax, Color);
        }
    }

    private GlyphCache Glyphs => Font?.Glyphs ?? PresentationSystem.Of(World).Glyphs;

    private TextStyle Style(int size)
    {
        var horizontal = ((int)Alignment % 3) switch { 0 => HorizontalAlignment.Left, 1 => HorizontalAlignment.Center, _ => HorizontalAlignment.Right };
        var vertical = ((int)Alignment / 3) switch { 0 => VerticalAlignment.Top, 1 => VerticalAlignment.Middle, _ => VerticalAlignment.Bottom };
        return new TextStyle(size, horizontal, vertical, LineSpacing, HorizontalOverflow == HorizontalWrapMode.Wrap);
    }
}
