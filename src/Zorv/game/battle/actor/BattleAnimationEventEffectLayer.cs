using System.Text.Json.Serialization;

namespace Zorv.Game.Battle.Actor;

/// <summary>Where an animation event shows its effect; <see cref="Auto"/> follows the actor that raised it.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<BattleAnimationEventEffectLayer>))]
public enum BattleAnimationEventEffectLayer
{
    Auto = 0,
    Background = 10,
    Enemy = 20,
    Player = 30,
    UI = 40,
}
