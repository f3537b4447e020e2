using Zorv.Core.Events;

namespace Zorv.Core.StateMachine;

/// <summary>What a state's per-frame function asks for.</summary>
public enum FunctionStateUpdateResult
{
    /// <summary>Stay and call again next frame.</summary>
    Continue = 0,

    /// <summary>Stay, but stop calling the update function.</summary>
    End = 1,

    /// <summary>Change to the next queued state; behaves as End when the queue is empty.</summary>
    NextQueueState = 2,
}

/// <summary>
/// A state machine whose states are functions. Each state is itself a machine, so states may have
/// sub-states. The owner calls <see cref="Update"/> once per frame.
/// </summary>
public sealed class FunctionStateMachine
{
    public enum EState
    {
        Update = 0,

        /// <summary>Waiting for the current state to finish leaving.</summary>
        Terminate = 1,
    }

    public sealed class EventData(long connectStateId, Func<bool>? checkFunc)
    {
        public long ConnectStateId { get; } = connectStateId;

        public Func<bool>? CheckFunc { get; } = checkFunc;
    }

    /// <summary>Entry function: returns the state's per-frame update function.</summary>
    public delegate Func<float, FunctionStateUpdateResult>? UpdateFunction(FunctionStateMachine machine, object? parameter);

    /// <summary>Leave function: returns a per-frame function that reports true once leaving is done, or nothing to leave at once.</summary>
    public delegate Func<float, bool>? TerminateFunction(FunctionStateMachine machine);

    private readonly Dictionary<long, EventData> _eventTable = new();
    private readonly Dictionary<long, FunctionStateMachine> _stateTable = new();
    private readonly Queue<long> _nextStateQueue = new();

    private UpdateFunction? _updateFunc;
    private TerminateFunction? _terminateFunc;
    private Func<bool>? _checkFunc;
    private Action<FunctionStateMachine, EventParameter>? _onEventAction;
    private Func<float, FunctionStateUpdateResult>? _updateImple;
    private Func<float, bool>? _terminateImple;
    private long _initState;
    private FunctionStateMachine? _currentState;
    private EState _updateState = EState.Update;
    private long _nextStateName;
    private object? _nextParameter;

    public FunctionStateMachine(FunctionStateMachine? owner = null)
    {
        Owner = owner;
    }

    public FunctionStateMachine? Owner { get; }

    /// <summary>This state's id in its owner.</summary>
    public long StateId { get; private set; }

    /// <summary>A free label.</summary>
    public long Name { get; private set; }

    public EState UpdateState => _updateState;

    /// <summary>The current child's id, or -1 when there is none.</summary>
    public long Current => _currentState?.StateId ?? -1;

    public FunctionStateMachine CreateState(long stateName, UpdateFunction? update = null, TerminateFunction? terminate = null,
        Func<bool>? checkFunc = null, Action<FunctionStateMachine, EventParameter>? onEventAction = null)
    {
        var state = new FunctionStateMachine(this)
        {
            StateId = stateName,
            _updateFunc = update,
            _terminateFunc = terminate,
            _checkFunc = checkFunc,
            _onEventAction = onEventAction,
        };
        _stateTable.Add(stateName, state);
        if (_stateTable.Count == 1) _initState = stateName;
        return state;
    }

    public FunctionStateMachine AddState(long stateName, UpdateFunction? update = null, TerminateFunction? terminate = null,
        Func<bool>? checkFunc = null, Action<FunctionStateMachine, EventParameter>? onEventAction = null)
        => CreateState(stateName, update, terminate, checkFunc, onEventAction);

    public FunctionStateMachine AddEvent(long eventName, long stateName, Func<bool>? checkFunc = null)
    {
        _eventTable.Add(eventName, new EventData(stateName, checkFunc));
        return this;
    }

    public FunctionStateMachine AddTerminate(TerminateFunction terminateFunc)
    {
        _terminateFunc = terminateFunc;
        return this;
    }

    public FunctionStateMachine AddOnEvent(Action<FunctionStateMachine, EventParameter> onEventAction)
    {
        _onEventAction = onEventAction;
        return this;
    }

    public FunctionStateMachine AddCheckFunc(Func<bool> checkFunc)
    {
        _checkFunc = checkFunc;
        return this;
    }

