/*
 * Selects what an animation event sets off; no member is 0, so EventData names Effect as its
 * default.
 */
using System.Text.Json.Serialization;

namespace Zorv.Game.Battle.Actor;

[JsonConverter(typeof(JsonStringEnumConverter<BattleAnimationEventType>))]
public enum BattleAnimationEventType
{
    Effect = 1,
    Sound = 2,
    Shake = 3,
    ScreenEffect = 4,
}
