using Platform.Engine.Templates;
using Zorv.Game.Battle.Avatar;
using Zorv.Game.Battle.Resource;

namespace Zorv.Game.Battle.Actor;

/// <summary>A character actor of the battle, the player or the enemy, dressed with avatar part images of its side.</summary>
public abstract class UIBattleCharacter : UIBattleSpine
{
    /// <summary>The custom skin next to the actor's renderer; none for actors that are never dressed.</summary>
    [field: SerializeField]
    public SpineCustomSkin? CustomSkin { get; set; }

    public abstract BattleCharacterType CharacterType { get; }

    /// <summary>
    /// Dresses the actor: <paramref name="partsName"/> maps part categories to slot names, <paramref name="motionImageIdMap"/>
    /// categories to the image id the character wears. Without a custom skin nothing happens.
    /// </summary>
    public void SetSkin(IReadOnlyDictionary<int, IReadOnlyList<string>> partsName, IReadOnlyDictionary<int, int> motionImageIdMap, SpineCustomSkin.Quality quality)
    {
        if (CustomSkin == null) return;
        CustomSkin.PartLoader ??= new BattleAvatarPartLoader(CharacterType);
        CustomSkin.SetSkin(partsName, motionImageIdMap, quality);
    }
}
