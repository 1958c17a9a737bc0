using System.Globalization;
using System.Runtime.CompilerServices;
using Vendors.Analytics;
using Veltrane.Consent;
using Veltrane.Firebase;
using Veltrane.Platform;

namespace Veltrane.Attribution.AppsFlyer;

/// <summary>
/// The attribution service on the desktop. The vendor SDK is a stand-in that sends nothing off the machine: what it
/// is told goes to the analytics stand-in's "attribution" stream (a JSON-lines file under the persistent root), and
/// the install's conversion data is what "attributionStandIn" says ("organic" or a media source). The SDK starts once
/// per run, after the player was asked for the legal consent, and after the additional data of every enabled source
/// was gathered (a time-out source waited for at most 3 s of the runtime's clock).
/// </summary>
[InitializeAfterServices(typeof(IConsentService), typeof(IFirebaseService))]
public class AppsFlyerService : CoreService, IAttributionService
{
    public const string RecordsPath = "analytics/attribution.jsonl";
    public const float AdditionalDataTimeout = 3f;
    private const string DeviceIdKey = "appsflyer_device_id";
    private const string LaunchedKey = "appsflyer_launched";

    // The SDK starts once per run of the game (a framework restart makes a new service, not a new SDK start); a run is an engine.
    private static readonly ConditionalWeakTable<object, RunState> Runs = new();

    private readonly AppsFlyerAdditionalDataController additionalDataController = new(AdditionalDataTimeout);
    private AppsFlyerConfigNode configNode = new();
    private IConsentService? consentService;
    private bool hasCustomUserId;
    private bool waitingForConsent;

    public event Action<IReadOnlyDictionary<string, object>>? ConversionDataReceived;

    public event Action<string>? ConversionDataFailed;

    public event Action? AttributionProviderStarted;

    /// <summary>The stand-in SDK's client; tests swap its sink for a memory one.</summary>
    public AnalyticsClient? Client { get; private set; }

    public ConversionStatus ConversionDataStatus { get; private set; }

    public bool IsAttributionProviderStarted { get; private set; }

