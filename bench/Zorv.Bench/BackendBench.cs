/*
 * Draws the same scene of sprites and text lines through two graphics backends and reports how
 * long frames take. Run measures the null backend first, which needs no display, and goes on to
 * raylib only when DISPLAY is set. Both go through Measure, which takes two times per frame, one
 * once the draws are flushed and one after EndFrame, and Report turns the two arrays into a line
 * of statistics. Textures and glyphs belong to a backend, so Measure builds them afresh for each
 * one, while the font is shared.
 */
using System.Diagnostics;
using System.Numerics;
using Platform.Engine.Graphics;
using Platform.Engine.Graphics.Text;
using Platform.Engine.Windowing;

namespace Zorv.Bench;

/// <summary>
/// Frame time of 2,000 textured quads from one atlas plus 50 Japanese text lines, on the null backend (the CPU cost of
/// building and submitting the draws) and on raylib in a window (adds the driver and the rasteriser).
/// </summary>
public sealed class BackendBench : IBenchmark
{
    private const int Width = 1280, Height = 720, Quads = 2000, TextLines = 50, WarmUpFrames = 30, Frames = 300;
    private const string Line = "勇者は東の森で古い地図を見つけた。鬱蒼とした木々の間に道がある";

    public string Name => "backend";
    public string Description => "2,000 atlas quads + 50 Japanese text lines a frame: null backend vs raylib (needs DISPLAY)";

    public void Run(TextWriter output)
    {
        var font = FontLocator.OpenJapaneseFont(null, message => output.WriteLine(message));
        output.WriteLine($"font: {font.Name}");

        using (var backend = new NullGraphicsBackend(Width, Height))
            Report(output, "null  ", Measure(backend, font));

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("raylib: skipped (no DISPLAY; run under xvfb-run)");
            return;
        }
        // Stays open until the method returns, so the backend created in the block below is
        // disposed first.
        using var window = RaylibWindow.Open(new WindowOptions("backend bench", Width, Height, Resizable: false));
        using (var backend = new RaylibGraphicsBackend())
            Report(output, "raylib", Measure(backend, font));
    }

    private static (double[] Frame, double[] Submit) Measure(IGraphicsBackend backend, IFontFace font)
    {
        var atlas = backend.CreateTexture(1024, 1024, Checkerboard(1024), TextureFilter.Bilinear);
        using var glyphs = new GlyphCache(backend, font);
        // The index in front makes each line a different string. Layouts are built once, outside
        // the timed loop, so the frames pay for appending the text and not for laying it out.
        var layouts = Enumerable.Range(0, TextLines)
            .Select(i => TextLayout.Create(glyphs, $"{i:00} {Line}", new TextStyle(18), Width, 24))
            .ToList();
        // A fixed seed places the sprites identically for both backends, which keeps their times
        // comparable.
        var random = new Random(7);
        // Cells are sixteenths of the atlas, 64 pixels wide here. The largest coordinate is 15/16,
        // so adding 1/16 for the far corner ends exactly at 1.
        var sprites = Enumerable.Range(0, Quads).Select(_ => (
            Position: new Vector2(random.Next(Width - 32), random.Next(Height - 32)),
            Cell: new Vector2(random.Next(16), random.Next(16)) / 16f)).ToArray();
        var batcher = new QuadBatcher(backend);
        var state = new DrawCall(null, Projection2D.Pixels(Width, Height));
        var times = new double[Frames];
        var submit = new double[Frames];
        var clock = new Stopwatch();
        for (var frame = 0; frame < WarmUpFrames + Frames; frame++)
        {
            clock.Restart();
            backend.BeginFrame();
            backend.Clear(new Color32(30, 30, 40), depth: true);
            // Moves the sprites up to four pixels sideways, so the vertices differ from frame to
            // frame.
            var wobble = MathF.Sin(frame * 0.1f) * 4;
            foreach (var (position, cell) in sprites)
                batcher.Add(state, atlas, position.X + wobble, position.Y, 32, 32, cell, cell + new Vector2(1 / 16f), Color32.White);
            for (var i = 0; i < layouts.Count; i++)
                layouts[i].AppendTo(batcher, state, Matrix3x2.CreateTranslation(8, 8 + i * 14), new Color32(255, 255, 255, 230));
            // The draws must be flushed before the submit time is read, or quads still held by the
            // batcher would be missing from it.
            batcher.Flush();
            var submitted = clock.Elapsed.TotalMilliseconds;
            backend.EndFrame();
            // Warm-up frames run in full but aren't stored. Frame 30 is the first kept, at index
            // 0.
            if (frame < WarmUpFrames) continue;
            times[frame - WarmUpFrames] = clock.Elapsed.TotalMilliseconds;
            submit[frame - WarmUpFrames] = submitted;
        }
        backend.ReleaseTexture(atlas);
        return (times, submit);
    }

    private static void Report(TextWriter output, string label, (double[] Frame, double[] Submit) times)
    {
        var sorted = times.Frame.Order().ToArray();
        // With 300 frames, p50 is the sorted entry 150 and p95 the entry 285.
        output.WriteLine($"{label}: frame mean {times.Frame.Average():0.00} ms, p50 {sorted[sorted.Length / 2]:0.00} ms, p95 {sorted[(int)(sorted.Length * 0.95)]:0.00} ms, max {sorted[^1]:0.00} ms; "
            + $"submitting the draws (before present) mean {times.Submit.Average():0.00} ms; {times.Frame.Length} frames, {Quads} quads + {TextLines} text lines");
    }

    private static byte[] Checkerboard(int size)
    {
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                // Shifting by 4 makes squares of 16 pixels: (16, 0) gives 1 + 0, odd and grey,
                // while (16, 16) gives 2, even and coloured.
                var on = ((x >> 4) + (y >> 4)) % 2 == 0;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = on ? ((byte)x, (byte)y, (byte)200, (byte)255) : ((byte)60, (byte)60, (byte)60, (byte)255);
            }
        return rgba;
    }
}
