/*
 * Checks when the ad policy lets an interstitial, a remove-ads popup or a rewarded video through,
 * and what it reports afterwards. Each test builds an AdsPolicyRig from a configuration fragment,
 * brings the player and the clock into the state under test, makes the request and then ends the
 * ad through the fake controllers. Two tables hold the cases, one of gates for interstitials and
 * one of stories for rewarded videos. The rig must exist before the payer or review-mode helpers
 * run, because they act on its running services and on remote values that its constructor resets.
 */
using Ads.Services;
using Game.Tests.Fakes;
using Project.Analytics;
using Tarvik.Backend.DailyMissions;
using Tarvik.Backend.PlayerProfile.PlayFab;
using Veltrane.Advertisements;
using Veltrane.Serialization.Json;

namespace Game.Tests.Ads;

using Core = Veltrane.Core;

/// <summary>The interstitial and rewarded-video policy over a fake ad service: the gates, the remove-ads schedule, the rewarded requests and the mission credit.</summary>
[Collection("Engine")]
public sealed class AdPolicyTableTests
{
    /// <summary>
    /// The text is a fragment without outer braces, because the rig joins it with its own node by a
    /// comma. Group 0 carries the rules under test, three matches and a 120 s cooldown, and group 1
    /// only switches the ads off.
    /// </summary>
    private static string Nodes(bool disabledForPayers = true, bool rewarded = true) => $$"""
        "InterstitialsConfig": { "variants": [
            { "groupName": "a", "interstitialsEnabled": true, "interstitialsDisabledForPayers": {{(disabledForPayers ? "true" : "false")}}, "matchesRequiredForInterstitials": 3, "interstitialsCooldownTime": 120 },
            { "groupName": "b", "interstitialsEnabled": false } ] },
        "RewardedVideosConfig": { "variants": [ { "variantName": "a", "rewardedVideosEnabled": {{(rewarded ? "true" : "false")}} }, { "variantName": "b", "rewardedVideosEnabled": false } ] }
        """;

    /// <summary>
    /// Spending above zero is what makes the player a payer here. The entry goes to the live
    /// profile service, so a rig has to be running.
    /// </summary>
    private static void Payer() => Core.GetService<PlayFabPlayerProfileService>()!.OnUserDataEntryReceived(
        JsonParser.ParseJsonToPropertyTree("""{ "profileUserData": { "matchesWon": 1, "moneySpent": 4.99 } }""", 0, out _));

    /// <summary>
    /// Has to follow the rig's constructor, which resets these values.
    /// </summary>
    private static void ReviewMode() => FakeFirebaseRemoteConfig.Values["REVIEW_MODE"] = "true";

    /// <summary>An interstitial request at the time given, ended by the test as a success or a failure.</summary>
    private static bool? Request(AdsPolicyRig rig, float at, bool? ends)
    {
        // The clock only runs forward: a time already passed runs no frames, so requests within
        // one test must come in ascending order.
        rig.UntilGameTime(at);
        AdvertisementResult? result = null;
        if (!rig.Interstitials.TryShowInterstitial("intst_after_game", "end", r => result = r))
            return false;
        // With null the ad is left on screen, which lets the caller check IsAdShowing. Otherwise
        // the outcome is raised on the fake unit, and the policy's callback must have received the
        // matching result by the time the raise returns.
        if (ends is { } success)
        {
            if (success)
                rig.Ads.Interstitial.RaiseFinished(new InterstitialAdResult("intst_after_game") { WasSuccess = true });
            else
                rig.Ads.Interstitial.RaiseShowFailed();
            Assert.Equal(success ? AdvertisementResult.Finished : AdvertisementResult.Failed, result);
        }
        return true;
    }

