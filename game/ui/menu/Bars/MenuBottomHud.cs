using Tarvik.UI;

namespace UI.Windows;

/// <summary>The menu's bottom bar: one button per page and the news badges over them.</summary>
public class MenuBottomHud : BaseHudWindow<MenuBottomHudView>
{
    public MenuBottomHudView? View => view;

    public void UpdateAllNotifications() => view?.UpdateAllNotifications();

    public void UpdateComponentsNotifications(bool updateNewNotification, bool updateUpgradeNotification) =>
        view?.UpdateComponentsNotifications(updateNewNotification, updateUpgradeNotification);

    /// <summary>The lucky wheel holds the component badges while it spins.</summary>
    public void BlockUpdateComponentsNotification(bool block) => view?.BlockUpdateComponentsNotification(block);

    public void ResetNotifications(bool hideCounter) => view?.ResetNotifications(hideCounter);

    public bool IsAnyNotificationDisplayed() => view?.IsAnyNotificationDisplayed() ?? false;

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
    }

    protected override void Deinitialize()
    {
        view?.Deinitialize();
        base.Deinitialize();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        view?.CheckButtonLocks();
    }
}
