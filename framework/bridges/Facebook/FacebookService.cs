/*
 * Runs the Facebook SDK for the game and holds it back until the player's consent allows a start.
 * Initialize builds the SDK object and listens to the consent service; InitializeSdk then begins
 * the start, either by itself or on a caller's request, and OnInitComplete finishes it. Events and
 * purchases pass through Send, which queues them until the SDK is initialized and Deliver can hand
 * them over. Login, logout, graph, share and invite calls are not queued: before that point they
 * return without calling back. Purchases carry their currency inside the parameters until Deliver
 * takes it out. The configuration class at the end chooses how the sheets answer without a window.
 */
using Vendors.Analytics;
using Vendors.Facebook;
using Veltrane.AdvertisingId;
using Veltrane.Consent;
using Veltrane.Facebook.Configuration;
using Veltrane.Platform;
using HttpMethod = Veltrane.Plugins.Social.HttpMethod;

namespace Veltrane.Facebook;

/// <summary>
/// The social network's SDK under the player's answers. It starts by itself once the advertising identifier's
/// consent is resolved; app events and purchases logged before wait in a queue and follow in their order once the
/// consents are applied. The legal consent of <see cref="UsercentricsServiceId"/> decides the automatic logging and
/// the limited-data-use option (set for a denial, cleared for a grant, followed at every change); the identifier's
/// consent decides advertiser tracking. On the desktop the SDK is <see cref="FacebookSdk"/>, writing to the "facebook"
/// stream; its sheets show in a window, and "facebookStandIn" answers them elsewhere.
/// </summary>
[InitializeAfterServices(typeof(IConsentService), typeof(IAdvertisingIdService))]
public class FacebookService : CoreService, IFacebookService
{
    public const string Stream = "facebook";

    /// <summary>The consent-management vendor's id of the social network.</summary>
    public const string UsercentricsServiceId = "ocv9HNX_g";

    /// <summary>The parameter that carries the value to sum, as the SDK names it.</summary>
    public const string ValueToSumParameter = FacebookSdk.ValueToSumParameter;

    public const string LimitedDataUse = "LDU";

    /// <summary>
    /// Filled by Send before the SDK is initialized and emptied in OnInitComplete, first in, first
    /// out. It lives in memory only, so events still waiting when the process ends are lost.
    /// </summary>
    private readonly Queue<FbEvent> eventsQueue = new();
    private FacebookConfigNode configNode = new();
    private IConsentService? consentService;
    /// <summary>
    /// True from the call to Init until OnInitComplete, so a second request or a consent change in
    /// between does not call Init twice.
    /// </summary>
    private bool initStarted;

    /// <summary>
    /// Raised at the end of OnInitComplete, after the consents are applied and the queued events
    /// are delivered.
    /// </summary>
    public event Action? SdkInitialized;

    public event Action? ViewWillShow;

    public event Action? ViewClosed;

    /// <summary>The stand-in SDK; kept for the run, as the platform's SDK is.</summary>
    public FacebookSdk? Sdk { get; private set; }

    /// <summary>The SDK's stream; tests swap its sink for a memory one.</summary>
    public AnalyticsClient? Client => Sdk?.Client;

    public bool IsSdkInitialized => Sdk?.IsInitialized ?? false;

    public bool IsLoggedIn => Sdk?.IsLoggedIn ?? false;

    /// <summary>Events and purchases waiting for the SDK's start.</summary>
    public int QueuedEvents => eventsQueue.Count;

    /// <summary>
    /// Reads the configuration afresh on each run but builds the SDK only once, so a service that
    /// is initialized again keeps its SDK and login state.
    /// </summary>
    protected override void Initialize()
    {
        configNode = Core.Config?.GetDeserializedPropertyTree<FacebookConfigNode>(FacebookConfigNode.ConfigKey) ?? new FacebookConfigNode();
        if (Sdk is null)
        {
            var standIn = Core.Config?.GetDeserializedPropertyTree<FacebookStandInConfig>(FacebookStandInConfig.ConfigKey) ?? new FacebookStandInConfig();
            var engine = EngineBinding.Engine;
            // The stream is opened without being started; OnInitComplete starts it once the
            // consents are applied. SDK answers are posted to the engine's main thread, so
            // callbacks passed to this service run there.
            Sdk = new FacebookSdk(AnalyticsStreams.Open(Stream, nameof(FacebookService), start: false), EngineBinding.Clock, answer => engine.MainThread.Post(_ => answer(), null))
            {
                Interactive = !engine.IsHeadless,
                Options = standIn.ToOptions(),
            };
        }
        consentService = Core.GetService<IConsentService>();
        if (consentService is not null)
        {
            consentService.AskForConsentFailed += OnConsentFailed;
            consentService.ConsentChanged += OnConsentChanged;
        }
        // The identifier's consent may have been settled before the subscription above, and then
        // no change event need follow, so the status is checked here too. If it is still unknown,
        // OnConsentChanged makes the start later.
        if (!IsSdkInitialized && configNode.initializeAutomatically && AdvertisingIdentifierResolved)
            InitializeSdk();
    }

