/*
 * Checks when coroutines resume and what ends them, by stepping the world frame by frame. Routines
 * are local iterators started on a small Host behaviour; they log frame numbers or count their
 * steps, and the tests compare those with the frames that were run. The cases cover the kinds of
 * wait, stopping by hand, disabling, deactivating and destroying the host, exceptions, and the
 * cancellation token tied to a behaviour's life.
 */
using System.Collections;
using Platform.Engine.Async;
using Platform.Engine.Loop;
using Platform.Engine.Objects;

namespace Platform.Engine.Tests.Async;

public sealed class CoroutineTests : WorldTest
{
    [Fact]
    public void Waits_resume_after_the_updates_of_the_frame_they_are_due()
    {
        var host = new EngineObject("Host").AddComponent<Host>();
        var flag = false;
        var done = new TaskCompletionSource();
        // Waits one frame of its own, so the log shows when a nested routine runs and when the
        // outer one goes on.
        IEnumerator Inner(List<string> log)
        {
            yield return null;
            log.Add($"inner {Time.FrameCount}");
        }
        // Each entry records the frame in which the wait before it ended, so one list checks every
        // kind of wait.
        IEnumerator Routine(List<string> log)
        {
            log.Add($"start {Time.FrameCount}");
            yield return null;
            log.Add($"next frame {Time.FrameCount}");
            yield return new WaitForSeconds(0.5f);
            log.Add($"0.5 s {Time.FrameCount}");
            yield return new WaitForSecondsRealtime(0.25f);
            log.Add($"0.25 s real {Time.FrameCount}");
            yield return new WaitUntil(() => flag);
            log.Add($"flag {Time.FrameCount}");
            yield return done.Task;
            log.Add($"task {Time.FrameCount}");
            yield return Inner(log);
            log.Add($"after inner {Time.FrameCount}");
        }
        // Game time runs twice as fast as real time, which sets the scaled wait apart from the
        // real-time one.
        World.Clock.TimeScale = 2;
        Frames(1, 0.1f);
        var log = new List<string>();
        var coroutine = host.StartCoroutine(Routine(log));
        // The first part runs inside StartCoroutine, up to the first yield, without waiting for a
        // frame.
        Assert.Equal(["start 1"], log);
        Frames(1, 0.1f);
        // Scaled 0.2 s a frame: 0.5 s of game time takes three frames; then 0.25 real seconds three more.
        Frames(6, 0.1f);
        Assert.Equal(["start 1", "next frame 2", "0.5 s 5", "0.25 s real 8"], log);
        // The flag wait had been polled without success; it ends in frame 9, the next one to run.
        flag = true;
        Frames(1, 0.1f);
        done.SetResult();
        // The completed task resumes the routine in frame 10, where Inner starts. Inner finishes
        // in frame 11 and the outer routine continues one frame later, in 12.
        Frames(3, 0.1f);
        Assert.Equal(["start 1", "next frame 2", "0.5 s 5", "0.25 s real 8", "flag 9", "task 10", "inner 11", "after inner 12"], log);
        Assert.False(coroutine.IsRunning);
        Assert.True(host.UpdateFrames.All(f => f <= 12));
    }

    [Fact]
    public void Coroutines_stop_when_stopped_deactivated_or_destroyed_but_not_when_disabled()
    {
        var o = new EngineObject("Host");
        var host = o.AddComponent<Host>();
        // One counter for each routine, so it is clear which of them still runs.
        var ticks = new int[4];
        IEnumerator Count(int slot)
        {
            while (true)
            {
                ticks[slot]++;
                yield return null;
            }
        }
        var stopped = host.StartCoroutine(Count(0));
        var disabled = host.StartCoroutine(Count(1));
        host.StopCoroutine(stopped);
        // Disabling the behaviour does not stop its routines. The second one ticks once at the
        // start and once in each of two frames, which makes 3, while the stopped one keeps its
        // single tick.
        host.Enabled = false;
        Frames(2);
        Assert.Equal([1, 3, 0, 0], ticks);
        Assert.False(stopped.IsRunning);

        // Deactivating the object does end the routine, so its count stays at 3.
        o.SetActive(false);
        Frames(2);
        Assert.False(disabled.IsRunning);
        Assert.Equal(3, ticks[1]);
        // Refused on an inactive object: not even the part before the first yield runs, so the
        // counter stays 0.
        host.StartCoroutine(Count(2));
        Assert.Contains(Logged, e => e.Message.Contains("not started"));
        Assert.Equal(0, ticks[2]);

        o.SetActive(true);
        // The host is still disabled here, which does not prevent a start.
        var destroyed = host.StartCoroutine(Count(3));
        // Destroy takes effect only at the end of the frame, so the routine ticks once at the
        // start and once more in the coming frame: 2 in all.
        ObjectBase.Destroy(o);
        Frames(2);
        Assert.Equal(2, ticks[3]);
        Assert.False(destroyed.IsRunning);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ends()
    {
        var host = new EngineObject("Host").AddComponent<Host>();
        IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        var coroutine = host.StartCoroutine(Fails());
        // The exception goes to the log and does not escape from the frame, so the test reaches
        // its assertions.
        Frames(2);
        Assert.False(coroutine.IsRunning);
        Assert.Contains(Logged, e => e.Message.Contains("routine failed"));
    }

    [Fact]
    public void A_routine_that_destroys_its_own_object_ends_after_its_step_and_runs_its_finally_once()
    {
        var o = new EngineObject("Host");
        var host = o.AddComponent<Host>();
        var finallies = 0;
        IEnumerator SelfDestruct()
        {
            try
            {
                yield return null;
                // The object goes while its routine is in the middle of a step. The step still
                // runs on to the next yield, and only there can the routine be ended.
                ObjectBase.DestroyImmediate(o);
                yield return null;
            }
            finally
            {
                // The body never reaches its end, so this runs because the suspended iterator is
                // disposed. The counter would show a second disposal that ran it again.
                finallies++;
            }
        }
        var coroutine = host.StartCoroutine(SelfDestruct());
        Frames(2);
        Assert.False(coroutine.IsRunning);
        Assert.Equal(1, finallies);
        Assert.DoesNotContain(Logged, e => e.Type == Logging.LogType.Exception);
    }

    [Fact]
    public async Task The_destroy_token_cancels_waits_when_the_behaviour_dies()
    {
        World.MakeCurrent();
        var host = new EngineObject("Host").AddComponent<Host>();
        var token = host.DestroyCancellationToken;
        // Still pending after one frame, so only the token can end it.
        var wait = EngineTask.Delay(10, cancellationToken: token);
        Frames(1);
        Assert.False(token.IsCancellationRequested);
        // Destroys just the behaviour, not its object. The token stays uncancelled until the frame
        // in which the destruction is carried out.
        ObjectBase.Destroy(host);
        Assert.False(token.IsCancellationRequested);
        Frames(1);
        Assert.True(token.IsCancellationRequested);
        // Asking a destroyed behaviour for its token gives a cancelled one, so work started too
        // late ends at once.
        Assert.True(host.DestroyCancellationToken.IsCancellationRequested);
        // Accepts derived types, since a cancelled task usually throws TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => wait);
    }

    private sealed class Host : Behaviour
    {
        /// <summary>
        /// Frame numbers of each update, which the first test uses to check that no frame beyond 12
        /// was run.
        /// </summary>
        public List<int> UpdateFrames { get; } = [];

        protected override void Update() => UpdateFrames.Add(Time.FrameCount);
    }
}
