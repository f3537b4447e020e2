/*
 * Reads the id and name of one character from its log-data dictionary on construction, a missing
 * name becoming empty; UIBattleAdv stores it by id for message commands.
 */
using Zorv.Game.Battle;

namespace Zorv.Game.Adv;

/// <summary>One entry of a scenario's character list.</summary>
public sealed class AdvCharacterModel : BattleLogLoader.LogData
{
    private readonly int id;
    private readonly string name;

    public AdvCharacterModel(IReadOnlyDictionary<string, object?> logData) : base(logData)
    {
        id = GetValue<int>("id");
        name = GetValue<string>("name") ?? "";
    }

    public int Id => id;

    public string Name => name;
}
