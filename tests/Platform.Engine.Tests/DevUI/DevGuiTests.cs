/*
 * Drives the immediate-mode developer GUI with simulated mouse and keyboard input and checks what
 * its controls return. The Tools client draws a window each frame, feeds its stored values into
 * the controls and keeps what they give back, along with the rectangle of each control. Tests run
 * at least one frame first, so that those rectangles exist, then aim the mouse at them. Input set
 * on the fake source takes effect in the next Frames call.
 */
using System.Numerics;
using Platform.Engine.DevUI;
using Platform.Engine.Input;
using Platform.Engine.Tests.Rendering;
using Rect = Platform.Engine.Rect;

namespace Platform.Engine.Tests.DevUI;

public sealed class DevGuiTests : PresentationTest
{
    private readonly Tools tools = new();

    public DevGuiTests() => System.DevGui.Register(tools);

    /// <summary>
    /// Press and release fall in separate frames, so that the GUI sees both edges. A click
    /// therefore costs two frames.
    /// </summary>
    private void Click(Vector2 at)
    {
        Input.MoveMouse(at);
        Input.SetMouseButton(MouseButton.Left, true);
        Frames(1);
        Input.SetMouseButton(MouseButton.Left, false);
        Frames(1);
    }

    [Fact]
    public void Controls_answer_clicks_typing_and_choices_in_the_frame_they_happen()
    {
        Frames(1);
        Click(tools.Rects["Go"].Center);
        Assert.Equal(1, tools.Clicks);
        Assert.True(System.DevGui.InputUsed);
        Click(tools.Rects["toggle"].Center);
        Assert.True(tools.Flag);

        Click(tools.Rects["field"].Center);
        // Backspace takes off the last character, leaving "ab". Enter then ends the editing, so
        // the "x" typed afterwards does not arrive.
        Input.Type("ab日");
        Frames(1);
        Input.SetKey(Key.Backspace, true);
        Frames(1);
        Input.SetKey(Key.Backspace, false);
        Input.SetKey(Key.Enter, true);
        Frames(1);
        Input.SetKey(Key.Enter, false);
        Input.Type("x");
        Frames(1);
        Assert.Equal("ab", tools.Text);

        var dropdown = tools.Rects["dropdown"];
        Click(dropdown.Center);
        // The open list hangs below the closed control in rows of the same height. An offset of
        // 2.5 heights passes the control (0 to 1) and "none" (1 to 2) and lands in "one", which is
        // index 1.
        Click(new Vector2(dropdown.Center.X, dropdown.Y + dropdown.Height * 2.5f));
        Assert.Equal(1, tools.Choice);
        // Pressing a button with the mouse away from it does nothing.
        Input.MoveMouse(tools.Rects["Go"].Center);
        // The press lands on the button but the release happens elsewhere, so the count stays at
        // the 1 from the first click.
        Input.SetMouseButton(MouseButton.Left, true);
        Frames(1);
        Input.MoveMouse(new Vector2(700, 500));
        Input.SetMouseButton(MouseButton.Left, false);
        Frames(1);
        Assert.Equal(1, tools.Clicks);
    }

    [Fact]
    public void Groups_lay_out_rows_and_columns_and_the_scroll_view_scrolls_within_its_contents()
    {
        Frames(2);
        var (a, b, below) = (tools.Rects["A"], tools.Rects["B"], tools.Rects["below"]);
        Assert.Equal(a.Y, b.Y);
        Assert.True(b.X >= a.X + a.Width);
        Assert.True(below.Y >= a.Y + a.Height);
        Assert.True(tools.Rects["column 2"].Y > tools.Rects["column 1"].Y);
        Assert.True(tools.Rects["after column"].X > tools.Rects["column 1"].X + tools.Rects["column 1"].Width);

        var view = tools.Rects["scroll"];
        Assert.Equal(200, view.Width);
        Input.MoveMouse(view.Center);
        // A negative wheel value moves the view down, which raises Scroll.Y.
        Input.Scroll(new Vector2(0, -1));
        Frames(1);
        Assert.True(tools.Scroll.Y > 0);
        // Twenty more notches are meant to overshoot the contents, so that the limit is what stops
        // the scrolling.
        for (var i = 0; i < 20; i++)
        {
            Input.Scroll(new Vector2(0, -1));
            Frames(1);
        }
        var bottom = tools.Scroll.Y;
        Assert.True(bottom > 0);
        // At the limit the last row's lower edge meets the view's lower edge, compared after
        // rounding to whole pixels. Row rectangles are thus given in the same scrolled coordinates
        // as the view.
        Assert.Equal(tools.Rects["row 9"].Y + tools.Rects["row 9"].Height, view.Y + view.Height, 0);
        // Scrolling far back the other way must stop at zero and not go negative.
        Input.Scroll(new Vector2(0, 30));
        Frames(1);
        Assert.Equal(0, tools.Scroll.Y);
    }

