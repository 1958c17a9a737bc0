/*
 * Keeps scheduled local notifications in memory and mirrors them to a JSON file, so they survive a
 * restart. The constructor loads that file, reports entries already due and keeps the rest;
 * SendNotification and CancelAllNotifications then change the list and save it whole. Channels
 * live only in memory, so they must be registered in each run before anything is sent on them.
 * Expected file failures go to the error callback instead of the caller, and the in-memory list
 * stays in force.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vendors.Notifications;

/// <summary>
/// The desktop's notification service: there is no system tray to fire into, so the pending set is a file,
/// "scheduled.json" in its folder, rewritten whole (through a temporary file and a rename) on every change. At
/// start the entries whose time has passed are reported as due and dropped. A permission counts as granted when
/// the folder holds a file "granted-&lt;permission&gt;" (tests and players can grant one by hand).
/// </summary>
public sealed class FileNotificationService : INotificationService
{
    public const string FileName = "scheduled.json";

    /// <summary>
    /// Shared by Load and Save, so both use the same property names. With another naming policy,
    /// existing files would no longer match, and entries without a recognised fire time would read
    /// as long past and be dropped as due.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    private readonly Action<string> log;
    private readonly Action<string> error;
    private readonly Dictionary<string, NotificationChannel> channels = new(StringComparer.Ordinal);
    private readonly List<ScheduledNotification> scheduled = new();
    /// <summary>
    /// Ids are not stored in the file, so they are dealt afresh from 1 on each load. If two of
    /// three stored entries are still pending, they become 1 and 2 and the next one sent gets 3.
    /// </summary>
    private int nextId = 1;

    /// <param name="folder">Where the pending set and the permission files live.</param>
    /// <param name="now">The device's local time, for the entries that fell due while the game was closed.</param>
    /// <param name="log">Each change, as a line.</param>
    /// <param name="error">A file that cannot be read or written.</param>
    public FileNotificationService(string folder, DateTime now, Action<string> log, Action<string> error)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.error = error ?? throw new ArgumentNullException(nameof(error));
        // Must come last: Load needs Folder for the path and both callbacks for its reports.
        Load(now);
    }

    public string Folder { get; }

    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>
    /// This is the live list, not a copy: later sends and cancels show through it, and changing the
    /// set while enumerating it throws.
    /// </summary>
    public IReadOnlyList<ScheduledNotification> Scheduled => scheduled;

    public IReadOnlyCollection<NotificationChannel> Channels => channels.Values;

    /// <summary>The permissions asked for, in order.</summary>
    public List<string> PermissionRequests { get; } = new();

    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        // Registering an id again replaces the earlier channel.
        channels[channel.Id] = channel;
        log($"[Notifications] Channel '{channel.Id}' registered ({channel.Name}, importance {(int)channel.Importance}).");
    }

    public void CancelAllNotifications()
    {
        // Taken before the list is cleared, for the log line. Registered channels and the id
        // counter are left as they are, so ids are not reused within a run.
        var count = scheduled.Count;
        scheduled.Clear();
        Save();
        log($"[Notifications] All notifications cancelled ({count} were scheduled).");
    }

    /// <summary>
    /// Throws if the channel has not been registered in this run. A fire time already past is
    /// accepted too; the entry stays pending until the next load reports and drops it.
    /// </summary>
    public int SendNotification(LocalNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (!channels.ContainsKey(channelId))
            throw new InvalidOperationException($"The notification channel '{channelId}' is not registered.");
        var entry = new ScheduledNotification(nextId++, channelId, notification);
        scheduled.Add(entry);
        Save();
        // The invariant culture keeps the date's calendar and separators the same on every device.
        log(string.Create(CultureInfo.InvariantCulture, $"[Notifications] Scheduled #{entry.Id} on '{channelId}' for {notification.FireTime:yyyy-MM-dd HH:mm:ss}: \"{notification.Text}\"."));
        return entry.Id;
    }

    public bool HasPermission(string permission) => File.Exists(PermissionFile(permission));

    /// <summary>
    /// Nothing is prompted: the answer is whether the permission file exists now, and the callback
    /// runs before this method returns.
    /// </summary>
    public void RequestPermission(string permission, Action<bool>? result = null)
    {
        PermissionRequests.Add(permission);
        var granted = HasPermission(permission);
        log($"[Notifications] Permission '{permission}' asked for: {(granted ? "granted" : "not granted")}.");
        result?.Invoke(granted);
    }

    private string PermissionFile(string permission)
    {
        // Characters outside ASCII letters, digits, dot, underscore and hyphen become underscores,
        // so the result stays a single file name in the folder. For example, "a/b" looks for
        // "granted-a_b".
        var name = string.Concat((permission ?? "").Select(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' ? c : '_'));
        return Path.Combine(Folder, "granted-" + name);
    }

    private void Load(DateTime now)
    {
        if (!File.Exists(FilePath))
            return;
        List<StoredNotification>? stored;
        try
        {
            stored = JsonSerializer.Deserialize<List<StoredNotification>>(File.ReadAllText(FilePath), Json);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Kept aside rather than overwritten, so whatever was in it can still be looked at.
            var aside = FilePath + ".unreadable";
            error($"[Notifications] {FilePath} cannot be read ({e.Message}); it is kept as {aside} and no notification is pending.");
            // Moving the file leaves the path free for the next save. An earlier file kept aside
            // is overwritten, so only the latest one remains.
            TryMove(FilePath, aside);
            return;
        }
        var due = 0;
        // A file holding just the JSON literal null deserializes to null and is treated as an
        // empty list.
        foreach (var entry in stored ?? [])
        {
            // A JSON array may itself contain null elements.
            if (entry is null)
                continue;
            // Absent strings become empty, and an absent colour array becomes 0, 0, 0 with alpha
            // 1.
            var notification = new LocalNotification
            {
                Title = entry.Title ?? "",
                Text = entry.Text ?? "",
                FireTime = entry.FireTime,
                SmallIcon = entry.Icon ?? "",
                Color = new NotificationColor(entry.Color?.ElementAtOrDefault(0) ?? 0, entry.Color?.ElementAtOrDefault(1) ?? 0, entry.Color?.ElementAtOrDefault(2) ?? 0, entry.Color?.ElementAtOrDefault(3) ?? 1),
                BadgeNumber = entry.Badge,
            };
            // The bound is inclusive: with now at 12:00, entries for 11:59 and 12:00 are due and
            // one for 12:01 stays pending.
            if (entry.FireTime <= now)
            {
                due++;
                log(string.Create(CultureInfo.InvariantCulture, $"[Notifications] Due while the game was closed ({entry.FireTime:yyyy-MM-dd HH:mm:ss}): \"{notification.Text}\"."));
                continue;
            }
            scheduled.Add(new ScheduledNotification(nextId++, entry.Channel ?? "", notification));
        }
        // Without this save, the dropped entries would still be in the file and be reported again
        // at the next start.
        if (due > 0)
            Save();
    }

    private void Save()
    {
        var stored = scheduled.Select(s => new StoredNotification
        {
            Title = s.Notification.Title,
            Text = s.Notification.Text,
            FireTime = s.Notification.FireTime,
            Channel = s.ChannelId,
            Icon = s.Notification.SmallIcon,
            Color = [s.Notification.Color.R, s.Notification.Color.G, s.Notification.Color.B, s.Notification.Color.A],
            Badge = s.Notification.BadgeNumber,
        }).ToList();
        // Written beside the target, so the final step is a rename within one folder and a failed
        // write leaves the previous file intact.
        var temporary = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllText(temporary, JsonSerializer.Serialize(stored, Json));
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not rethrown: the next change writes the whole set again, so a passing failure loses
            // nothing while the process lives.
            error($"[Notifications] {FilePath} could not be written ({e.Message}); the pending set is kept in memory.");
        }
    }

    private void TryMove(string from, string to)
    {
        try
        {
            File.Move(from, to, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error($"[Notifications] {from} could not be moved aside ({e.Message}).");
        }
    }

    /// <summary>
    /// The file's shape. Its property names, in camel case, are the JSON keys, so renaming one
    /// orphans stored values. Reference types are nullable because a file may omit them.
    /// </summary>
    private sealed class StoredNotification
    {
        public string? Title { get; set; }

        public string? Text { get; set; }

        public DateTime FireTime { get; set; }

        public string? Channel { get; set; }

        public string? Icon { get; set; }

        /// <summary>
        /// Red, green, blue, alpha, in the order Save writes and Load reads by index.
        /// </summary>
        public float[]? Color { get; set; }

        public int Badge { get; set; }
    }
}
