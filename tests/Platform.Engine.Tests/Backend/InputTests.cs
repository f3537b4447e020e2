/*
 * Checks keyboard, mouse and touch input as seen frame by frame. A backend is fed by script, its
 * Update turns the new state into press and release edges, and TouchInput.Update then reads the
 * backend to build touches with finger ids and phases. That order matters in each simulated frame,
 * since the tracker would otherwise see the previous frame's input. A small hand-written backend
 * covers the click that is too short for the button to be seen held.
 */
using System.Numerics;
using Platform.Engine.Input;

namespace Platform.Engine.Tests.Backend;

public sealed class InputTests
{
    [Fact]
    public void Scripted_input_reports_edges_for_one_frame_and_text_and_wheel_per_frame()
    {
        var input = new ScriptedInputBackend();
        input.SetKey(Key.A, true);
        input.SetMouseButton(MouseButton.Right, true);
        input.Type("あa");
        input.Scroll(new Vector2(0, 1));
        // Scrolls within one frame add up: 1 + 2 is reported as 3.
        input.Scroll(new Vector2(0, 2));
        input.Update();
        Assert.Equal((true, true, false), (input.IsKeyDown(Key.A), input.IsKeyPressed(Key.A), input.IsKeyReleased(Key.A)));
        Assert.Equal((true, true), (input.IsMouseDown(MouseButton.Right), input.IsMousePressed(MouseButton.Right)));
        Assert.Equal(("あa", new Vector2(0, 3), true), (input.TextInput, input.WheelDelta, input.IsMouseInWindow));
        Assert.False(input.IsKeyDown(Key.B));

        // Nothing new was scripted, so the held key stays down but its press edge, the text and
        // the wheel movement are gone.
        input.Update();
        Assert.Equal((true, false, false), (input.IsKeyDown(Key.A), input.IsKeyPressed(Key.A), input.IsKeyReleased(Key.A)));
        Assert.Equal(("", Vector2.Zero), (input.TextInput, input.WheelDelta));

        input.SetKey(Key.A, false);
        input.SetMouseInWindow(false);
        input.Update();
        Assert.False(input.IsMouseInWindow);
        Assert.Equal((false, false, true), (input.IsKeyDown(Key.A), input.IsKeyPressed(Key.A), input.IsKeyReleased(Key.A)));
        Assert.Throws<ArgumentException>(() => input.SetKey(Key.None, true));
    }

    [Fact]
    public void Every_key_has_its_own_raylib_code()
    {
        // None stands for no key and is left out. If two keys shared a code, the distinct count
        // would fall below the number of keys.
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToList();
        var codes = keys.Select(RaylibInputBackend.ToRaylib).ToList();
        Assert.Equal(keys.Count, codes.Distinct().Count());
        Assert.Equal(Raylib_cs.KeyboardKey.Seven, RaylibInputBackend.ToRaylib(Key.Digit7));
        Assert.Equal(Raylib_cs.KeyboardKey.Kp3, RaylibInputBackend.ToRaylib(Key.Keypad3));
        Assert.Equal(Raylib_cs.KeyboardKey.RightBracket, RaylibInputBackend.ToRaylib(Key.RightBracket));
    }

    // Each step: mouse position, left button held, expected touch (null: none).
    public static TheoryData<string, (float X, bool Down, TouchPhase? Phase, float Delta)[]> TouchScripts => new()
    {
        {
            "press, hold still, drag, release",
            [
                (10, false, null, 0), (10, true, TouchPhase.Began, 0), (10, true, TouchPhase.Stationary, 0),
                (25, true, TouchPhase.Moved, 15), (25, true, TouchPhase.Stationary, 0), (30, false, TouchPhase.Ended, 5), (30, false, null, 0),
            ]
        },
        {
            "release then press again right away",
            [(0, true, TouchPhase.Began, 0), (0, false, TouchPhase.Ended, 0), (0, true, TouchPhase.Began, 0), (4, true, TouchPhase.Moved, 4)]
        },
    };

    [Theory]
    [MemberData(nameof(TouchScripts))]
    public void Finger_zero_follows_the_left_button(string name, (float X, bool Down, TouchPhase? Phase, float Delta)[] steps)
    {
        var input = new ScriptedInputBackend();
        // The identity function leaves positions in backend coordinates, so the touches can be
        // compared with the scripted mouse directly.
        var touches = new TouchInput(input, p => p);
        for (var i = 0; i < steps.Length; i++)
        {
            var (x, down, phase, delta) = steps[i];
            // Only x changes, so the expected delta is purely horizontal. The release frame still
            // moves: going from 25 to 30 while letting go gives Ended with a delta of 5.
            input.MoveMouse(new Vector2(x, 7));
            input.SetMouseButton(MouseButton.Left, down);
            input.Update();
            touches.Update();
            // The frame after Ended has no touch at all, so a touch reports its end exactly once.
            if (phase is null)
            {
                Assert.True(touches.TouchCount == 0, $"{name}, step {i}: expected no touch");
                continue;
            }
            var touch = Assert.Single(touches.Touches);
            Assert.Equal(new Touch(0, new Vector2(x, 7), new Vector2(delta, 0), phase.Value), touch);
            Assert.Equal(touch, touches.GetTouch(0));
        }
        // Both scripts finish with at most one touch, so index 1 is out of range in either case.
        Assert.Throws<ArgumentOutOfRangeException>(() => touches.GetTouch(1));
    }

