/*
 * Shows the element's mark at its sprite's native size, and hides the image when the data asset is
 * missing or has no sprite for the element.
 */
using Platform.Engine.Objects;
using Platform.Engine.UI;

namespace Zorv.Game.Battle.UI;

/// <summary>The mark of a character's element.</summary>
public class UIBattleCharacterElementPanel : Behaviour
{
    public UIBattleCharacterElementImageData? imagesData;

    public Image? image;

    public void UpdateDisplay(ElementType element)
    {
        if (image is null) return;
        image.Sprite = imagesData?.SpriteOf(element);
        image.SetNativeSize();
        image.EngineObject.SetActive(image.Sprite is not null);
    }
}
