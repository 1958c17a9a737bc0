/*
 * Checks how LevelPlayInitializer brings up the simulated SDK and what it tells the SDK and the
 * Java bridge on the way. A test sets the fakes' start values, builds a rig, calls
 * EnsureLevelPlayIsInitialized and compares the recorded calls as ordered lists, since consent and
 * metadata have to come before Init. The start waits for a registered consent or attribution
 * service to be ready, while queued work waits for the SDK's success. Further tests cover
 * impressions, the configuration node, the adapter list and the journey service.
 */
using Framework.Tests.BusinessLogic;
using Veltrane.Advertisements;
using Veltrane.Advertisements.LevelPlay;
using Veltrane.Consent;
using Veltrane.Platform;
using Sdk = Vendors.LevelPlay.LevelPlay;

namespace Framework.Tests.Ads.LevelPlay;

using Core = Veltrane.Core;

/// <summary>
/// The mediation SDK's start against the simulated SDK, its calls recorded in order: the consent and attribution
/// gates, the metadata, the queue, the retry of a failed start, impressions to the ad service; the node's ids, segments
/// and adapter list; the ad-quality journey over the Java bridge.
/// </summary>
[Collection("Engine")]
public sealed class LevelPlayStartTests
{
    /// <summary>
    /// Registering the consent and attribution fakes is what creates the gates; a rig without them
    /// starts the SDK at the first call.
    /// </summary>
    private static readonly Type[] Gated = [typeof(FakeConsentService), typeof(FakeLateAttribution), typeof(AndroidLevelPlayUserJourneyService)];

    /// <summary>
    /// Copies the list, so a result already taken does not grow with later calls.
    /// </summary>
    private static List<string> SdkCalls() => Sdk.Calls.ToList();

    /// <summary>The bridge's calls without the handles' numbers.</summary>
    private static List<string> JavaCalls(LevelPlayRig rig) => rig.Bridge.Calls.Select(c => System.Text.RegularExpressions.Regex.Replace(c, "#[0-9]+", "")).ToList();

    [Fact]
    public void Consent_and_attribution_known_at_the_first_call_start_the_sdk_within_it_after_the_debug_switch_and_the_test_suite_metadata()
    {
        // Must come before the rig, because the service reads its start values while the engine
        // starts.
        FakeConsentService.StartLegal = ConsentStatus.Granted;
        using var rig = new LevelPlayRig(""", "enableTestSuite": true, "enableMediationLogs": true""", services: Gated);
        var ran = new List<string>();
        LevelPlayInitializer.EnsureLevelPlayIsInitialized(() => ran.Add("first"));
        LevelPlayInitializer.EnsureLevelPlayIsInitialized(() => ran.Add("second"));
        // Checked before any frame has run, so the calls were made within the first Ensure call.
        // The second call adds no other Init and only queues its work.
        Assert.Equal(["SetMetaData(do_not_sell, false)", "SetConsent(True)", "SetAdaptersDebug(True)", "SetMetaData(is_test_suite, enable)", "Init(halvessa-sim, device-7)"], SdkCalls());
        // The Audience Network's options and the ad-quality start, each Java object released.
        Assert.Equal(
        [
            "Class.forName(java.lang.String)", "Array.newInstance(String, 0)", "AdSettings.setDataProcessingOptions(String[], 0, 0)",
            "IronSourceAdQuality.getInstance()", "PlayerActivity.currentActivity", "new ISAdQualityConfig$Builder()", "ISAdQualityConfig$Builder.setUserId(device-7)",
            "ISAdQualityConfig$Builder.build()", "IronSourceAdQuality.initialize(Activity, halvessa-sim, ISAdQualityConfig)",
        ], JavaCalls(rig));
        Assert.Equal((true, "device-7"), (rig.Bridge.AdQuality.Initialized, rig.Bridge.AdQuality.StartUserId));
        Assert.Empty(rig.Bridge.AudienceNetwork.DataProcessingOptions!);
        Assert.Equal((0, 0), (rig.Bridge.AudienceNetwork.Country, rig.Bridge.AudienceNetwork.State));
        // A handle left open here would be a Java reference that was not released.
        Assert.Equal(0, rig.Bridge.OpenHandles);
        // Init has been called but has not succeeded yet, so the queued work still waits.
        Assert.Empty(ran);
        rig.Run(0.5);
        Assert.True(LevelPlayInitializer.IsInitialized);
        Assert.Equal(["first", "second"], ran);
        // Once the SDK is running there is no queue: the work runs inside the call, without a
        // frame.
        LevelPlayInitializer.EnsureLevelPlayIsInitialized(() => ran.Add("at once"));
        Assert.Equal("at once", ran[^1]);
    }

