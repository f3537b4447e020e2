using System.Numerics;

namespace Zorv.Game.Battle.Screen;

/// <summary>The two letterbox bars that keep the stage at its reference aspect ratio, in reference units.</summary>
public readonly record struct BattleAspectFrame(Vector2 Size, Vector3 Position1, Vector3 Position2)
{
    /// <summary>
    /// Side bars on a screen wider than the reference, top and bottom bars on a taller one; none when the ratios are equal.
    /// </summary>
    public static BattleAspectFrame? Measure(Vector2 reference, float screenWidth, float screenHeight)
    {
        float rx = reference.X, ry = reference.Y;
        var referenceRatio = ry / rx;
        var screenRatio = screenHeight / screenWidth;
        if (referenceRatio > screenRatio)
        {
            var width = ry / screenHeight * screenWidth;
            var bar = (width - rx) * 0.5f;
            return new BattleAspectFrame(new Vector2(bar, ry), new Vector3(bar * 0.5f - width * 0.5f, 0, 0), new Vector3(width * 0.5f - bar * 0.5f, 0, 0));
        }
        if (referenceRatio < screenRatio)
        {
            var height = rx / screenWidth * screenHeight;
            var bar = (height - ry) * 0.5f;
            return new BattleAspectFrame(new Vector2(rx, bar), new Vector3(0, bar * 0.5f - height * 0.5f, 0), new Vector3(0, height * 0.5f - bar * 0.5f, 0));
        }
        return null;
    }
}
