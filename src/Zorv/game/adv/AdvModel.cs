namespace Zorv.Game.Adv;

/// <summary>What a scenario's commands look up: its characters and where their portraits come from.</summary>
public sealed class AdvModel
{
    public enum Index
    {
        Character = 0,
    }

    private readonly AdvModelProvider<AdvCharacterModel> character = new();

    public AdvModelProvider<AdvCharacterModel> Character => character;

    /// <summary>The portrait URL pattern, with ":charaId:" and ":expressionId:" in it.</summary>
    public string ImagePathBase { get; set; } = "";

    /// <summary>The cookie that goes with every portrait request.</summary>
    public string? Cookie { get; set; }
}