    /// <summary>
    /// Only the subscriptions are undone. The SDK and the queue stay, ready for another Initialize.
    /// </summary>
    protected override void Deinitialize()
    {
        if (consentService is not null)
        {
            consentService.AskForConsentFailed -= OnConsentFailed;
            consentService.ConsentChanged -= OnConsentChanged;
        }
    }

    public void InitializeSdk()
    {
        // Does nothing before Initialize has built the SDK, after it has started, or while a start
        // is pending, so callers may repeat the call freely.
        if (Sdk is not { } sdk || sdk.IsInitialized || initStarted)
            return;
        initStarted = true;
        try
        {
            sdk.Init(configNode.appId, configNode.clientToken, configNode.cookie, Log.CanDisplayLog(Severity.Info), configNode.status, configNode.xfbml,
                frictionlessRequests: true, authResponse: null, javascriptSdkLocale: "en_US", OnHideUnity, OnInitComplete);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            // Stays started: the same arguments would fail again.
            Log.ErrorFormat("{0} :: {1} :: FB.Init failed: {2}", nameof(FacebookService), nameof(InitializeSdk), e.Message);
        }
        catch (Exception e)
        {
            // An unexpected error may pass, so the flag is cleared and a later call or consent
            // change can try again.
            initStarted = false;
            Log.ErrorFormat("{0} :: {1} :: Unexpected FB.Init error: {2}", nameof(FacebookService), nameof(InitializeSdk), e.Message);
        }
    }

    public void FacebookLogin(IReadOnlyList<string> permissions, Action<ILoginResult>? callback) => FacebookLogin(permissions, true, callback);

    public void FacebookLogin(IReadOnlyList<string> permissions, bool readPermission, Action<ILoginResult>? callback)
    {
        // Without an initialized SDK the request is dropped and the callback is not called, so a
        // caller must not wait for an answer it asked for too early.
        if (Sdk is not { IsInitialized: true } sdk)
            return;
        // IsLoggedIn is read when the answer arrives, not when the login is requested, so the
        // result shows the state after the attempt.
        Action<FbLoginResult> done = result => callback?.Invoke(new LoginResult(result, sdk.IsLoggedIn));
        if (readPermission)
            sdk.LogInWithReadPermissions(permissions, done);
        else
            sdk.LogInWithPublishPermissions(permissions, done);
    }

    public void FacebookLogout()
    {
        if (Sdk is { IsInitialized: true } sdk)
            sdk.LogOut();
    }

    public void LogEvent(string logEventName) => LogEvent(logEventName, null, null);

    public void LogEvent(string logEventName, float? valueToSum, IDictionary<string, object>? parameters)
    {
        if (string.IsNullOrEmpty(logEventName))
            return;
        // The event may wait in the queue for a long time; the copy keeps later changes to the
        // caller's dictionary out of it.
        var copy = parameters is null ? null : new Dictionary<string, object>(parameters);
        Send(new FbEvent(logEventName, copy, valueToSum, Purchase: false));
    }

    public void LogPurchase(float purchaseValue, string currency) => LogPurchase(purchaseValue, currency, null);

    public void LogPurchase(float purchaseValue, string currency, IDictionary<string, object>? parameters)
    {
        var copy = parameters is null ? null : new Dictionary<string, object>(parameters);
        // A purchase needs a dictionary even when the caller gave none, since the currency travels
        // in it.
        copy ??= new Dictionary<string, object>();
        // Replaces a currency the caller put under the same key. For example, 4.99 in "EUR" with
        // one other parameter is stored with two entries; Deliver later passes 4.99, "EUR" and the
        // one remaining entry to the SDK.
        copy["fb_currency"] = currency ?? "";
        Send(new FbEvent(FacebookSdk.PurchaseEvent, copy, purchaseValue, Purchase: true));
    }

