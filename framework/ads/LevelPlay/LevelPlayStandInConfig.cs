using Vendors.LevelPlay;
using Veltrane.Platform;

namespace Veltrane.Advertisements.LevelPlay;

/// <summary>
/// The node "LevelPlayStandInConfig": how the desktop's simulated mediation SDK behaves, handed to it before its
/// start. The run's outcome and a fullscreen ad's time come from "AdsStandInConfig".
/// </summary>
[Serializable]
public class LevelPlayStandInConfig : ConfigNode
{
    public const string ConfigKey = "LevelPlayStandInConfig";

    public int startDelayMs = 500;

    /// <summary>How many starts fail before one succeeds.</summary>
    public int failedStarts;

    public int seed;
    public List<SimulatedUnit> units = [];
    public List<PlacementCap> placementCaps = [];

    public override string Key => ConfigKey;

    /// <summary>The SDK's set-up on the bound engine's clock, its callbacks posted to the engine's main thread.</summary>
    public LevelPlayStandInOptions ToOptions(AdsStandInConfig? standIn = null)
    {
        var engine = EngineBinding.Engine;
        standIn ??= Core.Config?.GetConfigNode<AdsStandInConfig>(AdsStandInConfig.ConfigKey) ?? new AdsStandInConfig();
        return new LevelPlayStandInOptions
        {
            Time = EngineBinding.Clock,
            Seed = seed,
            Callbacks = engine.MainThread,
            StartDelay = TimeSpan.FromMilliseconds(Math.Max(0, startDelayMs)),
            FailedStarts = failedStarts,
            Networks = (units ?? []).Where(u => !string.IsNullOrEmpty(u?.adUnitId)).Select(u => u.ToNetwork()).ToList(),
            PlacementCaps = (placementCaps ?? []).Where(c => !string.IsNullOrEmpty(c?.placement)).GroupBy(c => c.placement).ToDictionary(g => g.Key, g => g.Last().maxPerRun),
            Outcome = standIn.Outcome switch
            {
                AdsStandInOutcome.Failed => SimulatedOutcome.Failed,
                AdsStandInOutcome.Canceled => SimulatedOutcome.Canceled,
                AdsStandInOutcome.NoFill => SimulatedOutcome.NoFill,
                AdsStandInOutcome.Off => SimulatedOutcome.Off,
                _ => SimulatedOutcome.Finished,
            },
            DisplayTime = TimeSpan.FromSeconds(Math.Max(0f, standIn.seconds)),
        };
    }
}

/// <summary>The simulated network behind one ad unit id.</summary>
[Serializable]
public class SimulatedUnit
{
    public string adUnitId = "";
    public string network = "";
    public double fillRate = 1;

    /// <summary>The median eCPM, USD a thousand impressions.</summary>
    public double ecpm = 1;

    /// <summary>The log-normal spread of the eCPM; 0 bids the median every time.</summary>
    public double spread;

    public double minLatencySeconds = 0.4;
    public double maxLatencySeconds = 1.2;
    public double displayFailureRate;

    /// <summary>The revenue is told with the load; otherwise the load tells 0 and the display the real one.</summary>
    public bool revenueOnLoad = true;

    public SimulatedNetwork ToNetwork() => new(adUnitId, string.IsNullOrEmpty(network) ? adUnitId : network, fillRate, ecpm, spread,
        TimeSpan.FromSeconds(Math.Max(0, minLatencySeconds)), TimeSpan.FromSeconds(Math.Max(minLatencySeconds, maxLatencySeconds)), displayFailureRate, revenueOnLoad);
}

/// <summary>How many impressions a placement may have in a run.</summary>
[Serializable]
public class PlacementCap
{
    public string placement = "";
    public int maxPerRun;
}
