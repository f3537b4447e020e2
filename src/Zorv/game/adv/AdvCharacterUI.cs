/*
 * Keeps one portrait slot's character id and image, which message commands claim for a speaker,
 * fill once the picture has loaded and tint by who is speaking.
 */
using Platform.Engine;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;
using Platform.Engine.UI;

namespace Zorv.Game.Adv;

/// <summary>A portrait slot: the image of the character who holds it (id 0: nobody).</summary>
public sealed class AdvCharacterUI : Behaviour
{
    [SerializeField]
    private RawImage? characterImage = null;

    public int CharacterId { get; private set; }

    public RawImage? CharacterImage => characterImage;

    public void SetTexture(Texture2D? texture)
    {
        if (characterImage is not null) characterImage.Texture = texture;
    }

    public void SetColor(Color color)
    {
        if (characterImage is not null) characterImage.Color = color;
    }

    /// <summary>
    /// A finished image load compares this id with its own, so it must be set before the load
    /// starts.
    /// </summary>
    public void SetCharacterId(int id) => CharacterId = id;
}
