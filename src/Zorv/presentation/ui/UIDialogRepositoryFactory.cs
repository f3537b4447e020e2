/*
 * Hands out the dialog service by its interface, new per call.
 */
namespace Zorv.Presentation.UI;

public static class UIDialogRepositoryFactory
{
    public static IUIDialogRepository Create() => new UIDialogRepository();
}
