using Platform.Engine.Objects;
using Platform.Engine.Templates;

namespace Platform.Engine.Timeline;

/// <summary>
/// Plays a <see cref="TimelineAsset"/> on the objects bound to its tracks. <see cref="Evaluate"/> shows the
/// timeline at <see cref="Time"/>: clips under the playhead start, get their frame and stop when it leaves;
/// while playing, signal markers crossed since the previous evaluation are delivered once each, in time order,
/// also when one frame jumps over several. In the game-time modes a playing director advances itself in its
/// update and ends by its <see cref="WrapMode"/>; in <see cref="DirectorUpdateMode.Manual"/> its owner moves the time.
/// </summary>
public sealed class TimelineDirector : Behaviour
{
    // A time set from a frame (frame / rate) can land a hair below it in binary; it still counts as that frame.
    private const double FrameTolerance = 1e-6;

    [SerializeField] private TimelineAsset? asset;
    [SerializeField] private List<TrackBinding> bindings = [];
    [SerializeField] private DirectorWrapMode wrapMode = DirectorWrapMode.Hold;
    [SerializeField] private DirectorUpdateMode updateMode = DirectorUpdateMode.GameTime;
    [SerializeField] private double initialTime;
    [SerializeField] private bool playOnAwake;
    [SerializeField] private double speed = 1;

    private readonly Dictionary<TrackAsset, ObjectBase?> bound = [];
    private readonly HashSet<Marker> emitted = [];
    private readonly List<(TrackAsset Track, SignalMarker Marker)> crossed = [];
    private TrackPlayback[]? playback;
    private double time;
    private double lastEvaluated;
    private bool firstEvaluation;
    private bool bindingsRead;
    private double playStart;

    /// <summary>After <see cref="Play()"/> started playback (not after <see cref="Resume"/>).</summary>
    public event Action<TimelineDirector>? Played;

    public event Action<TimelineDirector>? Paused;

    /// <summary>After an explicit <see cref="Stop"/>, or at the end in the <see cref="DirectorWrapMode.Hold"/> and <see cref="DirectorWrapMode.None"/> modes.</summary>
    public event Action<TimelineDirector>? Stopped;

    public TimelineAsset? Asset
    {
        get => asset;
        set
        {
            if (ReferenceEquals(asset, value)) return;
            StopClips(ClipStopReason.Stopped);
            asset = value;
            playback = null;
            bound.Clear();
            bindingsRead = false;
            emitted.Clear();
        }
    }

    /// <summary>Seconds of timeline time. Setting it moves the playhead; the picture follows at the next evaluation.</summary>
    public double Time
    {
        get => time;
        set
        {
            time = double.IsFinite(value) ? Math.Max(0, value) : throw new ArgumentOutOfRangeException(nameof(value), value, "time must be finite");
            // Set between Play and the first evaluation: playback starts from here.
            if (firstEvaluation) playStart = time;
        }
    }

    /// <summary>The time the director starts at, starts again from after the end, and returns to in <see cref="DirectorWrapMode.None"/>.</summary>
    public double InitialTime
    {
        get => initialTime;
        set => initialTime = double.IsFinite(value) ? Math.Max(0, value) : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public double Duration => asset?.Duration ?? 0;

    /// <summary>The asset's frames per second (60 without an asset).</summary>
    public double FrameRate => asset?.FrameRate ?? 60;

    /// <summary>The current frame: time times frame rate, truncated towards zero (a time set from a frame gives that frame back).</summary>
    public int CurrentFrame => (int)Math.Truncate(time * FrameRate + FrameTolerance);

    public DirectorWrapMode WrapMode
    {
        get => wrapMode;
        set => wrapMode = value;
    }

    public DirectorUpdateMode UpdateMode
    {
        get => updateMode;
        set => updateMode = value;
    }

    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    /// <summary>
    /// The root playback speed: timeline seconds per second of game time while the director advances itself (0 holds
    /// the playhead). A director moved by its owner (<see cref="DirectorUpdateMode.Manual"/>) ignores it.
    /// </summary>
    public double Speed
    {
        get => speed;
        set => speed = double.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "speed must be finite and not negative");
    }

    public DirectorState State { get; private set; } = DirectorState.Stopped;

    /// <summary>Seconds of a frame count at the asset's frame rate.</summary>
    public double FrameToTime(int frame) => frame / FrameRate;

    /// <summary>Starts playing from the current time; from <see cref="InitialTime"/> when a non-looping timeline is at its end.</summary>
    public void Play()
    {
        if (State == DirectorState.Playing) return;
        if (State == DirectorState.Paused)
        {
            ResumeFromPause();
        }
        else
        {
            if (asset is not null && wrapMode != DirectorWrapMode.Loop && time >= Duration && Duration > 0) time = initialTime;
            emitted.Clear();
            State = DirectorState.Playing;
            firstEvaluation = true;
            playStart = time;
        }
        Raise(Played);
    }

