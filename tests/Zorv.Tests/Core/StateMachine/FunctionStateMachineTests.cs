/*
 * Exercises FunctionStateMachine, whose states are built from functions: one runs on entry and
 * returns the function to run on each later Update. The tests create states, drive the machine
 * with Update, ChangeState, SendEvent or queued states, and compare the order of entries and
 * updates in a log. The first Update only enters the first state, so most tests call it once
 * before they act. The machine and the log are instance fields, and xUnit's new instance per test
 * keeps them separate.
 */
using Zorv.Core.Events;
using Zorv.Core.StateMachine;
using R = Zorv.Core.StateMachine.FunctionStateUpdateResult;

namespace Zorv.Tests.Core.StateMachine;

public class FunctionStateMachineTests
{
    /// <summary>
    /// Ids for three states and one event. None is -1, which Current returns while no state has
    /// been entered.
    /// </summary>
    private const long L = 1, D = 2, U = 3, Next = 100;
    private readonly List<string> _log = new();
    private readonly FunctionStateMachine _machine = new();

    /// <summary>
    /// Builds an entry function in two stages: the outer part logs the entry, with the parameter if
    /// there is one, and the returned part logs each update. The update is logged before the
    /// callback runs, so a change made inside the callback appears after it, as in "update L",
    /// "enter D". Without a callback the state continues.
    /// </summary>
    private FunctionStateMachine.UpdateFunction Entry(string name, Func<R>? update = null)
        => (_, parameter) =>
        {
            _log.Add($"enter {name}" + (parameter == null ? "" : $" {parameter}"));
            return _ => { _log.Add($"update {name}"); return update?.Invoke() ?? R.Continue; };
        };

    [Fact]
    public void Script_L_D_U_with_next_events_changes_at_once_and_updates_from_the_next_frame()
    {
        var sendNext = false;
        // The callback reads the captured sendNext on each run, so the test can switch the event
        // on between frames.
        _machine.CreateState(L, Entry("L", () => { if (sendNext) _machine.SendEvent(Next); return R.Continue; })).AddEvent(Next, D);
        _machine.CreateState(D, Entry("D")).AddEvent(Next, U);
        _machine.CreateState(U, Entry("U"));
        Assert.Equal(-1, _machine.Current);

        _machine.Update(0.016f); // frame 1: enters L
        Assert.Equal(new[] { "enter L" }, _log);
        Assert.Equal(L, _machine.Current);

        _machine.Update(0.016f); // frame 2: L's update
        sendNext = true;
        _machine.Update(0.016f); // frame 3: L's update sends "next", D is entered inside it
        Assert.Equal(D, _machine.Current);
        _machine.Update(0.016f); // frame 4: D's first update
        // Sent outside Update, the event enters U at once and hands over "p", with no further
        // frame needed.
        _machine.SendEvent(Next, "p");
        Assert.Equal(new[] { "enter L", "update L", "update L", "enter D", "update D", "enter U p" }, _log);
        Assert.Equal(U, _machine.Current);

        _machine.SendEvent(Next); // U has no event "next"
        Assert.Equal(U, _machine.Current);
    }

    [Fact]
    public void ChangeState_to_the_current_state_does_nothing()
    {
        _machine.CreateState(L, Entry("L"));
        _machine.Update(0);
        _machine.ChangeState(L, "again");
        Assert.Equal(new[] { "enter L" }, _log);
    }

    [Fact]
    public void An_entry_guard_that_says_no_blocks_changes_and_events()
    {
        var allow = false;
        _machine.CreateState(L, Entry("L")).AddEvent(Next, D);
        _machine.CreateState(D, Entry("D"), checkFunc: () => allow);
        _machine.Update(0);

        // The guard belongs to the target state D, so it blocks the direct change as well as the
        // event that leads there.
        _machine.ChangeState(D);
        _machine.SendEvent(Next);
        Assert.Equal(L, _machine.Current);

        allow = true;
        // The guard is asked again on each attempt, so the same event succeeds once the answer
        // changes.
        _machine.SendEvent(Next);
        Assert.Equal(D, _machine.Current);
    }

    [Fact]
    public void An_event_guard_that_says_no_blocks_the_event()
    {
        // Here the guard sits on the one event and not on state D.
        _machine.CreateState(L, Entry("L")).AddEvent(Next, D, () => false);
        _machine.CreateState(D, Entry("D"));
        _machine.Update(0);

        _machine.SendEvent(Next);

        Assert.Equal(L, _machine.Current);
    }

