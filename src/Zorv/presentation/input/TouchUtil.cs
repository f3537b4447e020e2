using System.Numerics;
using Platform.Engine.Display;

namespace Zorv.Presentation.Input;

public static class TouchUtil
{
    /// <summary>A screen point as fractions of the screen's width and height.</summary>
    public static Vector2 ConvertNormalize(Vector2 point) => new(point.X / Screen.Width, point.Y / Screen.Height);
}
