/*
 * Checks how touches made from the mouse reach code that runs in FixedUpdate when frames and fixed
 * steps do not line up. Each test sets mouse state on Input, runs frames through the base class
 * and looks at the phases a FixedReader noted in Update and FixedUpdate. Input must be set before
 * the Frames call that should see it. The last test covers the coordinates of touches instead.
 */
using System.Numerics;
using Platform.Engine.Input;
using Platform.Engine.Objects;
using Platform.Engine.Rendering;
using Platform.Engine.Tests.Rendering;

namespace Platform.Engine.Tests.Backend;

public sealed class TouchFixedStepTests : PresentationTest
{
    // Frame deltas against the 0.02 s fixed step: 0.01 runs a fixed step every other frame, 0.05 two or three a frame.
    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    public void A_fixed_update_reader_sees_each_begin_and_end_exactly_once(float delta)
    {
        var reader = new EngineObject("Reader").AddComponent<FixedReader>();
        Frames(3, delta);
        // A tap held for one frame only: it begins and ends between fixed steps when the frames are short.
        Input.SetMouseButton(MouseButton.Left, true);
        Frames(1, delta);
        Input.SetMouseButton(MouseButton.Left, false);
        Frames(6, delta);
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], reader.Phases.Where(p => p is TouchPhase.Began or TouchPhase.Ended));
        // After the end has been seen, later fixed steps must find no touch at all, so a buffered
        // phase is not delivered twice.
        Assert.All(reader.Phases.SkipWhile(p => p != TouchPhase.Ended).Skip(1), p => Assert.Null(p));
    }

    [Fact]
    public void Updates_see_the_frame_touches_while_fixed_updates_see_the_buffer()
    {
        var reader = new EngineObject("Reader").AddComponent<FixedReader>();
        // 0.01 s frames: a fixed step every second frame, here in the second.
        Frames(2, 0.01f);
        Input.SetMouseButton(MouseButton.Left, true);
        Frames(1, 0.01f);
        Assert.Equal(TouchPhase.Began, reader.UpdatePhases[^1]);
        // The third short frame has no fixed step, so the only fixed read so far is the one from
        // frame two, before the press.
        Assert.All(reader.Phases, p => Assert.Null(p));
        Frames(1, 0.01f);
        Assert.Equal(TouchPhase.Stationary, reader.UpdatePhases[^1]);
        // Update has moved on to Stationary, yet the fixed step still gets Began, because it reads
        // what was buffered since the last fixed step.
        Assert.Equal(TouchPhase.Began, reader.Phases[^1]);
    }

    [Fact]
    public void Taps_while_no_fixed_step_runs_do_not_pile_up()
    {
        var reader = new EngineObject("Reader").AddComponent<FixedReader>();
        // A time scale of zero stops fixed steps while frames and input go on, so three taps come
        // and go unread.
        World.Clock.TimeScale = 0;
        for (var i = 0; i < 3; i++)
        {
            Input.SetMouseButton(MouseButton.Left, true);
            Frames(1, 0.02f);
            Input.SetMouseButton(MouseButton.Left, false);
            Frames(1, 0.02f);
        }
        Assert.Empty(reader.Phases);
        World.Clock.TimeScale = 1;
        Frames(6, 0.02f);
        // Three taps were made but just one begin and one end come out once fixed steps resume.
        Assert.Equal([TouchPhase.Began, TouchPhase.Ended], reader.Phases.Where(p => p is not null));
    }

    [Fact]
    public void Touches_and_the_mouse_are_screen_points_from_the_bottom_left()
    {
        Resize(400, 300);
        Window.Resize(200, 150);
        Input.MoveMouse(new Vector2(20, 10));
        Input.SetMouseButton(MouseButton.Left, true);
        Frames(1);
        var touch = System.Touches.GetTouch(0);
        // The screen is twice the window's size, so mouse (20, 10) becomes (40, 20) from the top,
        // and 300 - 20 = 280 from the bottom. Moving 10 down in the window then gives a delta of
        // -20.
        Assert.Equal(new Vector2(40, 280), touch.Position);
        Assert.Equal(touch.Position, System.MousePosition);
        Input.MoveMouse(new Vector2(20, 20));
        Frames(1);
        Assert.Equal(new Vector2(0, -20), System.Touches.GetTouch(0).DeltaPosition);
    }

    private sealed class FixedReader : Behaviour
    {
        public List<TouchPhase?> Phases { get; } = [];
        public List<TouchPhase?> UpdatePhases { get; } = [];

        protected override void FixedUpdate() => Phases.Add(Read());

        protected override void Update() => UpdatePhases.Add(Read());

        private TouchPhase? Read()
        {
            var touches = PresentationSystem.Of(World).Touches;
            return touches.TouchCount > 0 ? touches.GetTouch(0).Phase : null;
        }
    }
}
