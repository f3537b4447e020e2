using Platform.Engine.Objects;
using Zorv.Core.Exceptions;
using Zorv.Core.Services;
using Zorv.Presentation.Scene;
using Zorv.Shell.Bridge;

namespace Zorv.Presentation.UI;

/// <summary>
/// The fatal-error dialog: shown above every camera with the loading indicator and the fade hidden; its decision
/// sends the host "Failed" with every recorded error once the close animation has ended.
/// </summary>
public sealed class UIFatalErrorDialog : UIDialogBase
{
    public const int MAX_CAMERA_PRIO = 99999;
    public const string FailedCommand = "Failed";

    public override void TerminateUI()
    {
    }

    /// <summary>Placeholders stay unfilled.</summary>
    public override void Open(long dialogMessageId, string? addInfo, Action<UIDialogResult>? callBack, string[]? replaceArray)
    {
        base.Open(dialogMessageId, addInfo, callBack, []);
        var cameras = ServiceLocator.Get<ICameraRepository>();
        if (cameras?.Get(cameras.DefaultCameraHandle) is { } defaultCamera)
        {
            defaultCamera.EngineObject?.SetActive(true);
            if (defaultCamera.UnityCamera is { } camera) camera.Depth = MAX_CAMERA_PRIO;
        }
        ServiceLocator.Get<IUILoadingRepository>()?.UnDisplayForce();
        ServiceLocator.Get<IUIFadeRepository>()?.FadeInForce();
    }

    [Callable]
    public void OnClickDecision() => Close(UIDialogResult.Decision, () =>
        ServiceLocator.Get<INativeApplication>()!.SendToNative(FailedCommand, ServiceLocator.Get<IExceptionHandler>()?.ToStringAllError() ?? ""));

    /// <summary>Whichever way the dialog closed, the next fatal error may open it again.</summary>
    protected override void OnCloseCompleted() => ServiceLocator.Get<IExceptionHandler>()?.OnFatalErrorDialogClosed();
}
