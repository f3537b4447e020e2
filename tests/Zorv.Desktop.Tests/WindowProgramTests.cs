/*
 * Runs the windowed program with a two-frame limit and checks how it reports its screenshot, once
 * with a path that can't be written and once with a good one. WindowFactAttribute decides whether
 * such tests run at all, and the title window test uses it too.
 */
using Platform.Engine.Graphics.Text;

namespace Zorv.Desktop.Tests;

/// <summary>A test of the windowed program; skipped without an X display (run under xvfb-run to include it).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public override string? Skip
    {
        // A reason set on the attribute itself wins; otherwise an unset or empty DISPLAY gives the
        // reason, and null lets the test run.
        get => base.Skip ?? (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "no DISPLAY: run under xvfb-run for window tests" : null);
        set => base.Skip = value;
    }
}

public sealed class WindowProgramTests
{
    [WindowFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run_and_an_unreadable_font_falls_back_with_one_warning()
    {
        var environment = new Dictionary<string, string> { [FontLocator.EnvironmentVariable] = "/nonexistent/font.ttf", ["LP_NUM_THREADS"] = "2" };
        // The options are separate words here but joined with an equals sign in the other test, so
        // both forms are exercised.
        var (code, output, errors) = ProgramRun.Complete(["--frames", "2", "--screenshot", "/nonexistent/shots/last.png", "--server-port=0"], environment);

        Assert.Equal(WindowRunner.ScreenshotExitCode, code);
        Assert.Contains("the screenshot could not be written to /nonexistent/shots/last.png", errors);
        Assert.DoesNotContain("screenshot written", output);
        // Exactly one output line may mention a font, in any letter case; a repeated warning fails
        // here.
        var warning = Assert.Single(output.Split('\n'), l => l.Contains("font", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("/nonexistent/font.ttf", warning);
        // The replacement is checked only where a Japanese font is installed, since the result
        // depends on the machine.
        if (FontLocator.FindInstalledJapaneseFont() is { } installed) Assert.Contains("using " + installed, warning);
    }

    [WindowFact]
    public void A_screenshot_is_written_and_reported()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "last.png");
        var (code, output, _) = ProgramRun.Complete(["--frames=2", "--screenshot=" + path, "--server-port=0"], new Dictionary<string, string> { ["LP_NUM_THREADS"] = "2" });

        Assert.Equal(0, code);
        Assert.True(new FileInfo(path).Length > 0);
        Assert.Contains("screenshot written to " + path, output);
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("zorv-shot-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
