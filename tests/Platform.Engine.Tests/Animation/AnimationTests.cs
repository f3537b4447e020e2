/*
 * Checks animation curves, clip sampling and the component that plays named clips, all with values
 * that can be worked out by hand. Curves and clips are evaluated directly at given times; the
 * player tests build an object with NewPlayer and then advance whole frames of a fixed step. Most
 * player clips move the object's local x, so one number shows which states are playing, how far
 * they have come and how they are weighted.
 */
using System.Numerics;
using Platform.Engine.Animations;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Tests.Rendering;
using Platform.Engine.UI;
using AnimationPlayer = Platform.Engine.Animations.Animation;

namespace Platform.Engine.Tests.Animation;

public sealed class AnimationTests : PresentationTest
{
    /// <summary>
    /// A quarter second is exact in binary, so sums of steps land on clip ends and fade ends
    /// without rounding drift.
    /// </summary>
    private const float Step = 0.25f;

    /// <summary>
    /// A straight move along x. Passing the same value for from and to gives a constant, which the
    /// blending tests use so that only the weights change the result.
    /// </summary>
    private static AnimationClip Move(string name, float from, float to, float length = 1f, WrapMode wrap = WrapMode.Once) =>
        new AnimationClip(name) { WrapMode = wrap }.SetCurve("", "localPosition.x", AnimationCurve.Linear(0, from, length, to));

    private (AnimationPlayer Player, EngineObject Root) NewPlayer(params AnimationClip[] clips)
    {
        var root = new EngineObject("Actor");
        var player = root.AddComponent<AnimationPlayer>();
        // Switched off so that nothing plays before the test asks for it. Each clip is added under
        // its own name, and that name is the key for Play and the indexer.
        player.PlayAutomatically = false;
        foreach (var clip in clips) player.AddClip(clip, clip.Name);
        return (player, root);
    }

