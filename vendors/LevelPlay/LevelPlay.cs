namespace Vendors.LevelPlay;

/// <summary>
/// The desktop's stand-in of the LevelPlay mediation SDK: its start with privacy metadata, segments and the test
/// suite. Ads load from the simulated networks of <see cref="Configure"/>, which the game hands over before the start;
/// every call is recorded in order (<see cref="Calls"/>) so the adapter's sequence can be checked.
/// </summary>
public static class LevelPlay
{
    private static readonly object Gate = new();
    private static Simulation? simulation;
    private static readonly List<string> calls = new();
    private static readonly Dictionary<string, string> metaData = new(StringComparer.Ordinal);
    private static readonly List<(string AdUnitId, double? BidFloor)> loads = new();

    public static event Action<LevelPlayConfiguration>? OnInitSuccess;

    public static event Action<LevelPlayInitError>? OnInitFailed;

    public static event Action<LevelPlayImpressionData>? OnImpressionDataReady;

    /// <summary>The calls made so far, in order ("Init(key, user)", "SetMetaData(do_not_sell, true)", ...).</summary>
    public static IReadOnlyList<string> Calls
    {
        get
        {
            lock (Gate)
                return calls.ToArray();
        }
    }

    /// <summary>Every load started, with the unit and the bid floor of its ad.</summary>
    public static IReadOnlyList<(string AdUnitId, double? BidFloor)> Loads
    {
        get
        {
            lock (Gate)
                return loads.ToArray();
        }
    }

    public static IReadOnlyDictionary<string, string> MetaData
    {
        get
        {
            lock (Gate)
                return new Dictionary<string, string>(metaData);
        }
    }

    public static bool? Consent { get; private set; }

    public static string? Segment { get; private set; }

    /// <summary>The SDK reported a successful start.</summary>
    public static bool IsInitialized => simulation?.IsInitialized ?? false;

    /// <summary>The stand-in's set-up, or null before <see cref="Configure"/>.</summary>
    public static LevelPlayStandInOptions? Options => simulation?.Options;

    /// <summary>The fullscreen ad on screen, or null.</summary>
    public static SimulatedAdPresentation? Fullscreen => simulation?.Fullscreen;

    /// <summary>The banner on screen, or null.</summary>
    public static SimulatedAdPresentation? Banner => simulation?.Banner;

    /// <summary>The units the test suite lists while it is open; null while closed.</summary>
    public static IReadOnlyList<SimulatedNetwork>? TestSuite => simulation is { TestSuiteOpen: true } open ? open.Options.Networks : null;

    /// <summary>The stand-in's own entry: its networks, clock and callbacks. A new set-up replaces the old one and its ads.</summary>
    public static void Configure(LevelPlayStandInOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        lock (Gate)
        {
            simulation?.Dispose();
            simulation = new Simulation(options);
        }
    }

    /// <summary>Forgets everything: the set-up, the start, the calls and every subscriber (between tests and runs).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            simulation?.Dispose();
            simulation = null;
            calls.Clear();
            loads.Clear();
            metaData.Clear();
            Consent = null;
            Segment = null;
            OnInitSuccess = null;
            OnInitFailed = null;
            OnImpressionDataReady = null;
        }
    }

    public static void Init(string appKey, string? userId = null)
    {
        Record($"Init({appKey}, {userId})");
        Current.Start();
    }

    public static void SetMetaData(string key, string value)
    {
        lock (Gate)
            metaData[key] = value;
        Record($"SetMetaData({key}, {value})");
    }

    public static void SetConsent(bool consent)
    {
        Consent = consent;
        Record($"SetConsent({consent})");
    }

    public static void SetAdaptersDebug(bool enabled) => Record($"SetAdaptersDebug({enabled})");

    public static void SetSegment(LevelPlaySegment segment)
    {
        Segment = segment?.SegmentName;
        Record($"SetSegment({Segment})");
    }

    /// <summary>Opens the sheet of the configured units.</summary>
    public static void LaunchTestSuite()
    {
        Record("LaunchTestSuite()");
        Current.TestSuiteOpen = true;
    }

    /// <summary>Checks the integration: writes each configured ad unit with its network to the log, and nothing more.</summary>
    public static void ValidateIntegration()
    {
        Record("ValidateIntegration()");
        var networks = simulation?.Options.Networks ?? [];
        var log = Runtime.Engine.CurrentOrNull?.Log;
        log?.Info($"[LevelPlay] Integration: {networks.Count} ad units.");
        foreach (var network in networks)
            log?.Info($"[LevelPlay] {network.AdUnitId}: {network.Network} - VERIFIED");
    }

    public static void CloseTestSuite()
    {
        if (simulation is { } open)
            open.TestSuiteOpen = false;
    }

    internal static Simulation Current => simulation ?? throw new InvalidOperationException("The LevelPlay stand-in has no set-up: call LevelPlay.Configure first.");

    internal static Simulation? CurrentOrNull => simulation;

    internal static void RaiseInitSuccess(LevelPlayConfiguration configuration) => OnInitSuccess?.Invoke(configuration);

    internal static void RaiseInitFailed(LevelPlayInitError error) => OnInitFailed?.Invoke(error);

    internal static void RaiseImpression(LevelPlayImpressionData data) => OnImpressionDataReady?.Invoke(data);

    internal static void RecordLoad(string adUnitId, double? bidFloor)
    {
        lock (Gate)
            loads.Add((adUnitId, bidFloor));
    }

    private static void Record(string call)
    {
        lock (Gate)
            calls.Add(call);
    }
}
