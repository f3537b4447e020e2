namespace Platform.Engine.Tests.Backend;

/// <summary>A test that needs an X display (and optionally a Japanese font); skipped without (run under xvfb-run to include it).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public bool NeedsJapaneseFont { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? WindowSkip.Reason(NeedsJapaneseFont);
        set => base.Skip = value;
    }
}

/// <summary>A theory that needs an X display; skipped when none is set.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public override string? Skip
    {
        get => base.Skip ?? WindowSkip.Reason(needsFont: false);
        set => base.Skip = value;
    }
}

internal static class WindowSkip
{
    public static string? Reason(bool needsFont) =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "no DISPLAY: run under xvfb-run for window tests"
        : needsFont && TestFonts.Path is null ? "no Japanese font installed (fonts-ipafont-gothic)"
        : null;
}
