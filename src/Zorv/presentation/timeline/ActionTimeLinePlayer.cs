using Platform.Engine.Logging;
using Zorv.Core.Objects;
using Zorv.Core.Update;
using Zorv.Data.Timeline;
using StateData = Zorv.Data.Timeline.ActionTimelineStateDataModel.ActionTimelineStateData;

namespace Zorv.Presentation.Timeline;

/// <summary>
/// Plays one action-timeline definition: <see cref="Setup"/> builds its states, <see cref="Play"/> starts the
/// initial state, and each update (default group) runs the current state. A state change asked for by an event or
/// by <see cref="ChangeState"/> happens at the start of the next update; the old state is stopped then, and its
/// started clips are terminated.
/// </summary>
public sealed class ActionTimeLinePlayer : ZorvMonobehaviour
{
    public IActionTimeLineOwner? Owner { get; set; }

    public bool IsPlaying { get; set; }

    public ActionTimelineStateDataModel? DataModel { get; private set; }

    /// <summary>The states that are not global, by the name hash of their names.</summary>
    public Dictionary<long, ActionTimeLineState> StateMap { get; private set; } = new();

    public long InitState { get; private set; }

    public ActionTimeLineState? CurrentState { get; private set; }

    /// <summary>Updated every frame, but nothing plays them.</summary>
    public List<ActionTimeLineState>? GlobalStateList { get; private set; }

    public long NextState { get; private set; }

    public bool IsChangeState { get; private set; }

    public bool IsSetup { get; private set; }

    protected override void Initialize()
    {
    }

    protected override void Terminate()
    {
    }

    protected override void Begin() => SetUpdateEnable(UpdatePriority.Default, 0, true);

    /// <summary>Builds the states of the definition; of two initial states the later wins, of two states of one name the first.</summary>
    public void Setup(IActionTimeLineOwner owner, ActionTimelineStateDataModel stateDataModel)
    {
        StateMap = new Dictionary<long, ActionTimeLineState>();
        GlobalStateList = null;
        Owner = owner;
        DataModel = stateDataModel;
        foreach (StateData record in stateDataModel.All ?? [])
        {
            var key = ActionTimeLineState.Hash(record.State);
            if (record.IsInitState) InitState = key;
            if (record.IsGlobaState)
            {
                (GlobalStateList ??= []).Add(new ActionTimeLineState(this, record));
            }
            else if (!StateMap.TryAdd(key, new ActionTimeLineState(this, record)))
            {
                Log.Warning($"action timeline: the state \"{record.State}\" is defined twice; the first stays");
            }
        }
        IsSetup = true;
    }

    /// <summary>Starts the initial state; nothing before <see cref="Setup"/>.</summary>
    public void Play()
    {
        if (!IsSetup) return;
        IsPlaying = true;
        IsChangeState = false;
        CurrentState?.Stop();
        CurrentState = StateMap.GetValueOrDefault(InitState);
        if (CurrentState is null) Log.Warning("action timeline: the definition has no initial state");
        CurrentState?.Play();
    }

    /// <summary>Holds the current state where it is.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Asks for a change to the state of that name hash at the next update.</summary>
    public void ChangeState(long state)
    {
        NextState = state;
        IsChangeState = true;
    }

    protected override void UpdateSystem(float deltaTime)
    {
        if (!IsPlaying) return;
        if (IsChangeState)
        {
            IsChangeState = false;
            if (StateMap.TryGetValue(NextState, out var next))
            {
                CurrentState?.Stop();
                CurrentState = next;
                next.Play();
            }
            else
            {
                Log.Warning($"action timeline: no state for the change to {NextState}; the current state stays");
            }
        }
        CurrentState?.Update(deltaTime);
        foreach (var state in GlobalStateList ?? []) state.Update(deltaTime);
    }
}
