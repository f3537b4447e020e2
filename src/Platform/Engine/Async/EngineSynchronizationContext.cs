using System.Collections.Concurrent;
using Platform.Engine.Logging;

namespace Platform.Engine.Async;

/// <summary>
/// The main-thread synchronization context of an engine world. Posts from any thread are queued and run
/// by the frame loop in its async phase; an exception thrown by one is logged and the next one runs.
/// </summary>
public sealed class EngineSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    private readonly AutoResetEvent posted = new(false);
    private readonly Func<EngineLog> log;

    internal EngineSynchronizationContext(int mainThreadId, Func<EngineLog> log)
    {
        MainThreadId = mainThreadId;
        this.log = log;
    }

    internal int MainThreadId { get; set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    internal WaitHandle PostedSignal => posted;

    public override void Post(SendOrPostCallback d, object? state)
    {
        queue.Enqueue((d, state));
        posted.Set();
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        Exception? failure = null;
        using var done = new ManualResetEventSlim(false);
        Post(_ =>
        {
            try
            {
                d(state);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (failure is not null) throw new AggregateException(failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs what was queued before this call; what those callbacks queue waits for the next run. Main thread
    /// only (it is the pump of blocking waits there). Returns whether anything ran.
    /// </summary>
    public bool RunPending()
    {
        var count = queue.Count;
        var ran = false;
        while (count-- > 0 && queue.TryDequeue(out var item))
        {
            ran = true;
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                log().Exception(e);
            }
        }
        return ran;
    }
}
