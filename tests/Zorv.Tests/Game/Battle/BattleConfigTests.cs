/*
 * Checks how the battle's JSON configuration deserializes and how its lookups choose a rule, first
 * on small inline documents and then on files from the repository's content folder. Each test
 * builds its own asset world: the fixed config addresses carry the inline JSON, the Content/
 * addresses carry the files. BattleResource is static, so the world unloads it before and after
 * each test, and the shared collection keeps these tests from running in parallel with others of
 * that collection.
 */
using System.Text.Json;
using Zorv.Game.Battle.Actor;
using Zorv.Game.Battle.Resource;
using Zorv.Tests.Core;
using static Zorv.Tests.Game.Battle.BattleAssetWorld;

namespace Zorv.Tests.Game.Battle;

[Collection(KernelCollection.Name)]
public sealed class BattleConfigTests : IDisposable
{
    /// <summary>
    /// "skill" stands in both groups so that the order of the groups decides its time. The fade has
    /// no duration and continueBGMotion is absent, which leaves both to their defaults.
    /// </summary>
    private const string MotionJson = """
        {
          "groupDatas": [
            { "time": 0.1, "animationNames": ["attack01", "skill"] },
            { "time": 0.5, "animationNames": ["skill", "guard"] }
          ],
          "fadeDatas": [{ "animationName": "dead", "startTime": 0.4 }],
          "syncBGAndEnemyMotion": ["shake"],
          "ignoreBGLoopMotion": ["quake"]
        }
        """;

    /// <summary>
    /// The two idle to guard rules differ in isBlend: a lookup that ignored the flag would return
    /// 0.9 from the first instead of 0.4 from the second. Only the attack rule sets hasLMH, so only
    /// it is matched through level suffixes.
    /// </summary>
    private const string BlendJson = """
        {
          "blendDatas": [
            { "from": "attack", "to": "idle", "hasLMH": true, "mixDuration": 0.3 },
            { "from": "idle", "to": "guard", "isBlend": false, "mixDuration": 0.9 },
            { "from": "idle", "to": "guard", "mixDuration": 0.4 },
            { "from": "idle", "to": "idle", "mixDuration": 0.05 }
          ]
        }
        """;

    /// <summary>
    /// The first four entries answer the Load methods that take no address; the Content/ entries
    /// are reached through LoadAssetBundle with an explicit address. The event config is an empty
    /// object so that its bone list stays unset.
    /// </summary>
    private readonly BattleAssetWorld world = new(
    [
        DataAsset(BattleResource.MotionConfigAddress, BattleAssetTypes.MotionConfig, MotionJson),
        DataAsset(BattleResource.MotionBlendConfigAddress, BattleAssetTypes.MotionBlendConfig, BlendJson),
        DataAsset(BattleResource.UnityConfigAddress, BattleAssetTypes.UnityConfig, "{\"battleSpeed\": 2}"),
        DataAsset(BattleResource.AnimationEventConfigAddress, BattleAssetTypes.AnimationEventConfig, "{}"),
        ContentFile("Content/Motion", BattleAssetTypes.MotionConfig, "Battle/Config/MotionConfig.json"),
        ContentFile("Content/Blend", BattleAssetTypes.MotionBlendConfig, "Battle/Config/MotionBlendConfig.json"),
        ContentFile("Content/Unity", BattleAssetTypes.UnityConfig, "Battle/Config/BattleConfig.json"),
        ContentFile("Content/Bones", BattleAssetTypes.AnimationEventConfig, "Battle/Config/AnimationEventConfig.json"),
        ContentFile("Content/Event", BattleAssetTypes.AnimationEvent, "Battle/AnimationEvent/EventFile/atk01_hit.json"),
        ContentFile("Content/Effects", BattleAssetTypes.EnemyParticleEffectConfig, "Battle/Enemy/3001/EffectConfig.json"),
    ]);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// "skill" gets 0.1 because the search stops at the first group, though the second lists it
    /// with 0.5. "idle" is in neither group and falls back to 0.3.
    /// </summary>
    [Theory]
    [InlineData("attack01", 0.1f)]
    [InlineData("skill", 0.1f)]
    [InlineData("guard", 0.5f)]
    [InlineData("idle", 0.3f)]
    public void Cancel_time_is_the_first_group_listing_the_name_else_the_default(string name, float expected) =>
        Assert.Equal(expected, BattleResource.LoadMotionConfig()!.GetOffsetTime(name));

