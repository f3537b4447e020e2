namespace Zorv.Presentation.Sound;

/// <summary>The four channels the host plays and pauses separately.</summary>
public enum NativeSoundChannel
{
    SE,
    BGM,
    CV,
    CVEX,
}
