using System.IO.Compression;

namespace Platform.Movie;

/// <summary>Compresses and restores one RGBA picture as a ZLib stream, whose Adler-32 check catches corruption.</summary>
internal static class MovieFrameCodec
{
    public static byte[] Compress(ReadOnlySpan<byte> rgba)
    {
        using var output = new MemoryStream();
        using (var zlib = new ZLibStream(output, CompressionLevel.SmallestSize, leaveOpen: true)) zlib.Write(rgba);
        return output.ToArray();
    }

    /// <summary>Fills <paramref name="rgba"/> exactly; false when the data is corrupt or of another size.</summary>
    public static unsafe bool TryDecompress(byte* data, int length, Span<byte> rgba)
    {
        try
        {
            using var input = new UnmanagedMemoryStream(data, length);
            using var zlib = new ZLibStream(input, CompressionMode.Decompress);
            // Reading past the picture makes the stream reach its end, where the checksum is verified.
            return zlib.ReadAtLeast(rgba, rgba.Length, throwOnEndOfStream: false) == rgba.Length && zlib.ReadByte() < 0;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            // The inflater reports a damaged stream as either.
            return false;
        }
    }
}
