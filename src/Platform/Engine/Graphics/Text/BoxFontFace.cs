namespace Platform.Engine.Graphics.Text;

/// <summary>
/// The fallback when no font is available: every visible character is an outlined box (half width for ASCII),
/// so text still measures, wraps and shows where it is instead of failing.
/// </summary>
public sealed class BoxFontFace : IFontFace
{
    public string Name => "box fallback";

    public FontMetrics GetMetrics(int pixelSize) => new(pixelSize * 0.8f, pixelSize * 0.2f, pixelSize * 1.2f);

    public GlyphBitmap Rasterize(int codepoint, int pixelSize)
    {
        var advance = codepoint < 0x80 ? MathF.Ceiling(pixelSize * 0.5f) : pixelSize;
        if (codepoint <= 0x20 || codepoint == 0x3000) return new GlyphBitmap(0, 0, 0, 0, advance, []);
        var width = Math.Max(2, (int)advance - 2);
        var height = Math.Max(2, (int)(pixelSize * 0.7f));
        var coverage = new byte[width * height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                if (x == 0 || y == 0 || x == width - 1 || y == height - 1) coverage[y * width + x] = 255;
        return new GlyphBitmap(width, height, 1, -height, advance, coverage);
    }
}
