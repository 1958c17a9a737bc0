using Project.Services;
using Tarvik.UI;
using Veltrane;

namespace UI.Windows;

/// <summary>Asks, once, before the system's notification prompt; either answer marks the question asked.</summary>
public class NotificationRequestWindow : BaseModalWindow<BaseWindowView>
{
    public void Ask()
    {
        MarkAsked();
        Hide();
        Core.GetService<LocalNotificationsService>()?.AskForNotificationPermission();
    }

    public void DontAllow()
    {
        MarkAsked();
        Hide();
    }

    private static void MarkAsked()
    {
        if (Core.GetService<UserSaveDataService>()?.AskedForNotifications is { } asked)
            asked.Value = true;
    }
}
