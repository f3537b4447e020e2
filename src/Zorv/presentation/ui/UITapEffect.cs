using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.UI;

namespace Zorv.Presentation.UI;

/// <summary>
/// A tap effect that moves to the touched point in its canvas and plays from the start: its sprite animation when
/// the template gives one, else the state <see cref="animationState"/> of its animation player.
/// </summary>
public sealed class UITapEffect : UITapEffectBase
{
    public string animationState = "Tap";
    public SpriteAnimation? spriteAnimation;

    public override void Display(Vector2 screenPos)
    {
        base.Display(screenPos);
        if (EngineObject.RectTransform is { } rect && rect.Parent is RectTransform area)
        {
            var camera = GetComponentInParent<Canvas>()?.RootCanvas.EventCamera;
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(area, screenPos, camera, out var local))
                rect.LocalPosition = new Vector3(local, rect.LocalPosition.Z);
        }
        if (spriteAnimation is not null) spriteAnimation.PlaySpriteAnime(null);
        else AnimationPlay(animationState, null);
    }
}
