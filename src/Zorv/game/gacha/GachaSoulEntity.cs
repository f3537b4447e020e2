using Zorv.Core.Domain;

namespace Zorv.Game.Gacha;

/// <summary>One summoned soul: where it stood in the payload, its rarity and how many rank-ups it shows.</summary>
public sealed class GachaSoulEntity(int index, int rarity) : EntityBase
{
    public int Index { get; } = index;

    public int Rarity { get; } = rarity;

    public int RankUpCount { get; set; }
}
