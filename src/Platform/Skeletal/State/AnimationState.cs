namespace Platform.Skeletal;

/// <summary>
/// Plays animations on tracks, cross-fading each track from the entry it replaced, and raises entry notifications.
/// Each frame: <see cref="Update"/> with the frame's delta (advances time, raises start, interrupt, end, complete
/// and event notifications in order), then <see cref="Apply"/> to pose a skeleton.
/// </summary>
/// <remarks>
/// Notifications are delivered after the update's bookkeeping, so a handler may set or clear animations on this
/// or any other state; a notification raised from inside a handler is delivered after the current one. A handler
/// that throws is reported to <see cref="ListenerFailed"/> and the other handlers still run.
/// Only the current entry of a track raises events; an entry fading out does not.
/// Higher tracks replace the values that their animations key on lower tracks.
/// </remarks>
public sealed class AnimationState
{
    private readonly List<TrackEntry?> tracks = [];
    private readonly Queue<(NotificationKind Kind, TrackEntry Entry, Event? Event)> queue = new();
    private readonly List<Event> scratchEvents = [];
    private bool draining;

    public AnimationState(AnimationStateData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
    }

    public AnimationStateData Data { get; }
    /// <summary>Multiplies every update's delta.</summary>
    public float TimeScale { get; set; } = 1;
    public IReadOnlyList<TrackEntry?> Tracks => tracks;

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Interrupt;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry, Event>? Event;

    /// <summary>Receives what a notification handler threw; unset, it is written to standard error.</summary>
    public Action<Exception>? ListenerFailed { get; set; }

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < tracks.Count ? tracks[trackIndex] : null;

    /// <exception cref="ArgumentException">The skeleton data has no animation of that name.</exception>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop) =>
        SetAnimation(trackIndex, FindAnimation(animationName), loop);

    /// <summary>Replaces the track's animation at once, cross-fading from the previous entry over the entry's <see cref="TrackEntry.MixDuration"/>.</summary>
    public TrackEntry SetAnimation(int trackIndex, Animation animation, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        ArgumentNullException.ThrowIfNull(animation);
        var entry = new TrackEntry(trackIndex, animation, loop);
        var current = GetCurrent(trackIndex);
        if (current != null)
        {
            current.Next = null;
            entry.MixDuration = Data.GetMix(current.Animation, animation);
            Enqueue(NotificationKind.Interrupt, current);
            if (!current.StartedApplying && !current.HasAdvanced)
            {
                // Never shown: replace it outright and keep fading from what was shown before it.
                entry.MixingFrom = current.MixingFrom;
                current.MixingFrom = null;
                EnqueueEnd(current);
            }
            else
            {
                entry.MixingFrom = current;
            }
        }
        SetCurrent(trackIndex, entry, current);
        Drain();
        return entry;
    }

