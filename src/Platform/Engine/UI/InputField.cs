using Platform.Engine.Input;
using Platform.Engine.Rendering;
using Platform.Engine.Templates;

namespace Platform.Engine.UI;

/// <summary>
/// One line of editable text shown by <see cref="TextComponent"/>. A click gives it the keyboard; typed characters are
/// appended and Backspace removes the last one; Enter, Escape or a press anywhere else take the keyboard away.
/// </summary>
public sealed class InputField : Selectable, IPointerDownHandler, IPointerClickHandler
{
    private bool _pressedHere;

    [field: SerializeField]
    public Text? TextComponent { get; set; }

    [field: SerializeField]
    public string Value
    {
        get;
        set
        {
            field = value ?? "";
            if (TextComponent is not null) TextComponent.Value = field;
        }
    } = "";

    public bool IsFocused { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => _pressedHere = true;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) IsFocused = true;
    }

    protected override void OnEnable() => Value = Value;

    protected override void OnDisable() => IsFocused = false;

    protected override void Update()
    {
        var pressedHere = _pressedHere;
        _pressedHere = false;
        if (!IsFocused) return;
        var input = PresentationSystem.Of(World).Input;
        if ((input.IsMousePressed(MouseButton.Left) && !pressedHere) || !IsInteractable()
            || input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.KeypadEnter) || input.IsKeyPressed(Key.Escape))
        {
            IsFocused = false;
            return;
        }
        var text = Value + input.TextInput;
        if (input.IsKeyPressed(Key.Backspace) && text.Length > 0)
            text = text[..^(char.IsLowSurrogate(text[^1]) && text.Length > 1 ? 2 : 1)];
        if (text != Value) Value = text;
    }
}
