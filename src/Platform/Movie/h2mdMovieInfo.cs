using System.Runtime.InteropServices;

namespace Platform.Movie;

/// <summary>The decoder's movie description: seven unsigned 32-bit fields in this order.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct h2mdMovieInfo
{
    public uint width;
    public uint height;
    public uint image_format;
    public uint total_frames;
    public uint fps_numerator;
    public uint fps_denominator;
    public uint flags;
}
