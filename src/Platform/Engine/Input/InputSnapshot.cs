/*
 * Holds the key, button, pointer, wheel and text state that a backend overwrites on each update,
 * with Index turning an enum value into an array slot.
 */
using System.Numerics;

namespace Platform.Engine.Input;

/// <summary>One frame's input as both backends store it.</summary>
internal sealed class InputSnapshot
{
    /// <summary>
    /// Using the count as array length relies on the enum's values running from 0 without gaps.
    /// </summary>
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<MouseButton>().Length;

    public readonly bool[] KeyDown = new bool[KeyCount], KeyPressed = new bool[KeyCount], KeyReleased = new bool[KeyCount];
    public readonly bool[] ButtonDown = new bool[ButtonCount], ButtonPressed = new bool[ButtonCount], ButtonReleased = new bool[ButtonCount];
    public Vector2 MousePosition;
    public bool MouseInWindow;
    public Vector2 WheelDelta;
    public string TextInput = "";

    /// <summary>
    /// The uint cast turns negative values into huge ones, so one comparison rejects both ends.
    /// </summary>
    public static int Index(Key key) => (uint)key < (uint)KeyCount ? (int)key : throw new ArgumentOutOfRangeException(nameof(key), key, "unknown key");
    public static int Index(MouseButton button) => (uint)button < (uint)ButtonCount ? (int)button : throw new ArgumentOutOfRangeException(nameof(button), button, "unknown button");
}
