namespace Vendors.LevelPlay;

/// <summary>How every ad of the stand-in ends (the game's "--ads" switch).</summary>
public enum SimulatedOutcome
{
    /// <summary>The networks fill and display as their profiles say.</summary>
    Finished = 0,

    /// <summary>Every display fails.</summary>
    Failed = 1,

    /// <summary>Every fullscreen ad is closed a second after it appeared, without its reward.</summary>
    Canceled = 2,

    /// <summary>Every load is a no-fill.</summary>
    NoFill = 3,

    /// <summary>Nothing is served.</summary>
    Off = 4,
}

/// <summary>
/// One simulated network behind one ad unit: how often a load fills, the eCPM it bids (USD a thousand impressions,
/// log-normal around the median; spread 0 bids the median), how long a load takes, how often a display fails, and
/// whether the revenue is told at the load already or only at the display (some networks tell it late).
/// </summary>
public sealed record SimulatedNetwork(string AdUnitId, string Network, double FillRate, double Ecpm, double Spread, TimeSpan MinLatency, TimeSpan MaxLatency,
    double DisplayFailureRate = 0, bool RevenueOnLoad = true);

/// <summary>
/// The stand-in's own set-up, handed over before the start: its clock and seed, where its callbacks are posted,
/// the start, the network of each unit, the caps of placements and how long a fullscreen ad stays.
/// </summary>
public sealed class LevelPlayStandInOptions
{
    /// <summary>Every latency, delay and countdown runs on it.</summary>
    public required TimeProvider Time { get; init; }

    /// <summary>With the unit id it seeds each unit's own generator, so a run's draws do not depend on timing.</summary>
    public int Seed { get; init; }

    /// <summary>Where every callback is posted; null raises them on the thread that produced them.</summary>
    public SynchronizationContext? Callbacks { get; init; }

    public TimeSpan StartDelay { get; init; } = TimeSpan.FromMilliseconds(500);

    /// <summary>How many starts fail before one succeeds.</summary>
    public int FailedStarts { get; init; }

    public IReadOnlyList<SimulatedNetwork> Networks { get; init; } = [];

    /// <summary>Impressions a placement may have in a run.</summary>
    public IReadOnlyDictionary<string, int> PlacementCaps { get; init; } = new Dictionary<string, int>();

    public SimulatedOutcome Outcome { get; init; }

    /// <summary>How long a fullscreen ad counts down before it can be closed.</summary>
    public TimeSpan DisplayTime { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>How long after its countdown a fullscreen ad closes by itself, unless closed before.</summary>
    public TimeSpan CloseAfterCountdown { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>When a canceled fullscreen ad is closed.</summary>
    public TimeSpan CanceledAfter { get; init; } = TimeSpan.FromSeconds(1);
}
