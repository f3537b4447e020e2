using Platform.Engine.Objects;
using Platform.Engine.UI;
using Platform.Tween;

namespace Zorv.Game.Battle.UI;

/// <summary>The movie over a character whose CP is full, faded in and out.</summary>
public class UIBattleCharacterCpMaxH2mdPanel : Behaviour
{
    public const float FadeSeconds = 0.2f;

    public RawImage? h2mdImage;

    public void Init()
    {
        if (h2mdImage is null) return;
        Tweens.Kill(h2mdImage);
        h2mdImage.Color = h2mdImage.Color.WithAlpha(0f);
    }

    public void Fade(bool visible)
    {
        if (h2mdImage is null) return;
        Tweens.Kill(h2mdImage);
        h2mdImage.TweenAlpha(visible ? 1f : 0f, FadeSeconds);
    }
}
