/*
 * Ties a TimelineDirector to the player interface: InitializeTimeLine subscribes to the director's
 * events, OnPlayed and OnStopped pass them on to listeners, and Terminate unsubscribes. Playback
 * itself is left to derived classes, which may also override the two handlers to keep state.
 */
using Platform.Engine.Timeline;
using Zorv.Core.Hash;
using Zorv.Core.Objects;

namespace Zorv.Presentation.Scene;

/// <summary>Base of the timeline players: the director of the template, the handle and address, and the played and stopped events.</summary>
public abstract class TimeLinePlayerBase : ZorvMonobehaviour, ITimeLinePlayer
{
    public TimelineDirector? TimeLineDirector;

    public event Action<TimelineDirector>? played;

    public event Action<TimelineDirector>? stopped;

    public Handle Handle { get; set; } = new(Handle.Invalid);

    public string Address { get; set; } = "";

    /// <summary>
    /// Throws when no director is set, so a player without one already fails in InitializeTimeLine.
    /// </summary>
    protected TimelineDirector Director => TimeLineDirector ?? throw new InvalidOperationException($"the timeline player \"{Name}\" has no director");

    protected override void Initialize()
    {
    }

    protected override void Terminate()
    {
        // Tests the field rather than the Director property, so that tearing down a player without
        // a director does not throw.
        if (TimeLineDirector is null) return;
        TimeLineDirector.Played -= OnPlayed;
        TimeLineDirector.Stopped -= OnStopped;
    }

    public virtual void InitializeTimeLine()
    {
        // Call once per player: a second call would subscribe again, and listeners would hear each
        // event twice.
        Director.Played += OnPlayed;
        Director.Stopped += OnStopped;
    }

    public abstract void TerminateTimeLine();

    public abstract void Play(double startTime, List<ITimeLinePlayer.BindInfo>? bindInfoList);

    public abstract void Stop(bool isEnable);

    public abstract void Resume();

    public abstract void Pause();

    public abstract void ResetTime(double resetTime);

    public abstract bool IsEnd();

    public double GetPlayTime() => Director.Duration;

    public double GetCurrentPlayTime() => Director.Time;

    public DirectorState GetCurrentState() => Director.State;

    public void Bind(IList<ITimeLinePlayer.BindInfo> bindInfoList)
    {
        foreach (var info in bindInfoList) info.Bind(Director);
    }

    /// <summary>
    /// An override must call this base method, or listeners of the played event hear nothing.
    /// </summary>
    protected virtual void OnPlayed(TimelineDirector director) => played?.Invoke(director);

    protected virtual void OnStopped(TimelineDirector director) => stopped?.Invoke(director);
}
