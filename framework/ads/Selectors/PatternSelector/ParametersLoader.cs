using System.Globalization;
using Veltrane.BusinessLogic;
using Veltrane.CrossPromo;
using Veltrane.Firebase;
using Veltrane.Platform;
using Veltrane.Utility;

namespace Veltrane.Advertisements.Selectors.PatternSelector;

/// <summary>
/// The pattern selector's parameters of one house-ad unit: from the house-ad service when it runs, else the node's
/// manual record or the defaults; "mediation_timeout" of remote configuration overrides the time limit once it has
/// been read; the payer pattern's position is kept in the preferences and a purchase starts it again.
/// </summary>
public class ParametersLoader : IPatternParameterProvider
{
    public const string TimeoutFirebaseKey = "mediation_timeout";
    public const string PlayerPrefsKeyPrefix = "PatternSelector_PayerPatternIndex_";

    /// <summary>How long an import waits for the remote read before it goes on without the override.</summary>
    public const int FirebaseConfigWaitLimitMs = 10000;

    public const int FirebaseConfigPollMs = 50;

    // Shared by every loader: the remote read is made once a run. Written on the main thread only.
    private static bool isWaitingForFirebaseConfig;
    private static bool firebaseConfigImportFinished;
    private static int firebaseTimeout;
    private static bool resetOnStop;

    private readonly AdUnit adUnit;
    private IFirebaseService? firebaseService;
    private IPatternPlayer<PatternEntry>? currentPlayer;
    private PatternSelectorConfigNode? configNode;
    private BusinessLogicService? businessLogic;
    private bool purchaseEventReceived;

    public ParametersLoader(AdUnit adUnit) => this.adUnit = adUnit;

    public Action? ParametersChanged { get; set; }

    public IPatternPlayer<PatternEntry>? PayerPatternPlayer { get; private set; }

    public IPatternPlayer<PatternEntry>? DefaultPatternPlayer { get; private set; }

    /// <summary>The imported parameters; null until the import.</summary>
    public SelectorData? SelectorData { get; private set; }

    /// <summary>The "mediation_timeout" read this run, 0 when none.</summary>
    public static int FirebaseTimeout => firebaseTimeout;

    public static bool FirebaseConfigImportFinished => firebaseConfigImportFinished;

    public string PlayerPrefsKey => PlayerPrefsKeyPrefix + adUnit;

    public bool EcpmOn => GetSelectorDataOrDefault().ecpmOn;

    public bool PayerPatternOn => GetSelectorDataOrDefault().payerPatternOn;

    public string PayerPatternString => GetSelectorDataOrDefault().payerPattern;

    public string DefaultPatternString => GetSelectorDataOrDefault().defaultPattern;

    public double EcpmThreshold => GetSelectorDataOrDefault().ecpmThreshold;

    public string AdUnit => adUnit.ToString();

    public bool PersistData => GetSelectorDataOrDefault().persistData;

    public bool UseOpenRtbInNoFill => GetSelectorDataOrDefault().useOpenRtbInNoFill;

    public float OpenRtbBidFloor => GetSelectorDataOrDefault().openRtbBidFloor;

    public int TimeoutMs => SelectorData?.timeoutMs ?? SelectorDataCreator.DefaultTimeout;

    /// <summary>With persisted data the tracker's stored flag; otherwise a purchase during this run.</summary>
    public bool DidUserBuySomething => PersistData ? businessLogic?.IapRevenueTracking?.WasPurchaseMade ?? false : purchaseEventReceived;

    public IPatternPlayer<PatternEntry>? CurrentPlayer
    {
        get => currentPlayer;
        set
        {
            currentPlayer = value;
            ParametersChanged?.Invoke();
        }
    }

    public SelectorData GetSelectorDataOrDefault() => SelectorData ?? SelectorDataCreator.CreateDefaultSelector();

    public void OnSuccessfulImpression() => ParametersChanged?.Invoke();

    public async Task EnsureConfigLoaded(CancellationToken cancellationToken)
    {
        if (SelectorData is not null)
            return;
        if (businessLogic is null && Core.GetService<BusinessLogicService>() is { } found)
        {
            businessLogic = found;
            if (found.IapRevenueTracking is { } tracking)
                tracking.PurchaseMade += OnPurchaseMade;
        }
        configNode = Core.Config?.GetConfigNode<PatternSelectorConfigNode>(PatternSelectorConfigNode.ConfigKey) ?? new PatternSelectorConfigNode();
        if (configNode.loadTimeoutFromFirebase)
            GetFirebaseConfig();
        if (!configNode.loadRemoteSelectorConfiguration)
        {
            await WaitForFirebaseConfig(cancellationToken);
            ImportSelectorData(configNode.selectorConfigManual);
            return;
        }
        if (Core.GetService<ICrossPromoService>() is { } crossPromo)
        {
            try
            {
                var received = await crossPromo.GetPatternSelectorDataAsync(adUnit, cancellationToken);
                await WaitForFirebaseConfig(cancellationToken);
                ImportSelectorData(received);
            }
            catch (Exception)
            {
                // Nothing from the server: the defaults below.
            }
        }
        if (SelectorData is null)
            ImportSelectorData(null);
    }

