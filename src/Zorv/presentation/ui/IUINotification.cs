namespace Zorv.Presentation.UI;

/// <summary>A toast: a short text that shows up and goes away by itself.</summary>
public interface IUINotification : IUI
{
    /// <summary>Shows the message at once, restarting the toast's animation.</summary>
    void Display(string message);

    bool IsPlay();

    /// <summary>Queues a message to show once the toasts before it have ended.</summary>
    void PushMessageQueue(string message);
}
