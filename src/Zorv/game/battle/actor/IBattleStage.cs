using Platform.Engine.Objects;
using Zorv.Game.Battle.Effect;
using Zorv.Game.Battle.Resource;

namespace Zorv.Game.Battle.Actor;

/// <summary>
/// What the actors and effects reach on the battle screen: its loaded configurations, its effect players, its
/// background actor and the roots effects are placed under.
/// </summary>
public interface IBattleStage
{
    BattleUnityConfig UnityConfig { get; }

    BattleMotionConfig MotionConfig { get; }

    BattleMotionBlendConfig MotionBlendConfig { get; }

    BattleAnimationEventConfig AnimationEventConfig { get; }

    UIBattleEffect? Effect { get; }

    UIBattleScreenEffect? ScreenEffect { get; }

    UIBattleBackground? Background { get; }

    /// <summary>Where the enemy's bone effects are made.</summary>
    Transform? EnemyEffectRoot { get; }

    /// <summary>True when the battle runs at low quality (no post effects).</summary>
    bool IsLowQuality { get; }

    /// <summary>Root of the <see cref="UIBattleEffectLayer.Background"/> layer.</summary>
    Transform? BackgroundRoot { get; }

    /// <summary>Root of the <see cref="UIBattleEffectLayer.Enemy"/> layer.</summary>
    Transform? EnemyRoot { get; }

    /// <summary>Root of the <see cref="UIBattleEffectLayer.Player"/> layer.</summary>
    Transform? PlayerRoot { get; }

    /// <summary>Root of the <see cref="UIBattleEffectLayer.UI"/> layer.</summary>
    Transform? ViewRoot { get; }
}
