using Zorv.Game.Battle.Resource;

namespace Zorv.Game.Battle.Actor;

/// <summary>The player's actor; its skeleton data comes with the battle screen's template.</summary>
public sealed class UIBattlePlayer : UIBattleCharacter
{
    public override BattleCharacterType CharacterType => BattleCharacterType.Player;
}
