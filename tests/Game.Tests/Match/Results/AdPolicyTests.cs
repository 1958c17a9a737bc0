/*
 * Runs the interstitial and rewarded video proxies in a GameRig over an emulated ad network, and
 * checks when a request is accepted and which result reaches its callback. Nodes writes the
 * configuration, including the outcome the network is to give, and Rig starts the services with
 * it. A test then raises the match count with Matches, moves the clock with UntilGameTime and
 * requests an ad, running frames until it ends. A second class checks the placement names against
 * the localization texts.
 */
using Ads.Services;
using Game.Tests.Fakes;
using Game.Tests.Services;
using Game.Tests.Support;
using Project.Analytics;
using Project.Services;
using Tarvik.Backend.PlayerProfile.PlayFab;

namespace Game.Tests.Match.Results;

using Core = Veltrane.Core;

/// <summary>When interstitials and rewarded videos show, over the real ad service and its emulated network, on frames of 1/60 s.</summary>
[Collection("Engine")]
public sealed class AdPolicyTests
{
    /// <summary>
    /// Begins with a comma because it is appended to the nodes of
    /// SaveDataServiceTests.NoTimeServer. Variants are picked by index: 0 is group a, with three
    /// matches and 120 s, and 1 is group b, with interstitials off.
    /// </summary>
    private static string Nodes(string outcome = "finished", bool rewarded = true) => $$"""
        , "InterstitialsConfig": { "variants": [
            { "groupName": "a", "interstitialsEnabled": true, "matchesRequiredForInterstitials": 3, "interstitialsCooldownTime": 120 },
            { "groupName": "b", "interstitialsEnabled": false } ] },
        "RewardedVideosConfig": { "variants": [ { "variantName": "a", "rewardedVideosEnabled": {{(rewarded ? "true" : "false")}} } ] },
        {{EmulatedAds.Nodes(outcome)}}
        """;

    private static GameRig Rig(string nodes)
    {
        var rig = new GameRig(SaveDataServiceTests.NoTimeServer + nodes,
            [typeof(PlayFabPlayerProfileService), typeof(FakeFirebaseRemoteConfig), typeof(FirebaseWrapperService), typeof(DevToDevAnalyticsService), typeof(AnalyticsEventsWrapper),
             typeof(UserSaveDataService), .. EmulatedAds.Services], content: EmulatedAds.CopyTemplates);
        EmulatedAds.Bind();
        return rig;
    }

    /// <summary>
    /// Looked up on each use, because one test builds two rigs in turn and a kept reference could
    /// still point at the first one's service.
    /// </summary>
    private static InterstitialsProxyService Interstitials => Core.GetService<InterstitialsProxyService>()!;

    /// <summary>
    /// Adds to the saved total instead of setting it, so Matches(2) followed by Matches(1) makes
    /// the three that the configuration asks for.
    /// </summary>
    private static void Matches(int count)
    {
        for (var i = 0; i < count; i++)
            Core.GetService<UserSaveDataService>()!.AddMatchOnArena(0);
    }

    /// <summary>Frames until the game clock reads <paramref name="seconds"/>.</summary>
    private static void UntilGameTime(GameRig rig, float seconds)
    {
        // The target is a reading of the clock, not a duration; if the clock is already there, no
        // frame is run.
        while (rig.Engine.Time.Time < seconds)
            rig.Engine.RunFrames(1, 1f / 60f);
    }

    /// <summary>
    /// Null means that the policy refused the request, while Failed means that an ad was tried and
    /// did not finish. The tests depend on telling these two apart.
    /// </summary>
    private static AdvertisementResult? ShowAndWait(GameRig rig, string placement = "intst_after_game")
    {
        AdvertisementResult? result = null;
        if (!Interstitials.TryShowInterstitial(placement, "", r => result = r))
            return null;
        // The callback sets the result during a frame. The bound of 900 frames, 15 s, turns an ad
        // that never ends into a failure instead of a hang.
        for (var frame = 0; result is null; frame++)
        {
            Assert.True(frame < 900, "The interstitial never ended.");
            rig.Engine.RunFrames(1, 1f / 60f);
        }
        return result;
    }

