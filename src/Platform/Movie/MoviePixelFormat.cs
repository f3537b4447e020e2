namespace Platform.Movie;

/// <summary>Byte order of the pixels a decoder hands out, 8 bits per channel, straight alpha.</summary>
public enum MoviePixelFormat
{
    Bgra = 0,
    Rgba = 1,
}
