using Zorv.Core.Services;
using Zorv.Core.Update;
using Zorv.Debug.Launcher;
using Zorv.Presentation.Input;
using Zorv.Presentation.Scene;

namespace Zorv.Debug.Camera;

/// <summary>
/// A debug camera mover: it moves the camera object it sits on every view update, and leaves input alone while the
/// launcher window has the pointer.
/// </summary>
public abstract class DebugCameraMover : CameraComponentBase
{
    protected DebugCameraMover() => MouseChecker = ServiceLocator.Get<IMouseChecker>();

    public IMouseChecker? MouseChecker { get; }

    /// <summary>Whether initialisation runs one update with delta 0 right after placing the camera.</summary>
    protected abstract bool UpdatesOnInitialize { get; }

    protected sealed override void Initialize()
    {
        SetUpdateEnable(UpdatePriority.View, 0, true);
        PlaceAtStart();
        if (UpdatesOnInitialize) UpdateSystem(0f);
    }

    protected sealed override void Terminate()
    {
    }

    protected sealed override void UpdateSystem(float deltaTime)
    {
        if (DebugWindowFoucsChecker.IsFoucsOn() || MouseChecker is null) return;
        Move(MouseChecker);
    }

    protected abstract void PlaceAtStart();

    protected abstract void Move(IMouseChecker mouse);

    /// <summary>Held, and not pressed this very frame: a press starts no turn in its own frame.</summary>
    protected static bool IsDragging(IMouseChecker mouse) =>
        mouse.IsOn(IMouseChecker.EMouseState.Left) && !mouse.IsDown(IMouseChecker.EMouseState.Left);
}
