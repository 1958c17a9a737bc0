using System.Globalization;
using Runtime.Content;
using Tarvik.Backend;
using Tarvik.Backend.Currencies;
using Vendors.Analytics;
using Veltrane;
using Veltrane.Consent;
using Veltrane.Platform;

namespace Project.Analytics;

/// <summary>
/// The game's adapter over the analytics vendor's client: custom events wait in a queue until the client is
/// started for the player (it needs the backend's player id), user-card properties, payments, progression and ad
/// impressions go to it at once. The stand-in client writes JSON lines to "analytics/devtodev.jsonl" under the
/// persistent root.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService), typeof(ICurrencyService))]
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

    /// <summary>Set to true once the debug panel or the tester console was shown.</summary>
    public const string testerUserDataKey = "tester";

    /// <summary>The platform value of this build's user card.</summary>
    public const string DesktopPlatform = "DESKTOP";

    /// <summary>The consent-management template whose status decides the vendor's tracking switch.</summary>
    public const string ConsentTemplateId = "Dv8tTq2LmZ4wXe";

    /// <summary>The stand-in client's records, relative to the persistent root.</summary>
    public const string RecordsPath = "analytics/devtodev.jsonl";

    /// <summary>How many events wait for the player id at most; the oldest goes first.</summary>
    public const int MaxEnqueuedEvents = 1000;

    private readonly List<EnqueuedCustomEvent> enqueuedCustomEvents = new();
    private readonly Dictionary<string, object> userProperties = new(StringComparer.Ordinal);
    private bool queueOverflowReported;
    private ICurrencyService? currencyService;
    private IBackendService? backendService;
    private IConsentService? consentService;

    public bool IsInitialized { get; private set; }

    /// <summary>The user card as this run set it, each key's last value as given.</summary>
    public IReadOnlyDictionary<string, object> UserProperties => userProperties;

    /// <summary>The client has been started; set once, never cleared.</summary>
    public bool IsSDKInitialized { get; private set; }

    /// <summary>The resource named no application key for this platform: the client never starts and events are dropped.</summary>
    public bool IsDisabled { get; private set; }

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
        backendService = Core.GetService<IBackendService>();
        currencyService = Core.GetService<ICurrencyService>();
        if (currencyService is not null)
            currencyService.OnCurrencyChanged += OnCurrencyChanged;
        // A withdrawal in the settings' dialog switches tracking off at once, not at the next start.
        consentService = Core.GetService<IConsentService>();
        if (consentService is not null)
            consentService.ConsentChanged += OnConsentChanged;
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        if (currencyService is not null)
            currencyService.OnCurrencyChanged -= OnCurrencyChanged;
        if (consentService is not null)
            consentService.ConsentChanged -= OnConsentChanged;
        currencyService = null;
        consentService = null;
        IsInitialized = false;
    }

    /// <summary>
    /// Sends the event now when the client runs; otherwise queues a copy of it (the caller's dictionary goes on to
    /// Firebase, whose copy is converted) and tries to start the client.
    /// </summary>
    public void SendCustomEvent(string eventName, Dictionary<string, object?>? eventParams)
    {
        if (IsSDKInitialized)
        {
            Deliver(eventName, eventParams);
            return;
        }
        if (IsDisabled)
            return;
        if (enqueuedCustomEvents.Count >= MaxEnqueuedEvents)
        {
            enqueuedCustomEvents.RemoveAt(0);
            if (!queueOverflowReported)
            {
                queueOverflowReported = true;
                Runtime.Engine.Current.Log.Warning($"[DevToDev] More than {MaxEnqueuedEvents} analytics events wait for the player id; the oldest are dropped.");
            }
        }
        enqueuedCustomEvents.Add(new EnqueuedCustomEvent(eventName, eventParams is null ? null : new Dictionary<string, object?>(eventParams)));
        TryInitializeSDK();
    }

    /// <summary>Starts the client once the player id is known, then sends every queued event in order.</summary>
    public void TryInitializeSDK()
    {
        if (IsSDKInitialized || IsDisabled || Client is null)
            return;
        var playerId = PlayerIdSource();
        if (string.IsNullOrEmpty(playerId))
            return;
        var sdk = CustomDevToDevSDK.Instantiate();
        if (sdk is null || !sdk.Initialize(Client, playerId))
        {
            IsDisabled = true;
            enqueuedCustomEvents.Clear();
            Log.Error($"[DevToDev] No application key for platform {CustomDevToDevSDK.CurrentPlatform} in the resource \"{CustomDevToDevSDK.ResourcePath}\"; analytics events are not sent.");
            if (sdk is not null)
                Runtime.Scenes.GameObject.Destroy(sdk.GameObject);
            return;
        }
        IsSDKInitialized = true;
        // The ad-quality journey follows the analytics user.
        Core.GetService<Veltrane.Advertisements.LevelPlay.IUserJourneyService>()?.ChangeUserId(playerId);
        if (Runtime.Engine.Current.FindObjectOfType<ProjectDIContainer>() is { IsAlive: true } container)
        {
            container.Unregister(typeof(CustomDevToDevSDK));
            container.Register(sdk);
        }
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

    /// <summary>The first launch's card: no matches played, the two balances, the tutorial not skipped.</summary>
    public void InitializeUserPropertiesWithDefaultValues()
    {
        UpdateUserProperty(playedMatchesTourUserDataKey, 0);
        UpdateUserProperty(softCurrencyCountUserDataKey, currencyService?.SoftCurrency ?? 0L);
        UpdateUserProperty(hardCurrencyCountUserDataKey, currencyService?.HardCurrency ?? 0L);
        UpdateUserProperty(skipTutorialUserDataKey, false);
    }

    public void UpdateTrackingAvailability(bool isAllowed) => Client?.SetTrackingAllowed(isAllowed);

    /// <summary>A real-money purchase, unless this is a debug run or payment events are switched off.</summary>
    public void RealPayment(string paymentId, double inAppPrice, string inAppName, string inAppCurrencyISOCode)
    {
        if (AnalyticsEventsWrapper.PaymentEventsOn)
            Client?.RealPayment(paymentId, inAppPrice, inAppName, inAppCurrencyISOCode);
    }

    /// <summary>A purchase paid in one game currency.</summary>
    public void VirtualCurrencyPayment(string purchaseId, string purchaseType, int purchaseAmount, int purchasePrice, string purchaseCurrency) =>
        Client?.VirtualCurrencyPayment(purchaseId, purchaseType, purchaseAmount, purchasePrice, purchaseCurrency);

    /// <summary>A purchase paid in several game currencies at once.</summary>
    public void VirtualCurrencyPayment(string purchaseId, string purchaseType, int purchaseAmount, IReadOnlyDictionary<string, int> resources) =>
        Client?.VirtualCurrencyPayment(purchaseId, purchaseType, purchaseAmount, resources.ToDictionary(r => r.Key, r => (long)r.Value));

    /// <summary>A match began at the location, with the opponents' level as its difficulty.</summary>
    public void StartProgressionEvent(string locationId, int aiLevel) => Client?.StartProgression(locationId, aiLevel);

    /// <summary>A match ended: successful when the place (0 first) is below 3.</summary>
    public void EndProgressionEvent(string locationId, int aiLevel, int place) => Client?.FinishProgression(locationId, place < 3);

    /// <summary>An ad shown (billboards among them): the network, its revenue in dollars, the placement and the unit.</summary>
    public void AdImpression(string network, double revenueUSD, string placement, string unit) => Client?.AdImpression(network, revenueUSD, placement, unit);

    public void UpdateTutorial(int tutorialStep) => Client?.Tutorial(tutorialStep);

    public void FacebookConnect() => Client?.SocialConnect("facebook");

    /// <summary>The vendor keeps no names.</summary>
    public void UpdateUserName(string userName)
    {
    }

    public string GetCurrencyCode() => "USD";

    /// <summary>The store's price when it reads as a number above 0, else the configured one.</summary>
    public float GetIapPrice(float originalBaseCost, string sdkBaseCost) =>
        float.TryParse(sdkBaseCost, NumberStyles.Any, CultureInfo.InvariantCulture, out var price) && price > 0 ? price : originalBaseCost;

    private void OnCurrencyChanged(string currencyId, long count)
    {
        if (currencyId == CurrencyDefinedStrings.SoftCurrency)
            UpdateUserProperty(softCurrencyCountUserDataKey, count);
        else if (currencyId == CurrencyDefinedStrings.HardCurrency)
            UpdateUserProperty(hardCurrencyCountUserDataKey, count);
    }

    private void OnConsentChanged(ConsentType types)
    {
        if ((types & ConsentType.Legal) != 0 && consentService is not null)
            UpdateTrackingAvailability(consentService.GetConsentStatus(ConsentTemplateId) == ConsentStatus.Granted);
    }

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
