using System.Buffers.Binary;

namespace Platform.Movie;

/// <summary>
/// Layout of a movie file (see MovieFormat.md): header, frame table, frame data. Reading checks every
/// field, length and offset against the buffer, so a movie that opens can only fail later on corrupt
/// compressed data.
/// </summary>
public static class MovieFile
{
    /// <summary>"\x89ZMV\r\n\x1A\n": a high byte and line ends, so text-mode copies and truncated downloads show.</summary>
    public static ReadOnlySpan<byte> Magic => [0x89, (byte)'Z', (byte)'M', (byte)'V', 0x0D, 0x0A, 0x1A, 0x0A];

    public const uint Version = 1;
    public const int HeaderSize = 40;
    public const int FrameEntrySize = 12;

    /// <summary>Codec of a frame: the whole RGBA picture compressed as one ZLib stream.</summary>
    public const uint CodecZlibRgba = 1;

    /// <summary>Largest width or height accepted, so a forged header cannot ask for a huge pixel buffer.</summary>
    public const uint MaxDimension = 4096;

    private const int VersionOffset = 8;
    private const int InfoOffset = 12;

    /// <summary>Where one frame's compressed bytes lie in the file.</summary>
    internal readonly record struct FrameEntry(int Offset, int Length, uint Codec);

    /// <summary>Checks a whole file and reads its info; on success every frame entry is known to lie inside <paramref name="file"/>.</summary>
    internal static MovieStatus Read(ReadOnlySpan<byte> file, out MovieInfo info)
    {
        info = default;
        if (file.Length < InfoOffset || !file[..Magic.Length].SequenceEqual(Magic)) return MovieStatus.Broken;
        if (BinaryPrimitives.ReadUInt32LittleEndian(file[VersionOffset..]) != Version) return MovieStatus.InvalidVersion;
        if (file.Length < HeaderSize) return MovieStatus.Broken;

        var header = file[..HeaderSize];
        var candidate = new MovieInfo(Field(header, 0), Field(header, 1), Field(header, 2), Field(header, 3),
            Field(header, 4), Field(header, 5), Field(header, 6));
        if (candidate.Width is 0 or > MaxDimension || candidate.Height is 0 or > MaxDimension) return MovieStatus.Broken;
        if (candidate.ImageFormat != (uint)MoviePixelFormat.Rgba) return MovieStatus.Broken;
        if (candidate.TotalFrames == 0) return MovieStatus.Broken;

        long tableEnd = HeaderSize + (long)candidate.TotalFrames * FrameEntrySize;
        if (tableEnd > file.Length) return MovieStatus.Broken;
        for (var i = 0; i < (int)candidate.TotalFrames; i++)
        {
            var entry = RawEntry(file, i);
            if (entry.Codec != CodecZlibRgba || entry.Length == 0) return MovieStatus.Broken;
            if (entry.Offset < tableEnd || entry.Offset + entry.Length > file.Length) return MovieStatus.Broken;
        }
        info = candidate;
        return MovieStatus.Success;
    }

    private static uint Field(ReadOnlySpan<byte> header, int index) =>
        BinaryPrimitives.ReadUInt32LittleEndian(header[(InfoOffset + index * 4)..]);

    /// <summary>The entry of a frame of a file that <see cref="Read"/> accepted.</summary>
    internal static FrameEntry Entry(ReadOnlySpan<byte> file, int frame)
    {
        var (offset, length, codec) = RawEntry(file, frame);
        return new FrameEntry((int)offset, (int)length, codec);
    }

    private static (long Offset, long Length, uint Codec) RawEntry(ReadOnlySpan<byte> file, int frame)
    {
        var at = file[(HeaderSize + frame * FrameEntrySize)..];
        return (BinaryPrimitives.ReadUInt32LittleEndian(at),
                BinaryPrimitives.ReadUInt32LittleEndian(at[4..]),
                BinaryPrimitives.ReadUInt32LittleEndian(at[8..]));
    }

    /// <summary>
    /// Lays out a movie. <paramref name="frameData"/> holds the distinct compressed pictures and
    /// <paramref name="frameOrder"/> names, for each frame, which of them it shows (repeats are stored once).
    /// </summary>
    internal static byte[] Write(MovieInfo info, IReadOnlyList<byte[]> frameData, IReadOnlyList<int> frameOrder)
    {
        if (frameOrder.Count != info.TotalFrames) throw new ArgumentException("one entry per frame expected", nameof(frameOrder));
        long dataStart = HeaderSize + (long)frameOrder.Count * FrameEntrySize;
        var offsets = new long[frameData.Count];
        var total = dataStart;
        for (var i = 0; i < frameData.Count; i++)
        {
            offsets[i] = total;
            total += frameData[i].Length;
        }
        if (total > int.MaxValue) throw new ArgumentException("movie larger than 2 GiB");

        var file = new byte[total];
        Magic.CopyTo(file);
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span[VersionOffset..], Version);
        uint[] fields = [info.Width, info.Height, info.ImageFormat, info.TotalFrames, info.FpsNumerator, info.FpsDenominator, info.Flags];
        for (var i = 0; i < fields.Length; i++) BinaryPrimitives.WriteUInt32LittleEndian(span[(InfoOffset + i * 4)..], fields[i]);
        for (var frame = 0; frame < frameOrder.Count; frame++)
        {
            var data = frameOrder[frame];
            var at = span[(HeaderSize + frame * FrameEntrySize)..];
            BinaryPrimitives.WriteUInt32LittleEndian(at, (uint)offsets[data]);
            BinaryPrimitives.WriteUInt32LittleEndian(at[4..], (uint)frameData[data].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(at[8..], CodecZlibRgba);
        }
        for (var i = 0; i < frameData.Count; i++) frameData[i].CopyTo(span[(int)offsets[i]..]);
        return file;
    }
}
