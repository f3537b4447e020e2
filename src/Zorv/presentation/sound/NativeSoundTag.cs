namespace Zorv.Presentation.Sound;

/// <summary>
/// The parameter texts of the native command "PlaySound", one form per channel. The id text goes in as given: no
/// padding, no escaping.
/// </summary>
public static class NativeSoundTag
{
    public const string SEFormat = "SEcheck{{{0}}}";
    public const string BGMFormat = "BGMcheck{{MUSIC_{0}_START}}";
    public const string CVFormat = "CVcheck{{voice_{0}}}";
    public const string CVEXFormat = "CVEXcheck{{{0}.mp3}}";

    public static string SE(string seId) => string.Format(SEFormat, seId);

    public static string BGM(string bgmId) => string.Format(BGMFormat, bgmId);

    public static string CV(string voiceId) => string.Format(CVFormat, voiceId);

    public static string CVEX(string voiceId) => string.Format(CVEXFormat, voiceId);
}
