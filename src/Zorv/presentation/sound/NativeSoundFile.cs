namespace Zorv.Presentation.Sound;

/// <summary>A sound file a "PlaySound" tag names: its channel and its full path inside the sound folder.</summary>
public sealed record NativeSoundFile(NativeSoundChannel Channel, string Path);
