/*
 * Checks how battle actors play skeleton animations: when the finish callback comes, how event
 * files run their sounds, and how fades, blends, skeleton changes and effect layers behave. Each
 * test has its own StageWorld, sets the configuration on it, adds an actor and steps engine time
 * with Run. A non-looping play starts a watch that ends at the cancel point, and delayed events
 * live within that watch. Many checks therefore look just before and just after a moment, such as
 * 0.69 s and 0.71 s for a callback due at 0.7 s.
 */
using Zorv.Game.Battle.Actor;
using Zorv.Game.Battle.Resource;
using Zorv.Tests.Core;
using static Zorv.Presentation.Sound.NativeSoundTag;

namespace Zorv.Tests.Game.Battle;

[Collection(KernelCollection.Name)]
public sealed class UIBattleSpineTests : IDisposable
{
    /// <summary>
    /// The delay of the file and that of the event are added: ev_now gives 0.2 - 0.2 = 0 and sounds
    /// at once, ev_later gives 0.2 + 0 and waits 0.2 s. The Voice type makes the expected tag CV in
    /// place of SE.
    /// </summary>
    private readonly StageWorld stage = new(
    [
        StageWorld.EventFile("ev_now", "{\"delay\":0.2,\"events\":[{\"eventType\":\"Sound\",\"delay\":-0.2,\"dataId\":\"now\"}]}"),
        StageWorld.EventFile("ev_later", "{\"delay\":0.2,\"events\":[{\"eventType\":\"Sound\",\"dataId\":\"later\",\"soundType\":\"Voice\"}]}"),
    ]);

    public void Dispose() => stage.Dispose();

    /// <summary>Seconds of engine time until the callback of a non-looping play, stepped by 0.01 s.</summary>
    private float TimeToFinish(UIBattleSpine actor, string anim, float speed, float cancelTime)
    {
        var finished = false;
        actor.PlayAnimation(anim, speed, false, cancelTime, () => finished = true);
        // Gives up after 300 frames, 3 s, and returns infinity, which fails the caller's range
        // check instead of looping forever.
        for (var frame = 1; frame <= 300; frame++)
        {
            stage.Run(0.01f);
            if (finished) return frame * 0.01f;
        }
        return float.PositiveInfinity;
    }

    /// <summary>
    /// The wait is the length less the cancel time, divided by the time scale: attack gives 1 - 0.3
    /// = 0.7 s, and at 2 * 1.5 = 3 it gives about 0.233 s. For short, 0.25 - 0.3 is below zero, so
    /// the minimum of 0.1 s applies.
    /// </summary>
    [Theory]
    [InlineData("short", 1f, 1f, 0.3f, 0.1f)] // the end is nearer than the cancel time: the minimum watch
    [InlineData("attack", 1f, 1f, 0.3f, 0.7f)]
    [InlineData("attack", 1f, 1f, 0f, 1f)]
    [InlineData("attack", 2f, 1.5f, 0.3f, 0.7f / 3)] // time scale 3
    public void The_callback_comes_at_the_cancel_point_in_scaled_time(string anim, float battleSpeed, float speed, float cancelTime, float expected)
    {
        stage.UnityConfig = new BattleUnityConfig { BattleSpeed = battleSpeed };
        var actor = stage.AddActor<UIBattlePlayer>();

        // The callback can be seen only at the end of a frame, so up to one frame late is allowed:
        // 0.233 s shows up at frame 24, as 0.24.
        Assert.InRange(TimeToFinish(actor, anim, speed, cancelTime), expected - 0.001f, expected + 0.0101f);
        Assert.Equal(battleSpeed * speed, actor.Skeleton.AnimationState!.GetCurrent(0)!.TimeScale);
        Assert.False(actor.IsWatching);
    }

    [Fact]
    public void Short_forms_take_the_configured_cancel_time()
    {
        // The group gives attack a cancel time of 0.5 s, so the callback is due at 1 - 0.5 = 0.5
        // s, between the two runs below.
        stage.MotionConfig = new BattleMotionConfig { GroupDatas = [new() { Time = 0.5f, AnimationNames = ["attack"] }] };
        var actor = stage.AddActor<UIBattlePlayer>();
        var finished = false;

        actor.PlayAnimation("attack", false, () => finished = true);
        stage.Run(0.49f);
        Assert.False(finished);
        stage.Run(0.02f);
        Assert.True(finished);
    }

