/*
 * Keeps two layers of input: the pending state that the setters change, and the current frame that
 * the queries read. Update copies the first into the second, so a setter has no visible effect
 * until then. Held keys, buttons, touches and the pointer persist across updates, while wheel
 * movement and typed text last for a single frame.
 */
using System.Numerics;

namespace Platform.Engine.Input;

/// <summary>
/// Input that tests (and replays) drive: set what the devices are doing, then <see cref="Update"/> makes it the
/// current frame's input, with pressed/released worked out from the previous frame as a real device would.
/// </summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    private readonly InputSnapshot _current = new();
    /// <summary>
    /// Indexed by InputSnapshot.Index like the snapshot's arrays, so the lengths must match for
    /// Apply.
    /// </summary>
    private readonly bool[] _keysHeld = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _buttonsHeld = new bool[Enum.GetValues<MouseButton>().Length];
    private Vector2 _mouse;
    private bool _mouseInWindow = true;
    private Vector2 _wheel;
    private string _typed = "";
    private readonly List<TouchPoint> _touchesHeld = [];
    private TouchPoint[] _touchPoints = [];

    public void MoveMouse(Vector2 position) => _mouse = position;
    public void SetMouseInWindow(bool inside) => _mouseInWindow = inside;
    public void SetMouseButton(MouseButton button, bool down) => _buttonsHeld[InputSnapshot.Index(button)] = down;
    public void SetKey(Key key, bool down)
    {
        if (key == Key.None) throw new ArgumentException("Key.None is not a key", nameof(key));
        _keysHeld[InputSnapshot.Index(key)] = down;
    }
    /// <summary>
    /// Adds up until the next Update: two scrolls of (0, 1) are reported as (0, 2).
    /// </summary>
    public void Scroll(Vector2 delta) => _wheel += delta;
    /// <summary>Puts a finger with that device id on the screen, or moves it there.</summary>
    public void SetTouch(int id, Vector2 position)
    {
        // Negative ids are refused because TouchInput uses -1 for the mouse.
        ArgumentOutOfRangeException.ThrowIfNegative(id);
        var index = _touchesHeld.FindIndex(t => t.Id == id);
        // Replacing in place keeps one entry per id and leaves the order of the touches unchanged.
        if (index >= 0) _touchesHeld[index] = new TouchPoint(id, position);
        else _touchesHeld.Add(new TouchPoint(id, position));
    }

    /// <summary>
    /// An id that is not touching is ignored.
    /// </summary>
    public void ReleaseTouch(int id) => _touchesHeld.RemoveAll(t => t.Id == id);

    public void Type(string text) => _typed += text ?? throw new ArgumentNullException(nameof(text));

    public void Update()
    {
        Apply(_keysHeld, _current.KeyDown, _current.KeyPressed, _current.KeyReleased);
        Apply(_buttonsHeld, _current.ButtonDown, _current.ButtonPressed, _current.ButtonReleased);
        _current.MousePosition = _mouse;
        _current.MouseInWindow = _mouseInWindow;
        _current.WheelDelta = _wheel;
        _current.TextInput = _typed;
        // A copy, so later SetTouch and ReleaseTouch calls cannot alter the frame being read.
        _touchPoints = _touchesHeld.ToArray();
        // Cleared only after being copied above; otherwise the same movement and text would be
        // reported again next frame.
        _wheel = Vector2.Zero;
        _typed = "";
    }

    public Vector2 MousePosition => _current.MousePosition;
    public bool IsMouseInWindow => _current.MouseInWindow;
    public Vector2 WheelDelta => _current.WheelDelta;
    public bool IsMouseDown(MouseButton button) => _current.ButtonDown[InputSnapshot.Index(button)];
    public bool IsMousePressed(MouseButton button) => _current.ButtonPressed[InputSnapshot.Index(button)];
    public bool IsMouseReleased(MouseButton button) => _current.ButtonReleased[InputSnapshot.Index(button)];
    public bool IsKeyDown(Key key) => _current.KeyDown[InputSnapshot.Index(key)];
    public bool IsKeyPressed(Key key) => _current.KeyPressed[InputSnapshot.Index(key)];
    public bool IsKeyReleased(Key key) => _current.KeyReleased[InputSnapshot.Index(key)];
    public string TextInput => _current.TextInput;
    public IReadOnlyList<TouchPoint> TouchPoints => _touchPoints;

    private static void Apply(bool[] held, bool[] down, bool[] pressed, bool[] released)
    {
        for (var i = 0; i < held.Length; i++)
        {
            // Both edges compare against the previous frame, so down must be overwritten last.
            // Held states of false, true, true, false over four updates give pressed on the second
            // and released on the fourth. A press and release between two updates leaves no trace.
            pressed[i] = held[i] && !down[i];
            released[i] = !held[i] && down[i];
            down[i] = held[i];
        }
    }
}
