/*
 * Wraps a template's engine camera with pose, background, plane-query and debug-mover controls.
 * The engine-side Initialize and Terminate hooks are sealed and empty, so a subclass does its
 * setup in InitializeCamera, which the camera service calls once handle and address are set, and
 * its cleanup in TerminateCamera. The debug switches share one generic helper, and both plane
 * queries share one ray test.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Zorv.Core.Hash;
using Zorv.Core.Objects;
using Zorv.Debug.Camera;

namespace Zorv.Presentation.Scene;

/// <summary>The component every camera template carries; the camera service keeps it under a handle.</summary>
public abstract class CameraBase : ZorvMonobehaviour, ICamera
{
    /// <summary>The template's engine camera, set in authoring data.</summary>
    public Camera? unityCamera;

    public Handle Handle { get; set; }

    public string Address { get; set; } = "";

    public Transform? LookAt { get; set; }

    /// <summary>
    /// Throws rather than returning null, so members that go through it fail with the address when
    /// authoring data lacks the camera.
    /// </summary>
    public Camera UnityCamera => unityCamera ?? throw new InvalidOperationException($"the camera \"{Address}\" has no engine camera set");

    protected sealed override void Initialize()
    {
    }

    protected sealed override void Terminate()
    {
    }

    /// <summary>Records the current world pose as the initial one.</summary>
    public virtual void InitializeCamera() => UpdateInitPositionAndRotation();

    public abstract void TerminateCamera();

    public void EnableDebugFreeMoveCamera(bool isEnable) => EnableCameraMoveComponent<DebugFreeMoveCamera>(isEnable);

    public void EnableDebugSatelliteCamera(bool isEnable) => EnableCameraMoveComponent<DebugSatelliteCamera>(isEnable);

    public void EnableDebugLookingDownCamera(bool isEnable) => EnableCameraMoveComponent<DebugLookingDownCamera>(isEnable);

    public void EnableDebugLookingSideCamera(bool isEnable) => EnableCameraMoveComponent<DebugLookingSideCamera>(isEnable);

    public void DisableCameraMoveComponent()
    {
        // The lookup is by base type, so it finds a mover of whichever kind is attached.
        if (EngineObject.GetComponent<CameraComponentBase>() is { } mover) ObjectBase.Destroy(mover);
    }

    public void SetPostProcessEnable(bool isEnable) => UnityCamera.RenderPostProcessing = isEnable;

    public void SetAspectRate()
    {
    }

    public bool GetScreenPointToXZPlanePosition(out Vector3 result) => CentreLineHit(Vector3.UnitY, out result);

    public bool GetScreenPointToXYPlanePosition(out Vector3 result) => CentreLineHit(Vector3.UnitZ, out result);

    /// <summary>
    /// Only alpha changes; it shows where the camera clears to a solid colour, which Reset selects.
    /// </summary>
    public void SetTransparent(bool isEnable) => UnityCamera.BackgroundColor = new Color(0, 0, 0, isEnable ? 0 : 1);

    public void Reset()
    {
        EngineObject.SetActive(true);
        UnityCamera.ClearFlags = CameraClearFlags.SolidColor;
    }

    private void EnableCameraMoveComponent<T>(bool isEnable) where T : CameraComponentBase, new()
    {
        if (!isEnable)
        {
            // Switching off one kind leaves a mover of another kind in place.
            if (EngineObject.GetComponent<T>() is { } current) ObjectBase.Destroy(current);
            return;
        }
        DisableCameraMoveComponent();
        EngineObject.AddComponent<T>().AttachCamera(this);
    }

    /// <summary>
    /// Both planes pass through the origin: from (0, 10, 0) looking along (0, -1, 0), the XZ hit is
    /// (0, 0, 0).
    /// </summary>
    private bool CentreLineHit(Vector3 normal, out Vector3 result) =>
        new Ray(UnityCamera.Transform.Position, UnityCamera.Transform.Forward).IntersectPlane(normal, Vector3.Zero, out result);
}
