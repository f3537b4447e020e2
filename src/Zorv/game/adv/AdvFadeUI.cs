/*
 * Drives an overlay image through a cover and uncover cycle in one coroutine, with a tween moving
 * the alpha in each half. The caller sets Color first and then calls Fade, whose callbacks run at
 * full cover and after uncovering. With the default time of 0.5 they come about 0.5 and 1 second
 * after the start.
 */
using System.Collections;
using Platform.Engine;
using Platform.Engine.Async;
using Platform.Engine.Objects;
using Platform.Engine.Templates;
using Platform.Engine.UI;
using Platform.Tween;

namespace Zorv.Game.Adv;

/// <summary>The scenario's own overlay: it fades in, lets the caller change the scene under it, and fades out.</summary>
public sealed class AdvFadeUI : Behaviour
{
    [SerializeField]
    private float time = 0.5f;

    [SerializeField]
    private Image? image = null;

    private Coroutine? routine;
    private Tween? tween;

    public Image? Image => image;

    public Color Color
    {
        set
        {
            if (image is not null) image.Color = value;
        }
    }

    /// <summary>Covers the screen, runs <paramref name="onFadeOut"/>, uncovers it, then runs <paramref name="onFadeIn"/>.</summary>
    public void Fade(Action? onFadeOut, Action? onFadeIn)
    {
        // A new fade replaces the running one: the old run's remaining callbacks never run, and
        // its tween no longer competes for the alpha.
        if (routine is not null) StopCoroutine(routine);
        tween?.Kill();
        routine = StartCoroutine(FadeRoutine(onFadeOut, onFadeIn));
    }

    public void SetActive(bool active) => image?.EngineObject.SetActive(active);

    private IEnumerator FadeRoutine(Action? onFadeOut, Action? onFadeIn)
    {
        if (image is null) yield break;
        // Only the alpha is reset, so the color set beforehand is kept.
        image.Color = image.Color.WithAlpha(0);
        SetActive(true);
        tween = image.TweenAlpha(1, time);
        yield return new WaitForSeconds(time);
        onFadeOut?.Invoke();
        tween = image.TweenAlpha(0, time);
        yield return new WaitForSeconds(time);
        tween = null;
        onFadeIn?.Invoke();
        SetActive(false);
    }

    protected override void OnDisable() => tween?.Kill();
}