    [Fact]
    public void A_leave_function_that_answers_false_twice_then_true_completes_on_the_third_update()
    {
        // The leave function returns a function that is polled once per Update until it answers
        // true. ChangeState does not poll it: with three answers, L is still current after two
        // updates and D follows on the third. A fourth poll would throw on the empty queue.
        var answers = new Queue<bool>(new[] { false, false, true });
        _machine.CreateState(L, Entry("L"), _ => _ => answers.Dequeue());
        _machine.CreateState(D, Entry("D"));
        _machine.Update(0);

        _machine.ChangeState(D, "p");
        Assert.Equal(FunctionStateMachine.EState.Terminate, _machine.UpdateState);

        _machine.Update(0);
        _machine.Update(0);
        Assert.Equal(L, _machine.Current);
        _machine.Update(0);
        Assert.Equal(D, _machine.Current);
        Assert.Equal(FunctionStateMachine.EState.Update, _machine.UpdateState);
        // The parameter given to ChangeState is kept until D is finally entered, and L gets no
        // update while it is leaving.
        Assert.Equal(new[] { "enter L", "enter D p" }, _log);
    }

    [Fact]
    public void A_leave_function_without_a_per_frame_part_changes_at_once()
    {
        _machine.CreateState(L, Entry("L"), _ => null);
        _machine.CreateState(D, Entry("D"));
        _machine.Update(0);

        _machine.ChangeState(D);

        Assert.Equal(D, _machine.Current);
    }

    [Fact]
    public void NextQueueState_enters_queued_states_in_turn_and_acts_as_End_when_the_queue_is_empty()
    {
        _machine.CreateState(L, Entry("L", () => R.NextQueueState));
        _machine.CreateState(D, Entry("D", () => R.NextQueueState));
        _machine.CreateState(U, Entry("U", () => R.NextQueueState));
        // States leave the queue in the order they were pushed, D before U. When U asks for the
        // next one the queue is empty, and U simply stays current.
        _machine.PushState(D).PushState(U);

        for (var frame = 0; frame < 6; frame++) _machine.Update(0);

        Assert.Equal(new[] { "enter L", "update L", "enter D", "update D", "enter U", "update U" }, _log);
        Assert.Equal(U, _machine.Current);
        Assert.False(_machine.IsPushNextState());
    }

    [Fact]
    public void End_keeps_the_state_current_without_updating_it()
    {
        _machine.CreateState(L, Entry("L", () => R.End));
        // Of the four frames the first enters and the second updates; the last two must add
        // nothing to the log.
        for (var frame = 0; frame < 4; frame++) _machine.Update(0);

        Assert.Equal(new[] { "enter L", "update L" }, _log);
        Assert.True(_machine.CheckState(L));
    }

    [Fact]
    public void Sub_states_restart_from_their_first_state_when_the_parent_is_entered_again()
    {
        // A created state can hold states of its own and has its own Current and SendEvent.
        var a = _machine.CreateState(L, Entry("A"));
        a.CreateState(10, Entry("A1")).AddEvent(Next, 11);
        a.CreateState(11, Entry("A2"));
        _machine.CreateState(D, Entry("B"));

        _machine.Update(0); // enters A
        _machine.Update(0); // A enters A1, then A updates
        a.SendEvent(Next);
        Assert.Equal(11, a.Current);

        _machine.ChangeState(D);
        _machine.ChangeState(L);
        // Leaving A and entering it again drops its sub-state 11. The sub-level stays at -1 until
        // the next Update, which starts with 10, the first one created.
        Assert.Equal(-1, a.Current);
        _machine.Update(0);
        Assert.Equal(10, a.Current);
    }

    [Fact]
    public void Event_records_reach_the_deepest_current_state_first()
    {
        var heard = new List<string>();
        var a = _machine.CreateState(L, Entry("A"), onEventAction: (_, e) => heard.Add($"A {e.Id}"));
        a.CreateState(10, Entry("A1"), onEventAction: (_, e) => heard.Add($"A1 {e.Id}"));
        // Two updates are needed: the first enters A and the second enters A1. With only one,
        // there would be no deeper state to hear the event first.
        _machine.Update(0);
        _machine.Update(0);

        _machine.SendEvent(new EventParameter(5));

        Assert.Equal(new[] { "A1 5", "A 5" }, heard);
    }

    [Fact]
    public void Faults_surface_as_errors()
    {
        // CreateState succeeds and only the change to 99 throws. The next line depends on that,
        // because L now exists and creating it again is the error.
        Assert.Throws<KeyNotFoundException>(() => _machine.CreateState(L).Owner!.ChangeState(99));
        Assert.Throws<ArgumentException>(() => _machine.CreateState(L));
        var empty = new FunctionStateMachine();
        empty.CreateState(6);
        // An unknown first state is accepted here and fails only when Update tries to enter it.
        empty.SetInitState(5);
        Assert.Throws<KeyNotFoundException>(() => empty.Update(0));
    }
}
