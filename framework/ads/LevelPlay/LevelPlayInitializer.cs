/*
 * Gates the SDK's start behind two answers that can arrive in either order, consent and
 * attribution, and holds callers' work until the start succeeds. EnsureLevelPlayIsInitialized sets
 * up both waits; ApplyConsent and AttributionStep each record their answer and call StartSdk when
 * the other is already there. StartSdk subscribes to the SDK's outcome events and calls Sdk.Init:
 * success leads to AfterLevelPlayInit, which empties the queue, failure to OnInitFailed and
 * RetryAfter. The static state belongs to one engine, and ForgetAnotherEngine clears it when a
 * different one is bound.
 */
using System.Globalization;
using Veltrane.AdvertisingId;
using Veltrane.Attribution;
using Veltrane.Consent;
using Veltrane.Native;
using Veltrane.Platform;
using Veltrane.Utility;
using Sdk = Vendors.LevelPlay.LevelPlay;
using Vendors.LevelPlay;

namespace Veltrane.Advertisements.LevelPlay;

/// <summary>
/// Starts the mediation SDK once, when the first part of the adapter needs it: after the player's consent and the
/// attribution provider are known, with the privacy and test metadata set before, the ad-quality journey started
/// beside it; then runs the work queued meanwhile, in order, and forwards every impression to the ad service. A
/// failed start is tried again after 30 s, doubling up to 300 s. SDK callbacks are handled on the main thread.
/// </summary>
public static class LevelPlayInitializer
{
    public const string MediationName = "LevelPlay";
    public const string AudienceNetworkSettingsClass = "com.facebook.ads.AdSettings";
    public const int FirstRetrySeconds = 30;
    public const int LastRetrySeconds = 300;

    /// <summary>
    /// Entries outlive a failed start, so the retry that succeeds runs them; Reset drops them
    /// without running them.
    /// </summary>
    private static readonly List<Action> deferredOnInitialized = new();
    private static bool levelPlayInitialized;
    /// <summary>
    /// True once an answer has been applied, a denial included.
    /// </summary>
    private static bool consentKnown;
    private static bool attributionKnown;
    /// <summary>
    /// Set when the waits are set up, not when the SDK runs: consent or attribution may still be
    /// missing.
    /// </summary>
    private static bool initStarted;
    private static bool standInConfigured;
    /// <summary>
    /// True from the start attempt until its failure is handled. A success leaves it true, which
    /// keeps StartSdk from running again.
    /// </summary>
    private static bool initPending;
    private static int retrySeconds = FirstRetrySeconds;
    private static LevelPlayConfigNode? node;
    private static string appKey = "";
    private static IConsentService? consentService;
    /// <summary>
    /// The engine the start was made for; null before the first start and after Reset. It is
    /// compared by reference.
    /// </summary>
    private static Runtime.Engine? engine;

    /// <summary>The SDK reported a successful start.</summary>
    public static bool IsInitialized
    {
        get
        {
            // Checked before the flag is read, so that a start made for a previous engine is not
            // reported for the new one.
            ForgetAnotherEngine();
            return levelPlayInitialized;
        }
    }

    public static bool InitStarted => initStarted;

    public static bool ConsentKnown => consentKnown;

    public static bool AttributionKnown => attributionKnown;

    /// <summary>The work waiting for the start.</summary>
    public static int DeferredCount => deferredOnInitialized.Count;

