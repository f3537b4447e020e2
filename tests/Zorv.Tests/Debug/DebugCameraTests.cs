/*
 * Drives the four debug camera movers with scripted input and compares the camera's pose after
 * stepped frames. The constructor registers the camera repository and the input checkers with
 * ServiceLocator, then puts the default camera in a known pose. A test enables one mover, feeds
 * input and steps; frame timing matters, because pointer movement is scaled by delta time and
 * takes effect a frame late.
 */
using System.Numerics;
using Platform.Engine.Input;
using Platform.Engine.Objects;
using Platform.Engine.Physics;
using Platform.Engine.Rendering;
using Zorv.Core.Services;
using Zorv.Debug.Camera;
using Zorv.Debug.Launcher;
using Zorv.Presentation.Input;
using Zorv.Presentation.Scene;
using Zorv.Tests.Core;
using Zorv.Tests.Presentation.Scene;

namespace Zorv.Tests.Debug;

/// <summary>The camera movers on the default camera, driven by scripted mouse and keyboard input and stepped frames.</summary>
[Collection(KernelCollection.Name)]
public sealed class DebugCameraTests : IDisposable
{
    /// <summary>
    /// Serves as a tolerance. Where an assertion passes a whole number instead, such as 2 or 3,
    /// xUnit reads it as decimal places.
    /// </summary>
    private const float Precision = 1e-3f;

    private readonly SceneWorld _world = new();
    private readonly ICamera _camera;

    public DebugCameraTests()
    {
        var cameras = ServiceLocator.Add(CameraRepositoryFactory.Create(_world.Kernel.SystemObject));
        ServiceLocator.Add<IMouseChecker>(new MouseChecker(isEditor: true));
        ServiceLocator.Add<IKeyBoardChecker>(new KeyBoardChecker(isEditor: true));
        ServiceLocator.Add(TouchCheckerFactory.Create());
        _camera = cameras.Get(cameras.DefaultCameraHandle)!;
        // The free mover starts from this pose, while the other movers bring their own.
        Pose.SetPositionAndRotation(new Vector3(1, 2, -5), Quaternion.Identity);
        // A static flag that outlives the test, so it is cleared here and again in Dispose.
        DebugWindowFoucsChecker.IsDebugLancherWindowFoucsOn = false;
    }

    public void Dispose()
    {
        DebugWindowFoucsChecker.IsDebugLancherWindowFoucsOn = false;
        _world.Dispose();
    }

    private Transform Pose => _camera.EngineObject!.Transform;

    private ScriptedInputBackend Input => _world.Input;

    private static Vector2 ScreenCentre => new(PresentationSystem.Current.Graphics.ScreenWidth / 2f, PresentationSystem.Current.Graphics.ScreenHeight / 2f);

    private void Step(float deltaTime = KernelWorld.Frame) => _world.Kernel.Step(1, deltaTime);

    /// <summary>
    /// Columns are mover, position, then X and Y of the forward vector. The satellite keeps 8, 8
    /// because no update has applied the wheel. It is not aimed yet either: 3 and 5 over 5.831 (the
    /// root of 34) already have length 1, which leaves no Z part, though the origin lies towards -Y
    /// and -Z.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> StartPoses => new()
    {
        // The wheel of the frame the switch is turned in already moves the three that run an update at once.
        { "free", 1, 2, -5 + 2, 0, 0 },
        { "down", 0, 10 - 2, 0, 0, -1 },
        { "side", 0, 0, 10 - 2, 0, 0 },
        { "satellite", 0, 8, 8, 3 / 5.831f, 5 / 5.831f },
    };

