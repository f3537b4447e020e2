using System.Numerics;
using Zorv.Core.Shortcuts;

namespace Zorv.Debug.Camera;

/// <summary>Looks along the depth axis and pans over the plane z = 0.</summary>
public sealed class DebugLookingSideCamera : DebugPlaneCamera
{
    protected override void PlaceAtStart() => CameraPose.SetPose(Transform, new Vector3(0, 0, 10), -Vector3.UnitZ);

    protected override bool TouchOnPlane(out Vector3 point) => ServiceShortcuts.GetScreenPointToXYPlanePosition(out point, 0);

    protected override bool CentreOnPlane(out Vector3 point) => Camera!.GetScreenPointToXYPlanePosition(out point);
}
