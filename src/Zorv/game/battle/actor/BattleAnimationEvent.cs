using System.Text.Json.Serialization;

namespace Zorv.Game.Battle.Actor;

/// <summary>
/// An animation event file ("Battle/AnimationEvent/EventFile/{name}.asset"): what one skeleton event key sets off,
/// effects, sounds, background shakes and screen effects, each after its delay.
/// </summary>
public sealed class BattleAnimationEvent
{
    /// <summary>Seconds added to every event's own delay.</summary>
    [JsonPropertyName("delay")]
    public float Delay { get; init; }

    [JsonPropertyName("events")]
    public IReadOnlyList<EventData> Events { get; init => field = value ?? []; } = [];

    public sealed class EventData
    {
        [JsonPropertyName("delay")]
        public float Delay { get; init; }

        [JsonPropertyName("eventType")]
        public BattleAnimationEventType EventType { get; init; } = BattleAnimationEventType.Effect;

        /// <summary>The effect, sound, shake animation or screen effect; empty for the event file's own name.</summary>
        [JsonPropertyName("dataId")]
        public string DataId { get; init => field = value ?? ""; } = "";

        /// <summary>Index into the configured target bone names (effects).</summary>
        [JsonPropertyName("targetBone")]
        public int TargetBone { get; init; }

        [JsonPropertyName("layer")]
        public BattleAnimationEventEffectLayer Layer { get; init; } = BattleAnimationEventEffectLayer.Auto;

        [JsonPropertyName("soundType")]
        public BattleAnimationEventSoundType SoundType { get; init; } = BattleAnimationEventSoundType.Se;
    }
}