    [Theory]
    [MemberData(nameof(StartPoses))]
    public void Each_mover_takes_its_start_pose_and_only_the_satellite_skips_the_update_at_initialisation(string mover, float x, float y, float z, float forwardX, float forwardY)
    {
        Input.Scroll(new Vector2(0, 2));
        // Makes the wheel movement current before the switch. No step follows the switch, so the
        // pose shows what enabling alone does.
        Step();
        Switch(mover);

        AssertNear(new Vector3(x, y, z), Pose.Position);
        Assert.Equal(forwardX, Pose.Forward.X, Precision);
        Assert.Equal(forwardY, Pose.Forward.Y, Precision);
        Assert.Single(_camera.EngineObject!.GetComponents<CameraComponentBase>());
    }

    [Fact]
    public void No_mover_reacts_while_the_launcher_has_the_focus_and_reset_restores_the_recorded_pose()
    {
        // Records the pose that SetInitPositionAndRotation restores later, so it must run before a
        // mover changes it.
        _camera.InitializeCamera();
        var recorded = (Pose.Position, Pose.Rotation);
        _camera.EnableDebugFreeMoveCamera(true);
        DebugWindowFoucsChecker.IsDebugLancherWindowFoucsOn = true;
        // Dragging and scrolling would both change the pose if the focus flag were ignored.
        Input.SetMouseButton(MouseButton.Left, true);
        for (var i = 0; i < 5; i++)
        {
            Input.MoveMouse(new Vector2(100 + 20 * i, 100));
            Input.Scroll(new Vector2(0, 1));
            Step();
        }
        Assert.Equal(recorded, (Pose.Position, Pose.Rotation));

        DebugWindowFoucsChecker.IsDebugLancherWindowFoucsOn = false;
        Input.Scroll(new Vector2(0, 1));
        Step();
        // Shows that the wheel does move the camera once the flag is off, so the equality above
        // was not for want of input.
        Assert.NotEqual(recorded, (Pose.Position, Pose.Rotation));
        _camera.SetInitPositionAndRotation();
        Assert.Equal(recorded, (Pose.Position, Pose.Rotation));
    }

    /// <summary>
    /// 30 pixels times 1/30 s gives 1, which turns 8 degrees; times 1/60 s gives 0.5, which turns
    /// 4. The angle per pixel thus depends on the frame time.
    /// </summary>
    [Theory]
    [InlineData(1f / 30, 8f)]
    [InlineData(1f / 60, 4f)]
    public void The_free_mover_turns_by_the_pointer_delta_times_the_frame_delta_and_not_in_the_press_frame(float deltaTime, float expectedYaw)
    {
        _camera.EnableDebugFreeMoveCamera(true);
        Input.MoveMouse(new Vector2(100, 300));
        Step(deltaTime);
        Input.SetMouseButton(MouseButton.Left, true);
        Step(deltaTime);
        Assert.Equal(Quaternion.Identity, Pose.Rotation);

        // 30 pixels in one frame: the mouse service scales them by that frame's delta time, and the view updates read
        // the movement of the frame before.
        Input.MoveMouse(new Vector2(130, 300));
        Step(deltaTime);
        Step(deltaTime);
        // Yaw is 0 when facing +Z and grows towards +X.
        var yaw = MathF.Atan2(Pose.Forward.X, Pose.Forward.Z) * 180 / MathF.PI;
        Assert.Equal(expectedYaw, yaw, 2);
        Assert.Equal(0, Pose.Forward.Y, Precision);
    }

    [Fact]
    public void The_looking_down_mover_pans_in_fixed_steps_from_the_touch_towards_the_view_centre()
    {
        _camera.EnableDebugLookingDownCamera(true);
        // The offset from the centre sets the pan direction: a touch to the right moves the camera
        // towards -X.
        var start = ScreenCentre + new Vector2(200, 0);
        Input.MoveMouse(start);
        Input.SetMouseButton(MouseButton.Left, true);
        Step();
        // The pointer travels 500 pixels in all, yet the camera ends just 0.5 away from its start
        // at (0, 10, 0).
        for (var i = 1; i <= 10; i++)
        {
            // A long drag each frame still moves one fixed step.
            Input.MoveMouse(start + new Vector2(50 * i, 0));
            Step();
        }
        // Right of the centre on screen is +X on the ground (looking down with +Z up on screen).
        AssertNear(new Vector3(-0.5f, 10, 0), Pose.Position);
    }

