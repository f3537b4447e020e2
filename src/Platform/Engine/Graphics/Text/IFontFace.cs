namespace Platform.Engine.Graphics.Text;

/// <summary>Vertical metrics of a face at one pixel size; y grows downwards from the baseline.</summary>
public readonly record struct FontMetrics(float Ascent, float Descent, float LineHeight);

/// <summary>
/// A glyph rasterised to 8-bit coverage. (OffsetX, OffsetY) is the bitmap's top-left corner relative to the pen on the baseline.
/// Empty glyphs (spaces) have zero size.
/// </summary>
public sealed record GlyphBitmap(int Width, int Height, float OffsetX, float OffsetY, float Advance, byte[] Coverage);

/// <summary>A source of glyph shapes: a TrueType font, or the box fallback when none is found.</summary>
public interface IFontFace
{
    string Name { get; }
    FontMetrics GetMetrics(int pixelSize);
    GlyphBitmap Rasterize(int codepoint, int pixelSize);
}
