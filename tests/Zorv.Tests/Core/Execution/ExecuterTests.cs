/*
 * Checks when deferred work runs on the main-thread executer and its worker companion. Callbacks
 * record their name and the frame they ran in, and the tests step the world and compare the lists.
 * The executer updates once per frame, after the AppScene phase and before the Default phase, so
 * the moment of queuing decides which update counts first. Work queued before the first step can
 * run in frame 1 at the earliest. Callback failures are expected in the engine log, not at the
 * caller.
 */
using Zorv.Core.Execution;
using Zorv.Core.Services;
using Zorv.Core.Update;

namespace Zorv.Tests.Core.Execution;

[Collection(KernelCollection.Name)]
public sealed class ExecuterTests : IDisposable
{
    private readonly KernelWorld _world = new();
    private readonly List<string> _ran = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The frame number is read when the returned action runs, not when it is queued, so "B1@2"
    /// means that B1 ran in frame 2.
    /// </summary>
    private Action Record(string name) => () => _ran.Add($"{name}@{_world.FrameCount}");

    [Fact]
    public void Frame_delays_count_executer_updates()
    {
        _world.Step(); // frame 1
        // Queued after frame 1, so updates are counted from frame 2: a delay of 3 ends in frame 4.
        // Delays 1 and 0 both end in frame 2 and keep their queue order.
        KernelWorld.MainThread.Execute(Record("A3"), 3);
        KernelWorld.MainThread.Execute(Record("B1"), 1);
        KernelWorld.MainThread.Execute(Record("Z0"), 0);

        _world.Step(4);

        Assert.Equal(new[] { "B1@2", "Z0@2", "A3@4" }, _ran);
    }

    [Fact]
    public void Delay_zero_from_the_app_scene_phase_runs_in_the_same_frame_and_from_the_default_phase_in_the_next()
    {
        // AppScene listeners run ahead of the executer, so a zero delay is served in frame 1.
        // Default listeners run after it, so the same request waits for frame 2.
        var owner = new object();
        KernelWorld.Updater.AddListener(UpdatePriority.AppScene, _ =>
        {
            if (_world.FrameCount == 1) KernelWorld.MainThread.Execute(Record("early"), 0);
        }, owner, 0);
        KernelWorld.Updater.AddListener(UpdatePriority.Default, _ =>
        {
            if (_world.FrameCount == 1) KernelWorld.MainThread.Execute(Record("late"), 0);
        }, owner, 0);

        _world.Step(2);

        Assert.Equal(new[] { "early@1", "late@2" }, _ran);
    }

    /// <summary>
    /// With 0.2 s frames a 0.5 s delay sums to 0.2, 0.4, 0.6 and runs at the third update. A delay
    /// of 0.4 runs at the second, so reaching the delay exactly is enough.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.2f, 3)]
    [InlineData(0f, 0.2f, 1)]
    [InlineData(0.4f, 0.2f, 2)]
    public void Second_delays_sum_frame_times(float delay, float frameTime, int runsAtUpdate)
    {
        // The float argument selects the overload that counts seconds; an int would count frames.
        KernelWorld.MainThread.Execute(Record("t"), delay);

        // Stops one update short to prove that nothing runs early. For the zero delay this is a
        // step of no frames.
        _world.Step(runsAtUpdate - 1, frameTime);
        Assert.Empty(_ran);
        _world.Step(1, frameTime);

        Assert.Equal(new[] { $"t@{runsAtUpdate}" }, _ran);
    }

    [Fact]
    public void Cancel_drops_everything_queued_and_later_work_runs_normally()
    {
        KernelWorld.MainThread.Execute(Record("frames"), 2);
        KernelWorld.MainThread.Execute(Record("seconds"), 0.1f);
        KernelWorld.MainThread.Cancel();
        KernelWorld.MainThread.Execute(Record("after"), 1);

        // Ten frames of 1/60 s go well past both the 2-frame and the 0.1 s delay, so the cancelled
        // entries would have shown up.
        _world.Step(10);

        Assert.Equal(new[] { "after@1" }, _ran);
    }

    [Fact]
    public void Cancel_from_a_running_callback_keeps_the_rest_of_its_pass()
    {
        // Cancel empties the queue but not the pass under way: "same-pass" was already due in this
        // update and still runs, while "later" is dropped.
        KernelWorld.MainThread.Execute(() => KernelWorld.MainThread.Cancel(), 0);
        KernelWorld.MainThread.Execute(Record("same-pass"), 0);
        KernelWorld.MainThread.Execute(Record("later"), 2);

        _world.Step(3);

        Assert.Equal(new[] { "same-pass@1" }, _ran);
    }

