using Platform.Engine.Loop;
using Platform.Engine.Objects;
using Platform.Engine.Templates;

namespace Platform.Engine.Animations;

/// <summary>What an animator is playing: the state, its normalised time (beyond 1 for loops) and its clip's length.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object tree: one state at a time, switched by <see cref="Play"/> or
/// by transitions on bool and float parameters. Steps in the late update (or by <see cref="Advance"/>). Unknown states
/// and parameters are reported once in the log and otherwise ignored, as animation data may be authored apart.
/// </summary>
[ExecutionOrder(-500)]
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, float> _floats = [];
    private readonly Dictionary<string, bool> _bools = [];
    private readonly HashSet<string> _warned = [];
    private AnimatorController? _initialisedFor;
    private AnimatorStateDefinition? _current;
    private float _time;

    /// <summary>The states and parameters; setting it starts over in the default state with default parameters.</summary>
    [field: SerializeField]
    public AnimatorController? Controller { get; set; }

    private AnimatorController? Ready
    {
        get
        {
            if (ReferenceEquals(_initialisedFor, Controller)) return Controller;
            _initialisedFor = Controller;
            _floats.Clear();
            _bools.Clear();
            _current = null;
            _time = 0;
            if (Controller is not { } controller) return null;
            foreach (var p in controller.Parameters)
            {
                if (p.Type == AnimatorParameterType.Bool) _bools[p.Name] = p.DefaultBool;
                else _floats[p.Name] = p.DefaultFloat;
            }
            _current = (controller.DefaultState is { } name ? controller.FindState(name) : null) ?? controller.States.FirstOrDefault();
            return controller;
        }
    }

    [field: SerializeField]
    public float Speed { get; set; } = 1f;

    public bool HasState(string stateName) => Controller?.FindState(stateName) is not null;

    /// <summary>Starts a state at a normalised time (0: from its start), even when it is the current one.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (Ready?.FindState(stateName) is not { } state)
        {
            WarnOnce($"Animator on \"{Name}\": state \"{stateName}\" not found");
            return;
        }
        _current = state;
        _time = normalizedTime * state.Clip.Length;
        Apply();
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        if (Ready is null || _current is null) return default;
        var length = _current.Clip.Length;
        return new AnimatorStateInfo(_current.Name, length > 0 ? _time / length : 1, length, _current.Clip.IsLooping);
    }

    public void SetBool(string name, bool value)
    {
        _ = Ready;
        if (_bools.ContainsKey(name)) _bools[name] = value;
        else WarnOnce($"Animator on \"{Name}\": bool parameter \"{name}\" not found");
    }

    public bool GetBool(string name) => Ready is not null && _bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value)
    {
        _ = Ready;
        if (_floats.ContainsKey(name)) _floats[name] = value;
        else WarnOnce($"Animator on \"{Name}\": float parameter \"{name}\" not found");
    }

    public float GetFloat(string name) => Ready is not null && _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Moves the current state forward, takes the first transition that holds, and applies the pose.</summary>
    public void Advance(float deltaTime)
    {
        if (Ready is not { } controller || _current is null) return;
        _time += deltaTime * Speed * _current.Speed;
        foreach (var transition in controller.Transitions)
        {
            if (transition.From is { } from ? from != _current.Name : transition.To == _current.Name) continue;
            if (transition.HasExitTime && GetCurrentAnimatorStateInfo().NormalizedTime < transition.ExitTime) continue;
            if (!transition.Conditions.All(Holds)) continue;
            if (controller.FindState(transition.To) is not { } next) continue;
            _current = next;
            _time = 0;
            break;
        }
        Apply();
    }

    protected override void LateUpdate() => Advance(Time.DeltaTime);

    private bool Holds(AnimatorCondition c) => c.Mode switch
    {
        ConditionMode.If => GetBool(c.Parameter),
        ConditionMode.IfNot => !GetBool(c.Parameter),
        ConditionMode.Greater => GetFloat(c.Parameter) > c.Threshold,
        _ => GetFloat(c.Parameter) < c.Threshold,
    };

    private void Apply()
    {
        if (_current is null) return;
        var clip = _current.Clip;
        var length = clip.Length;
        var t = length <= 0 ? 0 : clip.IsLooping ? _time % length : Math.Clamp(_time, 0, length);
        clip.SampleAnimation(EngineObject, t);
    }

    private void WarnOnce(string message)
    {
        if (_warned.Add(message)) World.Log.Warning(message);
    }
}
