using Game.Tests.Fakes;
using Game.Tests.Support;
using Vendors.Analytics;
using Veltrane.Attribution;
using Veltrane.Consent;
using Veltrane.TikTokAppEvents;
using Veltrane.TikTokAppEvents.Desktop;

namespace Game.Tests.Privacy;

using static ConsentServiceTests;
using Core = Veltrane.Core;

/// <summary>The app-events service: ids from the node and the remote values, the start once the attribution started
/// and the identifier's answer is in, tracking by its legal consent, and the events that come before the start.</summary>
[Collection("Engine")]
public sealed class AppEventsTests : IDisposable
{
    /// <summary>
    /// The two platforms carry different ids and tokens so that a mix-up between them shows. The
    /// text has no closing comma; Rig adds the next node with its own.
    /// </summary>
    private const string Node = """
        "TikTokAppEventsConfigNode": { "androidAppId": "org.halvessa.game", "androidAccessToken": "node-token", "androidTiktokAppId": "node-app",
          "iosAppId": "", "iosAccessToken": "node-ios-token", "iosTiktokAppId": "node-ios-app" }
        """;

    public AppEventsTests() => Reset();

    public void Dispose() => Reset();

    /// <summary>
    /// Restores the defaults most tests rely on: attribution started from the beginning, a
    /// non-empty device id, no preset consent and clean remote values.
    /// </summary>
    private static void Reset()
    {
        ScriptedConsentService.Preset = null;
        ScriptedAttribution.StartedAtStart = true;
        ScriptedAttribution.DeviceId = "af-device-1";
        FakeFirebaseRemoteConfig.Reset();
    }

    /// <summary>
    /// Presets the consent before the engine starts, so the service under test meets it during its
    /// own start. The remote configuration service joins only on request. The standIn text decides
    /// whether the SDK accepts the start; "fail" makes it reject.
    /// </summary>
    private static FacadeRig Rig(Action<ScriptedConsentService>? consent, string standIn = "success", bool remote = false)
    {
        ScriptedConsentService.Preset = consent;
        Type[] services = [typeof(ScriptedConsentService), typeof(ScriptedAttribution), .. remote ? new[] { typeof(FakeFirebaseRemoteConfig) } : [], typeof(DesktopTikTokAppEventsService)];
        var rig = new FacadeRig(Node + $$""", "tikTokStandIn": { "initOutcome": "{{standIn}}" }""", services, start: false);
        rig.Engine.Types.Register([typeof(ScriptedConsentService), typeof(ScriptedAttribution), typeof(FakeFirebaseRemoteConfig)]);
        rig.Start();
        return rig;
    }

    /// <summary>
    /// Legal consent is given under the app-events service's own id, while the identifier has a
    /// separate consent that is granted unless a test says otherwise.
    /// </summary>
    private static Action<ScriptedConsentService> Answered(ConsentStatus appEvents, ConsentStatus identifier = ConsentStatus.Granted) =>
        c => c.Set(ConsentType.AdvertisingIdentifier, identifier).Legal(DesktopTikTokAppEventsService.UsercentricsServiceId, appEvents);

    private static DesktopTikTokAppEventsService AppEvents => Core.GetService<DesktopTikTokAppEventsService>()!;

    private static ScriptedConsentService Consent => Core.GetService<ScriptedConsentService>()!;

    /// <summary>
    /// Reads the whole file again at each call, so a list taken earlier does not grow.
    /// </summary>
    private static List<AnalyticsRecord> Records(FacadeRig rig) =>
        JsonLinesAnalyticsSink.Read(Path.Combine(rig.PersistentPath, "analytics", DesktopTikTokAppEventsService.Stream + ".jsonl"));

    /// <summary>
    /// Turns each SDK call into one line, its name followed by its values joined with commas, so
    /// that order and arguments can be compared together.
    /// </summary>
    private static List<string> Calls(FacadeRig rig) =>
        Records(rig).Where(r => r.Kind == AnalyticsRecordKind.SdkCall).Select(r => r.Name + (r.Values.Count > 0 ? " " + string.Join(",", r.Values.Select(v => v.Value)) : "")).ToList();

