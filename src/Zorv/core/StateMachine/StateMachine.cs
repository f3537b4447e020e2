using System.Globalization;
using Platform.Engine.Logging;
using Zorv.Core.Hash;
using Zorv.Core.Objects;

namespace Zorv.Core.StateMachine;

/// <summary>
/// A node of a tree of named states in which exactly one state is current. A change is asked for by state
/// path: absolute from the top ("$/Root/Battle"), a sibling name ("Battle"), relative to the current state
/// ("A/B"), or climbing first ("../Battle", which starts at the current state's grandparent).
/// Relative forms are relative to the tree's current state, whichever node they are called on.
/// </summary>
public class StateMachine<T> : ZorvObject
{
    private long? _firstStateHash;

    public StateMachine()
    {
    }

    /// <summary>The <paramref name="top"/> argument is not stored; the tree builder records <see cref="Top"/>.</summary>
    public StateMachine(string? name, StateMachine<T>? parent, StateMachine<T>? top, T owner)
    {
        if (name != null)
        {
            Name = name;
            NameHash = HashUtils.Create(name);
        }
        Parent = parent;
        Owner = owner;
    }

    public T? Owner { get; set; }

    public Dictionary<long, StateMachine<T>> StateTable { get; } = new();

    public Dictionary<long, StateEvent> EventTable { get; } = new();

    public StateInstanceCommonInfo<T>? InstanceCommonInfo { get; set; }

    public long NameHash { get; set; }

    public string? Name { get; set; }

    public StateMachine<T>? Parent { get; set; }

    public StateMachine<T>? Top { get; set; }

    /// <summary>"$/" and the node names from the top down, joined by "/".</summary>
    public string Path
    {
        get
        {
            var names = new List<string?>();
            for (var node = this; node != null; node = node.Parent) names.Add(node.Name);
            names.Reverse();
            return "$/" + string.Join('/', names);
        }
    }

    /// <summary>The tree's current state.</summary>
    public StateMachine<T>? Current => InstanceCommonInfo?.CurrentState;

    /// <summary>The node is becoming current.</summary>
    protected internal virtual void Initialize()
    {
    }

    /// <summary>The node stops being current.</summary>
    protected internal virtual void Terminate()
    {
    }

    /// <summary>The node has become current (right after <see cref="Initialize"/>).</summary>
    protected internal virtual void Start(bool isForceChange)
    {
    }

    protected internal virtual void Update(float deltaTime)
    {
    }

    protected internal virtual void OnSetStateData(object? stateData)
    {
    }

    protected internal virtual void OnTerminateParentState(object? stateData)
    {
    }

    protected internal virtual void OnDrawDebugWindow()
    {
    }

    public virtual void SetStateData(object? stateData) => OnSetStateData(stateData);

    public virtual void UpdateStateMachine(float deltaTime) => Current?.Update(deltaTime);

    public virtual void DrawDebugWindowStateMachine() => Current?.OnDrawDebugWindow();

    /// <summary>Adds a child under its name hash; two children of one name are an error.</summary>
    public void ResisterState(StateMachine<T> state)
    {
        StateTable.Add(state.NameHash, state);
        _firstStateHash ??= state.NameHash;
    }

    /// <summary>Changes to the first child added.</summary>
    public void SetFirstState()
    {
        if (_firstStateHash is { } first) ChangeState(first, false);
    }

    /// <summary>Shares one common info through the tree; called once on the root without one, which makes the root current and initialised.</summary>
    public void InitializeRecursion(StateInstanceCommonInfo<T>? common)
    {
        if (common != null)
        {
            InstanceCommonInfo = common;
        }
        else
        {
            InstanceCommonInfo = new StateInstanceCommonInfo<T>(this);
            Initialize();
        }
        foreach (var child in StateTable.Values) child.InitializeRecursion(InstanceCommonInfo);
    }

    public StateMachine<T>? ChangeState(string? statePath, bool isForceChange) => ResolvePath(statePath, isForceChange, change: true);

