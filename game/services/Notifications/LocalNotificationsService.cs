/*
 * Turns the time left in each live feature into a delayed reminder, handed to the platform's
 * notification service. Initialize picks that service and subscribes to the host's pause and quit
 * events, which drive everything afterwards; Deinitialize takes the handlers off again. Each event
 * cancels the pending set first, then HandleNotifications checks its three gates and asks the
 * feature services for their remaining times. Delays are worked out in minutes and go through
 * RegisterNotification, which adds them to the local clock. Every reminder is built inside
 * Guarded, so one that fails in an expected way is reported and the rest are still scheduled.
 */
using System.Globalization;
using Project.Analytics;
using Runtime.Content;
using Tarvik.Backend.BattlePass;
using Tarvik.Backend.DailyDeals;
using Tarvik.Backend.League;
using Tarvik.Backend.LuckyWheel;
using Tarvik.Backend.Seasons;
using Tarvik.Backend.Skillshot;
using Tarvik.Backend.SpecialChests;
using Veltrane;
using Veltrane.Engine;
using Veltrane.Localization;
using Veltrane.ServerTime;
using Veltrane.States;
using Vendors.Notifications;

namespace Project.Services;

/// <summary>
/// Reminders of what becomes ready while the game is away: scheduled from the latest state each time the game
/// goes to the background or quits, all cancelled when it comes back, so only one up-to-date set is ever pending.
/// </summary>
[RegisteredType]
[RequiredServices(typeof(ILocalizationService))]
public class LocalNotificationsService : ICoreService
{
    public const string ChannelId = "halvessa";
    public const string SmallIcon = "icon_0";
    public const string PostNotificationsPermission = "android.permission.POST_NOTIFICATIONS";
    /// <summary>
    /// While the current state has this key, HandleNotifications schedules nothing.
    /// </summary>
    public const string InitStateId = "init";
    public const int ComingBackDays = 10;

    /// <summary>The accent colour of every notification.</summary>
    public static readonly NotificationColor AccentColor = new(1f, 0.25f, 0.25f, 1f);

    private ICallbackHostService? host;
    /// <summary>
    /// Null until Initialize has run; ClearNotifications and RegisterNotification then send
    /// nothing, because they go through a null check.
    /// </summary>
    private INotificationService? notifications;
    private ILuckyWheelService? luckyWheel;
    private ISkillshotService? skillshot;
    private ISpecialChestsService? specialChests;
    private ServerDateTimeService? serverTime;
    private UserSaveDataService? userSaveData;
    private IDailyDealsService? dailyDeals;
    private IBattlePassService? battlePass;
    private ISeasonsService? seasons;
    private ILeagueService? league;

    /// <summary>
    /// The platform's notification service; when none is given, the desktop's, keeping its pending set under
    /// "notifications" in the persistent folder.
    /// </summary>
    public static INotificationService? Platform { get; set; }

    public bool IsInitialized { get; private set; }

    public INotificationService? Notifications => notifications;

    public void Initialize()
    {
        notifications = Platform ?? CreateDesktopService();
        // Cancels what an earlier run left pending, before this run can add its own.
        ClearNotifications();
        host = Core.Host;
        if (host is not null)
        {
            host.ApplicationPause += OnApplicationPause;
            host.ApplicationQuit += OnApplicationQuit;
        }
        // These two are looked up only here, unlike the services in FetchFeatures. Without the
        // save data the league, battle pass and shop reminders all stay off.
        userSaveData = Core.GetService<UserSaveDataService>();
        league = Core.GetService<ILeagueService>();
        FetchFeatures();
        var product = ProductName();
        // The channel id must be the one RegisterNotification passes when it sends.
        notifications.RegisterChannel(new NotificationChannel(ChannelId, product, product + " notifications", NotificationImportance.Default));
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        if (host is not null)
        {
            host.ApplicationPause -= OnApplicationPause;
            host.ApplicationQuit -= OnApplicationQuit;
        }
        host = null;
        IsInitialized = false;
    }

