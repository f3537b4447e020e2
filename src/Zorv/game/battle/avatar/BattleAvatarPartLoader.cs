using Platform.Engine.Rendering;
using Zorv.Game.Battle.Resource;

namespace Zorv.Game.Battle.Avatar;

/// <summary>The avatar part images of one side, loaded and counted by the battle's resources.</summary>
public sealed class BattleAvatarPartLoader(BattleCharacterType characterType) : IAvatarPartLoader
{
    public BattleCharacterType CharacterType => characterType;

    public Sprite? LoadAvatar(int imageId, string slotName) => BattleResource.LoadAvatar(imageId, characterType, slotName);

    public void Unload(Sprite sprite) => BattleResource.Unload(sprite);
}
