namespace Zorv.Presentation.UI;

/// <summary>Toasts on the "Notification" layer.</summary>
public interface IUINotificationRepository
{
    /// <summary>Queues the message behind a toast that is playing when asked to, else shows it at once.</summary>
    void Display(string message, bool isPushMessageQeueue);
}
