using Zorv.Game.Battle.Resource;

namespace Zorv.Game.Battle.Actor;

/// <summary>A character actor of the battle: the player or the enemy.</summary>
public abstract class UIBattleCharacter : UIBattleSpine
{
    public abstract BattleCharacterType CharacterType { get; }
}
