/*
 * Holds pixels in one flat byte array that GetPixel and SetPixel both reach through the
 * bounds-checked Offset; neither converts alpha, so callers must supply colours that already match
 * PremultipliedAlpha.
 */
namespace Platform.Skeletal;

/// <summary>An RGBA image in memory, 4 bytes a pixel, rows from the top.</summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height, bool premultipliedAlpha, byte[]? rgba = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        rgba ??= new byte[width * height * 4];
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{width * height * 4} bytes expected for {width}x{height}, found {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        PremultipliedAlpha = premultipliedAlpha;
        // Kept without copying, so a caller's array and this image see each other's later writes.
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>True when colours are multiplied by alpha.</summary>
    public bool PremultipliedAlpha { get; }
    public byte[] Rgba { get; }

    public Rgba32 GetPixel(int x, int y)
    {
        var i = Offset(x, y);
        return new Rgba32(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Rgba32 p)
    {
        var i = Offset(x, y);
        Rgba[i] = p.R; Rgba[i + 1] = p.G; Rgba[i + 2] = p.B; Rgba[i + 3] = p.A;
    }

    private int Offset(int x, int y)
    {
        // The uint casts turn negatives into huge values, so one comparison per axis rejects both
        // ends.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) lies outside {Width}x{Height}");
        // In a 10-wide image, (3, 2) gives (2 * 10 + 3) * 4 = 92, the pixel's red byte.
        return (y * Width + x) * 4;
    }
}
