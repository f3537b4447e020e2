using System.Text.Json.Serialization;

namespace Zorv.Game.Battle.Resource;

/// <summary>The battle's playback speeds and waits ("Battle/Config/BattleConfig.asset").</summary>
public sealed class BattleUnityConfig
{
    /// <summary>Time scale of every actor animation and effect movie.</summary>
    [JsonPropertyName("battleSpeed")]
    public float BattleSpeed { get; init; } = 1;

    /// <summary>Animation speed of battle commands while the battle log repeats.</summary>
    [JsonPropertyName("battleRepeatModeSpeed")]
    public float BattleRepeatModeSpeed { get; init; } = 2;

    /// <summary>Seconds after a treasure drop before the battle page goes on.</summary>
    [JsonPropertyName("treasurePlayWait")]
    public float TreasurePlayWait { get; init; } = 5;
}
