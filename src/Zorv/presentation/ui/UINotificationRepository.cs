using Zorv.Core.Hash;
using Zorv.Core.Services;
using Zorv.Data.Model;
using Zorv.Shell.Bridge;

namespace Zorv.Presentation.UI;

/// <summary>
/// The notification service: one hidden toast per "DefaultNotification" row on the "Notification" layer; every
/// request uses the toast of the row "Notification". Answers the host's "PushBackButton" with the text of the
/// dialog message "DisableBackButton".
/// </summary>
public sealed class UINotificationRepository : UIIdRepository<UINotificationBase>, IUINotificationRepository
{
    public const string NotificationId = "Notification";
    public const string PushBackButtonCommand = "PushBackButton";
    public const string DisableBackButtonMessage = "DisableBackButton";

    protected override long LayerId => UILayerID.UILayer_Notification;

    public IUINotification? CurrentDisplayNotification { get; private set; }

    public override void OnAllServiceInitialized()
    {
        AddRows(ServiceLocator.Get<IDataModelContainer>()!.CommonMaster.DefaultNotificationTable.All.Select(row => (row.Id, row.Address)));
        CurrentDisplayNotification = Get(HashUtils.Create(NotificationId))
            ?? throw new KeyNotFoundException($"the \"DefaultNotification\" table has no row \"{NotificationId}\" with an address in the asset catalog");
        ServiceLocator.Get<INativeApplication>()?.Subscribe(this, PushBackButtonCommand, OnPushBackButton);
    }

    public void Display(string message, bool isPushMessageQeueue)
    {
        var toast = CurrentDisplayNotification ?? throw new InvalidOperationException("the notification service has not started");
        if (isPushMessageQeueue && toast.IsPlay()) toast.PushMessageQueue(message);
        else toast.Display(message);
    }

    /// <summary>Handled also while a web-view request is pending; nothing is sent back.</summary>
    private void OnPushBackButton(INativeApplication.PublishParameter parameter)
    {
        var message = ServiceLocator.Get<IDataModelContainer>()!.CommonMaster.DialogMessageTable.FindById(HashUtils.Create(DisableBackButtonMessage));
        Display(message.Description ?? "", false);
    }
}
