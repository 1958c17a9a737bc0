/*
 * Checks the path from a JSON configuration node to running ad controllers. Most tests compose the
 * node's text with Node and Unit, start an AdsRig on it, and read the service's controllers, the
 * configuration node after its initialization, or the errors the rig collected. Rigs made with
 * withService: false are used for the node alone, read through Core.Config. The preparation tests
 * need no node: they step a BoundEngine frame by frame until the task ends. Configuration and
 * engine are reached through static members, so each test disposes its rig or engine, and the
 * "Engine" collection keeps xUnit from running these tests in parallel with others in it.
 */
using Veltrane.CrossPromo.AdvertisementsProvider.MoreGames;
using Veltrane.Advertisements;
using Veltrane.Advertisements.Banners;
using Veltrane.Advertisements.Configuration;
using Veltrane.Advertisements.Events;
using Veltrane.Advertisements.Rewarded;
using Veltrane.Advertisements.Selectors;

namespace Framework.Tests.Ads;

using Core = Veltrane.Core;

/// <summary>The ad service and its node: units, selectors from names, the lock to the pattern selector, the mediation source, module events, the preparation's time limit, result texts.</summary>
[Collection("Engine")]
public sealed class AdServiceTests
{
    /// <summary>
    /// The runtime's name of an open generic type: `1 stands for its single type parameter, which
    /// is the unit's result type.
    /// </summary>
    private const string FirstReady = "Veltrane.Advertisements.Selectors.FirstReadySelector`1";
    private const string Pattern = AdvertisementsConfigNode.PatternSelectorTypeName;

    // The emulated network's source, whose providers stay out without the dummies: the units run without providers.
    private static string Node(string units, string more = "") => $$"""
        "AdvertisementsConfigNode": { "adUnitConfigs": [ {{units}} ] {{(more.Contains("mediationProviderSource", StringComparison.Ordinal) ? "" : EmulatedSource)}} {{more}} }
        """;

    /// <summary>
    /// Starts with a comma because Node places it straight after the adUnitConfigs array; a text
    /// passed as Node's second argument must start with one too. Node drops this entry when that
    /// text names a mediationProviderSource itself, so the key never occurs twice.
    /// </summary>
    private const string EmulatedSource = ", \"mediationProviderSource\": \"Veltrane.Advertisements.Dummy.EmulatedMediationProviderSource\"";

    /// <summary>
    /// Both values go into the JSON unescaped. The result type is the interface's short name,
    /// without its namespace.
    /// </summary>
    private static string Unit(string resultType, string selector) => $$"""{ "adUnitResultType": "{{resultType}}", "selectorType": "{{selector}}" }""";

    private static string PackedUnits => string.Join(", ", new[] { "IBannerAdResult", "IInterstitialAdResult", "IRewardedAdResult" }.Select(u => Unit(u, FirstReady)));

    /// <summary>
    /// With no units configured, the defaults must come from the initialization itself, so this
    /// test fixes both the set of controllers and the selector each one ends up with.
    /// </summary>
    [Fact]
    public void An_empty_list_gives_three_units_the_pattern_selector_more_games_the_house_ads_first_and_no_controller_exists_for_app_open_ads()
    {
        using var rig = new AdsRig(Node(""));
        Assert.True(rig.Started, string.Join("\n", rig.Errors));
        var service = rig.Service!;
        // The keys are compared in order, so a change in the order of registration fails here as
        // well as a missing or an extra unit.
        Assert.Equal([typeof(IBannerAdResult), typeof(IInterstitialAdResult), typeof(IRewardedAdResult), typeof(IMoreGamesAdResult)], service.Controllers.Keys);
        var moreGames = Assert.IsType<Veltrane.CrossPromo.AdvertisementsProvider.MoreGames.MoreGamesController>(service.GetAdUnitController<IMoreGamesAdResult>());
        // More games has no entry among the units of this node, yet has a selector of its own
        // kind, unlike the three units checked below.
        Assert.IsType<CrossPromoFirstSelector<IMoreGamesAdResult>>(moreGames.Selector);
        Assert.Same(moreGames, service.GetCrossPromoMoreGamesController());
        Assert.IsType<BannerController>(service.GetBannerController());
        Assert.IsType<PatternSelector<IBannerAdResult>>(((BannerController)service.GetBannerController()!).Selector);
        Assert.IsType<PatternSelector<IInterstitialAdResult>>(((InterstitialController)service.GetInterstitialController()!).Selector);
        Assert.IsType<PatternSelector<IRewardedAdResult>>(((RewardedController)service.GetRewardedController()!).Selector);
        // The defaults are also written into the configuration: looking a unit up by its type
        // finds an entry although the list was empty.
        foreach (var unit in new[] { typeof(IBannerAdResult), typeof(IInterstitialAdResult), typeof(IRewardedAdResult) })
            Assert.Equal(Pattern, AdvertisementsExtensions.ConfigNode.GetConfigForAdUnit(unit).selectorType);
        Assert.Null(service.GetAdUnitController<IAppOpenAdResult>());
        // The label is written as in C# source, with the type argument in angle brackets, not as
        // the runtime name with `1.
        Assert.Equal("PatternSelector<IBannerAdResult>", AdvertisementsService.GetTypeLabel(typeof(PatternSelector<IBannerAdResult>)));
    }

