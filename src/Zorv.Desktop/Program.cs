using Platform.Engine;
using Platform.Engine.Loop;
using Platform.Engine.Prefs;
using Platform.Engine.Rendering;

namespace Zorv.Desktop;

public static class Program
{
    public static string Usage =>
        "usage: Zorv.Desktop " + WindowCommand.Usage + " [content options]\n" +
        "       Zorv.Desktop --headless [--frames N] [content options]\n" +
        "content options: " + DesktopSettings.Usage;

    public static int Main(string[] args)
    {
        DesktopSettings settings;
        try
        {
            settings = DesktopSettings.FromArguments(args, Environment.GetEnvironmentVariable, AppContext.BaseDirectory, out args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        if (!args.Contains("--headless")) return WindowCommand.Run(args, settings);
        int? frames = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"unknown or incomplete argument \"{args[i]}\"");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        return RunHeadless(frames, settings);
    }

    /// <summary>
    /// Steps the engine without a window (null graphics and audio) at 1/60 s per frame: as fast as possible for
    /// a given number of frames, else paced to the target frame rate until interrupted.
    /// </summary>
    private static int RunHeadless(int? frames, DesktopSettings settings)
    {
        using var world = new EngineWorld { TargetFrameRate = 60 };
        world.Log.Echo = Console.Out;
        world.Prefs = new FilePlayerPrefs(FilePlayerPrefs.DefaultPath("zorv"));
        using var presentation = PresentationSystem.Install(world);
        using var platform = DesktopPlatform.Start(presentation, settings);
        Console.WriteLine(platform.Describe());
        var stop = false;
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop = true;
        };
        var pacer = frames is null ? new FramePacer(world) : null;
        const float step = 1f / 60;
        while (!stop && (frames is null || world.Clock.FrameCount < frames))
        {
            if (pacer is not null) world.Step(pacer.WaitForNextFrame());
            else world.Step(step);
        }
        Console.WriteLine($"ran {world.Clock.FrameCount} frames headless");
        return 0;
    }
}
