/*
 * Builds the repository's real battle content into a temporary folder and checks that skeletons,
 * event files, configurations and images fit together when played. The fixture runs the build once
 * for each test class that uses it. Each test then has its own stage and must call Serve before it
 * loads anything, since Serve copies the files, loads the catalog and registers component types.
 * After that the tests load an enemy, play animations and advance engine time to see which effects
 * and callbacks occur.
 */
using ContentBuilder;
using ContentBuilder.Steps;
using Platform.Engine.Particles;
using Platform.SkeletalEngine;
using Zorv.Core.Assets;
using Zorv.Game.Battle.Actor;
using Zorv.Game.Battle.Avatar;
using Zorv.Game.Battle.Resource;
using Zorv.Game.Movie;
using Zorv.Tests.Core;
using Zorv.Tests.Core.Assets;
using static Zorv.Presentation.Sound.NativeSoundTag;

namespace Zorv.Tests.Game.Battle;

/// <summary>The repository's battle content, built by the content builder once for these tests.</summary>
public sealed class BuiltBattleContent : IDisposable
{
    public BuiltBattleContent()
    {
        IContentStep[] steps =
        [
            new ManifestStep(), new ContentBuilder.Documents.SpriteStep(), ContentBuilder.Documents.ContentDocuments.Shaders,
            ContentBuilder.Documents.ContentDocuments.FontFiles, new TemplateStep(), .. ContentBuilder.Documents.ContentDocuments.All,
            new SkeletonStep(), new MovieStep(),
        ];
        // The build log goes to a null writer to keep the test output short.
        ContentBuild.Run(BattleAssetWorld.ContentRoot(), Root, Version, steps, TextWriter.Null);
    }

    /// <summary>
    /// The build and the catalog load in Serve must use the same version, so both take it from
    /// here.
    /// </summary>
    public const string Version = "1.0.0";

    public string Root { get; } = Directory.CreateTempSubdirectory("zorv-battle-content-").FullName;

    /// <summary>Serves the built remote content to the stage's asset world and loads its catalog.</summary>
    internal void Serve(StageWorld stage)
    {
        // Files keep their relative paths under the stage's "server" folder. File.Copy creates no
        // folders and refuses to overwrite, so each folder is made first and Serve can run once
        // per stage.
        var source = Path.Combine(Root, ContentBuild.ServerFolder);
        var target = Path.Combine(stage.Assets.Assets.Root, "server");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        // The catalog is loaded after the copy, because the files must be in place before it is
        // requested.
        AddressableUtil.Wait(AddressableUtil.LoadContentCatalogAsync(AssetWorld.Domain, Version));
        var types = stage.Kernel.World.ComponentTypes;
        // The actor, particle and movie components are registered here, ahead of the content that
        // the tests go on to load.
        BattleActorComponents.RegisterAll(types);
        ParticleComponents.RegisterAll(types);
        types.Register<H2MDUIPlayer>();
    }

    /// <summary>
    /// The folder is removed with all its contents when the test class that owns the fixture has
    /// finished.
    /// </summary>
    public void Dispose() => Directory.Delete(Root, recursive: true);
}

/// <summary>The shipped skeletons, event files, configurations, movies and templates fit together.</summary>
[Collection(KernelCollection.Name)]
public sealed class BuiltBattleContentTests(BuiltBattleContent content) : IClassFixture<BuiltBattleContent>, IDisposable
{
    private readonly StageWorld stage = new();

    public void Dispose() => stage.Dispose();

