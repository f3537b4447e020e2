using Platform.Engine;

namespace Zorv.Core.Utils;

public static class GeometryUtil
{
    /// <summary>
    /// The bounding size of rectangles anchored at the origin, widened by <paramref name="width"/> and
    /// <paramref name="height"/>; x and y stay 0. A null list gives the empty rectangle.
    /// </summary>
    public static Rect GetMaxRect(IReadOnlyList<Rect>? rectList, float width, float height)
    {
        if (rectList == null) return new Rect(0, 0, 0, 0);
        float maxWidth = 0, maxHeight = 0;
        foreach (var r in rectList)
        {
            if (r.X + r.Width > maxWidth) maxWidth = r.X + r.Width;
            if (r.Y + r.Height > maxHeight) maxHeight = r.Y + r.Height;
        }
        return new Rect(0, 0, maxWidth + width, maxHeight + height);
    }
}