    [Fact]
    public void Motion_lookups_and_the_defaults_of_unset_fields()
    {
        var config = BattleResource.LoadMotionConfig()!;

        var fade = config.GetFade("dead")!;
        // Only startTime is in the JSON, so 0.4 is read and 0.2 is the default duration.
        Assert.Equal((0.4f, 0.2f), (fade.StartTime, fade.Duration));
        Assert.Null(config.GetFade("idle"));
        Assert.True(config.IsSyncBGAndEnemyMotion("shake"));
        // The lookup is case-sensitive, so names in the asset must match the motion names exactly.
        Assert.False(config.IsSyncBGAndEnemyMotion("Shake"));
        Assert.True(config.IsIgnoreBGLoopMotion("quake"));
        Assert.Equal("shake", config.GetContinueBGMotion());
        Assert.Equal(0.3f, config.MotionEndEventOffsetTime);

        var unity = BattleResource.LoadUnityConfig()!;
        // The JSON sets battleSpeed alone; the other two values must appear without being written
        // in the asset.
        Assert.Equal((2f, 2f, 5f), (unity.BattleSpeed, unity.BattleRepeatModeSpeed, unity.TreasurePlayWait));
        Assert.Empty(BattleResource.LoadAnimationEventConfig()!.TargetBoneNames);
    }

    /// <summary>
    /// With hasLMH the attack to idle rule needs the same level on both sides: medium to medium
    /// gives 0.3, low to high gives nothing, and so do the bare names. Rules are directed, so idle
    /// to guard does not serve guard to idle. A missing rule is a null result, which the ?. turns
    /// into a null mix.
    /// </summary>
    [Theory]
    [InlineData("attack_medium", "idle_medium", 0.3f)]
    [InlineData("attack_low", "idle_low", 0.3f)]
    [InlineData("attack", "idle", null)]
    [InlineData("attack_low", "idle_high", null)]
    [InlineData("idle", "guard", 0.4f)]
    [InlineData("idle", "idle", 0.05f)]
    [InlineData("guard", "idle", null)]
    public void Blend_rules_match_levels_pairwise_and_skip_rules_that_do_not_blend(string from, string to, float? mix) =>
        Assert.Equal(mix, BattleResource.LoadMotionBlendConfig()!.GetBlend(from, to)?.MixDuration);

    [Fact]
    public void A_null_list_in_an_asset_reads_as_empty()
    {
        // An explicit null differs from a missing key: the serializer hands it to the member,
        // replacing any initial value, so the lookups have to cope with it themselves.
        var config = JsonSerializer.Deserialize<BattleMotionConfig>("{\"groupDatas\": null, \"continueBGMotion\": null}")!;

        Assert.Equal(0.3f, config.GetOffsetTime("any"));
        Assert.Equal("", config.GetContinueBGMotion());
    }

    [Fact]
    public void The_shipped_configuration_and_event_assets_read()
    {
        // The expected values below come from the files under content/, so editing those files can
        // require editing this test.
        var motion = BattleResource.LoadAssetBundle<BattleMotionConfig>("Content/Motion")!;
        Assert.Equal(0.1f, motion.GetOffsetTime("attack01_high"));
        Assert.Equal(0.2f, BattleResource.LoadAssetBundle<BattleMotionBlendConfig>("Content/Blend")!.GetBlend("idle_high", "attack01_high")!.MixDuration);
        Assert.Equal(1f, BattleResource.LoadAssetBundle<BattleUnityConfig>("Content/Unity")!.BattleSpeed);
        Assert.Equal(["root", "body", "weapon"], BattleResource.LoadAssetBundle<BattleAnimationEventConfig>("Content/Bones")!.TargetBoneNames);

        var events = BattleResource.LoadAssetBundle<BattleAnimationEvent>("Content/Event")!.Events;
        // The comparison is ordered: the events must keep the order of the file, and events[3]
        // below relies on that to be the screen effect.
        Assert.Equal(
            [BattleAnimationEventType.Effect, BattleAnimationEventType.Sound, BattleAnimationEventType.Shake, BattleAnimationEventType.ScreenEffect],
            events.Select(e => e.EventType));
        Assert.Equal((BattleAnimationEventEffectLayer.UI, 0.1f), (events[3].Layer, events[3].Delay));

        // Each Assert.Single returns the element it found, so this also demands exactly one effect
        // and exactly one target bone.
        var bone = Assert.Single(Assert.Single(BattleResource.LoadAssetBundle<UIBattleEnemyParticleEffectConfig>("Content/Effects")!.EffectDatas).TargetBones);
        Assert.Equal(("body", 20f, 1f), (bone.BoneName, bone.Offset.Y, bone.Scale));
    }

    [Fact]
    public void Event_enumerations_read_from_numbers_too()
    {
        // The same number 2 becomes Sound in one field and VoiceEx in another, because each field
        // converts by its own enumeration. Renumbering a member would change what numeric assets
        // mean.
        var e = JsonSerializer.Deserialize<BattleAnimationEvent.EventData>("{\"eventType\": 2, \"layer\": 40, \"soundType\": 2}")!;

        Assert.Equal((BattleAnimationEventType.Sound, BattleAnimationEventEffectLayer.UI, BattleAnimationEventSoundType.VoiceEx), (e.EventType, e.Layer, e.SoundType));
    }
}
