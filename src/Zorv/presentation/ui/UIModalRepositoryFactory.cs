/*
 * Builds the modal service and returns it behind its interface.
 */
namespace Zorv.Presentation.UI;

public static class UIModalRepositoryFactory
{
    public static IUIModalRepository Create() => new UIModalRepository();
}
