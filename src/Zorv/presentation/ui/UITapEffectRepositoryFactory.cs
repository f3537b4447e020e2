/*
 * Builds the tap-effect service and returns it behind its interface.
 */
namespace Zorv.Presentation.UI;

public static class UITapEffectRepositoryFactory
{
    public static IUITapEffectRepository Create() => new UITapEffectRepository();
}
