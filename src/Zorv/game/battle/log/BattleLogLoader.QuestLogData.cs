namespace Zorv.Game.Battle;

public static partial class BattleLogLoader
{
    /// <summary>The quest setting of a quest battle.</summary>
    public sealed class QuestLogData(IReadOnlyDictionary<string, object?> logData) : LogData(logData)
    {
        public int AreaId => GetValue<int>("areaId");
        public string AreaName => GetValue<string>("areaName");

        /// <summary>The background image number.</summary>
        public int BgNumber => GetValue<int>("bgNumber");
        public bool CanContinue => GetValue<bool>("canContinue");
    }
}
