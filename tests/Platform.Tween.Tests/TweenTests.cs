/*
 * Checks tweens and sequences by stepping the world and reading the values their setters wrote.
 * Frames are 0.1 seconds unless a test says otherwise, so expected values follow from counting
 * frames. Tweens.To registers a tween with the world's runner, which advances it each frame and
 * drops it once it completes, is killed or fails. Several tests therefore end by checking that the
 * runner is empty.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Objects;
using Platform.Engine.UI;

namespace Platform.Tween.Tests;

public sealed class TweenTests : TweenTest
{
    [Fact]
    public void A_value_follows_delay_duration_and_ease_on_engine_time()
    {
        var value = 10f;
        var events = new List<string>();
        // Five frames pass in the delay, then the value is 10 + 10 x t x t: 10.1 after one more
        // frame, 12.5 at half time, and 20 on the fifteenth. The last two frames show that it
        // stays there.
        Tweens.To(() => value, v => value = v, 20, 1).SetDelay(0.5f).SetEase(Ease.InQuad)
            .OnStart(() => events.Add($"start {value}")).OnComplete(() => events.Add($"complete {value}"));
        var seen = new List<float>();
        for (var i = 0; i < 17; i++)
        {
            Frames(1);
            seen.Add(MathF.Round(value, 3));
        }
        Assert.Equal([10, 10, 10, 10, 10, 10.1f, 10.4f, 10.9f, 11.6f, 12.5f, 13.6f, 14.9f, 16.4f, 18.1f, 20, 20, 20], seen);
        // The start callback sees the value before the first write, and the complete callback sees
        // the final one.
        Assert.Equal(["start 10", "complete 20"], events);
        Assert.Equal(0, TweenRunner.Of(World).Count);
    }

    [Fact]
    public void A_tween_made_inside_a_frame_starts_in_the_next_frame()
    {
        var value = 0f;
        var maker = new EngineObject("Maker").AddComponent<MakesTweenOnStart>();
        // The tween is made during the first frame's update, so that frame must not advance it;
        // the second brings it to 0.1.
        maker.Make = () => Tweens.To(() => value, v => value = v, 1, 1);
        Frames(1);
        Assert.Equal(0, value);
        Frames(1);
        Assert.Equal(0.1f, value, 5);
    }

    /// <summary>
    /// Each loop takes two frames. On a loop's last frame the value is the loop's end, 1, and not
    /// yet the next loop's start. Yoyo runs its second loop back and so finishes at 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 1f, 0.5f, 1f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f, 0f })]
    public void Loops_restart_or_run_back_and_step_callbacks_count_them(LoopType type, float[] expected)
    {
        var value = 0f;
        var steps = 0;
        Tweens.To(() => value, v => value = v, 1, 1).SetLoops(2, type).OnStepComplete(() => steps++);
        var seen = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            Frames(1, 0.5f);
            seen.Add(MathF.Round(value, 3));
        }
        Assert.Equal(expected, seen);
        // The last loop counts as a step too, and the spare fifth frame adds none.
        Assert.Equal(2, steps);
    }

    [Fact]
    public void A_time_scale_independent_tween_ignores_the_time_scale()
    {
        float scaled = 0, unscaled = 0;
        Tweens.To(() => scaled, v => scaled = v, 1, 1);
        Tweens.To(() => unscaled, v => unscaled = v, 1, 1).SetUpdate(true);
        // Two frames of 0.1 at a quarter speed give 0.05 for the scaled tween and 0.2 for the
        // other.
        World.Clock.TimeScale = 0.25f;
        Frames(2);
        Assert.Equal(0.05f, scaled, 5);
        Assert.Equal(0.2f, unscaled, 5);
    }

    [Fact]
    public void Sequence_callbacks_and_tween_events_run_in_time_order_whether_stepped_or_jumped()
    {
        // Builds the same sequence anew for each run, so that small steps and one big jump can be
        // compared by their logs.
        List<string> Run(float delta, int frames)
        {
            var log = new List<string>();
            float a = 0, b = 0;
            var first = Tweens.To(() => a, v => a = v, 1, 1).OnStart(() => log.Add("A start")).OnComplete(() => log.Add("A complete"));
            var second = Tweens.To(() => b, v => b = v, 1, 0.5f).OnStart(() => log.Add("B start")).OnComplete(() => log.Add("B complete"));
            // Shares its start time with the second tween. Its setter discards the value, so only
            // the second one writes b.
            var joined = Tweens.To(() => b, _ => { }, 1, 0.25f).OnStart(() => log.Add("C start"));
            // The time line is: first tween 0 to 1, second 1 to 1.5 with the joined one 1 to 1.25,
            // then a gap to 1.75. The callback at 0.5 is inserted by time, the others go at the
            // end reached so far.
            Tweens.Sequence()
                .Append(first)
                .InsertCallback(0.5f, () => log.Add($"half a={a:0.#}"))
                .AppendCallback(() => log.Add("after A"))
                .Append(second)
                .Join(joined)
                .AppendInterval(0.25f)
                .AppendCallback(() => log.Add($"end b={b}"))
                .OnComplete(() => log.Add("sequence complete"));
            Frames(frames, delta);
            return log;
        }

        string[] expected = ["A start", "half a=0.5", "A complete", "after A", "B start", "C start", "B complete", "end b=1", "sequence complete"];
        Assert.Equal(expected, Run(0.05f, 40));
        // One step of 5 seconds passes the whole 1.75 seconds at once. The log must still say
        // a=0.5 at the half-way callback, so each tween has to be brought to a callback's time
        // before that callback runs.
        Assert.Equal(expected, Run(5f, 1));
    }

    [Fact]
    public void Kill_stops_where_it_is_and_complete_jumps_to_the_end_running_what_it_passes()
    {
        float killed = 0, completed = 0;
        var log = new List<string>();
        var k = Tweens.To(() => killed, v => killed = v, 1, 1).OnComplete(() => log.Add("k complete")).OnKill(() => log.Add("k killed"));
        var sequence = Tweens.Sequence()
            .Append(Tweens.To(() => completed, v => completed = v, 1, 1))
            .AppendCallback(() => log.Add("callback"))
            .OnComplete(() => log.Add("s complete"));
        Frames(3);
        // Killing raises OnKill but not OnComplete, and leaves the value at 0.3, where three
        // frames had brought it.
        k.Kill();
        // Completing raises the callbacks between the current time and the end, in order, before
        // the sequence's own OnComplete.
        sequence.Complete();
        Frames(3);
        Assert.Equal(0.3f, killed, 5);
        Assert.Equal(1, completed);
        Assert.Equal(["k killed", "callback", "s complete"], log);
        Assert.False(k.IsActive);
        Assert.False(sequence.IsActive);
        Assert.Equal(0, TweenRunner.Of(World).Count);
    }

    [Fact]
    public void A_sequence_refuses_what_would_break_its_time_line()
    {
        float value = 0, other = 0;
        // A tween that loops forever has no end, so nothing could be placed after it.
        var endless = Tweens.To(() => other, v => other = v, 1, 1).SetLoops(-1);
        var placed = Tweens.To(() => value, v => value = v, 1, 1);
        var sequence = Tweens.Sequence().Append(placed);
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(endless));
        // A tween belongs to one sequence at a time, and this one is already placed.
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(placed));
        // More loops would change the length on which the sequence has already laid out its times.
        Assert.Throws<InvalidOperationException>(() => placed.SetLoops(2));
        Frames(1);
        // Once the sequence has started, its time line is fixed.
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1));
        // The refused calls did no harm: the placed tween still moved by one frame.
        Assert.Equal(0.1f, value, 5);
    }

    [Fact]
    public void Tweens_are_found_killed_and_completed_by_target()
    {
        var mover = new EngineObject("Mover").Transform;
        var other = new EngineObject("Other").Transform;
        mover.TweenLocalMoveX(5, 1);
        mover.TweenScale(2, 1);
        other.TweenLocalMoveY(3, 1);
        Frames(1);
        Assert.True(Tweens.IsTweening(mover));
        // The return value counts the tweens affected: both of the mover's, and none of the other
        // target's.
        Assert.Equal(2, Tweens.Complete(mover));
        Assert.Equal(new Vector3(5, 0, 0), mover.LocalPosition);
        Assert.Equal(new Vector3(2), mover.LocalScale);
        Assert.Equal(1, Tweens.Kill(other));
        // Kill keeps the value reached, 3 x 0.1 = 0.3. A second call finds no tween left and
        // returns 0.
        Assert.Equal(0.3f, other.LocalPosition.Y, 5);
        Assert.Equal(0, Tweens.Kill(other));
    }

    [Fact]
    public void Pause_holds_a_tween_and_play_goes_on()
    {
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1, 1);
        Frames(2);
        tween.Pause();
        Frames(3);
        Assert.Equal(0.2f, value, 5);
        tween.Play();
        // Time spent paused is not caught up: one frame after Play the value goes from 0.2 to 0.3.
        Frames(1);
        Assert.Equal(0.3f, value, 5);
    }

    [Fact]
    public void A_destroyed_target_or_a_throwing_setter_ends_the_tween_without_completing()
    {
        var target = new EngineObject("Gone").Transform;
        var completed = false;
        target.TweenLocalMoveX(1, 1).OnComplete(() => completed = true);
        Frames(1);
        ObjectBase.Destroy(target.EngineObject);
        // Twenty frames are 2 seconds, well past the tween's duration, so a tween that had
        // survived would have completed by now.
        Frames(20);
        Assert.False(completed);

        // The exception must end this tween and go to the log, not come out of Frames.
        var throwing = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1, 1);
        Frames(1);
        Assert.False(throwing.IsActive);
        Assert.Contains(Logged, e => e.Message.Contains("setter broke"));
        Assert.Equal(0, TweenRunner.Of(World).Count);
    }

    [Fact]
    public void Property_helpers_move_fade_and_scale_their_targets()
    {
        var panel = new EngineObject("Panel", typeof(RectTransform));
        var rect = panel.RectTransform!;
        var image = new EngineObject("Image").AddComponent<Image>();
        var text = new EngineObject("Text").AddComponent<Text>();
        var group = panel.AddComponent<CanvasGroup>();
        rect.TweenAnchoredPosition(new Vector2(100, 40), 1);
        // Works on the same property as the line above, but its delay of 1 second starts it as
        // that one ends, so the two do not compete for Y.
        rect.TweenAnchoredPositionY(-20, 0.5f).SetDelay(1);
        image.TweenAlpha(0, 0.5f);
        text.TweenColor(new Color(1, 0, 0, 1), 1);
        group.TweenAlpha(0.5f, 1).SetEase(Ease.OutQuad);
        rect.TweenLocalRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), 1);
        Frames(5);
        // Five frames are half a second: one-second linear tweens are half-way, and the image's
        // half-second fade is done.
        Assert.Equal(new Vector2(50, 20), rect.AnchoredPosition);
        Assert.Equal(0, image.Color.A, 5);
        Assert.Equal(new Color(1, 0.5f, 0.5f, 1), text.Color);
        // OutQuad at 0.5 is 0.75, so alpha has gone three quarters of the way from 1 to 0.5, to
        // 0.625.
        Assert.Equal(1 - 0.5f * 0.75f, group.Alpha, 5);
        // W is the cosine of half the angle, so this recovers the angle turned: half of 90
        // degrees.
        Assert.Equal(MathF.PI / 4, 2 * MathF.Acos(rect.LocalRotation.W), 4);
        Frames(10);
        // At 1.5 seconds the delayed tween has also ended: X keeps the first tween's 100 and Y has
        // gone on to -20.
        Assert.Equal(new Vector2(100, -20), rect.AnchoredPosition);
    }

    private sealed class MakesTweenOnStart : Behaviour
    {
        public Action? Make { get; set; }

        protected override void Update()
        {
            // Runs in the first update and then clears itself, so that only one tween is made
            // however many frames follow.
            Make?.Invoke();
            Make = null;
        }
    }
}
