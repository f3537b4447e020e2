/*
 * Turns its two buttons into the Decision and Cancel results; UIDialogBase plays the close and
 * runs the callbacks.
 */
using Platform.Engine.Objects;

namespace Zorv.Presentation.UI;

/// <summary>The two-button dialog.</summary>
public sealed class UIConfirmDialog : UIDialogBase
{
    public override void TerminateUI()
    {
    }

    [Callable]
    public void OnClickDecision() => Close(UIDialogResult.Decision, null);

    [Callable]
    public void OnClickCancel() => Close(UIDialogResult.Cancel, null);
}
