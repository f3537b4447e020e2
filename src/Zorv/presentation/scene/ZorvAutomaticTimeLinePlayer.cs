/*
 * Forwards commands to the director and leaves the advance of time to it, unlike
 * ZorvTimeLinePlayer, which steps the time itself. The end is known from events, so IsEnd follows
 * the director only after InitializeTimeLine has subscribed the handlers.
 */
using Platform.Engine.Timeline;

namespace Zorv.Presentation.Scene;

/// <summary>A timeline player that lets its director run by itself; it has ended from the director's stop until its next start.</summary>
public sealed class ZorvAutomaticTimeLinePlayer : TimeLinePlayerBase
{
    /// <summary>
    /// Starts false, so a player that has not yet played does not count as ended.
    /// </summary>
    private bool _isEnd;

    public override void TerminateTimeLine()
    {
    }

    public override void Play(double startTime, List<ITimeLinePlayer.BindInfo>? bindInfoList)
    {
        if (bindInfoList is not null) Bind(bindInfoList);
        Director.Play();
        Director.Time = startTime;
        Director.Evaluate();
    }

    public override void Stop(bool isEnable)
    {
        // False is ignored here; it does not resume the director.
        if (isEnable) Director.Stop();
    }

    public override void Resume() => Director.Resume();

    public override void Pause() => Director.Pause();

    public override void ResetTime(double resetTime)
    {
        Director.Time = resetTime;
        Director.Evaluate();
        Director.InitialTime = resetTime;
    }

    public override bool IsEnd() => _isEnd;

    protected override void OnPlayed(TimelineDirector director)
    {
        base.OnPlayed(director);
        _isEnd = false;
    }

    protected override void OnStopped(TimelineDirector director)
    {
        // Listeners run before the flag is set, so one that calls IsEnd from the stopped event
        // still reads the earlier value.
        base.OnStopped(director);
        _isEnd = true;
    }
}