    public string UniqueDeviceId
    {
        get
        {
            var preferences = EngineBinding.Preferences;
            var id = preferences.GetString(DeviceIdKey, "");
            if (id.Length == 0)
            {
                id = EngineBinding.Clock.GetUtcNow().ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..16];
                preferences.SetString(DeviceIdKey, id);
                preferences.Save();
            }
            return id;
        }
    }

    public IReadOnlyDictionary<string, object>? ConversionData => Run.ConversionData;

    /// <summary>The additional data last handed to the SDK; empty before.</summary>
    public IReadOnlyDictionary<string, string> AdditionalData { get; private set; } = new Dictionary<string, string>();

    private RunState Run => Runs.GetValue(EngineBinding.Engine, _ => new RunState());

    protected override void Initialize()
    {
        configNode = Core.Config?.GetDeserializedPropertyTree<AppsFlyerConfigNode>(AppsFlyerConfigNode.ConfigKey) ?? new AppsFlyerConfigNode();
        var sink = new JsonLinesAnalyticsSink(Path.Combine(EngineBinding.Storage.PersistentDataPath, RecordsPath));
        sink.WriteFailed += e => Log.ErrorFormat("[AppsFlyerService] Attribution records cannot be written to {0}: {1}", sink.Path, e.Message);
        Client = new AnalyticsClient(sink, EngineBinding.Clock);
        if (configNode.startAutomatically && !configNode.startRequiresCustomUserId)
            StartAttributionProvider();
    }

    protected override void Deinitialize()
    {
        if (consentService is not null)
            consentService.ConsentChanged -= OnConsentChanged;
        waitingForConsent = false;
    }

    public virtual void StartAttributionProvider()
    {
        var run = Run;
        if (run.Started)
            return;
        consentService ??= Core.GetService<IConsentService>();
        if (!HasRequiredConsents())
        {
            if (!waitingForConsent && consentService is not null)
            {
                waitingForConsent = true;
                consentService.ConsentChanged += OnConsentChanged;
            }
            return;
        }
        run.Started = true;
        if (!hasCustomUserId && !configNode.startRequiresCustomUserId && Core.GetService<IFirebaseService>()?.AppInstanceId is { Length: > 0 } instance)
            Client?.SetUserProperty("customer_user_id", instance);
        additionalDataController.GetAdditionalData(data =>
        {
            SetAdditionalData(data);
            IsAttributionProviderStarted = true;
            StartSdk();
            AttributionProviderStarted?.Invoke();
        });
    }

    public virtual void SetCustomUserId(string customUserId)
    {
        hasCustomUserId = true;
        Client?.SetUserProperty("customer_user_id", customUserId ?? "");
        if (configNode.startAutomatically && configNode.startRequiresCustomUserId)
            StartAttributionProvider();
    }

    public virtual void SendEvent(string eventName) => SendEvent(eventName, null);

    public virtual void SendEvent(string eventName, IReadOnlyDictionary<string, string>? parameters)
    {
        if (!string.IsNullOrEmpty(eventName))
            Client?.CustomEvent(eventName, parameters?.Select(p => new KeyValuePair<string, object>(p.Key, p.Value ?? "")).ToList());
    }

    // No purchase connector runs on the desktop, so the game reports every purchase itself.
    public virtual void TrackPurchase(double revenue, string currency, string contentId) =>
        SendEvent("af_purchase", PurchaseParameters(revenue, currency, contentId));

    public virtual void TrackCustomPurchase(double revenue, string currency, string contentId, string purchaseSource)
    {
        var parameters = PurchaseParameters(revenue, currency, contentId);
        parameters["purchase_source"] = purchaseSource ?? "";
        SendEvent("af_custom_purchase", parameters);
    }

    public virtual void LogAdRevenue(string monetizationNetwork, AdRevenueMediation mediation, double revenue, string revenueCurrency,
        IReadOnlyDictionary<string, string>? revenueParameters)
    {
        var network = mediation switch
        {
            AdRevenueMediation.LevelPlay => "ironsource",
            AdRevenueMediation.AppLovinMax => "applovinmax",
            AdRevenueMediation.Custom => "custom",
            AdRevenueMediation.Direct => "direct",
            _ => null,
        };
        if (network is null)
            return;
        var values = new List<KeyValuePair<string, object>>
        {
            new("monetization_network", monetizationNetwork ?? ""),
            new("mediation_network", network),
            new("currency", revenueCurrency ?? ""),
            new("revenue", revenue),
        };
        foreach (var (key, value) in revenueParameters ?? new Dictionary<string, string>())
            values.Add(new(key, value ?? ""));
        Client?.CustomEvent("af_ad_revenue", values);
    }

    public virtual void SetAdditionalData(IReadOnlyDictionary<string, string>? additionalData)
    {
        if (additionalData is null || additionalData.Count == 0)
            return;
        AdditionalData = new Dictionary<string, string>(additionalData);
        foreach (var (key, value) in additionalData)
            Client?.SetUserProperty("additional_data." + key, value ?? "");
    }

    /// <summary>The legal consent was asked and the advertising identifier's consent is known; a type this build has no
    /// view for (its status reads <see cref="ConsentStatus.Unavailable"/>) can never be asked, so it is not waited for.
    /// Without a consent service there is nothing to wait for.</summary>
    private bool HasRequiredConsents()
    {
        if (consentService is null)
            return true;
        var advertising = consentService.GetConsents(ConsentType.AdvertisingIdentifier).FirstOrDefault();
        var required = advertising.Status == ConsentStatus.Unavailable ? ConsentType.Legal : ConsentType.Legal | ConsentType.AdvertisingIdentifier;
        return consentService.DidAskForConsent(required) && advertising.Status != ConsentStatus.Unknown;
    }

    private void OnConsentChanged(ConsentType type)
    {
        if (!HasRequiredConsents())
            return;
        consentService!.ConsentChanged -= OnConsentChanged;
        waitingForConsent = false;
        StartAttributionProvider();
    }

    private void StartSdk()
    {
        Client?.Start("attribution", UniqueDeviceId);
        // The SDK's conversion callback arrives after its first exchange with the vendor: one frame later here.
        EngineBinding.Engine.MainThread.Post(_ => ReceiveConversionData(), null);
    }

    private void ReceiveConversionData()
    {
        var standIn = Core.Config?.GetDeserializedPropertyTree<AttributionStandInConfig>(AttributionStandInConfig.ConfigKey) ?? new AttributionStandInConfig();
        var source = (standIn.conversion ?? "").Trim();
        if (source.Length == 0)
        {
            ConversionDataStatus = ConversionStatus.Failed;
            ConversionDataFailed?.Invoke("No conversion data: the stand-in's \"conversion\" is empty.");
            return;
        }
        var preferences = EngineBinding.Preferences;
        var firstLaunch = !preferences.HasKey(LaunchedKey);
        if (firstLaunch)
        {
            preferences.SetString(LaunchedKey, "1");
            preferences.Save();
        }
        var data = new Dictionary<string, object>(StringComparer.Ordinal) { ["is_first_launch"] = firstLaunch };
        if (string.Equals(source, "organic", StringComparison.OrdinalIgnoreCase))
        {
            data["af_status"] = "Organic";
        }
        else
        {
            data["af_status"] = "Non-organic";
            data["media_source"] = source;
            data["campaign"] = "halvessa_launch";
            data["af_ad"] = source + "_video";
        }
        Run.ConversionData = data;
        ConversionDataStatus = ConversionStatus.Received;
        Client?.CustomEvent("conversion_data", [new("af_status", (string)data["af_status"]), new("media_source", data.TryGetValue("media_source", out var m) ? (string)m : "")]);
        ConversionDataReceived?.Invoke(data);
    }

    private static Dictionary<string, string> PurchaseParameters(double revenue, string currency, string contentId) => new()
    {
        ["af_currency"] = currency ?? "",
        ["af_revenue"] = revenue.ToString("0.############", CultureInfo.InvariantCulture),
        ["af_quantity"] = "1",
        ["af_content_id"] = contentId ?? "",
    };

    private sealed class RunState
    {
        public bool Started;
        public IReadOnlyDictionary<string, object>? ConversionData;
    }
}
