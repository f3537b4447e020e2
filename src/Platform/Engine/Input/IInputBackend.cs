using System.Numerics;

namespace Platform.Engine.Input;

/// <summary>
/// Mouse, keyboard and touch screen as of the current frame. <see cref="Update"/> takes in the frame's input once, at the start of
/// the frame; every query then answers the same until the next Update. Positions are window pixels, top-left origin, y down.
/// </summary>
public interface IInputBackend
{
    void Update();

    Vector2 MousePosition { get; }
    /// <summary>True while the pointer is over the window.</summary>
    bool IsMouseInWindow { get; }
    /// <summary>Wheel movement this frame (Y positive away from the user).</summary>
    Vector2 WheelDelta { get; }
    bool IsMouseDown(MouseButton button);
    /// <summary>True on the frame the button went down.</summary>
    bool IsMousePressed(MouseButton button);
    /// <summary>True on the frame the button came up.</summary>
    bool IsMouseReleased(MouseButton button);

    bool IsKeyDown(Key key);
    bool IsKeyPressed(Key key);
    bool IsKeyReleased(Key key);

    /// <summary>Characters typed this frame, in order.</summary>
    string TextInput { get; }

    /// <summary>The points touching a touch screen this frame (none on a device without one).</summary>
    IReadOnlyList<TouchPoint> TouchPoints { get; }
}
