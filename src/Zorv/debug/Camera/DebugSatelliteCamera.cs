/*
 * Keeps the camera aimed at a target while it orbits: each Move settles the target, aims at it,
 * then applies the wheel step and the drag's turns about that point. The target is held in the
 * camera's LookAt, and without one the orbit centre is the world origin.
 */
using System.Numerics;
using Platform.Engine.Input;
using Platform.Engine.Physics;
using Zorv.Core.Services;
using Zorv.Presentation.Input;

namespace Zorv.Debug.Camera;

/// <summary>
/// Orbits a target: Control and a left click pick the object under the pointer, a left drag turns about it, the wheel
/// moves along the view. It never tips past near-vertical.
/// </summary>
public sealed class DebugSatelliteCamera : DebugCameraMover
{
    public const float RotationSpeed = 8f;

    private const float VerticalLimit = 0.95f;

    public DebugSatelliteCamera() => KeyBoardChecker = ServiceLocator.Get<IKeyBoardChecker>();

    public IKeyBoardChecker? KeyBoardChecker { get; }

    protected override bool UpdatesOnInitialize => false;

    protected override void PlaceAtStart() => CameraPose.SetPose(Transform, new Vector3(0, 8, 8), new Vector3(3, 5, 0));

    protected override void Move(IMouseChecker mouse)
    {
        var transform = Transform;
        if (Camera is { } camera && KeyBoardChecker?.IsOn(Key.LeftControl) == true && mouse.IsUp(IMouseChecker.EMouseState.Left)
            && PhysicsWorld.Raycast(camera.UnityCamera.ScreenPointToRay(mouse.GetTouchPosition()), out var hit))
        {
            camera.LookAt = hit.Transform;
        }
        // Taken before the aiming below, so the wheel step follows the view as it was when Move
        // began.
        var move = transform.Forward * mouse.GetWheelScroll();
        var target = Camera?.LookAt is { } lookAt ? lookAt.Position : Vector3.Zero;
        CameraPose.LookAt(transform, target);
        var (yaw, pitch) = (0f, 0f);
        if (IsDragging(mouse))
        {
            var delta = mouse.GetTouchPositionDelta();
            (yaw, pitch) = (delta.X * RotationSpeed, delta.Y * RotationSpeed);
        }
        transform.Position += move;
        CameraPose.RotateAround(transform, target, transform.Up, yaw);
        CameraPose.RotateAround(transform, target, transform.Right, pitch);
        // The dot product is the sine of the view's elevation, so 0.95 is about 72 degrees up or
        // down; beyond it the opposite angles are applied.
        if (MathF.Abs(Vector3.Dot(transform.Forward, Vector3.UnitY)) <= VerticalLimit) return;
        CameraPose.RotateAround(transform, target, transform.Up, -yaw);
        CameraPose.RotateAround(transform, target, transform.Right, -pitch);
    }
}
