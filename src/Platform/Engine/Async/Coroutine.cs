using System.Collections;
using Platform.Engine.Loop;
using Platform.Engine.Objects;

namespace Platform.Engine.Async;

/// <summary>
/// A routine started by <see cref="Behaviour.StartCoroutine"/>: it runs to its first yield at once, then resumes after
/// the updates of a later frame, when what it yielded is done. It ends when the routine returns or throws (the
/// exception goes to the engine log), when it is stopped, when its object is deactivated and when its behaviour is
/// destroyed. Disabling the behaviour alone does not stop it.
/// </summary>
public sealed class Coroutine
{
    private readonly IEnumerator _routine;
    private WaitKind _wait;
    private double _target;
    private Func<bool>? _condition;
    private Task? _task;
    private Coroutine? _inner;
    private int _yieldFrame;
    private bool _advancing;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _routine = routine;
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _inner?.Stop();
        // A routine that stops itself (or destroys its object) is let go once its step returns.
        if (!_advancing) (_routine as IDisposable)?.Dispose();
    }

    /// <summary>Runs the routine to its next yield and notes what it waits for.</summary>
    internal void Advance(FrameClock clock)
    {
        bool more;
        _advancing = true;
        try
        {
            more = _routine.MoveNext();
        }
        catch (Exception e)
        {
            IsRunning = false;
            Owner.World.Log.Exception(e);
            return;
        }
        finally
        {
            _advancing = false;
        }
        if (!IsRunning)
        {
            (_routine as IDisposable)?.Dispose();
            return;
        }
        if (!more)
        {
            IsRunning = false;
            return;
        }
        _yieldFrame = clock.FrameCount;
        (_wait, _target, _condition, _task, _inner) = (WaitKind.Frame, 0, null, null, null);
        switch (_routine.Current)
        {
            case WaitForSeconds w:
                (_wait, _target) = (WaitKind.Time, clock.TimeAsDouble + w.Seconds);
                break;
            case WaitForSecondsRealtime w:
                (_wait, _target) = (WaitKind.UnscaledTime, clock.UnscaledTimeAsDouble + w.Seconds);
                break;
            case WaitUntil w:
                (_wait, _condition) = (WaitKind.Condition, w.Condition);
                break;
            case WaitWhile w:
                (_wait, _condition) = (WaitKind.Condition, () => !w.Condition());
                break;
            case Task task:
                (_wait, _task) = (WaitKind.Task, task);
                break;
            case Coroutine other:
                (_wait, _inner) = (WaitKind.Inner, other);
                break;
            case IEnumerator nested:
                (_wait, _inner) = (WaitKind.Inner, Owner.StartCoroutine(nested));
                break;
        }
    }

    /// <summary>Whether what the routine waits for is done. Every wait lasts at least until the next frame.</summary>
    internal bool IsDue(FrameClock clock)
    {
        if (clock.FrameCount <= _yieldFrame) return false;
        try
        {
            return _wait switch
            {
                WaitKind.Time => clock.TimeAsDouble + TimeTolerance >= _target,
                WaitKind.UnscaledTime => clock.UnscaledTimeAsDouble + TimeTolerance >= _target,
                WaitKind.Condition => _condition!(),
                WaitKind.Task => _task!.IsCompleted,
                WaitKind.Inner => !_inner!.IsRunning,
                _ => true,
            };
        }
        catch (Exception e)
        {
            IsRunning = false;
            Owner.World.Log.Exception(e);
            return false;
        }
    }

    // Float deltas summed in double can fall a hair short of the asked seconds.
    private const double TimeTolerance = 1e-5;

    private enum WaitKind
    {
        Frame,
        Time,
        UnscaledTime,
        Condition,
        Task,
        Inner,
    }
}
