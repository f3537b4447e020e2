using Zorv.Core.Domain;

namespace Zorv.Game.Gacha;

/// <summary>What one summon shows: its souls in payload order, the stage, the cut-in and whether it is the tutorial's.</summary>
public sealed class GachaEffectEntity : EntityBase
{
    /// <exception cref="FormatException">The payload lacks its data, has fewer than three effects, a rarity below 1,
    /// or a rank-up pattern and no soul.</exception>
    public GachaEffectEntity(GachaEffectJson json)
    {
        var data = json.data ?? throw new FormatException("the payload has no \"data\"");
        var rarities = data.rarities ?? throw new FormatException("\"data\" has no \"rarities\"");
        var effects = data.effects ?? throw new FormatException("\"data\" has no \"effects\"");
        if (effects.Length <= (int)GachaEffectIndex.RankUp)
            throw new FormatException($"\"effects\" needs at least {(int)GachaEffectIndex.RankUp + 1} entries, it has {effects.Length}");
        // The screen picks a soul's effect by its rarity, lowest being 1.
        if (Array.FindIndex(rarities, r => r < 1) is var low and >= 0)
            throw new FormatException($"rarity {rarities[low]} of soul {low} is below 1");

        var souls = rarities.Select((rarity, i) => new GachaSoulEntity(i, rarity)).ToArray();
        ApplyRankUp(souls.OrderByDescending(s => s.Rarity).ToArray(), effects[(int)GachaEffectIndex.RankUp]);
        SoulEntities = souls;
        StageId = effects[(int)GachaEffectIndex.Stage];
        HasCutin = effects[(int)GachaEffectIndex.Cutin] > 1;
        IsTutorial = data.isTutorial;
    }

    public GachaSoulEntity[] SoulEntities { get; }

    public int StageId { get; }

    public bool HasCutin { get; }

    public bool IsTutorial { get; }

    // byRarity is highest first; OrderByDescending is stable, so equal rarities keep their payload order.
    private static void ApplyRankUp(GachaSoulEntity[] byRarity, int pattern)
    {
        var (first, second) = pattern switch
        {
            2 => (1, 0),
            3 => (2, 0),
            4 => (1, 1),
            5 => (2, 1),
            _ => (0, 0),
        };
        if (first == 0) return;
        if (byRarity.Length == 0) throw new FormatException($"rank-up pattern {pattern} needs a soul, \"rarities\" is empty");
        byRarity[0].RankUpCount = first;
        if (second > 0 && byRarity.Length >= 2) byRarity[1].RankUpCount = second;
    }
}