    [Fact]
    public void Interstitials_wait_for_the_third_match_and_for_the_cooldown_after_a_finished_one_but_not_after_a_failed_one()
    {
        using (var rig = Rig(Nodes()))
        {
            Matches(2);
            // 300 s is well past the 120 s cooldown, so only the missing third match can explain
            // this refusal.
            UntilGameTime(rig, 300f);
            Assert.Null(ShowAndWait(rig));
            Matches(1);
            Assert.Equal(AdvertisementResult.Finished, ShowAndWait(rig));
            // The ad ran for a few seconds from 300 s. At 400 s about 100 s have passed, short of
            // 120, and at 430 s the cooldown is over whether counted from the ad's start or its
            // end.
            UntilGameTime(rig, 400f);
            Assert.Null(ShowAndWait(rig));
            UntilGameTime(rig, 430f);
            Assert.Equal(AdvertisementResult.Finished, ShowAndWait(rig));
            // No variant beyond the list: the first one's rules.
            Interstitials.SetTestGroup(5);
            Assert.True(Interstitials.IsInterstitialsEnabled());
            Interstitials.SetTestGroup(1);
            Assert.False(Interstitials.IsInterstitialsEnabled());
        }
        using (var rig = Rig(Nodes("failed")))
        {
            Matches(3);
            UntilGameTime(rig, 300f);
            Assert.Equal(AdvertisementResult.Failed, ShowAndWait(rig));
            // The same 400 s at which a finished ad still blocks the next. Getting Failed again
            // instead of null proves that the request was let through.
            UntilGameTime(rig, 400f);
            Assert.Equal(AdvertisementResult.Failed, ShowAndWait(rig));
        }
    }

    [Fact]
    public void The_emulated_interstitial_covers_the_screen_for_its_run_and_reports_its_outcome_once()
    {
        using var rig = Rig(Nodes());
        Matches(3);
        // Past 120 s and with three matches, so neither rule stands in the way of the first
        // request.
        UntilGameTime(rig, 130f);
        var results = new List<AdvertisementResult>();
        Assert.True(Interstitials.TryShowInterstitial("intst_after_game", "", results.Add));
        rig.Engine.RunFrames(20, 1f / 60f);
        var ad = EmulatedAds.Showing;
        Assert.NotNull(ad);
        Assert.Equal("Mediation Interstitial", ad!.headerText!.Text);
        Assert.Equal("intst_after_game", ad.placementText!.Text);
        Assert.True(Interstitials.IsAdShowing);
        // A second request while one runs is refused by the policy.
        Assert.False(Interstitials.TryShowInterstitial("intst_after_game", "", results.Add));
        // 110 frames since the request are about 1.8 s, so the bar should be near its middle and
        // the callback not yet called.
        rig.Engine.RunFrames(90, 1f / 60f);
        Assert.InRange(ad.progressSlider!.Value, 0.4f, 0.7f);
        Assert.Empty(results);
        // After 290 frames in all the ad is over. The refused request passed the same callback, so
        // a single entry also shows that a refusal reports nothing.
        rig.Engine.RunFrames(180, 1f / 60f);
        Assert.Equal([AdvertisementResult.Finished], results);
        Assert.False(ad.IsShowing);
        Assert.False(ad.GameObject.ActiveSelf);
        Assert.False(Interstitials.IsAdShowing);
    }

    /// <summary>
    /// Each row holds the network's outcome, whether the request is accepted, and the result
    /// reported, with null for no callback at all.
    /// </summary>
    public static TheoryData<string, bool, AdvertisementResult?> RewardedCases => new()
    {
        { "finished", true, AdvertisementResult.Finished },
        { "failed", true, AdvertisementResult.Failed },
        // Closed by the player before the end: no reward, so the wrapper reports a failure.
        { "canceled", true, AdvertisementResult.Failed },
        { "nofill", true, AdvertisementResult.Failed },
        { "off", false, null },
        { "finished", false, null },
    };

    [Theory]
    [MemberData(nameof(RewardedCases))]
    public void Rewarded_videos_report_the_networks_outcome_and_are_refused_when_off(string outcome, bool shown, AdvertisementResult? expected)
    {
        // Switches the videos off in the configuration only for the row of "finished" and false.
        // The "off" row leaves them on there, so its refusal comes from the network.
        using var rig = Rig(Nodes(outcome, rewarded: outcome != "finished" || shown));
        var videos = Core.GetService<RewardedVideosProxyService>()!;
        var results = new List<AdvertisementResult>();
        Assert.Equal(shown, videos.TryShowRewardedVideo("victory_chest", results.Add));
        Assert.Equal(shown, videos.IsRewardedVideoEnabled());
        rig.Engine.RunFrames(500, 1f / 60f);
        // A null expectation becomes an empty list, so a refused request must not call back within
        // the 500 frames.
        Assert.Equal(expected is { } e ? [e] : [], results);
    }
}

/// <summary>The test ad names its placement as a player reads it, from the game's own texts.</summary>
[Collection("Engine")]
public sealed class AdPlacementNameTests
{
    [Theory]
    [InlineData("intst_after_game", "After the match")]
    [InlineData("victory_chest", "Victory chest")]
    [InlineData("a_placement_without_a_name", "Ad")]
    public void A_placement_shows_its_name_or_the_word_for_an_ad_never_its_id(string placement, string shown)
    {
        using var rig = new GameRig(Game.Tests.Menu.MenuRig.RealNodes("localization"), [typeof(Veltrane.Localization.ILocalizationService)]);
        Assert.Equal(shown, Veltrane.Advertisements.Dummy.AdvertisementsDummyUI.PlacementName(placement));
    }
}
