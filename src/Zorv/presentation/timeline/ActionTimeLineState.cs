using Platform.Engine.Logging;
using Zorv.Core.Hash;
using Zorv.Core.Objects;
using StateData = Zorv.Data.Timeline.ActionTimelineStateDataModel.ActionTimelineStateData;

namespace Zorv.Presentation.Timeline;

/// <summary>
/// One state of an action timeline: its clips run in groups (each up to and including a clip that waits) over the
/// state's own clock, and its events lead to other states. Only the first transition asked for in a run counts.
/// </summary>
public sealed class ActionTimeLineState : ZorvObject
{
    public ActionTimeLineState(ActionTimeLinePlayer owner, StateData stateData)
    {
        Owner = owner;
        StateData = stateData;
        foreach (var clipData in stateData.Action ?? [])
        {
            if (ActionTimeLineClipFactory.Create(this, clipData) is { } clip) ActionTimeLineClipList.Add(clip);
            else Log.Warning($"action timeline: state \"{stateData.State}\" skips the clip \"{clipData.Name}\", a kind without a creator");
        }
        foreach (var transition in stateData.Event ?? [])
            EventStateMap[Hash(transition.Event)] = Hash(transition.State);
        if (stateData.AllActionEndEvent is { } allEnd) AllActionEndEventHash = HashUtils.Create(allEnd);
    }

    public ActionTimeLinePlayer Owner { get; set; }

    public bool IsPlaying { get; set; }

    /// <summary>A transition has been asked for since the state last started.</summary>
    public bool IsEventExecEnd { get; set; }

    /// <summary>Seconds since the state started.</summary>
    public float CurrentTime { get; set; }

    public List<IActionTimeLineClip> ActionTimeLineClipList { get; } = [];

    /// <summary>Clips not yet in a group.</summary>
    public Queue<IActionTimeLineClip> PlayClipQueue { get; } = new();

    public StateData StateData { get; }

    /// <summary>The running group.</summary>
    public List<IActionTimeLineClip> CurrentPlayList { get; } = [];

    /// <summary>Event name hash to target state name hash.</summary>
    public Dictionary<long, long> EventStateMap { get; } = new();

    public long AllActionEndEventHash { get; }

    /// <summary>Starts from time 0 with every clip reset.</summary>
    public void Play()
    {
        IsPlaying = false;
        IsEventExecEnd = false;
        CurrentTime = 0;
        PlayClipQueue.Clear();
        CurrentPlayList.Clear();
        foreach (var clip in ActionTimeLineClipList)
        {
            clip.Play();
            PlayClipQueue.Enqueue(clip);
        }
        IsPlaying = true;
    }

    /// <summary>Stops the state, terminating the clips of the running group that have started, so that what they hold is let go.</summary>
    public void Stop()
    {
        IsPlaying = false;
        foreach (var clip in CurrentPlayList)
        {
            if (!clip.IsInit || clip.IsEnd()) continue;
            clip.SetEnd();
            clip.Terminate();
        }
        CurrentPlayList.Clear();
        PlayClipQueue.Clear();
    }

    public void Update(float deltaTime)
    {
        if (!IsPlaying) return;
        if (CurrentPlayList.Count == 0)
        {
            while (PlayClipQueue.TryDequeue(out var next))
            {
                CurrentPlayList.Add(next);
                if (next.IsWait) break;
            }
        }
        // Every check of this update reads the clock as it stood before the delta is added.
        foreach (var clip in CurrentPlayList)
        {
            if (!clip.IsStartTime(CurrentTime)) continue;
            if (!clip.IsInit)
            {
                clip.Initialize();
                clip.IsInit = true;
            }
            clip.Update(deltaTime);
        }
        foreach (var clip in CurrentPlayList)
            if (clip.IsTimeEnd(CurrentTime)) clip.SetEnd();
        CurrentTime += deltaTime;

        var endsAll = false;
        foreach (var clip in CurrentPlayList.Where(c => c.IsEnd()).ToArray())
        {
            End(clip);
            endsAll |= clip.ClipData.IsCurrentExecAllActionEnd;
        }
        if (endsAll)
        {
            foreach (var clip in CurrentPlayList.Where(c => !c.IsEnd()).ToArray())
            {
                clip.SetEnd();
                End(clip);
            }
        }
        CurrentPlayList.RemoveAll(c => c.IsEnd());

        if (CurrentPlayList.Count == 0 && PlayClipQueue.Count == 0)
        {
            IsPlaying = false;
            if (StateData.AllActionEndEvent is not null) ExecEvent(AllActionEndEventHash);
        }
    }

    /// <summary>Asks the player for this event's transition, unless one was asked for in this run or the state has none for it.</summary>
    public void ExecEvent(long stateEvent)
    {
        if (IsEventExecEnd || !EventStateMap.TryGetValue(stateEvent, out var target)) return;
        IsEventExecEnd = true;
        Owner.ChangeState(target);
    }

    private void End(IActionTimeLineClip clip)
    {
        clip.Terminate();
        if (clip.ClipData.ActionEndEvent is { } endEvent) ExecEvent(HashUtils.Create(endEvent));
    }

    // An absent name counts as the empty name.
    internal static long Hash(string? name) => HashUtils.Create(name ?? "");
}
