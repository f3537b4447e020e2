namespace Platform.Engine.Async;

/// <summary>
/// Waits on engine frames and engine time for code on the main thread. Every wait completes in the async
/// phase of a frame, after the updates, and its continuation runs there on the main thread.
/// </summary>
public static class EngineTask
{
    /// <summary>
    /// Completes in the frame whose number is the current frame count plus <paramref name="frames"/>:
    /// awaited during frame F it resumes in frame F+n; awaited between frames it counts from the next one.
    /// </summary>
    public static Task DelayFrames(int frames, CancellationToken cancellationToken = default) =>
        EngineWorld.Current.Delays.Frames(frames, cancellationToken);

    public static Task NextFrame(CancellationToken cancellationToken = default) => DelayFrames(1, cancellationToken);

    /// <summary>Completes once this many engine seconds (scaled, or unscaled) have passed.</summary>
    public static Task Delay(float seconds, bool ignoreTimeScale = false, CancellationToken cancellationToken = default) =>
        EngineWorld.Current.Delays.Seconds(seconds, ignoreTimeScale, cancellationToken);

    public static Task Delay(TimeSpan span, bool ignoreTimeScale = false, CancellationToken cancellationToken = default) =>
        EngineWorld.Current.Delays.Seconds(span.TotalSeconds, ignoreTimeScale, cancellationToken);

    /// <summary>Completes in the first async phase in which the condition holds (checked once a frame).</summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default) =>
        EngineWorld.Current.Delays.Until(condition, cancellationToken);

    /// <summary>
    /// Blocks the main thread until the task ends, running main-thread posts meanwhile so that a task
    /// completed by a posted continuation (or by another thread posting back) cannot deadlock. Frames do not
    /// advance while it blocks, so waiting on an engine delay here never ends.
    /// </summary>
    public static void BlockingWait(Task task, TimeSpan? timeout = null)
    {
        var context = EngineWorld.Current.SynchronizationContext;
        var deadline = timeout is { } t ? DateTime.UtcNow + t : DateTime.MaxValue;
        var completed = ((IAsyncResult)task).AsyncWaitHandle;
        while (!task.IsCompleted)
        {
            context.RunPending();
            if (task.IsCompleted) break;
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) throw new TimeoutException("the awaited task did not complete in time");
            WaitHandle.WaitAny([context.PostedSignal, completed], left < TimeSpan.FromMilliseconds(100) ? left : TimeSpan.FromMilliseconds(100));
        }
        task.GetAwaiter().GetResult();
    }

    public static T BlockingWait<T>(Task<T> task, TimeSpan? timeout = null)
    {
        BlockingWait((Task)task, timeout);
        return task.Result;
    }

    /// <summary>Fire and forget: a fault (not a cancellation) goes to the engine log of the current world.</summary>
    public static void Forget(this Task task)
    {
        var world = EngineWorld.CurrentOrNull;
        task.ContinueWith(t =>
        {
            if (t.Exception is { } e)
            {
                foreach (var inner in e.InnerExceptions)
                {
                    if (world is not null) world.Log.Exception(inner);
                    else Console.Error.WriteLine(inner);
                }
            }
        }, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously);
    }
}
