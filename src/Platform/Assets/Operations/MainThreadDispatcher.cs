namespace Platform.Assets.Operations;

/// <summary>
/// Carries work back to the thread that started an operation. It posts to the synchronization context
/// captured when the operation was created; without one, the work runs at once on the finishing thread,
/// serialised by the asset system's lock.
/// </summary>
internal sealed class MainThreadDispatcher(Func<bool>? pump, Lock gate)
{
    private readonly AutoResetEvent wake = new(false);

    public Lock Gate => gate;

    public void Post(SynchronizationContext? context, Action action)
    {
        if (context is null)
        {
            action();
            return;
        }
        context.Post(static state => ((Action)state!)(), action);
        wake.Set();
    }

    /// <summary>
    /// Blocks until the operation is done. On the operation's own thread it keeps running that thread's
    /// queue through the pump, so completions posted there still happen and the wait cannot deadlock.
    /// </summary>
    public void Wait(AssetOperation operation)
    {
        if (operation.IsDone) return;
        var context = operation.Context;
        if (context is null || SynchronizationContext.Current != context)
        {
            operation.DoneEvent.Wait();
            return;
        }
        if (pump is null)
            throw new InvalidOperationException("a blocking wait on the main thread needs a main-thread pump (AssetSystemOptions.MainThreadPump)");
        while (!operation.IsDone)
        {
            if (!pump() && !operation.IsDone) wake.WaitOne(TimeSpan.FromMilliseconds(20));
        }
    }
}
