using StbTrueTypeSharp;

namespace Platform.Engine.Graphics.Text;

/// <summary>A TrueType/OpenType font (or one face of a .ttc collection) rasterised with StbTrueType.</summary>
public sealed unsafe class TrueTypeFontFace : IFontFace, IDisposable
{
    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly int _ascent, _descent, _lineGap;
    private bool _disposed;

    private TrueTypeFontFace(string name, StbTrueType.stbtt_fontinfo info)
    {
        Name = name;
        _info = info;
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        (_ascent, _descent, _lineGap) = (ascent, descent, lineGap);
    }

    public string Name { get; }

    /// <summary>Reads a font file; throws <see cref="InvalidDataException"/> when it is not a font StbTrueType can read.</summary>
    public static TrueTypeFontFace Load(string path, int faceIndex = 0) =>
        FromBytes(Path.GetFileName(path), File.ReadAllBytes(path), faceIndex);

    public static TrueTypeFontFace FromBytes(string name, byte[] data, int faceIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(data);
        int offset;
        fixed (byte* p = data) offset = data.Length < 12 ? -1 : StbTrueType.stbtt_GetFontOffsetForIndex(p, faceIndex);
        if (offset < 0) throw new InvalidDataException($"'{name}' has no font face {faceIndex}");
        StbTrueType.stbtt_fontinfo? info;
        try
        {
            info = StbTrueType.CreateFont(data, offset);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or NullReferenceException or ArgumentException)
        {
            throw new InvalidDataException($"'{name}' is not a readable font: {e.Message}", e);
        }
        return info is null ? throw new InvalidDataException($"'{name}' is not a readable font") : new TrueTypeFontFace(name, info);
    }

    public FontMetrics GetMetrics(int pixelSize)
    {
        var scale = Scale(pixelSize);
        return new FontMetrics(_ascent * scale, -_descent * scale, (_ascent - _descent + _lineGap) * scale);
    }

    public GlyphBitmap Rasterize(int codepoint, int pixelSize)
    {
        var scale = Scale(pixelSize);
        var glyph = StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);
        int advance, bearing, x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &advance, &bearing);
        StbTrueType.stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        int width = x1 - x0, height = y1 - y0;
        if (width <= 0 || height <= 0) return new GlyphBitmap(0, 0, 0, 0, advance * scale, []);
        var coverage = new byte[width * height];
        fixed (byte* output = coverage) StbTrueType.stbtt_MakeGlyphBitmap(_info, output, width, height, width, scale, scale, glyph);
        return new GlyphBitmap(width, height, x0, y0, advance * scale, coverage);
    }

    /// <summary>Frees the font's native copy of its data.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _info.Dispose();
    }

    private float Scale(int pixelSize) => _disposed ? throw new ObjectDisposedException(Name) : StbTrueType.stbtt_ScaleForPixelHeight(_info, pixelSize);
}
