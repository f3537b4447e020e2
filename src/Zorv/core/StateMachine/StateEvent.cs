using Zorv.Core.Hash;

namespace Zorv.Core.StateMachine;

/// <summary>One event of a state: its name and the path of the state it leads to.</summary>
public sealed class StateEvent
{
    private static readonly long ExitHash = HashUtils.Create("$exit");

    public long NameHash { get; set; }

    public string? Name { get; set; }

    public long StateHash { get; set; }

    /// <summary>The target state path.</summary>
    public string? State { get; set; }

    public bool IsExit() => NameHash == ExitHash;
}
