/*
 * Plays whole matches through FlowRig and checks which ads appear, what they pay and what they
 * grant. Each test builds its own rig over a temporary folder, passes the tutorial and then plays
 * standard matches. ContinueToMenu leads from the result window onwards, and its callback is the
 * last moment to prepare before Continue may bring up an interstitial. OfferChest opens the window
 * for the rewarded video, and Sent reads back the analytics events recorded on the way. The
 * simulated SDK keeps its state in static members, so the tests read the ad on screen directly
 * from it.
 */
using Ads.Services;
using Game.Match;
using Project;
using Project.Analytics;
using Project.Services;
using Tarvik.Backend.Chests;
using Tarvik.Backend.Skillshot;
using UI.Skillshot;
using UI.Windows;
using Veltrane;
using Veltrane.Advertisements.Dummy;
using Veltrane.Advertisements;
using Veltrane.Advertisements.LevelPlay;
using Veltrane.BusinessLogic;
using Sdk = Vendors.LevelPlay.LevelPlay;

namespace EndToEnd.Tests;

/// <summary>
/// The game's ads through the whole game and its embedded server, from the simulated mediation SDK: the interstitial
/// after the third match (the best-paying unit's, its revenue tracked), the victory chest's video, the skillshot's ad
/// entry; and with "--ads failed", "--ads off" and "--ads nofill"; house ads are off, so every ad is the network's.
/// </summary>
[Collection("Engine")]
public sealed class AdsRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-ads-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// An ad counts from either source: the simulated SDK's full-screen ad or a dummy ad window
    /// that is showing.
    /// </summary>
    private static bool AdOnScreen(FlowRig game) => Sdk.Fullscreen is not null || game.Engine.FindObjectsOfType<AdvertisementsDummyUI>().Any(ad => ad.IsShowing);

    /// <summary>From the result window to the menu: Continue once the report is in and the count-up over.</summary>
    private static void ContinueToMenu(FlowRig game, Action? beforeMenu = null)
    {
        game.Until(() => game.Window<GameResultWindow>() is { IsVisible: true }, "the result window", 90);
        var results = game.Window<GameResultWindow>()!;
        game.Until(() => results.IsContinueEnabled && !results.IsRewardsAnimationPlaying, "the count-up and the accepted report", 30);
        // Runs after both waits and directly before the button, so what the callback reads or sets
        // up still holds when Continue is pressed.
        beforeMenu?.Invoke();
        results.OnContinueButton();
    }

    /// <summary>The victory chest a won match left on the server, offered as the menu's popup queue offers it.</summary>
    private static VictoryChestWindow OfferChest(FlowRig game)
    {
        var chests = Core.GetService<IChestsService>()!;
        // The chest is part of the user data that comes from the server, so it may arrive some
        // frames after the match's end.
        game.Until(() => chests.ChestsUserData is { currentAdChest: "Victory" }, "the pending victory chest");
        var window = GameWindows.Get<VictoryChestWindow>(PopupWindowKeys.VictoryChestWindow)!;
        // The game may have opened this window by itself already; a second Show is skipped then.
        if (!window.IsVisible)
            window.Show("Victory", "victory_chest", () => { }, () => { });
        game.Until(() => window.IsVisible, "the chest offer");
        return window;
    }

    /// <summary>
    /// AnalyticsEvents and AnalyticsPayloads run in parallel, so a matching name's index picks its
    /// payload. For the events a, b, a the name "a" returns payloads 0 and 2, in the order they
    /// were sent.
    /// </summary>
    private static List<IReadOnlyDictionary<string, object>> Sent(FlowRig game, string name) =>
        game.AnalyticsEvents.Select((e, i) => (e, i)).Where(p => p.e == name).Select(p => game.AnalyticsPayloads[p.i]).ToList();

    [Fact]
    public void Three_matches_lead_to_the_interstitial_the_victory_chest_opens_for_its_video_and_the_skillshot_video_grants_an_entry()
    {
        using var game = new FlowRig(folder, houseAds: false);
        // Sent sees what this listener records, so it is attached before the first ad can run.
        game.ListenToAnalytics();
        game.PlayTutorial();
        for (var match = 0; match < 3; match++)
        {
            game.PlayStandardMatch();
            var last = match == 2;
            // Only the third match, index 2, gets the callback. At a game time of 100 s it runs
            // (121 - 100) * 60 + 1 = 1261 frames, 21 seconds at sixty frames a second; the extra
            // frame makes up for the fraction the cast cuts off.
            ContinueToMenu(game, last ? () =>
            {
                // No interstitial in the first 120 s of a run.
                if (game.Engine.Time.Time < 121f)
                    game.Frames((int)((121f - game.Engine.Time.Time) * 60f) + 1);
            } : null);
            var interstitials = Core.GetService<InterstitialsProxyService>()!;
            // An equality, so it checks both ways: no interstitial after matches 0 and 1, and one
            // already showing after match 2 as soon as Continue has returned.
            Assert.True(last == interstitials.IsAdShowing, $"after match {match}: played {Core.GetService<UserSaveDataService>()!.PlayedMatchesInTotal}, game time {game.Engine.Time.Time:0} s");
            if (last)
            {
                game.Until(() => AdOnScreen(game), "the interstitial on screen", 10);
                // The flow holds the menu back while the ad is on screen; it is expected only
                // after the ad has ended.
                Assert.False(FlowScriptWaits.IsInState(FlowStates.Menu));
            }
            game.InState(FlowStates.Menu);
        }
        // Single covers the whole run, so an interstitial tracked after one of the first two
        // matches would fail here too.
        var interstitial = Assert.Single(Sent(game, AnalyticsEventsWrapper.INTERSTITIAL_VIDEO));
        Assert.Equal(("finished", "intst_after_game"), (interstitial["action"], interstitial["placement_id"]));
        // A mediated ad's source is its network.
        Assert.StartsWith("SimNet ", (string)interstitial["ad_source"], StringComparison.Ordinal);
        Assert.Contains(Core.GetService<BusinessLogicService>()!.BasicAnalyticsTracking!.EventHistory.Entries, e => e.Text == "ad: interstitial - intst_after_game");

        // The victory chest's video opens it, once.
        var chests = Core.GetService<IChestsService>()!;
        var window = OfferChest(game);
        window.OpenForVideo();
        game.Until(() => AdOnScreen(game), "the chest's video on screen", 10);
        // Pressed again while the video is running: the press is tracked as an attempt of its own
        // but must not lead to a second video, hence two attempts and one "finished" below.
        window.OpenForVideo();
        game.Until(() => window.IsHidden, "the chest opened", 30);
        Assert.Equal("", chests.ChestsUserData!.currentAdChest);
        Assert.Equal(["attempt", "attempt", "finished"], Sent(game, AnalyticsEventsWrapper.REWARDED_VIDEO).Select(p => p["action"]));

        // The skillshot's ad entry: a video, then the server's free entry.
        var skillshot = Core.GetService<ISkillshotService>()!;
        game.Until(() => skillshot.SkillshotUserData is { adsLeftToWatch: > 0 }, "a skillshot video left to watch");
        // Read before the video so that the check is relative: whatever number the server started
        // with, one watched video adds exactly one.
        var entries = skillshot.SkillshotUserData!.adChargesLeft;
        // Null means that the answer is still pending, which keeps a refusal (false) apart from no
        // reply yet.
        bool? granted = null;
        SkillshotEntries.WatchVideo(g => granted = g);
        game.Until(() => granted is not null, "the skillshot video and its entry", 30);
        Assert.True(granted);
        Assert.Equal(entries + 1, skillshot.SkillshotUserData!.adChargesLeft);
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
    }

    /// <summary>
    /// Follows one interstitial from consent to its revenue: the ad picked before Continue must be
    /// the one shown, and its revenue must turn up unchanged in the impression, the lifetime total
    /// and the logged bid.
    /// </summary>
    [Fact]
    public void With_consent_the_mediation_starts_and_Continue_shows_the_best_paying_interstitial_whose_revenue_is_tracked_exactly()
    {
        using var game = new FlowRig(folder, consent: "granted", houseAds: false);
        game.PlayTutorial();
        game.Until(() => LevelPlayInitializer.IsInitialized, "the mediation SDK's start", 30);
        // Once the SDK is initialized, the consent and the attribution must both have been
        // settled.
        Assert.True(LevelPlayInitializer.ConsentKnown && LevelPlayInitializer.AttributionKnown);
        Assert.Equal(true, Sdk.Consent);
        Assert.Equal("false", Sdk.MetaData["do_not_sell"]);
        var ads = Core.GetService<IAdvertisementsService>()!;
        var impressions = new List<IAdImpressionInfo>();
        ads.AdImpression += impressions.Add;
        var lifetime = Core.GetService<BusinessLogicService>()!.AdImpressionTracking!.LifetimeRevenue;
        // Single also demands that exactly one LevelPlay provider is registered for interstitials.
        var provider = ads.GetInterstitialController()!.Providers.OfType<LevelPlayInterstitialProvider>().Single();
        // Both values are taken in the callback just before Continue, because the best ad can
        // change as ads load and the total can grow during the matches.
        ILevelPlayAd? best = null;
        var before = 0.0;
        for (var match = 0; match < 3; match++)
        {
            game.PlayStandardMatch();
            ContinueToMenu(game, match < 2 ? null : () =>
            {
                // The clock is moved past the first 120 seconds before readiness is checked, so
                // the ad noted below is the best one at the moment Continue is pressed.
                if (game.Engine.Time.Time < 121f)
                    game.Frames((int)((121f - game.Engine.Time.Time) * 60f) + 1);
                game.Until(() => provider.IsReady, "a loaded interstitial", 30);
                best = provider.Manager!.HighestRevenueAd;
                before = lifetime.Revenue;
            });
        }
        game.Until(() => Sdk.Fullscreen is not null, "the mediated interstitial on screen", 10);
        Assert.Equal(("INTERSTITIAL", best!.AdUnitId), (Sdk.Fullscreen!.Format, Sdk.Fullscreen.AdUnitId));
        game.Until(() => impressions.Count > 0, "the impression");
        var impression = Assert.Single(impressions);
        Assert.Equal(("LevelPlay", "intst_after_game", best.AdUnitId, best.Revenue), (impression.Mediation, impression.Placement, impression.AdUnitId, impression.Revenue));
        // Exact equality is intended: a single addition of the same two doubles gives the same
        // result, with no rounding to allow for.
        Assert.Equal(before + best.Revenue, lifetime.Revenue);
        // The closed ad loads again with a new bid on the same object: keep the shown one's.
        var shownRevenue = best.Revenue;
        game.InState(FlowStates.Menu);
        // The stream holds one JSON object per line; only the interstitial bid events are kept,
        // each reduced to its number.
        var bid = File.ReadAllLines(Path.Combine(game.Engine.Storage.PersistentDataPath, "analytics", "firebase.jsonl"))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).Where(e => e.GetProperty("name").GetString() == "ad_bid_revenue_interstitial")
            .Select(e => e.GetProperty("values").GetProperty("value").GetDouble()).ToList();
        // The bid is logged when an ad is shown: one show, one bid.
        Assert.Equal(shownRevenue, Assert.Single(bid), 12);
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
    }

    [Fact]
    public void Without_fills_the_interstitial_after_the_third_match_ends_without_a_provider_and_the_menu_is_reached()
    {
        using var game = new FlowRig(folder, adsOutcome: "nofill", consent: "granted", houseAds: false);
        game.PlayTutorial();
        var failures = new List<string>();
        var interstitial = Core.GetService<IAdvertisementsService>()!.GetInterstitialController()!;
        // Every end is recorded, not just failures: a result without an error description enters
        // as an empty text and would break the comparison below.
        interstitial.Finished += result => failures.Add(result.ErrorDescription ?? "");
        for (var match = 0; match < 3; match++)
        {
            game.PlayStandardMatch();
            ContinueToMenu(game, match < 2 ? null : () =>
            {
                // Without this wait the time limit could hold the interstitial back, and the run
                // would not show what missing fills do.
                if (game.Engine.Time.Time < 121f)
                    game.Frames((int)((121f - game.Engine.Time.Time) * 60f) + 1);
            });
            game.InState(FlowStates.Menu);
        }
        // The menu has been reached by now, inside the loop; the controller's report gets its own
        // wait, as it is not tied to that moment.
        game.Until(() => failures.Count > 0, "the interstitial's end", 30);
        Assert.Equal(["No provider available"], failures);
        Assert.Null(Sdk.Fullscreen);
        game.InState(FlowStates.Menu);
    }

    /// <summary>
    /// Both cases make the same press on the chest's video and part only in the result: with
    /// "failed" the window and the pending chest stay, with "off" the chest opens and no ad may
    /// appear.
    /// </summary>
    [Theory]
    [InlineData("failed")]
    [InlineData("off")]
    public void A_failing_network_keeps_the_chest_offer_with_the_dialog_and_ads_off_open_it_without_a_video(string outcome)
    {
        using var game = new FlowRig(folder, adsOutcome: outcome, houseAds: false);
        game.PlayTutorial();
        game.PlayStandardMatch();
        ContinueToMenu(game);
        // One match is too few for an interstitial, so an ad seen later in this test can only
        // belong to the chest.
        Assert.False(Core.GetService<InterstitialsProxyService>()!.IsAdShowing);
        game.InState(FlowStates.Menu);
        var chests = Core.GetService<IChestsService>()!;
        var window = OfferChest(game);
        window.OpenForVideo();
        if (outcome == "off")
        {
            game.Until(() => window.IsHidden, "the chest opened without a video", 30);
            Assert.Equal("", chests.ChestsUserData!.currentAdChest);
            Assert.False(AdOnScreen(game));
        }
        else
        {
            // The dialog must hold the focus, while the chest window stays visible behind it.
            game.Until(() => Core.UI!.GetCurrentFocusedWindow() is CustomMessageDialogWindow { IsVisible: true }, "the unavailable-video dialog", 30);
            Assert.True(window.IsVisible);
            // A video that could not be shown must not use up the chest, so it is still pending in
            // the user data.
            Assert.Equal("Victory", chests.ChestsUserData!.currentAdChest);
        }
        // The mediation reports each failed display as an error; nothing else may go wrong.
        var unexpected = game.Errors.Where(e => !(outcome == "failed" && (e.Contains("Display failed", StringComparison.Ordinal) || e.Contains("AdDisplayFailed", StringComparison.Ordinal)))).ToList();
        // With "off" no error is filtered out, so a single one fails the test; with "failed" only
        // the two display-failure texts are let through.
        Assert.True(unexpected.Count == 0, string.Join("\n", unexpected));
    }
}