    [Fact]
    public void A_click_between_two_frames_still_begins_and_ends()
    {
        var input = new QuickClickInput();
        var touches = new TouchInput(input, p => p);
        input.Update();
        touches.Update();
        // The button is never reported as down, so the touch has to begin from the press edge
        // alone.
        Assert.Equal(TouchPhase.Began, touches.GetTouch(0).Phase);
        // This backend does not clear its own edges, so the next frame is simulated by hand. With
        // neither a press nor a held button, the touch ends.
        input.Pressed = false;
        touches.Update();
        Assert.Equal(TouchPhase.Ended, touches.GetTouch(0).Phase);
        touches.Update();
        Assert.Equal(0, touches.TouchCount);
    }

    [Fact]
    public void Touch_points_get_the_lowest_free_finger_ids_and_the_mouse_joins_them()
    {
        var input = new ScriptedInputBackend();
        var touches = new TouchInput(input, p => p);
        void Frame()
        {
            input.Update();
            touches.Update();
        }
        // Ids follow the order in which touches are reported, not their backend ids: 7 becomes
        // finger 0 and 3 becomes finger 1.
        input.SetTouch(7, new Vector2(1, 1));
        input.SetTouch(3, new Vector2(2, 2));
        Frame();
        Assert.Equal([(0, TouchPhase.Began), (1, TouchPhase.Began)], touches.Touches.Select(t => (t.FingerId, t.Phase)));
        input.ReleaseTouch(7);
        input.SetTouch(3, new Vector2(5, 2));
        Frame();
        // Sorted by finger id, because the order of the touches in the list is not part of what is
        // checked. Finger 1 keeps its id although finger 0 ends.
        Assert.Equal([(0, TouchPhase.Ended), (1, TouchPhase.Moved)], touches.Touches.Select(t => (t.FingerId, t.Phase)).Order());
        Assert.Equal(new Vector2(3, 0), touches.Touches.Single(t => t.FingerId == 1).DeltaPosition);
        // Finger 0 is free again: the next touch, here the mouse, takes it.
        input.SetMouseButton(MouseButton.Left, true);
        Frame();
        // Finger 0 ended in the frame before, so its id can be given out now. Finger 1 was not
        // moved and stays down as Stationary.
        Assert.Equal([(0, TouchPhase.Began), (1, TouchPhase.Stationary)], touches.Touches.Select(t => (t.FingerId, t.Phase)).Order());
    }

    [Fact]
    public void Without_multi_touch_a_second_finger_is_ignored_until_it_lifts()
    {
        var input = new ScriptedInputBackend();
        var touches = new TouchInput(input, p => p) { MultiTouchEnabled = false };
        void Frame()
        {
            input.Update();
            touches.Update();
        }
        input.SetTouch(1, new Vector2(1, 1));
        Frame();
        // The new touch neither replaces nor disturbs the tracked one, which stays finger 0 and
        // Stationary.
        input.SetTouch(2, new Vector2(9, 9));
        Frame();
        Assert.Equal((0, TouchPhase.Stationary), (touches.GetTouch(0).FingerId, touches.GetTouch(0).Phase));
        Assert.Equal(1, touches.TouchCount);
        input.ReleaseTouch(1);
        Frame();
        Assert.Equal(TouchPhase.Ended, Assert.Single(touches.Touches).Phase);
        // The second finger went down while the first was tracked: it stays ignored while it is held.
        Frame();
        Assert.Equal(0, touches.TouchCount);
        input.ReleaseTouch(2);
        // This frame lets the tracker see the touch lifted. Without it the touch would appear to
        // be held throughout and would stay ignored.
        Frame();
        input.SetTouch(2, new Vector2(4, 4));
        Frame();
        // After lifting, the same backend touch counts as a new one and takes the free id 0.
        Assert.Equal((0, TouchPhase.Began), (touches.GetTouch(0).FingerId, touches.GetTouch(0).Phase));
    }

    /// <summary>What raylib reports when the button went down and up within one frame: pressed, but not down.</summary>
    private sealed class QuickClickInput : IInputBackend
    {
        /// <summary>
        /// Set to false by the test to end the press, as Update does nothing here.
        /// </summary>
        public bool Pressed = true;
        public void Update() { }
        public Vector2 MousePosition => new(3, 4);
        public bool IsMouseInWindow => true;
        public Vector2 WheelDelta => Vector2.Zero;
        public bool IsMouseDown(MouseButton button) => false;
        public bool IsMousePressed(MouseButton button) => Pressed && button == MouseButton.Left;
        /// <summary>
        /// No release edge is ever reported, so a tracker that waited for one would keep the touch
        /// forever.
        /// </summary>
        public bool IsMouseReleased(MouseButton button) => false;
        public bool IsKeyDown(Key key) => false;
        public bool IsKeyPressed(Key key) => false;
        public bool IsKeyReleased(Key key) => false;
        public string TextInput => "";
        public IReadOnlyList<TouchPoint> TouchPoints => [];
    }
}
