using Platform.Engine.Graphics.Text;

namespace Platform.Engine.Tests.Backend;

/// <summary>A test that needs an installed Japanese font (fonts-ipafont-gothic); skipped without one.</summary>
public sealed class JapaneseFontFactAttribute : FactAttribute
{
    public JapaneseFontFactAttribute()
    {
        if (TestFonts.Path is null) Skip = "no Japanese font installed (fonts-ipafont-gothic)";
    }
}

internal static class TestFonts
{
    private static readonly Lazy<string?> s_path = new(() =>
    {
        var path = FontLocator.FindJapaneseFont();
        return path is not null && File.Exists(path) ? path : null;
    });
    private static readonly Lazy<TrueTypeFontFace?> s_face = new(() => Path is null ? null : TrueTypeFontFace.Load(Path));

    public static string? Path => s_path.Value;
    public static TrueTypeFontFace Japanese => s_face.Value ?? throw new InvalidOperationException("no Japanese font");
}

/// <summary>A theory that needs an installed Japanese font; skipped without one.</summary>
public sealed class JapaneseFontTheoryAttribute : TheoryAttribute
{
    public JapaneseFontTheoryAttribute()
    {
        if (TestFonts.Path is null) Skip = "no Japanese font installed (fonts-ipafont-gothic)";
    }
}
