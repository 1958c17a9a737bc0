using Project.Services;
using Tarvik.Systems;
using UI.Windows;
using Veltrane;

namespace Project.Systems;

/// <summary>
/// The menu's news hints go at the player's first touch: a pointer release in the menu, with input free, no
/// state loading and no window holding the focus, hides the change-avatar hint and resets the shop badge.
/// </summary>
public sealed class MenuHideNotificationsSystem : IExecuteSystem
{
    public void Execute()
    {
        if (Runtime.Engine.CurrentOrNull is not { } engine || !engine.Input.GetMouseButtonUp(0))
            return;
        if (Core.GetService<InputBlockingService>() is { IsInputBlocked: true } || Core.States is { IsSwitchingState: true } || Core.UI is not { } ui)
            return;
        if (ProjectDIContainer.Instance?.GetReference<ProjectSessionData>() is { IsGameState: true } || ui.GetCurrentFocusedWindow() is not null)
            return;
        var top = ui.GetWindow<MenuTopHud>();
        var bottom = ui.GetWindow<MenuBottomHud>();
        if (top is not { IsVisible: true } && bottom is not { IsVisible: true })
            return;
        if (top?.IsAvatarNotificationDisplayed() != true && bottom?.IsAnyNotificationDisplayed() != true)
            return;
        top?.AvatarNotificationUpdate(false);
        bottom?.ResetNotifications(false);
    }
}
