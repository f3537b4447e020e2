namespace Zorv.Presentation.UI;

/// <summary>The one-button dialog.</summary>
public sealed class UIAlertDialog : UIDialogBase
{
    public override void TerminateUI()
    {
    }

    public void OnClickDecision() => Close(UIDialogResult.Decision, null);
}