    public FunctionStateMachine SetInitState(long initState)
    {
        _initState = initState;
        return this;
    }

    /// <summary>Makes this state the one its owner enters first.</summary>
    public FunctionStateMachine SetInitState()
    {
        Owner?.SetInitState(StateId);
        return this;
    }

    public FunctionStateMachine SetName(long name)
    {
        Name = name;
        return this;
    }

    public FunctionStateMachine PushState(long stateName)
    {
        _nextStateQueue.Enqueue(stateName);
        return this;
    }

    /// <summary>The current child's id; requires a current child.</summary>
    public long GetCurrentState() => (_currentState ?? throw new InvalidOperationException("No state is current.")).StateId;

    public bool IsStateIn() => _currentState != null;

    /// <summary>Whether the id is a child and the current one. Requires a current child when the id exists.</summary>
    public bool CheckState(long stateName)
        => _stateTable.ContainsKey(stateName) && GetCurrentState() == stateName;

    public FunctionStateMachine? GetState(long stateName) => _stateTable.GetValueOrDefault(stateName);

    public bool IsRoot() => Owner == null;

    public bool IsPushNextState() => _nextStateQueue.Count > 0;

    public FunctionStateMachine ChangeState(long stateName, object? parameter = null, bool isStateQueueClear = false)
    {
        if (_currentState != null && _currentState.StateId == stateName) return this;
        var target = _stateTable[stateName];
        if (target._checkFunc != null && !target._checkFunc()) return this;
        if (isStateQueueClear) _nextStateQueue.Clear();
        if (_currentState?._terminateFunc != null)
        {
            _terminateImple = _currentState._terminateFunc(this);
            if (_terminateImple != null)
            {
                _nextStateName = stateName;
                _nextParameter = parameter;
                _updateState = EState.Terminate;
                return this;
            }
        }
        Enter(target, parameter);
        return this;
    }

    /// <summary>Follows the current child's event of that id, when its guard allows.</summary>
    public FunctionStateMachine SendEvent(long eventName, object? parameter = null)
    {
        if (_currentState == null || !_currentState._eventTable.TryGetValue(eventName, out var data)) return this;
        if (data.CheckFunc == null || data.CheckFunc()) ChangeState(data.ConnectStateId, parameter);
        return this;
    }

    public FunctionStateMachine Event(long eventName, object? parameter = null) => SendEvent(eventName, parameter);

    /// <summary>Delivers the event to the deepest current state first, then to each current state's handler on the way up.</summary>
    public FunctionStateMachine SendEvent(EventParameter parameter)
    {
        if (_currentState == null) return this;
        _currentState.SendEvent(parameter);
        _currentState._onEventAction?.Invoke(_currentState, parameter);
        return this;
    }

    public void Update(float deltaTime)
    {
        if (_stateTable.Count == 0) return;
        if (_currentState == null)
        {
            ChangeState(_initState);
            return;
        }

        var current = _currentState;
        current.Update(deltaTime);

        if (_updateState == EState.Terminate)
        {
            if (_terminateImple!(deltaTime))
            {
                _updateState = EState.Update;
                _terminateImple = null;
                Enter(_stateTable[_nextStateName], _nextParameter);
                _nextParameter = null;
            }
            return;
        }

        if (current._updateImple == null) return;
        var result = current._updateImple(deltaTime);
        if (!ReferenceEquals(current, _currentState) || _updateState == EState.Terminate) return;

        switch (result)
        {
            case FunctionStateUpdateResult.End:
                current._updateImple = null;
                break;
            case FunctionStateUpdateResult.NextQueueState:
                if (_nextStateQueue.Count > 0) ChangeState(_nextStateQueue.Dequeue());
                else current._updateImple = null;
                break;
        }
    }

    private void Enter(FunctionStateMachine state, object? parameter)
    {
        _currentState = state;
        state.Reset();
        state._updateImple = state._updateFunc?.Invoke(this, parameter);
    }

    // Clears the current child of this state and of all its descendants, so it starts again from its own first state.
    private void Reset()
    {
        foreach (var child in _stateTable.Values) child.Reset();
        _currentState = null;
        _updateState = EState.Update;
        _terminateImple = null;
    }
}
