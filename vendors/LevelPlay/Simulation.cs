/*
 * Keeps the shared state of a simulated ad SDK and decides when a start succeeds, whether an ad
 * may take the screen and whether a callback still goes out. Start arms a one-shot timer whose
 * FinishStart either counts a failure or marks the simulation initialized, then reports through
 * Post. The mutable fields are read and changed under one lock, while the networks table is filled
 * in the constructor and only read afterwards. Once Dispose has run, Start, TryShowFullscreen and
 * Post do nothing.
 */
namespace Vendors.LevelPlay;

/// <summary>
/// The simulated SDK behind <see cref="LevelPlay"/>: the start, each unit's generator, the placements' impressions
/// and what is on screen. Timers run on the set-up's clock; callbacks are posted to its context, outside the lock.
/// </summary>
internal sealed class Simulation : IDisposable
{
    private readonly object gate = new();
    private readonly Dictionary<string, SimulatedNetwork> networks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Random> generators = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> impressions = new(StringComparer.Ordinal);
    /// <summary>
    /// Counts the starts that have already failed, compared with Options.FailedStarts; it never
    /// goes down.
    /// </summary>
    private int failedStarts;
    private bool starting;
    private bool initialized;
    private bool disposed;
    private ITimer? startTimer;
    private SimulatedAdPresentation? fullscreen;
    private SimulatedAdPresentation? banner;

    public Simulation(LevelPlayStandInOptions options)
    {
        Options = options;
        // Networks are keyed by ad unit id, so with two entries for one unit the later one wins.
        foreach (var network in options.Networks)
            networks[network.AdUnitId] = network;
    }

    public LevelPlayStandInOptions Options { get; }

    public TimeProvider Time => Options.Time;

    public bool IsInitialized
    {
        get
        {
            lock (gate)
                return initialized;
        }
    }

    public bool TestSuiteOpen { get; set; }

    public SimulatedAdPresentation? Fullscreen
    {
        get
        {
            lock (gate)
                return fullscreen;
        }
    }

    public SimulatedAdPresentation? Banner
    {
        get
        {
            lock (gate)
                return banner;
        }
    }

    public bool IsDisposed
    {
        get
        {
            lock (gate)
                return disposed;
        }
    }

    public void Start()
    {
        lock (gate)
        {
            // A repeated call while a start is pending or after success is ignored; after a failed
            // start both flags are false, so calling again retries.
            if (disposed || initialized || starting)
                return;
            starting = true;
            // The infinite period makes the timer fire once.
            startTimer = Time.CreateTimer(_ => FinishStart(), null, Options.StartDelay, Timeout.InfiniteTimeSpan);
        }
    }

    public SimulatedNetwork? NetworkOf(string adUnitId) => networks.GetValueOrDefault(adUnitId);

    /// <summary>The unit's own generator: its draws follow the order of that unit's requests only.</summary>
    public Random GeneratorOf(string adUnitId)
    {
        lock (gate)
        {
            if (!generators.TryGetValue(adUnitId, out var random))
                generators[adUnitId] = random = new Random(unchecked(Options.Seed * 31 + StableHash(adUnitId)));
            return random;
        }
    }

    /// <summary>
    /// A null placement or one without a configured cap is never capped. With a cap of 2, two
    /// impressions are allowed and the check then returns true; a cap of 0 blocks from the outset.
    /// TryShowFullscreen does not consult this, so callers must ask first.
    /// </summary>
    public bool IsCapped(string? placement)
    {
        if (placement is null || !Options.PlacementCaps.TryGetValue(placement, out var cap))
            return false;
        lock (gate)
            return impressions.GetValueOrDefault(placement) >= cap;
    }

    /// <summary>Puts a fullscreen ad on screen unless one is there; counts the placement's impression.</summary>
    public bool TryShowFullscreen(SimulatedAdPresentation presentation)
    {
        lock (gate)
        {
            if (fullscreen is not null || disposed)
                return false;
            fullscreen = presentation;
            if (presentation.Placement is { } placement)
                impressions[placement] = impressions.GetValueOrDefault(placement) + 1;
            return true;
        }
    }

    public void ShowBanner(SimulatedAdPresentation presentation)
    {
        lock (gate)
            banner = presentation;
    }

    /// <summary>
    /// Compares by reference, so a late close of an earlier ad cannot clear a newer one that has
    /// taken its place.
    /// </summary>
    public void Remove(SimulatedAdPresentation presentation)
    {
        lock (gate)
        {
            if (ReferenceEquals(fullscreen, presentation))
                fullscreen = null;
            if (ReferenceEquals(banner, presentation))
                banner = null;
        }
    }

    public void Post(Action callback)
    {
        if (IsDisposed)
            return;
        if (Options.Callbacks is { } context)
            context.Post(_ =>
            {
                // Checked again on delivery, because Dispose may run between queuing and
                // execution.
                if (!IsDisposed)
                    callback();
            }, null);
        else
            callback();
    }

    public void Dispose()
    {
        lock (gate)
        {
            disposed = true;
            startTimer?.Dispose();
            fullscreen = null;
            banner = null;
        }
    }

    private void FinishStart()
    {
        bool failed;
        lock (gate)
        {
            startTimer?.Dispose();
            startTimer = null;
            starting = false;
            // With FailedStarts at 2, the first two starts fail (0 and 1 are below 2) and the
            // third succeeds.
            failed = failedStarts < Options.FailedStarts;
            if (failed)
                failedStarts++;
            else
                initialized = true;
        }
        if (failed)
            Post(() => LevelPlay.RaiseInitFailed(new LevelPlayInitError(1000, "The simulated start failed")));
        else
            Post(() => LevelPlay.RaiseInitSuccess(new LevelPlayConfiguration(true)));
    }

    // FNV-1a: string.GetHashCode differs from run to run.
    private static int StableHash(string text)
    {
        var hash = 2166136261u;
        // Mixes in whole UTF-16 units rather than bytes, so changing this loop would change each
        // unit's seed and with it the sequence of draws.
        foreach (var c in text)
            hash = (hash ^ c) * 16777619u;
        return unchecked((int)hash);
    }
}
