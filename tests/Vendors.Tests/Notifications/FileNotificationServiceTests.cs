/*
 * Runs FileNotificationService against a real temporary folder to check scheduling, the reload at
 * the next start, an unreadable file, permissions and unknown channels. Start builds a service
 * over that folder at a chosen time, so a second Start in one test plays a later launch of the
 * game. File parses what is on disk, which lets a test compare the stored state with the service's
 * own. xUnit makes a new instance of the class per test, so the folder and both message lists
 * belong to one test, and Dispose removes the folder.
 */
using System.Text.Json;
using Vendors.Notifications;

namespace Vendors.Tests.Notifications;

/// <summary>The desktop's pending notifications: a file rewritten on each change, read back at the next start.</summary>
[ParallelSafe]
public sealed class FileNotificationServiceTests : IDisposable
{
    /// <summary>
    /// Fixed and without a time zone, so the exact time expected in the log text is the same on
    /// every machine.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 1, 12, 0, 0);
    private static readonly NotificationChannel Channel = new("halvessa", "Halvessa", "Halvessa notifications", NotificationImportance.Default);

    private readonly string folder = Directory.CreateTempSubdirectory("notifications-").FullName;
    private readonly List<string> lines = new();
    private readonly List<string> errors = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private FileNotificationService Start(DateTime now)
    {
        // Both lists go on filling across the starts of one test.
        var service = new FileNotificationService(folder, now, lines.Add, errors.Add);
        service.RegisterChannel(Channel);
        return service;
    }

    private static LocalNotification At(DateTime time, string text) => new()
    {
        Title = "Halvessa",
        Text = text,
        FireTime = time,
        SmallIcon = "icon_0",
        Color = new NotificationColor(1, 0.25f, 0.25f, 1),
        BadgeNumber = 1,
    };

    /// <summary>
    /// The name hides System.IO.File inside this class, so file calls here spell out the namespace.
    /// </summary>
    private JsonElement File() => JsonDocument.Parse(System.IO.File.ReadAllText(Path.Combine(folder, FileNotificationService.FileName))).RootElement;

    [Fact]
    public void Every_change_rewrites_the_file_and_the_next_start_drops_what_fell_due_meanwhile()
    {
        var service = Start(Now);
        service.SendNotification(At(Now.AddMinutes(30), "soon"), "halvessa");
        service.SendNotification(At(Now.AddDays(10), "later"), "halvessa");

        var stored = File();
        Assert.Equal(2, stored.GetArrayLength());
        var first = stored[0];
        Assert.Equal(("Halvessa", "soon", "halvessa", "icon_0", 1), (first.GetProperty("title").GetString(), first.GetProperty("text").GetString(),
            first.GetProperty("channel").GetString(), first.GetProperty("icon").GetString(), first.GetProperty("badge").GetInt32()));
        Assert.Equal(Now.AddMinutes(30), first.GetProperty("fireTime").GetDateTime());
        Assert.Equal([1f, 0.25f, 0.25f, 1f], first.GetProperty("color").EnumerateArray().Select(c => c.GetSingle()));
        // No temporary file may be left beside the real one once a change is saved.
        Assert.False(System.IO.File.Exists(Path.Combine(folder, FileNotificationService.FileName + ".tmp")));
        Assert.Contains(lines, l => l.Contains("Scheduled #1 on 'halvessa' for 2026-03-01 12:30:00", StringComparison.Ordinal));

        // At 13:00 the 12:30 notification is past due, while the one ten days out stays pending.
        var next = Start(Now.AddHours(1));
        Assert.Equal(["later"], next.Scheduled.Select(s => s.Notification.Text));
        Assert.Contains(lines, l => l.Contains("Due while the game was closed", StringComparison.Ordinal) && l.Contains("\"soon\"", StringComparison.Ordinal));
        // Nothing was sent or cancelled since this start, so the start itself must have rewritten
        // the file.
        Assert.Equal(1, File().GetArrayLength());

        next.CancelAllNotifications();
        Assert.Equal(0, File().GetArrayLength());
        // Now lies before both fire times, so an empty list can only come from the cancel having
        // reached the file.
        Assert.Empty(Start(Now).Scheduled);
        Assert.Empty(errors);
    }

    [Fact]
    public void An_unreadable_file_is_reported_and_kept_aside_and_the_game_starts_with_nothing_pending()
    {
        System.IO.File.WriteAllText(Path.Combine(folder, FileNotificationService.FileName), "{ not json");
        var service = Start(Now);
        Assert.Empty(service.Scheduled);
        Assert.Contains(errors, e => e.Contains("cannot be read", StringComparison.Ordinal));
        Assert.Equal("{ not json", System.IO.File.ReadAllText(Path.Combine(folder, FileNotificationService.FileName + ".unreadable")));
    }

    [Fact]
    public void A_permission_is_granted_by_its_file_and_an_unknown_channel_is_refused()
    {
        var service = Start(Now);
        bool? answer = null;
        service.RequestPermission("android.permission.POST_NOTIFICATIONS", granted => answer = granted);
        // The answer starts as null, which would fail here too: the callback must have run with
        // false before RequestPermission returned.
        Assert.False(answer);
        // An empty file is enough, and the running service sees it without a restart.
        System.IO.File.WriteAllText(Path.Combine(folder, "granted-android.permission.POST_NOTIFICATIONS"), "");
        Assert.True(service.HasPermission("android.permission.POST_NOTIFICATIONS"));
        // A name with a path in it is not granted, though the file it points towards exists.
        Assert.False(service.HasPermission("../granted-android.permission.POST_NOTIFICATIONS"));
        // The two HasPermission calls add nothing to the recorded requests.
        Assert.Equal(["android.permission.POST_NOTIFICATIONS"], service.PermissionRequests);

        Assert.Throws<InvalidOperationException>(() => service.SendNotification(At(Now.AddDays(1), "x"), "other"));
    }
}
