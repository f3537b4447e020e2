namespace Zorv.Tests.Presentation.UI;

/// <summary>A test that needs an X display; skipped without one (run under xvfb-run to include it).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public override string? Skip
    {
        get => base.Skip ?? (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "no DISPLAY: run under xvfb-run for window tests" : null);
        set => base.Skip = value;
    }
}
