/*
 * Tests how animation tracks advance, blend and raise events. The constructor subscribes a logger
 * to the state's five events, and most tests set animations, call Step and then compare the log,
 * bone a's pose or both. Setting an animation raises its start event at once, which is why many
 * tests clear the log before stepping. Expected rotations are relative to bone a's setup rotation,
 * where "left" gives 40, "right" gives -20 and "attack" turns 60 degrees in half a second.
 */
using static Platform.Skeletal.Tests.Fixtures;

namespace Platform.Skeletal.Tests;

public class AnimationStateTests
{
    private readonly SkeletonData data = Fixtures.Data();
    private readonly Skeleton skeleton;
    private readonly AnimationState state;
    private readonly List<string> log = [];

    /// <summary>
    /// These listeners are attached before any that a test adds to the state, so their lines come
    /// first among the state's listeners.
    /// </summary>
    public AnimationStateTests()
    {
        skeleton = new Skeleton(data);
        state = new AnimationState(new AnimationStateData(data));
        state.Start += e => log.Add($"start {e}");
        state.Interrupt += e => log.Add($"interrupt {e}");
        state.End += e => log.Add($"end {e}");
        state.Complete += e => log.Add($"complete {e}");
        state.Event += (e, ev) => log.Add($"event {ev}:{ev.String}");
    }

    /// <summary>Steps one frame; answers bone a's rotation relative to its setup rotation.</summary>
    private float Step(float delta)
    {
        state.Update(delta);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        var a = skeleton.FindBone("a")!;
        return a.Rotation - a.Data.Rotation;
    }

    [Fact]
    public void A_throwing_listener_is_reported_and_the_others_still_run()
    {
        var failures = new List<Exception>();
        state.ListenerFailed = failures.Add;
        state.Start += _ => throw new InvalidOperationException("listener broke");
        state.Start += e => log.Add($"after {e}");
        log.Clear();
        var entry = state.SetAnimation(0, "loop", true);
        entry.Interrupt += _ => throw new InvalidOperationException("entry listener broke");
        entry.Interrupt += e => log.Add($"entry {e}");
        // The first entry was never stepped, so it is interrupted and ended at once and the new
        // one starts in the same call. Its own Interrupt listeners, including the one after the
        // throwing one, run before the state's.
        state.SetAnimation(0, "loop", true);
        Assert.Equal(["start loop", "after loop", "entry loop", "interrupt loop", "end loop", "start loop", "after loop"], log);
        // The state's Start listener throws for both entries and the entry's Interrupt listener
        // once, which makes three failures in the order they happened.
        Assert.Equal(["listener broke", "entry listener broke", "listener broke"], failures.Select(e => e.Message));
    }

    [Fact]
    public void Events_and_completions_fire_in_time_order_across_loop_boundaries()
    {
        state.SetAnimation(0, "loop", true);
        log.Clear();

        // The event at time 0 belongs to the first step, even though the step starts there.
        Step(0.4f);
        Assert.Equal(["event step:"], log);
        log.Clear();
        Step(0.4f);
        Assert.Equal(["event hit:Mid"], log);
        log.Clear();
        Step(0.4f); // crosses 1.0: the event at the end, the completion, then the event at the start of the next loop
        Assert.Equal(["event hit:HitFile", "complete loop", "event step:"], log);
        log.Clear();
        // Track time is now 1.6, so the second loop has moved from 0.2 to 0.6 and passes the
        // middle event again.
        Step(0.4f);
        Assert.Equal(["event hit:Mid"], log);
    }

    [Fact]
    public void One_large_step_fires_every_loop_it_passes()
    {
        state.SetAnimation(0, "loop", true);
        log.Clear();

        // Two whole loops and half of a third: the step ends at 0.5 in the loop, which already
        // includes the middle event.
        Step(2.5f);

        Assert.Equal([
            "event step:", "event hit:Mid", "event hit:HitFile", "complete loop",
            "event step:", "event hit:Mid", "event hit:HitFile", "complete loop",
            "event step:", "event hit:Mid",
        ], log);
    }

    [Fact]
    public void A_step_ending_exactly_on_the_loop_end_fires_the_next_start_once()
    {
        state.SetAnimation(0, "loop", true);
        Step(0.5f);
        log.Clear();

        Step(0.5f);
        // The end event and the completion belong to the time 1.0 and the start event to the new
        // loop. The log covers both steps, so it shows that the start event is neither lost nor
        // raised twice at the boundary.
        Step(0.25f);

        Assert.Equal(["event hit:HitFile", "complete loop", "event step:"], log);
    }

