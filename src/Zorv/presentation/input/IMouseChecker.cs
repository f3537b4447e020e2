using System.Numerics;
using Platform.Engine.Rendering;

namespace Zorv.Presentation.Input;

/// <summary>The mouse, for development tools; outside a development environment every answer is false or zero.</summary>
public interface IMouseChecker
{
    public enum EMouseState
    {
        None = -1,
        Left = 0,
        Right = 1,
        Center = 2,
    }

    /// <summary>The button went down this frame.</summary>
    bool IsDown(EMouseState state);

    /// <summary>The button is held.</summary>
    bool IsOn(EMouseState state);

    /// <summary>The button came up this frame.</summary>
    bool IsUp(EMouseState state);

    /// <summary>The pointer in screen points (bottom-left origin).</summary>
    Vector2 GetTouchPosition();

    /// <summary>The pointer's movement since the previous frame, times that frame's delta time.</summary>
    Vector2 GetTouchPositionDelta();

    float GetWheelScroll();

    /// <summary>The camera's world point at the pointer, depth 0; at the screen origin outside a development environment.</summary>
    Vector3 GetTouchWorldPosition(Camera camera);
}
