using System.Collections.Concurrent;
using Platform.Assets.Operations;

namespace Platform.Assets.Tests;

/// <summary>
/// A main-thread stand-in: posts queue up until the test pumps them. Waiting for loopback I/O blocks on
/// the next post with a time-out, never on a fixed sleep. It is the current context only inside
/// <see cref="Enter"/>, so the test framework's own awaits never land in a queue nobody pumps.
/// </summary>
public sealed class TestMainThread : SynchronizationContext
{
    private static readonly TimeSpan IoTimeout = TimeSpan.FromSeconds(20);

    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    private readonly SemaphoreSlim posted = new(0);

    public int Thread { get; } = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state)
    {
        queue.Enqueue((d, state));
        posted.Release();
    }

    /// <summary>Runs what is queued now; true when anything ran.</summary>
    public bool RunPending()
    {
        var count = queue.Count;
        for (var i = 0; i < count && queue.TryDequeue(out var item); i++) item.Callback(item.State);
        return count > 0;
    }

    public void PumpUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + IoTimeout;
        while (!done())
        {
            if (RunPending()) continue;
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !posted.Wait(left)) throw new TimeoutException("nothing was posted to the main thread in time");
        }
    }

    public AssetOperationHandle<T> Complete<T>(AssetOperationHandle<T> handle)
    {
        PumpUntil(() => handle.IsDone);
        return handle;
    }

    public AssetOperationHandle Complete(AssetOperationHandle handle)
    {
        PumpUntil(() => handle.IsDone);
        return handle;
    }

    /// <summary>Makes this the current context until the scope is disposed.</summary>
    public IDisposable Enter()
    {
        var previous = Current;
        SetSynchronizationContext(this);
        return new Scope(previous);
    }

    private sealed class Scope(SynchronizationContext? previous) : IDisposable
    {
        public void Dispose() => SetSynchronizationContext(previous);
    }
}
