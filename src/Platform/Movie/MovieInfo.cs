namespace Platform.Movie;

/// <summary>Description of an open movie, as stored in its header.</summary>
/// <param name="ImageFormat">Pixel format of the stored frames; always <see cref="MoviePixelFormat.Rgba"/> (1).</param>
/// <param name="Flags">Reserved; writers put 0.</param>
public readonly record struct MovieInfo(
    uint Width,
    uint Height,
    uint ImageFormat,
    uint TotalFrames,
    uint FpsNumerator,
    uint FpsDenominator,
    uint Flags);
