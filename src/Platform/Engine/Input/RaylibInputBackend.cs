/*
 * Copies raylib's keyboard, mouse and text state into one InputSnapshot per Update, and answers
 * the queries from that copy. Keys are translated once, when the static tables are built, so
 * Update only walks two parallel arrays. Until the first Update the queries report nothing held
 * and no text.
 */
using System.Text;
using Raylib_cs;
using RlMouseButton = Raylib_cs.MouseButton;

namespace Platform.Engine.Input;

/// <summary>Input from the raylib window; raylib polls events when a frame is presented.</summary>
public sealed class RaylibInputBackend : IInputBackend
{
    /// <summary>
    /// Key.None is left out, so its slot is never written and its queries stay false.
    /// </summary>
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    /// <summary>
    /// Entry i is the raylib code of Keys[i]. Static initialisers run in textual order, so this
    /// must stay below Keys. A key whose name raylib does not know makes Enum.Parse throw here,
    /// which fails the type's initialisation.
    /// </summary>
    private static readonly KeyboardKey[] NativeKeys = Keys.Select(ToRaylib).ToArray();
    private readonly InputSnapshot _current = new();
    private readonly StringBuilder _typed = new();

    public void Update()
    {
        for (var i = 0; i < Keys.Length; i++)
        {
            var index = InputSnapshot.Index(Keys[i]);
            _current.KeyDown[index] = Raylib.IsKeyDown(NativeKeys[i]);
            _current.KeyPressed[index] = Raylib.IsKeyPressed(NativeKeys[i]);
            _current.KeyReleased[index] = Raylib.IsKeyReleased(NativeKeys[i]);
        }
        foreach (var button in Enum.GetValues<MouseButton>())
        {
            // The cast carries the number over unchanged, so both button enums must number their
            // buttons alike.
            var native = (RlMouseButton)(int)button;
            var index = InputSnapshot.Index(button);
            _current.ButtonDown[index] = Raylib.IsMouseButtonDown(native);
            _current.ButtonPressed[index] = Raylib.IsMouseButtonPressed(native);
            _current.ButtonReleased[index] = Raylib.IsMouseButtonReleased(native);
        }
        _current.MousePosition = Raylib.GetMousePosition();
        _current.MouseInWindow = Raylib.IsCursorOnScreen();
        _current.WheelDelta = Raylib.GetMouseWheelMoveV();
        _typed.Clear();
        // Each call takes one character off raylib's queue, and 0 means it is empty. Values that
        // are not valid Unicode scalars are skipped, because ConvertFromUtf32 would throw on them;
        // a character above U+FFFF adds two chars.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (Rune.IsValid(c)) _typed.Append(char.ConvertFromUtf32(c));
        _current.TextInput = _typed.ToString();
    }

    public System.Numerics.Vector2 MousePosition => _current.MousePosition;
    public bool IsMouseInWindow => _current.MouseInWindow;
    public System.Numerics.Vector2 WheelDelta => _current.WheelDelta;
    /// <summary>
    /// Index throws for a button outside the enum, and the key queries below do the same for an
    /// unknown key.
    /// </summary>
    public bool IsMouseDown(MouseButton button) => _current.ButtonDown[InputSnapshot.Index(button)];
    public bool IsMousePressed(MouseButton button) => _current.ButtonPressed[InputSnapshot.Index(button)];
    public bool IsMouseReleased(MouseButton button) => _current.ButtonReleased[InputSnapshot.Index(button)];
    public bool IsKeyDown(Key key) => _current.KeyDown[InputSnapshot.Index(key)];
    public bool IsKeyPressed(Key key) => _current.KeyPressed[InputSnapshot.Index(key)];
    public bool IsKeyReleased(Key key) => _current.KeyReleased[InputSnapshot.Index(key)];
    public string TextInput => _current.TextInput;

    // A desktop window reports no touch screen; raylib would only echo the mouse there, which the touches already follow.
    public IReadOnlyList<TouchPoint> TouchPoints => [];

    /// <summary>raylib's code for a key; names match except digits and the keypad.</summary>
    internal static KeyboardKey ToRaylib(Key key) => key switch
    {
        Key.None => KeyboardKey.Null,
        >= Key.Digit0 and <= Key.Digit9 => KeyboardKey.Zero + (key - Key.Digit0),
        >= Key.Keypad0 and <= Key.Keypad9 => KeyboardKey.Kp0 + (key - Key.Keypad0),
        Key.KeypadEnter => KeyboardKey.KpEnter,
        Key.KeypadPlus => KeyboardKey.KpAdd,
        Key.KeypadMinus => KeyboardKey.KpSubtract,
        _ => Enum.Parse<KeyboardKey>(key.ToString()),
    };
}