    /// <summary>
    /// With flat ends the curve is 10 * (3t² - 2t³). At 0.25 that is 10 * (0.1875 - 0.03125) =
    /// 1.5625, where a straight line would give 2.5. The times -1 and 2 return the nearest end
    /// value.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1.5625f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(2f, 10f)]
    public void Ease_curve_is_a_hermite_with_flat_ends_and_holds_outside_its_keys(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 10).Evaluate(time), 4);

    [Fact]
    public void Steps_and_lines_between_keys()
    {
        // A step takes its new value exactly at the key: 0.49 still gives 1 and 0.5 gives 3. After
        // the last key the value is held.
        var steps = AnimationCurve.Steps((0, 1), (0.5f, 3));
        Assert.Equal([1f, 1f, 3f, 3f], new[] { 0f, 0.49f, 0.5f, 0.9f }.Select(steps.Evaluate));
        Assert.Equal(2.5f, AnimationCurve.Linear(0, 0, 2, 10).Evaluate(0.5f), 4);
    }

    [Fact]
    public void A_clip_samples_position_scale_rotation_colour_alpha_active_and_sprites_at_given_times()
    {
        // The children are named Icon and Badge because the curves address them by path from this
        // root.
        var root = new EngineObject("Root", typeof(RectTransform));
        var icon = NewUI<Image>("Icon", root.Transform, new Rect(0, 0, 10, 10));
        var badge = NewUI<CanvasGroup>("Badge", root.Transform, new Rect(0, 0, 10, 10));
        Sprite a = Sprite.Create(Solid(new Graphics.Color32(1, 0, 0))), b = Sprite.Create(Solid(new Graphics.Color32(2, 0, 0)));
        var clip = new AnimationClip("Show")
            .SetCurve("Icon", "anchoredPosition.y", AnimationCurve.Linear(0, 0, 1, 100))
            .SetCurve("Icon", "localScale.x", AnimationCurve.Linear(0, 1, 1, 3))
            .SetCurve("Icon", "localEulerAngles.z", AnimationCurve.Linear(0, 0, 1, 90))
            .SetCurve("Icon", "color.a", AnimationCurve.Linear(0, 0, 1, 1))
            .SetCurve("Badge", "alpha", AnimationCurve.Linear(0, 1, 1, 0))
            .SetCurve("Badge", "active", AnimationCurve.Steps((0, 1), (0.75f, 0)))
            .SetSprites("Icon", (0, a), (0.5f, b));

        // A quarter of the way along each line: y is 25, the scale is 1 + 0.25 * 2 = 1.5 and the
        // badge's alpha has dropped to 0.75. The steps at 0.5 and 0.75 are still ahead.
        clip.SampleAnimation(root, 0.25f);
        Assert.Equal(25, icon.RectTransform.AnchoredPosition.Y, 3);
        Assert.Equal(1.5f, icon.Transform.LocalScale.X, 3);
        Assert.Equal(0.25f, icon.Color.A, 3);
        Assert.Equal(0.75f, badge.Alpha, 3);
        Assert.Same(a, icon.Sprite);
        Assert.True(badge.EngineObject.ActiveSelf);
        // A quarter of 90 degrees is 22.5, or pi/8. Rotating the x axis and comparing its cosine
        // avoids depending on how the quaternion is represented.
        var rotated = Vector3.Transform(Vector3.UnitX, icon.Transform.LocalRotation);
        Assert.Equal(MathF.Cos(MathF.PI / 8), rotated.X, 3);

        // Past both steps, so the second sprite shows and the badge is inactive.
        clip.SampleAnimation(root, 0.8f);
        Assert.Same(b, icon.Sprite);
        Assert.False(badge.EngineObject.ActiveSelf);
        Assert.Equal(1f, clip.Length);
        // An unknown property is refused when the curve is added, not later when the clip is
        // sampled.
        Assert.Throws<ArgumentException>(() => clip.SetCurve("", "colour.q", AnimationCurve.Linear(0, 0, 1, 1)));
    }

    [Fact]
    public void Playing_steps_with_the_frames_and_a_clip_played_once_stops_at_its_end()
    {
        var (player, root) = NewPlayer(Move("Walk", 0, 10));
        player.Play("Walk");
        // Two steps make 0.5 s of a one-second move from 0 to 10.
        Frames(2, Step);
        Assert.Equal(5, root.Transform.LocalPosition.X, 3);
        Assert.Equal(0.5f, player["Walk"]!.NormalizedTime, 3);
        Assert.True(player.IsPlaying);

        // Brings the total to 1.25 s, beyond the end. The object keeps the final value of 10 and
        // the state reports 1, not 1.25.
        Frames(3, Step);
        Assert.Equal(10, root.Transform.LocalPosition.X, 3);
        Assert.False(player.IsPlaying);
        Assert.Equal(1f, player["Walk"]!.NormalizedTime, 3);

        // Playing a finished clip starts it over, so one step gives 2.5 again.
        player.Play("Walk");
        Frames(1, Step);
        Assert.Equal(2.5f, root.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Cross_fade_moves_weights_linearly_and_blends_the_values()
    {
        var (player, root) = NewPlayer(Move("Idle", 0, 0, wrap: WrapMode.Loop), Move("Run", 100, 100, wrap: WrapMode.Loop));
        player.Play("Idle");
        Frames(1, Step);
        // Over 0.5 s each step shifts the weights by one half.
        player.CrossFade("Run", 0.5f);

        // Equal weights blend Idle's 0 with Run's 100 to 50.
        Frames(1, Step);
        Assert.Equal(0.5f, player["Idle"]!.Weight, 3);
        Assert.Equal(0.5f, player["Run"]!.Weight, 3);
        Assert.Equal(50, root.Transform.LocalPosition.X, 3);

        // The fade is complete, and a state faded out to nothing counts as stopped.
        Frames(1, Step);
        Assert.False(player.IsPlayingState("Idle"));
        Assert.Equal(1f, player["Run"]!.Weight, 3);
        Assert.Equal(100, root.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_fading_state_alone_blends_with_the_objects_own_value()
    {
        var (player, root) = NewPlayer(Move("Nudge", 40, 40, wrap: WrapMode.Loop));
        root.Transform.LocalPosition = new Vector3(0, 0, 0);
        // After one step the weight is 0.25. The missing 0.75 is taken from the object's own x of
        // 0, so the result is 0.25 * 40 = 10 rather than 40.
        player.CrossFade("Nudge", 1f);
        Frames(1, Step);
        Assert.Equal(10, root.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Queued_play_now_restarts_a_playing_state_and_its_time_reads_from_the_copy()
    {
        var (player, root) = NewPlayer(Move("Attack", 0, 10));
        player.Play("Attack");
        // Leaves Attack at 0.75, still playing, so the queued play has to work alongside a running
        // state of the same name.
        Frames(3, Step);
        var copy = player.CrossFadeQueued("Attack", 0.25f, QueueMode.PlayNow)!;
        // The name now leads to the copy. Code that polls its time by name therefore sees 0 at
        // once, not the 0.75 of the first run.
        Assert.Same(copy, player["Attack"]);
        Assert.Equal(0f, player["Attack"]!.NormalizedTime);

        // The fade lasts exactly one step, so the first run no longer counts and x is the copy's
        // own 2.5.
        Frames(1, Step);
        Assert.Equal(0.25f, player["Attack"]!.NormalizedTime, 3);
        Assert.Equal(2.5f, root.Transform.LocalPosition.X, 3);
        Frames(3, Step);
        Assert.True(player["Attack"]!.NormalizedTime >= 1f);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Queued_play_after_others_waits_for_them_to_finish()
    {
        var (player, root) = NewPlayer(Move("Open", 0, 10, length: 0.5f), Move("Idle", 20, 20, wrap: WrapMode.Loop));
        player.Play("Open");
        // Idle waits, since Open is playing. The copy made for it can be found under the name with
        // the Queued Clone suffix.
        player.PlayQueued("Idle");
        Frames(1, Step);
        Assert.Equal(5, root.Transform.LocalPosition.X, 3);
        Assert.False(player.IsPlayingState("Idle - Queued Clone"));
        // Open is 0.5 s long and ends in this frame, which is also when the queued copy starts.
        Frames(1, Step);
        Assert.True(player.IsPlayingState("Idle - Queued Clone"));
        Frames(1, Step);
        Assert.Equal(20, root.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Clips_given_as_data_become_named_states_and_the_default_one_plays_on_enable()
    {
        var root = new EngineObject("Toast");
        // Inactive while the clips are assigned, so enabling happens only once there is a default
        // clip to play.
        root.SetActive(false);
        var player = root.AddComponent<AnimationPlayer>();
        player.Clips.Add(Move("Show", 0, 10));
        player.Clip = player.Clips[0];
        root.SetActive(true);
        Frames(1, Step);
        Assert.NotNull(player["Show"]);
        Assert.True(player.IsPlayingState("Show"));
        // The same clip is in the list and set as the default, but it counts as one.
        Assert.Equal(1, player.GetClipCount());
    }
}
