using System.Numerics;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Zorv.Core.Repository;

namespace Zorv.Presentation.Scene;

/// <summary>A scene camera made by the camera service.</summary>
public interface ICamera : ISceneObject
{
    /// <summary>The engine camera of the template.</summary>
    Camera UnityCamera { get; }

    /// <summary>A target to look at, for camera movers; the service never reads it.</summary>
    Transform? LookAt { get; set; }

    /// <summary>With true, replaces the camera's mover by a new free-flying one; with false, removes that one if there is one.</summary>
    void EnableDebugFreeMoveCamera(bool isEnable);

    /// <summary>The same switch for the mover orbiting a picked target.</summary>
    void EnableDebugSatelliteCamera(bool isEnable);

    /// <summary>The same switch for the mover looking down on the ground plane.</summary>
    void EnableDebugLookingDownCamera(bool isEnable);

    /// <summary>The same switch for the mover looking along the depth axis.</summary>
    void EnableDebugLookingSideCamera(bool isEnable);

    /// <summary>Destroys the camera's mover, if it has one.</summary>
    void DisableCameraMoveComponent();

    /// <summary>Puts the camera back at the pose recorded by <see cref="InitializeCamera"/>.</summary>
    void SetInitPositionAndRotation();

    void SetPostProcessEnable(bool isEnable);

    /// <summary>Kept for callers; the camera's aspect follows the screen by itself.</summary>
    void SetAspectRate();

    /// <summary>Called by the service once the camera has its handle and address.</summary>
    void InitializeCamera();

    /// <summary>Called by the service when the camera object is destroyed.</summary>
    void TerminateCamera();

    /// <summary>Where the camera's centre line meets the ground plane (y = 0); false and zero when it does not in front.</summary>
    bool GetScreenPointToXZPlanePosition(out Vector3 result);

    /// <summary>Where the camera's centre line meets the plane z = 0; false and zero when it does not in front.</summary>
    bool GetScreenPointToXYPlanePosition(out Vector3 result);

    /// <summary>Black background, transparent (true) or opaque.</summary>
    void SetTransparent(bool isEnable);

    /// <summary>Activates the camera's object and clears to a solid colour.</summary>
    void Reset();
}