    /// <summary>Sends a report of a fallback fill as its analytics event; anything else, or a failure, is dropped.</summary>
    public void ReportSelectedProvider(MissedImpressionReport report)
    {
        try
        {
            firebaseService ??= Core.GetService<IFirebaseService>();
            if (report is null || !report.CrossPromoSelectionReason.IsFallbackFill() || firebaseService is null)
                return;
            firebaseService.LogEvent(report.CrossPromoSelectionReason.GetFirebaseEventName(), report.ToDictionary());
        }
        catch (Exception)
        {
        }
    }

    /// <summary>A purchase makes the user paying for this run and starts the payer pattern again.</summary>
    public void OnPurchaseMade()
    {
        purchaseEventReceived = true;
        PayerPatternPlayer?.Reset();
        ParametersChanged?.Invoke();
    }

    /// <summary>Forgets the remote read of this run (a new framework start reads again).</summary>
    internal static void ResetShared()
    {
        isWaitingForFirebaseConfig = false;
        firebaseConfigImportFinished = false;
        firebaseTimeout = 0;
    }

    private void ImportSelectorData(SelectorData? data)
    {
        data ??= SelectorDataCreator.CreateDefaultSelector();
        SelectorData = data;
        if (firebaseTimeout != 0)
            data.timeoutMs = firebaseTimeout;
        Log.InfoFormat(Veltrane.FilteredLogger.Logger.DefaultPriority, "[PatternSelector] {0} parameters: {1}", adUnit, data);
        var payer = new PatternEntryPlayer(PatternEntryPlayer.PayerName, data.payerPattern, data.loopPayerPattern);
        PayerPatternPlayer = payer;
        DefaultPatternPlayer = new PatternEntryPlayer(PatternEntryPlayer.DefaultName, data.defaultPattern, true);
        var preferences = EngineBinding.Engine.Preferences;
        var key = PlayerPrefsKey;
        payer.OnStepChanged += () => preferences.SetInt(key, payer.Index);
        if (data.persistData && preferences.HasKey(key))
            payer.Index = preferences.GetInt(key);
        ParametersChanged?.Invoke();
    }

    private static void GetFirebaseConfig()
    {
        if (isWaitingForFirebaseConfig || firebaseConfigImportFinished)
            return;
        ResetOnFrameworkStop();
        if (Core.GetService<IFirebaseRemoteConfigService>() is not { } remote)
        {
            firebaseConfigImportFinished = true;
            return;
        }
        isWaitingForFirebaseConfig = true;
        // The fetch may answer on a worker thread: the flags change on the main thread, where the loaders poll them.
        void Succeeded(IReadOnlyDictionary<string, string> values) => ThreadUtility.ExecuteOnMainThread(() =>
        {
            isWaitingForFirebaseConfig = false;
            firebaseConfigImportFinished = true;
            firebaseTimeout = values is not null && values.TryGetValue(TimeoutFirebaseKey, out var text)
                && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0;
        });
        if (remote.IsRemoteConfigInitialized)
        {
            remote.FetchRemoteConfig(Succeeded, () => ThreadUtility.ExecuteOnMainThread(() => isWaitingForFirebaseConfig = false));
            return;
        }
        void Initialized()
        {
            remote.FirebaseRemoteConfigInitializedSuccessful -= Initialized;
            remote.FetchRemoteConfig(Succeeded, () => ThreadUtility.ExecuteOnMainThread(() =>
            {
                isWaitingForFirebaseConfig = false;
                firebaseConfigImportFinished = true;
            }));
        }
        remote.FirebaseRemoteConfigInitializedSuccessful += Initialized;
    }

    /// <summary>While the remote read is under way, polls every 50 ms, for at most 10 s: without its event the read never ends.</summary>
    private static async Task WaitForFirebaseConfig(CancellationToken cancellationToken)
    {
        var waited = new TimeTracker(EngineBinding.Clock);
        try
        {
            while (isWaitingForFirebaseConfig && !firebaseConfigImportFinished && waited.Millis < FirebaseConfigWaitLimitMs)
                await Task.Delay(TimeSpan.FromMilliseconds(FirebaseConfigPollMs), EngineBinding.Clock, cancellationToken);
        }
        catch (OperationCanceledException)
        {
        }
    }

    private static void ResetOnFrameworkStop()
    {
        if (resetOnStop)
            return;
        resetOnStop = true;
        Core.Deinitialized += ResetShared;
    }
}
