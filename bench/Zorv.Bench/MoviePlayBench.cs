/*
 * Times the path from packed movie bytes to an updated texture. Run packs one large synthetic
 * movie and picks ten small ones, then hands both to Report, once for each graphics backend it can
 * create; PlayersStep instead takes the small ones through player components in a stepped world.
 * Frame is the unit of work in Report: Decode picks the frame, then GetImage fetches and uploads
 * it. OpenMem has to come first, and Report releases the texture it returns separately from
 * disposing the movie.
 */
using System.Diagnostics;
using Content.Movies;
using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Windowing;
using Platform.Movie;
using Zorv.Game.Movie;

namespace Zorv.Bench;

/// <summary>
/// Cost of showing movie frames: decode, fetch and texture upload per frame through the movie object, for a
/// 512x512 movie and for ten small demo movies at once, on the null backend and (with a display) on raylib;
/// and a world step with ten players that all change frame.
/// </summary>
public sealed class MoviePlayBench : IBenchmark
{
    private const int LargeSize = 512;
    private const int LargeFrames = 30;
    private const int Ticks = 300;

    public string Name => "movieplay";
    public string Description => "movie decode + texture upload per frame (512x512; 10 small movies at once; 10 players stepping)";

    public void Run(TextWriter output)
    {
        var large = MoviePacker.Pack(Effect(LargeSize, LargeFrames), 30, 1);
        var small = DemoMovies.All.Where(m => m.Address.Contains("ItemDrop") || m.Address.Contains("CharaH2MD") || m.Address.Contains("eff_"))
            .Select(m => m.Pack()).ToArray();
        // Fills ten places by cycling through the matches, so at least one is needed: a length of
        // zero would make the modulo throw. With three matches the places take 0, 1, 2, 0 and so
        // on, sharing byte arrays.
        small = Enumerable.Range(0, 10).Select(i => small[i % small.Length]).ToArray();
        output.WriteLine($"512x512 x {LargeFrames} frames: {large.Length / 1024} KiB; small movies: {string.Join(", ", small.Select(Size).Distinct())}");

        using (var backend = new NullGraphicsBackend())
            Report(output, "null  ", backend, large, small);
        output.WriteLine($"null   10 players stepping: {PlayersStep(small):F3} ms per world step (every movie changes frame)");

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("raylib: skipped (no DISPLAY; run under xvfb-run)");
            return;
        }
        // Opened before the backend, so that the backend is disposed first, while the window still
        // exists.
        using var window = RaylibWindow.Open(new WindowOptions("movie play bench", 640, 480, Resizable: false));
        using var raylib = new RaylibGraphicsBackend();
        Report(output, "raylib", raylib, large, small);
    }

    private static void Report(TextWriter output, string label, IGraphicsBackend graphics, byte[] large, byte[][] small)
    {
        using var movie = new H2MDMovie(graphics);
        var texture = movie.OpenMem(large) ?? throw new InvalidOperationException($"benchmark movie did not open (status {movie.OpenStatus})");
        Frame(movie, 0); // warm-up
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Ticks; i++) Frame(movie, i % LargeFrames);
        var perFrame = clock.Elapsed.TotalMilliseconds / Ticks;

        // Uploads a blank image of the same size to the same texture, to show how much of the
        // per-frame time is upload.
        var pixels = new byte[LargeSize * LargeSize * 4];
        clock.Restart();
        for (var i = 0; i < Ticks; i++) graphics.UpdateTexture(texture, new PixelRect(0, 0, LargeSize, LargeSize), pixels);
        var upload = clock.Elapsed.TotalMilliseconds / Ticks;
        output.WriteLine($"{label} 512x512: {perFrame:F3} ms per frame decode + fetch + upload (upload alone {upload:F3} ms)");
        graphics.ReleaseTexture(texture);

        var movies = small.Select(bytes => new H2MDMovie(graphics)).ToArray();
        var textures = movies.Select((m, i) => m.OpenMem(small[i])!).ToArray();
        foreach (var m in movies) Frame(m, 0);
        clock.Restart();
        // Each movie wraps at its own length: at tick 40 a 15-frame movie is at frame 10.
        for (var tick = 0; tick < Ticks; tick++)
        foreach (var m in movies)
            Frame(m, tick % m.GetTotalFrames());
        output.WriteLine($"{label} 10 small movies at once: {clock.Elapsed.TotalMilliseconds / Ticks:F3} ms per frame for all ten");
        foreach (var m in movies) m.Dispose();
        foreach (var t in textures) graphics.ReleaseTexture(t);
    }

    private static void Frame(H2MDMovie movie, int frame)
    {
        movie.Decode(frame);
        movie.GetImage();
    }

    // Ten UI players on a headless world, stepped at 1/30 s so that each shows a new frame every step.
    private static double PlayersStep(byte[][] small)
    {
        using var world = new EngineWorld();
        PresentationSystem.Install(world);
        var players = small.Select((bytes, i) =>
        {
            var player = new EngineObject($"movie {i}").AddComponent<H2MDUIPlayer>();
            player.IsLoop = true;
            player.Load(H2MDAsset.Create(bytes));
            player.Play();
            return player;
        }).ToArray();
        // One simulated second of unmeasured steps keeps loading and first-use costs out of the
        // 300 timed ones.
        for (var i = 0; i < 30; i++) world.Step(1f / 30);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Ticks; i++) world.Step(1f / 30);
        var perStep = clock.Elapsed.TotalMilliseconds / Ticks;
        // Destroyed while the world still exists; the using declaration disposes of it on return.
        foreach (var p in players) ObjectBase.DestroyImmediate(p.EngineObject);
        return perStep;
    }

    private static string Size(byte[] movie)
    {
        // Opens the movie only to read its dimensions; Run prints each distinct size once.
        var info = new MovieDecoder();
        info.Open(movie);
        info.GetInfo(out var i);
        info.Dispose();
        return $"{i.Width}x{i.Height}";
    }

    /// <summary>A widening glow ring with grain, so that frames compress like an effect rather than a flat fill.</summary>
    private static MovieFrame[] Effect(int size, int count) =>
        Enumerable.Range(0, count).Select(f =>
        {
            var pixels = new byte[size * size * 4];
            // For 512 pixels and 30 frames the radius grows from 51.2 to about 224 pixels.
            var radius = size * (0.1f + 0.35f * f / count);
            for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float dx = x - size / 2f, dy = y - size / 2f;
                var glow = MathF.Exp(-MathF.Pow((MathF.Sqrt(dx * dx + dy * dy) - radius) / (size * 0.06f), 2));
                // A repeatable value from 0 to 15, taken from the low four bits, that varies with
                // position and frame without a random generator.
                var grain = ((x * 7919) ^ (y * 104729) ^ (f * 15485863)) & 15;
                var i = (y * size + x) * 4;
                pixels[i] = (byte)(120 + 130 * glow);
                pixels[i + 1] = (byte)(80 + 160 * glow);
                pixels[i + 2] = 255;
                // Grain is added outside the ring too, leaving a faint alpha of up to 15 there; at
                // the crest the sum can reach 270, hence the clamp.
                pixels[i + 3] = (byte)Math.Clamp(255 * glow + grain, 0, 255);
            }
            return new MovieFrame(size, size, pixels);
        }).ToArray();
}
