/*
 * Builds the notification service and returns it behind its interface.
 */
namespace Zorv.Presentation.UI;

public static class UINotificationRepositoryFactory
{
    public static IUINotificationRepository Create() => new UINotificationRepository();
}
