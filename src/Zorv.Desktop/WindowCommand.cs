/*
 * Turns the arguments of a windowed run into a window description and a set-up action, then hands
 * both to WindowRunner, which owns the frame loop. A demo name picks its entry from a table;
 * without one the system's own boot is used, and only then is a script host attached. Arguments
 * are fully checked before a window opens, and a bad one returns Program.SettingsExitCode.
 */
using Platform.Engine;
using Platform.Engine.Rendering;
using Zorv.Desktop.Demos;
using Zorv.Desktop.Host;

namespace Zorv.Desktop;

/// <summary>
/// The windowed runs of the desktop program: <c>[--demo NAME] [--frames N] [--screenshot FILE]</c> (the content
/// options are taken out before, the arguments brought to the "--name=value" form).
/// Without a demo the system itself boots in the window.
/// </summary>
public static class WindowCommand
{
    /// <summary>
    /// Build has the signature of SystemBoot.Start, so the system and the demos run through the
    /// same path.
    /// </summary>
    private sealed record Demo(string Title, int Width, int Height, Action<EngineWorld, PresentationSystem> Build);

    /// <summary>
    /// Names match by exact case, so "--demo UI" is refused. The keys also feed the usage text and
    /// the unknown-demo message, so a new entry appears in both.
    /// </summary>
    private static readonly Dictionary<string, Demo> Demos = new(StringComparer.Ordinal)
    {
        ["engine"] = new("Zorv engine demo", EngineDemo.Width, EngineDemo.Height, EngineDemo.Build),
        ["timeline"] = new("Timeline, particles and tweens", TimelineDemo.Width, TimelineDemo.Height, TimelineDemo.Build),
        ["movie"] = new("Movie demo", MovieDemo.Width, MovieDemo.Height, MovieDemo.Build),
        ["skeletal"] = new("Zorv skeletal demo", SkeletalDemo.Width, SkeletalDemo.Height, SkeletalDemo.Build),
        ["ui"] = new("UI layers, loading, toasts and tap effects", UIDemo.Width, UIDemo.Height, UIDemo.Build),
        ["dialogs"] = new("Dialogs, fades and timelines", DialogsDemo.Width, DialogsDemo.Height, DialogsDemo.Build),
        ["scene"] = new("Zorv scene demo", SceneDemo.Width, SceneDemo.Height, SceneDemo.Build),
        ["content"] = new("Content formats demo", ContentDemo.Width, ContentDemo.Height, ContentDemo.Build),
    };

    /// <summary>
    /// Kept out of the table so that it cannot be asked for by name and is not listed among the
    /// demos.
    /// </summary>
    private static readonly Demo System = new("Zorv", SystemBoot.Width, SystemBoot.Height, SystemBoot.Start);

    public static string Usage => $"[--demo {string.Join('|', Demos.Keys)}] [--frames N] [--screenshot FILE.png] [--host-script=FILE]";

    public static int Run(string[] args, DesktopSettings settings, StopSignals signals)
    {
        string? demoName = null, screenshot = null, script = null;
        int? frames = null;
        try
        {
            foreach (var arg in args)
            {
                // An empty "--screenshot=" fails the length pattern and falls through to the
                // unknown-argument error.
                if (ProgramArguments.ValueOf(arg, "--demo") is { } demoValue) demoName = demoValue;
                else if (ProgramArguments.ValueOf(arg, "--frames") is { } framesValue) frames = ProgramArguments.ParseFrames(framesValue);
                else if (ProgramArguments.ValueOf(arg, "--screenshot") is { Length: > 0 } path) screenshot = path;
                else if (ProgramArguments.ValueOf(arg, "--host-script") is { } scriptValue) script = ProgramArguments.ParseScript(scriptValue);
                else throw new FormatException($"unknown argument \"{arg}\"\n{Program.Usage}");
            }
            if (demoName is not null && !Demos.ContainsKey(demoName))
                throw new FormatException($"unknown demo \"{demoName}\" (known: {string.Join(", ", Demos.Keys)})");
            // The picture is requested for the last frame, which only a frame count fixes:
            // "--frames 10" requests it when FrameCount is 9.
            if (screenshot is not null && frames is null) throw new FormatException("--screenshot needs --frames N");
            if (script is not null && demoName is not null) throw new FormatException("--host-script runs with the system, not with a demo");
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return Program.SettingsExitCode;
        }
        // The lookup cannot miss, as unknown names were refused above.
        var demo = demoName is null ? System : Demos[demoName];
        var options = new WindowRunOptions(demo.Title, demo.Width, demo.Height, frames, screenshot);
        if (demoName is not null) return WindowRunner.Run(options, settings, demo.Build, signals);
        // WindowRunner calls this once the platform is up and before demo.Build, so the host is
        // connected when the system boots. It disposes the returned object after SystemBoot.Stop.
        // Without "--host-script" the default path in the program folder is used.
        return WindowRunner.Run(options, settings, demo.Build, signals, (world, system, platform) =>
            HostPanel.Attach(system, HostScriptRun.Start(world, system, platform, settings, script ?? HostScriptRun.DefaultScriptPath(settings.ProgramFolder), Console.Out)));
    }
}
