/*
 * Checks what an actor's animation events set off on the stage, and how effects follow skeleton
 * bones. The stage is filled with small event files; a test calls OnAnimationEvent with a file's
 * name on an actor, and the events in it create an effect movie, a background shake, a screen
 * effect or a sound. The last test covers effects that an enemy's configuration attaches when its
 * skeleton loads. Positions are compared in canvas units, 100 to one skeleton unit.
 */
using System.Numerics;
using Platform.Engine.Particles;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Zorv.Game.Battle.Actor;
using Zorv.Game.Battle.Resource;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Assets;
using static Zorv.Tests.Game.Battle.BattleAssetWorld;

namespace Zorv.Tests.Game.Battle;

/// <summary>Animation events reaching effects, the background and screen effects; the enemy's and background's bone followers.</summary>
[Collection(KernelCollection.Name)]
public sealed class AnimationEventDispatchTests : IDisposable
{
    /// <summary>
    /// The targetBone values are indexes: 1 names the bone "body", 2 "weapon", which the skeleton
    /// lacks, and 9 no bone at all. In the effect configuration, "tail" is a missing bone and
    /// "gone" an effect without a template.
    /// </summary>
    private readonly StageWorld stage = new(
    [
        StageWorld.EventFile("ev_effect", "{\"events\":[{\"eventType\":\"Effect\",\"dataId\":\"eff\",\"targetBone\":1}]}"),
        StageWorld.EventFile("ev_weapon", "{\"events\":[{\"eventType\":\"Effect\",\"dataId\":\"eff\",\"targetBone\":2}]}"),
        StageWorld.EventFile("ev_bad_index", "{\"events\":[{\"eventType\":\"Effect\",\"dataId\":\"eff\",\"targetBone\":9}]}"),
        StageWorld.EventFile("ev_shake", "{\"events\":[{\"eventType\":\"Shake\",\"dataId\":\"shake\"},{\"eventType\":\"ScreenEffect\",\"dataId\":\"flash\",\"layer\":\"UI\"}]}"),
        StageWorld.EventFile("ev_self", "{\"events\":[{\"eventType\":\"Sound\",\"soundType\":\"VoiceEx\"}]}"),
        DataAsset($"Battle/Enemy/{StageWorld.SkeletonId}/EffectConfig.asset", BattleAssetTypes.EnemyParticleEffectConfig,
            "{\"effectDatas\":[{\"effectId\":\"aura\",\"targetBones\":[{\"boneName\":\"body\",\"offset\":{\"x\":0,\"y\":20},\"scale\":2},{\"boneName\":\"tail\"}]}," +
            "{\"effectId\":\"gone\",\"targetBones\":[{\"boneName\":\"body\"}]}]}"),
        AssetWorld.Template("Battle/EnemyEffect/aura.prefab", AssetWorld.TemplateJson("Aura", typeof(ParticleSystem))),
    ]);

    /// <summary>
    /// The aura template holds a ParticleSystem, so that type must be registered before an enemy
    /// loads its effects.
    /// </summary>
    public AnimationEventDispatchTests() => ParticleComponents.RegisterAll(stage.Kernel.World.ComponentTypes);

    public void Dispose() => stage.Dispose();

