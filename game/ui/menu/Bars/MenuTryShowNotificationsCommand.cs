using Tarvik.EventBus;
using Tarvik.Systems.Commands;
using UI.Windows;
using Veltrane;

namespace Project.Commands;

/// <summary>Recounts every badge of the bottom bar and shows the top bar's change-avatar hint when it applies.</summary>
public sealed class MenuTryShowNotificationsCommand(IEventBus eventBus) : AbstractCommand(eventBus)
{
    private bool isReady;

    public override bool IsReady() => isReady;

    public override void PerformCommand()
    {
        Core.UI?.GetWindow<MenuBottomHud>()?.UpdateAllNotifications();
        Core.UI?.GetWindow<MenuTopHud>()?.AvatarNotificationUpdate(true);
        isReady = true;
    }
}
