using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.UI;
using Zorv.Presentation.UI;

namespace Zorv.Game.Widgets;

/// <summary>The game's tap effect: a sprite animation at the touched point of the root canvas, hidden when it ends.</summary>
public sealed class UITazuTapEffect : UITapEffectBase
{
    public SpriteAnimation? SpriteAnimation;
    public RectTransform? MyRect;

    /// <summary>A tap before the end restarts at the new point; only the last run's end hides the effect.</summary>
    public override void Display(Vector2 screenPos)
    {
        base.Display(screenPos);
        var canvas = SL<IUILayerRepository>()?.GetRootCanvas();
        if (MyRect is not null && canvas?.EngineObject.RectTransform is { } area
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screenPos, canvas.EventCamera, out var local))
            MyRect.AnchoredPosition = local;
        SpriteAnimation?.PlaySpriteAnime(() => EngineObject.SetActive(false));
    }
}
