using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.UI;

namespace Zorv.Game.Battle.UI;

/// <summary>The CP gauge, which fills up to full and no further, and its mark for a full gauge.</summary>
public class UIBattleCharacterCpPanel : Behaviour
{
    public Image? gaugeImage;

    public EngineObject? maxGaugeGameObject;

    public void SetCpDisplay(long current, long cp) => SetCpGauge(Math.Max(current, 0), cp);

    public void SetCpGauge(long current, long cp)
    {
        if (gaugeImage?.Sprite is not { } sprite) return;
        gaugeImage.RectTransform.SizeDelta = new Vector2(GaugeRatio(current, cp) * sprite.Rect.Width, sprite.Rect.Height);
    }

    /// <summary>current / cp, at most 1; 0 for a CP of 0.</summary>
    public static float GaugeRatio(long current, long cp) => cp == 0 ? 0f : Math.Min((float)current / cp, 1f);

    public void SetCpGaugeMaxEffect(bool enable) => maxGaugeGameObject?.SetActive(enable);

    public void SetActive(bool active) => EngineObject.SetActive(active);
}
