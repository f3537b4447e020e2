using System.Globalization;
using System.Text.RegularExpressions;
using Platform.Engine.Logging;

namespace Zorv.Presentation.Sound;

/// <summary>
/// Maps a "PlaySound" tag to its sound file under the sound folder (config "SoundDirPath"): sound effects
/// "SE/se_{id}", voices "CV/cv_{id:D5}", music "BGM/bgm_{id:D2}", extra voices "CVEX/{id}", each tried with ".mp3",
/// then ".ogg", then ".wav". Tags come from outside (the battle page's are sent unchanged), so an id is taken only
/// as name segments of letters, digits and "_" joined by single "/", and the resolved path must stay inside the
/// folder; any other tag, and one whose file does not exist, is logged and skipped.
/// </summary>
public sealed partial class NativeSoundFileMap
{
    /// <summary>The endings tried for each file, in order.</summary>
    public static readonly IReadOnlyList<string> Extensions = [".mp3", ".ogg", ".wav"];

    private readonly string _root;

    /// <param name="soundDirPath">The sound folder, relative to <paramref name="baseDirectory"/> unless absolute.</param>
    public NativeSoundFileMap(string soundDirPath, string baseDirectory)
    {
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(soundDirPath, baseDirectory));
    }

    /// <summary>The full path of the sound folder.</summary>
    public string SoundDirectory => _root;

    /// <summary>The channel and the relative name (without ending) a tag names, or null for a tag of no form or with an unsafe id.</summary>
    public static (NativeSoundChannel Channel, string Name)? Parse(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        if (Unwrap(tag, "SEcheck{", "}") is { } se) return IsSegment(se) ? (NativeSoundChannel.SE, "SE/se_" + se) : null;
        if (Unwrap(tag, "BGMcheck{MUSIC_", "_START}") is { } bgm) return Number(bgm) is { } n ? (NativeSoundChannel.BGM, $"BGM/bgm_{n:D2}") : null;
        if (Unwrap(tag, "CVcheck{voice_", "}") is { } cv) return Number(cv) is { } v ? (NativeSoundChannel.CV, $"CV/cv_{v:D5}") : null;
        if (Unwrap(tag, "CVEXcheck{", ".mp3}") is { } cvex) return IsRelativeName(cvex) ? (NativeSoundChannel.CVEX, "CVEX/" + cvex) : null;
        return null;
    }

    /// <summary>The file the tag names, or null (logged) when the tag is refused or no file exists for it.</summary>
    public NativeSoundFile? Resolve(string tag)
    {
        if (Parse(tag) is not var (channel, name))
        {
            Log.Warning($"sound: refused tag \"{tag}\"");
            return null;
        }
        foreach (var extension in Extensions)
        {
            var path = Path.GetFullPath(Path.Combine(_root, name + extension));
            if (!path.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                Log.Warning($"sound: tag \"{tag}\" leaves the sound folder");
                return null;
            }
            if (File.Exists(path)) return new NativeSoundFile(channel, path);
        }
        Log.Warning($"sound: no file for tag \"{tag}\" ({name} in {_root})");
        return null;
    }

    private static string? Unwrap(string tag, string prefix, string suffix) =>
        tag.Length >= prefix.Length + suffix.Length && tag.StartsWith(prefix, StringComparison.Ordinal) && tag.EndsWith(suffix, StringComparison.Ordinal)
            ? tag[prefix.Length..^suffix.Length]
            : null;

    private static int? Number(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : null;

    private static bool IsSegment(string text) => Segment().IsMatch(text);

    private static bool IsRelativeName(string text) => RelativeName().IsMatch(text);

    [GeneratedRegex(@"^[A-Za-z0-9_]+\z")]
    private static partial Regex Segment();

    [GeneratedRegex(@"^[A-Za-z0-9_]+(/[A-Za-z0-9_]+)*\z")]
    private static partial Regex RelativeName();
}
