using Jint.Native;

namespace Platform.WebView.Embedded;

/// <summary>
/// setTimeout/setInterval and animation frames on the frame clock. A pass runs only callbacks that existed
/// when it began, so a timer that re-arms itself with no delay runs once a frame, not for ever.
/// </summary>
internal sealed class PageTimers
{
    private sealed record Timer(int Id, JsValue Callback, JsValue[] Arguments, double IntervalMs, bool Repeat);

    private readonly SortedSet<(double DueMs, long Order, int Id)> schedule = new();
    private readonly Dictionary<int, (Timer Timer, double DueMs, long Order)> timers = new();
    private readonly List<(int Id, JsValue Callback)> frames = new();
    private int nextId = 1;
    private long nextOrder;

    public int Add(JsValue callback, double delayMs, bool repeat, JsValue[] arguments, double nowMs)
    {
        var interval = Math.Max(0, double.IsFinite(delayMs) ? delayMs : 0);
        var timer = new Timer(nextId++, callback, arguments, interval, repeat);
        Schedule(timer, nowMs + interval);
        return timer.Id;
    }

    public void Clear(int id)
    {
        if (timers.Remove(id, out var entry)) schedule.Remove((entry.DueMs, entry.Order, id));
    }

    public int AddFrame(JsValue callback)
    {
        var id = nextId++;
        frames.Add((id, callback));
        return id;
    }

    public void ClearFrame(int id) => frames.RemoveAll(f => f.Id == id);

    /// <summary>Runs the timers due at <paramref name="nowMs"/> in due order, each through <paramref name="run"/>.</summary>
    public void RunDue(double nowMs, Action<JsValue, JsValue[]> run)
    {
        var passEnd = nextOrder;
        while (schedule.Count > 0)
        {
            var first = schedule.Min;
            if (first.DueMs > nowMs) break;
            var candidate = schedule.FirstOrDefault(s => s.Order < passEnd && s.DueMs <= nowMs);
            if (candidate == default) break;
            schedule.Remove(candidate);
            var timer = timers[candidate.Id].Timer;
            if (timer.Repeat) Schedule(timer, NextBeat(candidate.DueMs, Math.Max(timer.IntervalMs, 1), nowMs));
            else timers.Remove(timer.Id);
            run(timer.Callback, timer.Arguments);
        }
    }

    /// <summary>Runs this frame's animation callbacks; callbacks they request wait for the next frame.</summary>
    public void RunFrames(Action<JsValue> run)
    {
        var due = frames.ToArray();
        frames.Clear();
        foreach (var (_, callback) in due) run(callback);
    }

    public void ClearAll()
    {
        schedule.Clear();
        timers.Clear();
        frames.Clear();
    }

    /// <summary>The next run of an interval; beats missed in a long frame are dropped, not run in a burst.</summary>
    private static double NextBeat(double dueMs, double intervalMs, double nowMs) =>
        dueMs + intervalMs > nowMs ? dueMs + intervalMs : nowMs + intervalMs;

    private void Schedule(Timer timer, double dueMs)
    {
        var order = nextOrder++;
        timers[timer.Id] = (timer, dueMs, order);
        schedule.Add((dueMs, order, timer.Id));
    }
}
