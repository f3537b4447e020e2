using Platform.Engine.Rendering;

namespace Zorv.Game.Battle.UI;

/// <summary>The frames, highlights and masks of character panels, one entry per panel position (a data asset, <see cref="BattleUIAssetTypes"/>).</summary>
public sealed class UIBattleCharacterBgImageData
{
    public List<Sprite> red = [];
    public List<Sprite> green = [];
    public List<Sprite> blue = [];
    public List<Sprite> none = [];
    public Sprite? support;
    public List<Texture2D> mask = [];
    public Texture2D? supportMask;
    public List<Sprite> highlight = [];
}
