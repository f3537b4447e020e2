/*
 * Follows a scripted mouse through the touch checker, which reports it as a finger and shows tap
 * effects, and the gesture dispatcher, which classifies each release and notifies its listeners. A
 * test calls Start first, which builds the world from config rows, registers the services and
 * begins recording notifications in _gestures. Frames are then played one by one, and the recorded
 * gestures, touch states or tap effects are compared. The later tests cover presses on UI elements
 * and projecting a touch through a camera onto a plane.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using Zorv.Core.Objects;
using Zorv.Core.Services;
using Zorv.Presentation.Input;
using Zorv.Presentation.UI;
using Zorv.Tests.Core;
using static Zorv.Presentation.Input.ITouchGestureDispatcher;
using static Zorv.Tests.Presentation.PresentationWorld;

namespace Zorv.Tests.Presentation.Input;

/// <summary>A component that owns listeners.</summary>
public sealed class ListenerOwner : ZorvMonobehaviour
{
    protected override void Initialize()
    {
    }

    protected override void Terminate()
    {
    }
}

/// <summary>Records where the tap effect was shown.</summary>
public sealed class RecordingTapEffects : ServiceBase, IUITapEffectRepository
{
    /// <summary>
    /// Keeps the calls in order with repeats, so a test can tell on how many frames the effect was
    /// shown.
    /// </summary>
    public List<(long Id, Vector2 Point)> Shown { get; } = [];

    public void Display(long tapEffectId, Vector2 point) => Shown.Add((tapEffectId, point));

    public override void InitializeService()
    {
    }

    public override void TerminateService()
    {
    }
}

[Collection(KernelCollection.Name)]
public sealed class TouchInputTests : IDisposable
{
    /// <summary>
    /// Stays null until Start runs. Dispose uses it too, so a test has to call Start before
    /// anything that can fail.
    /// </summary>
    private PresentationWorld _world = null!;
    private ITouchChecker _touches = null!;
    private RecordingTapEffects _tapEffects = null!;
    /// <summary>
    /// One entry per notification, None included, which lets tests check when a gesture arrives and
    /// not only that it does.
    /// </summary>
    private readonly List<EGestureKind> _gestures = [];

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The config rows go in with the world, before the touch checker and dispatcher are created.
    /// An empty string leaves the distances unset.
    /// </summary>
    private void Start(string configRows)
    {
        _world = new PresentationWorld(configRows);
        _tapEffects = new RecordingTapEffects();
        ServiceLocator.Add<IUITapEffectRepository>(_tapEffects);
        _touches = ServiceLocator.Add(TouchCheckerFactory.Create());
        // The dispatcher's OnAllServiceInitialized is called by hand, through a cast to the
        // concrete class.
        var dispatcher = ServiceLocator.Add(TouchGestureDispatcherFactory.Create());
        ((TouchGestureDispatcher)dispatcher).OnAllServiceInitialized();
        var owner = new EngineObject("Listener").AddComponent<ListenerOwner>();
        dispatcher.AddListener(p => _gestures.Add(p.GetGestureKind(0)), owner, 0);
    }

    /// <summary>
    /// With limits 20 and 40, the first row travels 10 px and is a tap. The second covers 60 px
    /// over its last two updates, 110 to 170, and is a flick. The third travels 115 px in all but
    /// only 15 at the end, 200 to 215, so it is neither.
    /// </summary>
    public static TheoryData<string, (float X, bool Down)[], EGestureKind> Gestures => new()
    {
        // Config rows, then the mouse x of each frame with the button; the gesture of the release's notification.
        { Row("TouchInput.TapEnableDistance", "20") + "," + Row("TouchInput.FlickEnableDistance", "40"), [(100, true), (104, true), (110, false)], EGestureKind.Tap },
        { Row("TouchInput.TapEnableDistance", "20") + "," + Row("TouchInput.FlickEnableDistance", "40"), [(100, true), (110, true), (120, true), (170, false)], EGestureKind.Flick },
        { Row("TouchInput.TapEnableDistance", "20") + "," + Row("TouchInput.FlickEnableDistance", "40"), [(100, true), (150, true), (200, true), (210, true), (215, false)], EGestureKind.Swaip },
        // The flick measures over the last two updates: 90 px in total, but 30 of them in the last two.
        { Row("TouchInput.TapEnableDistance", "20") + "," + Row("TouchInput.FlickEnableDistance", "40"), [(100, true), (160, true), (175, true), (190, false)], EGestureKind.Swaip },
        // Both distances absent: only a release on the very spot is a tap, every other one a flick.
        { "", [(100, true), (100, true), (100, false)], EGestureKind.Tap },
        { "", [(100, true), (100, true), (101, false)], EGestureKind.Flick },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_release_is_classified_once_and_the_next_notification_says_none(string config, (float X, bool Down)[] frames, EGestureKind expected)
    {
        Start(config);
        // One idle step runs and its notification is dropped, so the counts below start at the
        // first scripted frame.
        _world.Kernel.Step();
        _gestures.Clear();
        foreach (var (x, down) in frames) _world.Frame(x, 300, down);
        // The mouse jumps to x 0 with the button up, which must not be read as another gesture.
        _world.Frame(0, 300, false);
        _world.Frame(0, 300, false);

        // Every frame notifies once, touched or not; the release's kind shows in its own notification only.
        Assert.Equal(frames.Length + 2, _gestures.Count);
        // A three-frame row gives None, None, the gesture, None, None.
        Assert.Equal([.. Enumerable.Repeat(EGestureKind.None, frames.Length - 1), expected, EGestureKind.None, EGestureKind.None], _gestures);
    }

    [Fact]
    public void The_gesture_service_sees_a_release_in_the_fixed_update_also_when_its_frame_runs_no_fixed_step()
    {
        Start(Row("TouchInput.TapEnableDistance", "20"));
        // A fixed step twice as long as a frame runs on every second frame only, so of two
        // neighbouring frames, press and release, just one has a fixed step.
        _world.Kernel.World.Clock.FixedDeltaTime = 2 * KernelWorld.Frame;
        _world.Kernel.Step(2);
        _gestures.Clear();

        // Down and up on two frames, then idle: half of the frames run a fixed step, half none.
        _world.Frame(100, 300, true);
        _world.Frame(100, 300, false);
        for (var i = 0; i < 6; i++) _world.Frame(100, 300, false);

        // Exactly one tap: the release is neither lost on a frame without a fixed step nor
        // reported again by later ones.
        Assert.Single(_gestures, g => g == EGestureKind.Tap);
        Assert.Equal(EGestureKind.None, _gestures[^1]);
    }

    [Fact]
    public void Touches_read_in_screen_points_and_show_the_tap_effect_under_the_first_finger_through_the_release()
    {
        Start("");
        _world.Frame(100, 700, true);
        Assert.Equal(ITouchChecker.ETouchState.Began, _touches.GetTouch(0));
        // The mouse is given in window pixels from the top, and touches count from the bottom: 720
        // - 700 = 20.
        Assert.Equal(new Vector2(100, 20), _touches.GetTouchPosition(0));
        Assert.Equal(1, _touches.GetToucheCount());
        Assert.Equal(ITouchChecker.ETouchState.None, _touches.GetTouch(1));
        // An index with no finger returns false and sets the point to zero.
        Assert.False(_touches.GetTouchPosition(out var none, 1));
        Assert.Equal(Vector2.Zero, none);

        _world.Frame(130, 700, true);
        Assert.Equal(ITouchChecker.ETouchState.Moved, _touches.GetTouch(0));
        // The release frame still counts as a touch, in state Ended; the finger is gone only one
        // frame later.
        _world.Frame(130, 700, false);
        Assert.Equal(ITouchChecker.ETouchState.Ended, _touches.GetTouch(0));
        _world.Frame(130, 700, false);
        Assert.Equal(0, _touches.GetToucheCount());

        var basic = Zorv.Core.Hash.HashUtils.Create("Basic");
        // One entry each for the began, moved and ended frames, and none for the idle frame after
        // them.
        Assert.Equal([(basic, new Vector2(100, 20)), (basic, new Vector2(130, 20)), (basic, new Vector2(130, 20))], _tapEffects.Shown);
    }

    [Fact]
    public void A_finger_on_a_button_is_no_touch_and_shows_no_tap_effect()
    {
        Start("");
        new EngineObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new EngineObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var button = new EngineObject("Button", typeof(RectTransform));
        button.Transform.SetParent(canvas.Transform, false);
        // Left at the canvas centre, the button surrounds 640, 360, where the first press lands.
        button.RectTransform!.SizeDelta = new Vector2(200, 100);
        button.AddComponent<Image>();
        _world.Kernel.Step();

        _world.Frame(640, 360, true);
        Assert.Equal(ITouchChecker.ETouchState.None, _touches.GetTouch(0));
        Assert.Equal(0, _touches.GetToucheCount());
        Assert.Equal(Vector2.Zero, _touches.GetTouchPosition(0));
        Assert.Empty(_tapEffects.Shown);

        // The blocked press is released first, so the one at 50, 50, off the button, begins as a
        // new touch.
        _world.Frame(640, 360, false);
        _world.Frame(50, 50, true);
        Assert.Equal(ITouchChecker.ETouchState.Began, _touches.GetTouch(0));
        Assert.Single(_tapEffects.Shown);
    }

    [Fact]
    public void Plane_hits_go_through_the_camera_and_a_ray_along_the_ground_misses()
    {
        Start("");
        var camera = new EngineObject("Camera").AddComponent<Camera>();
        camera.Orthographic = false;
        // A quarter turn about X points the camera straight down from height 10. The touch is at
        // the screen centre, so its ray meets the ground at the origin.
        camera.Transform.SetPositionAndRotation(new Vector3(0, 10, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        _world.Frame(640, 360, true);

        Assert.True(_touches.GetScreenPointToXZPlanePosition(out var ground, camera, 0));
        Assert.Equal(0, ground.X, 3);
        Assert.Equal(0, ground.Y, 3);
        Assert.Equal(0, ground.Z, 3);

        // Only the camera moves; the touch from the last frame is still in place. The view is now
        // level at height 10, so the ray never meets y = 0 but crosses the z = 0 plane at y = 10.
        camera.Transform.SetPositionAndRotation(new Vector3(0, 10, -10), Quaternion.Identity);
        Assert.False(_touches.GetScreenPointToXZPlanePosition(out var missed, camera, 0));
        Assert.Equal(Vector3.Zero, missed);
        Assert.True(_touches.GetScreenPointToXYPlanePosition(out var wall, camera, 0));
        Assert.Equal(10, wall.Y, 3);
        Assert.Equal(0, wall.Z, 3);
    }
}