    public void ClearNotifications() => notifications?.CancelAllNotifications();

    /// <summary>Schedules every reminder whose condition holds, once trusted time, the player's data and the first real state are there.</summary>
    public void HandleNotifications()
    {
        // Looked up again on each pass, so a service that started after Initialize is still picked
        // up.
        FetchFeatures();
        // All three gates must hold. The event handlers have already cancelled the old set by now,
        // so a closed gate leaves nothing pending.
        if (serverTime is not { WasReceived: true } || !IsCloudDataReady() || CurrentStateId() is not { } state || state == InitStateId)
            return;
        var saves = userSaveData;
        if (saves is not null && saves.CanShowLeaguesButton() && league is not null)
        {
            Guarded(() =>
            {
                var seconds = league.GetRemainingTimeInS();
                // Fires ten minutes after the league ends, in whole minutes: 7200 seconds left
                // give 120 + 10 = 130.
                RegisterNotification(Text("leagueEndsNotification"), 0, 0, checked((int)((long)seconds / 60 + 10)), 0);
                // Fires 24 hours before the end, so it needs more than a day left: 90000 seconds
                // are 25 hours, which gives (25 - 24) * 60 = 60 minutes.
                if (seconds > 24 * 3600)
                    RegisterNotification(Text("leagueReminderNotification"), 0, 0, Ceil((seconds / 3600d - 24) * 60), 0);
            });
        }
        if (saves is not null && saves.CanShowBattlePassButton(0) && battlePass is not null)
        {
            // Guarded apart from the season reminder, so a failure in the tokens does not cost
            // that one.
            Guarded(ScheduleTokens);
            Guarded(() =>
            {
                if (seasons is null)
                    return;
                // The cast cuts the fraction off where the other delays round up, so 90.7 minutes
                // become 90 and the reminder does not come after the season's end.
                var minutes = checked((int)seasons.GetSeasonTimeLeft().TotalMinutes);
                if (minutes > 0)
                    RegisterNotification(Text("progressRoadSeasonEndsNotification"), 0, 0, minutes, 0);
            });
        }
        // Without a deals record yet the time left is unbounded: there is no renewal to remind of.
        if (saves is not null && saves.CanShowShop() && dailyDeals is not null && dailyDeals.GetDailyDealsResetTimeLeft() is var dealsLeft && dealsLeft != TimeSpan.MaxValue)
            Guarded(() => RegisterNotification(Text("notificationComponentsInShop"), 0, 0, Ceil(dealsLeft.TotalMinutes), 0));
        Guarded(() => RegisterNotification(Text("notificationComingBack"), ComingBackDays, 0, 0, 0));
        if (specialChests is { IsInitialized: true } chests)
        {
            Guarded(() =>
            {
                // A chest that is ready is announced after 5 minutes. Otherwise the wait is for
                // the next interval when all chests are claimed, or for the next refresh when some
                // remain.
                var minutes = chests.IsFreeChestReadyToClaim() ? 5
                    : Ceil((chests.AllFreeChestsClaimed() ? chests.GetFreeChestsIntervalTimeLeft() : chests.GetFreeChestRefreshTimeLeft()).TotalMinutes);
                if (minutes >= 0)
                    RegisterNotification(Text("notificationFreeChest"), 0, 0, minutes, 0);
            });
        }
        if (luckyWheel is { IsInitialized: true } wheel)
        {
            Guarded(() =>
            {
                // Only a player with no free claims left is reminded, at the reset: 3 per interval
                // with 3 consumed leaves 0 and schedules, while 2 consumed does not.
                if (wheel.GetFreeClaimsPerInterval() - wheel.GetConsumedFreeClaims() <= 0)
                    RegisterNotification(Text("luckyWheelNotification"), 0, 0, Ceil(wheel.GetIntervalResetTimeSpan().TotalMinutes), 0);
            });
        }
        if (skillshot is { IsInitialized: true, SkillshotUserData: { } data })
        {
            Guarded(() =>
            {
                // The stored ticks are read as UTC and compared with server time, so the wait does
                // not depend on the device clock. Ticks outside the range of DateTime throw an
                // ArgumentException kind, which Guarded reports.
                var minutes = Ceil((new DateTime(data.nextSkillshotTicks, DateTimeKind.Utc) - serverTime.Current).TotalMinutes);
                if (minutes >= 0)
                    RegisterNotification(Text("skillshotRefreshedNotification"), 0, 0, minutes, 0);
            });
        }
    }

