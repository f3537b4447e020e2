using System.Numerics;
using Zorv.Core.Shortcuts;

namespace Zorv.Debug.Camera;

/// <summary>Looks straight down from above and pans over the ground plane.</summary>
public sealed class DebugLookingDownCamera : DebugPlaneCamera
{
    protected override void PlaceAtStart() => CameraPose.SetPose(Transform, new Vector3(0, 10, 0), -Vector3.UnitY);

    protected override bool TouchOnPlane(out Vector3 point) => ServiceShortcuts.GetScreenPointToXZPlanePosition(out point, 0);

    protected override bool CentreOnPlane(out Vector3 point) => Camera!.GetScreenPointToXZPlanePosition(out point);
}