    [Fact]
    public void Non_looping_entry_completes_once_and_holds_its_last_pose()
    {
        var entry = state.SetAnimation(0, "attack", false);
        log.Clear();

        AssertNear(30, Step(0.25f));
        // This step passes the end at 0.5 s, so the rotation stops at 60 instead of going on to
        // 90.
        AssertNear(60, Step(0.5f));
        AssertNear(60, Step(1f));

        Assert.Equal(["event hit:HitFile", "complete attack"], log);
        Assert.True(entry.IsComplete);
        // The track has run for 1.75 s, but the time used to sample the animation stays at its
        // end.
        Assert.Equal(0.5f, entry.AnimationTime);
    }

    [Fact]
    public void Setting_an_animation_from_a_completion_callback_starts_it_within_the_same_update()
    {
        var attack = state.SetAnimation(0, "attack", false);
        attack.Complete += _ => state.SetAnimation(0, "loop", true);
        log.Clear();

        Step(0.3f);
        // The second step brings the track to 0.6, past the end at 0.5. The completion callback
        // replaces the entry there, so the interrupt and the start appear before Step returns.
        Step(0.3f);
        Assert.Equal(["event hit:HitFile", "complete attack", "interrupt attack", "start loop"], log);
        Assert.Equal("loop", state.GetCurrent(0)!.Animation.Name);
        log.Clear();

        Step(0.1f); // no mix: the old entry ends at the next update; the new one raises its first events
        Assert.Equal(["event step:", "end attack"], log);
    }

    [Fact]
    public void Cross_fade_weights_are_halfway_at_half_the_mix_duration()
    {
        state.SetAnimation(0, "left", true);
        AssertNear(40, Step(0));
        var right = state.SetAnimation(0, "right", true);
        // Set after SetAnimation but before the next step, so the fade uses it from its first
        // frame.
        right.MixDuration = 0.4f;

        var rotation = Step(0.2f);

        // 0.2 of 0.4 s gives both sides a weight of one half: 20 - 10 = 10.
        AssertNear(0.5f * 40 + 0.5f * -20, rotation);
        // "right" does not key x: the translation of "left" fades towards the setup pose.
        AssertNear(10 + 0.5f * 10, skeleton.FindBone("a")!.X);
        Assert.Same(state.GetCurrent(0)!.MixingFrom!.Animation, data.FindAnimation("left"));

        log.Clear();
        AssertNear(-20, Step(0.2f));
        Assert.Equal(["complete right", "end left"], log); // "right" lasts 0 s, so each looping update completes it
        Assert.Null(right.MixingFrom);
        AssertNear(10, skeleton.FindBone("a")!.X);
    }

    [Fact]
    public void A_new_fade_during_a_fade_keeps_the_weights_summing_to_one()
    {
        state.SetAnimation(0, "left", true);
        Step(0);
        state.SetAnimation(0, "right", true).MixDuration = 0.4f;
        Step(0.2f);                                              // left 0.5, right 0.5
        state.SetAnimation(0, "attack", true).MixDuration = 0.8f;
        log.Clear();

        var rotation = Step(0.2f);                               // attack 0.25; the rest 0.75: right's fade is over, left is gone

        // The new fade is at 0.2 / 0.8 = 0.25 and the remaining 0.75 goes to "right", which gives
        // -15 + 6 = -9.
        AssertNear(0.75f * -20 + 0.25f * 24, rotation); // attack rotates 60 * 0.2 / 0.5 = 24 at 0.2 s
        Assert.Equal(["end left"], log.Where(l => l.StartsWith("end", StringComparison.Ordinal)));
        Assert.Same(data.FindAnimation("right"), state.GetCurrent(0)!.MixingFrom!.Animation);
        Assert.Null(state.GetCurrent(0)!.MixingFrom!.MixingFrom);
    }

    [Fact]
    public void Time_scale_speeds_up_both_the_animation_and_its_mix()
    {
        state.SetAnimation(0, "left", true);
        Step(0);
        var right = state.SetAnimation(0, "right", true);
        right.MixDuration = 0.4f;
        right.TimeScale = 2;
        state.TimeScale = 1.5f;

        // The two scales multiply: 0.2 / 3 * 1.5 * 2 = 0.2 s on the entry's track. That is half of
        // its 0.4 s mix, so the rotation is halfway between 40 and -20.
        AssertNear(10, Step(0.2f / 3));
        Assert.Equal(0.2f, right.TrackTime, 5);
    }

