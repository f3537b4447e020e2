/*
 * Hands out the fade service by its interface, new per call.
 */
namespace Zorv.Presentation.UI;

public static class UIFadeRepositoryFactory
{
    public static IUIFadeRepository Create() => new UIFadeRepository();
}