    [Fact]
    public void Delayed_events_count_down_in_unscaled_time_and_die_with_the_watch()
    {
        // Speed 3 tells the two clocks apart: a scaled delay of 0.2 s would sound after about
        // 0.067 s and fail the check at 0.19 s. The dead animation takes 2 / 3 s at this speed, so
        // its watch is still running when the event falls due.
        stage.UnityConfig = new BattleUnityConfig { BattleSpeed = 3 };
        var actor = stage.AddActor<UIBattlePlayer>();
        actor.PlayAnimation("dead", 1, false, 0, null);

        actor.OnAnimationEvent("ev_now");
        actor.OnAnimationEvent("ev_later");
        Assert.Equal([SE("now")], stage.Sound.Played);
        stage.Run(0.19f);
        Assert.Equal([SE("now")], stage.Sound.Played);
        stage.Run(0.02f);
        Assert.Equal([SE("now"), CV("later")], stage.Sound.Played);

        actor.PlayAnimation("short", false, null); // cancel point at 0.1 s, before the event's 0.2 s
        actor.OnAnimationEvent("ev_later");
        stage.Run(0.5f);
        Assert.Equal([SE("now"), CV("later")], stage.Sound.Played);
        Assert.Empty(actor.DelayAnimationEvents);
    }

    [Fact]
    public void A_new_play_drops_the_previous_callback_and_its_delayed_events()
    {
        var actor = stage.AddActor<UIBattlePlayer>();
        var calls = new List<string>();
        actor.PlayAnimation("attack", false, 0.3f, () => calls.Add("attack"));
        actor.OnAnimationEvent("ev_later");

        actor.PlayAnimation("short", false, 0.3f, () => calls.Add("short"));
        // Long enough for the dropped callback, due at 0.7 s, and the dropped event, due at 0.2 s,
        // to show themselves if either had survived.
        stage.Run(1.5f);

        Assert.Equal(["short"], calls);
        Assert.Empty(stage.Sound.Played);
    }

    [Fact]
    public void Skeleton_event_keys_run_the_event_file_they_name_and_a_missing_file_is_logged()
    {
        var actor = stage.AddActor<UIBattlePlayer>();
        actor.PlayAnimation("attack", false, null);
        // The key stands at 0.1 s, so nothing may sound after 0.05 s, and the sound must be there
        // after 0.11 s.
        stage.Run(0.05f);
        Assert.Empty(stage.Sound.Played);
        stage.Run(0.06f);
        Assert.Equal([SE("se01")], stage.Sound.Played);

        actor.OnAnimationEvent("nothing_here");
        Assert.Contains("AnimationEvent : [nothing_here] is not found", stage.Errors);
    }

    [Fact]
    public void A_fade_takes_the_actor_from_opaque_to_transparent_over_its_duration()
    {
        // The fade runs from 0.5 s to 0.7 s, so alpha is 1 at its start, 0.5 at 0.6 s and 0 at its
        // end.
        stage.MotionConfig = new BattleMotionConfig { FadeDatas = [new() { AnimationName = "dead", StartTime = 0.5f, Duration = 0.2f }] };
        var actor = stage.AddActor<UIBattlePlayer>();
        actor.PlayAnimation("dead", false, null);

        stage.Run(0.5f);
        Assert.Equal(1f, actor.Skeleton.Color.A, 3);
        stage.Run(0.1f);
        Assert.Equal(0.5f, actor.Skeleton.Color.A, 3);
        stage.Run(0.1f);
        Assert.Equal(0f, actor.Skeleton.Color.A, 3);

        // A new play must bring the actor back to opaque; without that it would stay invisible
        // after a fade.
        actor.PlayAnimation("idle", true, null);
        Assert.Equal(1f, actor.Skeleton.Color.A);
    }

    [Fact]
    public void Blend_rules_set_the_mix_also_for_the_same_animation_again()
    {
        stage.MotionBlendConfig = new BattleMotionBlendConfig { BlendDatas = [new() { From = "idle", To = "idle", MixDuration = 0.05f }] };
        var actor = stage.AddActor<UIBattlePlayer>();

        actor.PlayAnimation("idle", true, null);
        // The first play has no animation to blend from, so the rule does not apply. The second
        // goes from idle to idle and takes the 0.05 s.
        Assert.Equal(0f, actor.Skeleton.AnimationState!.GetCurrent(0)!.MixDuration);
        actor.PlayAnimation("idle", true, null);
        Assert.Equal(0.05f, actor.Skeleton.AnimationState!.GetCurrent(0)!.MixDuration);
    }

    [Fact]
    public void A_missing_animation_completes_at_once_and_changes_nothing()
    {
        var actor = stage.AddActor<UIBattlePlayer>();
        actor.PlayAnimation("idle", true, null);
        var calls = 0;

        actor.PlayAnimation("nope", false, () => calls++);
        actor.PlayAnimation("nope_loop", true, () => calls += 10);

        // The two callbacks add different amounts, so a total of 1 shows that the one-shot play
        // called back once and the looping play did not.
        Assert.Equal(1, calls);
        Assert.Equal(("idle", "idle"), (actor.CurrentAnimationName, actor.CurrentLoopAnimationName));
    }

