using Zorv.Desktop.Demos;

namespace Zorv.Desktop;

/// <summary>The windowed runs of the desktop program: <c>--demo engine [--frames N] [--screenshot FILE]</c>.</summary>
public static class WindowCommand
{
    public const string Usage = "usage: Zorv.Desktop --demo engine|skeletal [--frames N] [--screenshot FILE.png]";

    /// <summary>True when the arguments ask for a windowed run that this command performs.</summary>
    public static bool Handles(string[] args) => args.Contains("--demo");

    public static int Run(string[] args)
    {
        string? demo = null, screenshot = null;
        int? frames = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--demo" when i + 1 < args.Length:
                    demo = args[++i];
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
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (demo == "skeletal") return WindowRunner.Run(new WindowRunOptions("Zorv skeletal demo", SkeletalDemo.Width, SkeletalDemo.Height, frames, screenshot), SkeletalDemo.Build);
        if (demo != "engine")
        {
            Console.Error.WriteLine($"unknown demo \"{demo}\" (known: engine, skeletal)");
            return 2;
        }
        return WindowRunner.Run(new WindowRunOptions("Zorv engine demo", EngineDemo.Width, EngineDemo.Height, frames, screenshot), EngineDemo.Build);
    }
}
