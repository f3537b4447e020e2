using Platform.Engine.Loop;
using Platform.Engine.Objects;
using Platform.Engine.Templates;

namespace Platform.Engine.Animations;

/// <summary>What an animator layer is playing: the state, its normalised time (beyond 1 for loops) and its clip's length.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object tree: per layer one state at a time, switched by
/// <see cref="Play"/> or by transitions on bool, int, float and trigger parameters, cross-fading over a transition's
/// duration. Steps in the late update (or by <see cref="Advance"/>). Clip events of the playing states are called as
/// time passes them. Unknown states and parameters are reported once in the log and otherwise ignored, as animation
/// data may be authored apart.
/// </summary>
[ExecutionOrder(-500)]
public sealed class Animator : Behaviour
{
    private static readonly Func<AnimatorLayer, string, AnimatorStateDefinition?> ByName = static (l, name) => l.FindState(name);
    private static readonly Func<AnimatorLayer, int, AnimatorStateDefinition?> ByHash = static (l, hash) => l.FindState(hash);

    private readonly Dictionary<string, (AnimatorParameterType Type, float Value)> _parameters = [];
    private readonly HashSet<string> _warned = [];
    private readonly List<(AnimationClip Clip, float From, float To)> _passed = [];
    private AnimatorController? _initialisedFor;
    private LayerState[] _layers = [];

    /// <summary>The layers, states and parameters; setting it starts over in the default states with default parameters.</summary>
    [field: SerializeField]
    public AnimatorController? Controller { get; set; }

    [field: SerializeField]
    public float Speed { get; set; } = 1f;

    public int LayerCount => Ready is null ? 0 : _layers.Length;

    private AnimatorController? Ready
    {
        get
        {
            if (ReferenceEquals(_initialisedFor, Controller)) return Controller;
            _initialisedFor = Controller;
            _parameters.Clear();
            _layers = [];
            if (Controller is not { } controller) return null;
            foreach (var p in controller.Parameters)
            {
                _parameters[p.Name] = (p.Type, p.Type switch
                {
                    AnimatorParameterType.Float => p.DefaultFloat,
                    AnimatorParameterType.Int => p.DefaultInt,
                    _ => p.DefaultBool ? 1 : 0,
                });
            }
            _layers = controller.Layers.Select(l => new LayerState(l) { Current = l.StartState, Weight = l.Weight }).ToArray();
            return controller;
        }
    }

