using System.Globalization;
using System.Runtime.CompilerServices;
using Runtime.Scenes;
using Vendors.Analytics;
using Veltrane.AdvertisingId;
using Veltrane.AppMetadata;
using Veltrane.Attribution.AppsFlyer.Desktop;
using Veltrane.Consent;
using Veltrane.Firebase;
using Veltrane.Platform;
using Veltrane.StoreVariants;

namespace Veltrane.Attribution.AppsFlyer;

/// <summary>
/// The attribution service on the desktop. The vendor SDK is a stand-in that sends nothing off the machine: what it
/// is told goes to the analytics stand-in's "attribution" stream (its calls as <see cref="AnalyticsRecordKind.SdkCall"/>
/// records), and it answers through the listener object with the conversion and deep link "attributionStandIn" says.
/// The SDK starts once per run, after the consent question, with the additional data of every enabled source. It
/// shares nothing unless the player granted the attribution's legal consent: until then it runs anonymised (no
/// conversion request; events, purchases and ad revenue dropped), and it follows later changes both ways. The
/// advertising identifier is handed over only while its consent is granted, and an under-age player's data goes to
/// no partner.
/// </summary>
[RequiredServices(typeof(IConsentService), typeof(IAdvertisingIdService), typeof(IApplicationMetadataService))]
[InitializeAfterServices(typeof(IFirebaseService), typeof(IFirebaseMessagingService))]
public class AppsFlyerService : CoreService, IAttributionService
{
    public const string RecordsPath = "analytics/attribution.jsonl";
    public const float AdditionalDataTimeout = 3f;

    /// <summary>The consent-management vendor's id of the attribution service.</summary>
    public const string UsercentricsServiceId = "Qn2bT8cKxWv4Lm";

    public const string DeepLinkNotFound = "Deep link not found";
    public const string DeepLinkErrorPrefix = "Deep link Error:  ";
    private const string DeviceIdKey = "appsflyer_device_id";

    // The SDK starts once per run of the game (a framework restart makes a new service, not a new SDK start); a run is an engine.
    private static readonly ConditionalWeakTable<object, RunState> Runs = new();

    private readonly AppsFlyerAdditionalDataController additionalDataController = new(AdditionalDataTimeout);
    private AppsFlyerConfigNode configNode = new();
    private IConsentService? consentService;
    private IFirebaseMessagingService? messagingService;
    private AppsFlyerListener? listener;
    private bool hasCustomUserId;
    private bool waitingForConsent;

    public event Action<IReadOnlyDictionary<string, object>>? ConversionDataReceived;

    public event Action<string>? ConversionDataFailed;

    public event Action<IReadOnlyDictionary<string, object>>? DeepLinkDataReceived;

    public event Action<string>? DeepLinkDataFailed;

    public event Action? AttributionProviderStarted;

    /// <summary>The stand-in SDK's client; tests swap its sink for a memory one.</summary>
    public AnalyticsClient? Client => Run.Client;

    public ConversionStatus ConversionDataStatus { get; private set; }

    public DeepLinkStatus DeepLinkDataStatus { get; private set; }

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

    public IReadOnlyDictionary<string, object>? DeepLinkData => Run.DeepLinkData;

    /// <summary>The additional data last handed to the SDK; empty before.</summary>
    public IReadOnlyDictionary<string, string> AdditionalData { get; private set; } = new Dictionary<string, string>();

    /// <summary>Whether the SDK runs anonymised now (null before it was first told).</summary>
    public bool? IsAnonymized => Run.Anonymized;

    /// <summary>Whether the purchase connector logs store purchases itself: only where the billing library is there, which no desktop build has.</summary>
    public bool PurchaseConnectorSetUp { get; private set; }

    private RunState Run => Runs.GetValue(EngineBinding.Engine, _ => new RunState());