    [Fact]
    public void Default_mix_durations_come_from_the_state_data()
    {
        var stateData = new AnimationStateData(data) { DefaultMix = 0.1f };
        // A mix set for a pair beats the default, and only in that direction: left to right takes
        // 0.3, while right to left falls back to 0.1.
        stateData.SetMix("left", "right", 0.3f);
        var s = new AnimationState(stateData);
        s.SetAnimation(0, "left", true);
        s.Update(0);
        Assert.Equal(0.3f, s.SetAnimation(0, "right", true).MixDuration);
        s.Update(0);
        Assert.Equal(0.1f, s.SetAnimation(0, "left", true).MixDuration);
    }

    [Fact]
    public void Slot_colour_attachment_and_draw_order_follow_the_animation_and_are_undone_by_the_next()
    {
        state.SetAnimation(0, "attack", false);
        Step(0.25f);
        var head = skeleton.FindSlot("head")!;
        Assert.Null(head.Attachment);
        AssertNear(0.5f, head.Color.R);
        Assert.Equal(["head", "glow", "body", "skin"], skeleton.DrawOrder.Select(s => s.Name));

        // Nothing resets the skeleton by hand here; one step of the next animation has to bring
        // back the attachment, the colour and the draw order.
        state.SetAnimation(0, "loop", true);
        Step(0.1f);

        Assert.Equal("head", head.Attachment!.Name);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), head.Color);
        Assert.Equal(["body", "head", "glow", "skin"], skeleton.DrawOrder.Select(s => s.Name));
    }

    [Fact]
    public void Queued_animation_starts_when_the_previous_one_ends()
    {
        state.SetAnimation(0, "attack", false);
        // A delay of 0 queues the entry for the end of the previous one. "attack" lasts 0.5 s, so
        // it is still current at 0.4 and replaced at 0.6.
        state.AddAnimation(0, "loop", true, 0);
        log.Clear();

        Step(0.4f);
        Assert.Equal("attack", state.GetCurrent(0)!.Animation.Name);
        Step(0.2f);
        Assert.Equal("loop", state.GetCurrent(0)!.Animation.Name);
        Assert.Equal(["event hit:HitFile", "complete attack", "interrupt attack", "start loop"], log);
    }

    [Fact]
    public void Replacing_an_entry_before_it_was_shown_ends_it_without_a_fade()
    {
        state.SetAnimation(0, "left", true);
        Step(0);
        var skipped = state.SetAnimation(0, "attack", false);
        var right = state.SetAnimation(0, "right", true);

        // "attack" was never stepped, so "right" fades from "left", the last entry that reached
        // the skeleton.
        Assert.Same(data.FindAnimation("left"), right.MixingFrom!.Animation);
        Assert.Null(skipped.MixingFrom);
        Assert.Equal(["interrupt attack", "end attack", "start right"], log.TakeLast(3));
    }

    [Fact]
    public void Clearing_a_track_ends_its_entries_and_stops_applying_it()
    {
        state.SetAnimation(0, "left", true);
        Step(0);
        log.Clear();

        state.ClearTrack(0);

        Assert.Equal(["end left"], log);
        Assert.Null(state.GetCurrent(0));
        // Clearing a track does not promise to restore the pose, so it is reset here; any rotation
        // after the step would then come from the cleared track.
        skeleton.SetToSetupPose();
        AssertNear(0, Step(1));
    }

    [Fact]
    public void A_higher_track_replaces_only_what_it_keys()
    {
        state.SetAnimation(0, "left", true);
        state.SetAnimation(1, "right", true);

        AssertNear(-20, Step(0));
        // "right" on track 1 wins the rotation but does not key x, so the 10 units that "left"
        // adds to the setup x of 10 remain.
        AssertNear(20, skeleton.FindBone("a")!.X);
    }

    [Fact]
    public void Unknown_animation_names_and_bad_deltas_are_refused()
    {
        Assert.Throws<ArgumentException>(() => state.SetAnimation(0, "nope", true));
        Assert.Throws<ArgumentOutOfRangeException>(() => state.Update(-1));
        // NaN needs a case of its own, since a plain test for less than zero is false for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => state.Update(float.NaN));
    }

    [Fact]
    public void Entry_callbacks_run_before_state_callbacks()
    {
        var entry = state.SetAnimation(0, "attack", false);
        entry.Event += (_, ev) => log.Add($"entry event {ev}");
        log.Clear();

        Step(0.3f);

        // Both listeners hear the same event within one step; the entry's comes first.
        Assert.Equal(["entry event hit", "event hit:HitFile"], log);
    }
}
