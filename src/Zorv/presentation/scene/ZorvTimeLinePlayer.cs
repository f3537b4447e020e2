using Zorv.Core.Update;

namespace Zorv.Presentation.Scene;

/// <summary>
/// A timeline player whose director time is stepped by the framework's update loop (the director itself does not
/// advance): it holds at the last frame when it reaches the duration, without stopping the director.
/// </summary>
public sealed class ZorvTimeLinePlayer : TimeLinePlayerBase
{
    public bool IsPlay { get; private set; }

    public bool IsStop { get; private set; }

    public override void TerminateTimeLine()
    {
    }

    public override void Play(double startTime, List<ITimeLinePlayer.BindInfo>? bindInfoList)
    {
        if (bindInfoList is not null) Bind(bindInfoList);
        SetUpdateEnable(UpdatePriority.View, 0, true);
        Director.Play();
        Director.Time = startTime;
        Director.Evaluate();
        IsPlay = true;
        IsStop = false;
    }

    /// <summary>Holds (true) or goes on (false); the director itself is not stopped.</summary>
    public override void Stop(bool isEnable) => IsStop = isEnable;

    public override void Resume() => IsStop = false;

    public override void Pause() => IsStop = true;

    public override void ResetTime(double resetTime)
    {
        Director.Time = resetTime;
        Director.Evaluate();
        Director.Stop();
        IsPlay = false;
        IsStop = false;
    }

    public override bool IsEnd() => Director.Duration <= Director.Time;

    public void UpdateTimeLine(float addDeltaTime)
    {
        if (!IsPlay || IsStop || IsEnd()) return;
        Director.Time = Math.Min(Director.Time + addDeltaTime, Director.Duration);
        Director.Evaluate();
    }

    protected override void UpdateSystem(float deltaTime)
    {
        base.UpdateSystem(deltaTime);
        UpdateTimeLine(deltaTime);
    }
}
