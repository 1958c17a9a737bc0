using Vendors.Analytics;
using Veltrane.Attribution;
using Veltrane.Consent;
using Veltrane.Utility;

namespace Veltrane.TikTokAppEvents.Desktop;

/// <summary>
/// The app-events service on the desktop: the SDK is a stand-in writing to the analytics stand-in's "tiktok" stream
/// (its operations as <see cref="AnalyticsRecordKind.SdkCall"/> records, tokens only as "set" or "missing"). Its
/// start answers from a pool thread, as the platform's does, handed to the main thread before any state changes;
/// "tikTokStandIn" <c>initOutcome</c> "fail" makes it fail.
/// </summary>
[RequiredServices(typeof(IConsentService), typeof(IAttributionService))]
public class DesktopTikTokAppEventsService : TikTokAppEventsService
{
    public const string Stream = "tiktok";
    public const int RejectedCode = 1;
    public const string RejectedMessage = "The app-events service rejected the configuration.";

    /// <summary>The stand-in SDK; tests swap its sink for a memory one.</summary>
    public AnalyticsClient? Client { get; private set; }

    protected override void Initialize()
    {
        Client = AnalyticsStreams.Open(Stream, nameof(DesktopTikTokAppEventsService), start: false);
        base.Initialize();
    }

    protected override void CreateTikTokConfig(TikTokConfigData configData) =>
        Client?.SdkCall("createTikTokConfig", ("accessToken", Mark(configData.androidAccessToken)), ("appId", configData.androidAppId ?? ""),
            ("tiktokAppId", configData.androidTiktokAppId ?? ""), ("debug", configData.enableDebugMode ? 1L : 0L));

    protected override void InitializeSDKNative()
    {
        Client?.SdkCall("initializeSdk");
        var standIn = Core.Config?.GetDeserializedPropertyTree<TikTokStandInConfig>(TikTokStandInConfig.ConfigKey) ?? new TikTokStandInConfig();
        var fails = string.Equals(standIn.initOutcome, "fail", StringComparison.OrdinalIgnoreCase);
        Task.Run(() => ThreadUtility.ExecuteOnMainThread(() =>
        {
            if (IsStopped)
                return;
            if (fails)
            {
                OnSDKInitializationFailed(RejectedCode, RejectedMessage);
                return;
            }
            if (Client is { IsStarted: false } client)
                AnalyticsStreams.Start(client, Stream);
            OnSDKInitializationSucceeded();
        }));
    }

    protected override void Identify(string userIdentifier) => Client?.SdkCall("identify", ("userId", userIdentifier ?? ""));

    protected override void StartTrack() => Client?.SdkCall("startTrack");

    protected override void DisableTrack() => Client?.SdkCall("disableTrack");

    protected override void Logout() => Client?.SdkCall("logout");

    protected override void TrackCustomEventNative(string eventName, string? eventId, IDictionary<string, string>? parameters)
    {
        var values = new List<KeyValuePair<string, object>>();
        if (!string.IsNullOrEmpty(eventId))
            values.Add(new("event_id", eventId));
        foreach (var (key, value) in parameters ?? new Dictionary<string, string>())
            values.Add(new(key, value ?? ""));
        Client?.CustomEvent(eventName, values);
    }

    protected override void TrackStandardEventNative(string eventName, string? eventId)
    {
        var values = new List<KeyValuePair<string, object>> { new("standard", 1L) };
        if (!string.IsNullOrEmpty(eventId))
            values.Add(new("event_id", eventId));
        Client?.CustomEvent(eventName, values);
    }

    private static string Mark(string? secret) => string.IsNullOrEmpty(secret) ? "missing" : "set";
}

/// <summary>The node "tikTokStandIn": how the desktop's app-events SDK answers its start ("success" or "fail").</summary>
[Serializable]
public class TikTokStandInConfig : ConfigNode
{
    public const string ConfigKey = "tikTokStandIn";

    public string initOutcome = "success";

    public override string Key => ConfigKey;
}
