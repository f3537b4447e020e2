using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;

namespace Platform.Engine.UI;

/// <summary>Conversions between screen points (pixels, bottom-left origin) and rect transforms, with the canvas's camera or none (overlay).</summary>
public static class RectTransformUtility
{
    /// <summary>The point of the rectangle's plane under a screen point, in its local space; false when the view ray misses the plane.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world)) return false;
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        if (camera is null)
        {
            // Overlay: world space is screen pixels; project onto the rectangle's plane along z.
            var normal = rect.Forward;
            var origin = new Vector3(screenPoint, -10000f);
            return new Ray(origin, Vector3.UnitZ).IntersectPlane(normal, rect.Position, out worldPoint) ||
                   new Ray(new Vector3(screenPoint, 10000f), -Vector3.UnitZ).IntersectPlane(normal, rect.Position, out worldPoint);
        }
        return camera.ScreenPointToRay(screenPoint).IntersectPlane(rect.Forward, rect.Position, out worldPoint);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && Contains(rect.Rect, local);

    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null) return new Vector2(worldPoint.X, worldPoint.Y);
        var p = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Inclusive of all four edges, so a point on the border hits.</summary>
    private static bool Contains(Rect r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;
}
