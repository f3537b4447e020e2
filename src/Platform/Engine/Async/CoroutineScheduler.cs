using Platform.Engine.Loop;

namespace Platform.Engine.Async;

/// <summary>The running coroutines of a world, resumed after the updates of each frame in the order they started.</summary>
internal sealed class CoroutineScheduler(FrameClock clock)
{
    private readonly List<Coroutine> _running = [];

    public void Start(Coroutine coroutine)
    {
        coroutine.Advance(clock);
        if (coroutine.IsRunning) _running.Add(coroutine);
    }

    /// <summary>Resumes the coroutines whose waits are done; those started meanwhile wait for the next frame.</summary>
    public void RunDue()
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var coroutine = _running[i];
            if (coroutine.IsRunning && coroutine.IsDue(clock)) coroutine.Advance(clock);
        }
        _running.RemoveAll(static c => !c.IsRunning);
    }
}
