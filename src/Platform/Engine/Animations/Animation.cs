using Platform.Engine.Loop;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;

namespace Platform.Engine.Animations;

/// <summary>
/// Plays named clip states on its object tree: play, cross-fade (weights move linearly over the fade time), queued
/// play, normalised time. Steps in the late update with the frame's delta time (or by <see cref="Advance"/>).
/// Blending: a property takes the weighted mean of the playing states' values; when their weights sum to less than one,
/// the rest is the property's own value. The active flag and sprites follow the heaviest state. A state played once
/// stops at its end with its normalised time at 1. Clip events of the states with weight are called as time passes them.
/// </summary>
[ExecutionOrder(-500)]
public sealed class Animation : Behaviour
{
    private readonly List<AnimationState> _states = [];
    private readonly List<(string Name, float Fade)> _queue = [];
    private readonly List<(AnimationState State, float From)> _moved = [];

    /// <summary>Clips that become states named after them when the player wakes (as templates give them).</summary>
    [field: SerializeField]
    public List<AnimationClip> Clips { get; set; } = [];

    /// <summary>The default clip, played on enable when <see cref="PlayAutomatically"/>.</summary>
    [field: SerializeField]
    public AnimationClip? Clip { get; set; }
    [field: SerializeField]
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>True while any state plays.</summary>
    public bool IsPlaying => _states.Any(s => s.Enabled);

    public IReadOnlyList<AnimationState> States => _states;

    /// <summary>
    /// The state of that name, or null. While a queued copy of it plays, the copy: its time is what plays.
    /// </summary>
    public AnimationState? this[string name] =>
        _states.LastOrDefault(s => s.IsQueuedClone && s.Enabled && s.Name == CloneName(name)) ?? State(name);

    public int GetClipCount() => _states.Count(s => !s.IsQueuedClone);

