/*
 * Turns frame counts, durations and conditions into tasks that the frame loop completes. Frames,
 * Seconds and Until each store a Wait through Add and return its task; RunDue then tests the
 * stored waits against the same clock, completes those due and sweeps out the finished ones.
 * Cancelling a token completes the task directly, and its entry stays listed until the next sweep.
 */
using Platform.Engine.Logging;
using Platform.Engine.Loop;

namespace Platform.Engine.Async;

/// <summary>The pending frame, time and condition waits of a world, completed in the async phase.</summary>
internal sealed class DelayScheduler
{
    // Float deltas summed in double can fall a hair short of the asked seconds.
    private const double TimeTolerance = 1e-5;

    private readonly FrameClock clock;
    private readonly EngineLog log;
    private readonly List<Wait> waits = [];

    public DelayScheduler(FrameClock clock, EngineLog log)
    {
        this.clock = clock;
        this.log = log;
    }

    /// <summary>
    /// The target is an absolute frame: 3 frames asked at frame 10 gives 13. Zero or a negative
    /// count is due at the next RunDue.
    /// </summary>
    public Task Frames(int frames, CancellationToken token) =>
        Add(new Wait(WaitKind.Frame, clock.FrameCount + Math.Max(0, frames), null), token);

    /// <summary>
    /// Asking 2 seconds at time 5 gives target 7; with the tolerance, a clock at 6.999995 already
    /// counts as due.
    /// </summary>
    public Task Seconds(double seconds, bool unscaled, CancellationToken token) =>
        Add(new Wait(unscaled ? WaitKind.UnscaledTime : WaitKind.Time,
            (unscaled ? clock.UnscaledTimeAsDouble : clock.TimeAsDouble) + Math.Max(0, seconds), null), token);

    public Task Until(Func<bool> condition, CancellationToken token) =>
        Add(new Wait(WaitKind.Condition, 0, condition), token);

    private Task Add(Wait wait, CancellationToken token)
    {
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        // The callback touches only the wait's Source, not the list, so a cancellation does not
        // disturb a running loop.
        if (token.CanBeCanceled)
            wait.Registration = token.Register(static w => ((Wait)w!).Source.TrySetCanceled(), wait);
        waits.Add(wait);
        return wait.Source.Task;
    }

    /// <summary>Completes the waits that are due. Waits added while this runs are first checked next frame.</summary>
    public void RunDue()
    {
        // Continuations run inside the loop and may append waits; the fixed count leaves those
        // out, and removal is held back until afterwards so indexes stay valid.
        var count = waits.Count;
        for (var i = 0; i < count; i++)
        {
            var wait = waits[i];
            if (wait.Source.Task.IsCompleted) continue;
            bool due;
            try
            {
                due = wait.Kind switch
                {
                    WaitKind.Frame => clock.FrameCount >= wait.Target,
                    WaitKind.Time => clock.TimeAsDouble + TimeTolerance >= wait.Target,
                    WaitKind.UnscaledTime => clock.UnscaledTimeAsDouble + TimeTolerance >= wait.Target,
                    _ => wait.Condition!(),
                };
            }
            catch (Exception e)
            {
                // A throwing condition faults its own task, so the awaiter sees the exception
                // rather than the log.
                wait.Source.TrySetException(e);
                continue;
            }
            if (!due) continue;
            try
            {
                // Continuations captured on the main-thread context run inline here, in this phase.
                wait.Source.TrySetResult();
            }
            catch (Exception e)
            {
                log.Exception(e);
            }
        }
        // Disposing the registration stops a long-lived token from holding on to finished waits.
        waits.RemoveAll(static w =>
        {
            if (!w.Source.Task.IsCompleted) return false;
            w.Registration.Dispose();
            return true;
        });
    }

    private enum WaitKind
    {
        Frame,
        Time,
        UnscaledTime,
        Condition,
    }

    private sealed class Wait(WaitKind kind, double target, Func<bool>? condition)
    {
        public WaitKind Kind { get; } = kind;
        /// <summary>
        /// A frame number or a time in seconds, depending on Kind; conditions leave it at 0.
        /// </summary>
        public double Target { get; } = target;
        public Func<bool>? Condition { get; } = condition;
        public TaskCompletionSource Source { get; } = new();
        public CancellationTokenRegistration Registration { get; set; }
    }
}
