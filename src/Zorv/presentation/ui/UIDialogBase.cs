using Platform.Engine.Objects;
using Platform.Engine.UI;
using Zorv.Core.Update;

namespace Zorv.Presentation.UI;

/// <summary>
/// Base of dialogs. Opening shows the dialog with both touch guards up and plays "Open"; the upper guard drops when
/// it ends, so the buttons take taps only then. Closing raises the upper guard and plays "Close"; when it ends the
/// dialog hides, then the result callback and the close callback run. The texts are written in the first update
/// after an open.
/// <para>
/// A dialog opened again while its close animation runs first completes that close (hidden, the old callback
/// with the old result, the old close callback), then opens for the new caller.
/// </para>
/// </summary>
public abstract class UIDialogBase : UIBase, IUIDialog
{
    public EngineObject? TouchGuardUnder;
    public EngineObject? TouchGuardOver;
    public Text? Title;
    public Text? Description;
    public Text? Decision;
    public Text? Cancel;
    public EngineObject? AddInfoTop;
    public Text? AddInfoText;

    private Action? _pendingClose;

    // Counts opens and closes, so that the end of an open that was cut short never lowers the guard of a later one.
    private int _animationSerial;

    /// <summary>The result callback of the last open.</summary>
    public Action<UIDialogResult>? CallBack { get; private set; }

    public DialogViewModel? ViewModel { get; private set; }

    /// <summary>True from a close until its animation has ended.</summary>
    public bool IsClosing => _pendingClose is not null;

    public override void InitializeUI()
    {
        ViewModel = new DialogViewModel();
        SetUpdateEnable(UpdatePriority.View, 0, true);
        if (AddInfoTop is null) return;
        AddInfoTop.SetActive(false);
        AddInfoTop = null;
    }

    public virtual void Open(long dialogMessageId, string? addInfo, Action<UIDialogResult>? callBack, string[]? replaceArray)
    {
        CompletePendingClose();
        ViewModel!.LoadMessage(dialogMessageId, replaceArray);
        Show(callBack);
    }

    public void Open(string title, string description, string decision, string cancel, string? addInfo, Action<UIDialogResult>? callBack, string[]? replaceArray)
    {
        CompletePendingClose();
        ViewModel!.LoadMessage(title, description, decision, cancel, replaceArray);
        Show(callBack);
    }

    /// <summary>
    /// A close asked while another runs completes the earlier one first; a dialog that is hidden by then has no
    /// animation to play and completes at once.
    /// </summary>
    public void Close(UIDialogResult result, Action? onClosed)
    {
        CompletePendingClose();
        var shown = EngineObject.ActiveInHierarchy;
        TouchGuardOver?.SetActive(true);
        _animationSerial++;
        // The callback is taken now: an open that comes before the animation ends must not answer its own caller with this result.
        var callBack = CallBack;
        _pendingClose = () =>
        {
            EngineObject.SetActive(false);
            callBack?.Invoke(result);
            onClosed?.Invoke();
            OnCloseCompleted();
        };
        if (shown) AnimationPlay("Close", CompletePendingClose);
        else CompletePendingClose();
    }

    /// <summary>Runs after every close, whichever way it ended.</summary>
    protected virtual void OnCloseCompleted()
    {
    }

    protected override void UpdateSystem(float deltaTime)
    {
        base.UpdateSystem(deltaTime);
        if (ViewModel is not { IsDirty: true, DialogMessage: { } message }) return;
        if (Title is not null) Title.Value = message.Title ?? "";
        if (Description is not null) Description.Value = (message.Description ?? "").Replace("<br>", "\n", StringComparison.Ordinal);
        if (Decision is not null) Decision.Value = message.Decision ?? "";
        if (Cancel is not null) Cancel.Value = message.Cancel ?? "";
        ViewModel.SetDirty(false);
    }

    private void Show(Action<UIDialogResult>? callBack)
    {
        CallBack = callBack;
        EngineObject.SetActive(true);
        TouchGuardOver?.SetActive(true);
        TouchGuardUnder?.SetActive(true);
        var serial = ++_animationSerial;
        AnimationPlay("Open", () =>
        {
            if (serial == _animationSerial) TouchGuardOver?.SetActive(false);
        });
    }

    private void CompletePendingClose()
    {
        if (_pendingClose is not { } close) return;
        _pendingClose = null;
        close();
    }
}
