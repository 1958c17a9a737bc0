using Vendors.Analytics;

namespace Veltrane.TikTokAppEvents;

/// <summary>TikTok app events on the desktop: they go to the analytics stand-in's "tiktok" stream.</summary>
public class TikTokAppEventsService : CoreService, ITikTokAppEventsService
{
    public const string Stream = "tiktok";

    /// <summary>The stand-in SDK; tests swap its sink for a memory one.</summary>
    public AnalyticsClient? Client { get; private set; }

    public bool SdkInitialized => Client is not null;

    protected override void Initialize() => Client = AnalyticsStreams.Open(Stream, nameof(TikTokAppEventsService));

    protected override void Deinitialize() => Client = null;

    public void TrackCustomEvent(string eventName) => TrackCustomEvent(eventName, null, null);

    public void TrackCustomEvent(string eventName, string? eventId) => TrackCustomEvent(eventName, eventId, null);

    public void TrackCustomEvent(string eventName, string? eventId, IDictionary<string, string>? parameters)
    {
        if (string.IsNullOrEmpty(eventName))
            return;
        var values = new List<KeyValuePair<string, object>>();
        if (!string.IsNullOrEmpty(eventId))
            values.Add(new("event_id", eventId));
        foreach (var (key, value) in parameters ?? new Dictionary<string, string>())
            values.Add(new(key, value ?? ""));
        Client?.CustomEvent(eventName, values);
    }
}
