/*
 * Checks how Subject orders, skips, purges and locks while it notifies. Add wraps a test's name
 * into an observer, and the order of names in _calls shows who ran. Three rules carry the tests: a
 * pass runs by descending priority, a Notify from inside a pass is dropped, and observers added
 * during a pass wait for the next one.
 */
using Zorv.Core.Observation;

namespace Zorv.Tests.Core.Observation;

public class SubjectTests
{
    private readonly object _owner = new();
    private readonly List<string> _calls = new();
    private readonly Subject<int> _subject = new(64);

    /// <summary>
    /// Logs the name before running extra, so a callback that throws or alters the subject is still
    /// listed. Higher priority means earlier.
    /// </summary>
    private Observer<int> Add(string name, int priority, Action? extra = null)
        => _subject.AddObserver(_ => { _calls.Add(name); extra?.Invoke(); }, _owner, priority);

    [Fact]
    public void Observers_run_by_descending_priority_and_equal_priorities_in_order_of_addition()
    {
        Add("p0", 0);
        Add("p10", 10);
        Add("m5", -5);
        Add("p0b", 0);

        _subject.Notify(1);

        Assert.Equal(new[] { "p10", "p0", "p0b", "m5" }, _calls);
    }

    [Fact]
    public void Nested_notify_is_dropped_and_the_outer_pass_goes_on()
    {
        var values = new List<int>();
        // Notify(2) is called from inside the pass for 1: both observers see 1 and none sees 2, so
        // the list holds 1 and -1.
        _subject.AddObserver(v => { values.Add(v); if (v == 1) _subject.Notify(2); }, _owner, 10);
        _subject.AddObserver(v => values.Add(-v), _owner, 0);

        _subject.Notify(1);

        Assert.Equal(new[] { 1, -1 }, values);
    }

    [Fact]
    public void Observer_destroyed_by_an_earlier_callback_is_skipped_and_purged_by_the_end_of_the_pass()
    {
        Observer<int>? later = null;
        Add("first", 10, () => later!.Destory());
        later = Add("later", 0);

        _subject.Notify(1);

        Assert.Equal(new[] { "first" }, _calls);
        Assert.Equal(1, _subject.CountObserver());
    }

    [Fact]
    public void Removed_observer_is_counted_until_the_next_notification()
    {
        var observer = Add("a", 0);
        Add("b", 0);

        // Removal takes the observer out of the calls at once but out of the count only when the
        // next pass purges it, so the count goes 2, then 1.
        _subject.RemoveObserver(observer);
        Assert.Equal(2, _subject.CountObserver());

        _subject.Notify(1);
        Assert.Equal(1, _subject.CountObserver());
        Assert.Equal(new[] { "b" }, _calls);
    }

    [Fact]
    public void Stopped_observer_is_skipped_and_kept_until_restarted()
    {
        var observer = Add("a", 0);
        observer.SetStop(true);
        _subject.Notify(1);
        Assert.Empty(_calls);
        Assert.Equal(1, _subject.CountObserver());

        observer.SetStop(false);
        _subject.Notify(2);
        Assert.Equal(new[] { "a" }, _calls);
    }

    [Fact]
    public void A_throwing_callback_ends_the_pass_and_the_next_pass_runs_everyone()
    {
        var fail = true;
        Add("a", 10, () => { if (fail) throw new InvalidOperationException("boom"); });
        Add("b", 0);

        Assert.Throws<InvalidOperationException>(() => _subject.Notify(1));
        Assert.Equal(new[] { "a" }, _calls);
        // A lock left set would make the next Notify look nested and be dropped, so it must be
        // released even when a callback throws.
        Assert.False(_subject.IsLock);

        fail = false;
        _subject.Notify(2);
        Assert.Equal(new[] { "a", "a", "b" }, _calls);
    }

    [Fact]
    public void Observer_added_during_a_pass_neither_disturbs_it_nor_is_lost()
    {
        var added = false;
        Add("high", 10, () =>
        {
            // Without the flag the second pass would add both observers again.
            if (added) return;
            added = true;
            Add("new-top", 20);
            Add("new-low", -1);
        });
        Add("low", 0);

        _subject.Notify(1);
        Assert.Equal(new[] { "high", "low" }, _calls);

        _calls.Clear();
        _subject.Notify(2);
        Assert.Equal(new[] { "new-top", "high", "low", "new-low" }, _calls);
    }

    [Theory]
    [InlineData(10)] // before the other observer
    [InlineData(-10)] // as the last one
    public void RemoveAll_during_a_pass_stops_the_rest_and_empties_the_subject(int priority)
    {
        // At 10 the clearing observer runs first and other is never called; at -10 other has
        // already run.
        Add("clear", priority, () => _subject.RemoveAll());
        Add("other", 0);

        _subject.Notify(1);

        Assert.Equal(priority > 0 ? new[] { "clear" } : new[] { "other", "clear" }, _calls);
        Assert.Equal(0, _subject.CountObserver());
    }

    [Fact]
    public void ClearDestroyedObserver_during_a_pass_waits_for_its_end_and_everyone_live_is_called()
    {
        Observer<int>? gone = null;
        gone = Add("gone", 20);
        // gone has run by the time it is destroyed. Dropping it from the list at once could shift
        // third under the running pass and skip it, so purging waits; 4 observers minus 1 leaves
        // 3.
        Add("clear", 10, () => { gone!.Destory(); _subject.ClearDestroyedObserver(); });
        Add("third", 5);
        Add("fourth", 0);

        _subject.Notify(1);

        Assert.Equal(new[] { "gone", "clear", "third", "fourth" }, _calls);
        Assert.Equal(3, _subject.CountObserver());
    }
}
