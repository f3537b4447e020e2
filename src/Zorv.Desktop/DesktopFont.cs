using Platform.Engine.Graphics.Text;
using Platform.Engine.Logging;

namespace Zorv.Desktop;

/// <summary>The UI font of the window: the file named by ZORV_FONT, else, or when that cannot be read, the machine's Japanese font.</summary>
public static class DesktopFont
{
    public static IFontFace Open(EngineLog log, Func<string, string?> getVariable)
    {
        var named = getVariable(FontLocator.EnvironmentVariable);
        if (string.IsNullOrWhiteSpace(named)) return FontLocator.OpenJapaneseFont(null, log.Warning);
        try
        {
            return TrueTypeFontFace.Load(named);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            var installed = FontLocator.FindInstalledJapaneseFont();
            log.Warning($"the font named by {FontLocator.EnvironmentVariable}, '{named}', could not be read ({e.Message}); " +
                (installed is null ? "no Japanese font is installed either, so text is drawn as boxes" : $"using {installed}"));
            return installed is null ? new BoxFontFace() : FontLocator.OpenJapaneseFont(installed, log.Warning);
        }
    }
}
