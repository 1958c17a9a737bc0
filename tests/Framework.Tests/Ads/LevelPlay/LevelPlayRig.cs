/*
 * Sets up what the LevelPlay tests run on: two fake services and a rig that starts the framework
 * over the simulated SDK. The framework creates the services itself, so a test sets their static
 * start values first, then builds the rig, and afterwards uses Answer or StartAttributionProvider
 * to raise the events the adapter waits for. The rig clears the static state of the SDK, the
 * initializer and the Java bridge when it is built and again when disposed, so one test's calls do
 * not show up in the next.
 */
using Veltrane;
using Veltrane.Advertisements.LevelPlay;
using Veltrane.Attribution;
using Veltrane.Consent;
using Veltrane.Native;
using Vendors.AndroidModules;
using Sdk = Vendors.LevelPlay.LevelPlay;

namespace Framework.Tests.Ads.LevelPlay;

/// <summary>A consent service whose answers the test sets: the personalised-ads service, the age answer, and when it was asked.</summary>
public sealed class FakeConsentService : CoreService, IConsentService
{
    /// <summary>What the next started service answers before the test changes it.</summary>
    public static ConsentStatus StartLegal { get; set; }

    /// <summary>
    /// Read once, when the service initializes; a change after that has no effect on a running
    /// service. The rig's Dispose sets it back to Unknown.
    /// </summary>
    public static ConsentStatus StartAge { get; set; }

    public ConsentStatus Legal { get; private set; }

    public ConsentStatus Age { get; private set; }

    public bool Asked { get; private set; }

    public event Action<ConsentType>? ConsentChanged;

    public event Action<string>? AskForConsentFailed;

    protected override void Initialize()
    {
        (Legal, Age) = (StartLegal, StartAge);
        // A known start answer counts as already asked, so only Unknown makes the adapter see an
        // open question.
        Asked = StartLegal != ConsentStatus.Unknown;
    }

    protected override void Deinitialize()
    {
    }

    /// <summary>
    /// The advertising identifier follows the legal answer unless the age check was denied, which
    /// overrides it: Legal granted with Age denied gives Denied. Other types give an empty list.
    /// </summary>
    public IReadOnlyCollection<Consent> GetConsents(ConsentType consentType) => consentType switch
    {
        ConsentType.Legal => [new Consent(ConsentType.Legal, LevelPlayConfigNode.DefaultServiceId, Legal)],
        ConsentType.AgeCompliance => [new Consent(ConsentType.AgeCompliance, Age)],
        ConsentType.AdvertisingIdentifier => [new Consent(ConsentType.AdvertisingIdentifier, Age == ConsentStatus.Denied ? ConsentStatus.Denied : Legal)],
        _ => [],
    };

    public ConsentStatus GetConsentStatus(string serviceId) => serviceId == LevelPlayConfigNode.DefaultServiceId ? Legal : ConsentStatus.Unknown;

    public bool DidAskForConsent(ConsentType consentType) => Asked;

    /// <summary>The player answered the consent question.</summary>
    public void Answer(ConsentStatus legal)
    {
        (Legal, Asked) = (legal, true);
        // The answer is stored before the events go out, so a handler that reads the service back
        // sees the new value. The age answer is left as it was.
        ConsentChanged?.Invoke(ConsentType.Legal);
        ConsentChanged?.Invoke(ConsentType.AdvertisingIdentifier);
    }

    public void FailToAsk(string message) => AskForConsentFailed?.Invoke(message);
}

/// <summary>An attribution provider that starts when the test says (or at once).</summary>
public sealed class FakeLateAttribution : CoreService, IAttributionService
{
    public static bool StartsStarted { get; set; } = true;

    /// <summary>
    /// Subscribers are dropped, as this fake has no conversion data to report; the same goes for
    /// the failure event.
    /// </summary>
    public event Action<IReadOnlyDictionary<string, object>>? ConversionDataReceived
    {
        add { }
        remove { }
    }

    public event Action<string>? ConversionDataFailed
    {
        add { }
        remove { }
    }

    public event Action? AttributionProviderStarted;

    public ConversionStatus ConversionDataStatus => ConversionStatus.Unspecified;

    public bool IsAttributionProviderStarted { get; private set; }

    public string UniqueDeviceId => "device-7";

    public IReadOnlyDictionary<string, object>? ConversionData => null;

    protected override void Initialize() => IsAttributionProviderStarted = StartsStarted;

    protected override void Deinitialize()
    {
    }

