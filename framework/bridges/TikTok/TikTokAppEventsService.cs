/*
 * Decides when the app-events SDK starts and which events reach it, leaving the SDK calls to a
 * derived class. Initialize settles the configuration, then waits for two conditions in either
 * order: a started attribution provider, which supplies the user id, and a resolved
 * advertising-identifier consent. The derived class must then report success or failure, since
 * until one of those calls arrives all events stay in the pending queue. Success applies the legal
 * consent before the queue is emptied, and later consent changes switch tracking on or off. The
 * flags and the queue have no locks, so calls belong on the main thread.
 */
using Veltrane.Attribution;
using Veltrane.Consent;
using Veltrane.Firebase;
using Veltrane.TikTokAppEvents.Configuration;

namespace Veltrane.TikTokAppEvents;

/// <summary>
/// The app-events service's platform-neutral logic: the ids and tokens from the node, replaced by remote values
/// where those are set; the SDK start once the attribution service started (its device id is the user id) and the
/// advertising identifier's consent is resolved; tracking on or off by the legal consent of
/// <see cref="UsercentricsServiceId"/>. Events sent before the start ends wait in a queue (at most
/// <see cref="QueueLimit"/>, the oldest dropped); afterwards they go to the SDK while tracking is on and are dropped
/// while it is off. The platform class carries out the SDK's operations and reports the end of its start.
/// </summary>
[InitializeAfterServices(typeof(IFirebaseRemoteConfigService))]
public abstract class TikTokAppEventsService : CoreService, ITikTokAppEventsService
{
    /// <summary>The consent-management vendor's id of the app-events service.</summary>
    public const string UsercentricsServiceId = "J9XpBcW3J";

    /// <summary>
    /// The remote "app_id" keys replace the TikTok app ids, not androidAppId or iosAppId, which
    /// come from the node alone.
    /// </summary>
    public const string RemoteAndroidAppIdKey = "tiktok_app_id_android";
    public const string RemoteAndroidAccessTokenKey = "tiktok_access_token_android";
    public const string RemoteAppleAppIdKey = "tiktok_app_id_apple";
    public const string RemoteAppleAccessTokenKey = "tiktok_access_token_apple";

    public const int QueueLimit = 100;
    private const string NotInitialized = "TikTok App Events SDK is not initialized.";
    private const string NoUserId = "User identifier is null or empty.";

    /// <summary>
    /// Holds each early event as a closure over its arguments, so custom and standard events share
    /// one queue and keep their order.
    /// </summary>
    private readonly Queue<Action> pending = new();
    private IConsentService? consentService;
    private IAttributionService? attributionService;
    private IFirebaseRemoteConfigService? remoteConfigService;
    private TikTokAppEventsConfigNode configNode = new();
    /// <summary>
    /// The legal status last applied to tracking; OnConsentChanged compares against it to skip
    /// repeated notifications.
    /// </summary>
    private ConsentStatus legalConsentStatus = ConsentStatus.Unknown;
    /// <summary>
    /// Set just before the native start, so a second trigger arriving while the SDK is still
    /// starting can't start it again.
    /// </summary>
    private bool startRequested;
    /// <summary>
    /// True after success and after failure alike; it ends queueing, while SdkInitialized tells
    /// which of the two happened.
    /// </summary>
    private bool startEnded;
    private bool overflowReported;
    private bool stopped;
    /// <summary>
    /// Records that the attribution step is done even when it gave an empty user id, which userId
    /// alone could not show.
    /// </summary>
    private bool attributionSeen;

    protected string androidAccessToken = "";
    protected string androidAppId = "";
    protected string androidTikTokAppId = "";
    protected string iosAccessToken = "";
    protected string iosAppId = "";
    protected string iosTikTokAppId = "";
    protected string userId = "";

    public bool SdkInitialized { get; private set; }

    /// <summary>Whether events reach the SDK now: tracking was started and not disabled since.</summary>
    public bool IsTracking { get; private set; }

    public bool UserIdentifierExist => !string.IsNullOrEmpty(userId);

    /// <summary>The resolved configuration handed to the platform; null before.</summary>
    public TikTokConfigData? ConfigData { get; private set; }

    /// <summary>Events waiting for the SDK's start to end.</summary>
    public int QueuedEvents => pending.Count;

    private string Name => GetType().Name;

