/*
 * Draws the shield number, taking a negative amount as 0, and sizes the gauge by the HP panel's
 * whole-percent ratio: 1 of 3 gives 0.33, and a maximum of 0 gives an empty gauge.
 */
using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.UI;

namespace Zorv.Game.Battle.UI;

/// <summary>The shield number and gauge.</summary>
public class UIBattleCharacterShieldPanel : Behaviour
{
    public UINumberMagnitudeImage? shieldNumberImage;

    public Image? gaugeImage;

    public void SetShieldDisplay(BigInteger current, BigInteger max)
    {
        if (current < 0) current = 0;
        shieldNumberImage?.SetNumber(current);
        SetShieldGauge(current, max);
    }

    public void SetShieldGauge(BigInteger current, BigInteger max)
    {
        if (gaugeImage is not null) UIBattleCharacterHpPanel.SizeGauge(gaugeImage, UIBattleCharacterHpPanel.GaugeRatio(current, max));
    }
}
