namespace Zorv.Game.Battle.Screen;

public enum BattleQualityType
{
    Normal = 0,

    /// <summary>Half-resolution skins and no post effects.</summary>
    Low = 1,
}
