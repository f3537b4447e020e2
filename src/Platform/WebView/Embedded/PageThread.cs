using System.Collections.Concurrent;

namespace Platform.WebView.Embedded;

/// <summary>
/// The page's own thread, as a browser's renderer has one: runs work items one after another and counts what
/// is still in flight (queued items and outside operations such as fetches), so the owner can wait for it.
/// </summary>
internal sealed class PageThread : IDisposable
{
    private readonly BlockingCollection<Action> work = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly SemaphoreSlim changed = new(0);
    private int inFlight;

    private readonly Action<Exception> onFault;

    /// <summary>Starts the thread; it runs <paramref name="warmUp"/> first. A failing item goes to <paramref name="onFault"/>.</summary>
    public PageThread(string name, Action warmUp, Action<Exception> onFault)
    {
        this.onFault = onFault;
        var thread = new Thread(() => Run(warmUp)) { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>True while an item is queued or running, or an outside operation is in flight.</summary>
    public bool IsBusy => Volatile.Read(ref inFlight) > 0;

    /// <summary>Queues <paramref name="item"/>; items run in the order they were posted.</summary>
    public void Post(Action item)
    {
        Interlocked.Increment(ref inFlight);
        try
        {
            work.Add(item);
        }
        catch (InvalidOperationException)
        {
            // The thread has stopped: the item has nothing left to act on.
            Done();
        }
    }

    /// <summary>Counts an outside operation whose completion will be posted with <see cref="EndExternal"/>.</summary>
    public void BeginExternal() => Interlocked.Increment(ref inFlight);

    public void EndExternal(Action completion)
    {
        Post(completion);
        Done();
    }

    /// <summary>Completes when <paramref name="ready"/> holds or nothing is in flight any more.</summary>
    public async Task WaitAsync(Func<bool> ready, CancellationToken cancellationToken)
    {
        while (!ready() && IsBusy)
            await changed.WaitAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Wakes <see cref="WaitAsync"/> to look again (results were published).</summary>
    public void Signal() => changed.Release();

    public void Dispose()
    {
        stopping.Cancel();
        work.CompleteAdding();
        changed.Release();
    }

    private void Run(Action warmUp)
    {
        warmUp();
        try
        {
            foreach (var item in work.GetConsumingEnumerable(stopping.Token))
            {
                try { item(); }
                catch (Exception e) when (e is not OutOfMemoryException) { onFault(e); }
                finally { Done(); }
            }
        }
        catch (OperationCanceledException)
        {
            // Disposed: the queued items belong to a view that is gone.
        }
    }

    private void Done()
    {
        Interlocked.Decrement(ref inFlight);
        changed.Release();
    }
}
