/*
 * Turns download requests into a single run that passes from DownloadConfigDiff through the
 * optional consent wait and PassFirebaseGate to Send. IsDownloading and downloadCallback carry the
 * run between these steps, some of which resume later from an event or a callback. Finish ends the
 * run, for a reply as well as for a refusal before sending, and resets both before it answers.
 * Consent is looked at twice: first whether the question was asked, which lets the run go on, then
 * in Send whether it was granted, which decides how much is sent.
 */
using Veltrane.Consent;
using Veltrane.Firebase;
using Veltrane.Platform;

namespace Veltrane.WebConfigurator;

/// <summary>
/// Runs one diff download at a time: callers during a download join it and are answered once, in call order, with
/// the same result. The download waits until legal consent was asked (when configured), passes the Firebase gate
/// (when enabled), then sends the request by version configuration or by name.
/// </summary>
public class ConfigDiffController
{
    public const string NewUserKey = "webConfiguratorNewUser";
    public const string MissingUrlMessage = "Cannot download remote config. Remote Config Service url is not set up. Check config.";
    public const string UnsupportedPlatformFormat = "Cannot download config diff. Platform '{0}' is not supported";

    private readonly IConsentService? consentService;
    private readonly IFirebaseRemoteConfigService? firebaseRemoteConfigService;
    private readonly WebConfiguratorConfigNode configNode;
    /// <summary>
    /// Decided once in the constructor, so later downloads of the same instance report the same
    /// value.
    /// </summary>
    private readonly bool isNewUser;
    private Action<bool, string?>? downloadCallback;
    private ConfigDiffDownload? configDiffDownload;
    private ConfigHandlerFirebaseFallback? firebaseFallback;

    public ConfigDiffController(IConsentService? consentService, IFirebaseRemoteConfigService? firebaseRemoteConfigService,
        WebConfiguratorConfigNode configNode)
    {
        this.consentService = consentService;
        this.firebaseRemoteConfigService = firebaseRemoteConfigService;
        this.configNode = configNode ?? throw new ArgumentNullException(nameof(configNode));
        var preferences = EngineBinding.Engine.Preferences;
        // The missing key is what marks a new user; it is written at once, so the next instance
        // finds it and reports false.
        if (!preferences.HasKey(NewUserKey))
        {
            isNewUser = true;
            preferences.SetInt(NewUserKey, 1);
            if (!preferences.Save().Ok)
                Log.ErrorFormat("[WebConfigurator] The preference '{0}' could not be saved; the next run reports a new user again.", NewUserKey);
        }
    }

    /// <summary>
    /// True from the accepted call until Finish, including the time spent waiting for consent or at
    /// the gate.
    /// </summary>
    public bool IsDownloading { get; private set; }

    /// <summary>Handed each successful download's finished request (with its reply's headers) before its callers hear of it.</summary>
    public Action<Veltrane.Web.WebRequest>? DownloadSucceeded { get; set; }

    /// <summary>
    /// The result of the last finished run; it keeps that value while a new download is under way.
    /// </summary>
    public bool IsDownloaded { get; private set; }

    /// <summary>Whether the player was asked for legal consent and granted every legal consent held (at least one).</summary>
    public bool HasConsent
    {
        get
        {
            if (consentService is null || !consentService.DidAskForConsent(ConsentType.Legal))
                return false;
            var consents = consentService.GetConsents(ConsentType.Legal);
            // The count is checked because All returns true for an empty list, which would turn
            // "no consents held" into consent.
            return consents.Count > 0 && consents.All(c => c.Status == ConsentStatus.Granted);
        }
    }

    public void DownloadConfigDiff(Action<bool, string?> callback)
    {
        if (IsDownloading)
        {
            // Delegate combination keeps the order of the calls, and Finish invokes the combined
            // delegate once.
            downloadCallback += callback;
            return;
        }
        // Set before the steps below because Send can reach Finish within this same call; set
        // afterwards, the flag would stay true and later callers would join a run that has ended.
        IsDownloading = true;
        downloadCallback = callback;
        // Without a consent service there is nothing to wait for: the run goes on, and HasConsent
        // is false.
        if (configNode.waitForConsentBeforeDiffDownload && consentService is not null && !consentService.DidAskForConsent(ConsentType.Legal))
        {
            // Nothing is applied meanwhile, neither a download nor the cache: the run says why.
            Log.Info("[WebConfigurator] The diff download is waiting for consent: the player has not answered the legal consent question yet.", FilteredLogger.Logger.DefaultPriority);
            consentService.ConsentChanged += OnConsentChanged;
            return;
        }
        PassFirebaseGate();
    }

