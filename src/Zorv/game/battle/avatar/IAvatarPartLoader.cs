using Platform.Engine.Rendering;

namespace Zorv.Game.Battle.Avatar;

/// <summary>Loads and releases the avatar part images of one side (player or enemy) for dressing an actor.</summary>
public interface IAvatarPartLoader
{
    /// <summary>The part image an image id has for a slot, or none when the content has no such image.</summary>
    Sprite? LoadAvatar(int imageId, string slotName);

    /// <summary>Releases every load of the image.</summary>
    void Unload(Sprite sprite);
}
