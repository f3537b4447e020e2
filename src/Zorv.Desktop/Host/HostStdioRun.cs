using System.Collections.Concurrent;
using System.Text;
using Platform.Engine;
using Platform.Engine.Prefs;
using Platform.Engine.Rendering;

namespace Zorv.Desktop.Host;

/// <summary>
/// <c>--headless --host-stdio [--host-auto]</c>: the line protocol on standard input and output, frames run only
/// when a line asks for them, at 1/60 s each. Standard output carries protocol lines only (logs and everything
/// else written to the console go to standard error); every line is flushed at once.
/// </summary>
public static class HostStdioRun
{
    public const int DeadExitCode = 1;

    private const float FrameTime = 1f / 60;

    public static int Run(DesktopSettings settings, StopSignals signals, bool answers)
    {
        var protocolOutput = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = true };
        Console.SetOut(Console.Error);
        using var world = new EngineWorld { TargetFrameRate = 60 };
        ConsoleLog.Attach(world.Log, Console.Error, Environment.GetEnvironmentVariable);
        world.Prefs = new FilePlayerPrefs(settings.PreferencesFile ?? FilePlayerPrefs.DefaultPath("zorv"));
        using var presentation = PresentationSystem.Install(world);
        using var platform = DesktopPlatform.Start(presentation, settings);
        Console.Error.WriteLine(platform.Describe());
        using var host = new HostStandIn(world, answers ? HostServices.For(platform, presentation, settings) : null);
        using var protocol = new HostLineProtocol(world, host, protocolOutput);
        var lines = ReadLines(Console.OpenStandardInput());
        SystemBoot.Start(world, presentation);
        try
        {
            while (!signals.StopRequested && !protocol.QuitRequested && NextLine(lines, signals) is { } line)
            {
                if (string.IsNullOrWhiteSpace(line)) continue;
                foreach (var _ in protocol.Execute(line))
                {
                    if (signals.StopRequested) break;
                    world.Step(FrameTime);
                }
            }
        }
        catch (Exception e)
        {
            protocol.WriteDead(e);
            Console.Error.WriteLine(e);
            return DeadExitCode;
        }
        finally
        {
            SystemBoot.Stop();
        }
        return signals.ExitCode;
    }

    // Input is read on its own thread, so that a signal still ends a run that waits for a line.
    private static BlockingCollection<string> ReadLines(Stream input)
    {
        var lines = new BlockingCollection<string>();
        var reader = new Thread(() =>
        {
            using var text = new StreamReader(input, new UTF8Encoding(false));
            try
            {
                while (text.ReadLine() is { } line) lines.Add(line);
            }
            catch (IOException)
            {
                // A closed input is the end of input.
            }
            lines.CompleteAdding();
        }) { IsBackground = true, Name = "host stdin" };
        reader.Start();
        return lines;
    }

    private static string? NextLine(BlockingCollection<string> lines, StopSignals signals)
    {
        while (!signals.StopRequested)
        {
            if (lines.TryTake(out var line, 100)) return line;
            if (lines.IsCompleted) return null;
        }
        return null;
    }
}
