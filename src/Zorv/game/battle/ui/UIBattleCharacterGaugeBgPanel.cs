/*
 * Draws one of two backgrounds, chosen by whether the CP gauge is shown, and hides the image when
 * the chosen sprite is missing. The last choice is kept in panelParams, from which OnLateValidate
 * redraws. Init goes back to the choice without CP and hides the image until the next
 * UpdateDisplay.
 */
using Platform.Engine.UI;

namespace Zorv.Game.Battle.UI;

/// <summary>The frame behind the gauges, taller when the CP gauge is shown.</summary>
public class UIBattleCharacterGaugeBgPanel : UICustomMonoBehaviour
{
    public Image? image;

    public UIBattleCharacterGaugeBgImageData? imageDataContainer;

    public PanelParams panelParams = new();

    [Serializable]
    public sealed class PanelParams
    {
        public bool isShowCp;
    }

    public void Init()
    {
        panelParams = new PanelParams();
        if (image is null) return;
        image.Sprite = null;
        image.EngineObject.SetActive(false);
    }

    public void UpdateDisplay(bool isShowCp)
    {
        panelParams.isShowCp = isShowCp;
        if (image is null) return;
        image.Sprite = isShowCp ? imageDataContainer?.bgHpCp : imageDataContainer?.bgHp;
        image.SetNativeSize();
        image.EngineObject.SetActive(image.Sprite is not null);
    }

    public override void OnLateValidate() => UpdateDisplay(panelParams.isShowCp);
}
