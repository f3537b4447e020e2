namespace Zorv.Game.Gacha;

/// <summary>The payload of the host's "GachaEffect" request, mapped by its exact key names.</summary>
public sealed class GachaEffectJson
{
    /// <summary>Kept by the native bridge from the common header; the gacha does not read it.</summary>
    public string? next;

    public Data? data;

    public sealed class Data
    {
        /// <summary>One rarity per summoned soul, in display order.</summary>
        public int[]? rarities;

        /// <summary>Indexed by <see cref="GachaEffectIndex"/>.</summary>
        public int[]? effects;

        public bool isTutorial;
    }
}

/// <summary>Positions in <see cref="GachaEffectJson.Data.effects"/>.</summary>
public enum GachaEffectIndex
{
    Stage = 0,
    /// <summary>A value above 1 shows the cut-in.</summary>
    Cutin = 1,
    /// <summary>Rank-up pattern 2 to 5; any other value gives none.</summary>
    RankUp = 2,
}
