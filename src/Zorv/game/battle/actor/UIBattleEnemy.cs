/*
 * Keeps an enemy's particle effects attached to its skeleton. The base class's LoadSkeleton
 * fetches the skeleton data through OnLoadSkeleton, then calls OnInitializedSkeleton, which makes
 * one effect instance for each configured bone. LateUpdate then copies each bone's place and scale
 * onto its instance, and OnFadeout stops the particles. All three steps share the effects list,
 * which is rebuilt at each skeleton load.
 */
using System.Numerics;
using Platform.Engine.Logging;
using Platform.Engine.Objects;
using Platform.Engine.Particles;
using Platform.Engine.Rendering;
using Platform.Skeletal;
using Platform.SkeletalEngine;
using Zorv.Game.Battle.Resource;

namespace Zorv.Game.Battle.Actor;

/// <summary>The enemy's actor: its skeleton is loaded by id, with the particle effects its configuration puts on its bones.</summary>
public sealed class UIBattleEnemy : UIBattleCharacter
{
    /// <summary>Draw order of the bone effects, in front of the stage's actors.</summary>
    public const int EffectSortingOrder = 210;

    private EffectObject[]? effects;

    /// <summary>A spawned effect and the bone it follows.</summary>
    public sealed record EffectObject(EngineObject Effect, Bone Bone, UIBattleEnemyParticleEffectConfig.BoneData BoneConfig);

    public override BattleCharacterType CharacterType => BattleCharacterType.Enemy;

    public IReadOnlyList<EffectObject> Effects => effects ?? [];

    protected override SkeletonDataAsset? OnLoadSkeleton(string id) => BattleResource.LoadEnemySkeleton(id);

    protected override void OnInitializedSkeleton(string id)
    {
        // Old effects hold bones of the replaced skeleton, so they go first; clearing the field
        // before the config check leaves the list empty for an enemy without effects.
        foreach (var effect in Effects) Destroy(effect.Effect);
        effects = null;
        var config = BattleResource.LoadEnemyEffectConfig(id);
        if (config is null) return;
        var root = BattleStage.Current?.EnemyEffectRoot;
        var made = new List<EffectObject>();
        foreach (var data in config.EffectDatas)
        {
            if (data is null) continue;
            var template = BattleResource.LoadEnemyEffect(data.EffectId);
            // A missing template skips all its bones, while a missing bone below skips only
            // itself.
            if (template is null)
            {
                Log.Error($"エフェクト {data.EffectId} が見つかりません");
                continue;
            }
            foreach (var boneData in data.TargetBones)
            {
                if (boneData is null) continue;
                var bone = FindBone(boneData.BoneName);
                if (bone is null)
                {
                    Log.Error($"エフェクト設定 {boneData.BoneName}が見つかりません");
                    continue;
                }
                var instance = template.Instantiate(root);
                var group = instance.GetComponent<SortingGroup>() ?? instance.AddComponent<SortingGroup>();
                group.SortingOrder = EffectSortingOrder;
                made.Add(new EffectObject(instance, bone, boneData));
            }
        }
        effects = [.. made];
    }

    protected override void LateUpdate()
    {
        foreach (var (effect, bone, config) in Effects)
        {
            if (effect == null) continue;
            var transform = effect.Transform;
            var position = BonePosition(transform.Parent as RectTransform, bone);
            // The offset is added in the parent's units after the conversion, so neither the
            // bone's scale nor the configured one stretches it.
            transform.LocalPosition = position + new Vector3(config.Offset.X, config.Offset.Y, 0);
            // Bone scale multiplies the configured scale: 0.5 on the bone and 2 in the
            // configuration give 1. Depth takes the configured scale alone.
            transform.LocalScale = new Vector3(bone.WorldScaleX * config.Scale, bone.WorldScaleY * config.Scale, config.Scale);
            if (config.EnableRotation) transform.LocalRotation = BoneRotation(bone);
        }
    }

    protected override void OnFadeout()
    {
        // Runs when an animation with fade data starts, not at the fade's start time. Nothing here
        // restarts the particles; the next skeleton load makes new instances.
        foreach (var effect in Effects)
        {
            if (effect.Effect == null) continue;
            foreach (var particles in effect.Effect.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) particles.Stop();
        }
    }
}
