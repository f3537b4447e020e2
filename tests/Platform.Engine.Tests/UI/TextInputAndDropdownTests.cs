/*
 * Checks typed text, dropdown choice and typed event binding by sending simulated taps and keys to
 * UI built on a canvas. The constructor sets up what the tests share: an event system, the canvas
 * and the registration of the handler component. Type feeds the keyboard and steps the world, and
 * the inherited Tap supplies the presses. IndexTarget records what an event delivers, so a test
 * sees both the index and how often the handler ran.
 */
using System.Numerics;
using Platform.Engine.Input;
using Platform.Engine.Objects;
using Platform.Engine.Templates;
using Platform.Engine.Tests.Rendering;
using Platform.Engine.UI;

namespace Platform.Engine.Tests.UI;

public sealed class TextInputAndDropdownTests : PresentationTest
{
    private readonly Canvas canvas;

    public TextInputAndDropdownTests()
    {
        new EngineObject("EventSystem").AddComponent<EventSystem>();
        canvas = NewCanvas();
        // The dropdown test sends this component through template JSON and back, where it has to
        // be found by name.
        World.ComponentTypes.Register<IndexTarget>();
    }

    /// <summary>
    /// Runs two frames: the first sees the text with the key held, the second sees the key
    /// released, so a later call with the same key is a new press.
    /// </summary>
    private void Type(string text, Key? key = null)
    {
        Input.Type(text);
        if (key is { } k) Input.SetKey(k, true);
        World.Step(1f / 60);
        if (key is { } up) Input.SetKey(up, false);
        World.Step(1f / 60);
    }

    [Fact]
    public void A_clicked_field_takes_typed_text_and_backspace_until_a_press_elsewhere_or_enter()
    {
        var field = NewUI<Image>("Field", canvas.Transform, new Rect(0, 0, 200, 40)).EngineObject.AddComponent<InputField>();
        field.TextComponent = NewUI<Text>("Label", field.Transform, new Rect(0, 0, 200, 40));

        // Nothing has focus yet, so the text must be dropped.
        Type("ignored");
        Assert.Equal("", field.Value);

        Tap(new Vector2(400, 300));
        Assert.True(field.IsFocused);
        Type("3001");
        // Backspace turns "3001" into "300", and the next call makes it "3009あ".
        Type("", Key.Backspace);
        Type("9あ");
        Assert.Equal(("3009あ", "3009あ"), (field.Value, field.TextComponent.Value));

        // The field is centred around (400, 300), so a press in the corner misses it and takes the
        // focus away.
        Tap(new Vector2(10, 10));
        Type("x");
        Assert.Equal("3009あ", field.Value);

        Tap(new Vector2(400, 300));
        // Enter must end the focus without leaving anything in the value, so the "y" that follows
        // is lost.
        Type("", Key.Enter);
        Type("y");
        Assert.Equal(("3009あ", false), (field.Value, field.IsFocused));
    }

    [Fact]
    public void The_open_list_shows_the_options_in_order_and_a_chosen_one_reaches_the_bound_handler_with_its_index()
    {
        var root = new EngineObject("Root", typeof(RectTransform));
        root.Transform.SetParent(canvas.Transform, false);
        var dropdown = NewUI<Image>("Dropdown", root.Transform, new Rect(0, 100, 200, 40)).EngineObject.AddComponent<Dropdown>();
        dropdown.CaptionText = NewUI<Text>("Caption", dropdown.Transform, new Rect(0, 0, 200, 40));
        var list = NewUI<RectTransform>("Template", dropdown.Transform, new Rect(0, -60, 200, 120));
        list.EngineObject.SetActive(false);
        var item = NewUI<Image>("Item", list, new Rect(0, 40, 200, 40));
        NewUI<Text>("ItemLabel", item.Transform, new Rect(0, 0, 200, 40));
        dropdown.Template = list;
        dropdown.OnValueChanged.AddPersistentListener(root.AddComponent<IndexTarget>(), nameof(IndexTarget.OnChosen));

        // The binding is data: it survives a write and a read of the template.
        var copy = Template.Parse(Template.FromObject(root).ToJson(), "dropdown").Instantiate(canvas.Transform);
        // The original covers the same screen area as its copy. It is destroyed and a frame is run
        // before any tap, so the results below can only come from the copy.
        ObjectBase.Destroy(root);
        World.Step(1f / 60);
        dropdown = copy.GetComponentInChildren<Dropdown>()!;
        var target = copy.GetComponent<IndexTarget>()!;

        dropdown.AddOptions(["idle", "attack", "dead"]);
        Assert.Equal("idle", dropdown.CaptionText!.Value);
        // The dropdown sits 100 above the canvas centre at (400, 300), hence (400, 400).
        Tap(new Vector2(400, 400));
        Assert.True(dropdown.IsExpanded);
        var items = dropdown.Template!.EngineObject.GetComponentsInChildren<DropdownItem>();
        Assert.Equal(["idle", "attack", "dead"], items.Select(i => i.GetComponentInChildren<Text>()!.Value));

        var third = ScreenRect(items[2].EngineObject.RectTransform!);
        Tap(third.Center);

        Assert.Equal((2, "dead", false), (dropdown.Value, dropdown.CaptionText.Value, dropdown.IsExpanded));
        Assert.Equal([2], target.Chosen);

        dropdown.ClearOptions();
        dropdown.AddOptions(["walk"]);
        // Value drops from 2 to 0 and the caption follows the new options, yet Chosen still holds
        // one entry: replacing the options must not raise the event.
        Assert.Equal((0, "walk"), (dropdown.Value, dropdown.CaptionText.Value));
        Assert.Equal([2], target.Chosen);
    }

    [Fact]
    public void A_handler_bound_to_a_method_without_the_argument_type_is_refused()
    {
        var target = new EngineObject("Target").AddComponent<IndexTarget>();
        // The event passes an int and OnNamed takes a string, so the mismatch has to surface when
        // binding, before any Invoke.
        Assert.Throws<ArgumentException>(() => new UIEvent<int>().AddPersistentListener(target, nameof(IndexTarget.OnNamed)));
    }

    private sealed class IndexTarget : Behaviour
    {
        public List<int> Chosen { get; } = [];

        [Callable]
        public void OnChosen(int index) => Chosen.Add(index);

        [Callable]
        public void OnNamed(string name) => Chosen.Add(name.Length);
    }
}
