/*
 * Selects the kind of sound an animation event plays, Se unless its data says otherwise.
 */
using System.Text.Json.Serialization;

namespace Zorv.Game.Battle.Actor;

[JsonConverter(typeof(JsonStringEnumConverter<BattleAnimationEventSoundType>))]
public enum BattleAnimationEventSoundType
{
    Se = 0,
    Voice = 1,
    VoiceEx = 2,
}