    /// <exception cref="ArgumentException">The skeleton data has no animation of that name.</exception>
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay) =>
        AddAnimation(trackIndex, FindAnimation(animationName), loop, delay);

    /// <summary>
    /// Queues an animation after the track's last entry. It starts when that entry's track time reaches
    /// <paramref name="delay"/>; a delay of 0 or less counts from the end of that entry's animation.
    /// On an empty track it starts at once.
    /// </summary>
    public TrackEntry AddAnimation(int trackIndex, Animation animation, bool loop, float delay)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(trackIndex);
        ArgumentNullException.ThrowIfNull(animation);
        var last = GetCurrent(trackIndex);
        if (last == null) return SetAnimation(trackIndex, animation, loop);
        while (last.Next != null) last = last.Next;
        var entry = new TrackEntry(trackIndex, animation, loop)
        {
            MixDuration = Data.GetMix(last.Animation, animation),
            Delay = delay > 0 ? delay : Math.Max(0, last.AnimationEnd - last.AnimationStart + delay),
        };
        last.Next = entry;
        return entry;
    }

    /// <summary>Stops a track: its entries end and nothing more is applied from it.</summary>
    public void ClearTrack(int trackIndex)
    {
        var current = GetCurrent(trackIndex);
        if (current == null) return;
        tracks[trackIndex] = null;
        current.Next = null;
        for (var e = current; e != null; e = e.MixingFrom) EnqueueEnd(e);
        Drain();
    }

    public void ClearTracks()
    {
        for (var i = 0; i < tracks.Count; i++) ClearTrack(i);
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds (times <see cref="TimeScale"/> and each entry's time scale).</summary>
    public void Update(float delta)
    {
        if (!float.IsFinite(delta) || delta < 0) throw new ArgumentOutOfRangeException(nameof(delta), delta, "a finite delta of 0 or more expected");
        delta *= TimeScale;
        for (var i = 0; i < tracks.Count; i++)
        {
            var current = tracks[i];
            if (current == null) continue;
            var d = delta * current.TimeScale;
            Advance(current, d);
            if (current.MixingFrom != null)
            {
                current.MixTime += d;
                AdvanceFading(current, delta);
            }
            if (current.Next is { } next && current.TrackTime >= next.Delay)
            {
                current.Next = null;
                next.MixingFrom = current;
                Enqueue(NotificationKind.Interrupt, current);
                SetCurrent(i, next, current);
            }
        }
        Drain();
    }

    /// <summary>
    /// Poses the skeleton from the tracks: track 0 starts from the setup pose of bones and slot colours, later
    /// tracks replace what they key. Attachments and draw order follow the current entry of each track.
    /// Call <see cref="Skeleton.UpdateWorldTransform"/> afterwards.
    /// </summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        for (var i = 0; i < tracks.Count; i++)
        {
            var current = tracks[i];
            if (current == null) continue;
            if (i == 0)
            {
                skeleton.SetBonesToSetupPose();
                var slots = skeleton.Slots;
                for (var s = 0; s < slots.Count; s++) slots[s].Color = slots[s].Data.Color;
            }
            else
            {
                for (var e = current; e != null; e = e.MixingFrom) e.Animation.ResetPose(skeleton);
            }
            ApplyBlended(skeleton, current, 1);
            if (!current.StartedApplying)
            {
                // What the replaced entries switched stays switched only if the new one keys it too.
                foreach (var animation in current.ReplacedAnimations) animation.ResetDiscrete(skeleton);
                current.ReplacedAnimations.Clear();
                for (var e = current; e != null; e = e.MixingFrom) e.StartedApplying = true;
            }
            current.Animation.ApplyDiscrete(skeleton, current.AnimationTime);
        }
    }

    private static void ApplyBlended(Skeleton skeleton, TrackEntry entry, float weight)
    {
        if (entry.MixingFrom != null)
        {
            var mix = entry.MixDuration > 0 ? Math.Min(1, entry.MixTime / entry.MixDuration) : 1;
            ApplyBlended(skeleton, entry.MixingFrom, weight * (1 - mix));
            weight *= mix;
        }
        entry.Animation.ApplyPose(skeleton, entry.AnimationTime, weight);
    }

    /// <summary>Moves on the entries <paramref name="to"/> fades from, and drops those whose fade is over.</summary>
    private void AdvanceFading(TrackEntry to, float delta)
    {
        var from = to.MixingFrom!;
        var d = delta * from.TimeScale;
        from.TrackTime += d;
        from.HasAdvanced = true;
        if (from.MixingFrom != null)
        {
            from.MixTime += d;
            AdvanceFading(from, delta);
        }
        if (to.MixTime >= to.MixDuration)
        {
            for (var e = from; e != null; e = e.MixingFrom) EnqueueEnd(e);
            to.MixingFrom = null;
        }
    }

    /// <summary>Moves the current entry's time on, queueing its events and completions in time order.</summary>
    private void Advance(TrackEntry entry, float d)
    {
        var first = !entry.HasAdvanced;
        entry.HasAdvanced = true;
        var t0 = entry.TrackTime;
        var t1 = t0 + d;
        entry.TrackTime = t1;
        var length = entry.AnimationEnd - entry.AnimationStart;
        if (length <= 0)
        {
            if (first) QueueEvents(entry, 0, 0, true);
            if (first || (entry.Loop && t1 > t0)) Enqueue(NotificationKind.Complete, entry);
            return;
        }
        if (!entry.Loop)
        {
            if (first || t1 > t0) QueueEvents(entry, t0, Math.Min(t1, length), first);
            if (t0 < length && t1 >= length) Enqueue(NotificationKind.Complete, entry);
            return;
        }
        var cycle = Math.Floor(t0 / length);
        var lower = t0;
        var includeLower = first;
        for (var guard = 0; guard < 1000; guard++)
        {
            var cycleStart = (float)(cycle * length);
            var cycleEnd = cycleStart + length;
            QueueEvents(entry, lower - cycleStart, Math.Min(t1, cycleEnd) - cycleStart, includeLower);
            if (t1 < cycleEnd) break;
            Enqueue(NotificationKind.Complete, entry);
            cycle++;
            lower = cycleEnd;
            includeLower = true;
        }
    }

    private void QueueEvents(TrackEntry entry, float fromRelative, float toRelative, bool includeFrom)
    {
        if (entry.Animation.Events is not { } timeline) return;
        scratchEvents.Clear();
        timeline.Collect(entry.AnimationStart + fromRelative, entry.AnimationStart + toRelative, includeFrom, scratchEvents);
        foreach (var e in scratchEvents) queue.Enqueue((NotificationKind.Event, entry, e));
    }

    private void SetCurrent(int trackIndex, TrackEntry entry, TrackEntry? replaced)
    {
        if (replaced != null)
        {
            if (!replaced.StartedApplying) entry.ReplacedAnimations.AddRange(replaced.ReplacedAnimations);
            for (var e = replaced; e != null; e = e.MixingFrom) entry.ReplacedAnimations.Add(e.Animation);
        }
        while (tracks.Count <= trackIndex) tracks.Add(null);
        tracks[trackIndex] = entry;
        Enqueue(NotificationKind.Start, entry);
    }

    private void Enqueue(NotificationKind kind, TrackEntry entry) => queue.Enqueue((kind, entry, null));

    private void EnqueueEnd(TrackEntry entry)
    {
        if (entry.Ended) return;
        entry.Ended = true;
        Enqueue(NotificationKind.End, entry);
    }

    private void Drain()
    {
        if (draining) return;
        draining = true;
        try
        {
            while (queue.TryDequeue(out var n))
            {
                n.Entry.Raise(n.Kind, n.Event, this);
                switch (n.Kind)
                {
                    case NotificationKind.Start: Notify(Start, n.Entry); break;
                    case NotificationKind.Interrupt: Notify(Interrupt, n.Entry); break;
                    case NotificationKind.End: Notify(End, n.Entry); break;
                    case NotificationKind.Complete: Notify(Complete, n.Entry); break;
                    case NotificationKind.Event: Notify(Event, n.Entry, n.Event!); break;
                }
            }
        }
        finally
        {
            draining = false;
        }
    }

    internal void Notify(Action<TrackEntry>? handlers, TrackEntry entry)
    {
        if (handlers is null) return;
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(entry);
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }

    internal void Notify(Action<TrackEntry, Event>? handlers, TrackEntry entry, Event e)
    {
        if (handlers is null) return;
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(entry, e);
            }
            catch (Exception failure)
            {
                Report(failure);
            }
        }
    }

    private void Report(Exception e)
    {
        if (ListenerFailed is { } report) report(e);
        else Console.Error.WriteLine($"animation state listener failed: {e}");
    }

    private Animation FindAnimation(string name) =>
        Data.SkeletonData.FindAnimation(name) ?? throw new ArgumentException($"animation not found: {name}", nameof(name));
}