    /// <summary>
    /// Checked in two places, the controller's selector and the name stored in the node, since the
    /// name is replaced in the configuration itself. The replacement counts as normal, so the error
    /// list has to stay empty.
    /// </summary>
    [Fact]
    public void The_packed_first_ready_names_are_turned_into_the_pattern_selector_without_an_error()
    {
        using var rig = new AdsRig(Node(PackedUnits));
        Assert.True(rig.Started);
        Assert.Empty(rig.Errors);
        Assert.IsType<PatternSelector<IBannerAdResult>>(((BannerController)rig.Service!.GetBannerController()!).Selector);
        Assert.Equal(Pattern, AdvertisementsExtensions.ConfigNode.GetConfigForAdUnit<IRewardedAdResult>().selectorType);
    }

    /// <summary>
    /// Columns: the locking flag as JSON text, the unit, the configured selector name, and the name
    /// expected after initialization. IAppOpenAdResult keeps its first-ready name even with locking
    /// on. The last row shows a name being moved: Veltrane.Advertisements.CrossPromoLast`1 gains
    /// the Selectors namespace when locking is off, while the row before it ends in the pattern
    /// selector because the lock wins.
    /// </summary>
    public static TheoryData<string, string, string, string?> Locking => new()
    {
        // Locked units go to the pattern selector unless locking is off; a first-ready name becomes the default anyway.
        { "true", "IBannerAdResult", "Veltrane.Advertisements.Selectors.CrossPromoLastSelector`1", Pattern },
        { "false", "IBannerAdResult", "Veltrane.Advertisements.Selectors.CrossPromoLastSelector`1", "Veltrane.Advertisements.Selectors.CrossPromoLastSelector`1" },
        { "true", "IInterstitialAdResult", "Veltrane.Advertisements.Selectors.VelsdkSelector`1", Pattern },
        { "false", "IInterstitialAdResult", "Veltrane.Advertisements.Selectors.VelsdkSelector`1", "Veltrane.Advertisements.Selectors.VelsdkSelector`1" },
        { "false", "IRewardedAdResult", FirstReady, Pattern },
        { "true", "IAppOpenAdResult", FirstReady, FirstReady },
        { "true", "IRewardedAdResult", "Veltrane.Advertisements.CrossPromoLast`1", Pattern },
        { "false", "IRewardedAdResult", "Veltrane.Advertisements.CrossPromoLast`1", "Veltrane.Advertisements.Selectors.CrossPromoLast`1" },
    };

    [Theory]
    [MemberData(nameof(Locking))]
    public void The_type_initialization_applies_the_selector_rules(string locking, string unit, string configured, string? expected)
    {
        // The flag is spliced in as bare text, so "true" becomes a JSON boolean and not a string.
        using var rig = new AdsRig(Node(Unit(unit, configured), $""", "enableSelectorLocking": {locking}"""), withService: false);
        var node = Core.Config!.GetConfigNode<AdvertisementsConfigNode>(AdvertisementsConfigNode.ConfigKey)!;
        // Single also guards against duplicates: filling in the missing units must not add a
        // second entry for the one already configured.
        Assert.Equal(expected, node.adUnitConfigs.Single(c => c.adUnitResultType == unit).selectorType);
        // The lock is asked for the interstitial unit in every row, whichever unit the row
        // configures, so it follows the flag and not the configured entry.
        Assert.Equal(locking == "true", AdvertisementsConfigNode.IsSelectorLocked("IInterstitialAdResult"));
        // Every unit with a controller has its configuration afterwards.
        Assert.Subset(node.adUnitConfigs.Select(c => c.adUnitResultType).ToHashSet(), new HashSet<string?> { "IBannerAdResult", "IInterstitialAdResult", "IRewardedAdResult" });
    }

