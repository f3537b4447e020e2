using Platform.Engine.Rendering;
using Platform.Engine.Timeline;
using Zorv.Core.Update;

namespace Zorv.Presentation.UI;

/// <summary>
/// Base of 2D fades. The fade's timeline shows the screen fully covered at time 0 and fully uncovered at its
/// duration; the fade moves the time itself each frame (its director does not advance on its own), forwards
/// while fading in and backwards while fading out. A timed fade lasts (duration - start time) / speed seconds.
/// </summary>
public abstract class UIFadeBase : UIBase, IUIFade
{
    public TimelineDirector? TimeLineDirector;

    /// <summary>The pending end callback.</summary>
    public Action? CallBack { get; protected set; }

    /// <summary>Positive while fading in, negative while fading out; 0 before the first fade.</summary>
    public float Speed { get; protected set; }

    public bool IsPlayFade { get; protected set; }

    public virtual bool Is3DFade => false;

    public virtual Camera? GetUnityCamera => null;

    private double Duration => TimeLineDirector?.Duration ?? 0;

    private double Time => TimeLineDirector?.Time ?? 0;

    public override void InitializeUI()
    {
    }

    public override void TerminateUI()
    {
    }

    public virtual void FadeIn(float startTime, float speed, Action? callback) =>
        Begin(UpdatePriority.View, speed, startTime, callback);

    public virtual void FadeOut(float startTime, float speed, Action? callback) =>
        Begin(UpdatePriority.Default, -speed, Duration - startTime, callback);

    public new virtual void FadeInForce() => Begin(UpdatePriority.Default, 1, Duration, null);

    public virtual void FadeOutForce() => Begin(UpdatePriority.Default, -1, 0, null);

    public void ClearCallback() => CallBack = null;

    public virtual bool IsEnd() => IsFadeIn() ? Time >= Duration : Time <= 0;

    public new virtual bool IsFadeIn() => Speed >= 0;

    public bool IsPlaying() => IsPlayFade;

    protected override void UpdateSystem(float deltaTime)
    {
        base.UpdateSystem(deltaTime);
        if (!IsPlayFade) return;
        if (!IsEnd())
        {
            Show(Time + Speed * deltaTime);
            return;
        }
        // The fade settles before its callback runs, so a callback that starts another fade is not undone here.
        IsPlayFade = false;
        if (IsFadeIn())
        {
            Show(Duration);
            EngineObject.SetActive(false);
        }
        else
        {
            Show(0);
        }
        RunPendingCallback();
    }

    private void Begin(UpdatePriority group, float speed, double time, Action? callback)
    {
        EngineObject.SetActive(true);
        RunPendingCallback();
        CallBack = callback;
        SetUpdateEnable(group, 0, true);
        Speed = speed;
        // Played before the time is set: a director at its end would otherwise start again from its initial time.
        TimeLineDirector?.Play();
        Show(time);
        IsPlayFade = true;
    }

    private void Show(double time)
    {
        if (TimeLineDirector is null) return;
        TimeLineDirector.Time = Math.Clamp(time, 0, Duration);
        TimeLineDirector.Evaluate();
    }

    /// <summary>Cleared before it runs, so a callback that starts another fade keeps that fade's callback.</summary>
    protected void RunPendingCallback()
    {
        if (CallBack is not { } pending) return;
        CallBack = null;
        pending();
    }
}
