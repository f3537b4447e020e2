namespace Zorv.Desktop.Host;

/// <summary>The host's sound settings, which it reports to the system as "b,v" ("1" on, "0" off).</summary>
public sealed class HostSettings
{
    public bool IsBGMOn { get; set; } = true;

    public bool IsVoiceOn { get; set; } = true;

    public string Reply => $"{(IsBGMOn ? 1 : 0)},{(IsVoiceOn ? 1 : 0)}";
}
