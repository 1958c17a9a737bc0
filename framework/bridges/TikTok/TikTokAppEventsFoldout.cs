/*
 * Adds one tester-console button for each overload of the app-events interface, so each call form
 * can be tried by hand. The buttons send fixed sample values, and each click goes through the
 * service's normal queueing and consent rules.
 */
using Veltrane.TesterGUI;
using Veltrane.TikTokAppEvents;

namespace Veltrane.RateMe;

/// <summary>"TikTok App Events" in the tester console: test events of each form through the app-events service.</summary>
public sealed class TikTokAppEventsFoldout : ITesterGUIFoldout
{
    public const string EventName = "CustomEventName";
    public const string EventId = "EventId123";

    public string Name => "TikTok App Events";

    public void FillContent(IElementFactory factory)
    {
        factory.AddButton("Track Custom Event (1 param)", () => Service?.TrackCustomEvent(EventName));
        factory.AddButton("Track Custom Event (2 params)", () => Service?.TrackCustomEvent(EventName, EventId));
        factory.AddButton("Track Custom Event (3 params)", () => Service?.TrackCustomEvent(EventName, EventId,
            new Dictionary<string, string> { ["key1"] = "value1", ["key2"] = "value2" }));
        factory.AddButton("Track Standard Event (1 param) (START_TRIAL)", () => Service?.TrackStandardEvent(TikTokStandardEventName.START_TRIAL));
        factory.AddButton("Track Standard Event (2 params) (START_TRIAL)", () => Service?.TrackStandardEvent(TikTokStandardEventName.START_TRIAL, EventId));
    }

    /// <summary>
    /// Looked up on each click rather than when the buttons are built; if no service is found, the
    /// click does nothing.
    /// </summary>
    private static ITikTokAppEventsService? Service => Core.GetService<ITikTokAppEventsService>();
}