    private void OnConsentChanged(ConsentType type)
    {
        if (type != ConsentType.Legal)
            return;
        // Unsubscribed first, so a later change of legal consent does not send a second request. A
        // refusal continues the run too, with fewer parameters.
        consentService!.ConsentChanged -= OnConsentChanged;
        Log.Info("[WebConfigurator] Consent answered: the diff download goes on.", FilteredLogger.Logger.DefaultPriority);
        PassFirebaseGate();
    }

    private void PassFirebaseGate()
    {
        if (!configNode.enableFirebaseFallback)
        {
            Send();
            return;
        }
        // Kept for later downloads. Send is its way onward, while the callback given to Start ends
        // the run as failed with the gate's reason.
        firebaseFallback ??= new ConfigHandlerFirebaseFallback(firebaseRemoteConfigService, Send);
        firebaseFallback.Start(reason => Finish(false, reason));
    }

    private void Send()
    {
        var web = configNode.webRequestConfiguration ?? new WebRequestConfiguration();
        if (string.IsNullOrEmpty(web.requestUrl) || string.IsNullOrEmpty(web.getDiffEndpoint))
        {
            Log.Error(MissingUrlMessage);
            Finish(false, null);
            return;
        }
        // Read once, so the payload's flag and the parameters agree even if the answer changes in
        // between.
        var hasConsent = HasConsent;
        var parameters = BuildParameters(hasConsent);
        var platformName = configNode.PlatformName;
        GetDiffRequestPayload payload;
        string endpoint;
        // A version configuration uuid wins over the name lookup: with uuid "v7" the request
        // carries just that and uses getDiffEndpoint, whereas a null or empty uuid needs a
        // platform id and uses getDiffByNameEndpoint.
        if (configNode.GetVersionConfigUuid(platformName) is { Length: > 0 } uuid)
        {
            payload = new GetDiffByVersionConfigRequestPayload { versionConfigUuid = uuid };
            endpoint = web.getDiffEndpoint;
        }
        else if (PlatformNamesMappings.TryGetPlatformId(platformName, out var platformId))
        {
            payload = new GetDiffByVersionNameRequestPayload
            {
                applicationId = configNode.panelApplicationId ?? "",
                platformId = platformId,
                version = configNode.ApplicationVersionName,
            };
            endpoint = web.getDiffByNameEndpoint;
        }
        else
        {
            Log.ErrorFormat(UnsupportedPlatformFormat, platformName);
            Finish(false, "Unsupported platform");
            return;
        }
        payload.hasConsent = hasConsent;
        var download = configDiffDownload = new ConfigDiffDownload();
        download.SendGetDiffRequest(payload, web, endpoint, parameters, (success, text) =>
        {
            configDiffDownload = null;
            if (success && download.Request is { } request)
                DownloadSucceeded?.Invoke(request);
            Finish(success, text);
        });
    }

    private Dictionary<string, object> BuildParameters(bool hasConsent)
    {
        var parameters = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["tester-mode"] = TesterModeController.IsTesterModeEnabled ? "true" : "false",
        };
        // Without consent the request holds tester-mode alone; device, language, country and
        // new-user details stay out.
        if (!hasConsent)
            return parameters;
        parameters["os-version"] = EngineBinding.Engine.Device.OperatingSystem;
        parameters["culture"] = SystemLocaleProvider.LanguageIsoCode;
        parameters["country"] = CurrentRegionName();
        parameters["new-user"] = isNewUser;
        return parameters;
    }

    private static string CurrentRegionName()
    {
        try
        {
            return System.Globalization.RegionInfo.CurrentRegion.Name.ToLowerInvariant();
        }
        catch (ArgumentException)
        {
            // An unresolvable region gives an empty country instead of breaking the download; a
            // region named "US" is sent as "us".
            return "";
        }
    }

    private void Finish(bool success, string? text)
    {
        IsDownloaded = success;
        IsDownloading = false;
        // Taken and cleared before the call, with IsDownloading already false, so a callback that
        // asks for another download starts a new run instead of joining the finished one.
        var callback = downloadCallback;
        downloadCallback = null;
        callback?.Invoke(success, text);
    }
}
