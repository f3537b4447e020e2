using System.Text.Json.Serialization;

namespace Zorv.Game.Battle.Resource;

/// <summary>
/// Rules for actor animations ("Battle/Config/MotionConfig.asset"): how long before its end each animation counts as
/// finished, which animations fade the actor out, and how the background follows its motions.
/// </summary>
public sealed class BattleMotionConfig
{
    private Dictionary<string, float>? cancelTimes;
    private Dictionary<string, FadeData>? fades;

    /// <summary>Cancel time of an animation that no group lists.</summary>
    [JsonPropertyName("motionEndEventOffsetTime")]
    public float MotionEndEventOffsetTime { get; init; } = 0.3f;

    [JsonPropertyName("groupDatas")]
    public IReadOnlyList<GroupData> GroupDatas { get; init => field = value ?? []; } = [];

    [JsonPropertyName("fadeDatas")]
    public IReadOnlyList<FadeData> FadeDatas { get; init => field = value ?? []; } = [];

    /// <summary>Background animations whose bone motion the shake targets copy.</summary>
    [JsonPropertyName("syncBGAndEnemyMotion")]
    public IReadOnlyList<string> SyncBGAndEnemyMotion { get; init => field = value ?? []; } = [];

    /// <summary>Background animations after which the background stays put instead of going back to its loop.</summary>
    [JsonPropertyName("ignoreBGLoopMotion")]
    public IReadOnlyList<string> IgnoreBGLoopMotion { get; init => field = value ?? []; } = [];

    [JsonPropertyName("continueBGMotion")]
    public string ContinueBGMotion { get; init => field = value ?? ""; } = "shake";

    /// <summary>The cancel time of an animation: the first group that lists it, else <see cref="MotionEndEventOffsetTime"/>.</summary>
    public float GetOffsetTime(string animName)
    {
        if (cancelTimes is null)
        {
            cancelTimes = new Dictionary<string, float>(StringComparer.Ordinal);
            foreach (var group in GroupDatas)
            {
                if (group is null) continue;
                foreach (var name in group.AnimationNames)
                    if (name is not null) cancelTimes.TryAdd(name, group.Time);
            }
        }
        return cancelTimes.TryGetValue(animName, out var time) ? time : MotionEndEventOffsetTime;
    }

    /// <summary>The fade-out of an animation, or null when it does not fade.</summary>
    public FadeData? GetFade(string animName)
    {
        if (fades is null)
        {
            fades = new Dictionary<string, FadeData>(StringComparer.Ordinal);
            foreach (var fade in FadeDatas)
                if (fade is not null) fades.TryAdd(fade.AnimationName, fade);
        }
        return fades.GetValueOrDefault(animName);
    }

    public bool IsSyncBGAndEnemyMotion(string animName) => SyncBGAndEnemyMotion.Contains(animName, StringComparer.Ordinal);

    public bool IsIgnoreBGLoopMotion(string animName) => IgnoreBGLoopMotion.Contains(animName, StringComparer.Ordinal);

    public string GetContinueBGMotion() => ContinueBGMotion;

    /// <summary>One cancel time for a group of animation names.</summary>
    public sealed class GroupData
    {
        [JsonPropertyName("time")]
        public float Time { get; init; }

        [JsonPropertyName("animationNames")]
        public IReadOnlyList<string> AnimationNames { get; init => field = value ?? []; } = [];
    }

    /// <summary>An actor fade-out during one animation: from <see cref="StartTime"/> to transparent over <see cref="Duration"/>.</summary>
    public sealed class FadeData
    {
        [JsonPropertyName("startTime")]
        public float StartTime { get; init; } = 0.5f;

        [JsonPropertyName("duration")]
        public float Duration { get; init; } = 0.2f;

        [JsonPropertyName("animationName")]
        public string AnimationName { get; init => field = value ?? ""; } = "";
    }
}
