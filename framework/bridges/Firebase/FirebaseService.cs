using Vendors.Analytics;
using Veltrane.Consent;
using Veltrane.Platform;

namespace Veltrane.Firebase;

/// <summary>
/// Firebase Analytics on the desktop: events and user properties go to the analytics stand-in's "firebase" stream,
/// a JSON-lines file under the persistent root, as the SDK's delivery queue would hold them. The analytics consent
/// follows the consent service: the status of the Firebase service's legal consent is given to the SDK once the
/// framework has started and at every legal consent change (an unknown status only once the player was asked), and
/// the personalised-ads consent sets "allow_personalized_ads". Parameters keep their kinds (int, long, float,
/// double, bool, string; null as a null string; other types are left out). The stand-in SDK works in consent mode:
/// events wait for the first consent call, are written when it grants and dropped when it denies.
/// </summary>
[InitializeAfterServices(typeof(IConsentService))]
public class FirebaseService : CoreService, IFirebaseService, IConsentConsumer
{
    /// <summary>The consent-management service whose status decides the analytics consent.</summary>
    public const string UsercentricsID = "84ePioogJ28B-Y";

    /// <summary>The consent-management service whose status decides personalised ads.</summary>
    public const string GoogleAnalyticsUsercentricsID = "SfwUeV-glvfxTj";

    public const string PersonalizedAdsProperty = "allow_personalized_ads";

    public const string RecordsPath = "analytics/firebase.jsonl";
    public const int UserPropertyValueMaxLength = 36;
    private const string InstanceIdKey = "firebase_app_instance_id";

    /// <summary>The stand-in SDK; tests swap its sink for a memory one.</summary>
    public AnalyticsClient? Client { get; private set; }

    private IConsentService? consentService;

    public bool HasConsent { get; private set; }

    public bool HasAskedForConsent { get; private set; }

    public event Action<bool>? HasConsentChanged;

    public virtual string? AppInstanceId { get; set; }

    public static string TruncateIfNecessary(string name, string? propertyString)
    {
        var value = propertyString ?? "";
        if (value.Length <= UserPropertyValueMaxLength)
            return value;
        Log.WarningFormat(FilteredLogger.Logger.DefaultPriority, "[FirebaseService] The user property '{0}' is longer than {1} characters and was cut.", name, UserPropertyValueMaxLength);
        return value[..UserPropertyValueMaxLength];
    }

    protected override void Initialize()
    {
        var sink = new JsonLinesAnalyticsSink(Path.Combine(EngineBinding.Storage.PersistentDataPath, RecordsPath));
        sink.WriteFailed += e => Log.ErrorFormat("[FirebaseService] Analytics records cannot be written to {0}: {1}", sink.Path, e.Message);
        Client = new AnalyticsClient(sink, EngineBinding.Clock) { HoldEventsUntilConsent = true };
        var preferences = EngineBinding.Preferences;
        var instance = preferences.GetString(InstanceIdKey, "");
        if (instance.Length == 0)
        {
            instance = Guid.NewGuid().ToString("N");
            preferences.SetString(InstanceIdKey, instance);
            preferences.Save();
        }
        AppInstanceId = instance;
        Client.Start("firebase", instance);
        Core.InitializationSucceeded -= OnFrameworkStarted;
        if (Core.IsInitialized)
            OnFrameworkStarted();
        else
            Core.InitializationSucceeded += OnFrameworkStarted;
    }

    protected override void Deinitialize()
    {
        Core.InitializationSucceeded -= OnFrameworkStarted;
        if (consentService is not null)
            consentService.ConsentChanged -= OnConsentChanged;
        consentService = null;
    }

    /// <summary>Gives the SDK the consent; raises <see cref="HasConsentChanged"/> when it changed or is given for the first time.</summary>
    public virtual void SetConsent(bool hasConsent)
    {
        var changed = hasConsent != HasConsent || !HasAskedForConsent;
        HasAskedForConsent = true;
        HasConsent = hasConsent;
        if (changed)
            HasConsentChanged?.Invoke(hasConsent);
        Client?.SetConsent(hasConsent);
    }

    public virtual void SetUserId(string? userID) => Client?.SetUserProperty("user_id", userID ?? "");

    public virtual void LogEvent(string eventName) => LogEvent(eventName, null);

    public virtual void LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
        if (string.IsNullOrEmpty(eventName))
            return;
        Client?.TypedEvent(eventName, parameters is null ? null : CreateBundle(parameters));
    }

    /// <summary>
    /// The SDK's parameter bundle, in the dictionary's order: null as a null string, int, long, float, double, bool
    /// and string in their own kinds; every other type (vectors, characters, small or unsigned integers, decimals,
    /// dates) is left out.
    /// </summary>
    public static List<KeyValuePair<string, object?>> CreateBundle(IReadOnlyDictionary<string, object> parameters)
    {
        var bundle = new List<KeyValuePair<string, object?>>(parameters.Count);
        foreach (var (key, value) in parameters)
            if (AnalyticsClient.KindName(value) is not null)
                bundle.Add(new(key, value));
        return bundle;
    }

    /// <summary>How long the SDK waits in the background before it counts a new session; given to the SDK in milliseconds.</summary>
    public virtual void SetSessionTimeoutDuration(long seconds) => Client?.SdkCall("setSessionTimeoutDuration", ("milliseconds", seconds * 1000));

    public virtual void LogEventOnce(string eventName)
    {
        var key = "event_" + eventName + "_tracked";
        var preferences = EngineBinding.Preferences;
        if (preferences.HasKey(key))
            return;
        LogEvent(eventName);
        preferences.SetString(key, "1");
        preferences.Save();
    }

    public virtual void SetUserPropertyString(string name, string? propertyString)
    {
        if (!string.IsNullOrEmpty(name))
            Client?.SetUserProperty(name, TruncateIfNecessary(name, propertyString));
    }

    private void OnFrameworkStarted()
    {
        Core.InitializationSucceeded -= OnFrameworkStarted;
        if (consentService is not null)
            consentService.ConsentChanged -= OnConsentChanged;
        consentService = Core.GetService<IConsentService>();
        if (consentService is null)
            return;
        ApplyAnalyticsConsent();
        ApplyPersonalizedAds();
        consentService.ConsentChanged += OnConsentChanged;
    }

    private void OnConsentChanged(ConsentType types)
    {
        if ((types & ConsentType.Legal) == 0)
            return;
        ApplyAnalyticsConsent();
        ApplyPersonalizedAds();
    }

    private void ApplyAnalyticsConsent()
    {
        switch (consentService!.GetConsentStatus(UsercentricsID))
        {
            case ConsentStatus.Granted:
                SetConsent(true);
                break;
            case ConsentStatus.Denied:
                SetConsent(false);
                break;
            default:
                if (consentService.DidAskForConsent(ConsentType.Legal))
                    SetConsent(false);
                break;
        }
    }

    private void ApplyPersonalizedAds()
    {
        switch (consentService!.GetConsentStatus(GoogleAnalyticsUsercentricsID))
        {
            case ConsentStatus.Granted:
                Client?.SetUserProperty(PersonalizedAdsProperty, "true");
                break;
            case ConsentStatus.Denied:
                Client?.SetUserProperty(PersonalizedAdsProperty, "false");
                break;
            case ConsentStatus.Unknown or ConsentStatus.Unavailable:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(ConsentStatus), "Unknown consent status.");
        }
    }
}
