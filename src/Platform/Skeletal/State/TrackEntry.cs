namespace Platform.Skeletal;

/// <summary>
/// One animation playing (or queued) on a track of an <see cref="AnimationState"/>. Change its settings right after
/// setting it; they are read on every update.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, Animation animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        AnimationEnd = animation.Duration;
    }

    public int TrackIndex { get; }
    public Animation Animation { get; }
    public bool Loop { get; set; }
    /// <summary>Multiplies the update's delta for this entry (and for its cross-fade in).</summary>
    public float TimeScale { get; set; } = 1;
    /// <summary>Seconds of cross-fade from the entry it replaced; 0 cuts at once.</summary>
    public float MixDuration { get; set; }
    /// <summary>Seconds of cross-fade done so far.</summary>
    public float MixTime { get; internal set; }
    /// <summary>Seconds this entry has played, scaled by its time scale.</summary>
    public float TrackTime { get; internal set; }
    /// <summary>Animation time where playing starts (and loops back to).</summary>
    public float AnimationStart { get; set; }
    /// <summary>Animation time where playing completes (and loops); the duration unless changed.</summary>
    public float AnimationEnd { get; set; }
    /// <summary>For a queued entry: track time of the previous entry at which this one starts.</summary>
    public float Delay { get; internal set; }
    /// <summary>The entry this one is cross-fading from, or none.</summary>
    public TrackEntry? MixingFrom { get; internal set; }
    /// <summary>The entry queued to follow this one, or none.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>The animation time that is shown: wrapped when looping, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            var length = AnimationEnd - AnimationStart;
            if (Loop) return length <= 0 ? AnimationStart : AnimationStart + TrackTime % length;
            return Math.Min(AnimationStart + TrackTime, AnimationEnd);
        }
    }

    /// <summary>True once a non-looping entry has reached its end, or a looping one its first loop.</summary>
    public bool IsComplete => TrackTime >= AnimationEnd - AnimationStart;

    /// <summary>Raised when the entry becomes current.</summary>
    public event Action<TrackEntry>? Start;
    /// <summary>Raised when another entry replaces this one.</summary>
    public event Action<TrackEntry>? Interrupt;
    /// <summary>Raised when the entry will be applied no more (replaced and faded out, or cleared).</summary>
    public event Action<TrackEntry>? End;
    /// <summary>Raised each time the animation reaches its end (every loop when looping).</summary>
    public event Action<TrackEntry>? Complete;
    /// <summary>Raised for each event key passed while this entry is current.</summary>
    public event Action<TrackEntry, Event>? Event;

    internal bool StartedApplying { get; set; }
    /// <summary>Animations shown before this entry whose attachments and draw order go back to setup when this one is first applied.</summary>
    internal List<Animation> ReplacedAnimations { get; } = [];
    internal bool HasAdvanced { get; set; }
    internal bool Ended { get; set; }

    internal void Raise(NotificationKind kind, Event? e, AnimationState state)
    {
        switch (kind)
        {
            case NotificationKind.Start: state.Notify(Start, this); break;
            case NotificationKind.Interrupt: state.Notify(Interrupt, this); break;
            case NotificationKind.End: state.Notify(End, this); break;
            case NotificationKind.Complete: state.Notify(Complete, this); break;
            case NotificationKind.Event: state.Notify(Event, this, e!); break;
        }
    }

    public override string ToString() => Animation.Name;
}

internal enum NotificationKind
{
    Start,
    Interrupt,
    End,
    Complete,
    Event,
}