    public StateMachine<T>? ChangeState(string[] statePathArray, bool isForceChange) => ResolveNames(statePathArray, 0, isForceChange, change: true);

    /// <summary>Changes to the child of that id; logs and gives null when there is none.</summary>
    public StateMachine<T>? ChangeState(long stateId, bool isForceChange)
    {
        if (!StateTable.TryGetValue(stateId, out var child))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "stgate not found {0}", stateId));
            return null;
        }
        SetCurrentState(child, isForceChange);
        return child;
    }

    public StateMachine<T>? GetState(string? statePath) => ResolvePath(statePath, false, change: false);

    public StateMachine<T>? GetState(string[] statePathArray) => ResolveNames(statePathArray, 0, false, change: false);

    public StateMachine<T>? GetState(long stateId) => StateTable.GetValueOrDefault(stateId);

    /// <summary>This node's event; a missing one is an error.</summary>
    public StateEvent GetEvent(long eventNameHash)
        => EventTable.TryGetValue(eventNameHash, out var stateEvent)
            ? stateEvent
            : throw new NotImplementedException($"State {Name} has no event {eventNameHash}.");

    public bool IsEventExist(long eventNameHash) => EventTable.ContainsKey(eventNameHash);

    /// <summary>Follows the current state's event of that id.</summary>
    public StateMachine<T>? ExecuteEvent(long eventNameHash)
        => Current != null && IsEventExist(eventNameHash) ? ChangeState(Current.GetEvent(eventNameHash).State, false) : null;

    public StateMachine<T>? GetStateFromEvent(long eventNameHash)
        => Current != null && IsEventExist(eventNameHash) ? GetState(Current.GetEvent(eventNameHash).State) : null;

    private StateMachine<T>? ResolvePath(string? statePath, bool force, bool change)
    {
        if (string.IsNullOrEmpty(statePath)) return null;
        var path = statePath.EndsWith('/') ? statePath[..^1] : statePath;
        var current = Current;

        StateMachine<T>? start;
        if (path.StartsWith('$'))
        {
            path = path.TrimStart('$', '/');
            start = InstanceCommonInfo?.Root;
        }
        else if (path.StartsWith("../", StringComparison.Ordinal))
        {
            path = path.TrimStart('.', '/');
            // With the top node current there is nothing to climb to: the path names nothing.
            start = current?.Parent?.Parent ?? current?.Parent;
        }
        else if (path.StartsWith('/'))
        {
            path = path.TrimStart('/');
            start = current;
        }
        else if (!path.Contains('/'))
        {
            var parent = current?.Parent;
            if (parent == null) return null;
            var id = HashUtils.Create(path);
            return change ? parent.ChangeState(id, force) : parent.GetState(id);
        }
        else
        {
            start = current;
        }
        return start?.ResolveNames(path.Split('/'), 0, force, change);
    }

    // A name equal to this node's own name is consumed without descending.
    private StateMachine<T>? ResolveNames(string[] names, int index, bool force, bool change)
    {
        var node = this;
        for (; index < names.Length; index++)
        {
            var hash = HashUtils.Create(names[index]);
            var last = index == names.Length - 1;
            if (hash == node.NameHash)
            {
                if (!last) continue;
                if (change) node.SetCurrentState(node, force);
                return node;
            }
            if (!node.StateTable.TryGetValue(hash, out var child)) return null;
            if (last) return change ? node.ChangeState(hash, force) : child;
            node = child;
        }
        return null;
    }

    /// <summary>Terminates the current state, then initialises and starts the new one, and only then makes it current.</summary>
    private void SetCurrentState(StateMachine<T> state, bool force)
    {
        var common = InstanceCommonInfo ?? throw new InvalidOperationException("The state tree is not initialised.");
        var current = common.CurrentState;
        if (ReferenceEquals(state, current) && !force) return;
        current?.Terminate();
        state.Initialize();
        state.Start(force);
        common.CurrentState = state;
    }
}
