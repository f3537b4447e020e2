namespace Zorv.Game.Battle.Actor;

/// <summary>The battle screen's effect roots, back to front.</summary>
public enum UIBattleEffectLayer
{
    Background = 0,
    Enemy = 1,
    Player = 2,
    UI = 3,
}
