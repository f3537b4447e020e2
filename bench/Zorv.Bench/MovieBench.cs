/*
 * Packs synthetic frames into movies in memory, then times decoding and image fetching separately.
 * Run first sends one large movie through Measure, which replays a list of frame numbers and
 * returns averages that Line formats; it then times ten small decoders in a loop of its own. A
 * decoder has to be opened on packed bytes before it decodes, and GetImage follows Decode, writing
 * into a buffer that is reused from frame to frame.
 */
using System.Diagnostics;
using Platform.Movie;

namespace Zorv.Bench;

/// <summary>Frame decode cost of the movie decoder: one 512x512 movie in order and at random, and ten small movies at once.</summary>
public sealed class MovieBench : IBenchmark
{
    public string Name => "movie";
    public string Description => "movie frame decode time and allocation (512x512, in order / random; 10 x 128x128)";

    public void Run(TextWriter output)
    {
        var large = MoviePacker.Pack(Frames(512, 30), 30, 1);
        output.WriteLine($"512x512, 30 frames: {large.Length / 1024.0:F0} KiB ({large.Length * 100.0 / (512 * 512 * 4 * 30):F1}% of raw RGBA)");
        using var decoder = new MovieDecoder();
        decoder.Open(large);
        var image = new byte[512 * 512 * 4];
        var inOrder = Enumerable.Range(0, 300).Select(i => i % 30).ToArray();
        // The fixed seed repeats the same shuffle on each run. Both lists hold frames 0 to 29 ten
        // times, so only the order differs between the two results.
        var random = new Random(7);
        var shuffled = inOrder.OrderBy(_ => random.Next()).ToArray();

        Measure(decoder, image, inOrder, 512 * 4); // warm-up
        output.WriteLine(Line("in order", Measure(decoder, image, inOrder, 512 * 4)));
        output.WriteLine(Line("random order", Measure(decoder, image, shuffled, 512 * 4)));

        var small = Enumerable.Range(0, 10).Select(i => MoviePacker.Pack(Frames(128, 15, phase: i), 15, 1)).ToArray();
        var decoders = small.Select(bytes => { var d = new MovieDecoder(); d.Open(bytes); return d; }).ToArray();
        var smallImage = new byte[128 * 128 * 4];
        var stopwatch = Stopwatch.StartNew();
        const int ticks = 150;
        // 150 ticks play the 15 frames ten times over. The decoders share smallImage, since its
        // content is not read.
        for (var tick = 0; tick < ticks; tick++)
        foreach (var d in decoders)
        {
            d.Decode(tick % 15);
            d.GetImage(smallImage, 128 * 4);
        }
        output.WriteLine($"10 x 128x128 at once: {stopwatch.Elapsed.TotalMilliseconds / ticks:F3} ms for one frame of all ten (decode + fetch)");
        foreach (var d in decoders) d.Dispose();
    }

    private static string Line(string label, (double DecodeMs, double FetchMs, double BytesPerDecode) r) =>
        $"{label,-13} decode {r.DecodeMs:F3} ms/frame, fetch {r.FetchMs:F3} ms/frame, {r.BytesPerDecode:F0} bytes allocated per decode";

    /// <summary>
    /// Two stopwatches add up decode and fetch over the list, and dividing by order.Length gives
    /// the means; an empty list would give NaN.
    /// </summary>
    private static (double, double, double) Measure(MovieDecoder decoder, byte[] image, int[] order, int stride)
    {
        var decode = new Stopwatch();
        var fetch = new Stopwatch();
        // Counts this thread only and spans both calls, so what GetImage allocates is included.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        foreach (var frame in order)
        {
            decode.Start();
            decoder.Decode(frame);
            decode.Stop();
            fetch.Start();
            decoder.GetImage(image, stride);
            fetch.Stop();
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        return (decode.Elapsed.TotalMilliseconds / order.Length, fetch.Elapsed.TotalMilliseconds / order.Length, (double)bytes / order.Length);
    }

    /// <summary>An expanding glowing ring with grain: smooth alpha and colour, like an effect, not a flat fill.</summary>
    private static MovieFrame[] Frames(int size, int count, int phase = 0) =>
        Enumerable.Range(0, count).Select(f =>
        {
            var pixels = new byte[size * size * 4];
            var radius = size * (0.15f + 0.3f * f / count);
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float dx = x - size / 2f, dy = y - size / 2f;
                var ring = MathF.Exp(-MathF.Pow((MathF.Sqrt(dx * dx + dy * dy) - radius) / (size * 0.05f), 2));
                // The products overflow int and wrap at large coordinates, but only the low five
                // bits are kept: grain runs from 0 to 31/255, about 0.12.
                var grain = (((x * 73856093) ^ (y * 19349663) ^ ((f + phase) * 83492791)) & 31) / 255f;
                var i = (y * size + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = (byte)(160 + 90 * ring);
                pixels[i + 2] = (byte)(60 + 190 * ring);
                // At the crest, ring plus grain can reach about 1.12; without the clamp, 255 times
                // that would not fit a byte.
                pixels[i + 3] = (byte)(255 * Math.Clamp(ring + grain * ring, 0, 1));
            }
            return new MovieFrame(size, size, pixels);
        }).ToArray();
}
