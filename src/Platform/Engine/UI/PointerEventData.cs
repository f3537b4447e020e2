using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;

namespace Platform.Engine.UI;

/// <summary>A graphic under the pointer, with the camera its canvas is seen through (null for overlay).</summary>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas, Camera? EventCamera)
{
    public EngineObject EngineObject => Graphic.EngineObject;
}

/// <summary>One pointer (a finger) as the event system tracks it. Positions are screen pixels, bottom-left origin.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The topmost raycast target under the pointer this frame, if any.</summary>
    public RaycastResult? PointerCurrentRaycast { get; internal set; }
    public RaycastResult? PointerPressRaycast { get; internal set; }
    /// <summary>The object that took the press (its down or click handler).</summary>
    public EngineObject? PointerPress { get; internal set; }
    public EngineObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Camera of the canvas pressed on (null for overlay): use it to convert <see cref="Position"/>.</summary>
    public Camera? PressEventCamera => PointerPressRaycast?.EventCamera;
    public Camera? EnterEventCamera => PointerCurrentRaycast?.EventCamera;
    /// <summary>Set by a handler to stop the event bubbling further; reset before each event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
