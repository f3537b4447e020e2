using Platform.Engine;
using Platform.Engine.Rendering;
using Zorv.Desktop.Demos;

namespace Zorv.Desktop;

/// <summary>
/// The windowed runs of the desktop program: <c>[--demo NAME] [--frames N] [--screenshot FILE]</c> (the content
/// options are taken out before).
/// Without a demo the window shows the cleared screen of an empty world.
/// </summary>
public static class WindowCommand
{
    private sealed record Demo(string Title, int Width, int Height, Action<EngineWorld, PresentationSystem> Build);

    private static readonly Dictionary<string, Demo> Demos = new(StringComparer.Ordinal)
    {
        ["engine"] = new("Zorv engine demo", EngineDemo.Width, EngineDemo.Height, EngineDemo.Build),
        ["timeline"] = new("Timeline, particles and tweens", TimelineDemo.Width, TimelineDemo.Height, TimelineDemo.Build),
        ["movie"] = new("Movie demo", MovieDemo.Width, MovieDemo.Height, MovieDemo.Build),
        ["skeletal"] = new("Zorv skeletal demo", SkeletalDemo.Width, SkeletalDemo.Height, SkeletalDemo.Build),
        ["ui"] = new("UI layers, loading, toasts and tap effects", UIDemo.Width, UIDemo.Height, UIDemo.Build),
        ["dialogs"] = new("Dialogs, fades and timelines", DialogsDemo.Width, DialogsDemo.Height, DialogsDemo.Build),
    };

    private static readonly Demo Empty = new("Zorv", 1280, 720, (_, _) => { });

    public static string Usage => $"[--demo {string.Join('|', Demos.Keys)}] [--frames N] [--screenshot FILE.png]";

    public static int Run(string[] args, DesktopSettings settings)
    {
        string? demoName = null, screenshot = null;
        int? frames = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--demo" when i + 1 < args.Length:
                    demoName = args[++i];
                    break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
                    frames = n;
                    i++;
                    break;
                case "--screenshot" when i + 1 < args.Length:
                    screenshot = args[++i];
                    break;
                default:
                    Console.Error.WriteLine($"unknown or incomplete argument \"{args[i]}\"");
                    Console.Error.WriteLine(Program.Usage);
                    return 2;
            }
        }
        var demo = Empty;
        if (demoName is not null && !Demos.TryGetValue(demoName, out demo))
        {
            Console.Error.WriteLine($"unknown demo \"{demoName}\" (known: {string.Join(", ", Demos.Keys)})");
            return 2;
        }
        return WindowRunner.Run(new WindowRunOptions(demo.Title, demo.Width, demo.Height, frames, screenshot), settings, demo.Build);
    }
}
