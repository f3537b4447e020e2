/*
 * Turns font bytes into line metrics and glyph coverage bitmaps through StbTrueType. Load reads a
 * file and hands it to FromBytes, which locates the face, checks its table directory and only then
 * lets the library parse it, so the private constructor receives an already parsed font.
 * GetMetrics and Rasterize both start from Scale, which converts font units to pixels and rejects
 * use after Dispose.
 */
using StbTrueTypeSharp;

namespace Platform.Engine.Graphics.Text;

/// <summary>A TrueType/OpenType font (or one face of a .ttc collection) rasterised with StbTrueType.</summary>
public sealed unsafe class TrueTypeFontFace : IFontFace, IDisposable
{
    private readonly StbTrueType.stbtt_fontinfo _info;
    /// <summary>
    /// In unscaled font units, with y up from the baseline, so the descent is normally negative.
    /// </summary>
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
        // A font header takes 12 bytes, so shorter data gets -1 without being read. The library
        // also answers -1 for a face index the data does not have, such as 1 in a plain
        // single-face file.
        fixed (byte* p = data) offset = data.Length < 12 ? -1 : StbTrueType.stbtt_GetFontOffsetForIndex(p, faceIndex);
        if (offset < 0) throw new InvalidDataException($"'{name}' has no font face {faceIndex}");
        // The rasteriser reads tables where the directory points without bounds checks: check the directory first.
        if (DirectoryProblem(data, offset) is { } problem) throw new InvalidDataException($"'{name}' is not a readable font: {problem}");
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

    private static readonly string[] RequiredTables = ["cmap", "head", "hhea", "hmtx"];

    /// <summary>Why the face's table directory at <paramref name="offset"/> is unusable, or null when every table lies inside the data.</summary>
    private static string? DirectoryProblem(byte[] data, int offset)
    {
        // Subtracting from the length, instead of adding to the offset, keeps an offset near the
        // int maximum from overflowing.
        if (offset > data.Length - 12) return "the table directory lies outside the file";
        var tableCount = (data[offset + 4] << 8) | data[offset + 5];
        if (tableCount == 0) return "the face has no tables";
        // A 12-byte header is followed by 16 bytes per table: 10 tables at offset 0 need 172
        // bytes. The long cast prevents overflow in the sum.
        if (offset + 12 + (long)tableCount * 16 > data.Length) return "the table directory runs past the end of the file";
        var tags = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < tableCount; i++)
        {
            var record = offset + 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, record, 4);
            // Table positions count from the start of the data, not from the face's offset, which
            // matters in a collection.
            var start = ReadUInt32(data, record + 8);
            var length = ReadUInt32(data, record + 12);
            if (start + length > (ulong)data.Length) return $"table '{tag}' runs past the end of the file";
            tags.Add(tag);
        }
        if (RequiredTables.FirstOrDefault(t => !tags.Contains(t)) is { } missing) return $"table '{missing}' is missing";
        // Tags are four characters long, so the trailing space in "CFF " is part of the tag.
        if (!tags.Contains("glyf") && !tags.Contains("CFF ")) return "the face has no glyph outlines";
        return null;
    }

    /// <summary>
    /// Big-endian. Widening before the shift keeps a top byte of 0x80 or more from turning
    /// negative, and lets start plus length be summed without wrapping.
    /// </summary>
    private static ulong ReadUInt32(byte[] data, int at) =>
        ((ulong)data[at] << 24) | ((ulong)data[at + 1] << 16) | ((ulong)data[at + 2] << 8) | data[at + 3];

    public FontMetrics GetMetrics(int pixelSize)
    {
        var scale = Scale(pixelSize);
        // Negating the descent makes it a positive distance below the baseline. With ascent 800,
        // descent -200, gap 100 and scale 0.02 the results are 16, 4 and 22.
        return new FontMetrics(_ascent * scale, -_descent * scale, (_ascent - _descent + _lineGap) * scale);
    }

    public GlyphBitmap Rasterize(int codepoint, int pixelSize)
    {
        var scale = Scale(pixelSize);
        // A codepoint the font lacks yields glyph 0, the font's missing-glyph shape, rather than
        // an error.
        var glyph = StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);
        int advance, bearing, x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &advance, &bearing);
        StbTrueType.stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        int width = x1 - x0, height = y1 - y0;
        // A glyph without ink, such as a space, still has to move the pen, so its advance is
        // returned with an empty bitmap.
        if (width <= 0 || height <= 0) return new GlyphBitmap(0, 0, 0, 0, advance * scale, []);
        var coverage = new byte[width * height];
        // The stride equals the width, so rows are packed without padding, one coverage byte per
        // pixel.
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

    /// <summary>
    /// The scale fits ascent minus descent, not the em square, to pixelSize: 20 pixels over 800 +
    /// 200 units gives 0.02.
    /// </summary>
    private float Scale(int pixelSize) => _disposed ? throw new ObjectDisposedException(Name) : StbTrueType.stbtt_ScaleForPixelHeight(_info, pixelSize);
}
