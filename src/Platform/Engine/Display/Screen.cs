using System.Numerics;
using Platform.Engine.Rendering;

namespace Platform.Engine.Display;

/// <summary>
/// The screen of the current world: size in pixels, the design size the UI was made for, and the safe area (the
/// whole window on the desktop). Screen points count from the bottom-left corner, y up, in framebuffer pixels: touches,
/// <see cref="PresentationSystem.MousePosition"/> and cameras use them too. Window pixels (what input devices report)
/// count from the top-left, y down.
/// </summary>
public static class Screen
{
    private static PresentationSystem System => PresentationSystem.Current;

    public static int Width => System.Graphics.ScreenWidth;
    public static int Height => System.Graphics.ScreenHeight;

    /// <summary>The size the UI is designed for.</summary>
    public static Vector2 DesignSize
    {
        get => System.DesignSize;
        set => System.DesignSize = value.X > 0 && value.Y > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "design size must be positive");
    }

    /// <summary>The safe part of the screen in screen points (bottom-left origin).</summary>
    public static Rect SafeArea
    {
        get
        {
            var system = System;
            var safe = system.Window.SafeArea;
            var sx = (float)system.Graphics.ScreenWidth / system.Window.Width;
            var sy = (float)system.Graphics.ScreenHeight / system.Window.Height;
            return new Rect(safe.X * sx, system.Graphics.ScreenHeight - (safe.Y + safe.Height) * sy, safe.Width * sx, safe.Height * sy);
        }
    }

    /// <summary>A window pixel position (top-left origin) as a screen point (bottom-left origin, framebuffer pixels).</summary>
    public static Vector2 FromWindowPixels(Vector2 windowPixels) => FromWindowPixels(System, windowPixels);

    public static Vector2 FromWindowPixels(PresentationSystem system, Vector2 windowPixels)
    {
        var sx = (float)system.Graphics.ScreenWidth / Math.Max(1, system.Window.Width);
        var sy = (float)system.Graphics.ScreenHeight / Math.Max(1, system.Window.Height);
        return new Vector2(windowPixels.X * sx, system.Graphics.ScreenHeight - windowPixels.Y * sy);
    }
}