    public void Play(TimelineAsset timeline)
    {
        Asset = timeline;
        Play();
    }

    /// <summary>Holds the playhead; playing clips get their stop with <see cref="ClipStopReason.Paused"/>.</summary>
    public void Pause()
    {
        if (State != DirectorState.Playing) return;
        State = DirectorState.Paused;
        StopClips(ClipStopReason.Paused);
        Raise(Paused);
    }

    /// <summary>Goes on playing after <see cref="Pause"/>; markers at or before the paused time are not delivered again.</summary>
    public void Resume()
    {
        if (State == DirectorState.Paused) ResumeFromPause();
    }

    /// <summary>
    /// Stops playback: playing clips get their stop and <see cref="Stopped"/> is raised (unless it already was
    /// stopped). The time stays; <see cref="Play()"/> after the end starts again from <see cref="InitialTime"/>.
    /// </summary>
    public void Stop()
    {
        var wasStopped = State == DirectorState.Stopped;
        State = DirectorState.Stopped;
        StopClips(ClipStopReason.Stopped);
        emitted.Clear();
        if (!wasStopped) Raise(Stopped);
    }

    /// <summary>Shows the timeline at <see cref="Time"/> now, delivering the markers crossed when playing.</summary>
    public void Evaluate()
    {
        if (asset is null) return;
        var tracks = EnsurePlayback();
        var duration = Duration;
        foreach (var track in tracks) EvaluateTrack(track, duration);
        if (State == DirectorState.Playing) DeliverCrossedMarkers(time);
        lastEvaluated = time;
        firstEvaluation = false;
    }

    /// <summary>
    /// Binds an object to the first track of that name (the track's output). A name no track carries is an error.
    /// </summary>
    /// <exception cref="ArgumentException">The timeline has no track of that name (or there is no timeline).</exception>
    public void SetBinding(string trackName, ObjectBase? target)
    {
        var track = asset?.FindTrack(trackName)
            ?? throw new ArgumentException($"timeline \"{asset?.Name}\" of director \"{Name}\" has no track \"{trackName}\"", nameof(trackName));
        SetBinding(track, target);
    }

    public void SetBinding(TrackAsset track, ObjectBase? target)
    {
        EnsureBindingsRead();
        bound[track] = target;
        // The serialized list follows, so that copies and written templates keep the binding.
        if (ReferenceEquals(asset?.FindTrack(track.Name), track))
        {
            var entry = bindings.Find(b => b.Track == track.Name);
            if (entry is null) bindings.Add(new TrackBinding { Track = track.Name, Target = target });
            else entry.Target = target;
        }
        if (playback is null) return;
        foreach (var p in playback)
        {
            if (!ReferenceEquals(p.Track, track)) continue;
            p.Binding = track.ResolveBinding(target);
            foreach (var c in p.Clips) c.Behaviour.Binding = p.Binding;
        }
    }

    /// <summary>The object bound to the track as it was bound, or null.</summary>
    public ObjectBase? GetBinding(TrackAsset track)
    {
        EnsureBindingsRead();
        return bound.TryGetValue(track, out var target) && target is not null && target.IsAlive ? target : null;
    }

    protected override void Awake()
    {
        time = initialTime;
        if (playOnAwake && asset is not null) Play();
    }

    protected override void Update()
    {
        if (State != DirectorState.Playing || updateMode == DirectorUpdateMode.Manual || asset is null) return;
        var delta = updateMode == DirectorUpdateMode.UnscaledGameTime ? World.Clock.UnscaledDeltaTime : World.Clock.DeltaTime;
        Advance(delta * speed);
    }

    protected override void OnDestroy() => StopClips(ClipStopReason.Stopped);

    private void ResumeFromPause()
    {
        State = DirectorState.Playing;
        lastEvaluated = time;
        firstEvaluation = false;
    }

    private void Advance(double delta)
    {
        var duration = Duration;
        var next = time + delta;
        if (next < duration)
        {
            time = next;
            Evaluate();
            return;
        }
        if (wrapMode == DirectorWrapMode.Loop && duration > 0)
        {
            // Deliver up to the end, then go on from the start of the next cycle.
            DeliverCrossedMarkers(duration);
            lastEvaluated = 0;
            firstEvaluation = true;
            playStart = 0;
            time = next % duration;
            Evaluate();
            return;
        }
        time = duration;
        Evaluate();
        if (wrapMode == DirectorWrapMode.None)
        {
            Stop();
            time = initialTime;
            return;
        }
        // Hold: the last frame stays as evaluated.
        State = DirectorState.Stopped;
        emitted.Clear();
        Raise(Stopped);
    }

