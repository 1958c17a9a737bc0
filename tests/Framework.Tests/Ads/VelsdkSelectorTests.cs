/*
 * Checks the configurable selector that mixes mediation and house ads, by feeding it a JSON node
 * and fake providers. Start must come first, as it creates the rig with the configuration; Begin
 * then starts a selection and leaves it pending, while Select runs frames until it ends. A
 * selection does not count as a shown ad by itself: a test reports that with OnFinished, which
 * moves the counters behind the house-ad rhythm. House providers record the tracking texts they
 * receive, and the last test follows remote values into the configuration node.
 */
using System.Globalization;
using Framework.Tests.BusinessLogic;
using Veltrane.Advertisements;
using Veltrane.Advertisements.Selectors;

namespace Framework.Tests.Ads;

using Core = Veltrane.Core;

/// <summary>A mediation provider that caps the placements the test names.</summary>
public sealed class FakeCappedInterstitialProvider() : FakeProvider<IInterstitialAdResult>(p => new InterstitialAdResult(p)), IPlacementCap
{
    /// <summary>
    /// Placements are matched exactly, including case. Selections here use the placement "p", so
    /// adding "p" caps the provider for them.
    /// </summary>
    public HashSet<string> Capped { get; } = [];

    public bool IsCapped(string placement) => Capped.Contains(placement);
}

/// <summary>
/// The SDK selector over providers the test drives, on the manual clock: the house-ad rhythm and maximum, the revenue
/// rule, capping, the tracking texts, and the remote values copied into the node.
/// </summary>
[Collection("Engine")]
public sealed class VelsdkSelectorTests : IDisposable
{
    private AdsRig? rig;

    public void Dispose() => rig?.Dispose();

    /// <summary>
    /// The first argument is the inside of the interstitial object, while the second is appended
    /// after its closing brace and so must begin with a comma when it is given.
    /// </summary>
    private void Start(string interstitial, string more = "", params Type[] services) => rig = new AdsRig($$"""
        "VelsdkSelectorConfigNode": { "interstitialConfiguration": { {{interstitial}} } {{more}} }
        """, withService: false, services: services);

