/*
 * Builds the small frames, PNGs and packed movie that other tests compare against, all derived
 * from one pixel formula so that expected values can be computed again instead of stored.
 */
using Platform.Movie;
using StbImageWriteSharp;

namespace Platform.Movie.Tests;

/// <summary>Small movies whose every pixel is known: a function of position and frame number.</summary>
internal static class TestMovies
{
    public const int Width = 13;
    public const int Height = 7;
    public const int Frames = 6;

    /// <summary>
    /// The casts keep the low eight bits. At x 12, y 6, frame 5 the alpha is (12 + 78 + 55) * 3 =
    /// 435, stored as 179. Blue depends on the frame alone.
    /// </summary>
    public static byte[] Pixel(int x, int y, int frame) =>
        [(byte)(x * 17 + frame * 3), (byte)(y * 29 + frame * 7), (byte)(frame * 41 + 5), (byte)((x + y * Width + frame * 11) * 3)];

    /// <summary>
    /// Rows are stored top to bottom without padding, so the stride is width * 4.
    /// </summary>
    public static MovieFrame Frame(int frame, int width = Width, int height = Height)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
            Pixel(x, y, frame).CopyTo(pixels, (y * width + x) * 4);
        return new MovieFrame(width, height, pixels);
    }

    /// <summary>A valid movie of <see cref="Frames"/> distinct frames at 30/1 frames a second.</summary>
    public static byte[] Valid() => MoviePacker.Pack(Enumerable.Range(0, Frames).Select(f => Frame(f)).ToArray(), 30, 1);

    public static byte[] Png(MovieFrame frame)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(frame.Pixels, frame.Width, frame.Height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>
    /// Returns a copy, so changing the row leaves the image alone.
    /// </summary>
    public static byte[] Row(byte[] image, int y, int width = Width) => image.AsSpan(y * width * 4, width * 4).ToArray();
}
