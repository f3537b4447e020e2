using System.Numerics;
using Zorv.Core.Objects;
using Zorv.Core.Observation;

namespace Zorv.Presentation.Input;

/// <summary>Classifies each finger's release as a tap, a flick or a swipe and hands a snapshot of five fingers to its listeners.</summary>
public interface ITouchGestureDispatcher
{
    public enum EState
    {
        Released = 0,
        Touched = 1,
    }

    public enum EGestureKind
    {
        Tap = 0,
        Flick = 1,
        Swaip = 2,
        None = 3,
    }

    /// <summary>One finger: whether it touches, the gesture of its release, and where it began, was and is (screen points).</summary>
    public sealed class FingerState
    {
        public EState State { get; set; } = EState.Released;

        public EGestureKind GestureKind { get; set; } = EGestureKind.None;

        public Vector2 TouchBeginPosition { get; set; }

        public Vector2 TouchBeforePosition { get; set; }

        public Vector2 TouchPosition { get; set; }

        public void Reset()
        {
            State = EState.Released;
            GestureKind = EGestureKind.None;
            TouchBeginPosition = TouchBeforePosition = TouchPosition = Vector2.Zero;
        }
    }

    /// <summary>The five fingers, kept and updated by the dispatcher; listeners read it during their call.</summary>
    public sealed class Parameter
    {
        public const int FingerCount = 5;

        public FingerState[] FingerStateArray { get; } = Enumerable.Range(0, FingerCount).Select(_ => new FingerState()).ToArray();

        public EState GetState(int finger) => FingerStateArray[finger].State;

        public EGestureKind GetGestureKind(int finger) => FingerStateArray[finger].GestureKind;

        public Vector2 GetTouchBeginPosition(int finger) => FingerStateArray[finger].TouchBeginPosition;

        public Vector2 GetTouchPosition(int finger) => FingerStateArray[finger].TouchPosition;
    }

    /// <summary>The listener lives until the owner goes; higher priority is called first.</summary>
    Observer<Parameter> AddListener(Action<Parameter> action, ZorvMonobehaviour owner, int priority);

    void RemoveListener(Observer<Parameter> observer);
}
