namespace Platform.Engine.Tests.Backend;

/// <summary>A test that needs an X display; skipped when none is set (run under xvfb-run to include it).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: run under xvfb-run for window tests";
    }
}

/// <summary>A theory that needs an X display; skipped when none is set.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: run under xvfb-run for window tests";
    }
}