    /// <summary>Runs <paramref name="onInitialized"/> once the SDK has started (at once when it has), starting it on the first call.</summary>
    public static void EnsureLevelPlayIsInitialized(Action? onInitialized)
    {
        ForgetAnotherEngine();
        if (levelPlayInitialized)
        {
            // Runs outside the queue, so an exception reaches the caller; those of queued work are
            // logged instead.
            onInitialized?.Invoke();
            return;
        }
        // A retried preparation passes the same work again: it is queued once.
        if (onInitialized is not null && !deferredOnInitialized.Contains(onInitialized))
            deferredOnInitialized.Add(onInitialized);
        // Later callers only join the queue; a second pass would subscribe the handlers below
        // again.
        if (initStarted)
            return;
        node = Core.Config?.GetConfigNode<LevelPlayConfigNode>(LevelPlayConfigNode.ConfigKey) ?? new LevelPlayConfigNode();
        appKey = node.appKey;
        // Set before the services are asked: the steps below can reach Sdk.Init within this call,
        // and a nested call must find the set-up already taken.
        initStarted = true;
        engine = EngineBinding.Engine;
        consentService = Core.GetService<IConsentService>();
        // A missing consent service does not hold up the start: it counts as a denial.
        if (consentService is { } consent)
        {
            if (FirstStatus(consent, ConsentType.AdvertisingIdentifier) != ConsentStatus.Unknown)
                AdvertisingIdentifierStep(ConsentType.AdvertisingIdentifier);
            else
                consent.ConsentChanged += AdvertisingIdentifierStep;
        }
        else
            ApplyConsent(false);
        // The attribution step below can start the SDK within this call, so these switches are set
        // ahead of it.
        Sdk.SetAdaptersDebug(node.enableMediationLogs);
        if (node.enableTestSuite)
            Sdk.SetMetaData("is_test_suite", "enable");
        // A missing attribution service counts as a started one, otherwise the start would wait
        // for an event that nobody raises.
        var attribution = Core.GetService<IAttributionService>();
        if (attribution is null || attribution.IsAttributionProviderStarted)
            AttributionStep();
        else
            attribution.AttributionProviderStarted += AttributionStep;
    }

    /// <summary>Forgets the start (a new engine in the same process: a test, or a second run of the game in one host).</summary>
    internal static void Reset()
    {
        // The handlers come off while the old service is still referenced, before the field is
        // cleared; removing one that was never added does nothing.
        if (consentService is { } consent)
        {
            consent.ConsentChanged -= AdvertisingIdentifierStep;
            consent.ConsentChanged -= OnLegalConsentChanged;
            consent.AskForConsentFailed -= OnAskForConsentFailed;
        }
        Sdk.OnInitSuccess -= AfterLevelPlayInit;
        Sdk.OnInitFailed -= OnInitFailed;
        Sdk.OnImpressionDataReady -= ImpressionDataReadyEvent;
        deferredOnInitialized.Clear();
        levelPlayInitialized = consentKnown = attributionKnown = initStarted = standInConfigured = initPending = false;
        retrySeconds = FirstRetrySeconds;
        node = null;
        appKey = "";
        consentService = null;
        // A retry still waiting compares its engine with this field and gives up when they differ.
        engine = null;
    }

    private static void ForgetAnotherEngine()
    {
        if (engine is not null && EngineBinding.IsBound && !ReferenceEquals(engine, EngineBinding.Engine))
        {
            Reset();
            Sdk.Reset();
        }
    }

    /// <summary>
    /// Only the first entry counts. The cast to a nullable makes an empty list give null, which
    /// becomes Unknown, instead of the enum's zero value.
    /// </summary>
    private static ConsentStatus FirstStatus(IConsentService consent, ConsentType type) =>
        consent.GetConsents(type).Select(c => (ConsentStatus?)c.Status).FirstOrDefault() ?? ConsentStatus.Unknown;

    /// <summary>
    /// Runs directly when the identifier's status is already known, otherwise as a handler of
    /// ConsentChanged, where changes of other types are ignored.
    /// </summary>
    private static void AdvertisingIdentifierStep(ConsentType changed)
    {
        if (changed != ConsentType.AdvertisingIdentifier || consentService is not { } consent)
            return;
        var status = consent.GetConsentStatus(node!.serviceId);
        // An answer for the configured service settles it, and so does a legal question already
        // asked: Unknown after asking is applied as a denial. Only an unasked question leads to
        // the waiting below.
        if (status != ConsentStatus.Unknown || consent.DidAskForConsent(ConsentType.Legal))
        {
            ApplyConsent(status == ConsentStatus.Granted);
            return;
        }
        // This step can run again with each identifier change; removing before adding keeps one
        // subscription.
        consent.ConsentChanged -= OnLegalConsentChanged;
        consent.ConsentChanged += OnLegalConsentChanged;
        consent.AskForConsentFailed -= OnAskForConsentFailed;
        consent.AskForConsentFailed += OnAskForConsentFailed;
    }

