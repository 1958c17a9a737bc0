/*
 * Checks which local reminders are pending after the game is paused and that resuming cancels
 * them. A typical test builds a GameRig from fake feature services, waits for trusted time, sets
 * how much time the features have left, pauses the engine and compares the platform's pending
 * reminders with expected texts and minutes. The platform and the current state are static, so the
 * constructor and Dispose install and remove a recorder, and the shared Engine collection keeps
 * these tests from running beside others in it. Nested types supply the time, the state and the
 * recorder.
 */
using Game.Tests.Fakes;
using Game.Tests.Support;
using Project.Analytics;
using Project.Services;
using Tarvik.Backend.PlayerProfile.PlayFab;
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
using Vendors.Notifications;

namespace Game.Tests.Services;

using Core = Veltrane.Core;

/// <summary>Which reminders the game leaves behind when it goes away, from fakes of the features on a manual clock.</summary>
[Collection("Engine")]
public sealed class LocalNotificationsTests : IDisposable
{
    /// <summary>
    /// Only two texts are translated here, so the tests expect the bare key, such as
    /// leagueEndsNotification, for the other reminders. The time request is given by its reflection
    /// name, with a + before the nested type, so renaming either class means changing this text
    /// too.
    /// </summary>
    private const string Nodes = """
        "core_time": { "useNtpServerDateTimeRequest": false, "startupRetryAttempts": 0, "httpsRequestURL": "http://127.0.0.1:9/",
          "httpsRequestProcessor": "Game.Tests.Services.LocalNotificationsTests+ClockTimeRequest" },
        "TutorialConfig": { "MatchesRequiredForLeagues": 0, "MatchesRequiredForBattlePass": 0, "MatchesRequiredForShop": 0 },
        "localization": { "defaultLanguage": "English", "languages": [ { "name": "English", "isSupported": true, "translatedName": "English", "cultureInfoName": "en-US" } ],
          "languageTranslationsCollection": { "english": { "notificationComingBack": "Come back!", "tokenFirstReplenishNotification": "{0} new tokens" } } }
        """;

    /// <summary>
    /// The notifications service is listed as the subclass, so
    /// Get&lt;LocalNotificationsService&gt;() returns the instance whose state the test controls.
    /// </summary>
    private static readonly Type[] Features =
    [
        typeof(ILocalizationService), typeof(PlayFabPlayerProfileService), typeof(UserSaveDataService), typeof(NotifyLeague), typeof(NotifyBattlePass),
        typeof(NotifySeasons), typeof(NotifyDailyDeals), typeof(NotifyChests), typeof(NotifyWheel), typeof(NotifySkillshot),
        typeof(AnalyticsConfigsProviderService), typeof(DevToDevAnalyticsService), typeof(AnalyticsEventsWrapper), typeof(StatedNotificationsService),
    ];

    private readonly RecordingNotifications platform = new();

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each starts with an empty
    /// recorder, in place before the test body builds its rig.
    /// </summary>
    public LocalNotificationsTests() => LocalNotificationsService.Platform = platform;

    public void Dispose() => LocalNotificationsService.Platform = null;

    private static T Get<T>() where T : class => Core.GetService<T>()!;

    /// <summary>
    /// The nested types are registered before the engine starts, because the configuration refers
    /// to the time request only by name.
    /// </summary>
    private static GameRig Rig(Type[]? services = null) => new(Nodes, services ?? Features,
        beforeStart: engine => engine.Types.Register([typeof(ClockTimeRequest), typeof(StatedNotificationsService)]));

    /// <summary>
    /// Both steps are preconditions for scheduling: without them a pause leaves nothing pending,
    /// and a test that expects reminders would fail for the wrong reason.
    /// </summary>
    private static void Ready(GameRig rig)
    {
        rig.Until(() => Get<Veltrane.ServerTime.ServerDateTimeService>().WasReceived, "trusted time");
        StatedNotificationsService.State = "main";
    }

