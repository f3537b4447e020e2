using Platform.Engine.Rendering;

namespace Zorv.Game.Battle.UI;

/// <summary>The gauge backgrounds: HP only, and HP with CP (a data asset, <see cref="BattleUIAssetTypes"/>).</summary>
public sealed class UIBattleCharacterGaugeBgImageData
{
    public Sprite? bgHp;
    public Sprite? bgHpCp;
}