    protected override void Initialize()
    {
        stopped = false;
        consentService = Core.GetService<IConsentService>();
        attributionService = Core.GetService<IAttributionService>();
        remoteConfigService = Core.GetService<IFirebaseRemoteConfigService>();
        configNode = Core.Config?.GetDeserializedPropertyTree<TikTokAppEventsConfigNode>(TikTokAppEventsConfigNode.ConfigKey) ?? new TikTokAppEventsConfigNode();
        androidAppId = configNode.androidAppId ?? "";
        iosAppId = configNode.iosAppId ?? "";
        if (remoteConfigService is null)
        {
            CopyNodeIds();
            ConfigureAndStart();
            return;
        }
        // Either callback may come after the service has stopped, so both check the flag before
        // touching state. A failed fetch still configures and starts, with the node's values.
        remoteConfigService.FetchRemoteConfig(values =>
        {
            if (stopped)
                return;
            CopyNodeIds();
            // A missing or empty remote value gives null, so the node's value stays: with "A" in
            // the node, a remote "" keeps "A" and a remote "B" replaces it.
            string? Remote(string key) => values is not null && values.TryGetValue(key, out var v) && !string.IsNullOrEmpty(v) ? v : null;
            androidTikTokAppId = Remote(RemoteAndroidAppIdKey) ?? androidTikTokAppId;
            androidAccessToken = Remote(RemoteAndroidAccessTokenKey) ?? androidAccessToken;
            iosTikTokAppId = Remote(RemoteAppleAppIdKey) ?? iosTikTokAppId;
            iosAccessToken = Remote(RemoteAppleAccessTokenKey) ?? iosAccessToken;
            ConfigureAndStart();
        }, () =>
        {
            if (stopped)
                return;
            CopyNodeIds();
            ConfigureAndStart();
        });
    }

    protected override void Deinitialize()
    {
        // Set first, so that a remote-config answer or native start result arriving from now on
        // can be recognised and ignored.
        stopped = true;
        if (SdkInitialized)
            Logout();
        if (consentService is not null)
        {
            consentService.AskForConsentFailed -= OnConsentFailed;
            consentService.ConsentChanged -= OnConsentChanged;
        }
        if (attributionService is not null)
            attributionService.AttributionProviderStarted -= OnAttributionProviderStarted;
    }

    public void TrackCustomEvent(string eventName) => TrackCustomEvent(eventName, null, null);

    public void TrackCustomEvent(string eventName, string? eventId) => TrackCustomEvent(eventName, eventId, null);

    public void TrackCustomEvent(string eventName, string? eventId, IDictionary<string, string>? parameters)
    {
        if (string.IsNullOrEmpty(eventName))
            return;
        // The event may wait in the queue, so the parameters are copied now; later changes to the
        // caller's dictionary don't alter what is sent.
        var copy = parameters is null ? null : new Dictionary<string, string>(parameters);
        Track(() => TrackCustomEventNative(eventName, eventId, copy));
    }

    public void TrackStandardEvent(TikTokStandardEventName eventName) => TrackStandardEvent(eventName, null);

    /// <summary>
    /// The enum member's name is the event name sent, so renaming a member changes what the SDK
    /// receives.
    /// </summary>
    public void TrackStandardEvent(TikTokStandardEventName eventName, string? eventId) => Track(() => TrackStandardEventNative(eventName.ToString(), eventId));

    /// <summary>Hands the resolved ids and tokens to the SDK.</summary>
    protected abstract void CreateTikTokConfig(TikTokConfigData configData);

    protected abstract void DisableTrack();

    protected abstract void Identify(string userIdentifier);

    /// <summary>Starts the SDK; the platform reports the end to <see cref="OnSDKInitializationSucceeded"/> or <see cref="OnSDKInitializationFailed"/>, on the main thread.</summary>
    protected abstract void InitializeSDKNative();

    protected abstract void Logout();

    protected abstract void StartTrack();

    protected abstract void TrackCustomEventNative(string eventName, string? eventId, IDictionary<string, string>? parameters);

    protected abstract void TrackStandardEventNative(string eventName, string? eventId);

    /// <summary>Whether the service was stopped; a platform answer arriving afterwards is dropped.</summary>
    protected bool IsStopped => stopped;

    protected void OnSDKInitializationSucceeded()
    {
        SdkInitialized = true;
        // Ends queueing on every path, including the early return below for a missing user id.
        EndStart();
        if (string.IsNullOrEmpty(userId))
        {
            Log.ErrorFormat("{0} :: {1}", Name, NoUserId);
            DropQueue();
            return;
        }
        // Read afresh here because OnConsentChanged ignores legal changes until SdkInitialized is
        // true. A missing consent service counts as Unknown, which disables tracking.
        legalConsentStatus = consentService?.GetConsentStatus(UsercentricsServiceId) ?? ConsentStatus.Unknown;
        if (legalConsentStatus == ConsentStatus.Granted)
            ActivateTracking();
        else
            DisableTracking();
        // Must follow the consent decision, because Flush sends only while IsTracking is true and
        // otherwise discards what it dequeues.
        Flush();
    }

    protected void OnSDKInitializationFailed(int errorCode, string errorMessage)
    {
        Log.ErrorFormat("{0}::SDKInitializationFailed: errorCode={1}, errorMessage={2}", Name, errorCode, errorMessage);
        SdkInitialized = false;
        Log.ErrorFormat("{0} :: {1} :: {2}", Name, errorCode, errorMessage);
        // With the start ended and tracking off, later events are dropped instead of piling up in
        // a queue that nothing would empty.
        EndStart();
        DropQueue();
    }

