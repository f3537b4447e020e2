namespace Platform.Tween;

/// <summary>
/// Tweens and callbacks placed on one time line and played as one tween. <see cref="Append(Tween)"/> places at
/// the end, <see cref="Join"/> at the start of the last appended, <see cref="Insert"/> at a given time. Callbacks
/// run when the sequence passes their time; at the same time, items run in the order they were added. The
/// tweens placed are driven only by the sequence. A sequence cannot change once it has started.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> items = [];
    private double lastStart;
    private double rendered = -1;
    private bool locked;

    internal Sequence()
    {
    }

    public Sequence Append(Tween tween)
    {
        lastStart = Duration;
        return Place(Duration, tween);
    }

    /// <summary>Plays alongside the tween appended last.</summary>
    public Sequence Join(Tween tween) => Place(lastStart, tween);

    public Sequence Insert(float atSeconds, Tween tween) => Place(CheckTime(atSeconds), tween);

    public Sequence AppendInterval(float seconds)
    {
        Check();
        Duration += CheckTime(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Check();
        Add(new Item(CheckTime(atSeconds), null, callback));
        Duration = Math.Max(Duration, atSeconds);
        return this;
    }

    private protected override void Startup() => locked = true;

    private protected override void Render(float progress)
    {
        var now = progress * (double)Duration;
        if (now < rendered)
        {
            // Backwards (a yoyo run): rewind what lies ahead, latest first; callbacks do not run backwards.
            for (var i = items.Count - 1; i >= 0; i--)
                if (items[i].Tween is { } t) t.MoveTo(Math.Max(0, now - items[i].Start));
            rendered = now;
            return;
        }
        // Up to each callback passed in turn, then up to now, so that callbacks see the values of their time.
        foreach (var item in items)
        {
            if (item.Callback is not null && item.Start > rendered && item.Start <= now) RenderUpTo(item.Start);
            if (!IsActive) return;
        }
        RenderUpTo(now);
    }

    private void RenderUpTo(double time)
    {
        foreach (var item in items)
        {
            if (item.Start > time || !IsActive) break;
            if (item.Tween is { } tween) tween.MoveTo(time - item.Start);
            else if (item.Start > rendered) item.Callback!();
        }
        rendered = time;
    }

    private protected override void OnNewLoop()
    {
        for (var i = items.Count - 1; i >= 0; i--) items[i].Tween?.MoveTo(0);
        rendered = -1;
    }

    private Sequence Place(double at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        Check();
        if (ReferenceEquals(tween, this)) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        if (tween.Parent is not null) throw new ArgumentException("the tween is already in a sequence", nameof(tween));
        if (tween.Loops < 0) throw new ArgumentException("a tween that loops for ever cannot be placed in a sequence", nameof(tween));
        if (tween.Elapsed > 0) throw new ArgumentException("the tween has already started playing", nameof(tween));
        tween.Parent = this;
        tween.Runner = null;
        Add(new Item(at, tween, null));
        Duration = (float)Math.Max(Duration, at + tween.FullDuration);
        return this;
    }

    private void Add(Item item)
    {
        // Kept in time order; equal times keep the order of adding.
        var index = items.FindLastIndex(i => i.Start <= item.Start) + 1;
        items.Insert(index, item);
    }

    private void Check()
    {
        if (locked) throw new InvalidOperationException("a sequence cannot change once it has started");
    }

    private static float CheckTime(float seconds) =>
        seconds >= 0 && float.IsFinite(seconds) ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "must be finite and >= 0");

    private sealed record Item(double Start, Tween? Tween, Action? Callback);
}
