using System.Numerics;

namespace Zorv.Debug.Launcher;

/// <summary>Sizes of the launcher window on a given screen, and where its touch guard goes on the design canvas.</summary>
public static class LauncherLayout
{
    /// <summary>The window's sizes are authored for a 900-wide landscape or 720-high portrait screen.</summary>
    public static float Scale(float screenWidth, float screenHeight) =>
        screenWidth > screenHeight ? screenWidth / 900f : screenHeight / 720f;

    /// <summary>
    /// The guard's anchored position and size on a canvas of the design size, anchored and pivoted at the top left,
    /// covering a window of the given screen size placed <paramref name="offsetX"/> pixels from the right edge.
    /// </summary>
    public static (Vector2 Position, Vector2 Size) TouchGuard(Vector2 design, Vector2 screen, float safeAreaY, float width, float height, float offsetX)
    {
        var k = screen.X > screen.Y ? design.Y / screen.Y : design.X / screen.X;
        return (new Vector2(design.X - k * width - offsetX, -(k * safeAreaY)), new Vector2(k * width, k * height));
    }
}
