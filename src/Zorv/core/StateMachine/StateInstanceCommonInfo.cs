namespace Zorv.Core.StateMachine;

/// <summary>What all nodes of one tree share: its root and its current state.</summary>
public sealed class StateInstanceCommonInfo<T>(StateMachine<T> root)
{
    public StateMachine<T> Root { get; set; } = root;

    public StateMachine<T> CurrentState { get; set; } = root;
}