    [Fact]
    public void The_boss_attack_sets_off_its_slash_sound_shake_and_flash_and_calls_back_at_its_cancel_point()
    {
        content.Serve(stage);
        // The four configurations are set on the stage before any actor is added or animation
        // played.
        stage.UnityConfig = BattleResource.LoadUnityConfig()!;
        stage.MotionConfig = BattleResource.LoadMotionConfig()!;
        stage.MotionBlendConfig = BattleResource.LoadMotionBlendConfig()!;
        stage.AnimationEventConfig = BattleResource.LoadAnimationEventConfig()!;
        var effect = stage.AddEffect();
        var screen = stage.AddScreenEffect();
        stage.Background = stage.AddActor<UIBattleBackground>(skeleton: BattleResource.LoadAssetBundle<SkeletonDataAsset>(SkeletonStep.AddressOf("Background")));
        var enemy = stage.AddActor<UIBattleEnemy>(withSkeleton: false);

        // The actor is added without a skeleton, so this call supplies it, and the aura on the
        // "body" bone comes with it.
        enemy.LoadSkeleton(3001);
        var aura = Assert.Single(enemy.Effects);
        Assert.Equal("body", aura.Bone.Name);
        Assert.NotNull(aura.Effect.GetComponent<ParticleSystem>());

        var finished = false;
        enemy.PlayAnimation("attack01", false, () => finished = true);
        // The checks follow the 0.9 s timeline. At 0.52 s the slash, sound and shake have started
        // but no flash sprite exists yet, and by 0.62 s it does.
        stage.Run(0.52f); // the hit key at 0.5 s
        Assert.True(Assert.Single(effect.Players).IsPlaying);
        Assert.Equal([SE("12")], stage.Sound.Played);
        Assert.Equal("shake", stage.Background.CurrentAnimationName);
        Assert.Empty(screen.Sprites);
        stage.Run(0.1f);
        Assert.NotNull(Assert.Single(screen.Sprites).Image!.Texture);

        Assert.False(finished);
        // This reaches 0.82 s. The callback is due at 0.9 - 0.1 = 0.8 s, so it has not come at
        // 0.62 s but has now, before the animation ends.
        stage.Run(0.2f); // 0.9 s long, cancel time 0.1 s
        Assert.True(finished);
        Assert.Empty(stage.Errors);
    }

    [Fact]
    public void A_changed_enemy_skeleton_is_dressed_with_the_parts_its_image_set_has()
    {
        content.Serve(stage);
        var enemy = stage.AddActor<UIBattleEnemy>(withSkeleton: false);
        enemy.CustomSkin = enemy.EngineObject.AddComponent<SpineCustomSkin>();
        // A first skeleton is loaded and then replaced, so the dressing is tested on a changed
        // skeleton and not on a fresh one.
        enemy.LoadSkeleton("3001");
        enemy.LoadSkeleton("Hero_Normal");
        var hair = BattleResource.GetAvatarAddress(12, BattleCharacterType.Enemy, "hair_front");

        // Group 1 lists two slots and takes its images from set 12. That set has no image for
        // "no_such_slot", which must be skipped without spoiling "hair_front".
        enemy.SetSkin(new Dictionary<int, IReadOnlyList<string>> { [1] = ["hair_front", "no_such_slot"] }, new Dictionary<int, int> { [1] = 12 }, SpineCustomSkin.Quality.Normal);

        var skeleton = enemy.Skeleton.Skeleton!;
        Assert.NotSame(skeleton.Data.DefaultSkin, skeleton.Skin);
        Assert.NotNull(enemy.CustomSkin.RuntimeAtlas);
        Assert.NotNull(skeleton.Skin!.GetAttachment(skeleton.FindSlotIndex("hair_front"), "hair_front"));
        Assert.Equal(0, BattleResource.GetHandleData(hair)!.LoadCount); // the image lives on in the repacked texture
        // A part without an image leaves no load handle behind.
        Assert.Null(BattleResource.GetHandleData(BattleResource.GetAvatarAddress(12, BattleCharacterType.Enemy, "no_such_slot")));
    }

    [Theory]
    [InlineData("Hero_Normal")]
    [InlineData("Hero_Low")]
    [InlineData("3001")]
    public void Every_enemy_enters_and_has_the_bones_effects_are_placed_on(string id)
    {
        content.Serve(stage);
        stage.AnimationEventConfig = BattleResource.LoadAnimationEventConfig()!;
        var enemy = stage.AddActor<UIBattleEnemy>(withSkeleton: false);
        enemy.LoadSkeleton(id);

        var finished = false;
        enemy.PlayAnimation("start_hp_high", false, () => finished = true);
        stage.Run(1);

        Assert.True(finished);
        // Effects are attached by bone name, so each enemy skeleton must have every bone that the
        // event configuration names.
        Assert.All(stage.AnimationEventConfig.TargetBoneNames, bone => Assert.NotNull(enemy.FindBone(bone)));
    }
}