    private static List<string> Events(FacadeRig rig) => Records(rig).Where(r => r.Kind == AnalyticsRecordKind.CustomEvent).Select(r => r.Name).ToList();

    /// <summary>
    /// Ends on success or on the logged failure, because a rejected start never sets SdkInitialized
    /// and would otherwise be waited for in vain.
    /// </summary>
    private static void Started(FacadeRig rig) => rig.Until(() => AppEvents.SdkInitialized || rig.Log.Errors.Any(e => e.Contains("SDKInitializationFailed", StringComparison.Ordinal)), "the app-events start");

    /// <summary>
    /// Each id falls back on its own. With "one", only the Android app id is remote and the other
    /// three come from the node; with "fail" the fetch fails and all four come from the node.
    /// </summary>
    [Theory]
    [InlineData("one", "remote-app", "node-token", "node-ios-app", "node-ios-token")]
    [InlineData("none", "node-app", "node-token", "node-ios-app", "node-ios-token")]
    [InlineData("fail", "node-app", "node-token", "node-ios-app", "node-ios-token")]
    [InlineData("all", "remote-app", "remote-token", "remote-ios-app", "remote-ios-token")]
    public void The_ids_come_from_the_remote_values_where_set_and_from_the_node_otherwise(string remote, string androidApp, string androidToken, string iosApp, string iosToken)
    {
        if (remote is "one" or "all")
            FakeFirebaseRemoteConfig.Values[TikTokAppEventsService.RemoteAndroidAppIdKey] = "remote-app";
        if (remote == "all")
        {
            FakeFirebaseRemoteConfig.Values[TikTokAppEventsService.RemoteAndroidAccessTokenKey] = "remote-token";
            FakeFirebaseRemoteConfig.Values[TikTokAppEventsService.RemoteAppleAppIdKey] = "remote-ios-app";
            FakeFirebaseRemoteConfig.Values[TikTokAppEventsService.RemoteAppleAccessTokenKey] = "remote-ios-token";
        }
        // An unknown key keeps the remote set from being empty even for "none", so the fallback
        // has to work key by key.
        FakeFirebaseRemoteConfig.Values["unrelated"] = "x";
        if (remote == "fail")
            FakeFirebaseRemoteConfig.Answer = FakeFirebaseRemoteConfig.FetchAnswer.Fail;
        using var rig = Rig(Answered(ConsentStatus.Granted), remote: true);
        Started(rig);
        var data = AppEvents.ConfigData!.Value;
        // The package id org.halvessa.game has no remote value in these cases and stays the
        // node's.
        Assert.Equal((androidApp, androidToken, iosApp, iosToken, "org.halvessa.game"),
            (data.androidTiktokAppId, data.androidAccessToken, data.iosTiktokAppId, data.iosAccessToken, data.androidAppId));
        Assert.True(AppEvents.SdkInitialized);
        // The tokens are never written down.
        Assert.DoesNotContain("token", File.ReadAllText(Path.Combine(rig.PersistentPath, "analytics", "tiktok.jsonl")).Replace("accessToken", ""));
    }

    [Fact]
    public void It_starts_after_the_attribution_and_the_identifiers_answer_and_then_tracks_under_its_legal_consent()
    {
        ScriptedAttribution.StartedAtStart = false;
        using var rig = Rig(c => c.Legal(DesktopTikTokAppEventsService.UsercentricsServiceId, ConsentStatus.Granted));
        // Neither condition for the start is met, so this event and the next are queued.
        AppEvents.TrackCustomEvent("before", "1", new Dictionary<string, string> { ["k"] = "v" });
        AppEvents.TrackStandardEvent(TikTokStandardEventName.LAUNCH_APP);
        Core.GetService<ScriptedAttribution>()!.Start();
        rig.Frames(5);
        // The identifier's consent is still unknown: the SDK waits for it.
        Assert.DoesNotContain("initializeSdk", Calls(rig));
        // Denied is an answer too: the start waits for a decision, not for a grant.
        Consent.Change(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied);
        Started(rig);
        AppEvents.TrackCustomEvent("after");

        // Tracking is switched on before the user is identified, and the device id comes from the
        // attribution. The ids in the first call are the node's, as no remote service runs here.
        Assert.Equal(["createTikTokConfig set,org.halvessa.game,node-app,0", "initializeSdk", "startTrack", "identify af-device-1"], Calls(rig));
        // The queued events come out first and in the order they were tracked, ahead of the one
        // sent after the start.
        Assert.Equal(["before", "LAUNCH_APP", "after"], Events(rig));
        var standard = Records(rig).Single(r => r.Name == "LAUNCH_APP");
        // The record marks a standard event, which separates it from a custom event of the same
        // name.
        Assert.Equal(1L, standard["standard"]);
    }