    [Fact]
    public void With_attribution_first_the_start_waits_for_the_consent_and_a_denied_one_still_starts_it_without_the_audience_network_call()
    {
        // Holds the attribution back, so that both gates are closed when the rig starts.
        FakeLateAttribution.StartsStarted = false;
        using var rig = new LevelPlayRig(services: Gated);
        LevelPlayInitializer.EnsureLevelPlayIsInitialized(null);
        Core.GetService<FakeLateAttribution>()!.StartAttributionProvider();
        // The open consent question stops the sequence here: neither the consent calls nor Init
        // have been made.
        Assert.Equal(["SetAdaptersDebug(False)"], SdkCalls());
        Core.GetService<FakeConsentService>()!.Answer(ConsentStatus.Denied);
        // The gate asks for an answer, not for a grant. The fake raises two change events for one
        // answer, yet the consent pair and Init each appear once.
        Assert.Equal(["SetAdaptersDebug(False)", "SetMetaData(do_not_sell, true)", "SetConsent(False)", "Init(halvessa-sim, device-7)"], SdkCalls());
        Assert.DoesNotContain(rig.Bridge.Calls, c => c.Contains("AdSettings", StringComparison.Ordinal));
        rig.Run(0.5);
        Assert.True(Sdk.IsInitialized);
        // A later change applies the consent again.
        Core.GetService<FakeConsentService>()!.Answer(ConsentStatus.Granted);
        Assert.Equal(["SetMetaData(do_not_sell, false)", "SetConsent(True)"], SdkCalls()[^2..]);
    }

    [Fact]
    public void A_denied_age_check_marks_the_user_child_directed_before_the_start_and_no_consent_service_means_no_consent()
    {
        FakeConsentService.StartLegal = ConsentStatus.Granted;
        // The fake now also reports the advertising identifier as denied, while SetConsent stays
        // True because the legal answer is granted.
        FakeConsentService.StartAge = ConsentStatus.Denied;
        using (var rig = new LevelPlayRig(services: Gated))
        {
            LevelPlayInitializer.EnsureLevelPlayIsInitialized(null);
            // The personalised-ads answer gives the consent; the age answer marks the user.
            Assert.Equal(["SetMetaData(do_not_sell, false)", "SetConsent(True)", "SetAdaptersDebug(False)", "SetMetaData(is_child_directed, true)", "Init(halvessa-sim, device-7)"],
                SdkCalls());
        }
        // The first rig's Dispose has put the start values back and cleared the recorded calls, so
        // this one begins empty. Without the two services nothing is waited for: consent counts as
        // not given and the user id is empty.
        using (var rig = new LevelPlayRig())
        {
            LevelPlayInitializer.EnsureLevelPlayIsInitialized(null);
            Assert.Equal(["SetMetaData(do_not_sell, true)", "SetConsent(False)", "SetAdaptersDebug(False)", "Init(halvessa-sim, )"], SdkCalls());
        }
    }

    [Fact]
    public void A_failing_start_is_logged_and_tried_again_after_30_s_then_60_s_and_the_queue_runs_once()
    {
        // Two starts fail and the third succeeds. With half a second for each, the failures come
        // at about 0.5 s and 31 s, the third try at about 91 s and the success half a second
        // later.
        using var rig = new LevelPlayRig(failedStarts: 2);
        var ran = 0;
        // Kept in one variable, because the queue recognises repeated work by the delegate. Two
        // separate lambdas would count as two entries and both run.
        Action work = () => ran++;
        LevelPlayInitializer.EnsureLevelPlayIsInitialized(work);
        LevelPlayInitializer.EnsureLevelPlayIsInitialized(work);
        rig.Run(0.6);
        Assert.Equal(["[LevelPlay:Init] The mediation SDK failed to start: 1000 The simulated start failed; next try in 30 s."], rig.Errors);
        // This brings the clock to 30.1 s, just before the second try at 30.5 s.
        rig.Run(29.5);
        Assert.Single(SdkCalls(), c => c.StartsWith("Init", StringComparison.Ordinal));
        // Retried preparations meanwhile queue the same work once.
        LevelPlayInitializer.EnsureLevelPlayIsInitialized(work);
        // At 31.1 s the second try has been made and has failed as well, and the wait has doubled.
        rig.Run(1);
        Assert.Equal(2, SdkCalls().Count(c => c.StartsWith("Init", StringComparison.Ordinal)));
        Assert.Equal("[LevelPlay:Init] The mediation SDK failed to start: 1000 The simulated start failed; next try in 60 s.", rig.Errors[^1]);
        // The clock now stands at 91.6 s, just past the success of the third try.
        rig.Run(60.5);
        Assert.True(LevelPlayInitializer.IsInitialized);
        Assert.Equal(1, ran);
        // The queue is emptied when it runs, so a later start could not run the same work again.
        Assert.Equal(0, LevelPlayInitializer.DeferredCount);
    }

