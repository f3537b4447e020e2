namespace Zorv.Game.Battle;

/// <summary>The two sides of a battle, by the numbers the battle page uses.</summary>
public enum UIBattleSideType
{
    Player = 1,
    Enemy = 2,
}
