using Platform.Engine.AudioComponents;

namespace Zorv.Game.Gacha.Timeline;

internal static class GachaSound
{
    /// <summary>Starts the source at the clip time, so that a clip entered late sounds as it would have; past its end, nothing.</summary>
    public static void PlayFrom(AudioSource? source, float time)
    {
        if (source?.Clip is not { } clip || time >= clip.Length) return;
        source.Time = time;
        source.Play();
    }
}