    [Fact]
    public void An_effect_event_plays_the_movie_at_the_bone_on_the_actors_layer()
    {
        var effect = stage.AddEffect();
        var enemy = stage.AddActor<UIBattleEnemy>(new Vector2(100, -50));

        enemy.OnAnimationEvent("ev_effect");

        var player = Assert.Single(effect.Players);
        // The movie hangs under the layer's root and not under the actor, so the actor's own place
        // has to be part of its position.
        Assert.Same(stage.GetEffectRoot(UIBattleEffectLayer.Enemy), player.Transform.Parent);
        // The actor's place plus bone "body" (10, 20) at 100 canvas units per skeleton unit.
        StageWorld.AssertNear(new Vector3(100 + 1000, -50 + 2000, 0), player.Transform.LocalPosition);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void A_bone_the_skeleton_lacks_is_logged_and_plays_nothing()
    {
        var effect = stage.AddEffect();
        var player = stage.AddActor<UIBattlePlayer>();

        player.OnAnimationEvent("ev_weapon");
        player.OnAnimationEvent("ev_bad_index");

        // A known index logs the bone's name, while index 9 has none and leaves the name empty;
        // neither may create a player.
        Assert.Contains("Not found effect bone, EventFile = ev_weapon BoneName = weapon", stage.Errors);
        Assert.Contains("Not found effect bone, EventFile = ev_bad_index BoneName = ", stage.Errors);
        Assert.Empty(effect.Players);
    }

    [Fact]
    public void A_shake_plays_once_on_the_background_and_it_returns_to_its_loop()
    {
        // Listing the motion here makes the background play it once and then go back to its loop;
        // the next test shows the opposite setting.
        stage.MotionConfig = new BattleMotionConfig { SyncBGAndEnemyMotion = ["shake"] };
        var screen = stage.AddScreenEffect();
        var background = stage.Background = stage.AddActor<UIBattleBackground>();
        var image = stage.NewUI("Image").AddComponent<RawImage>();
        background.Image = image;
        var target = stage.NewUI("Target").Transform;
        // The image and these targets are moved together by the shake.
        background.ShakeTargets = [target];
        Assert.Equal("idle", background.CurrentAnimationName);

        // One file carries two events: the shake goes to the background and the flash to the UI
        // layer's effect root.
        stage.AddActor<UIBattleEnemy>().OnAnimationEvent("ev_shake");
        Assert.True(background.KeepLoopMotion);
        Assert.Equal("shake", background.CurrentAnimationName);
        stage.Run(0.25f);
        // The centre bone is at (6, -4) of its rest place a quarter second in: image and target move with it.
        Assert.Equal(6, image.Transform.LocalPosition.X, 1);
        Assert.Equal(-4, image.Transform.LocalPosition.Y, 1);
        Assert.Equal(image.Transform.LocalPosition, target.LocalPosition);

        var sprite = Assert.Single(screen.Sprites);
        Assert.Same(stage.GetEffectRoot(UIBattleEffectLayer.UI), sprite.Transform.Parent);

        // In total 0.55 s have passed, which is beyond the end of the shake.
        stage.Run(0.3f);
        Assert.Equal("idle", background.CurrentAnimationName);
        // The target is put back by hand: if the background still moved it after the shake, it
        // would not stay at zero.
        target.LocalPosition = Vector3.Zero;
        stage.Run(0.1f);
        Assert.Equal(Vector3.Zero, target.LocalPosition);
    }

    [Fact]
    public void A_shake_listed_as_ignoring_the_loop_leaves_the_background_on_it()
    {
        stage.MotionConfig = new BattleMotionConfig { IgnoreBGLoopMotion = ["shake"] };
        var background = stage.Background = stage.AddActor<UIBattleBackground>();

        stage.AddActor<UIBattlePlayer>().OnAnimationEvent("ev_shake");
        // This is longer than the 0.55 s after which the synchronised shake had returned to idle,
        // yet here "shake" stays current.
        stage.Run(0.6f);

        Assert.False(background.KeepLoopMotion);
        Assert.Equal("shake", background.CurrentAnimationName);
    }

    [Fact]
    public void An_event_without_an_id_uses_the_event_files_name()
    {
        // The event has no dataId, so the sound is named after the file, "ev_self".
        stage.AddActor<UIBattlePlayer>().OnAnimationEvent("ev_self");

        Assert.Equal([Zorv.Presentation.Sound.NativeSoundTag.CVEX("ev_self")], stage.Sound.Played);
    }

    [Fact]
    public void The_enemy_puts_its_configured_effects_on_its_bones_and_follows_them()
    {
        // The actor starts without a skeleton so that LoadSkeleton, which reads the effect
        // configuration for that id, runs under the test's control.
        var enemy = stage.AddActor<UIBattleEnemy>(new Vector2(30, 0), withSkeleton: false);
        enemy.LoadSkeleton(StageWorld.SkeletonId);

        // Three placements are configured, but the missing bone and the missing template each cost
        // one, which leaves aura on "body".
        var bone = Assert.Single(enemy.Effects);
        Assert.Contains("エフェクト設定 tailが見つかりません", stage.Errors);
        Assert.Contains("エフェクト gone が見つかりません", stage.Errors);
        Assert.Same(stage.EnemyEffectRoot, bone.Effect.Transform.Parent);
        Assert.Equal(UIBattleEnemy.EffectSortingOrder, bone.Effect.GetComponent<SortingGroup>()!.SortingOrder);

        // The position is compared only after a short run, in which the effect follows its bone.
        stage.Run(0.02f);
        // Bone (10, 20) gives 1000 and 2000; the configured offset of 20 is added in canvas units
        // and not multiplied by 100.
        StageWorld.AssertNear(new Vector3(30 + 1000, 2000 + 20, 0), bone.Effect.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), bone.Effect.Transform.LocalScale);

        var particles = bone.Effect.GetComponent<ParticleSystem>()!;
        Assert.True(particles.IsEmitting);
        // An animation listed in FadeDatas stops the particles when it starts; the effect itself
        // remains until the skeleton changes.
        stage.MotionConfig = new BattleMotionConfig { FadeDatas = [new() { AnimationName = "dead" }] };
        enemy.PlayAnimation("dead", false, null);
        Assert.False(particles.IsEmitting);

        // Loading another skeleton must drop the old effects from the list and destroy their
        // objects, or they would stay on the stage without a bone to follow.
        enemy.LoadSkeleton(404);
        stage.Run(1);
        Assert.Empty(enemy.Effects);
        Assert.False(bone.Effect.IsAlive);
    }
}
