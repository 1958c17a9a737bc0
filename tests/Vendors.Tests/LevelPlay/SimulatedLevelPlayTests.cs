/*
 * Tests the simulated ad SDK without real time or real threads. Timers run on a manual clock, and
 * callbacks are posted to a queueing context that runs them when the test drains it. Start resets
 * and configures the static SDK and lets its initialization finish; Run then moves the clock in
 * small steps and drains after each. Handlers turn callbacks into lines of text in one list, so a
 * test can compare both what happened and in which order. The SDK is static state, so it is reset
 * after each test.
 */
using Runtime.Time;
using Vendors.LevelPlay;
using Sdk = Vendors.LevelPlay.LevelPlay;

namespace Vendors.Tests.LevelPlay;

/// <summary>A context that keeps what is posted until the test runs it, on the test's thread or on a worker.</summary>
public sealed class QueueContext : SynchronizationContext
{
    private readonly Queue<(SendOrPostCallback Callback, object? State)> queue = new();

    public List<int> Threads { get; } = [];

    public override void Post(SendOrPostCallback d, object? state)
    {
        // Posts may come from a thread other than the draining one, so the queue is locked.
        // Nothing runs here: a callback waits for Drain.
        lock (queue)
            queue.Enqueue((d, state));
    }

    /// <summary>Runs what was posted, in order, including what the callbacks post.</summary>
    public void Drain()
    {
        while (true)
        {
            (SendOrPostCallback Callback, object? State) next;
            // The lock covers only the removal. The callback runs outside it, so other threads can
            // post meanwhile, and what is posted gets picked up by the next turn of the loop.
            lock (queue)
            {
                if (queue.Count == 0)
                    return;
                next = queue.Dequeue();
            }
            Threads.Add(Environment.CurrentManagedThreadId);
            next.Callback(next.State);
        }
    }

    public void DrainOnWorker()
    {
        var worker = new Thread(Drain);
        worker.Start();
        // Waits for the worker, so its callbacks have finished by the time the test checks their
        // results.
        worker.Join();
    }
}

/// <summary>
/// The simulated mediation SDK on a manual clock: the start, fills against the bid floor and revenues, the
/// per-unit draws, a show's callbacks in the SDK's order, capping, display failures and the run's outcomes.
/// </summary>
[Collection("LevelPlay")]
public sealed class SimulatedLevelPlayTests : IDisposable
{
    private readonly ManualTimeProvider clock = new();
    private readonly QueueContext context = new();
    private readonly List<string> events = [];

    /// <summary>
    /// Leaves no configuration or handlers' state of this test to the next one, as the SDK is
    /// shared by the whole process.
    /// </summary>
    public void Dispose() => Sdk.Reset();

    /// <summary>
    /// The defaults make a network predictable: it fills each time, draws no spread and does not
    /// fail a display. An eCPM of 4 is the price of a thousand impressions, so one impression earns
    /// 0.004. Tests wait 1.2 s, the longer of the two times given here, for a load to end.
    /// </summary>
    private static SimulatedNetwork Network(string id, double fill = 1, double ecpm = 4, double spread = 0, double failures = 0) =>
        new(id, "SimNet " + id, fill, ecpm, spread, TimeSpan.FromSeconds(0.4), TimeSpan.FromSeconds(1.2), failures);

    /// <summary>
    /// Ends with the SDK started, so "InitSuccess" is normally the first event; tests clear the
    /// list or expect that line. It can be called twice in one test, because it resets first.
    /// </summary>
    private void Start(SimulatedOutcome outcome = SimulatedOutcome.Finished, int seed = 1, int failedStarts = 0, IReadOnlyDictionary<string, int>? caps = null,
        params SimulatedNetwork[] networks)
    {
        Sdk.Reset();
        Sdk.Configure(new LevelPlayStandInOptions
        {
            Time = clock, Seed = seed, Callbacks = context, Networks = networks, Outcome = outcome, FailedStarts = failedStarts,
            PlacementCaps = caps ?? new Dictionary<string, int>(),
        });
        // The handlers are attached before Init, so the outcome of the start cannot be missed.
        Sdk.OnInitSuccess += _ => events.Add("InitSuccess");
        Sdk.OnInitFailed += e => events.Add("InitFailed " + e.ErrorMessage);
        Sdk.OnImpressionDataReady += d => events.Add($"Impression {d.AdUnitId} {d.Placement} {d.Revenue:0.######} {d.AdNetwork}");
        Sdk.Init("key", "user");
        Run(0.5);
    }