    protected override void Initialize()
    {
        configNode = Core.Config?.GetDeserializedPropertyTree<AppsFlyerConfigNode>(AppsFlyerConfigNode.ConfigKey) ?? new AppsFlyerConfigNode();
        var run = Run;
        if (run.Client is null)
        {
            var sink = new JsonLinesAnalyticsSink(Path.Combine(EngineBinding.Storage.PersistentDataPath, RecordsPath));
            sink.WriteFailed += e => Log.ErrorFormat("[AppsFlyerService] Attribution records cannot be written to {0}: {1}", sink.Path, e.Message);
            run.Client = new AnalyticsClient(sink, EngineBinding.Clock);
        }
        listener = run.Listener is { IsAlive: true } alive ? alive : run.Listener = CreateListener();
        listener.ConversionDataSuccess += OnConversionDataSuccess;
        listener.ConversionDataFail += OnConversionDataFail;
        listener.DeepLinkReceived += OnDeepLinkReceived;

        consentService = Core.GetService<IConsentService>();
        messagingService = Core.GetService<IFirebaseMessagingService>();
        if (!run.SdkInitialized)
        {
            run.SdkInitialized = true;
            var appId = Core.GetService<IApplicationMetadataService>()?.StoreApplicationIdentifier ?? "";
            Sdk("initSDK", ("devKey", string.IsNullOrEmpty(configNode.devKey) ? "missing" : "set"), ("appId", appId));
            Sdk("subscribeForDeepLink");
            Sdk("setIsDebug", ("isDebug", configNode.debugMode ? 1L : 0L));
            Sdk("enableTCFDataCollection", ("enabled", 1L));
        }
        SetUpPurchaseConnector();
        if (consentService is not null)
            consentService.ConsentChanged += OnConsentChanged;
        ApplySharingFilter();

        if (run.Started)
        {
            // A framework restart: the SDK of this run started, or is starting, already; this instance only announces it.
            if (run.ProviderStarted)
                EngineBinding.Engine.MainThread.Post(_ => AnnounceStarted(), null);
            else
                run.ProviderStartedHandlers += AnnounceStarted;
            return;
        }
        if (configNode.startAutomatically && !configNode.startRequiresCustomUserId)
            StartAttributionProvider();
    }

    protected override void Deinitialize()
    {
        if (listener is not null)
        {
            listener.ConversionDataSuccess -= OnConversionDataSuccess;
            listener.ConversionDataFail -= OnConversionDataFail;
            listener.DeepLinkReceived -= OnDeepLinkReceived;
        }
        if (consentService is not null)
            consentService.ConsentChanged -= OnConsentChanged;
        if (messagingService is not null)
            messagingService.TokenReceived -= OnTokenReceived;
        Run.ProviderStartedHandlers -= AnnounceStarted;
        waitingForConsent = false;
    }

