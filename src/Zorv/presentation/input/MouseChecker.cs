/*
 * Answers button, position and wheel queries straight from the current input, while the movement
 * delta is computed once per update and cached. Every query passes through IsEditor, so without it
 * the device is not read and no update is scheduled.
 */
using System.Numerics;
using Platform.Engine.Input;
using Platform.Engine.Rendering;
using Zorv.Core.Services;
using Zorv.Core.Update;
using static Zorv.Presentation.Input.IMouseChecker;

namespace Zorv.Presentation.Input;

/// <summary>
/// The mouse service. It reads the real mouse only when <see cref="IsEditor"/> is set (development builds, see
/// <see cref="MouseCheckerFactory"/>); otherwise every answer is false or zero.
/// </summary>
public sealed class MouseChecker(bool isEditor) : ServiceBase, IMouseChecker
{
    public bool IsEditor { get; } = isEditor;

    public Vector2 TouchPositionBefore { get; private set; }

    public Vector2 TouchPositionDelta { get; private set; }

    public override void InitializeService()
    {
        if (IsEditor) SetUpdateEnable(UpdatePriority.Default, 0, true);
    }

    public override void TerminateService() => SetUpdateEnable(UpdatePriority.Default, 0, false);

    protected override void UpdateSystem(float deltaTime)
    {
        // The delta must be taken before the stored position is overwritten. A move of 30 points
        // in a 0.02 s frame yields 0.6.
        var position = GetTouchPosition();
        TouchPositionDelta = (position - TouchPositionBefore) * deltaTime;
        TouchPositionBefore = position;
    }

    public bool IsDown(EMouseState state) => Button(state) is { } button && Input.IsMousePressed(button);

    public bool IsOn(EMouseState state) => Button(state) is { } button && Input.IsMouseDown(button);

    public bool IsUp(EMouseState state) => Button(state) is { } button && Input.IsMouseReleased(button);

    public Vector2 GetTouchPosition() => IsEditor ? PresentationSystem.Current.MousePosition : Vector2.Zero;

    public Vector2 GetTouchPositionDelta() => IsEditor ? TouchPositionDelta : Vector2.Zero;

    public float GetWheelScroll() => IsEditor ? Input.WheelDelta.Y : 0f;

    /// <summary>
    /// Without IsEditor the zero position still goes through the camera, so the result is the world
    /// point at the screen origin, not necessarily zero.
    /// </summary>
    public Vector3 GetTouchWorldPosition(Camera camera) => camera.ScreenToWorldPoint(new Vector3(GetTouchPosition(), 0));

    private static IInputBackend Input => PresentationSystem.Current.Input;

    /// <summary>
    /// Null makes all three button queries false before they touch the input backend; None and
    /// undefined values end here too.
    /// </summary>
    private MouseButton? Button(EMouseState state) => !IsEditor ? null : state switch
    {
        EMouseState.Left => MouseButton.Left,
        EMouseState.Right => MouseButton.Right,
        EMouseState.Center => MouseButton.Middle,
        _ => null,
    };
}
