using System.Numerics;

namespace Zorv.Presentation.Input;

/// <summary>Touches by finger index, outside UI elements.</summary>
public interface ITouchChecker
{
    /// <summary>The engine's touch phases, plus None.</summary>
    public enum ETouchState
    {
        None = -1,
        Began = 0,
        Moved = 1,
        Stationary = 2,
        Ended = 3,
        Canceled = 4,
    }

    /// <summary>None when over UI or when there is no such finger; else the finger's phase.</summary>
    ETouchState GetTouch(int fingerIndex);

    /// <summary>The finger's screen position; zero when over UI or when there is no such finger.</summary>
    Vector2 GetTouchPosition(int fingerIndex);
}
