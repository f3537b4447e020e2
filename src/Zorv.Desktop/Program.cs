/*
 * Starts the desktop program and decides between a windowed run, a headless run and a headless run
 * driven over standard input. Main brings the arguments to one form, takes the settings out of
 * them and applies the encryption key; what remains in args goes to WindowCommand or is parsed
 * here. Bad input ends with SettingsExitCode before an engine world exists. One StopSignals
 * instance, created first, is shared by whichever run is chosen: its loop polls it between frames
 * and takes the exit code from it.
 */
using Platform.Engine;
using Platform.Engine.Loop;
using Platform.Engine.Prefs;
using Platform.Engine.Rendering;
using Zorv.Core.Crypto;
using Zorv.Core.Storage;
using Zorv.Desktop.Host;

namespace Zorv.Desktop;

public static class Program
{
    public static string Usage =>
        "usage: Zorv.Desktop " + WindowCommand.Usage + " [content options]\n" +
        "       Zorv.Desktop --headless [--frames N] [--host-script=FILE] [content options]\n" +
        "       Zorv.Desktop --headless --host-stdio [--host-auto] [content options]\n" +
        "content options: " + DesktopSettings.Usage + "\n" +
        "options take their value as \"--name value\" or \"--name=value\"";

    /// <summary>Bad arguments or settings: nothing was started.</summary>
    public const int SettingsExitCode = 2;

    public static int Main(string[] args)
    {
        using var signals = new StopSignals();
        DesktopSettings settings;
        try
        {
            // Normalize must come first, since the later parsing matches only the "--name=value"
            // form: "--frames 5" arrives as "--frames=5". The out argument replaces args, so the
            // code below sees what the settings left over.
            settings = DesktopSettings.FromArguments(ProgramArguments.Normalize(args), Environment.GetEnvironmentVariable, AppContext.BaseDirectory, out args);
            // The key is checked before any window opens: a bad one is a setting to fix, not a crash later.
            EncryptionKeySource.Apply();
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or FileNotFoundException)
        {
            Console.Error.WriteLine(e is FileNotFoundException { FileName: { } file } ? $"{e.Message} ({file})" : e.Message);
            return SettingsExitCode;
        }
        // Set before either kind of run starts, so that both use the same data root.
        if (settings.DataDirectory is { } dataDirectory) AppFolders.UserDataRoot = dataDirectory;
        // WindowCommand rejects arguments it does not know, so "--host-stdio" without "--headless"
        // ends there as an unknown argument.
        if (!args.Contains("--headless")) return WindowCommand.Run(args, settings, signals);
        int? frames = null;
        bool stdio = false, answers = false;
        string? script = null;
        // A repeated option overwrites the earlier one: "--frames=5 --frames=9" leaves 9.
        foreach (var arg in args)
        {
            try
            {
                if (arg == "--headless") continue;
                if (arg == "--host-stdio") stdio = true;
                else if (arg == "--host-auto") answers = true;
                else if (ProgramArguments.ValueOf(arg, "--host-script") is { } scriptValue) script = ProgramArguments.ParseScript(scriptValue);
                else frames = ProgramArguments.ValueOf(arg, "--frames") is { } value
                    ? ProgramArguments.ParseFrames(value)
                    : throw new FormatException($"unknown argument \"{arg}\"\n{Usage}");
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine(e.Message);
                return SettingsExitCode;
            }
        }
        // Checked after the loop, so the order of the options does not matter. "--host-stdio
        // --frames=10" sets both stdio and frames and is refused.
        if ((answers && !stdio) || (stdio && (frames is not null || script is not null)))
        {
            Console.Error.WriteLine(stdio ? "--host-stdio takes its frames and commands from standard input" : "--host-auto needs --host-stdio");
            return SettingsExitCode;
        }
        if (stdio) return HostStdioRun.Run(settings, signals, answers);
        return RunHeadless(frames, script, settings, signals);
    }

    /// <summary>
    /// Steps the engine without a window (null graphics and audio) at 1/60 s per frame: as fast as possible for
    /// a given number of frames, else paced to the target frame rate until a signal stops it.
    /// </summary>
    private static int RunHeadless(int? frames, string? script, DesktopSettings settings, StopSignals signals)
    {
        using var world = new EngineWorld { TargetFrameRate = 60 };
        ConsoleLog.Attach(world.Log, Console.Out, Environment.GetEnvironmentVariable);
        world.Prefs = new FilePlayerPrefs(settings.PreferencesFile ?? FilePlayerPrefs.DefaultPath("zorv"));
        using var presentation = PresentationSystem.Install(world);
        // The inner block makes the host and then the platform go away before the presentation and
        // the world they were started with.
        using (var platform = DesktopPlatform.Start(presentation, settings))
        {
            Console.WriteLine(platform.Describe());
            // The host is connected before the boot scene loads, so it is there from the first
            // frame.
            using var host = HostScriptRun.Start(world, presentation, platform, settings, script ?? HostScriptRun.DefaultScriptPath(settings.ProgramFolder), Console.Out);
            SystemBoot.Start(world, presentation);
            var pacer = frames is null ? new FramePacer(world) : null;
            const float step = 1f / 60;
            // With "--frames 3" the loop ends once FrameCount reaches 3. A signal that arrived
            // during start-up means no frame is stepped.
            while (!signals.StopRequested && (frames is null || world.Clock.FrameCount < frames))
            {
                if (pacer is not null) world.Step(pacer.WaitForNextFrame());
                else world.Step(step);
            }
            // Runs while the host and the platform still exist, because the services are removed
            // before what they stand on.
            SystemBoot.Stop();
        }
        Console.WriteLine($"ran {world.Clock.FrameCount} frames headless");
        // This is 0 when the frame count was reached, 130 after Ctrl-C and 143 after SIGTERM.
        return signals.ExitCode;
    }
}
