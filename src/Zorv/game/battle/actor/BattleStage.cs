using Platform.Engine.Objects;
using Zorv.Game.Battle.Resource;

namespace Zorv.Game.Battle.Actor;

/// <summary>
/// The battle screen's single live instance as the actors and effects see it: the screen sets itself here while it
/// lives. Without one (tools, previews) actors play with the configurations' defaults and show no effects.
/// </summary>
public static class BattleStage
{
    private static readonly BattleUnityConfig DefaultUnityConfig = new();
    private static readonly BattleMotionConfig DefaultMotionConfig = new();
    private static readonly BattleMotionBlendConfig DefaultMotionBlendConfig = new();
    private static readonly BattleAnimationEventConfig DefaultAnimationEventConfig = new();

    public static IBattleStage? Current { get; set; }

    /// <summary>The current stage's root of an effect layer; null without a stage or for a value that names no layer.</summary>
    public static Transform? GetEffectRoot(UIBattleEffectLayer layer) => layer switch
    {
        UIBattleEffectLayer.Background => Current?.BackgroundRoot,
        UIBattleEffectLayer.Enemy => Current?.EnemyRoot,
        UIBattleEffectLayer.Player => Current?.PlayerRoot,
        UIBattleEffectLayer.UI => Current?.ViewRoot,
        _ => null,
    };

    internal static BattleUnityConfig UnityConfig => Current?.UnityConfig ?? DefaultUnityConfig;

    internal static BattleMotionConfig MotionConfig => Current?.MotionConfig ?? DefaultMotionConfig;

    internal static BattleMotionBlendConfig MotionBlendConfig => Current?.MotionBlendConfig ?? DefaultMotionBlendConfig;

    internal static BattleAnimationEventConfig AnimationEventConfig => Current?.AnimationEventConfig ?? DefaultAnimationEventConfig;
}
