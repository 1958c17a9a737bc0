namespace Vendors.Notifications;

/// <summary>How insistently a channel's notifications show: 0 none, 2 low, 3 default, 4 high.</summary>
public enum NotificationImportance
{
    None = 0,
    Low = 2,
    Default = 3,
    High = 4,
}

/// <summary>A named group of notifications the player can silence as one.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance);

/// <summary>An accent colour, each channel 0 to 1.</summary>
public readonly record struct NotificationColor(float R, float G, float B, float A);

/// <summary>One local notification: what it says, when it fires (local time), its look and its channel.</summary>
public sealed record LocalNotification
{
    public string Title { get; init; } = "";

    public string Text { get; init; } = "";

    public DateTime FireTime { get; init; }

    public string SmallIcon { get; init; } = "";

    public NotificationColor Color { get; init; }

    public int BadgeNumber { get; init; }
}

/// <summary>A scheduled notification as the service keeps it: its id and channel beside its content.</summary>
public sealed record ScheduledNotification(int Id, string ChannelId, LocalNotification Notification);

/// <summary>The platform's local-notification service.</summary>
public interface INotificationService
{
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Cancels every scheduled notification and clears those shown.</summary>
    void CancelAllNotifications();

    /// <summary>Schedules a notification on a registered channel; its id.</summary>
    int SendNotification(LocalNotification notification, string channelId);

    IReadOnlyList<ScheduledNotification> Scheduled { get; }

    bool HasPermission(string permission);

    /// <summary>Asks the system for a permission; the callback gets whether it was granted.</summary>
    void RequestPermission(string permission, Action<bool>? result = null);
}