    [Fact]
    public void A_unit_with_locking_off_gets_the_sdk_selector_it_names()
    {
        // Only the interstitial unit is listed. The rewarded unit is filled in by the
        // initialization, which is why it has the pattern selector although locking is off.
        using var rig = new AdsRig(Node(Unit("IInterstitialAdResult", "Veltrane.Advertisements.Selectors.VelsdkSelector`1"), """, "enableSelectorLocking": false"""));
        Assert.IsType<VelsdkSelector<IInterstitialAdResult>>(((InterstitialController)rig.Service!.GetInterstitialController()!).Selector);
        Assert.IsType<PatternSelector<IRewardedAdResult>>(((RewardedController)rig.Service!.GetRewardedController()!).Selector);
    }

    [Fact]
    public void A_selector_name_resolving_to_nothing_gives_the_units_default_with_one_error_and_a_unit_without_one_fails_alone()
    {
        // The app-open unit carries the bad name because the initialization leaves its selector
        // alone; on a locked unit the name would be replaced before any lookup could fail.
        using var rig = new AdsRig(Node(Unit("IAppOpenAdResult", "Nowhere.Selector`1") + ", " + PackedUnits), withService: false);
        var node = Core.Config!.GetConfigNode<AdvertisementsConfigNode>(AdvertisementsConfigNode.ConfigKey)!;
        // The answer is the open generic type, not yet closed over the unit's result type. This
        // lookup also writes the error compared next, so it has to run first.
        Assert.Equal(typeof(FirstReadySelector<>), node.GetSelectorTypeForAdUnit<IAppOpenAdResult>());
        Assert.Equal(["[Advertisements:GetSelectorTypeForAdUnit] Could not find selector type Nowhere.Selector`1, returning default " + FirstReady], rig.Errors);
        // The default covers only a name that can't be resolved. A unit with no entry at all
        // throws, and the message carries the full name of its type.
        var missing = Assert.Throws<AdUnitConfigurationException>(() => node.GetSelectorTypeForAdUnit<IUnconfiguredAdResult>());
        Assert.Equal($"No config found for type {typeof(IUnconfiguredAdResult).FullName} in AdvertisementsConfigNode", missing.Message);
    }

    [Fact]
    public void An_empty_banner_selector_type_fails_that_unit_alone_and_the_other_units_start()
    {
        // Locking has to be off here: with it on, the banner's empty name would be overwritten
        // with the pattern selector's and never reach the check.
        using var rig = new AdsRig(Node(string.Join(", ", Unit("IBannerAdResult", ""), Unit("IInterstitialAdResult", FirstReady), Unit("IRewardedAdResult", FirstReady)),
            """, "enableSelectorLocking": false"""));
        Assert.True(rig.Started);
        // The banner controller still exists and is returned, but without a selector; no default
        // is put in its place.
        Assert.Null(((BannerController)rig.Service!.GetBannerController()!).Selector);
        Assert.IsType<PatternSelector<IInterstitialAdResult>>(((InterstitialController)rig.Service!.GetInterstitialController()!).Selector);
        Assert.Contains($"No selector type set. PatternSelector ({Pattern}) is the default. for type {typeof(IBannerAdResult).FullName} in AdvertisementsConfigNode", rig.Errors);
    }

    [Fact]
    public void A_missing_mediation_source_is_logged_once_per_lookup_without_an_exception()
    {
        // Naming a source here makes Node leave out the emulated one, so the unresolvable name is
        // the only source in the node.
        using var rig = new AdsRig(Node(PackedUnits, """, "mediationProviderSource": "Nowhere.LevelPlayMediationProviderSource" """), withService: false);
        var node = Core.Config!.GetConfigNode<AdvertisementsConfigNode>(AdvertisementsConfigNode.ConfigKey)!;
        Assert.Null(node.GetMediationProviderTypeForAdUnit(typeof(IRewardedAdResult)));
        Assert.Equal(["[Advertisements:GetMediationProviderSourceType] Could not find mediation provider source type Nowhere.LevelPlayMediationProviderSource."], rig.Errors);
        // The display name drops the namespace and the MediationProviderSource ending. LevelPlay
        // is split before its inner capital into "Level Play", whereas AlMax stays one word.
        Assert.Equal("Level Play", AdvertisementsConfigNode.MediationProviderSourceDisplayName("Veltrane.LevelPlay.LevelPlayMediationProviderSource"));
        Assert.Equal("AlMax", AdvertisementsConfigNode.MediationProviderSourceDisplayName("X.AlMaxMediationProviderSource"));
    }

