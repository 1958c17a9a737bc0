/*
 * Runs the life of one ad on timers. Load decides the result at once and FinishLoad delivers it
 * after the latency; ShowFullscreen hands a presentation to the Simulation, CountdownEnded grants
 * the reward and Close takes it down, while a banner reaches DisplayBanner from FinishLoad or
 * ShowBanner. The mutable fields are read and changed under gate, because calls and timers can
 * come on different threads; presentations are added and removed outside it. Callbacks leave
 * through Post to the delegate of the owning ad class.
 */
namespace Vendors.LevelPlay;

/// <summary>
/// One ad object of the simulated SDK. A load draws from its unit's generator, in this order: the latency, the fill,
/// the eCPM (log-normal); it fills when the fill draw passes the network's rate and the eCPM reaches the bid floor.
/// A fullscreen show draws its display failure, then counts down and closes; a banner stays until hidden.
/// </summary>
internal sealed class SimulatedAd
{
    public const string Interstitial = "interstitial";
    public const string Rewarded = "rewarded";
    public const string BannerFormat = "banner";

    private readonly object gate = new();
    private readonly string format;
    private readonly double? bidFloor;
    private readonly Action<Callback, LevelPlayAdInfo?, LevelPlayAdError?> raise;
    /// <summary>
    /// Doubles as the "load running" flag: not null from an accepted Load until FinishLoad or
    /// Dispose.
    /// </summary>
    private ITimer? loadTimer;
    /// <summary>
    /// The filled ad waiting to be shown, with its true revenue. A fullscreen show empties it; a
    /// banner keeps it while on screen.
    /// </summary>
    private LevelPlayAdInfo? loaded;
    private double loadedEcpm;
    private bool disposed;
    /// <summary>
    /// The wish to be on screen, which may be set before any ad has loaded.
    /// </summary>
    private bool bannerVisible;
    /// <summary>
    /// Whoever swaps this to null under gate takes the presentation down, so that happens once for
    /// each presentation taken.
    /// </summary>
    private SimulatedAdPresentation? onScreen;
    private ITimer? countdownTimer;
    private ITimer? closeTimer;

    public SimulatedAd(string adUnitId, string format, double? bidFloor, Action<Callback, LevelPlayAdInfo?, LevelPlayAdError?> raise)
    {
        AdUnitId = adUnitId ?? throw new ArgumentNullException(nameof(adUnitId));
        this.format = format;
        this.bidFloor = bidFloor;
        this.raise = raise;
    }

    public enum Callback
    {
        Loaded,
        LoadFailed,
        Displayed,
        DisplayFailed,
        Clicked,
        Closed,
        InfoChanged,
        Rewarded,
    }

    public string AdUnitId { get; }

    public bool IsReady
    {
        get
        {
            lock (gate)
                return loaded is not null && !disposed && LevelPlay.CurrentOrNull is { IsDisposed: false };
        }
    }

