using Platform.Engine.Objects;

namespace Platform.Engine.Timeline;

/// <summary>Why a clip stopped playing.</summary>
public enum ClipStopReason
{
    /// <summary>The playhead left the clip.</summary>
    Left,
    /// <summary>The director paused.</summary>
    Paused,
    /// <summary>The director stopped.</summary>
    Stopped,
}

/// <summary>
/// Plays one clip for one director. While the playhead is inside the clip and the director evaluates, the
/// behaviour gets <see cref="OnClipStart"/> once, then <see cref="PrepareFrame"/> on every evaluation, and
/// <see cref="OnClipStop"/> when the playhead leaves or the director pauses or stops. Times are the clip's local time.
/// </summary>
public abstract class ClipBehaviour
{
    public TimelineDirector Director { get; internal set; } = null!;

    public TrackAsset Track { get; internal set; } = null!;

    public TimelineClip Clip { get; internal set; } = null!;

    /// <summary>The object bound to the track, as the track's binding type; null when nothing is bound.</summary>
    public ObjectBase? Binding { get; internal set; }

    /// <summary>True between <see cref="OnClipStart"/> and <see cref="OnClipStop"/>.</summary>
    public bool IsPlaying { get; internal set; }

    public virtual void OnClipStart(double localTime)
    {
    }

    public virtual void PrepareFrame(double localTime)
    {
    }

    public virtual void OnClipStop(double localTime, ClipStopReason reason)
    {
    }
}
