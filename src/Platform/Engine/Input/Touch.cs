using System.Numerics;

namespace Platform.Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger's state, in screen points (bottom-left origin, y up, framebuffer pixels).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>A point touching the screen as a device reports it: its own id and a window pixel position.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);
