namespace UI.Windows;

/// <summary>What the bottom bar asks of the shop's badge, a control of the shop screens placed in the bar's layout.</summary>
public interface IShopNotificationBadge
{
    event Action? NotificationShown;

    void Initialize();

    void Deinitialize();

    void UpdateNotification();

    void ResetNotifications(bool hideCounter);

    bool IsAnyNotificationDisplayed();

    /// <summary>The shop page was shown.</summary>
    void OnShopShown();
}
