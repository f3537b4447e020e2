using Platform.Engine;

namespace Platform.Tween;

/// <summary>
/// Something that changes over engine time: after <see cref="Delay"/>, <see cref="Loops"/> runs of
/// <see cref="Duration"/> seconds shaped by <see cref="Ease"/>. A tween made through <see cref="Tweens"/> plays
/// from the next frame, driven by the world's <see cref="TweenRunner"/>, and is killed once complete. Settings
/// are made with the fluent methods of <see cref="TweenSettings"/>. Callbacks and setters that throw are logged
/// and kill the tween.
/// </summary>
public abstract class Tween
{
    private Action? onStart;
    private Action? onUpdate;
    private Action? onStepComplete;
    private Action? onComplete;
    private Action? onKill;
    private double position;
    private int renderedLoop = -1;
    private bool started;

    private protected Tween()
    {
    }

    /// <summary>Seconds before the first run starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds of one run.</summary>
    public float Duration { get; private protected set; }

    public Ease Ease { get; internal set; } = Ease.Linear;

    /// <summary>Number of runs; -1 runs for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    /// <summary>Advance by unscaled time, unaffected by the engine's time scale.</summary>
    public bool IgnoreTimeScale { get; internal set; }

    /// <summary>What the tween changes, for <see cref="Tweens.Kill"/>; an engine object or component that is destroyed kills the tween.</summary>
    public object? Target { get; internal set; }

    /// <summary>False once killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsPlaying => IsActive && !IsPaused && !IsComplete;

    /// <summary>Runs finished so far.</summary>
    public int CompletedLoops { get; private set; }

    /// <summary>Seconds played, delay included.</summary>
    public double Elapsed => position;

    /// <summary>Delay plus every run; infinite for endless loops.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    internal TweenRunner? Runner { get; set; }

    internal Sequence? Parent { get; set; }

    internal int CreatedFrame { get; set; }

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Jumps to the end: the final values are set, callbacks on the way run, then <c>OnComplete</c>, and the tween is killed.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (!IsComplete)
        {
            if (Loops < 0)
            {
                // Endless: end the run in progress and stop there.
                var run = Duration > 0 ? Math.Floor(Math.Max(0, position - Delay) / Duration) + 1 : 1;
                Loops = (int)Math.Min(run, int.MaxValue);
            }
            MoveTo(FullDuration);
        }
        Kill();
    }

    /// <summary>Stops the tween where it is; <c>OnKill</c> runs. With <paramref name="complete"/>, completes it first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Complete();
            return;
        }
        IsActive = false;
        Invoke(onKill);
    }

    internal void SetCallback(TweenEvent kind, Action? callback)
    {
        switch (kind)
        {
            case TweenEvent.Start: onStart = callback; break;
            case TweenEvent.Update: onUpdate = callback; break;
            case TweenEvent.StepComplete: onStepComplete = callback; break;
            case TweenEvent.Complete: onComplete = callback; break;
            case TweenEvent.Kill: onKill = callback; break;
        }
    }

    internal void Advance(double seconds) => MoveTo(position + seconds);

    /// <summary>Shows the tween at <paramref name="seconds"/> since it began (delay included), running the callbacks passed.</summary>
    internal void MoveTo(double seconds)
    {
        if (!IsActive) return;
        var clamped = Math.Clamp(seconds, 0, FullDuration);
        if (started && clamped == position) return;
        var previous = position;
        position = clamped;
        if (clamped < Delay)
        {
            // Moved back before its start (a sequence rewinding): show the start again.
            if (started && previous >= Delay) Render(EaseFunctions.Evaluate(Ease, 0));
            IsComplete = false;
            return;
        }
        if (!started)
        {
            started = true;
            Startup();
            Invoke(onStart);
            if (!IsActive) return;
        }
        var t = clamped - Delay;
        int loop;
        double progress;
        if (Duration <= 0)
        {
            loop = Math.Max(0, Loops - 1);
            progress = 1;
        }
        else
        {
            loop = (int)Math.Min(Math.Floor(t / Duration), int.MaxValue - 1);
            var local = t - loop * (double)Duration;
            // A run's end belongs to that run, so the end value shows before the next run starts.
            if ((Loops >= 0 && loop >= Loops) || (local <= 0 && loop > 0))
            {
                loop = Loops >= 0 ? Math.Min(loop, Loops) - 1 : loop - 1;
                local = Duration;
            }
            progress = local / Duration;
        }
        if (LoopType == LoopType.Yoyo && loop % 2 == 1) progress = 1 - progress;
        if (LoopType == LoopType.Restart && renderedLoop >= 0 && loop > renderedLoop) OnNewLoop();
        renderedLoop = loop;
        try
        {
            Render(EaseFunctions.Evaluate(Ease, (float)progress));
        }
        catch (Exception e)
        {
            Fail(e);
            return;
        }
        if (!IsActive) return;
        Invoke(onUpdate);
        var finished = Loops >= 0 && clamped >= FullDuration;
        var completedLoops = finished ? Loops : Duration <= 0 ? 0 : (int)Math.Min(Math.Floor(t / Duration), int.MaxValue);
        while (CompletedLoops < completedLoops && IsActive)
        {
            CompletedLoops++;
            Invoke(onStepComplete);
        }
        CompletedLoops = completedLoops;
        IsComplete = finished;
        if (finished) Invoke(onComplete);
    }

    /// <summary>When the tween first starts, after its delay: start values are taken here.</summary>
    private protected abstract void Startup();

    /// <summary>Shows the tween at an eased progress of its run (0 to 1, beyond for overshooting eases).</summary>
    private protected abstract void Render(float progress);

    /// <summary>When a restarting loop begins again.</summary>
    private protected virtual void OnNewLoop()
    {
    }

    private void Invoke(Action? callback)
    {
        if (callback is not null) Guarded(callback);
    }

    private void Guarded(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        EngineWorld.CurrentOrNull?.Log.Exception(e);
        Kill();
    }
}

internal enum TweenEvent
{
    Start,
    Update,
    StepComplete,
    Complete,
    Kill,
}
