/*
 * Drives the UI event system with synthetic mouse input and checks which elements are hit and
 * which handlers run. A test places elements on a canvas, moves or presses the mouse, and steps
 * the world so that the input is processed; raycasts can also be asked for directly. Rectangles
 * are given as an offset from the centre and a size, so with the centre at (400, 300) an element
 * 200 wide spans x from 300 to 500. Small components at the end record the drags and clicks that
 * reach them.
 */
using System.Numerics;
using Platform.Engine.Input;
using Platform.Engine.Objects;
using Platform.Engine.Tests.Rendering;
using Platform.Engine.UI;

namespace Platform.Engine.Tests.UI;

public sealed class EventSystemTests : PresentationTest
{
    private readonly EventSystem events;

    public EventSystemTests()
    {
        // xUnit creates a new instance of the class for each test, so each one starts with its own
        // event system.
        events = new EngineObject("EventSystem").AddComponent<EventSystem>();
    }

    [Fact]
    public void Raycast_lists_targets_topmost_first_and_answers_pointer_over_UI()
    {
        var back = NewCanvas("Back");
        // The higher sorting order puts everything on this canvas ahead of the other canvas,
        // whatever the order of creation.
        var front = NewCanvas("Front", sortingOrder: 5);
        NewUI<Image>("Lower", back.Transform, new Rect(0, 0, 200, 200));
        NewUI<Image>("Upper", back.Transform, new Rect(0, 0, 100, 100));
        // Larger than the other images and added after them, so it would head its canvas's hits if
        // its raycast target flag were not off.
        NewUI<Image>("Decoration", back.Transform, new Rect(0, 0, 300, 300)).RaycastTarget = false;
        NewUI<Text>("Label", back.Transform, new Rect(0, 0, 300, 300)).Value = "ラベル";
        NewUI<Image>("Popup", front.Transform, new Rect(30, 0, 100, 100));
        World.Step(1f / 60);

        var centre = new Vector2(400, 300);
        Assert.Equal(["Popup", "Upper", "Lower"], events.RaycastAll(centre).Select(h => h.EngineObject.Name));
        // At x = 320 only "Lower", from 300 to 500, is under the point; "Upper" begins at 350 and
        // "Popup", shifted by 30, at 380.
        Assert.Equal(["Lower"], events.RaycastAll(centre + new Vector2(-80, 0)).Select(h => h.EngineObject.Name));

        Input.MoveMouse(ToWindow(centre + new Vector2(-80, 0)));
        World.Step(1f / 60);
        Assert.True(events.IsPointerOverGameObject());
        Input.MoveMouse(ToWindow(new Vector2(10, 10)));
        World.Step(1f / 60);
        Assert.False(events.IsPointerOverGameObject());
    }

