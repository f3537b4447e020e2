/*
 * Flies and turns the camera from wherever it already stands, as PlaceAtStart sets no pose.
 */
using System.Numerics;
using Zorv.Presentation.Input;

namespace Zorv.Debug.Camera;

/// <summary>Flies along the view with the wheel and turns with a left drag.</summary>
public sealed class DebugFreeMoveCamera : DebugCameraMover
{
    public const float RotationSpeed = 8f;

    protected override bool UpdatesOnInitialize => true;

    protected override void PlaceAtStart()
    {
    }

    protected override void Move(IMouseChecker mouse)
    {
        var transform = Transform;
        transform.Position += transform.Forward * mouse.GetWheelScroll();
        if (!IsDragging(mouse)) return;
        var delta = mouse.GetTouchPositionDelta();
        // Yaw goes about world up and pitch about the camera's own X axis, so mixed drags add no
        // roll; a delta of 2 turns 16 degrees.
        CameraPose.RotateWorld(transform, Vector3.UnitY, delta.X * RotationSpeed);
        CameraPose.RotateLocal(transform, Vector3.UnitX, delta.Y * RotationSpeed);
    }
}
