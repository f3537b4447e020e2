namespace Zorv.Presentation.UI;

/// <summary>The two-button dialog.</summary>
public sealed class UIConfirmDialog : UIDialogBase
{
    public override void TerminateUI()
    {
    }

    public void OnClickDecision() => Close(UIDialogResult.Decision, null);

    public void OnClickCancel() => Close(UIDialogResult.Cancel, null);
}
