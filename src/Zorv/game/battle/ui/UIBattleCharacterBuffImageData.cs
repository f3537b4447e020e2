using Platform.Engine.Rendering;

namespace Zorv.Game.Battle.UI;

/// <summary>The status-effect icons by type, and the arrows for raised and lowered effects (a data asset, <see cref="BattleUIAssetTypes"/>).</summary>
public sealed class UIBattleCharacterBuffImageData
{
    public List<BuffImageData> imageDatas = [];
    public Sprite? statusUpSprite;
    public Sprite? statusDownSprite;

    private Dictionary<int, Sprite>? _sprites;

    [Serializable]
    public sealed class BuffImageData
    {
        public Sprite? sprite;
        public int id;
    }

    /// <summary>The icon of a type; the first entry wins when a table lists a type twice.</summary>
    public Sprite? SpriteOf(int type)
    {
        if (_sprites is null)
        {
            _sprites = [];
            foreach (var data in imageDatas)
                if (data?.sprite is not null) _sprites.TryAdd(data.id, data.sprite);
        }
        return _sprites.GetValueOrDefault(type);
    }
}
