using Jint.Native;

namespace Platform.WebView.Embedded;

/// <summary>
/// setTimeout/setInterval and animation frames on the page clock. An interval runs at most once per step of
/// the clock: beats missed in a long step are dropped, not run in a burst.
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

    /// <summary>Takes the first timer due at <paramref name="nowMs"/> (earliest first, then in order of arming); an interval is re-armed.</summary>
    public bool TryTakeDue(double nowMs, out JsValue callback, out JsValue[] arguments)
    {
        callback = JsValue.Undefined;
        arguments = [];
        if (schedule.Count == 0 || schedule.Min.DueMs > nowMs) return false;
        var first = schedule.Min;
        schedule.Remove(first);
        var timer = timers[first.Id].Timer;
        if (timer.Repeat) Schedule(timer, NextBeat(first.DueMs, Math.Max(timer.IntervalMs, 1), nowMs));
        else timers.Remove(timer.Id);
        (callback, arguments) = (timer.Callback, timer.Arguments);
        return true;
    }

    /// <summary>This step's animation callbacks; callbacks they request wait for the next step.</summary>
    public JsValue[] TakeFrames()
    {
        var due = frames.Select(f => f.Callback).ToArray();
        frames.Clear();
        return due;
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
