/*
 * Offers custom and standard events with an optional event id; the tracking calls return nothing,
 * so a caller can't tell from them whether an event was sent, queued or dropped.
 */
namespace Veltrane.TikTokAppEvents;

/// <summary>TikTok app events as the framework's modules send them.</summary>
[ServiceIdentifyingType]
public interface ITikTokAppEventsService : ICoreService
{
    bool SdkInitialized { get; }

    void TrackCustomEvent(string eventName);

    void TrackCustomEvent(string eventName, string? eventId);

    void TrackCustomEvent(string eventName, string? eventId, IDictionary<string, string>? parameters);

    void TrackStandardEvent(TikTokStandardEventName eventName);

    void TrackStandardEvent(TikTokStandardEventName eventName, string? eventId);
}