    /// <summary>Each scheduled reminder as (text key, whole minutes from now; a frame has passed since).</summary>
    private List<(string Text, double Minutes)> Scheduled(GameRig rig)
    {
        // The frame run by Pause has moved the clock on since the fire times were set, so a
        // five-minute reminder is now slightly under five minutes away; rounding brings it back to
        // 5.
        var now = rig.Engine.Clock.GetLocalNow().DateTime;
        return platform.Pending.Select(p => (p.Text, Math.Round((p.FireTime - now).TotalMinutes))).ToList();
    }

    private static void Pause(GameRig rig, bool paused)
    {
        rig.Engine.Application.SetPaused(paused);
        rig.Frames(1);
    }

    [Fact]
    public void Going_away_schedules_each_ready_reminder_once_and_coming_back_cancels_them()
    {
        using var rig = Rig();
        Ready(rig);
        Get<NotifyLeague>().Seconds = 30 * 3600;
        Get<NotifyBattlePass>().Set(tokens: 7, max: 10, perRegeneration: 1, seconds: 1800, nextMinutes: 12.5);
        Get<NotifySeasons>().Left = TimeSpan.FromMinutes(90.7);
        Get<NotifyDailyDeals>().Left = TimeSpan.FromMinutes(100.2);
        Get<NotifyChests>().Ready = true;
        Get<NotifyWheel>().Consumed = 1;
        Get<NotifySkillshot>().SkillshotUserData = new SkillshotUserData { nextSkillshotTicks = rig.Engine.Clock.GetUtcNow().UtcDateTime.AddMinutes(44.5).Ticks };

        Pause(rig, true);
        Pause(rig, true);

        // The list is compared in order and in full, so a second set from the second pause would
        // fail. League: 30 hours are 1800 minutes, expected 10 minutes late at 1810, and one day
        // early at 360. Tokens: three are missing, so 12.5 + 2 × 30 = 72.5 minutes, expected as
        // 73. The season's 90.7 minutes become 90 while the deals' 100.2 become 101, so the first
        // is cut down and the second raised.
        Assert.Equal(
            [("leagueEndsNotification", 1810), ("leagueReminderNotification", 360), ("tokensReplenishedNotification", 73), ("1 new tokens", 13),
             ("progressRoadSeasonEndsNotification", 90), ("notificationComponentsInShop", 101), ("Come back!", 14400), ("notificationFreeChest", 5),
             ("luckyWheelNotification", 30), ("skillshotRefreshedNotification", 45)],
            Scheduled(rig));
        var one = platform.Pending.First();
        Assert.Equal(("Halvessa", "icon_0", 1, new NotificationColor(1, 0.25f, 0.25f, 1)), (one.Title, one.SmallIcon, one.BadgeNumber, one.Color));
        // Assert.Single also proves that two pauses leave just one registered channel.
        Assert.Equal(new NotificationChannel("halvessa", "Halvessa", "Halvessa notifications", NotificationImportance.Default), Assert.Single(platform.Channels));

        Pause(rig, false);
        Assert.Empty(platform.Pending);
    }

    [Fact]
    public void With_no_deals_record_there_is_no_shop_reminder_and_nothing_is_reported()
    {
        using var rig = Rig();
        Ready(rig);
        using var analytics = new FakeAnalytics();
        // The largest TimeSpan plays the part of a missing record. Added to a current date it
        // would overflow DateTime, so the service has to recognise it before computing a fire
        // time; otherwise an exception event would show up below.
        Get<NotifyDailyDeals>().Left = TimeSpan.MaxValue;

        Pause(rig, true);

        Assert.Contains("Come back!", platform.Pending.Select(p => p.Text));
        Assert.DoesNotContain(platform.Pending, p => p.Text == "notificationComponentsInShop");
        Assert.DoesNotContain(analytics.Events, e => e.Name == AnalyticsEventsWrapper.EXCEPTION_NAME);
    }