    private void EvaluateTrack(TrackPlayback track, double duration)
    {
        if (track.Track.Muted) return;
        foreach (var c in track.Clips)
        {
            var clip = c.Clip;
            c.ShouldPlay = time >= clip.Start && (time < clip.End || (time == clip.End && clip.End >= duration));
        }
        // Stops first, so that a clip taking over from another at the same time wins.
        foreach (var c in track.Clips)
            if (c.Behaviour.IsPlaying && !c.ShouldPlay) StopClip(c, ClipStopReason.Left);
        var anyPlaying = false;
        foreach (var c in track.Clips)
        {
            if (!c.ShouldPlay) continue;
            anyPlaying = true;
            var local = c.Clip.ToLocalTime(time);
            try
            {
                if (!c.Behaviour.IsPlaying)
                {
                    c.Behaviour.IsPlaying = true;
                    c.Behaviour.OnClipStart(local);
                }
                c.Behaviour.PrepareFrame(local);
            }
            catch (Exception e)
            {
                World.Log.Exception(e);
            }
        }
        try
        {
            track.Track.OnEvaluated(this, track.Binding, anyPlaying);
        }
        catch (Exception e)
        {
            World.Log.Exception(e);
        }
    }

    private void DeliverCrossedMarkers(double upTo)
    {
        crossed.Clear();
        var from = lastEvaluated;
        if (!firstEvaluation && upTo < from) return;
        foreach (var track in asset!.Tracks)
        {
            if (track.Muted) continue;
            foreach (var marker in track.Markers)
            {
                if (marker is not SignalMarker signal || marker.Time > upTo) continue;
                var inside = firstEvaluation
                    ? marker.Time >= playStart || signal.Retroactive
                    : marker.Time > from;
                if (!inside || (signal.EmitOnce && emitted.Contains(signal))) continue;
                crossed.Add((track, signal));
            }
        }
        if (crossed.Count == 0) return;
        // Stable: markers at one time keep the order of their tracks.
        var ordered = crossed.OrderBy(c => c.Marker.Time).ToArray();
        foreach (var (track, signal) in ordered)
        {
            emitted.Add(signal);
            Deliver(track, signal);
        }
    }

    private void Deliver(TrackAsset track, SignalMarker signal)
    {
        var target = GetBinding(track) switch
        {
            EngineObject o => o,
            Component c => c.EngineObject,
            _ => EngineObject,
        };
        foreach (var receiver in target.GetComponents<ISignalReceiver>())
        {
            if (receiver is Behaviour { Enabled: false }) continue;
            Guard(() => receiver.OnSignal(signal, this));
        }
    }

    private TrackPlayback[] EnsurePlayback()
    {
        if (playback is not null) return playback;
        EnsureBindingsRead();
        playback = asset!.Tracks.Select(track =>
        {
            var binding = track.ResolveBinding(bound.GetValueOrDefault(track));
            var clips = new List<ClipPlayback>();
            foreach (var clip in track.Clips)
            {
                var behaviour = clip.Asset?.CreateBehaviour() ?? track.CreateDefaultBehaviour(clip);
                if (behaviour is null) continue;
                behaviour.Director = this;
                behaviour.Track = track;
                behaviour.Clip = clip;
                behaviour.Binding = binding;
                clips.Add(new ClipPlayback(clip, behaviour));
            }
            return new TrackPlayback(track, binding, clips.ToArray());
        }).ToArray();
        return playback;
    }

    private void EnsureBindingsRead()
    {
        if (asset is null || bindingsRead) return;
        bindingsRead = true;
        foreach (var b in bindings)
        {
            var track = asset.FindTrack(b.Track);
            if (track is null) World.Log.Warning($"director \"{Name}\": timeline \"{asset.Name}\" has no track \"{b.Track}\" to bind");
            else bound.TryAdd(track, b.Target);
        }
    }

    private void StopClips(ClipStopReason reason)
    {
        if (playback is null) return;
        foreach (var track in playback)
        {
            foreach (var c in track.Clips)
                if (c.Behaviour.IsPlaying) StopClip(c, reason);
            if (reason == ClipStopReason.Stopped) Guard(() => track.Track.OnStopped(this, track.Binding));
        }
    }

    private void StopClip(ClipPlayback c, ClipStopReason reason)
    {
        c.Behaviour.IsPlaying = false;
        var local = c.Clip.ToLocalTime(Math.Clamp(time, c.Clip.Start, c.Clip.End));
        Guard(() => c.Behaviour.OnClipStop(local, reason));
    }

    private void Raise(Action<TimelineDirector>? handlers)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
            Guard(() => ((Action<TimelineDirector>)handler)(this));
    }

    private void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            World.Log.Exception(e);
        }
    }

    private sealed class TrackPlayback(TrackAsset track, ObjectBase? binding, ClipPlayback[] clips)
    {
        public TrackAsset Track { get; } = track;
        public ObjectBase? Binding { get; set; } = binding;
        public ClipPlayback[] Clips { get; } = clips;
    }

    private sealed class ClipPlayback(TimelineClip clip, ClipBehaviour behaviour)
    {
        public TimelineClip Clip { get; } = clip;
        public ClipBehaviour Behaviour { get; } = behaviour;
        public bool ShouldPlay { get; set; }
    }
}