    public virtual void StartAttributionProvider()
    {
        var run = Run;
        if (run.Started)
            return;
        if (!HasRequiredConsents())
        {
            if (!waitingForConsent)
            {
                waitingForConsent = true;
                additionalDataController.CreateSourcesEarly();
            }
            return;
        }
        waitingForConsent = false;
        run.Started = true;
        if (!hasCustomUserId && !configNode.startRequiresCustomUserId && Core.GetService<IFirebaseService>()?.AppInstanceId is { Length: > 0 } instance)
            Client?.SetUserProperty("customer_user_id", instance);
        additionalDataController.GetAdditionalData(data =>
        {
            SetAdditionalData(data);
            if (configNode.userInviteAttribution && !string.IsNullOrEmpty(configNode.oneLinkId))
                Sdk("setAppInviteOneLinkID", ("oneLinkId", configNode.oneLinkId));
            ApplyLegalConsent();
            ApplyAdvertisingIdentifier();
            Client?.Start("attribution", UniqueDeviceId);
            run.ProviderStarted = true;
            if (run.Anonymized != true)
                RequestConversion();
            AnnounceStarted();
            var others = run.ProviderStartedHandlers;
            run.ProviderStartedHandlers = null;
            others?.Invoke();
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
        if (string.IsNullOrEmpty(eventName) || Run.Anonymized == true)
            return;
        Client?.CustomEvent(eventName, parameters?.Select(p => new KeyValuePair<string, object>(p.Key, p.Value ?? "")).ToList());
    }

    public virtual void TrackPurchase(double revenue, string currency, string contentId)
    {
        if (!SkipsPurchaseEvent(PurchaseConnectorSetUp, configNode.usePurchaseConnector, configNode.storeVariant, CurrentPlatform))
            SendEvent("af_purchase", PurchaseParameters(revenue, currency, contentId));
    }

    /// <summary>
    /// Whether the purchase connector logged the purchase itself, so the game must not: only when the connector was
    /// set up, on Apple platforms whenever it is on, on Android unless the store is one of the four other Android stores
    /// the connector does not serve.
    /// </summary>
    public static bool SkipsPurchaseEvent(bool connectorSetUp, bool usePurchaseConnector, StoreVariants.Store store, StorePlatform platform)
    {
        if (!connectorSetUp || !usePurchaseConnector)
            return false;
        return platform switch
        {
            StorePlatform.Apple => true,
            StorePlatform.Android => store is not (StoreVariants.Store.android_store_1 or StoreVariants.Store.android_store_2 or StoreVariants.Store.android_store_3 or StoreVariants.Store.android_store_4),
            _ => false,
        };
    }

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
            AdRevenueMediation.LevelPlay => "levelplay",
            AdRevenueMediation.SecondaryMediation => "secondary_mediation",
            AdRevenueMediation.Custom => "custom",
            AdRevenueMediation.Direct => "direct",
            _ => null,
        };
        if (network is null || Run.Anonymized == true)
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

    private static StorePlatform CurrentPlatform => OperatingSystem.IsAndroid() ? StorePlatform.Android
        : OperatingSystem.IsIOS() || OperatingSystem.IsMacCatalyst() ? StorePlatform.Apple
        : OperatingSystem.IsWindows() ? StorePlatform.DesktopWindows : StorePlatform.Unknown;

    private static AppsFlyerListener CreateListener()
    {
        var holder = new GameObject(AppsFlyerListener.ObjectName);
        holder.KeepAcrossLoads();
        return holder.AddComponent<AppsFlyerListener>();
    }

    // The connector needs the platform's billing library, which no desktop build carries: it is left out silently.
    private void SetUpPurchaseConnector() => PurchaseConnectorSetUp = false;

    /// <summary>The legal consent was asked and the advertising identifier's consent is known; a type this build has no
    /// view for (its status reads <see cref="ConsentStatus.Unavailable"/>) can never be asked, so it is not waited for.</summary>
    private bool HasRequiredConsents()
    {
        if (consentService is null)
            return true;
        var advertising = FirstConsent(ConsentType.AdvertisingIdentifier);
        var required = advertising == ConsentStatus.Unavailable ? ConsentType.Legal : ConsentType.Legal | ConsentType.AdvertisingIdentifier;
        return consentService.DidAskForConsent(required) && advertising != ConsentStatus.Unknown;
    }

    private ConsentStatus FirstConsent(ConsentType type) => consentService?.GetConsents(type).FirstOrDefault().Status ?? ConsentStatus.Unknown;

    private void OnConsentChanged(ConsentType type)
    {
        if ((type & ConsentType.AgeCompliance) != 0)
            ApplySharingFilter();
        var run = Run;
        if (run.ProviderStarted)
        {
            if ((type & ConsentType.Legal) != 0)
                ApplyLegalConsent();
            if ((type & ConsentType.AdvertisingIdentifier) != 0)
                ApplyAdvertisingIdentifier();
            return;
        }
        if (waitingForConsent && HasRequiredConsents())
            StartAttributionProvider();
    }

    /// <summary>An under-age player's data goes to no partner: whenever the age answer is a denial, at start or later.</summary>
    private void ApplySharingFilter()
    {
        if (FirstConsent(ConsentType.AgeCompliance) == ConsentStatus.Denied)
            Sdk("setSharingFilterForPartners", ("partners", "all"));
    }

    /// <summary>Anonymised unless the attribution's legal consent is granted; a grant after an anonymised start asks for the conversion then.</summary>
    private void ApplyLegalConsent()
    {
        var run = Run;
        var anonymize = consentService is not null && consentService.GetConsentStatus(UsercentricsServiceId) != ConsentStatus.Granted;
        if (run.Anonymized == anonymize)
            return;
        run.Anonymized = anonymize;
        Sdk("anonymizeUser", ("anonymize", anonymize ? 1L : 0L));
        if (!anonymize && run.ProviderStarted)
            RequestConversion();
    }

    /// <summary>Hands the advertising identifier over while its consent is granted, and takes it back when it no longer is.</summary>
    private void ApplyAdvertisingIdentifier()
    {
        var run = Run;
        if (FirstConsent(ConsentType.AdvertisingIdentifier) != ConsentStatus.Granted)
        {
            if (run.AdvertisingIdHandedOver)
            {
                run.AdvertisingIdHandedOver = false;
                Sdk("setAdvertisingId", ("advertisingId", "withdrawn"));
            }
            return;
        }
        if (run.AdvertisingIdHandedOver || Core.GetService<IAdvertisingIdService>() is not { } advertising)
            return;
        Task<AdvertisingIdInfo> lookup;
        try
        {
            lookup = advertising.GetAdvertisingIdInfoAsync();
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[AppsFlyerService] The advertising identifier could not be asked for: {0}", e.Message);
            return;
        }
        lookup.ContinueWith(t => Utility.ThreadUtility.ExecuteOnMainThread(() =>
        {
            // The answer may come after the consent changed again, or reach the main thread of a later engine
            // in this process (the main-thread queue is process-wide): it belongs to its own run only.
            if (!ReferenceEquals(run, Run) || !t.IsCompletedSuccessfully || t.Result?.Id is not { Length: > 0 } || run.AdvertisingIdHandedOver
                || FirstConsent(ConsentType.AdvertisingIdentifier) != ConsentStatus.Granted)
                return;
            run.AdvertisingIdHandedOver = true;
            // Handed to the SDK; the record, like the log, never holds the identifier itself.
            Sdk("setAdvertisingId", ("advertisingId", "set"));
        }), TaskScheduler.Default);
    }

    private void SetUpUninstallTracking()
    {
        if (messagingService is null)
            return;
        messagingService.TokenReceived -= OnTokenReceived;
        if (messagingService.PushToken is { } token)
            OnTokenReceived(token);
        messagingService.TokenReceived += OnTokenReceived;
    }

    // The token reaches the SDK; the record says only that one did.
    private void OnTokenReceived(string token) => Sdk("updateServerUninstallToken", ("token", string.IsNullOrEmpty(token) ? "missing" : "set"));

    private void AnnounceStarted()
    {
        if (IsAttributionProviderStarted)
            return;
        IsAttributionProviderStarted = true;
        SetUpUninstallTracking();
        AttributionProviderStarted?.Invoke();
    }

    private void RequestConversion()
    {
        var run = Run;
        if (run.ConversionRequested)
            return;
        run.ConversionRequested = true;
        AttributionSdkStandIn.RequestConversion();
    }

    private void OnConversionDataSuccess(string text)
    {
        var run = Run;
        try
        {
            run.ConversionData = CallbackText.Parse(text);
        }
        catch (Exception e)
        {
            if (run.ConversionData is { } earlier)
            {
                ConversionDataStatus = ConversionStatus.Received;
                ConversionDataReceived?.Invoke(earlier);
            }
            else
            {
                ConversionDataStatus = ConversionStatus.Failed;
                ConversionDataFailed?.Invoke(e.Message);
            }
            return;
        }
        ConversionDataStatus = ConversionStatus.Received;
        var data = run.ConversionData;
        Client?.CustomEvent("conversion_data", [new("af_status", Text(data, "af_status")), new("media_source", Text(data, "media_source"))]);
        ConversionDataReceived?.Invoke(data);
    }

    private void OnConversionDataFail(string error)
    {
        ConversionDataStatus = ConversionStatus.Failed;
        ConversionDataFailed?.Invoke(error ?? "");
    }

    private void OnDeepLinkReceived(DeepLinkEventArgs deepLink)
    {
        switch (deepLink.Status)
        {
            case DeepLinkEventStatus.FOUND:
                Run.DeepLinkData = deepLink.DeepLink;
                DeepLinkDataStatus = DeepLinkStatus.Found;
                DeepLinkDataReceived?.Invoke(deepLink.DeepLink);
                break;
            case DeepLinkEventStatus.NOT_FOUND:
                DeepLinkDataStatus = DeepLinkStatus.NotFound;
                DeepLinkDataFailed?.Invoke(DeepLinkNotFound);
                break;
            default:
                DeepLinkDataStatus = DeepLinkStatus.Error;
                DeepLinkDataFailed?.Invoke(DeepLinkErrorPrefix + deepLink.Error);
                break;
        }
    }

    private static string Text(IReadOnlyDictionary<string, object> data, string key) =>
        data.TryGetValue(key, out var value) ? Convert.ToString(value, CultureInfo.InvariantCulture) ?? "" : "";

    private void Sdk(string operation, params (string Name, object Value)[] arguments) => Client?.SdkCall(operation, arguments);

    private static Dictionary<string, string> PurchaseParameters(double revenue, string currency, string contentId) => new()
    {
        ["af_currency"] = currency ?? "",
        ["af_revenue"] = revenue.ToString("0.############", CultureInfo.InvariantCulture),
        ["af_quantity"] = "1",
        ["af_content_id"] = contentId ?? "",
    };

    /// <summary>What the SDK holds for the whole run, whatever service instance talks to it.</summary>
    private sealed class RunState
    {
        public AnalyticsClient? Client;
        public AppsFlyerListener? Listener;
        public bool SdkInitialized;
        public bool Started;
        public bool ProviderStarted;
        public bool ConversionRequested;
        public bool AdvertisingIdHandedOver;
        public bool? Anonymized;
        public Action? ProviderStartedHandlers;
        public IReadOnlyDictionary<string, object>? ConversionData;
        public IReadOnlyDictionary<string, object>? DeepLinkData;
    }
}
