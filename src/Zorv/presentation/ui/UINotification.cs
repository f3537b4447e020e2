namespace Zorv.Presentation.UI;

/// <summary>The toast of the templates.</summary>
public sealed class UINotification : UINotificationBase
{
}