    [Fact]
    public void A_synthesised_tap_clicks_the_button_through_the_event_system()
    {
        var canvas = NewCanvas();
        var button = NewUI<Image>("Button", canvas.Transform, new Rect(0, 0, 160, 60)).EngineObject.AddComponent<Button>();
        var target = button.EngineObject.AddComponent<ClickTarget>();
        // Bound by method name, whereas the listener below is a delegate; one tap must reach both.
        button.OnClick.AddPersistentListener(target, "OnTouchStartButton");
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Tap(new Vector2(400, 300));
        Assert.Equal(1, clicks);
        Assert.Equal(1, target.Calls);

        Tap(new Vector2(10, 10));
        Assert.Equal(1, clicks);

        // The button is still under the pointer here, so only its own flag keeps the third tap
        // from counting.
        button.Interactable = false;
        Tap(new Vector2(400, 300));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Finger_0_is_over_UI_only_while_it_touches_a_target()
    {
        var canvas = NewCanvas();
        NewUI<Image>("Panel", canvas.Transform, new Rect(0, 0, 160, 60));
        Input.MoveMouse(ToWindow(new Vector2(400, 300)));
        // The left mouse button stands in for the first touch, so finger 0 is over the panel while
        // finger 1 does not exist.
        Input.SetMouseButton(MouseButton.Left, true);
        World.Step(1f / 60);
        Assert.True(events.IsPointerOverGameObject(0));
        Assert.False(events.IsPointerOverGameObject(1));
        Input.SetMouseButton(MouseButton.Left, false);
        // The check comes two steps after the release is set, so the test leaves open what is
        // reported during the release step itself.
        World.Step(1f / 60);
        World.Step(1f / 60);
        Assert.False(events.IsPointerOverGameObject(0));
    }

    [Fact]
    public void Releasing_off_the_button_or_after_dragging_what_holds_it_is_no_click()
    {
        var canvas = NewCanvas();
        // Sits on the canvas, an ancestor of the button, and receives the drags that start on the
        // button because nothing nearer handles them.
        var scroller = canvas.EngineObject.AddComponent<DragCatcher>();
        var button = NewUI<Image>("Button", canvas.Transform, new Rect(0, 0, 300, 100)).EngineObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Input.MoveMouse(ToWindow(new Vector2(400, 300)));
        Input.SetMouseButton(MouseButton.Left, true);
        World.Step(1f / 60);
        // First gesture: pressed on the button and released far outside it.
        Input.MoveMouse(ToWindow(new Vector2(10, 10)));
        World.Step(1f / 60);
        Input.SetMouseButton(MouseButton.Left, false);
        World.Step(1f / 60);

        // Second gesture: x = 330 and x = 470 are both on the button, which spans 250 to 550. The
        // release would therefore be a click if the ancestor had not taken the press as a drag.
        Input.MoveMouse(ToWindow(new Vector2(330, 300)));
        Input.SetMouseButton(MouseButton.Left, true);
        World.Step(1f / 60);
        Input.MoveMouse(ToWindow(new Vector2(470, 300)));
        World.Step(1f / 60);
        Input.SetMouseButton(MouseButton.Left, false);
        World.Step(1f / 60);

        Assert.Equal(0, clicks);
        // Each gesture has a single move, which yields both the begin and the first drag; the
        // release yields the end.
        Assert.Equal(["begin", "drag", "end", "begin", "drag", "end"], scroller.Seen);
    }

    [Fact]
    public void Canvas_groups_block_raycasts_or_interaction_of_their_subtree()
    {
        var canvas = NewCanvas();
        var behind = NewUI<Image>("Behind", canvas.Transform, new Rect(0, 0, 400, 400));
        var group = NewUI<CanvasGroup>("Group", canvas.Transform, new Rect(0, 0, 400, 400));
        var button = NewUI<Image>("Button", group.Transform, new Rect(0, 0, 100, 100)).EngineObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        World.Step(1f / 60);
        var centre = new Vector2(400, 300);

        group.BlocksRaycasts = false;
        // No step is run after the flag changes, so the raycast has to honour it at once. The
        // button inside the group drops out and the image behind it is hit.
        Assert.Equal(["Behind"], events.RaycastAll(centre).Select(h => h.EngineObject.Name));
        Tap(centre);
        Assert.Equal(0, clicks);

        group.BlocksRaycasts = true;
        group.Interactable = false;
        // A group that is not interactable still catches the pointer: the button stays the topmost
        // hit and covers what is behind, but the tap does not click it.
        Assert.Equal("Button", events.RaycastAll(centre)[0].EngineObject.Name);
        Tap(centre);
        Assert.Equal(0, clicks);

        group.Interactable = true;
        Tap(centre);
        Assert.Equal(1, clicks);
        Assert.NotNull(behind);
    }

    [Fact]
    public void A_rect_mask_hides_the_outside_of_its_children_from_the_pointer()
    {
        var canvas = NewCanvas();
        var viewport = NewUI<RectMask2D>("Viewport", canvas.Transform, new Rect(0, 0, 100, 100));
        NewUI<Image>("Content", viewport.Transform, new Rect(0, 0, 400, 100));
        World.Step(1f / 60);
        Assert.Single(events.RaycastAll(new Vector2(400, 300)));
        // The content spans x from 200 to 600, so 540 is on it but outside the viewport, which
        // spans 350 to 450.
        Assert.Empty(events.RaycastAll(new Vector2(540, 300)));
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value()
    {
        var canvas = NewCanvas();
        var slider = NewUI<Image>("Slider", canvas.Transform, new Rect(0, 0, 200, 20)).EngineObject.AddComponent<Slider>();
        // Stretched over the slider with no margins, so the anchors alone decide how much of it is
        // filled.
        var fill = NewUI<Image>("Fill", slider.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        slider.FillRect = fill.RectTransform;
        (slider.MinValue, slider.MaxValue) = (0, 10);
        var reported = new List<float>();
        slider.OnValueChanged.AddListener(reported.Add);

        Input.MoveMouse(ToWindow(new Vector2(350, 300)));
        Input.SetMouseButton(MouseButton.Left, true);
        World.Step(1f / 60);
        // The press alone already sets the value: x = 350 is 50 into a slider 200 wide starting at
        // 300, a quarter of the range 0 to 10.
        Assert.Equal(2.5f, slider.Value, 3);
        Input.MoveMouse(ToWindow(new Vector2(450, 300)));
        World.Step(1f / 60);
        Input.SetMouseButton(MouseButton.Left, false);
        World.Step(1f / 60);

        Assert.Equal(7.5f, slider.Value, 3);
        // The fill's right anchor is the value as a share of the range, 7.5 / 10.
        Assert.Equal(0.75f, fill.RectTransform.AnchorMax.X, 3);
        // One report for the press and one for the drag; the release changes nothing and must not
        // add a third. Rounding keeps float noise out of the comparison.
        Assert.Equal([2.5f, 7.5f], reported.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_throwing_click_handler_is_logged_and_the_others_still_run()
    {
        var canvas = NewCanvas();
        var button = NewUI<Image>("Button", canvas.Transform, new Rect(0, 0, 100, 100)).EngineObject.AddComponent<Button>();
        var after = 0;
        // Added ahead of the counting listener, so an exception that ended the call would leave
        // the counter at 0.
        button.OnClick.AddListener(() => throw new InvalidOperationException("handler fault"));
        button.OnClick.AddListener(() => after++);
        Tap(new Vector2(400, 300));
        Assert.Equal(1, after);
        Assert.Contains(Logged, e => e.Message.Contains("handler fault"));
    }

    private sealed class DragCatcher : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Seen { get; } = [];

        public void OnBeginDrag(PointerEventData eventData) => Seen.Add("begin");

        public void OnDrag(PointerEventData eventData) => Seen.Add("drag");

        public void OnEndDrag(PointerEventData eventData) => Seen.Add("end");
    }

    private sealed class ClickTarget : Behaviour
    {
        public int Calls { get; private set; }

        /// <summary>
        /// The click test looks this method up by its name in a string, so renaming it means
        /// changing that string too.
        /// </summary>
        [Callable]
        public void OnTouchStartButton() => Calls++;
    }
}
