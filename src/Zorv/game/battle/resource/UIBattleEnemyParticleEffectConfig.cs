using System.Numerics;
using System.Text.Json.Serialization;

namespace Zorv.Game.Battle.Resource;

/// <summary>An enemy's particle effects that follow its bones ("Battle/Enemy/{id}/EffectConfig.asset", optional).</summary>
public sealed class UIBattleEnemyParticleEffectConfig
{
    [JsonPropertyName("effectDatas")]
    public IReadOnlyList<EffectData> EffectDatas { get; init => field = value ?? []; } = [];

    public sealed class EffectData
    {
        /// <summary>Names the template "Battle/EnemyEffect/{id}.prefab".</summary>
        [JsonPropertyName("effectId")]
        public string EffectId { get; init => field = value ?? ""; } = "";

        [JsonPropertyName("targetBones")]
        public IReadOnlyList<BoneData> TargetBones { get; init => field = value ?? []; } = [];
    }

    public sealed class BoneData
    {
        [JsonPropertyName("boneName")]
        public string BoneName { get; init => field = value ?? ""; } = "";

        /// <summary>Added to the bone's position, in UI units.</summary>
        [JsonPropertyName("offset")]
        public Vector2Data Offset { get; init => field = value ?? new(); } = new();

        [JsonPropertyName("enableRotation")]
        public bool EnableRotation { get; init; }

        [JsonPropertyName("scale")]
        public float Scale { get; init; } = 1;
    }

    /// <summary>A 2D vector as the asset writes it: <c>{"x": 0, "y": 20}</c>.</summary>
    public sealed class Vector2Data
    {
        [JsonPropertyName("x")]
        public float X { get; init; }

        [JsonPropertyName("y")]
        public float Y { get; init; }

        public Vector2 ToVector2() => new(X, Y);
    }
}
