/*
 * Builds the UI service and returns it behind its interface.
 */
namespace Zorv.Presentation.UI;

public static class UIRepositoryFactory
{
    public static IUIRepository Create() => new UIRepository();
}
