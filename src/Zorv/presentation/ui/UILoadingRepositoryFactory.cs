/*
 * Builds a new, uncached loading repository on each call, typed as its interface.
 */
namespace Zorv.Presentation.UI;

public static class UILoadingRepositoryFactory
{
    public static IUILoadingRepository Create() => new UILoadingRepository();
}
