using System.Numerics;

namespace Platform.Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger's state this frame, in window pixels (top-left origin, y down).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// Touches made from the mouse for a desktop run: the left button is finger 0 — Began on the press frame, Moved or
/// Stationary while held, Ended on the release frame, then no touch. Call <see cref="Update"/> once a frame after the input's.
/// </summary>
public sealed class TouchSynthesizer(IInputBackend input)
{
    private readonly List<Touch> _touches = new(1);
    private bool _active;
    private bool _endPending;
    private Vector2 _lastPosition;

    public int TouchCount => _touches.Count;
    public IReadOnlyList<Touch> Touches => _touches;

    public Touch GetTouch(int index) =>
        (uint)index < (uint)_touches.Count ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {_touches.Count} touches");

    public void Update()
    {
        _touches.Clear();
        var position = input.MousePosition;
        var down = input.IsMouseDown(MouseButton.Left);
        var pressed = input.IsMousePressed(MouseButton.Left);
        var released = input.IsMouseReleased(MouseButton.Left);

        if (_active && (_endPending || released || !down))
        {
            Add(position, TouchPhase.Ended);
            _active = _endPending = false;
            // A button still (or again) held starts the next touch on the following frame.
            return;
        }
        if (!_active && (pressed || down))
        {
            _active = true;
            // A click that went down and up between two frames still begins and then ends.
            _endPending = !down;
            _lastPosition = position;
            Add(position, TouchPhase.Began);
            return;
        }
        if (_active) Add(position, position == _lastPosition ? TouchPhase.Stationary : TouchPhase.Moved);
    }

    private void Add(Vector2 position, TouchPhase phase)
    {
        _touches.Add(new Touch(0, position, phase == TouchPhase.Began ? Vector2.Zero : position - _lastPosition, phase));
        _lastPosition = position;
    }
}
