/*
 * Tells an opener's callback which result the dialog was closed with.
 */
namespace Zorv.Presentation.UI;

public enum UIDialogResult
{
    Decision = 0,
    Cancel = 1,
}