    [Fact]
    public void The_satellite_orbits_the_origin_and_refuses_to_tip_past_near_vertical()
    {
        _camera.EnableDebugSatelliteCamera(true);
        // Enabling does not aim the satellite, so one update is needed before it faces the origin.
        Step();
        Assert.Equal(Vector3.Normalize(-Pose.Position).Y, Pose.Forward.Y, Precision);
        var radius = Pose.Position.Length();

        Drag(new Vector2(30, 0), 0.125f);
        Assert.Equal(radius, Pose.Position.Length(), 3);
        AssertNear(Vector3.Normalize(-Pose.Position), Pose.Forward);
        Assert.NotEqual(0, Pose.Position.X, Precision);

        // 40 pixels up in an eighth of a second: 40 degrees further down, past the limit.
        var before = Pose.Position;
        // The start at (0, 8, 8) is 45 degrees above the ground, so 40 more would make 85. The
        // move is refused whole, not clamped, and the position stays as it was.
        Drag(new Vector2(0, -40), 0.125f);
        AssertNear(before, Pose.Position);
        // The opposite direction must still work after a refusal. 20 degrees back lowers the
        // camera from about 8 to about 4.8 at the same radius.
        Drag(new Vector2(0, 20), 0.125f);
        Assert.True(Pose.Position.Y < before.Y - 0.5f);
    }

    [Fact]
    public void Control_click_on_a_collider_makes_it_the_satellite_target()
    {
        var rock = new EngineObject("Rock");
        // Placed off the origin, so that facing the rock differs from facing the default target.
        rock.Transform.Position = new Vector3(2, 0, 0);
        rock.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        _camera.EnableDebugSatelliteCamera(true);
        Step();
        var pointer = _camera.UnityCamera.WorldToScreenPoint(rock.Transform.Position);
        // WorldToScreenPoint counts Y from the bottom and the mouse from the top, hence the flip.
        Input.MoveMouse(new Vector2(pointer.X, PresentationSystem.Current.Graphics.ScreenHeight - pointer.Y));
        Input.SetMouseButton(MouseButton.Left, true);
        Step();
        Input.SetMouseButton(MouseButton.Left, false);
        Step();
        // The same click without Control must not choose a target.
        Assert.Null(_camera.LookAt);

        Input.SetKey(Key.LeftControl, true);
        Input.SetMouseButton(MouseButton.Left, true);
        Step();
        Input.SetMouseButton(MouseButton.Left, false);
        Step();
        Assert.Same(rock.Transform, _camera.LookAt);
        AssertNear(Vector3.Normalize(rock.Transform.Position - Pose.Position), Pose.Forward);
    }

    /// <summary>
    /// Moves to the centre with the button up, so that the jump there is not taken as a drag, and
    /// presses in a frame of its own. Two steps follow the move because the view update reads the
    /// movement of the frame before. Releasing ends the drag, so calls can follow one another.
    /// </summary>
    private void Drag(Vector2 pixels, float deltaTime)
    {
        var at = ScreenCentre;
        Input.MoveMouse(at);
        Step(deltaTime);
        Input.SetMouseButton(MouseButton.Left, true);
        Step(deltaTime);
        Input.MoveMouse(at + pixels);
        Step(deltaTime);
        Step(deltaTime);
        Input.SetMouseButton(MouseButton.Left, false);
        Step(deltaTime);
    }

    private void Switch(string mover)
    {
        switch (mover)
        {
            case "free": _camera.EnableDebugFreeMoveCamera(true); break;
            case "down": _camera.EnableDebugLookingDownCamera(true); break;
            case "side": _camera.EnableDebugLookingSideCamera(true); break;
            // An unknown name also lands here and selects the satellite.
            default: _camera.EnableDebugSatelliteCamera(true); break;
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Precision, $"expected {expected}, got {actual}");
}