    [Fact]
    public void A_denial_disables_tracking_once_and_drops_what_comes_while_it_is_off()
    {
        using var rig = Rig(Answered(ConsentStatus.Granted));
        Started(rig);
        AppEvents.TrackCustomEvent("on");
        Consent.Change(ConsentType.Legal, ConsentStatus.Unknown, (DesktopTikTokAppEventsService.UsercentricsServiceId, ConsentStatus.Denied));
        // Announces the same denial a second time without changing it, to show that tracking is
        // not disabled twice.
        Consent.Raise(ConsentType.Legal);
        AppEvents.TrackCustomEvent("off");
        Consent.Change(ConsentType.Legal, ConsentStatus.Unknown, (DesktopTikTokAppEventsService.UsercentricsServiceId, ConsentStatus.Granted));
        // Sent after the consent is granted again, so it passes. The "off" event is lost for good
        // and not held back for this moment.
        AppEvents.TrackCustomEvent("on again");

        Assert.Equal(1, Calls(rig).Count(c => c == "disableTrack"));
        // Once at the SDK start and once when the consent came back.
        Assert.Equal(2, Calls(rig).Count(c => c == "startTrack"));
        Assert.Equal(["on", "on again"], Events(rig));
    }

    [Fact]
    public void An_empty_user_id_starts_the_sdk_without_tracking_on_or_off()
    {
        ScriptedAttribution.DeviceId = "";
        using var rig = Rig(Answered(ConsentStatus.Granted));
        Started(rig);
        AppEvents.TrackCustomEvent("dropped");
        Assert.True(AppEvents.SdkInitialized);
        // The SDK is initialised, but without a user id there is no startTrack, no disableTrack
        // and no identify, although the legal consent is granted.
        Assert.Equal(["createTikTokConfig set,org.halvessa.game,node-app,0", "initializeSdk"], Calls(rig));
        Assert.Empty(Events(rig));
        Assert.Contains(rig.Log.Errors, e => e == "DesktopTikTokAppEventsService :: User identifier is null or empty.");
    }

    [Fact]
    public void A_rejected_start_is_logged_and_the_events_that_waited_are_dropped()
    {
        using var rig = Rig(Answered(ConsentStatus.Granted), standIn: "fail");
        // Tracked before the start has been answered, so it goes into the queue that the rejection
        // must empty.
        AppEvents.TrackCustomEvent("waiting");
        Started(rig);
        AppEvents.TrackCustomEvent("after");
        Assert.False(AppEvents.SdkInitialized);
        Assert.Contains(rig.Log.Errors, e => e == "DesktopTikTokAppEventsService :: 1 :: The app-events service rejected the configuration.");
        Assert.Empty(Events(rig));
        // The queue is cleared on failure, and the later event was not added to it either.
        Assert.Equal(0, AppEvents.QueuedEvents);
    }

