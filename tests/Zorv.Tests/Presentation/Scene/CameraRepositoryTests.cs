/*
 * Tests the camera repository and the cameras it hands out, on a world whose templates include a
 * default and a stage camera. The repository is registered as a service and already holds the
 * default camera under handle 0. Tests reach that camera through Default and then change it, move
 * it or end its lifetime. Destruction takes effect during a kernel step, so a test steps the world
 * before it checks that an object or component is gone.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Zorv.Core.Hash;
using Zorv.Core.Lifetime;
using Zorv.Core.Services;
using Zorv.Debug.Camera;
using Zorv.Presentation.Scene;
using Zorv.Tests.Core;
using static Zorv.Tests.Presentation.Scene.SceneWorld;

namespace Zorv.Tests.Presentation.Scene;

/// <summary>
/// The service locator and the lifetimes are static, so these tests share one xUnit collection,
/// whose tests do not run in parallel.
/// </summary>
[Collection(KernelCollection.Name)]
public sealed class CameraRepositoryTests : IDisposable
{
    private readonly SceneWorld _world = new();
    private readonly CameraRepository _cameras;

    /// <summary>
    /// The system object passed to the factory becomes the parent of the cameras, as the first test
    /// checks.
    /// </summary>
    public CameraRepositoryTests() => _cameras = (CameraRepository)ServiceLocator.Add(CameraRepositoryFactory.Create(_world.Kernel.SystemObject));

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looks the camera up again on each use and asserts by the null-forgiving mark that it exists,
    /// so it is only for tests in which the default camera is still alive.
    /// </summary>
    private ICamera Default => ((ICameraRepository)_cameras).Get(_cameras.DefaultCameraHandle)!;

    [Fact]
    public void The_default_camera_is_the_first_handle_lives_until_app_end_and_cameras_load_by_handle()
    {
        Assert.Equal(0, _cameras.DefaultCameraHandle.Value);
        Assert.Equal(("DefaultCamera", DefaultCamera), (Default.EngineObject!.Name, Default.Address));
        Assert.Same(_world.Kernel.SystemObject.Transform, Default.EngineObject.Transform.Parent);

        var stage = _cameras.Add(StageCamera);
        // The same address is loaded twice with different lifetimes: the first uses the default
        // one, the second ends with the app state. They are separate cameras with their own
        // handles, 1 and 2.
        var scene = _cameras.Add(StageCamera, SystemLifeTime.AppStateEnd);
        Assert.Equal([1, 2], new[] { stage.Value, scene.Value });
        Assert.True(_cameras.IsAddEnd(stage) && _cameras.IsAddAllEnd());
        Assert.False(_cameras.IsAddEnd(new Handle(9)));
        Assert.Null(((ICameraRepository)_cameras).Get(new Handle(9)));

        // Ending the app state removes just the second stage camera. Two references remain, one
        // for the first stage camera and one for the default camera.
        KernelWorld.Lifetimes.UnResister(SystemLifeTime.AppStateEnd);
        _world.Kernel.Step();
        Assert.Null(((ICameraRepository)_cameras).Get(scene));
        Assert.NotNull(((ICameraRepository)_cameras).Get(stage));
        Assert.Equal(2, _world.Assets.Assets.GetReferenceCount(StageCamera) + _world.Assets.Assets.GetReferenceCount(DefaultCamera));

        // The app's end takes the remaining two cameras, and with them the last asset references.
        KernelWorld.Lifetimes.UnResister(SystemLifeTime.AppEnd);
        _world.Kernel.Step();
        Assert.Equal(0, _cameras.Count);
        Assert.Equal(0, _world.Assets.Assets.GetReferenceCount(StageCamera) + _world.Assets.Assets.GetReferenceCount(DefaultCamera));
    }

    [Fact]
    public void Transparency_reset_post_processing_and_the_recorded_pose()
    {
        var camera = Default.UnityCamera;
        // Transparent and opaque differ in the alpha of a black background: 0 against 1.
        Default.SetTransparent(true);
        Assert.Equal(new Color(0, 0, 0, 0), camera.BackgroundColor);
        Default.SetTransparent(false);
        Assert.Equal(new Color(0, 0, 0, 1), camera.BackgroundColor);

        // Three things are disturbed on purpose, because Reset has to restore the active state as
        // well as the clear flags and the colour.
        camera.ClearFlags = CameraClearFlags.DepthOnly;
        Default.EngineObject!.SetActive(false);
        Default.Reset();
        Assert.True(Default.EngineObject.ActiveSelf);
        Assert.Equal((CameraClearFlags.SolidColor, new Color(0, 0, 0, 1)), (camera.ClearFlags, camera.BackgroundColor));

        Default.SetPostProcessEnable(true);
        Assert.True(camera.RenderPostProcessing);

        Default.EngineObject.Transform.Position = new Vector3(3, 4, 5);
        // The camera goes back to the pose recorded before the move to (3, 4, 5), which is the
        // origin here.
        Default.SetInitPositionAndRotation();
        Assert.Equal(Vector3.Zero, Default.EngineObject.Transform.Position);
    }

    [Fact]
    public void The_centre_line_meets_the_ground_looking_down_and_misses_it_looking_level()
    {
        var transform = Default.EngineObject!.Transform;
        // A quarter turn about x points the view straight down, so from (0, 10, 0) the centre line
        // meets the plane y = 0 at the origin. The distance is compared to three decimals because
        // the rotation is not exact.
        transform.SetPositionAndRotation(new Vector3(0, 10, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        Assert.True(Default.GetScreenPointToXZPlanePosition(out var ground));
        Assert.Equal(0, Vector3.Distance(Vector3.Zero, ground), 3);

        // Level, in front of the wall z = 0 and looking away from it.
        transform.SetPositionAndRotation(new Vector3(0, 10, 1), Quaternion.Identity);
        // A level line runs parallel to the ground and never meets it, and the result is then
        // zero. The XY plane lies at z = 0, behind a camera at z = 1 that looks along positive z,
        // so that call fails too.
        Assert.False(Default.GetScreenPointToXZPlanePosition(out var missed));
        Assert.Equal(Vector3.Zero, missed);
        Assert.False(Default.GetScreenPointToXYPlanePosition(out _));
    }

    [Fact]
    public void A_camera_carries_one_mover_at_a_time()
    {
        // Switching movers off on a camera that has none must be harmless.
        Default.DisableCameraMoveComponent();
        Default.EnableDebugSatelliteCamera(false);
        _world.Kernel.Step();

        Default.EnableDebugFreeMoveCamera(true);
        _world.Kernel.Step();
        // Enabling the second mover replaces the first without an explicit disable. The step lets
        // the old component go before the movers are counted.
        Default.EnableDebugSatelliteCamera(true);
        _world.Kernel.Step();

        var movers = Default.EngineObject!.GetComponents<CameraComponentBase>();
        var mover = Assert.IsType<DebugSatelliteCamera>(Assert.Single(movers));
        Assert.Same(Default, mover.Camera);

        // The satellite mover is the one in place, so disabling the free mover must leave it
        // alone.
        Default.EnableDebugFreeMoveCamera(false);
        _world.Kernel.Step();
        Assert.Single(Default.EngineObject.GetComponents<CameraComponentBase>());
        Default.DisableCameraMoveComponent();
        _world.Kernel.Step();
        Assert.Empty(Default.EngineObject.GetComponents<CameraComponentBase>());
    }

    [Fact]
    public void Directing_cameras_list_themselves_while_they_live()
    {
        var placed = new EngineObject("SceneCamera");
        placed.AddComponent<Camera>();
        var directing = placed.AddComponent<DirectingCamera>();
        Assert.Same(placed.GetComponent<Camera>(), directing.Camera);
        // Adding the component is enough to list it at once, while leaving the list waits for the
        // step that destroys its object.
        Assert.Equal([directing], _cameras.DirectingCameraList);

        ObjectBase.Destroy(placed);
        _world.Kernel.Step();
        Assert.Empty(_cameras.DirectingCameraList);
    }
}
