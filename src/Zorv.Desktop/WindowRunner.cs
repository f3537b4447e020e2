using Platform.Engine;
using Platform.Engine.Audio;
using Platform.Engine.Graphics;
using Platform.Engine.Graphics.Text;
using Platform.Engine.Input;
using Platform.Engine.Loop;
using Platform.Engine.Rendering;
using Platform.Engine.Windowing;

namespace Zorv.Desktop;

/// <summary>How a windowed run goes: window size, how many frames (null: until closed), a screenshot of the last frame.</summary>
public sealed record WindowRunOptions(string Title, int Width, int Height, int? Frames = null, string? ScreenshotPath = null, int TargetFrameRate = 60);

/// <summary>
/// Runs an engine world in a raylib window: the real graphics, input and audio backends, the Japanese UI font, the
/// desktop platform, and the frame loop paced to the target frame rate. With a frame count every frame advances
/// 1/60 s, so screenshots are repeatable.
/// </summary>
public static class WindowRunner
{
    public static int Run(WindowRunOptions options, DesktopSettings settings, Action<EngineWorld, PresentationSystem> setUp)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(setUp);
        if (options.ScreenshotPath is not null && options.Frames is null)
        {
            Console.Error.WriteLine("--screenshot needs --frames N");
            return 2;
        }
        RaylibWindow window;
        try
        {
            window = RaylibWindow.Open(new WindowOptions(options.Title, options.Width, options.Height));
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"cannot open the window: {e.Message}");
            return 3;
        }
        using (window)
        using (var graphics = new RaylibGraphicsBackend())
        using (var audio = new RaylibAudioBackend(Console.Error.WriteLine))
        using (var world = new EngineWorld { TargetFrameRate = options.TargetFrameRate })
        {
            world.Log.Echo = Console.Out;
            var font = FontLocator.OpenJapaneseFont(null, world.Log.Warning);
            using var system = PresentationSystem.Install(world, new PresentationOptions
            {
                Graphics = graphics, Window = window, Input = new RaylibInputBackend(), Audio = audio, Font = font,
            });
            using var platform = DesktopPlatform.Start(system, settings);
            Console.WriteLine(platform.Describe());
            setUp(world, system);
            var pacer = new FramePacer(world);
            while (!window.ShouldClose && (options.Frames is null || world.Clock.FrameCount < options.Frames))
            {
                var delta = pacer.WaitForNextFrame();
                if (options.Frames is { } frames)
                {
                    delta = 1f / 60;
                    if (options.ScreenshotPath is { } path && world.Clock.FrameCount == frames - 1) system.Renderer.RequestScreenshot(Path.GetFullPath(path));
                }
                world.Step(delta);
            }
            if (options.ScreenshotPath is { } written) Console.WriteLine($"screenshot written to {Path.GetFullPath(written)}");
            (font as IDisposable)?.Dispose();
        }
        return 0;
    }
}