    /// <summary>Whether the notification permission may be offered: only on a system that reports an API level of 33 or more and has not granted it.</summary>
    public bool CanAskAboutNotificationPermission() =>
        IsApiLevelAtLeast33(Runtime.Engine.CurrentOrNull?.Device.OperatingSystem ?? "") && notifications?.HasPermission(PostNotificationsPermission) == false;

    public void AskForNotificationPermission()
    {
        // A true answer also proves that notifications is set, since a null service yields null
        // here and not false.
        if (CanAskAboutNotificationPermission())
            notifications!.RequestPermission(PostNotificationsPermission);
    }

    /// <summary>Schedules one reminder after the delay; nothing when every part is below 1. A failure is reported, never thrown.</summary>
    public void RegisterNotification(string text, int days, int hours, int minutes, int seconds)
    {
        // Callers pass 0 for the parts they don't use, so a delay of zero or fewer minutes ends
        // here without a reminder.
        if (days < 1 && hours < 1 && minutes < 1 && seconds < 1)
            return;
        // Needed besides Guarded because outside callers may come here directly, and because
        // IOException is caught only here. Kinds not listed still reach the caller.
        try
        {
            var fireTime = LocalNow() + new TimeSpan(days, hours, minutes, seconds);
            notifications?.SendNotification(new LocalNotification
            {
                Title = ProductName(),
                Text = text,
                FireTime = fireTime,
                SmallIcon = SmallIcon,
                BadgeNumber = 1,
                Color = AccentColor,
            }, ChannelId);
        }
        catch (Exception e) when (e is ArgumentException or OverflowException or InvalidOperationException or IOException)
        {
            Report(e);
        }
    }

    /// <summary>The permission rule on an operating-system text: the part after "API-" is a level above 32, alone or before a space.</summary>
    public static bool IsApiLevelAtLeast33(string operatingSystem)
    {
        // "Android OS 13 / API-33 (X)" leaves "33 (X)" as the second part. That is no number as a
        // whole, so the piece before the first space, 33, is parsed below. Text without "API-"
        // gives one part and the answer false.
        var parts = (operatingSystem ?? "").Split("API-");
        if (parts.Length < 2)
            return false;
        var rest = parts[1];
        if (int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole))
            return whole > 32;
        var pieces = rest.Trim().Split(' ');
        return pieces.Length >= 2 && int.TryParse(pieces[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) && level > 32;
    }

    /// <summary>
    /// Runs only after HandleNotifications has found battlePass set. Holding 3 of 10 tokens with 2
    /// per regeneration takes Ceil(3.5) = 4 regenerations. With 12 minutes to the next and 1800
    /// seconds for each later one, the full bar is announced after 30 * 3 + 12 = 102 minutes, and
    /// the first refill after 12.
    /// </summary>
    private void ScheduleTokens()
    {
        // The exceptions thrown in this method end in Guarded, which reports them and drops only
        // the token reminders.
        var held = battlePass!.BattlePassUserData?.tokens ?? throw new InvalidOperationException("The battle pass has no user data.");
        var max = battlePass.GetMaxTokens();
        if (held >= max)
        {
            RegisterNotification(Text("tokensBarFullNotification"), 0, 0, 5, 0);
            return;
        }
        // A missing configuration counts as 0 and is refused before the division below.
        var perRegeneration = battlePass.BattlePassConfig?.tokensRegenerationValue ?? 0;
        if (perRegeneration <= 0)
            throw new InvalidOperationException($"The battle pass regenerates {perRegeneration} tokens at a time.");
        var regenerations = Ceil((max - held) / (double)perRegeneration);
        if (regenerations < 1)
            return;
        var next = battlePass.GetTokensRegenerationTimeLeft().TotalMinutes;
        RegisterNotification(Text("tokensReplenishedNotification"), 0, 0, Ceil(battlePass.GetTokenRegenerationTime() / 60.0 * (regenerations - 1) + next), 0);
        // When a single regeneration fills the bar, both reminders would fall at the same moment,
        // so only the one for the full bar is sent.
        if (regenerations > 1)
            RegisterNotification(TextFormat("tokenFirstReplenishNotification", perRegeneration), 0, 0, Ceil(next), 0);
    }

