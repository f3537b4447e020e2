using System.Numerics;
using Platform.Engine.Loop;

namespace Platform.Engine.Input;

/// <summary>
/// The touches of the current frame, from the device's touch points and, on the desktop, the left mouse button.
/// Each source gets the lowest free finger id while it touches and goes Began on its first frame, Moved or
/// Stationary while held, Ended on the frame it lifts, then no touch. A click that went down and up between two
/// frames still begins and then ends.
/// <para>
/// Fixed updates see their own buffered view: each fixed step takes at most one Began or Ended per finger from
/// what the frames gathered since the previous step, so a reader in fixed update sees every touch begin and end
/// exactly once, however many fixed steps a frame runs (none or several). While no fixed step runs at all, only the
/// latest touch per finger waits for the next one.
/// </para>
/// <para>
/// With <see cref="MultiTouchEnabled"/> off only one finger is tracked: a touch that starts while another is down
/// is ignored until it lifts.
/// </para>
/// </summary>
public sealed class TouchInput
{
    private readonly IInputBackend _input;
    private readonly Func<Vector2, Vector2> _toScreen;
    private readonly FrameClock? _clock;
    private readonly List<Touch> _frame = new(4);
    private readonly List<Touch> _fixed = new(4);
    private readonly List<Source> _sources = new(4);
    private readonly Source _mouse = new(MouseSourceId);
    private readonly List<FixedFinger> _fixedFingers = new(4);
    private readonly List<int> _seenPoints = new(4);

    // Device touch ids are non-negative; the mouse has an id of its own.
    private const int MouseSourceId = -1;

    /// <param name="input">The device input polled this frame.</param>
    /// <param name="toScreen">Window pixels to screen points.</param>
    /// <param name="clock">Whose fixed steps get the buffered view; without one every query answers the frame's touches.</param>
    public TouchInput(IInputBackend input, Func<Vector2, Vector2> toScreen, FrameClock? clock = null)
    {
        _input = input;
        _toScreen = toScreen;
        _clock = clock;
    }

    /// <summary>Whether more than one finger is tracked at a time.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    public int TouchCount => Current.Count;

    public IReadOnlyList<Touch> Touches => Current;

    private List<Touch> Current => _clock is { InFixedStep: true } ? _fixed : _frame;

    public Touch GetTouch(int index)
    {
        var touches = Current;
        return (uint)index < (uint)touches.Count ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {touches.Count} touches");
    }

    /// <summary>Takes in this frame's touches; call once a frame after the input backend's update.</summary>
    public void Update()
    {
        _frame.Clear();
        UpdatePoints();
        UpdateMouse();
        foreach (var touch in _frame) Buffer(touch);
    }

    /// <summary>Makes the fixed-update view of the fixed step about to run.</summary>
    public void BeginFixedStep()
    {
        _fixed.Clear();
        foreach (var finger in _fixedFingers)
        {
            if (finger.Edges.TryDequeue(out var edge))
            {
                finger.Down = edge.Phase == TouchPhase.Began;
                _fixed.Add(new Touch(finger.Id, edge.Position, edge.Phase == TouchPhase.Began ? Vector2.Zero : edge.Position - finger.Reported, edge.Phase));
                finger.Reported = edge.Position;
            }
            else if (finger.Down)
            {
                var moved = finger.Latest != finger.Reported;
                _fixed.Add(new Touch(finger.Id, finger.Latest, finger.Latest - finger.Reported, moved ? TouchPhase.Moved : TouchPhase.Stationary));
                finger.Reported = finger.Latest;
            }
        }
    }

    private void UpdatePoints()
    {
        var points = _input.TouchPoints;
        _seenPoints.Clear();
        for (var i = _sources.Count - 1; i >= 0; i--)
        {
            var source = _sources[i];
            var index = IndexOf(points, source.Id);
            if (index >= 0) _seenPoints.Add(source.Id);
            Step(source, index >= 0, index >= 0 && !source.Active, index >= 0 ? _toScreen(points[index].Position) : source.Last);
            if (!source.Active && !source.Ignored) _sources.RemoveAt(i);
        }
        foreach (var point in points)
        {
            if (_seenPoints.Contains(point.Id)) continue;
            var source = new Source(point.Id);
            _sources.Add(source);
            Step(source, true, true, _toScreen(point.Position));
        }
    }