    private Task<IAdUnitProvider<T>?> Begin<T>(ISelector<T> selector, bool immediate, params IAdUnitProvider<T>[] providers) where T : IAdResult
    {
        var previous = SynchronizationContext.Current;
        // Continuations of the selector's awaits are posted to the engine's main thread and need
        // frames to run. The previous context comes back in the finally block.
        SynchronizationContext.SetSynchronizationContext(rig!.Engine.MainThread);
        try
        {
            return selector.SelectProvider([.. providers], "p", immediate, CancellationToken.None);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private IAdUnitProvider<T>? Select<T>(ISelector<T> selector, params IAdUnitProvider<T>[] providers) where T : IAdResult
    {
        var task = Begin(selector, false, providers);
        // Stops after 1000 frames of 0.05 seconds, which is 50 seconds on the manual clock.
        for (var frame = 0; !task.IsCompleted && frame < 1000; frame++)
            rig!.Frames(1, 0.05f);
        return Answered(task);
    }

    private static IAdUnitProvider<T>? Answered<T>(Task<IAdUnitProvider<T>?> task) where T : IAdResult
    {
        // The message carries the task's exception, or says that the selection is still pending,
        // so the two failures can be told apart.
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString() ?? "the selection has not ended");
        return task.Result;
    }

    /// <summary>
    /// The provider is not ready yet and gives this answer when it is prepared. The revenue is per
    /// impression, while the configured threshold is per thousand.
    /// </summary>
    private static FakeInterstitialProvider Mediation(bool? answer = true, double revenue = 0) => new() { PrepareAnswer = answer, ExpectedRevenue = revenue };

    /// <summary>
    /// A successful result that names the provider's runtime type, so that the selector can tell a
    /// house ad from another one.
    /// </summary>
    private static InterstitialAdResult Shown(IAdUnitProvider<IInterstitialAdResult> provider) => new("p") { WasSuccess = true, ProviderType = provider.GetType() };

    [Fact]
    public void Interval_3_with_a_maximum_of_2_puts_a_house_ad_after_every_two_others_then_mediation_only()
    {
        Start(""" "cpAdInterval": 3, "crossPromoMaxNumber": 2 """);
        var selector = new VelsdkSelector<IInterstitialAdResult>();
        var (mediation, house) = (Mediation(), new FakeCrossPromoInterstitialProvider());
        var letters = "";
        for (var ad = 0; ad < 9; ad++)
        {
            var chosen = Select(selector, mediation, house)!;
            letters += chosen is ICrossPromoProvider ? 'c' : 'm';
            selector.OnFinished(Shown(chosen));
        }
        // With interval 3 each third ad is a house ad, until two were shown; the seventh to ninth
        // ads stay with mediation because the maximum is reached.
        Assert.Equal("mmcmmcmmm", letters);
        // Seven mediation ads finished, yet their counter is 3: it starts again after a house ad
        // and holds just those since the last one.
        Assert.Equal((2, 3), (selector.CrossPromoAdCounter, selector.NonCrossPromoAdCounter));
        // A mediation ad finished before every house ad: each is tagged an internal fill.
        Assert.Equal(9, house.Tracking.Count);
        // There are nine tags but two chosen house ads, so a house ad is tagged even in selections
        // that mediation wins.
        Assert.All(house.Tracking, t => Assert.Equal(("af_sub3", "internal-fill"), t));
    }

    [Fact]
    public void Interval_0_gives_house_ads_only_when_mediation_has_no_fill_tagged_internal_fill_then_no_fill()
    {
        Start(""" "cpAdInterval": 0, "retryCount": 2 """);
        var selector = new VelsdkSelector<IInterstitialAdResult>();
        var (mediation, house) = (Mediation(answer: false), new FakeCrossPromoInterstitialProvider());
        Assert.Same(house, Select(selector, mediation, house));
        // No ad has finished yet at this point. Once a mediation ad is reported as finished, the
        // next fill gets the other tag.
        Assert.Equal([("af_sub3", "internal-fill")], house.Tracking);
        selector.OnFinished(Shown(new FakeInterstitialProvider()));
        Assert.Same(house, Select(selector, mediation, house));
        Assert.Equal(("af_sub3", "no-fill"), house.Tracking[^1]);
        // Both empty: none, after every attempt.
        house.PrepareAnswer = false;
        // The house ad is ready from the earlier selections, so its current state has to be
        // withdrawn as well as its future answer.
        house.Answer(false);
        // With a retry count of 2, this selection uses both attempts, which gives 1 + 2 = 3
        // requests to mediation.
        Assert.Null(Select(selector, mediation, house));
        // Asked once without waiting, then once an attempt: 2, 2 and 3 times.
        Assert.Equal(7, mediation.PrepareTimes.Count);
    }

    /// <summary>
    /// At interval 1 each ad is due to be a house ad, and mediation does not step in even though it
    /// is ready.
    /// </summary>
    [Fact]
    public void Interval_1_answers_the_house_ad_or_none_when_it_never_gets_ready()
    {
        Start(""" "cpAdInterval": 1 """);
        var selector = new VelsdkSelector<IInterstitialAdResult>();
        var mediation = Mediation();
        mediation.Answer(true);
        var task = Begin(selector, false, mediation, new FakeCrossPromoInterstitialProvider { PrepareAnswer = null });
        // 199 frames of 0.05 seconds make 9.95 seconds and the selector still waits; three more
        // make 10.1 and it has given up, so the limit lies at about ten seconds.
        rig!.Frames(199, 0.05f);
        Assert.False(task.IsCompleted);
        rig.Frames(3, 0.05f);
        Assert.Null(Answered(task));
    }

    [Fact]
    public void Mediation_below_the_revenue_threshold_or_capped_yields_to_a_ready_house_ad()
    {
        Start(""" "revenueThreshold": 5, "cpAdInterval": 0 """);
        var selector = new VelsdkSelector<IInterstitialAdResult>();
        var house = new FakeCrossPromoInterstitialProvider();
        // 0.004 an impression is 4 a thousand, below 5.
        Assert.Same(house, Select(selector, Mediation(revenue: 0.004), house));
        Assert.Equal([("af_sub3", "ecpm-fill")], house.Tracking);
        // 0.006 an impression is 6 a thousand, above the threshold of 5, so mediation wins
        // although the house ad is ready.
        Assert.IsType<FakeInterstitialProvider>(Select(selector, Mediation(revenue: 0.006), house));

        // 0.01 an impression is 10 a thousand, well above the threshold, so the cap alone makes
        // this provider yield.
        var capped = new FakeCappedInterstitialProvider { ExpectedRevenue = 0.01 };
        capped.Answer(true);
        capped.Capped.Add("p");
        Assert.Same(house, Select(selector, capped, house));
        house.PrepareAnswer = false;
        house.Answer(false);
        // A cap lowers the provider's rank but does not exclude it: with no house ad available,
        // the capped one is still chosen.
        Assert.Same(capped, Select(selector, capped, house));
    }

    [Fact]
    public void Remote_values_reach_the_shared_configuration_first_key_first_an_empty_one_hiding_the_second_and_the_threshold_read_invariantly()
    {
        var culture = CultureInfo.CurrentCulture;
        // German uses the point as a group separator, so a culture-dependent parse would read the
        // threshold "0.5" as 5.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Start(""" "cpAdInterval": 2 """, """, "rewardedVideoConfiguration": { "cpAdInterval": 2, "crossPromoMaxNumber": 1 } """, typeof(FakeRemoteConfig));
            var rewarded = new VelsdkSelector<IRewardedAdResult>();
            var interstitial = new VelsdkSelector<IInterstitialAdResult>();
            var banner = new VelsdkSelector<IBannerAdResult>();
            Assert.True(rewarded.Importer.IsWaitingForFirebaseConfig);
            // The node has no banner section, so this importer has nothing to wait for.
            Assert.False(banner.Importer.IsWaitingForFirebaseConfig);
            // A selection waits for the values, for frames, at most the node's limit.
            var task = Begin(rewarded, false, new FakeProvider<IRewardedAdResult>(p => new RewardedAdResult(p)),
                new FakeCrossPromoRewardedProvider());
            rig!.Frames(5);
            Assert.False(task.IsCompleted);
            // The empty first key hides the 4, so the rewarded interval keeps its 2, while the
            // first maximum, 3, wins over 9. The interstitial has just its second key, which is
            // used, and the banner's 6 is not applied.
            Core.GetService<FakeRemoteConfig>()!.Answer(("CPRewardedInterval", ""), ("HouseAdsRewardedInterval", "4"), ("CPRewardedMaxNumber", "3"),
                ("HouseAdsRewardedMaxNumber", "9"), ("MediationRewardedRevenueThreshold", "0.5"), ("HouseAdsInterstitialInterval", "5"), ("HouseAdsBannerInterval", "6"));
            rig.Frames(5);
            Assert.True(task.IsCompletedSuccessfully);
            Assert.False(rewarded.Importer.IsWaitingForFirebaseConfig);
            Assert.Equal((2, 3, 0.5), (rewarded.AdUnitConfig.cpAdInterval, rewarded.AdUnitConfig.crossPromoMaxNumber, rewarded.AdUnitConfig.revenueThreshold));
            Assert.Equal(5, interstitial.AdUnitConfig.cpAdInterval);
            // A unit the node has no configuration for keeps the defaults.
            Assert.Equal((0, 3, 15000), (banner.AdUnitConfig.cpAdInterval, banner.AdUnitConfig.retryCount, banner.AdUnitConfig.mediationTimeout));
            // The selector holds the node's own object and not a copy, so imported values are
            // visible to other readers of the node.
            Assert.Same(Core.Config!.GetConfigNode<VelsdkSelectorConfigNode>(VelsdkSelectorConfigNode.ConfigKey)!.rewardedVideoConfiguration, rewarded.AdUnitConfig);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}

/// <summary>
/// A house-ad provider for rewarded ads. It drops tracking parameters, since the rewarded test
/// checks configuration values and not tags.
/// </summary>
public sealed class FakeCrossPromoRewardedProvider() : FakeProvider<IRewardedAdResult>(p => new RewardedAdResult(p)), ICrossPromoProvider
{
    public void AddTrackingParameter(string key, string value)
    {
    }

    public bool IsOfflineFill => false;
}
