namespace Zorv.Presentation.UI;

public interface IUINotificationRepository
{
    void Display(string message, bool isPushMessageQeueue);
}
