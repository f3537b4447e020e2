/*
 * Checks the addresses BattleResource builds, and how it counts and releases what it loads. The
 * asset world holds three images, so most loaders run against missing content and only their
 * requested address is examined. Two counts are compared: the LoadCount kept per address by
 * BattleResource and the reference count of the underlying asset store, which must fall together.
 * GetHandleData returning null means that an address is not tracked at all, which differs from a
 * tracked address with a count of zero.
 */
using Zorv.Game.Battle.Resource;
using Zorv.Tests.Core;
using static Zorv.Tests.Game.Battle.BattleAssetWorld;

namespace Zorv.Tests.Game.Battle;

/// <summary>
/// BattleResource is static, so its handle table is shared; the collection keeps these tests from
/// running beside others that belong to it.
/// </summary>
[Collection(KernelCollection.Name)]
public sealed class BattleResourceTests : IDisposable
{
    /// <summary>
    /// This is the address that LoadBackground(7) resolves to, and the counting tests rely on that.
    /// </summary>
    private const string Background = "Battle/Background/00007.png";

    /// <summary>
    /// Only these three addresses exist. The avatar is there for the enemy side alone, which lets
    /// one test compare a hit and a miss for the same id and part.
    /// </summary>
    private readonly BattleAssetWorld world = new(
    [
        Png(Background),
        Png("Battle/Avatar/Enemy/00012/hair.png", "sprite"),
        Png("Battle/ScreenEffect/flash_white.png"),
    ]);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Pairs each loader call with the address it must ask for. For backgrounds, 123456 stays whole
    /// although it is longer than the padding width, and the text "7" is used as given, without
    /// padding.
    /// </summary>
    public static TheoryData<Action, string> Addresses => new()
    {
        { () => BattleResource.LoadEnemySkeleton(3001), "Battle/Enemy/3001/Spine/kez_SkeletonData.asset" },
        { () => BattleResource.LoadEnemySkeleton("Hero_Low"), "Battle/Enemy/Hero_Low/Spine/kez_SkeletonData.asset" },
        { () => BattleResource.LoadEnemyEffect("aura01"), "Battle/EnemyEffect/aura01.prefab" },
        { () => BattleResource.LoadH2MDMotionEffect("eff_slash01"), "Battle/H2MDEffect/Motion/eff_slash01.h2md" },
        { () => BattleResource.LoadH2MDSkillEffect(4), "Battle/H2MDEffect/Skill/4/skilleffect.h2md" },
        { () => BattleResource.LoadH2MDCharacterIconEffect("1001"), "Battle/Icon/CharaH2MD/1001/battle_chara.h2md" },
        { () => BattleResource.LoadCharacterIcon("1001"), "Battle/Icon/Chara/1001.png" },
        { () => BattleResource.LoadCharacterSkinIcon("2001"), "Battle/Icon/CharaSkin/2001.png" },
        { () => BattleResource.LoadImageEvent("ev01"), "Battle/ImageEvent/ev01.png" },
        { () => BattleResource.LoadScreenEffectTexture("flash"), "Battle/ScreenEffect/flash.png" },
        { () => BattleResource.LoadSkillCutinEffect("12"), "Battle/SkillCutin/12/skillcutin.h2md" },
        { () => BattleResource.LoadBackground(123456), "Battle/Background/123456.png" },
        { () => BattleResource.LoadBackground("7"), "Battle/Background/7.png" },
        { () => BattleResource.LoadAdvPrefab<Platform.Engine.Objects.Transform>(), "Battle/Adv/BattleAdv.prefab" },
        { () => BattleResource.LoadAnimationEventConfig(), "Battle/Config/AnimationEventConfig.asset" },
        { () => BattleResource.LoadUnityConfig(), "Battle/Config/BattleConfig.asset" },
        { () => BattleResource.LoadMotionConfig(), "Battle/Config/MotionConfig.asset" },
        { () => BattleResource.LoadMotionBlendConfig(), "Battle/Config/MotionBlendConfig.asset" },
        { () => BattleResource.LoadAnimationEvent("atk01_hit"), "Battle/AnimationEvent/EventFile/atk01_hit.asset" },
        { () => BattleResource.LoadItemDropEffect(3), "Battle/H2MDEffect/ItemDrop/3.h2md" },
    };

    /// <summary>
    /// Asking for a missing asset still leaves a record under its address, which is how the test
    /// can see the address. The count stays at zero, so there is nothing to release later.
    /// </summary>
    [Theory]
    [MemberData(nameof(Addresses))]
    public void Each_loader_asks_for_its_battle_address_and_counts_nothing_when_it_is_missing(Action load, string address)
    {
        load();

        var data = BattleResource.GetHandleData(address);
        Assert.NotNull(data);
        Assert.Equal(0, data.LoadCount);
    }