    /// <summary>
    /// The stable hash of a state name that the hash forms of <see cref="Play(int, int, float)"/> and
    /// <see cref="HasState(int, int)"/> take: 32-bit FNV-1a of the name's UTF-8 bytes, the same in every run.
    /// </summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Span<byte> utf8 = stackalloc byte[4];
        var hash = 2166136261u;
        foreach (var rune in name.EnumerateRunes())
        {
            var count = rune.EncodeToUtf8(utf8);
            for (var i = 0; i < count; i++) hash = (hash ^ utf8[i]) * 16777619u;
        }
        return unchecked((int)hash);
    }

    /// <summary>Whether a state of that name exists in the layer (any layer for -1).</summary>
    public bool HasState(string stateName, int layer = -1) => Find(stateName, layer, ByName) is not null;

    /// <summary>Whether a state whose name has that <see cref="StringToHash"/> exists in the layer (any layer for -1).</summary>
    public bool HasState(int layer, int stateNameHash) => Find(stateNameHash, layer, ByHash) is not null;

    /// <summary>
    /// Starts a state at a normalised time (0: from its start), even when it is the current one, ending any transition of
    /// its layer. Layer -1 is the first layer that has the state.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (Find(stateName, layer, ByName) is var (index, state)) Start(index, state, normalizedTime);
        else WarnOnce($"Animator on \"{Name}\": state \"{stateName}\" not found");
    }

    /// <summary>As <see cref="Play(string, int, float)"/>, for the state whose name has that <see cref="StringToHash"/>.</summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f)
    {
        if (Find(stateNameHash, layer, ByHash) is var (index, state)) Start(index, state, normalizedTime);
        else WarnOnce($"Animator on \"{Name}\": state hash {stateNameHash} not found");
    }

    private void Start(int layer, AnimatorStateDefinition state, float normalizedTime)
    {
        var l = _layers[layer];
        l.Current = state;
        l.Time = normalizedTime * state.Clip.Length;
        l.Next = null;
        Apply();
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0) =>
        Ready is null || layer < 0 || layer >= _layers.Length || _layers[layer].Current is not { } state ? default : Info(state, _layers[layer].Time);

    /// <summary>The state a running transition goes to; default when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer = 0) =>
        Ready is null || layer < 0 || layer >= _layers.Length || _layers[layer].Next is not { } next ? default : Info(next, _layers[layer].NextTime);

    public bool IsInTransition(int layer = 0) => Ready is not null && layer >= 0 && layer < _layers.Length && _layers[layer].Next is not null;

    public float GetLayerWeight(int layer) => Ready is not null && layer >= 0 && layer < _layers.Length ? _layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (Ready is not null && layer >= 0 && layer < _layers.Length) _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1 : 0);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) >= 0.5f;

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    /// <summary>Turns a trigger on until a transition that tests it is taken (or <see cref="ResetTrigger"/>).</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0);

    /// <summary>Moves each layer forward, takes the first transition that holds, calls passed events and applies the pose.</summary>
    public void Advance(float deltaTime)
    {
        if (Ready is null) return;
        var passed = _passed;
        passed.Clear();
        foreach (var l in _layers)
        {
            if (l.Current is not { } current) continue;
            var from = l.Time;
            l.Time += deltaTime * Speed * current.Speed;
            passed.Add((current.Clip, from, l.Time));
            if (l.Next is { } next)
            {
                var nextFrom = l.NextTime;
                l.NextTime += deltaTime * Speed * next.Speed;
                passed.Add((next.Clip, nextFrom, l.NextTime));
                l.FadeElapsed += deltaTime * Speed;
                if (l.FadeElapsed >= l.FadeDuration) (l.Current, l.Time, l.Next) = (next, l.NextTime, null);
                continue;
            }
            TakeTransition(l);
        }
        Apply();
        foreach (var (clip, from, to) in passed) clip.FireEvents(EngineObject, from, to, clip.WrapMode);
    }

    protected override void LateUpdate() => Advance(Time.DeltaTime);

    private void TakeTransition(LayerState l)
    {
        var current = l.Current!;
        foreach (var transition in l.Definition.Transitions)
        {
            if (transition.From is { } from ? from != current.Name : transition.To == current.Name) continue;
            if (transition.HasExitTime && Info(current, l.Time).NormalizedTime < transition.ExitTime) continue;
            if (!transition.Conditions.All(Holds)) continue;
            if (l.Definition.FindState(transition.To) is not { } next)
            {
                WarnOnce($"Animator on \"{Name}\": transition to unknown state \"{transition.To}\"");
                continue;
            }
            foreach (var c in transition.Conditions)
                if (_parameters.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger) _parameters[c.Parameter] = (p.Type, 0);
            if (transition.Duration > 0)
                (l.Next, l.NextTime, l.FadeElapsed, l.FadeDuration) = (next, 0f, 0f, transition.Duration);
            else
                (l.Current, l.Time) = (next, 0f);
            return;
        }
    }

    private bool Holds(AnimatorCondition c)
    {
        if (!_parameters.TryGetValue(c.Parameter, out var p))
        {
            WarnOnce($"Animator on \"{Name}\": parameter \"{c.Parameter}\" not found");
            return false;
        }
        return c.Mode switch
        {
            ConditionMode.If => p.Value >= 0.5f,
            ConditionMode.IfNot => p.Value < 0.5f,
            ConditionMode.Greater => p.Value > c.Threshold,
            ConditionMode.Less => p.Value < c.Threshold,
            ConditionMode.Equals => p.Value == c.Threshold,
            _ => p.Value != c.Threshold,
        };
    }

    private void Apply()
    {
        for (var i = 0; i < _layers.Length; i++)
        {
            var l = _layers[i];
            if (l.Current is not { } current || (i > 0 && l.Weight <= 0)) continue;
            var fade = l.Next is null ? 0f : Math.Clamp(l.FadeElapsed / l.FadeDuration, 0f, 1f);
            var layerWeight = i == 0 ? 1f : l.Weight;
            if (l.Next is null && layerWeight >= 1)
                current.Clip.SampleAnimation(EngineObject, ClipTime(current.Clip, l.Time));
            else
                Blend(current.Clip, ClipTime(current.Clip, l.Time), l.Next?.Clip, l.Next is null ? 0 : ClipTime(l.Next.Clip, l.NextTime), fade, layerWeight);
        }
    }

    /// <summary>
    /// Writes <paramref name="a"/> and <paramref name="b"/> mixed by <paramref name="toB"/> over what is there by
    /// <paramref name="layerWeight"/>; a property only one clip animates mixes with its present value. The active flag,
    /// whole-number fields and sprites take the heavier side.
    /// </summary>
    private void Blend(AnimationClip a, float timeA, AnimationClip? b, float timeB, float toB, float layerWeight)
    {
        var values = new Dictionary<(string, string), (CurveBinding Binding, float? A, float? B)>();
        foreach (var c in a.Curves) values[(c.Path, c.Property.Name)] = (c, c.Curve.Evaluate(timeA), null);
        if (b is not null)
            foreach (var c in b.Curves)
                values[(c.Path, c.Property.Name)] = values.TryGetValue((c.Path, c.Property.Name), out var v) ? v with { B = c.Curve.Evaluate(timeB) } : (c, null, c.Curve.Evaluate(timeB));
        foreach (var (binding, va, vb) in values.Values)
        {
            if (AnimationClip.Resolve(EngineObject, binding.Path) is not { } target) continue;
            var property = binding.Property;
            if (property.IsDiscrete)
            {
                if (layerWeight < 0.5f) continue;
                var chosen = toB >= 0.5f ? vb ?? va : va ?? vb;
                property.Write(target, chosen!.Value);
                continue;
            }
            var present = property.Read(target);
            var mixed = (va ?? present) * (1 - toB) + (vb ?? present) * toB;
            property.Write(target, present * (1 - layerWeight) + mixed * layerWeight);
        }
        if (layerWeight < 0.5f) return;
        var (clip, time) = b is not null && toB >= 0.5f ? (b, timeB) : (a, timeA);
        foreach (var binding in clip.SpriteCurves)
            if (AnimationClip.Resolve(EngineObject, binding.Path) is { } target && AnimationClip.SpriteAt(binding, time) is { } sprite)
                AnimatedProperty.WriteSprite(target, sprite);
    }

    private static float ClipTime(AnimationClip clip, float time)
    {
        var length = clip.Length;
        if (length <= 0) return 0;
        return clip.WrapMode switch
        {
            WrapMode.Loop => time % length,
            WrapMode.PingPong => time % (2 * length) is var t && t > length ? 2 * length - t : t,
            _ => Math.Clamp(time, 0, length),
        };
    }

    private static AnimatorStateInfo Info(AnimatorStateDefinition state, float time)
    {
        var length = state.Clip.Length;
        return new AnimatorStateInfo(state.Name, length > 0 ? time / length : 1, length, state.Clip.IsLooping);
    }

    private (int Layer, AnimatorStateDefinition State)? Find<TKey>(TKey key, int layer, Func<AnimatorLayer, TKey, AnimatorStateDefinition?> find)
    {
        if (Ready is null) return null;
        if (layer >= 0) return layer < _layers.Length && find(_layers[layer].Definition, key) is { } state ? (layer, state) : null;
        for (var i = 0; i < _layers.Length; i++)
            if (find(_layers[i].Definition, key) is { } first) return (i, first);
        return null;
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        _ = Ready;
        if (_parameters.TryGetValue(name, out var p) && p.Type == type) _parameters[name] = (type, value);
        else WarnOnce($"Animator on \"{Name}\": {type.ToString().ToLowerInvariant()} parameter \"{name}\" not found");
    }

    private float Get(string name, AnimatorParameterType type) =>
        Ready is not null && _parameters.TryGetValue(name, out var p) && p.Type == type ? p.Value : 0f;

    private void WarnOnce(string message)
    {
        if (_warned.Add(message)) World.Log.Warning(message);
    }

    private sealed class LayerState(AnimatorLayer definition)
    {
        public AnimatorLayer Definition { get; } = definition;
        public AnimatorStateDefinition? Current { get; set; }
        public float Time { get; set; }
        public AnimatorStateDefinition? Next { get; set; }
        public float NextTime { get; set; }
        public float FadeElapsed { get; set; }
        public float FadeDuration { get; set; }
        public float Weight { get; set; }
    }
}
