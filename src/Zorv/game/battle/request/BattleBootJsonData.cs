namespace Zorv.Game.Battle;

/// <summary>The payload of the host's "Battle" request; members the JSON lacks keep their defaults.</summary>
public sealed class BattleBootJsonData
{
    public BattleData? data;

    public sealed class BattleData
    {
        /// <summary>The absolute URL of the battle page.</summary>
        public string battleUrl = "";

        /// <summary>A restarted battle keeps the web view's cache.</summary>
        public bool isRestart;

        /// <summary>Handed to the download detour.</summary>
        public bool isTutorialQuest;
    }
}
