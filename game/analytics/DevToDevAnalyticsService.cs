using Runtime.Content;
using Tarvik.Backend;
using Vendors.Analytics;
using Veltrane;
using Veltrane.Platform;

namespace Project.Analytics;

/// <summary>
/// The game's adapter over the analytics vendor's client: custom events wait in a queue until the client is
/// started for the player (it needs the backend's player id), user-card properties go to it at once. The stand-in
/// client writes JSON lines to "analytics/devtodev.jsonl" under the persistent root.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService))]
public class DevToDevAnalyticsService : ICoreService
{
    public const string trophiesUserDataKey = "trophies";
    public const string maxTrophiesUserDataKey = "max_trophies";
    public const string maxUnlockedTourUserDataKey = "max_tour";
    public const string playedMatchesTourUserDataKey = "played_matches";
    public const string hardCurrencyCountUserDataKey = "hard_currency";
    public const string softCurrencyCountUserDataKey = "soft_currency";
    public const string abTestNameUserDataKey = "ab_test_name";
    public const string abTestGroupUserDataKey = "ab_test_group";
    public const string skipTutorialUserDataKey = "skip_tutorial";
    public const string platformUserDataKey = "platform";

    /// <summary>The stand-in client's records, relative to the persistent root.</summary>
    public const string RecordsPath = "analytics/devtodev.jsonl";

    /// <summary>The stand-in's record of the vendor's progression end.</summary>
    public const string ProgressionEndEventName = "progression_end";

    private readonly List<EnqueuedCustomEvent> enqueuedCustomEvents = new();
    private readonly Dictionary<string, object> userProperties = new(StringComparer.Ordinal);

    public bool IsInitialized { get; private set; }

    /// <summary>The user card as this run set it, each key's last value as given.</summary>
    public IReadOnlyDictionary<string, object> UserProperties => userProperties;

    /// <summary>The client has been started; set once, never cleared.</summary>
    public bool IsSDKInitialized { get; private set; }

    /// <summary>The vendor's client; made at the first start of the service and kept for the process.</summary>
    public AnalyticsClient? Client { get; private set; }

    /// <summary>Events that wait for the client, in arrival order.</summary>
    public int EnqueuedEventsCount => enqueuedCustomEvents.Count;

    /// <summary>Who the client is started for: the backend's player id (none before the login).</summary>
    public Func<string?> PlayerIdSource { get; set; } = () => Core.GetService<IBackendService>()?.PlayerId;

    public event Action? SDKInitialized;

    public void Initialize()
    {
        if (Client is null)
        {
            var sink = new JsonLinesAnalyticsSink(Path.Combine(EngineBinding.Storage.PersistentDataPath, RecordsPath));
            sink.WriteFailed += e => Log.ErrorFormat("[DevToDevAnalyticsService] Analytics records cannot be written to {0}: {1}", sink.Path, e.Message);
            Client = new AnalyticsClient(sink, EngineBinding.Clock);
        }
        IsInitialized = true;
    }

    public void Deinitialize() => IsInitialized = false;

    /// <summary>Sends the event now when the client runs; otherwise queues it and tries to start the client.</summary>
    public void SendCustomEvent(string eventName, Dictionary<string, object?>? eventParams)
    {
        if (IsSDKInitialized)
        {
            Deliver(eventName, eventParams);
            return;
        }
        enqueuedCustomEvents.Add(new EnqueuedCustomEvent(eventName, eventParams));
        TryInitializeSDK();
    }

    /// <summary>A purchase paid in a game currency, to the vendor's own report; dropped while the client waits to start.</summary>
    public void VirtualCurrencyPayment(string purchaseId, string purchaseType, long amount, long price, string currency)
    {
        if (IsSDKInitialized)
            Client?.VirtualCurrencyPayment(purchaseId, purchaseType, amount, price, currency);
    }

    /// <summary>The vendor's progression end for a match: successful when the place (0 first) is below 3.</summary>
    public void EndProgressionEvent(string locationId, int aiLevel, int place) =>
        SendCustomEvent(ProgressionEndEventName, new Dictionary<string, object?>
        {
            ["location"] = locationId,
            ["ai_level"] = aiLevel,
            ["place"] = place,
            ["success"] = place < 3 ? 1 : 0,
        });

    /// <summary>Starts the client once the player id is known, then sends every queued event in order.</summary>
    public void TryInitializeSDK()
    {
        if (IsSDKInitialized || Client is null)
            return;
        var playerId = PlayerIdSource();
        if (string.IsNullOrEmpty(playerId))
            return;
        Client.Start("", playerId);
        IsSDKInitialized = true;
        SDKInitialized?.Invoke();
        var queued = enqueuedCustomEvents.ToArray();
        enqueuedCustomEvents.Clear();
        foreach (var queuedEvent in queued)
            Deliver(queuedEvent.EventName, queuedEvent.EventParams);
    }

    /// <summary>
    /// One property of the user card, written at once whether the client runs or not: ints and longs as whole
    /// numbers, floats as fractions, Booleans as "True"/"False", text as it is; null and other types are ignored.
    /// </summary>
    public void UpdateUserProperty(string key, object? value)
    {
        if (value is null || ToClientValue(value) is not { } converted)
            return;
        userProperties[key] = value;
        Client?.SetUserProperty(key, converted);
    }

    public void UpdateTrackingAvailability(bool isAllowed) => Client?.SetTrackingAllowed(isAllowed);

    private void Deliver(string eventName, Dictionary<string, object?>? eventParams)
    {
        if (Client is null)
            return;
        if (eventParams is null)
        {
            Client.CustomEvent(eventName, null);
            return;
        }
        var parameters = new List<KeyValuePair<string, object>>(eventParams.Count);
        foreach (var (key, value) in eventParams)
            if (ToClientValue(value) is { } converted)
                parameters.Add(new(key, converted));
        Client.CustomEvent(eventName, parameters);
    }

    /// <summary>The client's form of a value: long, double or text; null for what the vendor does not take (64-bit floats and vectors in events).</summary>
    private static object? ToClientValue(object? value) => value switch
    {
        int whole => (long)whole,
        long whole => whole,
        float fraction => (double)fraction,
        bool flag => flag ? "True" : "False",
        string text => text,
        _ => null,
    };

    private sealed record EnqueuedCustomEvent(string EventName, Dictionary<string, object?>? EventParams);
}
