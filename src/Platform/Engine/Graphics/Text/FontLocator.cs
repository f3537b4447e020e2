using System.Diagnostics;

namespace Platform.Engine.Graphics.Text;

/// <summary>
/// Finds and opens the Japanese UI font: a configured path, else the file named by <see cref="EnvironmentVariable"/>,
/// else the best Gothic face that <c>fc-list :lang=ja file</c> reports. Without one, text falls back to boxes.
/// </summary>
public static class FontLocator
{
    public const string EnvironmentVariable = "ZORV_FONT";

    /// <summary>Opens the font, or the <see cref="BoxFontFace"/> with one warning through <paramref name="log"/> when none can be read.</summary>
    public static IFontFace OpenJapaneseFont(string? configuredPath, Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var path = FindJapaneseFont(configuredPath);
        if (path is null)
        {
            log("warning: no Japanese font found (set a font path or " + EnvironmentVariable + ", or install fonts-ipafont-gothic); text is drawn as boxes");
            return new BoxFontFace();
        }
        try
        {
            return TrueTypeFontFace.Load(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            log($"warning: font '{path}' could not be read ({e.Message}); text is drawn as boxes");
            return new BoxFontFace();
        }
    }

    /// <summary>The font file to use, or null when none is configured or installed.</summary>
    public static string? FindJapaneseFont(string? configuredPath = null)
    {
        if (!string.IsNullOrWhiteSpace(configuredPath)) return configuredPath;
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return fromEnvironment;
        return FindInstalledJapaneseFont();
    }

    /// <summary>The Japanese font the machine has (fc-list), whatever the settings say; null when none.</summary>
    public static string? FindInstalledJapaneseFont() => ChooseFont(RunFcList());

    /// <summary>Picks from fc-list output lines ("path: "): Gothic before others, then .ttf, .otf, .ttc.</summary>
    internal static string? ChooseFont(IEnumerable<string> fcListLines) =>
        fcListLines
            .Select(line => line.Trim().TrimEnd(':').Trim())
            .Where(path => path.Length > 0 && ExtensionRank(path) < 3)
            .OrderBy(path => IsGothic(path) ? 0 : 1)
            .ThenBy(ExtensionRank)
            .ThenBy(path => path, StringComparer.Ordinal)
            .FirstOrDefault();

    private static bool IsGothic(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path).ToLowerInvariant();
        return name.Contains("gothic") || name is "ipag" or "ipagp" or "ipaexg" || name.Contains("sans");
    }

    private static int ExtensionRank(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".ttf" => 0,
        ".otf" => 1,
        ".ttc" => 2,
        _ => 3,
    };

    private static IEnumerable<string> RunFcList()
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-list", [":lang=ja", "file"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null) return [];
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return [];
            }
            return output.Result.Split('\n');
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return [];
        }
    }
}
