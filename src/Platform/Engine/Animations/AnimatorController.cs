namespace Platform.Engine.Animations;

public enum AnimatorParameterType
{
    Bool,
    Float,
}

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat = 0f, bool DefaultBool = false);

/// <summary>A state of an animator: a clip played at a speed.</summary>
public sealed record AnimatorStateDefinition(string Name, AnimationClip Clip, float Speed = 1f);

public enum ConditionMode
{
    /// <summary>The bool parameter is true.</summary>
    If,
    IfNot,
    /// <summary>The float parameter is greater than the threshold.</summary>
    Greater,
    Less,
}

public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A switch to <see cref="To"/> from <see cref="From"/> (null: from any other state) when every condition holds and,
/// with <see cref="HasExitTime"/>, once the current state's normalised time reached <see cref="ExitTime"/>.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, IReadOnlyList<AnimatorCondition> Conditions, bool HasExitTime = false, float ExitTime = 1f);

/// <summary>The states, parameters and transitions an <see cref="Animator"/> runs. The first state is the default unless one is named.</summary>
public sealed class AnimatorController
{
    public string Name { get; set; } = "";
    public List<AnimatorStateDefinition> States { get; } = [];
    public List<AnimatorParameter> Parameters { get; } = [];
    public List<AnimatorTransition> Transitions { get; } = [];
    public string? DefaultState { get; set; }

    public IEnumerable<AnimationClip> AnimationClips => States.Select(s => s.Clip).Distinct();

    public AnimatorStateDefinition? FindState(string name) => States.FirstOrDefault(s => s.Name == name);

    public AnimatorController AddState(string name, AnimationClip clip, float speed = 1f)
    {
        if (FindState(name) is not null) throw new ArgumentException($"state '{name}' already exists", nameof(name));
        States.Add(new AnimatorStateDefinition(name, clip ?? throw new ArgumentNullException(nameof(clip)), speed));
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
        Transitions.Add(transition);
        return this;
    }
}
