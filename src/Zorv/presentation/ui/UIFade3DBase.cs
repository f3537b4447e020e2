using Platform.Engine.Rendering;
using Zorv.Core.Services;
using Zorv.Core.Update;
using Zorv.Presentation.Scene;

namespace Zorv.Presentation.UI;

/// <summary>
/// Base of fades that render through a camera of their own. The timeline covers from 0 to the centre frame and
/// uncovers from there to its end, and its director advances by itself at the fade's speed; while the fade is
/// shown the UI layers' fade guard is up.
/// </summary>
public abstract class UIFade3DBase : UIFadeBase
{
    public Camera? UnityCamera;
    public int CenterFrame;

    public double CenterTime { get; private set; }

    public double StartTime { get; private set; }

    public override bool Is3DFade => true;

    public override Camera? GetUnityCamera => UnityCamera;

    private double Time => Director.Time;

    private Platform.Engine.Timeline.TimelineDirector Director =>
        TimeLineDirector ?? throw new InvalidOperationException($"the fade \"{Name}\" has no timeline director");

    public override void InitializeUI() => CenterTime = TimeLineUtil.FrameToDuration(Director, CenterFrame);

    public override void FadeIn(float startTime, float speed, Action? callback) => Run(CenterTime + startTime, speed, callback);

    public override void FadeOut(float startTime, float speed, Action? callback) => Run(startTime, speed, callback);

    /// <summary>The pending callback stays and runs when the fade ends.</summary>
    public override void FadeInForce() => Force(CenterTime, Director.Duration);

    public override void FadeOutForce() => Force(0, CenterTime);

    public override bool IsFadeIn() => CenterTime <= StartTime;

    /// <summary>Fading in, also ended when the timeline wrapped round to before the centre.</summary>
    public override bool IsEnd() => IsFadeIn() ? Time >= Director.Duration || Time < CenterTime : Time >= CenterTime;

    protected override void UpdateSystem(float deltaTime)
    {
        if (!EngineObject.ActiveSelf || !IsEnd()) return;
        if (IsFadeIn())
        {
            Director.Time = Director.Duration;
            EngineObject.SetActive(false);
        }
        else
        {
            // Held at the centre: a director left playing would run on past the covered picture.
            Director.Pause();
            Director.Time = CenterTime;
            Director.Evaluate();
        }
        IsPlayFade = false;
        RunPendingCallback();
    }

    private void Run(double startTime, float speed, Action? callback)
    {
        Show();
        RunPendingCallback();
        CallBack = callback;
        SetUpdateEnable(UpdatePriority.View, 0, true);
        Speed = speed;
        StartTime = startTime;
        Director.Speed = speed;
        Director.Play();
        Director.Time = startTime;
        IsPlayFade = true;
    }

    private void Force(double startTime, double time)
    {
        Show();
        SetUpdateEnable(UpdatePriority.View, 0, true);
        StartTime = startTime;
        Director.Play();
        Director.Time = time;
        IsPlayFade = true;
    }

    private void Show()
    {
        EngineObject.SetActive(true);
        ServiceLocator.Get<IUILayerRepository>()?.Active3DFadeGuard();
    }
}
