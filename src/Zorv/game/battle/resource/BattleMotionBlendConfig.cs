using System.Text.Json.Serialization;

namespace Zorv.Game.Battle.Resource;

/// <summary>The cross-fade rules between actor animations ("Battle/Config/MotionBlendConfig.asset").</summary>
public sealed class BattleMotionBlendConfig
{
    /// <summary>Suffixes of the HP-level variants of an animation, in the order they are tried.</summary>
    public static readonly IReadOnlyList<string> LMH = ["_low", "_medium", "_high"];

    [JsonPropertyName("blendDatas")]
    public IReadOnlyList<BlendData> BlendDatas { get; init => field = value ?? []; } = [];

    /// <summary>
    /// The first blending rule for a change from <paramref name="from"/> to <paramref name="to"/>; a rule with HP
    /// levels matches only the same level suffix on both names, never the bare names. Null when none matches.
    /// </summary>
    public BlendData? GetBlend(string from, string to)
    {
        foreach (var blend in BlendDatas)
        {
            if (blend is null || !blend.IsBlend) continue;
            if (blend.HasLMH ? LMH.Any(s => from == blend.From + s && to == blend.To + s) : from == blend.From && to == blend.To)
                return blend;
        }
        return null;
    }

    public sealed class BlendData
    {
        [JsonPropertyName("from")]
        public string From { get; init => field = value ?? ""; } = "";

        [JsonPropertyName("to")]
        public string To { get; init => field = value ?? ""; } = "";

        [JsonPropertyName("isBlend")]
        public bool IsBlend { get; init; } = true;

        [JsonPropertyName("hasLMH")]
        public bool HasLMH { get; init; }

        [JsonPropertyName("mixDuration")]
        public float MixDuration { get; init; } = 0.2f;
    }
}