    [Fact]
    public void A_callback_that_queues_itself_with_zero_frames_runs_once_per_frame()
    {
        void Again()
        {
            _ran.Add($"again@{_world.FrameCount}");
            // Requeuing with zero frames from inside a pass must wait for the next update, or this
            // would loop within one frame. The guard ends the chain after three runs.
            if (_ran.Count < 3) KernelWorld.MainThread.Execute(Again, 0);
        }
        KernelWorld.MainThread.Execute(Again, 0);

        _world.Step(5);

        Assert.Equal(new[] { "again@1", "again@2", "again@3" }, _ran);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_due_in_the_same_pass_still_run()
    {
        KernelWorld.MainThread.Execute(Record("before"), 1);
        KernelWorld.MainThread.Execute(() => throw new InvalidOperationException("deferred failed"), 1);
        KernelWorld.MainThread.Execute(Record("after"), 1);

        _world.Step();

        Assert.Equal(new[] { "before@1", "after@1" }, _ran);
        Assert.Single(_world.Exceptions, e => e.Message.Contains("deferred failed"));
    }

    [Fact]
    public void A_throwing_check_is_logged_its_entry_dropped_and_the_rest_of_the_pass_still_runs()
    {
        // The Default phase comes after the executer, so four runs in four steps show that the
        // exception did not cut a frame short.
        var phaseRuns = 0;
        KernelWorld.Updater.AddListener(UpdatePriority.Default, _ => phaseRuns++, new object(), 0);
        KernelWorld.MainThread.Execute(Record("before"), 1);
        KernelWorld.MainThread.Execute(Record("never"), 3, () => throw new InvalidOperationException("check failed"));
        KernelWorld.MainThread.Execute(Record("after"), 1);

        _world.Step(4);

        Assert.Equal(new[] { "before@1", "after@1" }, _ran);
        // One log entry over four frames proves that the entry was dropped; if kept, its check
        // would throw again at the next update.
        Assert.Single(_world.Exceptions, e => e.Message.Contains("check failed"));
        Assert.Equal(4, phaseRuns);
    }

    [Fact]
    public void A_check_that_says_true_runs_the_callback_early_and_once()
    {
        var ready = false;
        KernelWorld.MainThread.Execute(Record("checked"), 5, () => ready);

        _world.Step();
        ready = true;
        // The check turns true before frame 2, ahead of the 5-frame delay. Stepping on to frame 7
        // passes the original due frame and shows that the callback is not run again.
        _world.Step(6);

        Assert.Equal(new[] { "checked@2" }, _ran);
    }

    [Fact]
    public void Worker_work_runs_before_Execute_returns_and_its_completion_at_the_next_executer_update()
    {
        // The work runs inside Execute, on the caller's time, hence frame 0. Only the completion
        // is deferred to an executer update.
        KernelWorld.Worker.Execute(Record("work"), Record("done"));
        Assert.Equal(new[] { "work@0" }, _ran);

        _world.Step();

        Assert.Equal(new[] { "work@0", "done@1" }, _ran);
    }

    [Fact]
    public void Failing_worker_work_is_logged_at_once_and_its_completion_never_runs()
    {
        KernelWorld.Worker.Execute(() => throw new InvalidOperationException("work failed"), Record("done"));
        // Asserted before any step, because the failure is logged during Execute itself.
        Assert.Single(_world.Exceptions, e => e.Message.Contains("work failed"));

        _world.Step(2);

        Assert.Empty(_ran);
    }

    [Fact]
    public void A_disposed_worker_neither_works_nor_completes()
    {
        var worker = new WorkerThreadExecuter();
        worker.Execute(Record("work"), Record("done"));
        // Disposal also discards the completion that was already waiting, so "done" is missing
        // although its work had finished.
        worker.Dispose();
        worker.Execute(Record("late"), Record("late-done"));

        _world.Step();

        Assert.Equal(new[] { "work@0" }, _ran);
    }

    [Fact]
    public void Termination_cancels_the_queue()
    {
        KernelWorld.MainThread.Execute(Record("never"), 1);

        // Removing the services terminates the executer; the step that follows shows that the
        // queued entry has gone with it.
        ServiceLocator.RemoveAll();
        _world.Step();

        Assert.Empty(_ran);
    }
}
