namespace Platform.Engine.Graphics;

/// <summary>RGBA pixels read back from a render target or decoded from a file, top row first.</summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"image size {width}x{height} is not positive");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes for {width}x{height} RGBA, got {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public Color32 GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside {Width}x{Height}");
        var i = (y * Width + x) * 4;
        return new Color32(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>Largest width or height a decoded image may have (the usual texture limit of graphics hardware).</summary>
    public const int MaxSide = 8192;

    /// <summary>Largest pixel count a decoded image may have (4096 x 4096, 64 MiB of RGBA).</summary>
    public const int MaxPixels = 4096 * 4096;

    /// <summary>
    /// Decodes PNG (or any format StbImage reads) into RGBA; throws <see cref="InvalidDataException"/> on bad data
    /// and on images over <see cref="MaxSide"/> or <see cref="MaxPixels"/>, which are refused before any pixel is decoded.
    /// </summary>
    public static PixelImage Decode(ReadOnlySpan<byte> encoded)
    {
        StbImageSharp.ImageResult result;
        try
        {
            var bytes = encoded.ToArray();
            var info = StbImageSharp.ImageInfo.FromStream(new MemoryStream(bytes, writable: false))
                ?? throw new InvalidDataException("image could not be decoded: the format is not known");
            if (info.Width > MaxSide || info.Height > MaxSide || (long)info.Width * info.Height > MaxPixels)
                throw new InvalidDataException($"the image is {info.Width}x{info.Height}; at most {MaxSide} a side and {MaxPixels} pixels are decoded");
            result = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (InvalidDataException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"image could not be decoded: {e.Message}", e);
        }
        if (result?.Data is null || result.Width <= 0 || result.Height <= 0) throw new InvalidDataException("image could not be decoded");
        return new PixelImage(result.Width, result.Height, result.Data);
    }
}
