using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Zorv.Game.Battle.UI;

/// <summary>The HP number and gauge; the gauge's sprite turns from high to middle to low as HP falls.</summary>
public class UIBattleCharacterHpPanel : Behaviour
{
    public const float LowRatio = 0.2f;
    public const float MiddleRatio = 0.5f;

    public UINumberMagnitudeImage? hpNumberImage;

    public Image? gaugeImage;

    /// <summary>Low, middle and high.</summary>
    public List<Sprite> gaugeSprites = [];

    public void SetHpDisplay(BigInteger current, BigInteger max)
    {
        if (current < 0) current = 0;
        hpNumberImage?.SetNumber(current);
        if (gaugeImage is null) return;
        var ratio = GaugeRatio(current, max);
        var index = max.IsZero || ratio <= LowRatio ? 0 : ratio <= MiddleRatio ? 1 : 2;
        gaugeImage.Sprite = index < gaugeSprites.Count ? gaugeSprites[index] : gaugeImage.Sprite;
        SizeGauge(gaugeImage, ratio);
    }

    /// <summary>current / max in whole percents, not clamped above 1; 0 for a maximum of 0.</summary>
    public static float GaugeRatio(BigInteger current, BigInteger max) =>
        max.IsZero ? 0f : (float)(current * 100 / max) / 100f;

    /// <summary>The gauge as wide as <paramref name="ratio"/> of its sprite, as high as the sprite.</summary>
    public static void SizeGauge(Image gauge, float ratio)
    {
        if (gauge.Sprite is not { } sprite) return;
        gauge.RectTransform.SizeDelta = new Vector2(ratio * sprite.Rect.Width, sprite.Rect.Height);
    }
}
