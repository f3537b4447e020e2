/*
 * Times how long the program needs to reach its first app scene, and to return there after a
 * reboot. Run first starts the real program as a child process through DesktopProgram, then boots
 * the system inside this process, once headless and once in a window if DISPLAY is set.
 * MeasureInProcess does the in-process work: it takes a callback that installs the presentation,
 * starts platform and host, and steps the world by hand until SystemProbe reports the wanted
 * state. The data folder and the service locator are static, so it sets them up before each
 * measurement and puts them back afterwards.
 */
using System.Diagnostics;
using Platform.Engine;
using Platform.Engine.Audio;
using Platform.Engine.Graphics;
using Platform.Engine.Input;
using Platform.Engine.Rendering;
using Platform.Engine.Windowing;
using Zorv.Core.Services;
using Zorv.Core.Storage;
using Zorv.Desktop;
using Zorv.Desktop.Host;

namespace Zorv.Bench;

/// <summary>
/// Boot to the first app scene in its execute state and reboots back to it, headless and in a window when there
/// is a display, with the host stand-in answering: wall time with frames run back to back, and the frames it took
/// (at 60 frames a second those are the least a paced run needs). Also the whole program from process start, over
/// the line protocol.
/// </summary>
public sealed class BootBench : IBenchmark
{
    private const int Reboots = 5;
    private const float FrameTime = 1f / 60;

    public string Name => "boot";

    public string Description => "boot to the first app scene executing and reboots back to it, headless and windowed (needs DISPLAY); wall time and frames";

    public void Run(TextWriter output)
    {
        // Started before the child process is created, so the figure includes the launch of the
        // dotnet runtime.
        var processClock = Stopwatch.StartNew();
        using (var program = new DesktopProgram("--host-auto"))
        {
            var frame = program.StepUntilExecuting();
            output.WriteLine($"program from process start to the first app scene executing: {processClock.Elapsed.TotalMilliseconds:F0} ms ({frame} frames, stepped 10 at a time)");
            program.Finish();
        }

        // Nothing but the presentation is opened here, so there is no close action.
        MeasureInProcess(output, "headless", world => (PresentationSystem.Install(world), null));
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("window: skipped (no DISPLAY; run under xvfb-run)");
            return;
        }
        MeasureInProcess(output, "window", world =>
        {
            var window = RaylibWindow.Open(new WindowOptions("boot bench", SystemBoot.Width, SystemBoot.Height, Resizable: false));
            var graphics = new RaylibGraphicsBackend();
            var audio = new RaylibAudioBackend(_ => { });
            var font = DesktopFont.Open(world.Log, Environment.GetEnvironmentVariable);
            var presentation = PresentationSystem.Install(world, new PresentationOptions
            {
                Graphics = graphics, Window = window, Input = new RaylibInputBackend(), Audio = audio, Font = font,
            });
            // MeasureInProcess calls this after it has disposed the presentation that uses these
            // objects. The window goes last, after the graphics backend that draws into it.
            return (presentation, () =>
            {
                (font as IDisposable)?.Dispose();
                audio.Dispose();
                graphics.Dispose();
                window.Dispose();
            });
        });
    }

    /// <summary>Frames run back to back (rendered when the presentation has a window).</summary>
    private static void MeasureInProcess(TextWriter output, string kind, Func<EngineWorld, (PresentationSystem Presentation, Action? Close)> present)
    {
        // Remembered so that the finally can restore it. Meanwhile the boot reads and writes an
        // empty temporary folder, not the user's data.
        var previousRoot = AppFolders.UserDataRoot;
        var dataRoot = Directory.CreateTempSubdirectory("zorv-bench-boot-").FullName;
        AppFolders.UserDataRoot = dataRoot;
        ServiceLocator.RemoveAll();
        var world = new EngineWorld { TargetFrameRate = 60 };
        var (presentation, close) = present(world);
        try
        {
            // No arguments and a lookup that returns null for each variable, so the environment of
            // the machine doesn't change the settings.
            var settings = DesktopSettings.FromArguments([], _ => null, DesktopProgram.Folder, out _);
            var platformClock = Stopwatch.StartNew();
            // Declared inside the try, so the host and then the platform are disposed before the
            // finally takes down the presentation and the world they use.
            using var platform = DesktopPlatform.Start(presentation, settings, Path.Combine(dataRoot, "AssetCache"));
            output.WriteLine($"{kind}: platform start (content server, assets, master-data check, version query): {platformClock.Elapsed.TotalMilliseconds:F0} ms");
            using var host = new HostStandIn(world, HostServices.For(platform, presentation, settings));

            var clock = Stopwatch.StartNew();
            SystemBoot.Start(world, presentation);
            // Frames run without waiting for the 60 a second. 120 frames would print as 2000 ms of
            // frames, however short the measured time was.
            var frames = StepUntil(world, () => SystemProbe.Executing);
            output.WriteLine($"{kind}: boot to \"{SystemProbe.AppScene}\" executing: {clock.Elapsed.TotalMilliseconds:F1} ms, {frames} frames ({frames * FrameTime * 1000:F0} ms of frames)");

            var times = new List<double>();
            var counts = new List<int>();
            for (var i = 0; i < Reboots; i++)
            {
                clock.Restart();
                host.SendNative("Reboot");
                // The reboot has to be seen leaving the execute state first. Waiting for Executing
                // alone could end after one frame, on the state from before the reboot. The two
                // waits add up: 3 frames down and 40 up count as 43.
                var down = StepUntil(world, () => !SystemProbe.Executing);
                counts.Add(down + StepUntil(world, () => SystemProbe.Executing));
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
            output.WriteLine($"{kind}: reboot back to \"{SystemProbe.AppScene}\" executing ({Reboots} runs): median {Median(times):F1} ms, worst {times.Max():F1} ms, " +
                $"{counts.Min()}-{counts.Max()} frames ({counts.Min() * FrameTime * 1000:F0} ms of frames at least)");
            SystemBoot.Stop();
        }
        finally
        {
            // Clears the services before the objects behind them are disposed, and leaves none for
            // the next measurement.
            ServiceLocator.RemoveAll();
            presentation.Dispose();
            close?.Invoke();
            world.Dispose();
            AppFolders.UserDataRoot = previousRoot;
            Directory.Delete(dataRoot, recursive: true);
        }
    }

    private static int StepUntil(EngineWorld world, Func<bool> done)
    {
        // Steps before it tests, so the result is at least 1 even if the condition already holds.
        // The limit of 6000 frames is 100 seconds of frame time and turns a hanging boot into an
        // exception.
        for (var frames = 1; frames <= 6000; frames++)
        {
            world.Step(FrameTime);
            if (done()) return frames;
        }
        throw new InvalidOperationException("the app scene did not reach its execute state in 6000 frames");
    }

    private static double Median(List<double> values)
    {
        // Works on a sorted copy, so the caller's list keeps its order. Five runs give index 2,
        // the third smallest.
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
