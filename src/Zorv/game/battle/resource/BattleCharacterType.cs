namespace Zorv.Game.Battle.Resource;

/// <summary>Which side a character stands on; the value names are part of avatar addresses.</summary>
public enum BattleCharacterType
{
    Player = 0,
    Enemy = 1,
}
