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
    /// <summary>The screenshot asked for could not be written.</summary>
    public const int ScreenshotExitCode = 4;

    /// <returns>0 when the frames ran or the window was closed; the signal's code when a signal stopped it.</returns>
    /// <param name="attachHost">Connects a host before <paramref name="setUp"/> runs; disposed after the system has stopped.</param>
    public static int Run(WindowRunOptions options, DesktopSettings settings, Action<EngineWorld, PresentationSystem> setUp, StopSignals signals,
        Func<EngineWorld, PresentationSystem, DesktopPlatform, IDisposable>? attachHost = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(setUp);
        ArgumentNullException.ThrowIfNull(signals);
        if (options.ScreenshotPath is not null && options.Frames is null)
        {
            Console.Error.WriteLine("--screenshot needs --frames N");
            return Program.SettingsExitCode;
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
        var screenshot = options.ScreenshotPath is null ? null : Path.GetFullPath(options.ScreenshotPath);
        var started = DateTime.UtcNow;
        using (window)
        using (var graphics = new RaylibGraphicsBackend())
        using (var audio = new RaylibAudioBackend(Console.Error.WriteLine))
        using (var world = new EngineWorld { TargetFrameRate = options.TargetFrameRate })
        {
            ConsoleLog.Attach(world.Log, Console.Out, Environment.GetEnvironmentVariable);
            var font = DesktopFont.Open(world.Log, Environment.GetEnvironmentVariable);
            using var system = PresentationSystem.Install(world, new PresentationOptions
            {
                Graphics = graphics, Window = window, Input = new RaylibInputBackend(), Audio = audio, Font = font,
            });
            using (var platform = DesktopPlatform.Start(system, settings))
            {
                Console.WriteLine(platform.Describe());
                using var host = attachHost?.Invoke(world, system, platform);
                setUp(world, system);
                var pacer = new FramePacer(world);
                while (!signals.StopRequested && !window.ShouldClose && (options.Frames is null || world.Clock.FrameCount < options.Frames))
                {
                    var delta = pacer.WaitForNextFrame();
                    if (options.Frames is { } frames)
                    {
                        delta = 1f / 60;
                        if (screenshot is not null && world.Clock.FrameCount == frames - 1) system.Renderer.RequestScreenshot(screenshot);
                    }
                    world.Step(delta);
                }
                SystemBoot.Stop();
            }
            (font as IDisposable)?.Dispose();
        }
        if (signals.StopRequested) return signals.ExitCode;
        if (screenshot is null) return 0;
        // The renderer reports a failed write to the log only; the file is the proof.
        if (!File.Exists(screenshot) || File.GetLastWriteTimeUtc(screenshot) < started.AddSeconds(-1))
        {
            Console.Error.WriteLine($"the screenshot could not be written to {screenshot}");
            return ScreenshotExitCode;
        }
        Console.WriteLine($"screenshot written to {screenshot}");
        return 0;
    }
}
