namespace Platform.Engine.Animations;

public enum AnimatorParameterType
{
    Bool,
    Float,
    Int,
    /// <summary>A bool that a transition using it turns off again when it is taken.</summary>
    Trigger,
}

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat = 0f, bool DefaultBool = false, int DefaultInt = 0);

/// <summary>A state of an animator layer: a clip played at a speed.</summary>
public sealed record AnimatorStateDefinition(string Name, AnimationClip Clip, float Speed = 1f)
{
    private readonly string _name = Name;

    public string Name
    {
        get => _name;
        init => (_name, NameHash) = (value, Animator.StringToHash(value));
    }

    /// <summary><see cref="Animator.StringToHash"/> of the name.</summary>
    public int NameHash { get; private init; } = Animator.StringToHash(Name);
}

public enum ConditionMode
{
    /// <summary>The bool or trigger parameter is on.</summary>
    If,
    IfNot,
    /// <summary>The float or int parameter is greater than the threshold.</summary>
    Greater,
    Less,
    /// <summary>The int parameter equals the threshold.</summary>
    Equals,
    NotEqual,
}

public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A switch to <see cref="To"/> from <see cref="From"/> (null: from any other state) when every condition holds and,
/// with <see cref="HasExitTime"/>, once the current state's normalised time reached <see cref="ExitTime"/>. Over
/// <see cref="Duration"/> seconds the new state fades in while the old one fades out; 0 switches at once.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, IReadOnlyList<AnimatorCondition> Conditions, bool HasExitTime = false, float ExitTime = 1f, float Duration = 0f);

/// <summary>
/// One layer of a controller: its own states, transitions and current state. Layers apply in order; a later layer's
/// pose replaces the earlier ones' by its <see cref="Weight"/>.
/// </summary>
public sealed class AnimatorLayer(string name)
{
    public string Name { get; set; } = name;
    public float Weight { get; set; } = 1f;
    public List<AnimatorStateDefinition> States { get; } = [];
    public List<AnimatorTransition> Transitions { get; } = [];

    /// <summary>The state the layer starts in; the first state when null.</summary>
    public string? DefaultState { get; set; }

    public AnimatorStateDefinition? FindState(string name) => States.FirstOrDefault(s => s.Name == name);

    /// <summary>The first state whose <see cref="AnimatorStateDefinition.NameHash"/> is the given one.</summary>
    public AnimatorStateDefinition? FindState(int nameHash) => States.Find(s => s.NameHash == nameHash);

    public AnimatorStateDefinition? StartState => (DefaultState is { } name ? FindState(name) : null) ?? States.FirstOrDefault();

    public AnimatorLayer AddState(string name, AnimationClip clip, float speed = 1f)
    {
        if (FindState(name) is not null) throw new ArgumentException($"state '{name}' already exists in layer '{Name}'", nameof(name));
        States.Add(new AnimatorStateDefinition(name, clip ?? throw new ArgumentNullException(nameof(clip)), speed));
        return this;
    }

    public AnimatorLayer AddTransition(AnimatorTransition transition)
    {
        Transitions.Add(transition);
        return this;
    }
}

/// <summary>
/// The layers, states, parameters and transitions an <see cref="Animator"/> runs. <see cref="States"/>,
/// <see cref="Transitions"/>, <see cref="DefaultState"/> and the add methods work on the base layer (layer 0).
/// </summary>
public sealed class AnimatorController
{
    public string Name { get; set; } = "";
    public List<AnimatorParameter> Parameters { get; } = [];
    public List<AnimatorLayer> Layers { get; } = [];

    /// <summary>Layer 0, made when first asked for.</summary>
    public AnimatorLayer BaseLayer
    {
        get
        {
            if (Layers.Count == 0) Layers.Add(new AnimatorLayer("Base Layer"));
            return Layers[0];
        }
    }

    public List<AnimatorStateDefinition> States => BaseLayer.States;
    public List<AnimatorTransition> Transitions => BaseLayer.Transitions;

    public string? DefaultState
    {
        get => BaseLayer.DefaultState;
        set => BaseLayer.DefaultState = value;
    }

    public IEnumerable<AnimationClip> AnimationClips => Layers.SelectMany(l => l.States).Select(s => s.Clip).Distinct();

    /// <summary>A state of the base layer.</summary>
    public AnimatorStateDefinition? FindState(string name) => BaseLayer.FindState(name);

    public AnimatorController AddState(string name, AnimationClip clip, float speed = 1f)
    {
        BaseLayer.AddState(name, clip, speed);
        return this;
    }

    public AnimatorController AddParameter(AnimatorParameter parameter)
    {
        if (Parameters.Any(p => p.Name == parameter.Name)) throw new ArgumentException($"parameter '{parameter.Name}' already exists", nameof(parameter));
        Parameters.Add(parameter);
        return this;
    }

    public AnimatorController AddTransition(AnimatorTransition transition)
    {
        BaseLayer.AddTransition(transition);
        return this;
    }
}