    public void LogLevelEvent(int level) =>
        LogEvent("fb_mobile_level_achieved", null, new Dictionary<string, object> { ["fb_level"] = level });

    /// <summary>
    /// Success is sent as the number 1 or 0, not as a boolean.
    /// </summary>
    public void LogCompletedTutorial(string contentId, bool success) =>
        LogEvent("fb_mobile_tutorial_completion", null, new Dictionary<string, object> { ["fb_content_id"] = contentId ?? "", ["fb_success"] = success ? 1 : 0 });

    public void LogSpentCreditsEvent(string contentId, string contentType, float totalValue) =>
        LogEvent("fb_mobile_spent_credits", totalValue, new Dictionary<string, object> { ["fb_content_id"] = contentId ?? "", ["fb_content_type"] = contentType ?? "" });

    public void GraphApiCall(string query, HttpMethod httpMethod, Action<IGraphApiResult>? callback) =>
        GraphApiCall(query, httpMethod, new Dictionary<string, string>(), callback);

    public void GraphApiCall(string query, HttpMethod httpMethod, Web.UrlEncodedPayload form, Action<IGraphApiResult>? callback) =>
        GraphApiCall(query, httpMethod, FormFields(form), callback);

    public void GraphApiCall(string query, HttpMethod httpMethod, IReadOnlyDictionary<string, string> formData, Action<IGraphApiResult>? callback)
    {
        if (Sdk is not { IsInitialized: true } sdk)
            return;
        // The method is converted by its number, so both enums must give the same number to the
        // same HTTP method; reordering one of them would send the wrong verb without a compile
        // error.
        sdk.API(query, (FbHttpMethod)(int)httpMethod, result => callback?.Invoke(new GraphApiResult(result)), formData);
    }

    public void ShareLink(Uri link, Action<IShareResult>? callback)
    {
        if (Sdk is not { IsInitialized: true } sdk)
            return;
        sdk.ShareLink(link, "", "", null, result => callback?.Invoke(new ShareResult(result)));
    }

    public void Invite(string message, Action<IInviteResult>? callback)
    {
        if (Sdk is not { IsInitialized: true } sdk)
            return;
        sdk.AppRequest(message, result => callback?.Invoke(new InviteResult(result)));
    }

    /// <summary>
    /// A denial counts as resolved as well: it lets the SDK start, and only the tracking setting
    /// differs.
    /// </summary>
    private bool AdvertisingIdentifierResolved => AdvertisingIdentifierStatus != ConsentStatus.Unknown;

    /// <summary>
    /// Takes the first consent of this type. Without a consent service the status is unknown, so
    /// the SDK does not start by itself and needs an explicit InitializeSdk.
    /// </summary>
    private ConsentStatus AdvertisingIdentifierStatus =>
        consentService?.GetConsents(ConsentType.AdvertisingIdentifier).FirstOrDefault().Status ?? ConsentStatus.Unknown;

    /// <summary>
    /// The order matters: the consents are applied first, so that the activation and the queued
    /// events go out under the player's answers, and the stream is started before anything is
    /// written to it.
    /// </summary>
    private void OnInitComplete()
    {
        initStarted = false;
        ApplyLegalConsent();
        var tracking = AdvertisingIdentifierStatus;
        // A status other than granted or denied, possible after a manual start, leaves the SDK's
        // tracking setting as it is.
        if (tracking is ConsentStatus.Granted or ConsentStatus.Denied)
            Sdk!.SetAdvertiserTrackingEnabled(tracking == ConsentStatus.Granted);
        if (Client is { IsStarted: false } client)
            AnalyticsStreams.Start(client, Stream);
        Sdk!.ActivateApp();
        while (eventsQueue.TryDequeue(out var queued))
            Deliver(queued);
        SdkInitialized?.Invoke();
    }

    /// <summary>A grant clears the limited-data-use option, a denial sets it; automatic logging only under a grant.</summary>
    private void ApplyLegalConsent()
    {
        // An unknown status leaves the data processing options untouched but still turns automatic
        // logging off.
        var status = consentService?.GetConsentStatus(UsercentricsServiceId) ?? ConsentStatus.Unknown;
        if (status == ConsentStatus.Granted)
            Sdk!.SetDataProcessingOptions([]);
        else if (status == ConsentStatus.Denied)
            Sdk!.SetDataProcessingOptions([LimitedDataUse], 0, 0);
        Sdk!.SetAutoLogAppEventsEnabled(status == ConsentStatus.Granted);
    }

