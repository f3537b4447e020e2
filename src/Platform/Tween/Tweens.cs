/*
 * Builds tweens and sequences, registers them with the current world's runner, and looks them up
 * again by target. Each factory constructs its tween and passes it through Add, after which the
 * runner's update pass drives it. Bulk operations start from the runner's live list, which leaves
 * out inactive tweens and those placed in a sequence, so a sequence's children are not matched by
 * their own targets.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Tween;

/// <summary>Makes tweens and sequences on the current world's <see cref="TweenRunner"/>, and finds them by target.</summary>
public static class Tweens
{
    /// <summary>
    /// Not clamped: from 2 to 10, a progress of 1.25 gives 2 + 8 * 1.25 = 12. The getter is first
    /// read when the tween starts, not here.
    /// </summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new ValueTween<float>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Add(new ValueTween<Vector2>(getter, setter, endValue, duration, Vector2.Lerp));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(new ValueTween<Vector3>(getter, setter, endValue, duration, Vector3.Lerp));

    public static ValueTween<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Add(new ValueTween<Vector4>(getter, setter, endValue, duration, Vector4.Lerp));

    /// <summary>Colours change channel by channel, not clamped, so overshooting eases overshoot.</summary>
    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(new ValueTween<Color>(getter, setter, endValue, duration,
            static (a, b, t) => new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t)));

    /// <summary>
    /// Slerp turns along the shorter arc, so a rotation of more than 180 degrees cannot be made
    /// with one tween.
    /// </summary>
    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Add(new ValueTween<Quaternion>(getter, setter, endValue, duration, Quaternion.Slerp));

    public static Sequence Sequence() => Add(new Sequence());

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds.</summary>
    public static Sequence DelayedCall(float delay, Action callback, bool ignoreTimeScale = false) =>
        Sequence().AppendInterval(delay).AppendCallback(callback).SetUpdate(ignoreTimeScale);

    /// <summary>Kills the tweens of a target (completing them first with <paramref name="complete"/>); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => ForTarget(target, t => t.Kill(complete));

    /// <summary>Completes the tweens of a target; returns how many.</summary>
    public static int Complete(object target) => ForTarget(target, t => t.Complete());

    public static int KillAll(bool complete = false)
    {
        // A snapshot, so tweens added while these are being killed are neither killed nor counted.
        var all = Runner.Live().ToArray();
        foreach (var tween in all) tween.Kill(complete);
        return all.Length;
    }

    /// <summary>
    /// Stricter than the lookup in Kill and Complete, as the tween must also be playing.
    /// </summary>
    public static bool IsTweening(object target) => Runner.Live().Any(t => ReferenceEquals(t.Target, target) && t.IsPlaying);

    /// <summary>
    /// Looked up on each use because the current world can change; even a query creates the runner
    /// when the world has none.
    /// </summary>
    private static TweenRunner Runner => TweenRunner.Of(EngineWorld.Current);

    private static T Add<T>(T tween) where T : Tween => Runner.Add(tween);

    private static int ForTarget(object target, Action<Tween> action)
    {
        // Targets are matched by reference, so null would select tweens that have no target.
        ArgumentNullException.ThrowIfNull(target);
        var found = Runner.Live().Where(t => ReferenceEquals(t.Target, target)).ToArray();
        foreach (var tween in found) action(tween);
        return found.Length;
    }
}
