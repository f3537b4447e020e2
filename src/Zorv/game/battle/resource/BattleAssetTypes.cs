/*
 * Ties the battle's data records to asset type names: the constants carry the prefixed names, and
 * Register hands the registry each record type under its bare name.
 */
using Platform.Assets.Loading;
using Zorv.Game.Battle.Actor;

namespace Zorv.Game.Battle.Resource;

/// <summary>The battle's data asset types ("data:" and the record name), registered once on the asset system.</summary>
public static class BattleAssetTypes
{
    /// <summary>
    /// nameof follows a rename of the record, so this value and the name given in Register change
    /// together; text written out elsewhere does not.
    /// </summary>
    public const string UnityConfig = AssetLoaderRegistry.DataTypePrefix + nameof(BattleUnityConfig);
    public const string MotionConfig = AssetLoaderRegistry.DataTypePrefix + nameof(BattleMotionConfig);
    public const string MotionBlendConfig = AssetLoaderRegistry.DataTypePrefix + nameof(BattleMotionBlendConfig);
    public const string AnimationEventConfig = AssetLoaderRegistry.DataTypePrefix + nameof(BattleAnimationEventConfig);
    public const string EnemyParticleEffectConfig = AssetLoaderRegistry.DataTypePrefix + nameof(UIBattleEnemyParticleEffectConfig);
    public const string AnimationEvent = AssetLoaderRegistry.DataTypePrefix + nameof(BattleAnimationEvent);

    /// <summary>
    /// A new type needs a line here as well as a constant, since neither list is built from the
    /// other.
    /// </summary>
    public static void Register(AssetLoaderRegistry loaders)
    {
        ArgumentNullException.ThrowIfNull(loaders);
        // The name goes in without DataTypePrefix, unlike in the constants.
        loaders.RegisterDataAsset<BattleUnityConfig>(nameof(BattleUnityConfig));
        loaders.RegisterDataAsset<BattleMotionConfig>(nameof(BattleMotionConfig));
        loaders.RegisterDataAsset<BattleMotionBlendConfig>(nameof(BattleMotionBlendConfig));
        loaders.RegisterDataAsset<BattleAnimationEventConfig>(nameof(BattleAnimationEventConfig));
        loaders.RegisterDataAsset<UIBattleEnemyParticleEffectConfig>(nameof(UIBattleEnemyParticleEffectConfig));
        loaders.RegisterDataAsset<BattleAnimationEvent>(nameof(BattleAnimationEvent));
    }
}
