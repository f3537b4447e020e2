using Platform.Movie;

namespace Zorv.Fuzz.Targets;

/// <summary>A movie file: opened, then every frame decoded and fetched. The decoder reports statuses and never throws.</summary>
public sealed class MovieTarget : FuzzTarget
{
    public override string Name => "movie";

    // The picture buffer is sized by the header, up to the largest picture a movie may have.
    public override long AllocationBudget(int inputLength) =>
        base.AllocationBudget(inputLength) + 4L * MovieFile.MaxDimension * MovieFile.MaxDimension;

    public override string? Decode(ReadOnlySpan<byte> input)
    {
        using var decoder = new MovieDecoder();
        var status = decoder.Open(input.ToArray());
        if (status != MovieStatus.Success) return $"open: {status}";
        decoder.GetInfo(out var info);
        string? refusal = null;
        for (var frame = 0; frame < info.TotalFrames && frame < MaxFramesDecoded; frame++)
        {
            status = decoder.Decode(frame);
            if (status != MovieStatus.Success) refusal ??= $"frame {frame}: {status}";
        }
        return refusal;
    }

    // A frame table can name one tiny picture thousands of times; a few frames show every path.
    private const int MaxFramesDecoded = 16;

    public override IEnumerable<(string Name, byte[] Bytes)> Seeds()
    {
        var frames = Enumerable.Range(0, 3).Select(i =>
        {
            var pixels = new byte[8 * 6 * 4];
            for (var p = 0; p < pixels.Length; p++) pixels[p] = (byte)(p * (i + 1));
            return new MovieFrame(8, 6, pixels);
        }).ToList();
        frames.Add(frames[0]);
        yield return ("seed-four-frames.h2md", MoviePacker.Pack(frames, 30, 1));
    }
}