    /// <summary>
    /// Stays subscribed until Reset, so a legal consent changed after the start still reaches the
    /// SDK through ApplyConsent.
    /// </summary>
    private static void OnLegalConsentChanged(ConsentType changed)
    {
        if (changed == ConsentType.Legal && consentService is { } consent)
            ApplyConsent(consent.GetConsentStatus(node!.serviceId) == ConsentStatus.Granted);
    }

    private static void OnAskForConsentFailed(string message)
    {
        // A failed request is taken as an answer only when the question counts as asked; otherwise
        // the wait goes on.
        if (consentService is { } consent && consent.DidAskForConsent(ConsentType.Legal))
            ApplyConsent(consent.GetConsentStatus(node!.serviceId) == ConsentStatus.Granted);
    }

    /// <summary>
    /// Hands the consent to the SDK before any start. The metadata is the inverse of the argument:
    /// granted true gives do_not_sell "false".
    /// </summary>
    private static void ApplyConsent(bool granted)
    {
        consentKnown = true;
        if (granted)
        {
            SetAudienceNetworkDataProcessingOptions();
            Sdk.SetMetaData("do_not_sell", "false");
        }
        else
            Sdk.SetMetaData("do_not_sell", "true");
        Sdk.SetConsent(granted);
        // Without attribution the answer is only recorded and AttributionStep starts the SDK
        // later; once the SDK runs, only the consent is updated.
        if (attributionKnown && !levelPlayInitialized)
            StartSdk();
    }

    private static void AttributionStep()
    {
        // One call is enough, so the handler takes itself off; when called directly there is
        // nothing to remove.
        if (Core.GetService<IAttributionService>() is { } attribution)
            attribution.AttributionProviderStarted -= AttributionStep;
        attributionKnown = true;
        if (consentKnown && !levelPlayInitialized)
            StartSdk();
    }

    /// <summary>No data-processing restriction for the Audience Network: an empty option list with country and state 0.</summary>
    private static void SetAudienceNetworkDataProcessingOptions()
    {
        try
        {
            var bridge = JavaBridge.Current;
            using var stringClass = bridge.FindClass("java.lang.String");
            // Java's reflective newInstance with length 0 gives the empty String array that is
            // passed on as the option list.
            using var options = (JavaObject)bridge.CallStatic("java.lang.reflect.Array", "newInstance", stringClass, 0)!;
            bridge.CallStatic(AudienceNetworkSettingsClass, "setDataProcessingOptions", options, 0, 0);
        }
        catch (JavaException e)
        {
            // A build without that adapter: the step is skipped.
            Log.ErrorFormat("[LevelPlay:Consent] The Audience Network options were not set: {0}", e.Message);
        }
    }

    private static void StartSdk()
    {
        // A consent change while the SDK is starting applies the consent; the start already under way stands.
        if (initPending)
            return;
        // Taken before the calls below, so that a consent change raised during them returns above
        // instead of starting twice.
        initPending = true;
        // Only a denied first entry sets the flag; Unknown or a missing entry sets nothing.
        if (consentService is { } consent && FirstStatus(consent, ConsentType.AgeCompliance) == ConsentStatus.Denied)
            Sdk.SetMetaData("is_child_directed", "true");
        if (Core.GetService<LevelPlayUserJourneyService>() is { } journey)
        {
            try
            {
                journey.StartUserJourney(appKey);
            }
            catch (Exception e)
            {
                // The ad-quality SDK is an addition: the mediation starts without it.
                Log.ErrorFormat("[LevelPlay:Init] The ad-quality journey did not start: {0}", e.Message);
            }
        }
        // The advertiser-tracking switch belongs to the other platform; here the cached status is only read.
        _ = Core.GetService<IAdvertisingIdService>()?.GetCachedConsentStatus();
        // A failure leaves both handlers subscribed, so a further start removes them first;
        // otherwise one outcome would be handled twice.
        Sdk.OnInitSuccess -= AfterLevelPlayInit;
        Sdk.OnInitSuccess += AfterLevelPlayInit;
        Sdk.OnInitFailed -= OnInitFailed;
        Sdk.OnInitFailed += OnInitFailed;
        ConfigureStandIn();
        Sdk.Init(appKey, Core.GetService<IAttributionService>()?.UniqueDeviceId);
    }