    [Fact]
    public void On_the_desktop_the_pending_set_is_a_file_that_a_pause_fills_and_a_resume_empties()
    {
        // Removes the recorder that the constructor installed, before the rig starts, so that the
        // service falls back to the file in the persistent data folder.
        LocalNotificationsService.Platform = null;
        using var rig = Rig();
        Ready(rig);
        var file = Path.Combine(rig.Engine.Storage.PersistentDataPath, "notifications", FileNotificationService.FileName);

        Pause(rig, true);
        var pending = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file)).RootElement;
        Assert.Contains(pending.EnumerateArray(), p => p.GetProperty("text").GetString() == "Come back!");

        Pause(rig, false);
        // After a resume the file must still exist and hold an empty array; a deleted file would
        // make the read throw.
        Assert.Equal(0, System.Text.Json.JsonDocument.Parse(File.ReadAllText(file)).RootElement.GetArrayLength());
    }

    /// <summary>
    /// 20 hours are 1200 minutes, so only the end reminder at 1210 is expected; a day before the
    /// end is already past. 30 hours give 1810 and also 1800 - 1440 = 360.
    /// </summary>
    [Theory]
    [InlineData(20 * 3600, 10, new[] { 1210.0 })]
    [InlineData(30 * 3600, 10, new[] { 1810.0, 360 })]
    public void The_league_reminds_at_its_end_and_a_day_before_when_more_than_a_day_is_left(int seconds, int tokens, double[] minutes)
    {
        using var rig = Rig();
        Ready(rig);
        Get<NotifyLeague>().Seconds = seconds;
        Get<NotifyBattlePass>().Set(tokens: tokens, max: 10, perRegeneration: 1, seconds: 1800, nextMinutes: 1);

        Pause(rig, true);

        Assert.Equal(minutes, Scheduled(rig).Where(s => s.Text.StartsWith("league", StringComparison.Ordinal)).Select(s => s.Minutes));
        // With 10 tokens of 10 the bar is full, so the one token reminder is the full-bar one
        // after 5 minutes, and nextMinutes plays no part.
        Assert.Equal([("tokensBarFullNotification", 5.0)], Scheduled(rig).Where(s => s.Text.StartsWith("tokens", StringComparison.Ordinal)));
    }

    [Fact]
    public void Nothing_is_scheduled_before_trusted_time_or_the_first_real_state_and_a_zero_delay_schedules_nothing()
    {
        using var rig = Rig();
        // Trusted time has arrived by the first pause, so the state alone holds the reminders
        // back, first as "init" and then as null.
        StatedNotificationsService.State = "init";
        rig.Until(() => Get<Veltrane.ServerTime.ServerDateTimeService>().WasReceived, "trusted time");
        Pause(rig, true);
        Assert.Empty(platform.Pending);
        StatedNotificationsService.State = null;
        Pause(rig, true);
        Assert.Empty(platform.Pending);

        StatedNotificationsService.State = "main";
        var service = Get<LocalNotificationsService>();
        service.ClearNotifications();
        // The last argument counts seconds. These direct calls need no pause, and they show the
        // boundary: a total delay of 0 is dropped, while 1 second is scheduled.
        service.RegisterNotification("now", 0, 0, 0, 0);
        service.RegisterNotification("in a second", 0, 0, 0, 1);
        Assert.Equal(["in a second"], platform.Pending.Select(p => p.Text));
    }

    [Fact]
    public void A_reminder_whose_time_cannot_be_computed_is_reported_and_the_others_still_go()
    {
        using var rig = Rig();
        Ready(rig);
        using var analytics = new FakeAnalytics();
        // The league's whole seconds always give a time; the tokens that never come back do not.
        Get<NotifyLeague>().Seconds = int.MaxValue;
        // Nine tokens are missing and none come back per period, so no finite time fills the bar.
        // The league's int.MaxValue seconds are about 68 years, which a DateTime still holds.
        Get<NotifyBattlePass>().Set(tokens: 1, max: 10, perRegeneration: 0, seconds: 1800, nextMinutes: 1);

        Pause(rig, true);

        Assert.Contains("Come back!", platform.Pending.Select(p => p.Text));
        Assert.Contains(platform.Pending, p => p.Text.StartsWith("league", StringComparison.Ordinal));
        Assert.DoesNotContain(platform.Pending, p => p.Text.StartsWith("tokens", StringComparison.Ordinal));
        var reported = analytics.Events.Where(e => e.Name == AnalyticsEventsWrapper.EXCEPTION_NAME).Select(e => (string)e.Parameters["message"]).ToList();
        // Exactly one exception event is expected, so the failure is reported once and does not
        // stop the league and come-back reminders.
        Assert.Single(reported);
        Assert.All(reported, m => Assert.StartsWith("[Catched] ", m));
    }

    /// <summary>
    /// The level is the number after "API-". Text without that part, or with words in place of
    /// digits, counts as below 33 and does not throw.
    /// </summary>
    [Theory]
    [InlineData("Android OS 13 / API-33 (TQ3A.230805.001/10316531)", false, true)]
    [InlineData("Android OS 13 / API-33", false, true)]
    [InlineData("Android OS 12 / API-32 (SP2A)", false, false)]
    [InlineData("Android OS 14 / API-34 (UP1A)", true, false)]
    [InlineData("Linux 6.8.0 (X64)", false, false)]
    [InlineData("Android / API-thirty three", false, false)]
    public void The_permission_is_offered_from_api_level_33_until_it_is_granted(string system, bool granted, bool offered)
    {
        using var rig = Rig([typeof(ILocalizationService), typeof(LocalNotificationsService)]);
        platform.Granted = granted;
        // The method reads only the system text, so the granted flag is combined with it here:
        // API-34 with the permission already granted gives false.
        Assert.Equal(offered, LocalNotificationsService.IsApiLevelAtLeast33(system) && !granted);
        // This machine reports no API level, so the desktop never asks.
        Assert.False(Get<LocalNotificationsService>().CanAskAboutNotificationPermission());
        Get<LocalNotificationsService>().AskForNotificationPermission();
        Assert.Empty(platform.Requests);
    }

    /// <summary>Trusted time at once, from the engine's clock.</summary>
    public sealed class ClockTimeRequest : Veltrane.ServerTime.ITimeRequest
    {
        public event Action<Veltrane.ServerTime.ITimeRequest>? Completed;

        public bool IsCompleted { get; private set; }

        public bool Success => IsCompleted;

        public DateTime ReceivedDate { get; private set; }

        /// <summary>
        /// Completes inside the call. The date and the flag are set before the event is raised,
        /// because a handler may read both at once. Taking the date from the engine's clock keeps
        /// trusted time in step with the clock the tests measure against.
        /// </summary>
        public bool Send()
        {
            ReceivedDate = Veltrane.Platform.EngineBinding.Clock.GetUtcNow().UtcDateTime;
            IsCompleted = true;
            Completed?.Invoke(this);
            return true;
        }
    }

    /// <summary>The service with the state the test says is current.</summary>
    public sealed class StatedNotificationsService : LocalNotificationsService
    {
        /// <summary>
        /// Static, and not reset by Dispose, so a value outlives its test; a test that depends on
        /// the state must set it itself.
        /// </summary>
        public static string? State;

        protected override string? CurrentStateId() => State;
    }

    private sealed class RecordingNotifications : INotificationService
    {
        /// <summary>
        /// Pending reads this list lazily, so a query over it shows the reminders at the moment it
        /// is enumerated.
        /// </summary>
        private readonly List<ScheduledNotification> scheduled = new();

        public List<NotificationChannel> Channels { get; } = new();

        public List<string> Requests { get; } = new();

        public bool Granted { get; set; }

        public IReadOnlyList<ScheduledNotification> Scheduled => scheduled;

        public IEnumerable<LocalNotification> Pending => scheduled.Select(s => s.Notification);

        public void RegisterChannel(NotificationChannel channel) => Channels.Add(channel);

        public void CancelAllNotifications() => scheduled.Clear();

        public int SendNotification(LocalNotification notification, string channelId)
        {
            // The id is taken before the add and the count returned after it, so both agree: the
            // first notification gets 1 and returns 1. Numbering starts again at 1 after a cancel.
            scheduled.Add(new ScheduledNotification(scheduled.Count + 1, channelId, notification));
            return scheduled.Count;
        }

        public bool HasPermission(string permission) => Granted;

        /// <summary>
        /// Only records the request and never calls result, so code waiting for an answer would get
        /// none.
        /// </summary>
        public void RequestPermission(string permission, Action<bool>? result = null) => Requests.Add(permission);
    }
}
