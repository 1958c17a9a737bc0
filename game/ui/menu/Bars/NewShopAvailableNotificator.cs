namespace UI.Windows;

/// <summary>The bottom bar's shop-available badge: always one piece of news.</summary>
public class NewShopAvailableNotificator : Notificator
{
    /// <summary>Never raised: the badge needs no highlight.</summary>
    public event Action? NotificationShown { add { } remove { } }

    public override int GetNotificationsCount() => 1;

    protected override void OnInitialize()
    {
    }

    protected override void OnDeinitialize()
    {
    }
}
