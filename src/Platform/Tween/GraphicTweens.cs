/*
 * Builds value tweens for colours and opacity by handing Tweens.To a getter, a setter, the end
 * value and the duration in seconds. Each method also records the changed object as the tween's
 * target, which Tweens.Kill goes by. The setters write straight to the object, so two tweens of
 * the same value overwrite each other.
 */
using Platform.Engine;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Platform.Tween;

/// <summary>Tweens of the colour and alpha of UI graphics (images, raw images, texts), sprites and canvas groups.</summary>
public static class GraphicTweens
{
    /// <summary>
    /// Writes the whole colour, alpha included, so it competes with an alpha tween on the same
    /// graphic.
    /// </summary>
    public static ValueTween<Color> TweenColor(this Graphic graphic, Color to, float duration) =>
        Tweens.To(() => graphic.Color, c => graphic.Color = c, to, duration).SetTarget(graphic);

    /// <summary>The colour's alpha only.</summary>
    public static ValueTween<float> TweenAlpha(this Graphic graphic, float to, float duration) =>
        Tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), to, duration).SetTarget(graphic);

    public static ValueTween<Color> TweenColor(this SpriteRenderer renderer, Color to, float duration) =>
        Tweens.To(() => renderer.Color, c => renderer.Color = c, to, duration).SetTarget(renderer);

    /// <summary>
    /// The colour is read afresh at each write, so a colour set meanwhile keeps its other channels.
    /// </summary>
    public static ValueTween<float> TweenAlpha(this SpriteRenderer renderer, float to, float duration) =>
        Tweens.To(() => renderer.Color.A, a => renderer.Color = renderer.Color.WithAlpha(a), to, duration).SetTarget(renderer);

    public static ValueTween<float> TweenAlpha(this CanvasGroup group, float to, float duration) =>
        Tweens.To(() => group.Alpha, a => group.Alpha = a, to, duration).SetTarget(group);
}
