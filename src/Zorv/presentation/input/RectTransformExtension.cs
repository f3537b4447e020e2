using System.Numerics;
using Platform.Engine;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;

namespace Zorv.Presentation.Input;

/// <summary>A UI rectangle in screen points (bottom-left origin).</summary>
public static class RectTransformExtension
{
    /// <summary>From the bottom-left to the top-right world corner as the camera sees them; without a camera the world is the screen.</summary>
    public static Rect GetScreenRect(this RectTransform rectangle, Camera? camera)
    {
        var corners = rectangle.GetWorldCorners();
        var bottomLeft = RectTransformUtility.WorldToScreenPoint(camera, corners[0]);
        var topRight = RectTransformUtility.WorldToScreenPoint(camera, corners[2]);
        return new Rect(bottomLeft.X, bottomLeft.Y, topRight.X - bottomLeft.X, topRight.Y - bottomLeft.Y);
    }

    /// <summary>Through the world camera of the nearest parent canvas.</summary>
    public static Rect GetScreenRect(this RectTransform rectangle) =>
        rectangle.GetScreenRect(rectangle.GetComponentInParent<Canvas>()?.WorldCamera);

    /// <summary>Through the camera of the event's press.</summary>
    public static Rect GetScreenRect(this RectTransform rectangle, PointerEventData pointerEvent) =>
        rectangle.GetScreenRect(pointerEvent.PressEventCamera);

    public static bool IsHitScreenRectAndPos(this RectTransform rectangle, Vector2 screenPosition) =>
        rectangle.GetScreenRect().Contains(screenPosition);
}