    [Fact]
    public void Every_impression_reaches_the_ad_service_as_a_LevelPlay_one()
    {
        using var rig = new LevelPlayRig(""", "adUnitsConfiguration": { "interstitialIds": "A" }""", withService: true,
            more: """, "AdvertisementsConfigNode": { "mediationProviderSource": "Veltrane.Advertisements.LevelPlay.LevelPlayMediationProviderSource" }""");
        var impressions = new List<IAdImpressionInfo>();
        Core.GetService<IAdvertisementsService>()!.AdImpression += impressions.Add;
        var interstitial = Core.GetService<IAdvertisementsService>()!.GetInterstitialController()!;
        // The ad service starts the SDK and loads the interstitial by itself; the test prepares
        // nothing.
        rig.Run(2);
        Assert.True(interstitial.IsReady);
        interstitial.Show("intst_after_game");
        rig.Run(0.1);
        var impression = Assert.Single(impressions);
        // Tuples compare their doubles exactly, so the revenue of 2.0 / 1000 is rounded first.
        Assert.Equal(("LevelPlay", "intst_after_game", 0.002, "Net A", "interstitial", "A"),
            (impression.Mediation, impression.Placement, Math.Round(impression.Revenue, 9), impression.AdNetwork, impression.AdFormat, impression.AdUnitId));
    }

    [Fact]
    public void The_node_gives_trimmed_ids_per_type_sorts_its_segments_when_validated_and_the_adapter_list_is_empty_without_its_resource()
    {
        // An empty content folder leaves the adapter resource out, which the check of the empty
        // adapter list below relies on.
        using var bound = new BoundEngine(folder => BoundEngine.Options(folder, contentRoot: Directory.CreateDirectory(Path.Combine(folder, "nothing")).FullName));
        var node = new LevelPlayConfigNode { adUnitsConfiguration = new AdUnitsConfiguration { rewardedIds = " r1 , r2," } };
        // The comma at the end produces a third, empty id, and an unset or missing configuration
        // likewise gives one empty id, not an empty list.
        Assert.Equal(["r1", "r2", ""], node.GetAdUnitIds<IRewardedAdResult>());
        Assert.Equal([""], node.GetAdUnitIds<IBannerAdResult>());
        Assert.Equal("Invalid type provided IAppOpenAdResult", Assert.Throws<ArgumentException>(() => node.GetAdUnitIds<IAppOpenAdResult>()).Message);
        node.adUnitsConfiguration = null;
        Assert.Equal([""], node.GetAdUnitIds<IInterstitialAdResult>());
        node.dynamicSegments = [new("a", 50, 1), new("b", 300, 2), new("c", 0, 3)];
        node.Validate();
        // Sorted from the highest bound to the lowest: 300, 50, 0.
        Assert.Equal(["b", "a", "c"], node.dynamicSegments.Select(s => s.segmentName));
        // The log is compared whole, so the steps above may report these two errors and no others.
        Assert.Equal(["[LevelPlay] no ad unit configuration", AdUnitsConfiguration.NoIdsError], bound.Log.Errors);
        Assert.Empty(LevelPlayAdapterVersionInfo.AdapterList);
        Assert.Equal(7, new LevelPlayConfigNode().dynamicSegments.Count);
    }

    [Fact]
    public void The_packed_adapter_list_names_the_simulated_networks()
    {
        using var bound = new BoundEngine();
        // Checks that the list is packed and readable, without tying the test to a version number.
        Assert.Contains(LevelPlayAdapterVersionInfo.AdapterList, a => a.name == "SimNet A" && a.version.Length > 0);
    }

    [Fact]
    public void The_journey_keeps_an_earlier_id_starts_without_attribution_empty_and_forwards_later_ids()
    {
        using var rig = new LevelPlayRig(services: [typeof(AndroidLevelPlayUserJourneyService)]);
        var journey = Core.GetService<LevelPlayUserJourneyService>()!;
        Assert.IsType<AndroidLevelPlayUserJourneyService>(journey);
        // The base type and the interface both lead to the one registered instance, so an id set
        // through either reaches the same journey.
        Assert.Same(journey, Core.GetService<IUserJourneyService>());
        journey.ChangeUserId("player-1");
        // Before the start the id is only remembered and nothing crosses the bridge.
        Assert.Empty(rig.Bridge.Calls);
        LevelPlayInitializer.EnsureLevelPlayIsInitialized(null);
        // The remembered id goes into the start's configuration. From then on a change is sent as
        // a call of its own.
        Assert.Equal("player-1", rig.Bridge.AdQuality.StartUserId);
        journey.ChangeUserId("player-2");
        Assert.Equal(["player-2"], rig.Bridge.AdQuality.UserIdChanges);
        Assert.Equal(0, rig.Bridge.OpenHandles);

        // Created outside the framework and given no id, so with no attribution service to ask it
        // starts with an empty one.
        var plain = new AndroidLevelPlayUserJourneyService();
        plain.StartUserJourney("key");
        Assert.Equal("", rig.Bridge.AdQuality.StartUserId);
    }
}