    /// <summary>
    /// These methods only build text, so the results can be checked without a load. The numeric
    /// avatar id 5 is padded to 00005, while enemy and item drop ids are used unpadded.
    /// </summary>
    [Fact]
    public void Address_texts_match_the_loaders()
    {
        Assert.Equal("Battle/Enemy/3001/Spine/kez_SkeletonData.asset", BattleResource.GetEnemySkeletonPath(3001));
        Assert.Equal("Battle/Enemy/Hero_Normal/Spine/kez_SkeletonData.asset", BattleResource.GetEnemySkeletonPath("Hero_Normal"));
        Assert.Equal("Battle/SkillCutin/12/skillcutin.h2md", BattleResource.GetSkillEffectCutinEffectAddress("12"));
        Assert.Equal("Battle/Avatar/Player/00005/hair_front.png", BattleResource.GetAvatarAddress(5, BattleCharacterType.Player, "hair_front"));
        Assert.Equal("Battle/Animation/ItemDrop/3/ItemObject.prefab", BattleResource.GetItemDropPrefabAddress(3));
    }

    /// <summary>
    /// 7 becomes 00007, which is the stored background. A non-null result shows that the padded
    /// address was really loaded.
    /// </summary>
    [Fact]
    public void A_numeric_background_id_is_padded_to_five_digits()
    {
        Assert.NotNull(BattleResource.LoadBackground(7));
        Assert.Equal(1, BattleResource.GetHandleData(Background)!.LoadCount);
    }

    /// <summary>
    /// These loaders look before they load. Unlike the loaders in the address table, a miss leaves
    /// no record, so GetHandleData returns null for the player avatar and the enemy effect config.
    /// </summary>
    [Fact]
    public void Existence_checked_loads_load_only_what_exists()
    {
        Assert.NotNull(BattleResource.LoadAvatar(12, BattleCharacterType.Enemy, "hair"));
        Assert.Null(BattleResource.LoadAvatar(12, BattleCharacterType.Player, "hair"));
        Assert.Null(BattleResource.LoadEnemyEffectConfig("9999"));

        Assert.Equal(1, BattleResource.GetHandleData("Battle/Avatar/Enemy/00012/hair.png")!.LoadCount);
        Assert.Null(BattleResource.GetHandleData("Battle/Avatar/Player/00012/hair.png"));
        Assert.Null(BattleResource.GetHandleData("Battle/Enemy/9999/EffectConfig.asset"));
        Assert.False(BattleResource.IsAssetExist(9999));
    }

    /// <summary>
    /// Three loads give a count of 3. Releasing by address takes off one and leaves 2, while
    /// releasing by the asset itself takes off all that remain and leaves 0. The asset store must
    /// show the same numbers after each step.
    /// </summary>
    [Fact]
    public void Loads_are_counted_and_released_one_by_one_then_by_asset()
    {
        var asset = BattleResource.LoadBackground(7)!;
        BattleResource.LoadBackground(7);
        BattleResource.LoadBackground(7);

        BattleResource.UnloadAssetBundle(Background);
        Assert.Equal(2, BattleResource.GetHandleData(Background)!.LoadCount);
        Assert.Equal(2, world.Assets.Assets.GetReferenceCount(Background));

        BattleResource.Unload(asset);
        Assert.Equal(0, BattleResource.GetHandleData(Background)!.LoadCount);
        Assert.Equal(0, world.Assets.Assets.GetReferenceCount(Background));
    }

    /// <summary>
    /// One load is released twice. The count must stop at 0 instead of going negative, an address
    /// that was never loaded is ignored, and the other image keeps its single reference.
    /// </summary>
    [Fact]
    public void Releasing_more_than_was_loaded_releases_nothing_else()
    {
        BattleResource.LoadBackground(7);
        BattleResource.LoadScreenEffectTexture("flash_white");

        BattleResource.UnloadAssetBundle(Background);
        BattleResource.UnloadAssetBundle(Background);
        BattleResource.UnloadAssetBundle("Battle/Never/Loaded.png");

        Assert.Equal(0, BattleResource.GetHandleData(Background)!.LoadCount);
        Assert.Equal(1, world.Assets.Assets.GetReferenceCount("Battle/ScreenEffect/flash_white.png"));
    }

    /// <summary>
    /// Two loads of one image and one of another all drop to zero references. The record itself
    /// goes as well, whereas single releases keep it with a count of 0.
    /// </summary>
    [Fact]
    public void UnloadAll_releases_every_load_and_forgets_the_addresses()
    {
        BattleResource.LoadBackground(7);
        BattleResource.LoadBackground(7);
        BattleResource.LoadScreenEffectTexture("flash_white");

        BattleResource.UnloadAll();

        Assert.Null(BattleResource.GetHandleData(Background));
        Assert.Equal(0, world.Assets.Assets.GetReferenceCount(Background));
        Assert.Equal(0, world.Assets.Assets.GetReferenceCount("Battle/ScreenEffect/flash_white.png"));
    }
}