    public void StartAttributionProvider()
    {
        // The flag is set before the event is raised, so a handler that checks it finds the
        // provider started.
        IsAttributionProviderStarted = true;
        AttributionProviderStarted?.Invoke();
    }

    public void SetCustomUserId(string customUserId)
    {
    }

    public void SendEvent(string eventName)
    {
    }

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string>? parameters)
    {
    }

    public void TrackPurchase(double revenue, string currency, string contentId)
    {
    }

    public void TrackCustomPurchase(double revenue, string currency, string contentId, string purchaseSource)
    {
    }

    public void LogAdRevenue(string monetizationNetwork, AdRevenueMediation mediation, double revenue, string revenueCurrency, IReadOnlyDictionary<string, string>? revenueParameters)
    {
    }

    public void SetAdditionalData(IReadOnlyDictionary<string, string>? additionalData)
    {
    }
}

/// <summary>
/// The framework with the LevelPlay adapter's nodes, the simulated SDK on the manual clock and the desktop's Java
/// bridge, and the services a test names. Units default to fixed profiles: A fills at 2.0, B at 1.0 (USD a thousand),
/// half a second a load.
/// </summary>
public sealed class LevelPlayRig : IDisposable
{
    public const string FixedUnits = """
        { "adUnitId": "A", "network": "Net A", "fillRate": 1, "ecpm": 2.0, "minLatencySeconds": 0.5, "maxLatencySeconds": 0.5 },
        { "adUnitId": "B", "network": "Net B", "fillRate": 1, "ecpm": 1.0, "minLatencySeconds": 0.5, "maxLatencySeconds": 0.5 }
        """;

    private readonly AdsRig rig;

    /// <summary>
    /// Both levelPlay and more are pasted behind existing JSON and must begin with a comma when not
    /// empty: levelPlay inside LevelPlayConfigNode, more beside the two nodes. The statics are
    /// reset and the bridge is set before AdsRig starts the engine, so the services find them
    /// ready.
    /// </summary>
    public LevelPlayRig(string levelPlay = "", string units = FixedUnits, Type[]? services = null, string more = "", bool withService = false, int startDelayMs = 500,
        int failedStarts = 0)
    {
        LevelPlayInitializer.Reset();
        Sdk.Reset();
        Bridge = new DesktopJavaBridge();
        JavaBridge.Current = Bridge;
        // The test suite is switched off explicitly unless levelPlay names that key itself; this
        // keeps the key from appearing twice.
        rig = new AdsRig($$"""
            "LevelPlayConfigNode": { "appKey": "halvessa-sim" {{(levelPlay.Contains("enableTestSuite", StringComparison.Ordinal) ? "" : ", \"enableTestSuite\": false")}} {{levelPlay}} },
            "LevelPlayStandInConfig": { "startDelayMs": {{startDelayMs}}, "failedStarts": {{failedStarts}}, "units": [ {{units}} ] }
            {{more}}
            """, withService: withService, services: services);
    }

    public DesktopJavaBridge Bridge { get; }

    public AdsRig Ads => rig;

    public Runtime.Engine Engine => rig.Engine;

    public IReadOnlyList<string> Errors => rig.Errors;

    /// <summary>
    /// Seconds on the manual clock. The cast keeps the fraction, which a division of two whole
    /// numbers would drop.
    /// </summary>
    public double Now => Engine.Clock.GetTimestamp() / (double)Engine.Clock.TimestampFrequency;

    /// <summary>Frames of 50 ms for <paramref name="seconds"/> of the manual clock.</summary>
    public void Run(double seconds)
    {
        // Ten additions of 0.05 give slightly less than 0.5, so without the 1e-9 Run(0.5) would
        // take an eleventh frame. A length between two frames rounds up: 0.63 takes 13 frames.
        for (var passed = 0.0; passed < seconds - 1e-9; passed += 0.05)
            rig.Frames(1, 0.05f);
    }

    /// <summary>A provider of the adapter, initialized as the ad service does.</summary>
    public TProvider Provider<TProvider>() where TProvider : new()
    {
        var provider = new TProvider();
        ((Veltrane.Advertisements.IAdUnitProvider<Veltrane.Advertisements.IAdResult>)(object)provider!).Initialize();
        return provider;
    }

    public void Dispose()
    {
        // The engine goes first, while the SDK and the bridge are still in place for services that
        // shut down with it.
        rig.Dispose();
        LevelPlayInitializer.Reset();
        Sdk.Reset();
        JavaBridge.Clear();
        FakeConsentService.StartLegal = FakeConsentService.StartAge = ConsentStatus.Unknown;
        FakeLateAttribution.StartsStarted = true;
    }
}
