using Zorv.Core.StateMachine;

namespace Zorv.Shell.App;

/// <summary>A state of the app-scene tree: entering it hands it to the application, whose control machine loads it.</summary>
public sealed class ApplicationScene : StateMachine<IApplication>
{
    public ApplicationScene()
    {
    }

    public ApplicationScene(string? name, ApplicationScene? parent, ApplicationScene? top, IApplication owner)
        : base(name, parent, top, owner)
    {
    }

    public ApplicationStateMachineDataNode? StateMachineDataNode { get; private set; }

    /// <summary>What the app scene loads; null until the control machine first needs it.</summary>
    public ApplicationSceneSetting? ApplicationSceneSetting { get; set; }

    public ApplicationStateMachineData? Data => StateMachineDataNode?.StateMachineData;

    protected internal override void Start(bool isForceChange) => Owner?.ChangeAppScene(this, isForceChange);

    protected internal override void OnSetStateData(object? stateData) => StateMachineDataNode = stateData as ApplicationStateMachineDataNode;
}
