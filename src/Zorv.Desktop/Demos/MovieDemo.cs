using System.Numerics;
using Content.Movies;
using Platform.Engine;
using Platform.Engine.Graphics;
using Platform.Engine.Loop;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Platform.Engine.Windowing;
using Zorv.Game.Movie;

namespace Zorv.Desktop.Demos;

/// <summary>
/// Window demo "--demo movie": over a checkerboard, a skill effect with alpha loops at its frame rate, and an
/// item drop plays to its end, holds its last frame, and starts again after a pause.
/// Options: --frames N (stop after N frames of 1/60 s), --screenshot PATH (save the last frame).
/// </summary>
public static class MovieDemo
{
    private const int Width = 960;
    private const int Height = 540;
    private const float ReplayPause = 1.5f;

    public static int Run(IReadOnlyList<string> args)
    {
        int? frames = null;
        string? screenshot = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Count && int.TryParse(args[i + 1], out var n) && n > 0) frames = n;
            else if (args[i] == "--screenshot" && i + 1 < args.Count) screenshot = args[i + 1];
            else
            {
                Console.Error.WriteLine($"movie demo: unknown or incomplete argument \"{args[i]}\"");
                Console.Error.WriteLine("usage: Zorv.Desktop --demo movie [--frames N] [--screenshot PATH]");
                return 2;
            }
            i++;
        }

        using var window = RaylibWindow.Open(new WindowOptions("movie demo", Width, Height, Resizable: false));
        using var graphics = new RaylibGraphicsBackend();
        using var world = new EngineWorld { TargetFrameRate = 60 };
        world.Log.Echo = Console.Out;
        using var presentation = PresentationSystem.Install(world, new PresentationOptions { Graphics = graphics, Window = window });

        var canvas = new EngineObject("Canvas").AddComponent<Canvas>();
        var background = AddToCanvas<RawImage>(canvas, "Checkerboard");
        background.Texture = Checkerboard(Width, Height, 24);
        background.RectTransform.AnchorMin = Vector2.Zero;
        background.RectTransform.AnchorMax = Vector2.One;
        background.RectTransform.SizeDelta = Vector2.Zero;

        var loop = AddMovie(canvas, "Battle/H2MDEffect/Skill/4/skilleffect.h2md", new Vector2(-270, 0));
        loop.IsLoop = true;
        loop.Play();

        var once = AddMovie(canvas, "Battle/H2MDEffect/ItemDrop/5.h2md", new Vector2(200, 0));
        var replayAt = float.PositiveInfinity;
        once.OnMovieFinished += () => replayAt = world.Clock.Time + ReplayPause;
        once.Play();

        var pacer = frames is null ? new FramePacer(world) : null;
        while (!window.ShouldClose && (frames is null || world.Clock.FrameCount < frames))
        {
            if (frames is not null && world.Clock.FrameCount == frames - 1 && screenshot is not null)
                presentation.Renderer.RequestScreenshot(screenshot);
            world.Step(pacer?.WaitForNextFrame() ?? 1f / 60);
            if (world.Clock.Time < replayAt) continue;
            replayAt = float.PositiveInfinity;
            once.Play();
        }
        Console.WriteLine($"movie demo: {world.Clock.FrameCount} frames; looping movie at {loop.Current:0.00} s, the other {(once.IsPlaying ? "playing" : "ended")}");
        return 0;
    }

    private static H2MDUIPlayer AddMovie(Canvas canvas, string address, Vector2 position)
    {
        var image = AddToCanvas<RawImage>(canvas, address);
        image.RectTransform.AnchoredPosition = position;
        var player = image.EngineObject.AddComponent<H2MDUIPlayer>();
        var movie = DemoMovies.All.First(m => m.Address == address);
        player.Load(H2MDAsset.Create(movie.Pack(), Path.GetFileNameWithoutExtension(address)));
        return player;
    }

    private static T AddToCanvas<T>(Canvas canvas, string name) where T : Component, new()
    {
        var o = new EngineObject(name);
        o.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        return o.AddComponent<T>();
    }

    private static Texture2D Checkerboard(int width, int height, int square)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var shade = (byte)(((x / square) + (y / square)) % 2 == 0 ? 200 : 120);
            rgba.AsSpan((y * width + x) * 4, 4).Fill(shade);
            rgba[(y * width + x) * 4 + 3] = 255;
        }
        return Texture2D.Create(width, height, rgba, "checkerboard", TextureFilter.Point);
    }
}
