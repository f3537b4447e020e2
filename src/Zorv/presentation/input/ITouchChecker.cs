using System.Numerics;
using Platform.Engine.Rendering;

namespace Zorv.Presentation.Input;

/// <summary>
/// Touches by finger index, outside UI elements: while pointer 0 is over a UI element every query answers as if
/// nothing touched, so scene input never fires through buttons and dialogs. Positions are screen points
/// (bottom-left origin).
/// </summary>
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

    /// <summary>True with the finger's screen position; false and zero when over UI or when there is no such finger.</summary>
    bool GetTouchPosition(out Vector2 destPos, int fingerIndex);

    /// <summary>0 when over UI, else the number of touches.</summary>
    int GetToucheCount();

    /// <summary>The camera's world point at the finger's position and depth 0; zero when over UI.</summary>
    Vector3 GetTouchWorldPosition(Camera camera, int fingerIndex);

    /// <summary>The camera's ray through the finger's position; an all-zero ray when over UI.</summary>
    Ray GetScreenPointToRay(Camera camera, int fingerIndex);

    /// <summary>Where that ray meets the ground plane (y = 0); false and zero when over UI or when it misses.</summary>
    bool GetScreenPointToXZPlanePosition(out Vector3 result, Camera camera, int fingerIndex);

    /// <summary>Where that ray meets the plane z = 0; false and zero when over UI or when it misses.</summary>
    bool GetScreenPointToXYPlanePosition(out Vector3 result, Camera camera, int fingerIndex);
}
