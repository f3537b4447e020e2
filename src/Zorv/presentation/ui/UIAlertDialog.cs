/*
 * Answers the tap on its only button by closing with Decision; UIDialogBase does the rest.
 */
using Platform.Engine.Objects;

namespace Zorv.Presentation.UI;

/// <summary>The one-button dialog.</summary>
public sealed class UIAlertDialog : UIDialogBase
{
    public override void TerminateUI()
    {
    }

    [Callable]
    public void OnClickDecision() => Close(UIDialogResult.Decision, null);
}
