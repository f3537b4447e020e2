using System.Numerics;
using Zorv.Core.Services;
using Zorv.Presentation.Input;

namespace Zorv.Debug.Camera;

/// <summary>
/// Looks at a plane through the origin and pans over it: a drag of finger 0 steps the camera a fixed distance each
/// frame from the touched point towards the point under the view centre.
/// </summary>
public abstract class DebugPlaneCamera : DebugCameraMover
{
    public const float PanStep = 0.05f;

    private const float SamePoint = 0.00001f;

    protected override bool UpdatesOnInitialize => true;

    /// <summary>Where a finger's ray meets the plane, through the default camera.</summary>
    protected abstract bool TouchOnPlane(out Vector3 point);

    /// <summary>Where the attached camera's centre line meets the plane.</summary>
    protected abstract bool CentreOnPlane(out Vector3 point);

    protected override void Move(IMouseChecker mouse)
    {
        var move = Transform.Forward * mouse.GetWheelScroll();
        if (Camera is not null && ServiceLocator.Get<ITouchChecker>()?.GetTouch(0) == ITouchChecker.ETouchState.Moved)
        {
            TouchOnPlane(out var touched);
            CentreOnPlane(out var centre);
            var towards = centre - touched;
            if (towards.Length() >= SamePoint) move += PanStep * Vector3.Normalize(towards);
        }
        Transform.Position += move;
    }
}