    /// <summary>
    /// Runs one reminder's work at once and reports the listed exceptions. Any other kind passes
    /// through and stops the rest of the pass.
    /// </summary>
    private void Guarded(Action schedule)
    {
        try
        {
            schedule();
        }
        catch (Exception e) when (e is ArgumentException or OverflowException or InvalidOperationException or NullReferenceException or FormatException)
        {
            Report(e);
        }
    }

    private static void Report(Exception e)
    {
        var message = "[Catched] " + e.Message;
        if (Core.GetService<AnalyticsEventsWrapper>() is { } analytics)
            analytics.Exception(message, e.StackTrace ?? "");
        else
            Log.Error(message);
    }

    /// <summary>
    /// Rounds up so that a reminder does not come before what it announces: 12.1 becomes 13. A
    /// value too large for an int, or not a number, throws OverflowException instead of wrapping.
    /// </summary>
    private static int Ceil(double minutes) => checked((int)Math.Ceiling(minutes));

    private void OnApplicationPause(bool paused)
    {
        ClearNotifications();
        if (paused)
            HandleNotifications();
    }

    private void OnApplicationQuit()
    {
        // A quit may follow a pause that has already scheduled a set; cancelling first keeps
        // reminders from doubling.
        ClearNotifications();
        HandleNotifications();
    }

    /// <summary>The identifier of the state service's current state; null before the first state.</summary>
    protected virtual string? CurrentStateId() => Core.States is StateService { CurrentState: { } state } ? state.Key : null;

    /// <summary>
    /// Keeps each service once found and asks again only for those still missing.
    /// </summary>
    private void FetchFeatures()
    {
        battlePass ??= Core.GetService<IBattlePassService>();
        seasons ??= Core.GetService<ISeasonsService>();
        dailyDeals ??= Core.GetService<IDailyDealsService>();
        specialChests ??= Core.GetService<ISpecialChestsService>();
        luckyWheel ??= Core.GetService<ILuckyWheelService>();
        skillshot ??= Core.GetService<ISkillshotService>();
        serverTime ??= Core.GetService<ServerDateTimeService>();
    }

    private static bool IsCloudDataReady() => Core.Data is { DefaultCloudContainerKey: { } key } data && data.IsContainerInitialized(key);

    /// <summary>
    /// Falls back to the key itself when there is no localization or no text for it.
    /// </summary>
    private static string Text(string key) => Core.Localization?.GetString(key) ?? key;

    private static string TextFormat(string key, int value) =>
        Text(key).Replace("{0}", value.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    private static string ProductName() => Runtime.Engine.CurrentOrNull?.Device.ProductName ?? "Halvessa";

    private static DateTime LocalNow() => Veltrane.Platform.EngineBinding.Clock.GetLocalNow().DateTime;

    private static FileNotificationService CreateDesktopService()
    {
        var engine = Runtime.Engine.Current;
        return new FileNotificationService(Path.Combine(engine.Storage.PersistentDataPath, "notifications"), LocalNow(), line => engine.Log.Info(line), line => engine.Log.Error(line));
    }
}