    [Fact]
    public void With_keep_loop_motion_a_finished_animation_goes_back_to_the_loop()
    {
        var actor = stage.AddActor<UIBattlePlayer>();
        // With this set, the end of short at its cancel point starts the remembered loop again,
        // well within the 0.3 s run below.
        actor.KeepLoopMotion = true;
        actor.PlayAnimation("idle", true, null);
        actor.PlayAnimation("short", false, null);

        stage.Run(0.3f);

        Assert.Equal("idle", actor.CurrentAnimationName);
        Assert.Equal("idle", actor.Skeleton.AnimationState!.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void Loading_a_skeleton_replaces_it_once_and_a_missing_one_still_lets_the_page_go_on()
    {
        var enemy = stage.AddActor<UIBattleEnemy>(withSkeleton: false);
        enemy.LoadSkeleton(StageWorld.SkeletonId);
        var skeleton = enemy.Skeleton.Skeleton;
        Assert.NotNull(skeleton);
        enemy.PlayAnimation("idle", true, null);

        // Loading the id already shown must neither build a new skeleton nor interrupt the running
        // animation.
        enemy.LoadSkeleton(StageWorld.SkeletonId);
        Assert.Same(skeleton, enemy.Skeleton.Skeleton);
        Assert.Equal("idle", enemy.Skeleton.AnimationState!.GetCurrent(0)!.Animation.Name);

        enemy.LoadSkeleton(404);
        Assert.Contains("Skeleton : [404] is not found", stage.Errors);
        var called = false;
        enemy.PlayAnimation("attack", false, () => called = true);
        // No frame has been stepped since the play, so the callback came from within PlayAnimation
        // itself. A page waiting for it would otherwise hang on a missing skeleton.
        Assert.True(called);

        // After the failed load the earlier id no longer counts as loaded, so the same id builds a
        // new skeleton.
        enemy.LoadSkeleton(StageWorld.SkeletonId);
        Assert.NotSame(skeleton, enemy.Skeleton.Skeleton);
        Assert.NotNull(enemy.FindBone("body"));
    }

    [Fact]
    public void A_skeleton_change_during_an_animation_still_calls_it_back_at_its_cancel_point()
    {
        var enemy = stage.AddActor<UIBattleEnemy>(withSkeleton: false);
        enemy.LoadSkeleton(StageWorld.SkeletonId);
        var finished = false;
        enemy.PlayAnimation("attack", false, 0.3f, () => finished = true);

        // The change comes while attack is being watched. The watch keeps its own time, so the
        // callback is still due at 1 - 0.3 = 0.7 s, although the skeleton it was started on is
        // gone.
        enemy.LoadSkeleton("other");
        stage.Run(0.69f);
        Assert.False(finished);
        stage.Run(0.02f);
        Assert.True(finished);
    }

    /// <summary>
    /// Auto follows the actor's own layer, and a screen effect, which has no actor, falls to
    /// Player. The named layers win over the actor. The last row passes a bare 5 and pins
    /// Background as the result for a value that matches none of the rows above.
    /// </summary>
    public static TheoryData<BattleAnimationEventEffectLayer, UIBattleEffectLayer, UIBattleEffectLayer, UIBattleEffectLayer, UIBattleEffectLayer> Layers => new()
    {
        // event layer, effect on enemy, on player, on background, screen effect
        { BattleAnimationEventEffectLayer.Auto, UIBattleEffectLayer.Enemy, UIBattleEffectLayer.Player, UIBattleEffectLayer.Background, UIBattleEffectLayer.Player },
        { BattleAnimationEventEffectLayer.Background, UIBattleEffectLayer.Background, UIBattleEffectLayer.Background, UIBattleEffectLayer.Background, UIBattleEffectLayer.Background },
        { BattleAnimationEventEffectLayer.Enemy, UIBattleEffectLayer.Enemy, UIBattleEffectLayer.Enemy, UIBattleEffectLayer.Enemy, UIBattleEffectLayer.Enemy },
        { BattleAnimationEventEffectLayer.Player, UIBattleEffectLayer.Player, UIBattleEffectLayer.Player, UIBattleEffectLayer.Player, UIBattleEffectLayer.Player },
        { BattleAnimationEventEffectLayer.UI, UIBattleEffectLayer.UI, UIBattleEffectLayer.UI, UIBattleEffectLayer.UI, UIBattleEffectLayer.UI },
        { (BattleAnimationEventEffectLayer)5, UIBattleEffectLayer.Background, UIBattleEffectLayer.Background, UIBattleEffectLayer.Background, UIBattleEffectLayer.Background },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void Event_layers_map_to_effect_roots(BattleAnimationEventEffectLayer layer, UIBattleEffectLayer onEnemy, UIBattleEffectLayer onPlayer, UIBattleEffectLayer onBackground, UIBattleEffectLayer screen)
    {
        Assert.Equal(onEnemy, stage.AddActor<UIBattleEnemy>().ToEffectLayer(layer));
        Assert.Equal(onPlayer, stage.AddActor<UIBattlePlayer>().ToEffectLayer(layer));
        Assert.Equal(onBackground, stage.AddActor<UIBattleBackground>().ToEffectLayer(layer));
        // Static, unlike ToEffectLayer above, because a screen effect's layer does not depend on
        // which actor raised the event.
        Assert.Equal(screen, UIBattleSpine.ToScreenEffectLayer(layer));
    }
}
