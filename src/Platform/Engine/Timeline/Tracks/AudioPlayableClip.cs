using Platform.Engine.Audio;
using Platform.Engine.AudioComponents;

namespace Platform.Engine.Timeline.Tracks;

/// <summary>
/// A clip of an <see cref="AudioTrack"/>: the bound source plays from the clip's local time when the clip
/// starts, is put back in step when the timeline jumps, and stops when the clip ends (pauses with the director).
/// </summary>
public sealed class AudioPlayableClip : ClipAsset
{
    /// <summary>Seconds the source may drift from the clip time before it is put back in step.</summary>
    public const float Tolerance = 0.1f;

    /// <summary>Address of the clip to play, resolved through the world's asset resolver; empty plays the source's own clip.</summary>
    public string Clip { get; set; } = "";

    /// <summary>Volume while the clip plays; below 0 leaves the source's volume as it is.</summary>
    public float Volume { get; set; } = -1;

    public override ClipBehaviour CreateBehaviour() => new AudioClipBehaviour(this);

    private sealed class AudioClipBehaviour(AudioPlayableClip settings) : ClipBehaviour
    {
        public override void OnClipStart(double localTime)
        {
            if (Binding is not AudioSource source) return;
            if (settings.Clip.Length > 0)
            {
                var clip = source.World.AssetResolver?.Resolve(settings.Clip, typeof(AudioClip)) as AudioClip;
                if (clip is null)
                {
                    source.World.Log.Warning($"timeline \"{Director.Asset?.Name}\": audio clip \"{settings.Clip}\" was not found");
                    return;
                }
                source.Clip = clip;
            }
            if (settings.Volume >= 0) source.Volume = settings.Volume;
            if (source.Clip is not { } playing || localTime >= playing.Length) return;
            source.Time = (float)localTime;
            source.Play();
        }

        public override void PrepareFrame(double localTime)
        {
            if (Binding is not AudioSource { IsPlaying: true, Clip: { } clip } source || localTime >= clip.Length) return;
            if (Math.Abs(source.Time - localTime) > Tolerance) source.Time = (float)localTime;
        }

        public override void OnClipStop(double localTime, ClipStopReason reason)
        {
            if (Binding is not AudioSource source) return;
            if (reason == ClipStopReason.Paused) source.Pause();
            else source.Stop();
        }
    }
}