    public void Load()
    {
        var simulation = LevelPlay.CurrentOrNull;
        if (simulation is not { IsInitialized: true })
        {
            Post(simulation, Callback.LoadFailed, null, new LevelPlayAdError(AdUnitId, LevelPlayAdError.NotInitializedCode, "LevelPlay is not initialized"));
            return;
        }
        var network = simulation.NetworkOf(AdUnitId);
        var random = simulation.GeneratorOf(AdUnitId);
        double latencyDraw, fillDraw, z;
        // Ads of the same unit share this generator, hence the lock. A load takes four draws, even
        // if it is then refused as a duplicate; changing their number or order shifts every later
        // result of the unit for a given seed.
        lock (random)
        {
            latencyDraw = random.NextDouble();
            fillDraw = random.NextDouble();
            // Box-Muller: two more uniform draws make one standard normal.
            var (u1, u2) = (1.0 - random.NextDouble(), random.NextDouble());
            // NextDouble can return 0 but not 1, so u1 lies above 0 and up to 1 and the logarithm
            // stays finite.
            z = Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2);
        }
        lock (gate)
        {
            if (disposed)
                return;
            // Only the second call fails; the load already running goes on and reports its own
            // result.
            if (loadTimer is not null)
            {
                Post(simulation, Callback.LoadFailed, null, new LevelPlayAdError(AdUnitId, LevelPlayAdError.LoadAlreadyCalledCode, "Load already called"));
                return;
            }
            // A fullscreen ad being loaded again is no longer ready; a banner keeps showing the old one meanwhile.
            if (format != BannerFormat)
                loaded = null;
            // Linear between the bounds: 1 s to 3 s with a draw of 0.25 gives 1.5 s. A unit
            // without a network still waits 100 ms before its no-fill.
            var latency = network is null ? TimeSpan.FromMilliseconds(100) : network.MinLatency + (network.MaxLatency - network.MinLatency) * latencyDraw;
            // With a median of 10 and a spread of 0.5, z = 1 gives 10 × e^0.5, about 16.49, and z
            // = -1 about 6.07.
            var ecpm = network is null ? 0 : network.Ecpm * Math.Exp(network.Spread * z);
            // The draw is below 1, so a rate of 1 passes each time and a rate of 0 never does. An
            // eCPM equal to the floor still fills: 16.49 passes a floor of 16 but not one of 17.
            var fills = network is not null && simulation.Options.Outcome is not (SimulatedOutcome.NoFill or SimulatedOutcome.Off)
                && fillDraw < network.FillRate && ecpm >= (bidFloor ?? 0);
            // Fires once. Being created under gate, a timer that fires early on another thread
            // waits in FinishLoad until the field is set.
            loadTimer = simulation.Time.CreateTimer(_ => FinishLoad(simulation, network, fills, ecpm), null, latency, Timeout.InfiniteTimeSpan);
        }
        // Reached only by accepted loads; the refused ones have returned above.
        LevelPlay.RecordLoad(AdUnitId, bidFloor);
    }

    public void ShowFullscreen(string? placement)
    {
        var simulation = LevelPlay.CurrentOrNull;
        LevelPlayAdInfo info;
        double ecpm;
        lock (gate)
        {
            if (loaded is null || disposed || simulation is null)
            {
                Post(simulation, Callback.DisplayFailed, new LevelPlayAdInfo(AdUnitId, format, "", null, placement),
                    new LevelPlayAdError(AdUnitId, LevelPlayAdError.NoAdToShowCode, "No ad to show"));
                return;
            }
            // The copy carries the placement into every later callback and the impression of this
            // show.
            info = loaded.At(placement);
            ecpm = loadedEcpm;
        }
        // A capped placement keeps the ad for another one.
        if (simulation.IsCapped(placement))
        {
            Post(simulation, Callback.DisplayFailed, info, new LevelPlayAdError(AdUnitId, LevelPlayAdError.PlacementCappedCode, $"Placement {placement} is capped"));
            return;
        }
        // From here the ad is spent: a failed display or another ad on screen does not bring it
        // back.
        lock (gate)
            loaded = null;
        var network = simulation.NetworkOf(AdUnitId);
        double failureDraw;
        var random = simulation.GeneratorOf(AdUnitId);
        // Drawn even when the outcome forces a failure, so the generator moves on by the same step
        // either way.
        lock (random)
            failureDraw = random.NextDouble();
        if (simulation.Options.Outcome == SimulatedOutcome.Failed || failureDraw < (network?.DisplayFailureRate ?? 0))
        {
            Post(simulation, Callback.DisplayFailed, info, new LevelPlayAdError(AdUnitId, LevelPlayAdError.DisplayFailedCode, "Display failed"));
            return;
        }
        var canceled = simulation.Options.Outcome == SimulatedOutcome.Canceled;
        var countdown = canceled ? simulation.Options.CanceledAfter : simulation.Options.DisplayTime;
        var presentation = new SimulatedAdPresentation(format.ToUpperInvariant(), info, ecpm, simulation.Time, countdown,
            () => Post(simulation, Callback.Clicked, info, null), () => Close(simulation, info));
        // False means another fullscreen ad holds the screen; no timer has been started yet, so
        // there is nothing to undo.
        if (!simulation.TryShowFullscreen(presentation))
        {
            Post(simulation, Callback.DisplayFailed, info, new LevelPlayAdError(AdUnitId, LevelPlayAdError.DisplayFailedCode, "Another ad is showing"));
            return;
        }
        lock (gate)
        {
            onScreen = presentation;
            countdownTimer = simulation.Time.CreateTimer(_ => CountdownEnded(simulation, info, canceled), null, countdown, Timeout.InfiniteTimeSpan);
        }
        Post(simulation, Callback.Displayed, info, null);
        Impression(simulation, info);
    }

    public void ShowBanner()
    {
        var simulation = LevelPlay.CurrentOrNull;
        bool showNow;
        lock (gate)
        {
            if (disposed || simulation is null)
                return;
            bannerVisible = true;
            // While a load is running the showing is left to FinishLoad, which does it if the load
            // fills.
            showNow = loaded is not null && loadTimer is null;
        }
        if (showNow)
            DisplayBanner(simulation);
    }

    public void HideBanner()
    {
        SimulatedAdPresentation? shown;
        lock (gate)
        {
            bannerVisible = false;
            shown = onScreen;
            onScreen = null;
        }
        if (shown is not null)
            LevelPlay.CurrentOrNull?.Remove(shown);
    }

    /// <summary>
    /// Ends the ad silently: with onScreen emptied, a late Close finds nothing and posts no Closed,
    /// and a late FinishLoad or CountdownEnded stops at the disposed flag.
    /// </summary>
    public void Dispose()
    {
        SimulatedAdPresentation? shown;
        lock (gate)
        {
            disposed = true;
            loadTimer?.Dispose();
            loadTimer = null;
            countdownTimer?.Dispose();
            closeTimer?.Dispose();
            loaded = null;
            bannerVisible = false;
            shown = onScreen;
            onScreen = null;
        }
        if (shown is not null)
            LevelPlay.CurrentOrNull?.Remove(shown);
    }

    private void FinishLoad(Simulation simulation, SimulatedNetwork? network, bool fills, double ecpm)
    {
        bool showBanner;
        LevelPlayAdInfo? info = null;
        lock (gate)
        {
            // Cleared before any callback is posted, so a handler of the result may call Load
            // again without being refused.
            loadTimer?.Dispose();
            loadTimer = null;
            if (disposed)
                return;
            if (fills)
            {
                // The eCPM is for a thousand impressions, the revenue for one: 12 becomes 0.012
                // USD.
                loaded = new LevelPlayAdInfo(AdUnitId, format, network!.Network, ecpm / 1000.0);
                loadedEcpm = ecpm;
                // A network that tells its revenue late reports 0 here, while the display and the
                // impression use the true value in loaded.
                info = network.RevenueOnLoad ? loaded : new LevelPlayAdInfo(AdUnitId, format, network.Network, 0);
            }
            showBanner = fills && format == BannerFormat && bannerVisible;
        }
        // No fill. A banner keeps its earlier ad, and if that is on screen it stays there.
        if (info is null)
        {
            Post(simulation, Callback.LoadFailed, null, new LevelPlayAdError(AdUnitId, LevelPlayAdError.NoFillCode, "No fill"));
            return;
        }
        Post(simulation, Callback.Loaded, info, null);
        if (showBanner)
            DisplayBanner(simulation);
    }

    private void DisplayBanner(Simulation simulation)
    {
        LevelPlayAdInfo info;
        double ecpm;
        // Checked again, since the ad may have been disposed after the caller let go of gate.
        lock (gate)
        {
            if (loaded is null || disposed)
                return;
            info = loaded;
            ecpm = loadedEcpm;
        }
        if (simulation.Options.Outcome == SimulatedOutcome.Failed)
        {
            Post(simulation, Callback.DisplayFailed, info, new LevelPlayAdError(AdUnitId, LevelPlayAdError.DisplayFailedCode, "Display failed"));
            return;
        }
        // A banner has no countdown and nothing to do on close; it goes only through HideBanner or
        // Dispose.
        var presentation = new SimulatedAdPresentation("BANNER", info, ecpm, simulation.Time, TimeSpan.Zero, () => Post(simulation, Callback.Clicked, info, null), () => { });
        lock (gate)
            onScreen = presentation;
        simulation.ShowBanner(presentation);
        Post(simulation, Callback.Displayed, info, null);
        Impression(simulation, info);
    }

    private void CountdownEnded(Simulation simulation, LevelPlayAdInfo info, bool canceled)
    {
        lock (gate)
        {
            countdownTimer?.Dispose();
            countdownTimer = null;
            if (disposed)
                return;
        }
        // Closing here skips the reward, and the countdown was CanceledAfter instead of
        // DisplayTime.
        if (canceled)
        {
            Close(simulation, info);
            return;
        }
        if (format == Rewarded)
            Post(simulation, Callback.Rewarded, info, null);
        // With the default options the ad closes by itself 3 s + 1 s = 4 s after it appeared,
        // unless the player closes it first.
        lock (gate)
            closeTimer = simulation.Time.CreateTimer(_ => Close(simulation, info), null, simulation.Options.CloseAfterCountdown, Timeout.InfiniteTimeSpan);
    }

    private void Close(Simulation simulation, LevelPlayAdInfo info)
    {
        SimulatedAdPresentation? shown;
        lock (gate)
        {
            // The close button and the timer both lead here; the first takes the presentation and
            // the second finds null, so Closed is posted once.
            shown = onScreen;
            onScreen = null;
            countdownTimer?.Dispose();
            countdownTimer = null;
            closeTimer?.Dispose();
            closeTimer = null;
        }
        if (shown is null)
            return;
        simulation.Remove(shown);
        Post(simulation, Callback.Closed, info, null);
    }

    private static void Impression(Simulation simulation, LevelPlayAdInfo info) =>
        simulation.Post(() => LevelPlay.RaiseImpression(new LevelPlayImpressionData(info.Placement, info.Revenue, info.AdNetwork, info.AdFormat, info.InstanceName, info.AdUnitId)));

    /// <summary>
    /// Without a simulation there is nowhere to post, so the callback runs at once on the calling
    /// thread.
    /// </summary>
    private void Post(Simulation? simulation, Callback callback, LevelPlayAdInfo? info, LevelPlayAdError? error)
    {
        if (simulation is null)
            raise(callback, info, error);
        else
            simulation.Post(() => raise(callback, info, error));
    }
}