    /// <summary>
    /// The type is a set of flags, so one call can report several kinds of consent. Before the
    /// start a legal change needs no work here, because OnInitComplete reads the current legal
    /// status itself.
    /// </summary>
    private void OnConsentChanged(ConsentType type)
    {
        if (IsSdkInitialized)
        {
            if ((type & ConsentType.Legal) != 0)
                ApplyLegalConsent();
            return;
        }
        if ((type & ConsentType.AdvertisingIdentifier) != 0 && configNode.initializeAutomatically && AdvertisingIdentifierResolved)
            InitializeSdk();
    }

    private void OnConsentFailed(string error)
    {
    }

    /// <summary>
    /// The SDK reports whether the game is visible: false means a sheet is about to cover it, true
    /// that the game is back.
    /// </summary>
    private void OnHideUnity(bool isGameShown)
    {
        if (isGameShown)
            ViewClosed?.Invoke();
        else
            ViewWillShow?.Invoke();
    }

    private void Send(FbEvent fbEvent)
    {
        if (IsSdkInitialized)
            Deliver(fbEvent);
        else
            eventsQueue.Enqueue(fbEvent);
    }

    private void Deliver(FbEvent fbEvent)
    {
        var parameters = fbEvent.Parameters is null ? null : (IReadOnlyDictionary<string, object>)fbEvent.Parameters;
        if (fbEvent.Purchase)
        {
            // Undoes what LogPurchase packed: the SDK takes the currency as its own argument, so
            // it is removed from the remaining parameters and not sent twice.
            var currency = fbEvent.Parameters?.TryGetValue("fb_currency", out var c) == true ? c as string ?? "" : "";
            var rest = fbEvent.Parameters?.Where(p => p.Key != "fb_currency").ToDictionary(p => p.Key, p => p.Value);
            Sdk!.LogPurchase(fbEvent.EventValue ?? 0f, currency, rest);
        }
        else
        {
            Sdk!.LogAppEvent(fbEvent.EventName, fbEvent.EventValue, parameters);
        }
    }

    /// <summary>
    /// Splits the payload text back into fields. "?a=1&amp;b&amp;c=x%20y" gives a="1", b="" and
    /// c="x y". Empty pieces are skipped, a repeated key keeps its last value, and a null form
    /// gives no fields.
    /// </summary>
    private static Dictionary<string, string> FormFields(Web.UrlEncodedPayload form)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var pair in (form?.Payload ?? "").TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            // Only the first equals sign separates, so "a=b=c" gives the key "a" and the value
            // "b=c".
            var at = pair.IndexOf('=');
            var key = at < 0 ? pair : pair[..at];
            fields[key] = at < 0 ? "" : Uri.UnescapeDataString(pair[(at + 1)..]);
        }
        return fields;
    }

    /// <summary>An app event or purchase waiting for the SDK's start.</summary>
    private readonly record struct FbEvent(string EventName, Dictionary<string, object>? Parameters, float? EventValue, bool Purchase);
}

/// <summary>The node "facebookStandIn": how the desktop's social-network sheets end without a window ("success", "cancel" or "error").</summary>
[Serializable]
public class FacebookStandInConfig : ConfigNode
{
    public const string ConfigKey = "facebookStandIn";

    public string login = "success";

    public string share = "success";

    public string invite = "success";

    public override string Key => ConfigKey;

    /// <summary>
    /// Passes each field's name along with its value, so that the log can say which setting was
    /// wrong.
    /// </summary>
    public FacebookStandInOptions ToOptions() => new(Outcome(login, nameof(login)), Outcome(share, nameof(share)), Outcome(invite, nameof(invite)));

    /// <summary>
    /// Ignores case and surrounding spaces, so " Cancel " is a cancel. A null or blank value counts
    /// as success, while an unrecognized word is logged and ends as an error.
    /// </summary>
    private static SocialOutcome Outcome(string? value, string field) => (value ?? "").Trim().ToLowerInvariant() switch
    {
        "success" or "" => SocialOutcome.Success,
        "cancel" => SocialOutcome.Cancel,
        "error" => SocialOutcome.Error,
        var other => Unknown(other, field),
    };

    private static SocialOutcome Unknown(string value, string field)
    {
        Log.ErrorFormat("[FacebookService] facebookStandIn.{0} '{1}' is none of success, cancel or error; error is used.", field, value);
        return SocialOutcome.Error;
    }
}