    /// <summary>Adds (or replaces) the state <paramref name="name"/> playing <paramref name="clip"/>.</summary>
    public AnimationState AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(name);
        _states.RemoveAll(s => s.Name == name);
        var state = new AnimationState(name, clip);
        _states.Add(state);
        Clip ??= clip;
        return state;
    }

    public void RemoveClip(string name) => _states.RemoveAll(s => s.Name == name);

    public bool IsPlayingState(string name) => _states.Any(s => s.Name == name && s.Enabled);

    /// <summary>Plays the default clip's state.</summary>
    public bool Play() => Clip is not null && Play(StateNameOf(Clip));

    /// <summary>Plays a state at full weight and stops every other one; a finished or stopped state starts from its beginning.</summary>
    public bool Play(string name)
    {
        if (State(name) is not { } state) return false;
        _queue.Clear();
        foreach (var other in _states.ToArray())
            if (!ReferenceEquals(other, state)) StopState(other);
        StartState(state);
        state.Weight = state.TargetWeight = 1;
        state.FadeSpeed = 0;
        return true;
    }

    /// <summary>Fades a state in and every other one out over <paramref name="fadeLength"/> seconds.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        if (State(name) is not { } state) return false;
        CrossFadeTo(state, fadeLength);
        return true;
    }

    /// <summary>
    /// Cross-fades to a state after the others finish (<see cref="QueueMode.CompleteOthers"/>) or at once as a fresh copy
    /// (<see cref="QueueMode.PlayNow"/>, which restarts a state that is already playing). Returns the state that will play.
    /// </summary>
    public AnimationState? CrossFadeQueued(string name, float fadeLength = 0.3f, QueueMode mode = QueueMode.CompleteOthers)
    {
        if (State(name) is not { } state) return null;
        if (mode == QueueMode.CompleteOthers && IsPlaying)
        {
            _queue.Add((name, fadeLength));
            return state;
        }
        var clone = new AnimationState(CloneName(name), state.Clip, isQueuedClone: true) { Speed = state.Speed, WrapMode = state.WrapMode };
        _states.Add(clone);
        CrossFadeTo(clone, fadeLength);
        return clone;
    }

    public AnimationState? PlayQueued(string name, QueueMode mode = QueueMode.CompleteOthers) => CrossFadeQueued(name, 0f, mode);

    public void Stop()
    {
        _queue.Clear();
        foreach (var state in _states.ToArray()) StopState(state);
    }

    public void Stop(string name)
    {
        foreach (var state in _states.Where(s => s.Name == name).ToArray()) StopState(state);
    }

    /// <summary>Moves every playing state forward and applies the result to the objects.</summary>
    public void Advance(float deltaTime)
    {
        var moved = _moved;
        moved.Clear();
        foreach (var state in _states.ToArray())
        {
            if (!state.Enabled) continue;
            moved.Add((state, state.Time));
            state.Time += deltaTime * state.Speed;
            if (state.FadeSpeed > 0)
            {
                var step = state.FadeSpeed * deltaTime;
                state.Weight = state.Weight < state.TargetWeight
                    ? MathF.Min(state.TargetWeight, state.Weight + step)
                    : MathF.Max(state.TargetWeight, state.Weight - step);
                if (state.Weight == state.TargetWeight) state.FadeSpeed = 0;
            }
        }
        Sample();
        foreach (var (state, from) in moved)
            if (state.Weight > 0) state.Clip.FireEvents(EngineObject, from, state.Time, state.WrapMode);
        foreach (var state in _states.ToArray())
        {
            if (!state.Enabled) continue;
            if (state.HasFinished)
            {
                state.Time = state.Length;
                state.Enabled = false;
                if (state.IsQueuedClone) PromoteClone(state);
            }
            else if (state.StopWhenFaded && state.Weight <= 0 && state.TargetWeight <= 0)
            {
                StopState(state);
            }
        }
        if (_queue.Count > 0 && !_states.Any(s => s.Enabled && !s.StopWhenFaded))
        {
            var (name, fade) = _queue[0];
            _queue.RemoveAt(0);
            CrossFadeQueued(name, fade, QueueMode.PlayNow);
        }
    }

    /// <summary>Applies the playing states at their current times without moving them.</summary>
    public void Sample()
    {
        var playing = _states.Where(s => s.Enabled && s.Weight > 0).ToArray();
        if (playing.Length == 0) return;
        var root = EngineObject;
        var heaviest = playing.MaxBy(s => s.Weight)!;
        foreach (var group in playing.SelectMany(s => s.Clip.Curves.Select(c => (State: s, Curve: c))).GroupBy(x => (x.Curve.Path, x.Curve.Property.Name)))
        {
            var first = group.First().Curve;
            if (AnimationClip.Resolve(root, first.Path) is not { } target) continue;
            if (first.Property.IsDiscrete)
            {
                var top = group.MaxBy(x => x.State.Weight);
                first.Property.Write(target, top.Curve.Curve.Evaluate(top.State.SampleTime));
                continue;
            }
            float sum = 0, total = 0;
            foreach (var (state, curve) in group)
            {
                sum += curve.Curve.Evaluate(state.SampleTime) * state.Weight;
                total += state.Weight;
            }
            var value = total >= 1 ? sum / total : sum + first.Property.Read(target) * (1 - total);
            first.Property.Write(target, value);
        }
        foreach (var binding in heaviest.Clip.SpriteCurves)
            if (AnimationClip.Resolve(root, binding.Path) is { } target && AnimationClip.SpriteAt(binding, heaviest.SampleTime) is { } sprite)
                AnimatedProperty.WriteSprite(target, sprite);
    }

    protected override void Awake()
    {
        foreach (var clip in Clips)
            if (clip is not null && State(clip.Name.Length > 0 ? clip.Name : "Default") is null) AddClip(clip, clip.Name.Length > 0 ? clip.Name : "Default");
    }

    protected override void OnEnable()
    {
        if (PlayAutomatically && Clip is not null)
        {
            if (State(StateNameOf(Clip)) is null) AddClip(Clip, Clip.Name.Length > 0 ? Clip.Name : "Default");
            Play(StateNameOf(Clip));
        }
    }

    protected override void LateUpdate() => Advance(Time.DeltaTime);

    private AnimationState? State(string name) => _states.FirstOrDefault(s => s.Name == name && !s.IsQueuedClone);

    private static string CloneName(string name) => name + " - Queued Clone";

    private string StateNameOf(AnimationClip clip) =>
        _states.FirstOrDefault(s => ReferenceEquals(s.Clip, clip) && !s.IsQueuedClone)?.Name ?? (clip.Name.Length > 0 ? clip.Name : "Default");

    private void CrossFadeTo(AnimationState state, float fadeLength)
    {
        if (fadeLength <= 0)
        {
            foreach (var other in _states.ToArray())
                if (!ReferenceEquals(other, state)) StopState(other);
            StartState(state);
            state.Weight = state.TargetWeight = 1;
            state.FadeSpeed = 0;
            return;
        }
        var speed = 1f / fadeLength;
        foreach (var other in _states)
        {
            if (ReferenceEquals(other, state) || !other.Enabled) continue;
            other.TargetWeight = 0;
            other.FadeSpeed = speed;
            other.StopWhenFaded = true;
        }
        if (!state.Enabled) state.Weight = 0;
        StartState(state);
        state.TargetWeight = 1;
        state.FadeSpeed = speed;
    }

    private static void StartState(AnimationState state)
    {
        if (!state.Enabled || state.HasFinished) state.Time = 0;
        state.Enabled = true;
        state.StopWhenFaded = false;
    }

    private void StopState(AnimationState state)
    {
        state.Enabled = false;
        state.Weight = 0;
        state.FadeSpeed = 0;
        state.StopWhenFaded = false;
        if (state.IsQueuedClone) _states.Remove(state);
        else state.Time = Math.Min(state.Time, state.Length);
    }

    /// <summary>A finished queued copy hands its end time to the named state, so its normalised time reads as finished.</summary>
    private void PromoteClone(AnimationState clone)
    {
        _states.Remove(clone);
        var original = _states.FirstOrDefault(s => !s.IsQueuedClone && clone.Name == CloneName(s.Name));
        if (original is not null && !original.Enabled) original.Time = original.Length;
    }
}