    [Fact]
    public void A_module_event_reaches_every_controller_handling_it_with_one_instance_and_the_fullscreen_relay_each_time()
    {
        // The extra types give the rig a result type with a controller that records module events.
        // The unit needs its own entry in the node as well, since the initialization only fills in
        // the standard three.
        using var rig = new AdsRig(Node(PackedUnits + ", " + Unit("IRecordedAdResult", FirstReady)), [typeof(IRecordedAdResult), typeof(RecordingController)]);
        var service = rig.Service!;
        var recorder = Assert.IsType<RecordingController>(service.Controllers[typeof(IRecordedAdResult)]);
        var relayed = new List<bool>();
        service.FullscreenAdShown = relayed.Add;
        // Added after relayed.Add, so the list has its value before this listener throws. The
        // exception must end in the log and not leave RaiseEvent.
        service.FullscreenAdShown += _ => throw new InvalidOperationException("a listener broke");
        service.RaiseEvent<FullscreenAdShownEvent>();
        service.RaiseEvent<FullscreenAdShownEvent>();
        Assert.Equal(2, recorder.Received.Count);
        // Both raises deliver the same event object, so a handler that keeps it holds no separate
        // record of each raise.
        Assert.Same(recorder.Received[0], recorder.Received[1]);
        Assert.Equal([true, true], relayed);
        // Counted before the hidden event is raised, because that one goes through the same
        // delegate and meets the throwing listener again.
        Assert.Equal(2, rig.Errors.Count(e => e == "[AdvertisementsService:FullscreenAdShown] Exception while invoking event a listener broke."));
        service.RaiseEvent<FullscreenAdHiddenEvent>();
        Assert.Equal([true, true, false], relayed);
    }

    public static TheoryData<string, long, bool?, bool, double, bool> Preparations => new()
    {
        // What the provider answers (null: nothing), the limit, a cancelled token; when the answer comes (s) and what it is.
        { "silent", 2000, null, false, 2.0, false },
        { "fails", 10000, false, false, 0.0, false },
        { "cancelled", 10000, null, true, 0.0, false },
        { "ready", 10000, true, false, 0.0, true },
    };

    [Theory]
    [MemberData(nameof(Preparations))]
    public void PrepareOrTimeout_answers_within_its_limit(string what, long timeoutMs, bool? answer, bool cancelled, double after, bool expected)
    {
        // No rig is needed: PrepareOrTimeout works on a bare provider, with the engine's clock for
        // its limit.
        using var bound = new BoundEngine();
        var provider = new FakeInterstitialProvider { PrepareAnswer = answer };
        using var source = new CancellationTokenSource();
        if (cancelled)
            source.Cancel();
        var clock = bound.Engine.Clock;
        var start = clock.GetTimestamp();
        // Called as the game calls it: on the main thread with the engine's context current.
        var previous = SynchronizationContext.Current;
        // Continuations captured during the call are posted to the engine's main thread and run as
        // the frames below are stepped. The earlier context is put back right after the call, so
        // the test's own thread doesn't keep the engine's.
        SynchronizationContext.SetSynchronizationContext(bound.Engine.MainThread);
        var task = AdvertisementsExtensions.PrepareOrTimeout(provider, "p", timeoutMs, source.Token);
        SynchronizationContext.SetSynchronizationContext(previous);
        var frames = 0;
        // At most 600 frames of 0.1 s, which is 60 s of engine time and well past the longest
        // limit of 10 s. A task that never ends therefore fails the next assertion instead of
        // hanging the run.
        while (!task.IsCompleted && frames++ < 600)
            bound.Engine.RunFrames(1, 0.1f);
        Assert.True(task.IsCompleted, what);
        Assert.Equal(expected, Answer(task));
        // One decimal is one frame. The silent provider ends after 2000 ms, or 20 frames, giving
        // 2.0; a result of 0.0 means the task was complete before the first frame.
        Assert.Equal(after, Math.Round(clock.GetElapsedTime(start).TotalSeconds, 1));
    }

    /// <summary>
    /// A cancelled or faulted task counts as false. The order matters, since reading Result on such
    /// a task would throw.
    /// </summary>
    private static bool Answer(Task<bool> task) => task.IsCompletedSuccessfully && task.Result;

    [Fact]
    public void The_result_texts_are_the_logs_own()
    {
        // The spaces are part of the text: with no error its place stays empty, which leaves two
        // spaces at the end. The provider is printed by its short type name, or as null, and the
        // rewarded success leaves its error description out.
        Assert.Equal("Result: WasSuccess: True Type: InterstitialAdResult Provider: null  ", new InterstitialAdResult("p") { WasSuccess = true }.ToString());
        Assert.Equal("Result: WasSuccess: False Type: BannerAdResult Provider: BannerController Error: gone ",
            new BannerAdResult("p") { ErrorDescription = "gone", ProviderType = typeof(BannerController) }.ToString());
        Assert.Equal("Result: WasSuccess: True WasRewarded: False Type: RewardedAdResult Provider: null  ", new RewardedAdResult("p") { WasSuccess = true, ErrorDescription = "kept out" }.ToString());
    }
}

/// <summary>A result type no configuration names and no controller serves.</summary>
public interface IUnconfiguredAdResult : IAdResult;