    /// <summary>The desktop's simulated SDK gets its networks before its first start.</summary>
    private static void ConfigureStandIn()
    {
        // A further start after a failure keeps the first configuration; Reset clears the flag for
        // the next engine.
        if (standInConfigured)
            return;
        standInConfigured = true;
        var standIn = Core.Config?.GetConfigNode<LevelPlayStandInConfig>(LevelPlayStandInConfig.ConfigKey) ?? new LevelPlayStandInConfig();
        Sdk.Configure(standIn.ToOptions());
        SimulatedAdOverlay.Ensure();
    }

    private static void AfterLevelPlayInit(LevelPlayConfiguration configuration) => ThreadUtility.ExecuteOnMainThread(() =>
    {
        Sdk.OnInitSuccess -= AfterLevelPlayInit;
        Sdk.OnInitFailed -= OnInitFailed;
        // Set before the queue runs, so that queued work calling EnsureLevelPlayIsInitialized is
        // run at once and not queued again.
        levelPlayInitialized = true;
        retrySeconds = FirstRetrySeconds;
        Log.InfoFormat(Veltrane.FilteredLogger.Logger.DefaultPriority, "[LevelPlay:Init] The mediation SDK started ({0} queued).", deferredOnInitialized.Count.ToString(CultureInfo.InvariantCulture));
        // The queue is copied and emptied first, because a callback may change the list while the
        // loop runs.
        var queued = deferredOnInitialized.ToArray();
        deferredOnInitialized.Clear();
        foreach (var callback in queued)
        {
            // Each callback is caught on its own, so one failure does not keep the later ones from
            // running.
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.ErrorFormat("[LevelPlay:Init] Queued work failed: {0}", e);
            }
        }
        Sdk.OnImpressionDataReady -= ImpressionDataReadyEvent;
        Sdk.OnImpressionDataReady += ImpressionDataReadyEvent;
    });

    private static void OnInitFailed(LevelPlayInitError error) => ThreadUtility.ExecuteOnMainThread(() =>
    {
        // Lets the retry, or a consent change before it, start the SDK again.
        initPending = false;
        // The wait is read before it is doubled: failures in a row wait 30, 60, 120, 240 and then
        // 300 s, as 480 is cut to the limit.
        var wait = retrySeconds;
        retrySeconds = Math.Min(LastRetrySeconds, retrySeconds * 2);
        Log.ErrorFormat("[LevelPlay:Init] The mediation SDK failed to start: {0} {1}; next try in {2} s.", error.ErrorCode, error.ErrorMessage,
            wait.ToString(CultureInfo.InvariantCulture));
        // Remembers which engine the failed start belonged to, for the check after the wait.
        var started = engine;
        _ = RetryAfter(wait, started);
    });

    private static async Task RetryAfter(int seconds, Runtime.Engine? started)
    {
        try
        {
            // Waits on the engine's clock, not the system's; a delay that throws ends the retry
            // quietly.
            await Task.Delay(TimeSpan.FromSeconds(seconds), EngineBinding.Clock);
        }
        catch (Exception)
        {
            return;
        }
        ThreadUtility.ExecuteOnMainThread(() =>
        {
            // Things may have changed during the wait: the SDK has started, a consent change has
            // begun another attempt, or the engine was replaced. In each case this retry is
            // dropped.
            if (levelPlayInitialized || initPending || !ReferenceEquals(started, engine))
                return;
            initPending = true;
            // Calls Init directly, since the handlers are still subscribed and the metadata,
            // journey and configuration of StartSdk need no second pass.
            Sdk.Init(appKey, Core.GetService<IAttributionService>()?.UniqueDeviceId);
        });
    }

    private static void ImpressionDataReadyEvent(LevelPlayImpressionData impressionData) => ThreadUtility.ExecuteOnMainThread(() =>
    {
        // The pattern also fails when AdImpression is null, so without a listener the impression
        // is dropped.
        if (Core.GetService<IAdvertisementsService>() is not { AdImpression: { } impression })
            return;
        // A missing revenue is reported as 0 and a missing placement as an empty string; the other
        // values pass as they come.
        impression(new AdImpressionInfo(MediationName, impressionData.Placement ?? "", impressionData.Revenue ?? 0, impressionData.AdNetwork, impressionData.AdFormat,
            impressionData.InstanceName));
    });
}