    private void UpdateMouse()
    {
        var down = _input.IsMouseDown(MouseButton.Left);
        var pressed = _input.IsMousePressed(MouseButton.Left);
        var released = _input.IsMouseReleased(MouseButton.Left);
        Step(_mouse, down && !(_mouse.Active && released), pressed, _toScreen(_input.MousePosition));
    }

    /// <summary>Advances one source by a frame: <paramref name="down"/> is whether it touches now, <paramref name="pressed"/> whether it went down since the last frame.</summary>
    private void Step(Source source, bool down, bool pressed, Vector2 position)
    {
        if (source.Ignored)
        {
            source.Ignored = down;
            return;
        }
        if (source.Active && (source.EndPending || !down))
        {
            Add(source, position, TouchPhase.Ended);
            source.Active = source.EndPending = false;
            FreeFinger(source);
            // A source still (or again) down starts its next touch on the following frame.
            return;
        }
        if (!source.Active && (pressed || down))
        {
            if (!MultiTouchEnabled && AnyActive())
            {
                source.Ignored = down;
                return;
            }
            source.Active = true;
            source.FingerId = LowestFreeFinger();
            source.EndPending = !down;
            source.Last = position;
            Add(source, position, TouchPhase.Began);
            return;
        }
        if (source.Active) Add(source, position, position == source.Last ? TouchPhase.Stationary : TouchPhase.Moved);
    }

    private void Add(Source source, Vector2 position, TouchPhase phase)
    {
        _frame.Add(new Touch(source.FingerId, position, phase == TouchPhase.Began ? Vector2.Zero : position - source.Last, phase));
        source.Last = position;
    }

    private bool AnyActive()
    {
        if (_mouse.Active) return true;
        foreach (var s in _sources)
            if (s.Active) return true;
        return false;
    }

    private int LowestFreeFinger()
    {
        for (var id = 0; ; id++)
        {
            var taken = _mouse.Active && _mouse.FingerId == id;
            foreach (var s in _sources) taken |= s.Active && s.FingerId == id;
            if (!taken) return id;
        }
    }

    private static void FreeFinger(Source source) => source.FingerId = -1;

    private void Buffer(Touch touch)
    {
        var finger = FixedFingerOf(touch.FingerId);
        finger.Latest = touch.Position;
        if (touch.Phase is not (TouchPhase.Began or TouchPhase.Ended or TouchPhase.Canceled)) return;
        // While no fixed step runs (time scale 0), a whole touch that no fixed reader saw gives way to the next one.
        if (finger.Edges.Count == 2)
        {
            finger.Edges.Dequeue();
            finger.Edges.Dequeue();
        }
        finger.Edges.Enqueue((touch.Phase, touch.Position));
    }

    private FixedFinger FixedFingerOf(int id)
    {
        foreach (var f in _fixedFingers)
            if (f.Id == id) return f;
        var finger = new FixedFinger(id);
        var at = 0;
        while (at < _fixedFingers.Count && _fixedFingers[at].Id < id) at++;
        _fixedFingers.Insert(at, finger);
        return finger;
    }

    private static int IndexOf(IReadOnlyList<TouchPoint> points, int id)
    {
        for (var i = 0; i < points.Count; i++)
            if (points[i].Id == id) return i;
        return -1;
    }

    private sealed class Source(int id)
    {
        public int Id { get; } = id;
        public int FingerId = -1;
        public bool Active;
        public bool EndPending;
        public bool Ignored;
        public Vector2 Last;
    }

    /// <summary>A finger as fixed steps see it: the begins and ends not yet reported, and where it is now.</summary>
    private sealed class FixedFinger(int id)
    {
        public int Id { get; } = id;
        public Queue<(TouchPhase Phase, Vector2 Position)> Edges { get; } = new(2);
        public bool Down;
        public Vector2 Latest;
        public Vector2 Reported;
    }
}