    /// <summary>
    /// Times are seconds on the game clock. A null FinishedAt or FailedAt means no earlier ad of
    /// that kind, and Outcome goes into the rig's ad configuration.
    /// </summary>
    public sealed record Gate(string Name, int Matches, float? FinishedAt, float? FailedAt, float At, bool Expected, bool Payer = false, bool Review = false,
        bool DisabledForPayers = true, int Group = 0, string Outcome = "finished")
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// With the 120 s cooldown, an ad finished at 300 refuses a request at 400 and allows one at
    /// 421. A failed ad at 300 does not start the cooldown, so 400 passes. The request at 100 has
    /// no ad before it and is still refused, so the wait also counts from the start of the run.
    /// </summary>
    public static TheoryData<Gate> Gates => new()
    {
        new("two of the three matches", 2, null, null, 130, false),
        new("the third match", 3, null, null, 130, true),
        new("inside the first cooldown of the run", 3, null, null, 100, false),
        new("100 s after a finished one", 3, 300, null, 400, false),
        new("121 s after a finished one", 3, 300, null, 421, true),
        new("after a failed one", 3, null, 300, 400, true),
        new("a payer", 3, null, null, 130, false, Payer: true),
        new("a payer where the variant does not spare payers", 3, null, null, 130, true, Payer: true, DisabledForPayers: false),
        new("review mode", 3, null, null, 130, false, Review: true),
        new("a group beyond the list: the first one's rules", 3, null, null, 130, true, Group: 5),
        new("the group without interstitials", 3, null, null, 130, false, Group: 1),
        new("ads off for this player", 3, null, null, 130, false, Outcome: "off"),
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void An_interstitial_shows_only_past_every_gate(Gate gate)
    {
        using var rig = new AdsPolicyRig(Nodes(gate.DisabledForPayers), outcome: gate.Outcome);
        rig.Matches(gate.Matches);
        if (gate.Payer)
            Payer();
        if (gate.Review)
            ReviewMode();
        // The group is an index into the variants list: 1 selects the variant without
        // interstitials, and 5 lies beyond its two entries.
        rig.Interstitials.SetTestGroup(gate.Group);
        // The earlier ad is asserted to have shown, so a refusal afterwards comes from the
        // cooldown and not from a gate that was closed all along.
        if (gate.FinishedAt is { } finished)
            Assert.True(Request(rig, finished, ends: true));
        if (gate.FailedAt is { } failed)
            Assert.True(Request(rig, failed, ends: false));
        Assert.Equal(gate.Expected, Request(rig, gate.At, ends: null));
        Assert.Equal(gate.Expected, rig.Interstitials.IsAdShowing);
        // Shows also counts the earlier ad. Finished at 300 and asked again at 421 gives 2, while
        // asked at 400 gives 1, since a refused request must not reach the unit.
        Assert.Equal(gate.Expected ? 1 + (gate.FinishedAt is null ? 0 : 1) + (gate.FailedAt is null ? 0 : 1) : (gate.FinishedAt is null ? 0 : 1) + (gate.FailedAt is null ? 0 : 1),
            rig.Ads.Interstitial.Shows.Count);
        // Rewarded videos are not the interstitial gates' business.
        Assert.Equal(gate.Outcome != "off", rig.Videos.IsRewardedVideoEnabled());
    }

    [Fact]
    public void Every_ended_interstitial_reports_its_placement_action_context_and_source()
    {
        using var rig = new AdsPolicyRig(Nodes());
        rig.Matches(3);
        Assert.True(Request(rig, 130, ends: false));
        // Single also proves that one ended ad sends one event, and here the ad ended by failing.
        var sent = Assert.Single(rig.Analytics.Events, e => e.Name == AnalyticsEventsWrapper.INTERSTITIAL_VIDEO).Parameters;
        Assert.Equal(("failed", "intst_after_game", "end", ""), (sent["action"], sent["placement_id"], sent["context"], sent["ad_source"]));
    }

    [Fact]
    public void The_remove_ads_popup_is_due_after_six_matches_then_after_three_days_then_every_seven()
    {
        using var rig = new AdsPolicyRig(Nodes());
        var schedule = rig.Interstitials;
        // Moves real time rather than the game clock, as the schedule runs over days; 86400 is the
        // seconds in a day.
        void Days(double days) => rig.Match.Engine.AdvanceRealTime(days * 86400);
        rig.Matches(5);
        Assert.False(schedule.CanShowRemoveAdsWindow());
        rig.Matches(1);
        Assert.True(schedule.CanShowRemoveAdsWindow());
        schedule.OnRemoveAdsWindowShown();
        Days(3);
        Assert.False(schedule.CanShowRemoveAdsWindow());
        // Exactly three days is still too early. A further 0.01 day, 864 s, tips it over, which
        // pins the limit as exclusive.
        Days(0.01);
        Assert.True(schedule.CanShowRemoveAdsWindow());
        schedule.OnRemoveAdsWindowShown();
        Days(7);
        Assert.False(schedule.CanShowRemoveAdsWindow());
        Days(0.01);
        Assert.True(schedule.CanShowRemoveAdsWindow());
        schedule.OnRemoveAdsWindowShown();
        // A third interval of seven days shows that the last step repeats instead of growing or
        // ending the schedule.
        Days(7.01);
        Assert.True(schedule.CanShowRemoveAdsWindow());
        // Kept in the cloud container.
        var data = Core.Data!;
        // Three calls of OnRemoveAdsWindowShown were made above, so the stored count is 3.
        Assert.Equal(3, data.GetProperty(InterstitialsProxyService.RemoveAdsPopupShownCountKey, 0, data.DefaultCloudContainerKey)!.Value);
        // Never for a spared payer, nor in review mode.
        Payer();
        // The popup was due just before the player became a payer, so this refusal comes from the
        // payer rule alone.
        Assert.False(schedule.CanShowRemoveAdsWindow());
        // Starting the schedule afresh must not open a way round the payer rule.
        schedule.ResetRemoveAdsPopup();
        Assert.False(schedule.CanShowRemoveAdsWindow());
    }

    [Fact]
    public void Review_mode_keeps_the_remove_ads_popup_away_but_not_rewarded_videos()
    {
        using var rig = new AdsPolicyRig(Nodes());
        // Six matches make the popup due, so the refusal below can only come from review mode.
        rig.Matches(6);
        ReviewMode();
        Assert.False(rig.Interstitials.CanShowRemoveAdsWindow());
        Assert.True(rig.Videos.TryShowRewardedVideo("skillshot", _ => { }));
    }

    /// <summary>A rewarded request's story; <see cref="Act"/> gets the list a second caller's outcomes go to.</summary>
    public sealed record Video(string Name, Action<AdsPolicyRig, List<AdvertisementResult>> Act, AdvertisementResult[] Calls, string[] Actions, string[] Credited,
        bool Returns = true, bool Mission = true)
    {
        public override string ToString() => Name;
    }

    private static void Watched(AdsPolicyRig rig) =>
        rig.Ads.Rewarded.RaiseFinished(new RewardedAdResult("p") { WasSuccess = true, WasRewarded = true, ProviderType = typeof(AdPolicyTableTests) });

    /// <summary>
    /// The attempt is expected even where videos are off, so it is reported before the group's gate
    /// is asked. A second request adds another attempt, but no second show, outcome or credit.
    /// </summary>
    public static TheoryData<Video> Videos => new()
    {
        new("a watched video with a watch-an-ad mission", (rig, _) => Watched(rig), [AdvertisementResult.Finished], ["attempt", "finished"], ["WatchAd 1 ''"]),
        new("a watched video without one", (rig, _) => Watched(rig), [AdvertisementResult.Finished], ["attempt", "finished"], [], Mission: false),
        new("a failed video", (rig, _) => rig.Ads.Rewarded.RaiseShowFailed(), [AdvertisementResult.Failed], ["attempt", "failed"], []),
        new("a second request while one runs", (rig, calls) =>
        {
            // Its caller is never called back: the running request keeps its own.
            Assert.True(rig.Videos.TryShowRewardedVideo("double_coins", calls.Add));
            Assert.Single(rig.Ads.Rewarded.Shows);
            Watched(rig);
        }, [AdvertisementResult.Finished], ["attempt", "attempt", "finished"], ["WatchAd 1 ''"]),
        new("videos off for the group", (rig, _) => rig.Videos.SetTestGroup(1), [], ["attempt"], [], Returns: false),
    };

    [Theory]
    [MemberData(nameof(Videos))]
    public void A_rewarded_video_reports_its_attempt_and_outcome_and_credits_the_mission_on_the_device_only(Video video)
    {
        using var rig = new AdsPolicyRig(Nodes());
        var missions = rig.Missions;
        // The player's progress holds only a mission id, and the task type is found through the
        // configuration: 7 leads to WatchAd and earns the credit, 4 leads to PlayMatches and earns
        // nothing.
        missions.Config = new DailyMissionsConfig { dailyMissions = [new DailyMissionData { missionId = 4, taskType = "PlayMatches" }, new DailyMissionData { missionId = 7, taskType = "WatchAd" }] };
        missions.UserData = new DailyMissionsUserData { dailyMissionsProgress = [new DailyMissionProgressData { missionId = video.Mission ? 7 : 4 }] };
        var calls = new List<AdvertisementResult>();
        var second = new List<AdvertisementResult>();
        // A story that expects a refusal has to act before the request, to close the gate. The
        // others act afterwards, because they need a running video to end.
        if (!video.Returns)
            video.Act(rig, second);
        Assert.Equal(video.Returns, rig.Videos.TryShowRewardedVideo("skillshot", calls.Add));
        if (video.Returns)
            video.Act(rig, second);
        // Frames run before the counts are read, so that a late or doubled callback would show up
        // in them.
        rig.Frames(2);
        Assert.Equal(video.Calls, calls);
        Assert.Empty(second);
        Assert.Equal(video.Actions, rig.Actions(AnalyticsEventsWrapper.REWARDED_VIDEO));
        Assert.Equal(video.Credited, missions.Local);
        // Together with the Local list above, this shows that the credit stays on the device and
        // that no progress request goes to the server.
        Assert.Empty(missions.Server);
        Assert.False(rig.Videos.IsAdShowing);
    }
}
