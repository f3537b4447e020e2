namespace Zorv.Game.Battle.Screen;

/// <summary>What kind of battle the screen plays.</summary>
public enum BattleQuestType
{
    Quest = 0,

    /// <summary>A replay, only watched.</summary>
    Arena = 1,
}
