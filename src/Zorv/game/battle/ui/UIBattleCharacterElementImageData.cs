/*
 * Picks the mark for an element; a value outside the four cases, such as an unknown number cast to
 * the enum, gives null, as does a mark left unassigned.
 */
using Platform.Engine.Rendering;

namespace Zorv.Game.Battle.UI;

/// <summary>The element marks (a data asset, <see cref="BattleUIAssetTypes"/>).</summary>
public sealed class UIBattleCharacterElementImageData
{
    public Sprite? powerSprite;
    public Sprite? heartSprite;
    public Sprite? techniqueSprite;
    public Sprite? noneSprite;

    public Sprite? SpriteOf(ElementType element) => element switch
    {
        ElementType.None => noneSprite,
        ElementType.Power => powerSprite,
        ElementType.Technique => techniqueSprite,
        ElementType.Heart => heartSprite,
        _ => null,
    };
}
