using System.Text.Json.Serialization;

namespace Zorv.Game.Battle.Resource;

/// <summary>The bones that animation events place effects on ("Battle/Config/AnimationEventConfig.asset"); events name them by index.</summary>
public sealed class BattleAnimationEventConfig
{
    [JsonPropertyName("targetBoneNames")]
    public IReadOnlyList<string> TargetBoneNames { get; init => field = value ?? []; } = [];
}