    private void CopyNodeIds()
    {
        androidTikTokAppId = configNode.androidTiktokAppId ?? "";
        androidAccessToken = configNode.androidAccessToken ?? "";
        iosTikTokAppId = configNode.iosTiktokAppId ?? "";
        iosAccessToken = configNode.iosAccessToken ?? "";
    }

    private void ConfigureAndStart()
    {
        var data = new TikTokConfigData(androidAppId, androidAccessToken, androidTikTokAppId, iosAppId, iosAccessToken, iosTikTokAppId, configNode.enableDebugMode);
        ConfigData = data;
        CreateTikTokConfig(data);
        // A provider not yet started delays the user id until its event. With no attribution
        // service at all, the other branch continues with an empty id, which the success handler
        // later logs before clearing the queue.
        if (attributionService is { IsAttributionProviderStarted: false })
        {
            attributionService.AttributionProviderStarted += OnAttributionProviderStarted;
        }
        else
        {
            userId = attributionService?.UniqueDeviceId ?? "";
            attributionSeen = true;
            InitializeWhenResolved();
        }
        if (consentService is not null)
        {
            consentService.AskForConsentFailed += OnConsentFailed;
            consentService.ConsentChanged += OnConsentChanged;
        }
    }

    private void OnAttributionProviderStarted()
    {
        // Unsubscribes at once, so the user id is taken from the first start only.
        attributionService!.AttributionProviderStarted -= OnAttributionProviderStarted;
        userId = attributionService.UniqueDeviceId ?? "";
        attributionSeen = true;
        InitializeWhenResolved();
    }

    /// <summary>
    /// Any status but Unknown counts as resolved, so a refusal also lets the SDK start; this
    /// consent controls when it starts, not whether events are tracked.
    /// </summary>
    private bool AdvertisingIdentifierResolved =>
        (consentService?.GetConsents(ConsentType.AdvertisingIdentifier).FirstOrDefault().Status ?? ConsentStatus.Unknown) != ConsentStatus.Unknown;

    private void InitializeWhenResolved()
    {
        // Reached from both the attribution and the consent side, so whichever comes last starts
        // the SDK. As startRequested stays set, a failed start is not retried by a later consent
        // change.
        if (SdkInitialized || startRequested || !AdvertisingIdentifierResolved)
            return;
        startRequested = true;
        InitializeSDKNative();
    }

    private void OnConsentChanged(ConsentType type)
    {
        // The type is tested as bit flags, so one notification may carry both kinds and pass
        // through both checks. Without attributionSeen the SDK could start before the user id is
        // known.
        if ((type & ConsentType.AdvertisingIdentifier) != 0 && !SdkInitialized && attributionSeen)
            InitializeWhenResolved();
        if ((type & ConsentType.Legal) == 0 || !SdkInitialized)
            return;
        var status = consentService!.GetConsentStatus(UsercentricsServiceId);
        if (status == legalConsentStatus)
            return;
        legalConsentStatus = status;
        if (status == ConsentStatus.Granted)
            ActivateTracking();
        else
            DisableTracking();
    }

    private void OnConsentFailed(string error) => Log.ErrorFormat("{0} :: {1} :: {2}", Name, "OnConsentFailed", error);

    private void ActivateTracking()
    {
        if (!SdkInitialized)
        {
            Log.ErrorFormat("{0} :: {1} {2}", Name, NotInitialized, "Can't start tracking.");
            return;
        }
        // Tracking is switched on before the user is identified, and a missing id is only logged,
        // leaving tracking on.
        StartTrack();
        IsTracking = true;
        if (!string.IsNullOrEmpty(userId))
            Identify(userId);
        else
            Log.ErrorFormat("{0} :: {1}", Name, NoUserId);
    }

    private void DisableTracking()
    {
        if (!SdkInitialized)
        {
            Log.ErrorFormat("{0} :: {1} {2}", Name, NotInitialized, "Can't disable tracking.");
            return;
        }
        DisableTrack();
        IsTracking = false;
    }

    private void Track(Action send)
    {
        if (!startEnded)
        {
            // Makes room before adding, so the count never exceeds the limit: with 100 waiting,
            // event 101 pushes out the first. The warning is logged only for the first overflow.
            if (pending.Count >= QueueLimit)
            {
                pending.Dequeue();
                if (!overflowReported)
                {
                    overflowReported = true;
                    Log.Warning($"{Name} :: More than {QueueLimit} events wait for the SDK's start; the oldest are dropped.", FilteredLogger.Logger.DefaultPriority);
                }
            }
            pending.Enqueue(send);
            return;
        }
        if (IsTracking)
            send();
    }

    private void EndStart() => startEnded = true;

    private void Flush()
    {
        // Dequeues even while tracking is off, so events refused by consent are discarded and not
        // sent if consent is granted later.
        while (pending.TryDequeue(out var send))
            if (IsTracking)
                send();
    }

    private void DropQueue() => pending.Clear();
}
