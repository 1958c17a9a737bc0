using Project;
using Project.Commands;
using Tarvik.Systems.Commands;
using Tarvik.UI;
using Veltrane;

namespace UI.Windows;

/// <summary>
/// The menu's loading steps for its frame: both bars and the fade layer, which waits hidden for the first modal
/// window, and the command queue open for the menu's commands.
/// </summary>
public static class MenuHuds
{
    /// <summary>Loads the bars and the fade layer (each once), shows the bars and queues the badge recount.</summary>
    public static void LoadAndShow()
    {
        if (Core.UI is not { } ui)
            return;
        ui.GetOrLoadWindow<MenuFadeWindow>();
        var top = ui.GetOrLoadWindow<MenuTopHud>();
        var bottom = ui.GetOrLoadWindow<MenuBottomHud>();
        if (top is { IsVisible: false, IsShowing: false })
            top.Show();
        if (bottom is { IsVisible: false, IsShowing: false })
            bottom.Show();
        // The menu's commands (news, popups) run while the menu is up; the match opens the queue for its own.
        if (ProjectDIContainer.Instance?.GetReference<CommandQueue>() is { } queue)
            queue.IsOpened = true;
        if (ProjectEventBus.Instance is { } bus)
            bus.Fire(new CommandPushToQueueEvent { Command = new MenuTryShowNotificationsCommand(bus), Priority = CommandPriority.Normal });
    }

    /// <summary>The bars go when the menu is left, and the command queue waits for the match to open it.</summary>
    public static void Hide()
    {
        if (ProjectDIContainer.Instance?.GetReference<CommandQueue>() is { } queue)
            queue.IsOpened = false;
        foreach (var window in new Veltrane.UI.IWindow?[] { Core.UI?.GetWindow<MenuTopHud>(), Core.UI?.GetWindow<MenuBottomHud>(), Core.UI?.GetWindow<MenuFadeWindow>() })
            if (window is Veltrane.UI.Window { IsHidden: false } shown)
                shown.HideWithoutTransition();
    }
}
