using Platform.Engine.Logging;
using Zorv.Core.Hash;
using Zorv.Core.StateMachine;

namespace Zorv.Shell.App;

/// <summary>A node of the app-scene tree over one settings record; the tree is built from the flat record list.</summary>
public sealed class ApplicationStateMachineDataNode(ApplicationStateMachineData stateMachineData)
{
    public const string RootPath_ = "$/Root";

    public ApplicationStateMachineData StateMachineData { get; } = stateMachineData;

    /// <summary>Child nodes in list order; null until the first is added.</summary>
    public List<ApplicationStateMachineDataNode>? StateList { get; private set; }

    public string? RootPath { get; set; }

    public ApplicationStateMachineData GetStateMachineData() => StateMachineData;

    public List<ApplicationStateMachineDataNode>? GetStateList() => StateList;

    public void AddSubState(ApplicationStateMachineDataNode node) => (StateList ??= []).Add(node);

    /// <summary>Places the node under the node of its parent path, searching depth first; false when none is found.</summary>
    public bool AddSubStateRecursion(ApplicationStateMachineDataNode sub)
    {
        var path = StateMachineData.StatePath;
        if (path == sub.StateMachineData.StatePath) return false;
        if (path == ParentPath(sub.StateMachineData.StatePath))
        {
            AddSubState(sub);
            return true;
        }
        return StateList?.Any(child => child.AddSubStateRecursion(sub)) ?? false;
    }

    /// <summary>The event table: event name hash to its target path (the text before the first ":"); null without events.</summary>
    public Dictionary<long, StateEvent>? GetEventTable()
    {
        var events = StateMachineData.EventList;
        if (events is null || events.Count == 0) return null;
        var table = new Dictionary<long, StateEvent>();
        foreach (var e in events)
        {
            if (e?.EventName is null) continue;
            var target = e.StatePath ?? "";
            var colon = target.IndexOf(':');
            if (colon >= 0) target = target[..colon];
            table[HashUtils.Create(e.EventName)] = new StateEvent
            {
                NameHash = HashUtils.Create(e.EventName),
                Name = e.EventName,
                StateHash = HashUtils.Create(target),
                State = target,
            };
        }
        return table;
    }

    /// <summary>
    /// The root node of the tree over the records. A record is placed under the record of its parent path, in
    /// list order; one whose parent comes later in the list is placed on a later pass, and one whose parent is
    /// missing is logged.
    /// </summary>
    public static ApplicationStateMachineDataNode? CreateStateNode(List<ApplicationStateMachineData> stateDataList)
    {
        var nodes = stateDataList.Where(d => d is not null).Select(d => new ApplicationStateMachineDataNode(d)).ToList();
        // The record of "$/Root" itself, wherever it is listed; a child listed before it must not become the root.
        var root = nodes.FirstOrDefault(n => n.StateMachineData.StatePath == RootPath_)
            ?? nodes.FirstOrDefault(n => n.StateMachineData.StatePath?.StartsWith(RootPath_, StringComparison.Ordinal) == true);
        if (root is null)
        {
            Log.Error($"app-scene settings hold no record whose path begins with \"{RootPath_}\"");
            return null;
        }
        var unplaced = nodes.Where(n => n != root).ToList();
        while (unplaced.Count > 0)
        {
            var placed = unplaced.RemoveAll(root.AddSubStateRecursion);
            if (placed == 0) break;
        }
        foreach (var node in unplaced)
            Log.Error($"app scene \"{node.StateMachineData.StatePath}\" has no parent record and is left out of the tree");
        return root;
    }

    /// <summary>The state tree over the node tree, initialised with the root current.</summary>
    public static TState CreateStateMachine<TState, TOwner>(ApplicationStateMachineDataNode stateNode, TOwner owner)
        where TState : StateMachine<TOwner>, new()
    {
        var root = CreateState<TState, TOwner>(stateNode, owner, parent: null, top: null);
        var stack = new Stack<(ApplicationStateMachineDataNode Node, TState State)>();
        stack.Push((stateNode, root));
        while (stack.Count > 0)
        {
            var (node, state) = stack.Pop();
            foreach (var child in node.StateList ?? [])
            {
                var childState = CreateState<TState, TOwner>(child, owner, state, root);
                if (childState.Name is null || state.StateTable.ContainsKey(childState.NameHash))
                {
                    Log.Error($"app scene \"{child.StateMachineData.StatePath}\" is left out: its name is missing or taken by a sibling");
                    continue;
                }
                state.ResisterState(childState);
                stack.Push((child, childState));
            }
        }
        root.InitializeRecursion(null);
        return root;
    }

    private static TState CreateState<TState, TOwner>(ApplicationStateMachineDataNode node, TOwner owner, TState? parent, TState? top)
        where TState : StateMachine<TOwner>, new()
    {
        var state = new TState();
        if (node.StateMachineData.StateName is { } name)
        {
            state.Name = name;
            state.NameHash = HashUtils.Create(name);
        }
        state.Owner = owner;
        state.Parent = parent;
        state.Top = top;
        foreach (var (id, e) in node.GetEventTable() ?? []) state.EventTable[id] = e;
        state.SetStateData(node);
        return state;
    }

    // The path up to its last "/": the parent of "$/Root/Test/Test" is "$/Root/Test", whatever the names.
    private static string? ParentPath(string? statePath)
    {
        if (statePath is null) return null;
        var slash = statePath.LastIndexOf('/');
        return slash < 0 ? null : statePath[..slash];
    }
}
