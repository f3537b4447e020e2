/*
 * Builds value tweens for position, scale, rotation and layout values by handing Tweens.To a
 * getter, a setter, the end value and the duration in seconds. The single-axis methods read the
 * whole vector back at each write and replace one component, so tweens of different axes can run
 * together on one transform. The whole-vector methods set all components and so compete with them.
 * The returned tween can be adjusted further or placed in a Sequence before it starts.
 */
using System.Numerics;
using Platform.Engine.Objects;

namespace Platform.Tween;

/// <summary>Tweens of transform values; the transform is the tween's target.</summary>
public static class TransformTweens
{
    /// <summary>
    /// Moves relative to the parent, so the object still follows a parent that moves during the
    /// tween.
    /// </summary>
    public static ValueTween<Vector3> TweenLocalMove(this Transform transform, Vector3 to, float duration) =>
        Tweens.To(() => transform.LocalPosition, v => transform.LocalPosition = v, to, duration).SetTarget(transform);

    /// <summary>
    /// Y and Z come from the position at the moment of the write, not from the start of the tween.
    /// </summary>
    public static ValueTween<float> TweenLocalMoveX(this Transform transform, float to, float duration) =>
        Tweens.To(() => transform.LocalPosition.X, x => transform.LocalPosition = transform.LocalPosition with { X = x }, to, duration).SetTarget(transform);

    /// <summary>
    /// Run beside an X tween with another ease, this bends the path: linear X with OutQuad Y draws
    /// an arc.
    /// </summary>
    public static ValueTween<float> TweenLocalMoveY(this Transform transform, float to, float duration) =>
        Tweens.To(() => transform.LocalPosition.Y, y => transform.LocalPosition = transform.LocalPosition with { Y = y }, to, duration).SetTarget(transform);

    public static ValueTween<float> TweenLocalMoveZ(this Transform transform, float to, float duration) =>
        Tweens.To(() => transform.LocalPosition.Z, z => transform.LocalPosition = transform.LocalPosition with { Z = z }, to, duration).SetTarget(transform);

    /// <summary>World position.</summary>
    public static ValueTween<Vector3> TweenMove(this Transform transform, Vector3 to, float duration) =>
        Tweens.To(() => transform.Position, v => transform.Position = v, to, duration).SetTarget(transform);

    public static ValueTween<Vector3> TweenScale(this Transform transform, Vector3 to, float duration) =>
        Tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, to, duration).SetTarget(transform);

    /// <summary>
    /// The one number serves all three axes: 2 leads to (2, 2, 2), so an uneven scale such as (1,
    /// 2, 1) ends up even.
    /// </summary>
    public static ValueTween<Vector3> TweenScale(this Transform transform, float to, float duration) =>
        transform.TweenScale(new Vector3(to), duration);

    public static ValueTween<Quaternion> TweenLocalRotation(this Transform transform, Quaternion to, float duration) =>
        Tweens.To(() => transform.LocalRotation, q => transform.LocalRotation = q, to, duration).SetTarget(transform);

    public static ValueTween<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 to, float duration) =>
        Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, duration).SetTarget(rect);

    /// <summary>
    /// Leaves the anchored Y as it is at each write, so a Y tween can run alongside.
    /// </summary>
    public static ValueTween<float> TweenAnchoredPositionX(this RectTransform rect, float to, float duration) =>
        Tweens.To(() => rect.AnchoredPosition.X, x => rect.AnchoredPosition = rect.AnchoredPosition with { X = x }, to, duration).SetTarget(rect);

    public static ValueTween<float> TweenAnchoredPositionY(this RectTransform rect, float to, float duration) =>
        Tweens.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, to, duration).SetTarget(rect);

    /// <summary>
    /// The size delta is measured against the anchors, so it equals the size only where the anchors
    /// coincide.
    /// </summary>
    public static ValueTween<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 to, float duration) =>
        Tweens.To(() => rect.SizeDelta, v => rect.SizeDelta = v, to, duration).SetTarget(rect);
}
