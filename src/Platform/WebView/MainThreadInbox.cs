using System.Collections.Concurrent;

namespace Platform.WebView;

/// <summary>
/// Work handed to the owner's thread from anywhere (fetch completions, browser events), run by
/// <see cref="RunPending"/> from inside the view's Update.
/// </summary>
internal sealed class MainThreadInbox
{
    private readonly ConcurrentQueue<Action> items = new();
    private readonly SemaphoreSlim signal = new(0);
    private int inFlight;

    public bool IsEmpty => items.IsEmpty;

    public void Post(Action action)
    {
        items.Enqueue(action);
        signal.Release();
    }

    /// <summary>Counts an outside operation whose completion will be posted later.</summary>
    public void BeginExternal() => Interlocked.Increment(ref inFlight);

    /// <summary>Posts the completion of an operation counted by <see cref="BeginExternal"/>.</summary>
    public void EndExternal(Action completion)
    {
        items.Enqueue(completion);
        Interlocked.Decrement(ref inFlight);
        signal.Release();
    }

    /// <summary>Runs the items queued before this call, in order, while <paramref name="keepGoing"/> holds.</summary>
    public void RunPending(Func<bool> keepGoing)
    {
        for (var count = items.Count; count > 0 && keepGoing() && items.TryDequeue(out var action); count--)
            action();
    }

    /// <summary>Waits for an item; returns at once when one is queued or, unless <paramref name="alwaysExternal"/>, nothing is in flight.</summary>
    public async Task WaitAsync(bool alwaysExternal, CancellationToken cancellationToken)
    {
        while (items.IsEmpty && (alwaysExternal || Volatile.Read(ref inFlight) > 0))
            await signal.WaitAsync(cancellationToken).ConfigureAwait(false);
    }

    public void Clear() => items.Clear();
}
