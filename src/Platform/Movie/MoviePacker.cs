using StbImageSharp;

namespace Platform.Movie;

/// <summary>
/// Builds movie files from pictures: each distinct picture is compressed once, and frames that repeat an
/// earlier picture point at its bytes. Input errors throw, as befits a build step.
/// </summary>
public static class MoviePacker
{
    /// <summary>Packs straight-alpha RGBA frames of one size, shown at <paramref name="fpsNumerator"/>/<paramref name="fpsDenominator"/> frames a second.</summary>
    public static byte[] Pack(IReadOnlyList<MovieFrame> frames, int fpsNumerator, int fpsDenominator)
    {
        ArgumentNullException.ThrowIfNull(frames);
        if (frames.Count == 0) throw new ArgumentException("a movie needs at least one frame", nameof(frames));
        ArgumentOutOfRangeException.ThrowIfLessThan(fpsNumerator, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(fpsDenominator, 1);
        int width = frames[0].Width, height = frames[0].Height;
        if (width > MovieFile.MaxDimension || height > MovieFile.MaxDimension)
            throw new ArgumentException($"frames larger than {MovieFile.MaxDimension} pixels a side are not supported");
        for (var i = 0; i < frames.Count; i++)
        {
            if (frames[i].Width != width || frames[i].Height != height)
                throw new ArgumentException($"frame {i} is {frames[i].Width}x{frames[i].Height}, frame 0 is {width}x{height}");
        }

        var distinct = new List<MovieFrame>();
        var order = new int[frames.Count];
        for (var i = 0; i < frames.Count; i++)
        {
            var same = distinct.FindIndex(d => d.Pixels.AsSpan().SequenceEqual(frames[i].Pixels));
            if (same < 0)
            {
                same = distinct.Count;
                distinct.Add(frames[i]);
            }
            order[i] = same;
        }
        var data = new byte[distinct.Count][];
        Parallel.For(0, distinct.Count, i => data[i] = MovieFrameCodec.Compress(distinct[i].Pixels));

        var info = new MovieInfo((uint)width, (uint)height, (uint)MoviePixelFormat.Rgba, (uint)frames.Count,
            (uint)fpsNumerator, (uint)fpsDenominator, Flags: 0);
        return MovieFile.Write(info, data, order);
    }

    /// <summary>Packs a sequence of PNG files' contents, in the given order.</summary>
    public static byte[] PackPng(IReadOnlyList<byte[]> pngFiles, int fpsNumerator, int fpsDenominator)
    {
        ArgumentNullException.ThrowIfNull(pngFiles);
        var frames = new MovieFrame[pngFiles.Count];
        for (var i = 0; i < frames.Length; i++)
        {
            try
            {
                var image = ImageResult.FromMemory(pngFiles[i], ColorComponents.RedGreenBlueAlpha);
                frames[i] = new MovieFrame(image.Width, image.Height, image.Data);
            }
            catch (Exception e)
            {
                throw new InvalidDataException($"frame {i}: not a readable PNG ({e.Message})", e);
            }
        }
        return Pack(frames, fpsNumerator, fpsDenominator);
    }

    /// <summary>Packs every "*.png" of a folder, in ordinal order of their names (name them frame_000.png, frame_001.png, ...).</summary>
    public static byte[] PackPngDirectory(string directory, int fpsNumerator, int fpsDenominator)
    {
        var files = Directory.GetFiles(directory, "*.png").Order(StringComparer.Ordinal).ToArray();
        if (files.Length == 0) throw new ArgumentException($"no PNG files in {directory}", nameof(directory));
        return PackPng(files.Select(File.ReadAllBytes).ToArray(), fpsNumerator, fpsDenominator);
    }
}
