namespace Platform.Assets.Operations;

/// <summary>
/// Carries work back to the main thread. It posts to the main thread's context when one is set
/// (<see cref="AssetSystem.UseMainThread"/>), else to the context captured when the operation was created; without
/// either, the work runs at once on the finishing thread, serialised by the asset system's lock.
/// </summary>
internal sealed class MainThreadDispatcher(Func<bool>? pump, Lock gate)
{
    private readonly AutoResetEvent wake = new(false);

    public Lock Gate => gate;

    /// <summary>The main thread's context that every operation finishes on, when one is set; else the creating thread's.</summary>
    public SynchronizationContext? MainThread { get; private set; }

    private Func<bool> isMainThread = () => false;

    public void UseMainThread(SynchronizationContext context, Func<bool> isOnMainThread, Func<bool> runPending)
    {
        MainThread = context;
        isMainThread = isOnMainThread;
        pump ??= runPending;
    }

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
        var onItsThread = context is not null && (SynchronizationContext.Current == context || (ReferenceEquals(context, MainThread) && isMainThread()));
        if (!onItsThread)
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