    [Fact]
    public void Windows_drag_by_their_title_and_the_topmost_one_takes_the_click()
    {
        Frames(1);
        var start = tools.Window;
        // Five pixels below the window's top edge is inside the title bar. The pointer then moves
        // by (20, 10), and the window must follow by just that while keeping its size.
        Input.MoveMouse(new Vector2(start.X + 30, start.Y + 5));
        Input.SetMouseButton(MouseButton.Left, true);
        Frames(1);
        Input.MoveMouse(new Vector2(start.X + 50, start.Y + 15));
        Frames(1);
        Input.SetMouseButton(MouseButton.Left, false);
        Frames(1);
        Assert.Equal(start with { X = start.X + 20, Y = start.Y + 10 }, tools.Window);

        // One frame has to draw the covering window before the click. It starts at the corner of
        // "Go" and is larger than the click needs, so the button beneath must not count it.
        tools.Cover = true;
        Frames(1);
        Click(tools.Rects["Go"].Center);
        Assert.Equal(0, tools.Clicks);
        Assert.True(System.DevGui.IsPointerOverWindow);
    }

    [Fact]
    public void A_client_that_throws_is_logged_and_the_others_still_draw()
    {
        var broken = new Broken();
        System.DevGui.Register(broken);
        System.DevGui.Register(new Tools());
        Frames(1);
        // The exception comes from inside the window callback, and it must be logged without
        // stopping the frame.
        Assert.Contains(Logged, e => e.Message.Contains("tool broke"));
        Assert.Contains("Go", tools.Rects.Keys);
        System.DevGui.Unregister(broken);
    }

    private sealed class Broken : IDevGuiClient
    {
        public void OnDevGui(DevGui gui) => gui.Window(7, new Rect(0, 0, 50, 50), "broken", _ => throw new InvalidOperationException("tool broke"));
    }

    /// <summary>
    /// Holds the state the controls work on, since each control takes the current value and returns
    /// the new one. Tests read the results after a frame has run.
    /// </summary>
    private sealed class Tools : IDevGuiClient
    {
        public Dictionary<string, Rect> Rects { get; } = [];
        public int Clicks { get; private set; }
        public bool Flag { get; private set; }
        public string Text { get; private set; } = "";
        public int Choice { get; private set; }
        public Vector2 Scroll { get; private set; }
        public Rect Window { get; private set; } = new(20, 20, 360, 520);
        public bool Cover { get; set; }

        public void OnDevGui(DevGui gui)
        {
            // The returned rectangle is stored and passed in again next frame, which is how a drag
            // lasts.
            Window = gui.Window(0, Window, "Tools", g =>
            {
                g.Label("[ tools ]");
                if (g.Button("Go")) Clicks++;
                // LastRect refers to the control just drawn, so it must be copied before the next
                // control replaces it.
                Rects["Go"] = g.LastRect;
                Flag = g.Toggle(Flag, "flag");
                Rects["toggle"] = g.LastRect;
                Text = g.TextField(Text);
                Rects["field"] = g.LastRect;
                Choice = g.Dropdown(Choice, ["none", "one", "two"]);
                Rects["dropdown"] = g.LastRect;
                g.BeginHorizontal();
                g.Button("A");
                Rects["A"] = g.LastRect;
                g.Button("B");
                Rects["B"] = g.LastRect;
                g.BeginVertical();
                g.Label("column 1");
                Rects["column 1"] = g.LastRect;
                g.Label("column 2");
                Rects["column 2"] = g.LastRect;
                g.EndVertical();
                g.Label("after column");
                Rects["after column"] = g.LastRect;
                g.EndHorizontal();
                g.Label("below");
                Rects["below"] = g.LastRect;
                Scroll = g.BeginScrollView(Scroll, 60, 200);
                // Read straight after the scroll view opens, this is the rectangle of the view
                // itself and not of a row.
                Rects["scroll"] = g.LastRect;
                for (var i = 0; i < 10; i++)
                {
                    g.Label($"row {i}");
                    Rects[$"row {i}"] = g.LastRect;
                }
                g.EndScrollView();
            });
            // Cover may be set only after a frame has drawn the first window, since the lookup of
            // "Go" needs an entry recorded by it.
            if (Cover) gui.Window(1, Rects["Go"] with { Width = 200, Height = 100 }, "cover", g => g.Label("on top"));
        }
    }
}
