/*
 * Checks that awaited engine delays, conditions and posted callbacks continue on the main thread,
 * inside the frame loop. The tests make the world current first, since the awaits and posts go
 * through the current synchronization context, then ask for a wait and step the world by hand.
 * Timing tests go through Resume, which adds one line to the shared list when its wait ends, so
 * one list comparison checks order, frame, phase and thread together.
 */
using Platform.Engine.Async;
using Platform.Engine.Loop;
using Platform.Engine.Objects;

namespace Platform.Engine.Tests.Async;

public sealed class EngineTaskTests : WorldTest
{
    private readonly List<string> resumed = [];

    /// <summary>
    /// The entry is built after the await, so its frame, phase and thread are those of the
    /// continuation, not of the request.
    /// </summary>
    private async Task Resume(string label, Func<Task> wait)
    {
        await wait();
        resumed.Add($"{label}@{Time.FrameCount}:{World.Phase}:{Environment.CurrentManagedThreadId == testThread}");
    }

    private readonly int testThread = Environment.CurrentManagedThreadId;

    [Fact]
    public void Frame_delays_resume_on_the_main_thread_after_exactly_the_asked_frames()
    {
        World.MakeCurrent();
        // Asked between frames: counts from the next frame.
        Resume("outside", () => EngineTask.DelayFrames(2)).Forget();
        // Asked in frame 1's update: frame 1 + 3.
        var probe = new EngineObject("A").AddComponent<Probe>();
        probe.OnUpdate = _ =>
        {
            if (Time.FrameCount == 1) Resume("update", () => EngineTask.DelayFrames(3)).Forget();
        };
        Frames(5);
        Assert.Equal(["outside@2:Async:True", "update@4:Async:True"], resumed);
    }

    [Fact]
    public void Time_delays_resume_after_the_asked_engine_seconds_scaled_or_not()
    {
        World.MakeCurrent();
        // At half speed a 0.1 s step adds 0.05 s of scaled time, so 0.3 s takes 6 frames, while
        // the unscaled wait takes 3.
        World.Clock.TimeScale = 0.5f;
        Resume("scaled", () => EngineTask.Delay(0.3f)).Forget();
        Resume("unscaled", () => EngineTask.Delay(0.3f, ignoreTimeScale: true)).Forget();
        Frames(6, 0.1f);
        Assert.Equal(["unscaled@3:Async:True", "scaled@6:Async:True"], resumed);
    }

    [Fact]
    public void WaitUntil_resumes_in_the_first_frame_the_condition_holds()
    {
        World.MakeCurrent();
        Resume("until", () => EngineTask.WaitUntil(() => Time.FrameCount >= 3)).Forget();
        Frames(4);
        Assert.Equal(["until@3:Async:True"], resumed);
    }

    [Fact]
    public void Cancelled_delay_ends_as_cancelled_and_its_continuation_sees_it()
    {
        World.MakeCurrent();
        using var cancel = new CancellationTokenSource();
        var delay = EngineTask.DelayFrames(5, cancel.Token);
        World.Step(0.1f);
        cancel.Cancel();
        World.Step(0.1f);
        Assert.True(delay.IsCanceled);
        // A token that is already cancelled gives a cancelled task at once, with no step in
        // between.
        Assert.True(EngineTask.Delay(1, cancellationToken: cancel.Token).IsCanceled);
        Assert.Empty(Logged);
    }

    [Fact]
    public void Blocking_wait_on_a_main_thread_completion_returns()
    {
        World.MakeCurrent();
        async Task<int> WorkOffThreadThenFinishOnMain()
        {
            var value = await Task.Run(() => 20);
            Assert.Equal(testThread, Environment.CurrentManagedThreadId);
            return value + 1;
        }

        // No frame is stepped here, so the wait itself has to run the continuation queued for the
        // thread it blocks; otherwise it would last until the ten-second limit.
        Assert.Equal(21, EngineTask.BlockingWait(WorkOffThreadThenFinishOnMain(), TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void Exceptions_from_continuations_and_posts_reach_the_log_and_the_loop_goes_on()
    {
        World.MakeCurrent();
        // An async void method has no task to hold its exception, so the runtime posts it to the
        // context that was current when the method started.
        async void Fails()
        {
            await EngineTask.NextFrame();
            throw new FormatException("late");
        }

        Fails();
        SynchronizationContext.Current!.Post(_ => throw new ArgumentException("posted"), null);
        var ran = false;
        SynchronizationContext.Current!.Post(_ => ran = true, null);
        World.Step(0.1f);
        Assert.True(ran);
        // Sorted, so the test does not depend on which error is logged first.
        Assert.Equal(["System.ArgumentException: posted", "System.FormatException: late"],
            Logged.Select(e => e.Message).Order().ToArray());
    }

    [Fact]
    public void Posts_from_other_threads_run_in_the_next_frame_on_the_main_thread()
    {
        World.MakeCurrent();
        var context = SynchronizationContext.Current!;
        int? ranOn = null;
        var poster = new Thread(() => context.Post(_ => ranOn = Environment.CurrentManagedThreadId, null));
        poster.Start();
        poster.Join();
        // The thread has been joined, so the post is already made; null shows it was queued and
        // not run on the posting thread.
        Assert.Null(ranOn);
        World.Step(0.1f);
        Assert.Equal(testThread, ranOn);
    }
}
