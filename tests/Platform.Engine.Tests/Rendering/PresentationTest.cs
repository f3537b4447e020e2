/*
 * Gives rendering and UI tests a world whose presentation runs without a real window or graphics
 * device. The constructor installs the presentation system on the base class's world with fake
 * graphics, window and input, which derived tests then drive and inspect. The helpers build
 * canvases and UI elements, and convert between the bottom-left screen coordinates that tests use
 * and the top-left ones of the window.
 */
using System.Numerics;
using Platform.Engine.Graphics;
using Platform.Engine.Graphics.Text;
using Platform.Engine.Input;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Platform.Engine.Windowing;

namespace Platform.Engine.Tests.Rendering;

/// <summary>A world with headless presentation: an 800x600 null backend and window, scripted input and box glyphs.</summary>
public abstract class PresentationTest : WorldTest
{
    protected PresentationTest(int width = 800, int height = 600)
    {
        Graphics = new NullGraphicsBackend(width, height);
        Window = new NullWindow(width, height);
        System = PresentationSystem.Install(World, new PresentationOptions { Graphics = Graphics, Window = Window, Input = Input, Font = new BoxFontFace() });
    }

    protected NullGraphicsBackend Graphics { get; }
    protected NullWindow Window { get; }
    /// <summary>
    /// The initializer runs before the constructor body, so the backend already exists when the
    /// presentation system is installed with it.
    /// </summary>
    protected ScriptedInputBackend Input { get; } = new();
    protected PresentationSystem System { get; }

    protected void Resize(int width, int height)
    {
        // Graphics and window each keep their own size, so both must change together or drawing
        // and pointer positions would disagree.
        Graphics.Resize(width, height);
        Window.Resize(width, height);
    }

    protected static Canvas NewCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = new EngineObject(name, typeof(RectTransform)).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A UI element under a parent, placed by anchors, pivot, position and size.</summary>
    protected static T NewUI<T>(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
        where T : Component, new()
    {
        var o = new EngineObject(name, typeof(RectTransform));
        o.Transform.SetParent(parent, false);
        var rect = o.RectTransform!;
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta) = (anchorMin, anchorMax, pivot, position, size);
        // The component is added last, so it starts on an object that already has its parent and
        // its final rectangle.
        return o.AddComponent<T>();
    }

    /// <summary>
    /// The rectangle's Min is used as the offset of the element's centre from the parent's centre,
    /// not as a corner: a Rect of (10, 20, 100, 50) gives a 100 by 50 element centred 10 right and
    /// 20 up.
    /// </summary>
    protected static T NewUI<T>(string name, Transform parent, Rect centred) where T : Component, new() =>
        NewUI<T>(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), centred.Min, centred.Size);

    /// <summary>The screen rectangle (bottom-left origin) of a rect transform under an overlay canvas.</summary>
    protected static Rect ScreenRect(RectTransform rect)
    {
        // Corners 0 and 2 are opposite, bottom-left and top-right, so their difference is the
        // size. This holds for an unrotated rectangle only.
        var corners = rect.GetWorldCorners();
        return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }

    /// <summary>A tap at a screen point (bottom-left origin): press for one frame, release the next.</summary>
    protected void Tap(Vector2 screen)
    {
        Input.MoveMouse(ToWindow(screen));
        Input.SetMouseButton(MouseButton.Left, true);
        // The press needs a frame of its own: if the button went up before this step, the frame
        // would see no press at all.
        World.Step(1f / 60);
        Input.SetMouseButton(MouseButton.Left, false);
        World.Step(1f / 60);
    }

    /// <summary>
    /// Flips Y: on a screen 600 high, 100 from the bottom becomes 500 from the top.
    /// </summary>
    protected Vector2 ToWindow(Vector2 screen) => new(screen.X, Graphics.ScreenHeight - screen.Y);

    protected static Texture2D Solid(Color32 colour, int size = 4) => Texture2D.Solid(size, size, colour);
}