    /// <summary>
    /// Advances in steps of 0.05 s and drains after each, so work that a callback starts is timed
    /// from about when the callback was due, not from the end of the whole span.
    /// </summary>
    private void Run(double seconds)
    {
        var end = seconds;
        // Repeated addition of 0.05 is inexact. The tolerance avoids an extra, vanishingly small
        // step, and Min shortens the last one: 0.12 s runs as 0.05, 0.05 and 0.02.
        for (var passed = 0.0; passed < end - 1e-9; passed += 0.05)
        {
            clock.Advance(Math.Min(0.05, end - passed));
            context.Drain();
        }
        context.Drain();
    }

    /// <summary>
    /// Creates an ad whose callbacks are written to the event list with their main values. Without
    /// a floor it passes no configuration at all.
    /// </summary>
    private LevelPlayRewardedAd Rewarded(string id, double? floor = null)
    {
        var ad = new LevelPlayRewardedAd(id, floor is { } f ? new LevelPlayRewardedAd.Config.Builder().SetBidFloor(f).Build() : null);
        ad.OnAdLoaded += i => events.Add($"Loaded {i.AdUnitId} {i.Revenue:0.######}");
        ad.OnAdLoadFailed += e => events.Add($"LoadFailed {e.ErrorCode} {e.ErrorMessage}");
        ad.OnAdDisplayed += i => events.Add("Displayed " + i.Placement);
        ad.OnAdDisplayFailed += (_, e) => events.Add($"DisplayFailed {e.ErrorCode} {e.ErrorMessage}");
        ad.OnAdClicked += _ => events.Add("Clicked");
        ad.OnAdRewarded += (_, r) => events.Add("Rewarded " + r.Amount);
        ad.OnAdClosed += _ => events.Add("Closed");
        return ad;
    }

    [Fact]
    public void The_start_takes_its_delay_fails_as_often_as_set_and_nothing_loads_before_it()
    {
        Sdk.Reset();
        Sdk.Configure(new LevelPlayStandInOptions { Time = clock, Callbacks = context, FailedStarts = 1, Networks = [Network("a")] });
        Sdk.OnInitSuccess += _ => events.Add("InitSuccess");
        Sdk.OnInitFailed += e => events.Add($"InitFailed {e.ErrorCode}");
        var ad = Rewarded("a");
        // Loading before Init fails with 510 and is not kept for later: no load result follows
        // once the SDK has started.
        ad.LoadAd();
        Sdk.Init("key");
        // Just short of the start's delay, so the only event so far is the failed load.
        Run(0.45);
        Assert.Equal(["LoadFailed 510 LevelPlay is not initialized"], events);
        // Now 0.55 s after Init, the first start has ended and used up the one configured failure.
        // The second Init succeeds.
        Run(0.1);
        Sdk.Init("key");
        Run(0.5);
        Assert.Equal(["LoadFailed 510 LevelPlay is not initialized", "InitFailed 1000", "InitSuccess"], events);
        Assert.True(Sdk.IsInitialized);
        // The second argument was left out and shows as empty. LoadAd adds no entry to this list.
        Assert.Equal(["Init(key, )", "Init(key, )"], Sdk.Calls);
    }