    [Fact]
    public void At_most_a_hundred_events_wait_for_the_start_the_oldest_dropped_with_one_warning()
    {
        ScriptedAttribution.StartedAtStart = false;
        using var rig = Rig(Answered(ConsentStatus.Granted));
        // Five more than the limit of 100, so e0 to e4 are pushed out and e5 becomes the oldest
        // one left.
        for (var i = 0; i < 105; i++)
            AppEvents.TrackCustomEvent("e" + i);
        Assert.Equal(TikTokAppEventsService.QueueLimit, AppEvents.QueuedEvents);
        Core.GetService<ScriptedAttribution>()!.Start();
        Started(rig);
        var events = Events(rig);
        Assert.Equal(100, events.Count);
        Assert.Equal(("e5", "e104"), (events[0], events[^1]));
        // Five events were dropped, but the warning appears once.
        Assert.Single(rig.Log.Warnings, w => w.Contains("oldest are dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void The_start_answered_from_a_pool_thread_changes_the_service_only_on_the_main_thread_and_the_stop_logs_out()
    {
        ScriptedAttribution.StartedAtStart = false;
        using var rig = Rig(Answered(ConsentStatus.Granted));
        Core.GetService<ScriptedAttribution>()!.Start();
        UntilHandedOver();
        // The pool thread has already answered, yet the service still reads as not started.
        Assert.False(AppEvents.SdkInitialized);
        // One frame is enough for the main thread to take up the answer.
        rig.Frames(1);
        Assert.True(AppEvents.SdkInitialized);

        var stopped = false;
        // Kept in a local because it is checked after Core has shut down.
        var consent = Consent;
        Core.Deinitialize(() => stopped = true);
        rig.Engine.FramesUntil(() => stopped);
        // Logging out is the last SDK call written during the shutdown.
        Assert.Equal("logout", Calls(rig)[^1]);
        // The service must have removed its handlers from the consent service, or a stopped
        // instance would stay reachable through them.
        Assert.Equal(0, consent.Subscribers);
    }
}

/// <summary>Attribution that starts at once, or when the test says; its device id as the test sets it.</summary>
public sealed class ScriptedAttribution : Veltrane.CoreService, IAttributionService
{
    /// <summary>
    /// Read once, in Initialize; changing it later has no effect on a running instance.
    /// </summary>
    public static bool StartedAtStart { get; set; } = true;

    /// <summary>
    /// Read at each use of UniqueDeviceId, so a change shows at once.
    /// </summary>
    public static string DeviceId { get; set; } = "af-device-1";

    /// <summary>The events sent, in order, since the test last cleared them.</summary>
    public static List<string> Sent { get; } = new();

    public event Action<IReadOnlyDictionary<string, object>>? ConversionDataReceived;

    public event Action<string>? ConversionDataFailed;

    public event Action? AttributionProviderStarted;

    public ConversionStatus ConversionDataStatus => ConversionStatus.Unspecified;

    public bool IsAttributionProviderStarted { get; private set; }

    public string UniqueDeviceId => DeviceId;

    public IReadOnlyDictionary<string, object>? ConversionData => null;

    public void Start()
    {
        // Set before the events are raised, so a handler that reads the flag already sees true.
        IsAttributionProviderStarted = true;
        AttributionProviderStarted?.Invoke();
        ConversionDataReceived?.Invoke(new Dictionary<string, object>());
        ConversionDataFailed?.Invoke("");
    }

    public void StartAttributionProvider()
    {
    }

    public void SetCustomUserId(string customUserId)
    {
    }

    public void SendEvent(string eventName) => Sent.Add(eventName);

    /// <summary>
    /// Only the name is recorded; the parameters are dropped.
    /// </summary>
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string>? parameters) => Sent.Add(eventName);

    public void TrackPurchase(double revenue, string currency, string contentId)
    {
    }

    public void TrackCustomPurchase(double revenue, string currency, string contentId, string purchaseSource)
    {
    }

    public void LogAdRevenue(string monetizationNetwork, AdRevenueMediation mediation, double revenue, string revenueCurrency, IReadOnlyDictionary<string, string>? revenueParameters)
    {
    }

    public void SetAdditionalData(IReadOnlyDictionary<string, string>? additionalData)
    {
    }

    /// <summary>
    /// Sets the flag without raising AttributionProviderStarted, so a consumer that starts later
    /// has to read the flag as well as subscribe to the event.
    /// </summary>
    protected override void Initialize() => IsAttributionProviderStarted = StartedAtStart;

    protected override void Deinitialize()
    {
    }
}