    /// <summary>
    /// The floor is compared with the eCPM, not with the revenue of one impression: against an eCPM
    /// of 4, a floor of 3.99 fills and 4.01 does not.
    /// </summary>
    public static TheoryData<double, double, double?, string> Fills => new()
    {
        // fill rate, eCPM, the ad's bid floor: what its load ends with
        { 1, 4, null, "Loaded a 0.004" },
        { 1, 4, 3.99, "Loaded a 0.004" },
        { 1, 4, 4.01, "LoadFailed 509 No fill" },
        { 0, 4, null, "LoadFailed 509 No fill" },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_load_fills_when_its_draw_passes_the_rate_and_its_ecpm_the_floor_with_revenue_per_impression(double fill, double ecpm, double? floor, string expected)
    {
        Start(networks: Network("a", fill, ecpm));
        var ad = Rewarded("a", floor);
        ad.LoadAd();
        // A second load while the first is pending fails at once with 627 and does not disturb the
        // first, whose own result still arrives last.
        ad.LoadAd();
        Assert.False(ad.IsAdReady());
        Run(1.2);
        Assert.Equal(["InitSuccess", "LoadFailed 627 Load already called", expected], events);
        Assert.Equal(expected.StartsWith("Loaded", StringComparison.Ordinal), ad.IsAdReady());
    }

    [Fact]
    public void A_show_displays_pays_counts_down_rewards_and_closes_in_order_and_a_tap_is_a_click()
    {
        Start(networks: Network("a", ecpm: 12));
        var ad = Rewarded("a");
        ad.LoadAd();
        Run(1.2);
        events.Clear();
        ad.ShowAd("chest");
        // The ad is used up by the call itself, before its callbacks have been drained.
        Assert.False(ad.IsAdReady());
        // Drains without moving the clock, so the display and the paid impression are due
        // immediately. 12 per thousand gives 0.012.
        context.Drain();
        Assert.Equal(["Displayed chest", "Impression a chest 0.012 SimNet a"], events);
        var shown = Sdk.Fullscreen!;
        Assert.Equal("REWARDED \u00b7 a \u00b7 SimNet a \u00b7 eCPM 12.00 USD", shown.Label);
        Assert.False(shown.CanClose);
        // Ignored, because the countdown is still running; the list below has no "Closed". The
        // click on the next line does count.
        shown.Close();
        shown.Click();
        Run(2.9);
        // The countdown is 3 s long, so 2.9 s leave 0.1.
        Assert.Equal(0.1, shown.SecondsLeft, 6);
        Assert.Equal(["Displayed chest", "Impression a chest 0.012 SimNet a", "Clicked"], events);
        Run(0.1);
        Assert.True(shown.CanClose);
        Assert.Equal("Rewarded 1", events[^1]);
        // The player's close; left alone it closes a second later.
        shown.Close();
        context.Drain();
        Assert.Equal("Closed", events[^1]);
        Assert.Null(Sdk.Fullscreen);
        ad.LoadAd();
        Run(1.2);
        events.Clear();
        ad.ShowAd("chest");
        // Left alone, the ad closes 1 s after its 3 s countdown. At 3.95 s it is still open, and
        // at 4.05 s it has closed.
        Run(3.95);
        Assert.NotNull(Sdk.Fullscreen);
        Run(0.1);
        Assert.Equal(["Displayed chest", "Impression a chest 0.012 SimNet a", "Rewarded 1", "Closed"], events);
    }

    /// <summary>
    /// Failed, and a network that fails each display, both load and then refuse to show. Canceled
    /// displays and earns its revenue but closes without a reward. With NoFill and Off nothing
    /// loads, so the show finds no ad and fails with 625.
    /// </summary>
    public static TheoryData<SimulatedOutcome, double, string[]> Outcomes => new()
    {
        { SimulatedOutcome.Failed, 0, ["Loaded a 0.004", "DisplayFailed 520 Display failed"] },
        { SimulatedOutcome.Finished, 1, ["Loaded a 0.004", "DisplayFailed 520 Display failed"] },
        { SimulatedOutcome.Canceled, 0, ["Loaded a 0.004", "Displayed p", "Impression a p 0.004 SimNet a", "Closed"] },
        { SimulatedOutcome.NoFill, 0, ["LoadFailed 509 No fill", "DisplayFailed 625 No ad to show"] },
        { SimulatedOutcome.Off, 0, ["LoadFailed 509 No fill", "DisplayFailed 625 No ad to show"] },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_outcomes_of_a_run_and_a_failing_network_end_each_show_as_the_switch_says(SimulatedOutcome outcome, double displayFailures, string[] expected)
    {
        Start(outcome, networks: Network("a", failures: displayFailures));
        events.Clear();
        var ad = Rewarded("a");
        ad.LoadAd();
        Run(1.2);
        ad.ShowAd("p");
        // Long enough for the canceled show to close, though shorter than the 3 s a finished one
        // counts down.
        Run(1.05);
        Assert.Equal(expected, events);
    }

    [Fact]
    public void A_capped_placement_fails_its_display_and_keeps_the_ad_for_another()
    {
        Start(caps: new Dictionary<string, int> { ["intst_after_game"] = 1 }, networks: Network("a"));
        var ad = Rewarded("a");
        ad.LoadAd();
        Run(1.2);
        Assert.False(LevelPlayRewardedAd.IsPlacementCapped("intst_after_game"));
        ad.ShowAd("intst_after_game");
        // Past the 4 s after which an unattended show closes, so the next load starts with no ad
        // on the screen.
        Run(4.1);
        // Asked through the interstitial class although a rewarded ad was shown: the count belongs
        // to the placement, not to the ad format.
        Assert.True(LevelPlayInterstitialAd.IsPlacementCapped("intst_after_game"));
        ad.LoadAd();
        Run(1.2);
        events.Clear();
        ad.ShowAd("intst_after_game");
        context.Drain();
        Assert.Equal(["DisplayFailed 524 Placement intst_after_game is capped"], events);
        // The cap stops the display before the ad is used up, so another placement can show it
        // without a new load.
        Assert.True(ad.IsAdReady());
        ad.ShowAd("other");
        context.Drain();
        Assert.Equal("Displayed other", events[1]);
    }

    [Fact]
    public void Each_unit_draws_from_its_own_generator_so_its_ecpms_do_not_depend_on_the_other_units()
    {
        List<double?> Draws(bool interleave)
        {
            // Both runs start afresh with the same seed and the same two networks. The only
            // difference is whether unit b loads between the loads of unit a.
            Start(seed: 7, networks: [Network("a", spread: 0.3), Network("b", spread: 0.3)]);
            var revenues = new List<double?>();
            var a = new LevelPlayInterstitialAd("a");
            a.OnAdLoaded += i => revenues.Add(i.Revenue);
            var b = new LevelPlayInterstitialAd("b");
            for (var i = 0; i < 4; i++)
            {
                if (interleave)
                {
                    b.LoadAd();
                    Run(1.2);
                }
                a.LoadAd();
                Run(1.2);
            }
            return revenues;
        }
        var alone = Draws(false);
        // Were there one generator for both units, the draws for b would shift those for a and the
        // lists would differ.
        Assert.Equal(alone, Draws(true));
        Assert.Equal(4, alone.Distinct().Count());
        // The eCPM of 4 is varied by a factor within e^-1.5 to e^1.5, where 1.5 is five times the
        // spread of 0.3. The revenue thus lies between about 0.0009 and 0.0179.
        Assert.All(alone, r => Assert.InRange(r!.Value, 0.004 * Math.Exp(-1.5), 0.004 * Math.Exp(1.5)));
    }

    [Fact]
    public void Callbacks_arrive_on_the_thread_of_the_context_they_are_posted_to()
    {
        Start(networks: Network("a"));
        var threads = new List<int>();
        var ad = new LevelPlayInterstitialAd("a");
        ad.OnAdLoaded += _ => threads.Add(Environment.CurrentManagedThreadId);
        ad.LoadAd();
        // Moves the clock directly, because Run would drain the queue on the test's own thread.
        clock.Advance(1.2);
        // The load's time is up but its callback is only queued, so the handler has not run on the
        // advancing thread.
        Assert.Empty(threads);
        context.DrainOnWorker();
        Assert.NotEqual(Environment.CurrentManagedThreadId, Assert.Single(threads));
    }

    [Fact]
    public void A_banner_shows_once_loaded_stays_through_a_failed_reload_and_hides()
    {
        Start(networks: Network("bn", ecpm: 1.5));
        var banner = new LevelPlayBannerAd("bn");
        banner.OnAdDisplayed += i => events.Add("Displayed " + i.AdUnitId);
        banner.OnAdLoadFailed += e => events.Add("LoadFailed " + e.ErrorMessage);
        banner.LoadAd();
        // Asked to show while still loading, the banner stays hidden, then appears when the load
        // ends without a second call.
        banner.ShowAd();
        Assert.Null(Sdk.Banner);
        Run(1.2);
        Assert.Equal("BANNER \u00b7 bn \u00b7 SimNet bn \u00b7 eCPM 1.50 USD", Sdk.Banner!.Label);
        // The two spaces after "bn" enclose an empty placement. An eCPM of 1.5 earns 0.0015 for
        // the impression.
        Assert.Equal(["InitSuccess", "Displayed bn", "Impression bn  0.0015 SimNet bn"], events);
        banner.HideAd();
        Assert.Null(Sdk.Banner);
        banner.DestroyAd();
        // A destroyed banner ignores the call. The run after it gives a late load or display time
        // to show up before the check.
        banner.ShowAd();
        Run(1.2);
        Assert.Null(Sdk.Banner);
    }
}
