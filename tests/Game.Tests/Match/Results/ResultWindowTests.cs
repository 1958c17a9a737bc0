/*
 * Drives the match result window frame by frame with fake matchmaking and chest services and
 * emulated ads, checking its rows, reward count-up, follow-up popups and exit to the menu. A test
 * builds a rig with Rig, starts it, shows the window through Open and, where the count-up matters,
 * runs it out with FramesToEnd, since popups and the continue button are held back while it plays.
 * The flag matchResultReported stands for an accepted report: set it before Open, or call
 * EnableContinueButton afterwards so the window learns of it. FakePopupWindow.Log is static and
 * outlives a rig, so tests that read it clear it first.
 */
using Ads.Services;
using Game.Match;
using Game.Tests.Fakes;
using Game.Tests.Match.Support;
using Game.Tests.Support;
using Project;
using Project.Services;
using Runtime.Input;
using Tarvik.Backend.Chests;
using Tarvik.Backend.PlayerProfile.PlayFab;
using UI.Windows;
using Veltrane.Review.Desktop;
using Veltrane.Serialization.Json;

namespace Game.Tests.Match.Results;

using Core = Veltrane.Core;

/// <summary>The result window on frames of 1/60 s: the count-up, the popups after the report, continue through the interstitial, a failed report.</summary>
[Collection("Engine")]
public sealed class ResultWindowTests
{
    /// <summary>
    /// Zero required matches and zero cooldown make an interstitial eligible on the very first
    /// continue, so the outcome named by ads alone decides what happens. The minimum of 3 wins is
    /// the threshold that Won(3) just meets. With the $$ prefix, single braces are literal JSON and
    /// double braces interpolate.
    /// </summary>
    private static string Nodes(string ads) => $$"""
        "InterstitialsConfig": { "variants": [ { "groupName": "a", "interstitialsEnabled": true, "matchesRequiredForInterstitials": 0, "interstitialsCooldownTime": 0 } ] },
        "RewardedVideosConfig": { "variants": [ { "variantName": "a", "rewardedVideosEnabled": true } ] },
        {{EmulatedAds.Nodes(ads)}},
        "rateUsConfig": { "minMatchesWon": 3, "minutesIntervals": [0] }
        """;

    /// <summary>
    /// The rate-us services join only on request. Without them nothing can accept a win for rating,
    /// so the chest popup gets its turn even after three wins. Both popup keys get FakePopupWindow
    /// templates, which turns a popup into a log line that tests can compare.
    /// </summary>
    private static MatchRig Rig(string ads = "finished", bool rateUs = false) => new MatchRig(
        [typeof(FakeMatchmakingService), typeof(FakeChestsService), .. MatchRig.Presentation, .. EmulatedAds.Services,
         .. rateUs ? new[] { typeof(DesktopRateMeService), typeof(RateUsService) } : []],
        nodes: Nodes(ads), beforeStart: engine => engine.Types.Register([typeof(FakePopupWindow)]), content: c =>
        {
            FakePopupWindow.WriteTemplates(c, [GameResultWindow.RateUsWindowKey, PopupWindowKeys.VictoryChestWindow]);
            EmulatedAds.CopyTemplates(c);
        }).Bound();

    /// <summary>
    /// Looked up again on each use, so it follows whichever rig is running now; the result must not
    /// be carried over from a disposed rig.
    /// </summary>
    private static GameResultWindow Window => GameWindows.Get<GameResultWindow>(GameShowResultWindowCommand.ResultWindowKey)!;

    /// <summary>
    /// Players 0 and 1 tie on 7 points and carry scoreDraw; players 2 and 3 get 9 and 10. Places
    /// are zero-based here, while the rows print them from 1. Finish times run 65.4, 66.4 and so
    /// on, and player 0 is the local one.
    /// </summary>
    private static List<PlayerScoreResultData> Results(int players = 4) => Enumerable.Range(0, players).Select(i => new PlayerScoreResultData
    {
        playerID = i, name = i == 0 ? "Me" : "Bot " + i, score = i < 2 ? 7 : 7 + i, place = i, scoreDraw = i < 2, finishedTime = 65.4f + i, isPlayer = i == 0,
    }).ToList();

    /// <summary>Shows the window for the local player with the rewards; frames until it is up.</summary>
    private static GameResultWindow Open(MatchRig rig, int trophies, int coins = 0, int tokens = 0, int streak = 0, int place = 0)
    {
        var window = Window;
        window.Show(Results());
        window.SetPlayerResultInfo("Me", place, null, trophies, coins, tokens, streak);
        // Passes the flag as it stands: with the report still pending the window opens without a
        // usable continue button, and a test has to call this again after setting the flag.
        window.EnableContinueButton(rig.State.matchResultReported);
        rig.Until(() => window.IsVisible, "the result window", 2f);
        return window;
    }

    /// <summary>
    /// Counts the frames until the reward animation stops. With tap, the frame that carries the
    /// press is run before counting starts, so a caller comparing durations adds 1.
    /// </summary>
    private static int FramesToEnd(MatchRig rig, GameResultWindow window, bool tap)
    {
        var frames = 0;
        if (tap)
        {
            rig.Engine.Input.Inject(InputEvent.Down(400, 300));
            // A frame between press and release lets the window see them as two separate events.
            rig.Frames(1);
            rig.Engine.Input.Inject(InputEvent.Up(400, 300));
        }
        for (; window.IsRewardsAnimationPlaying; frames++)
        {
            // 1200 frames are 20 s at 1/60 s, far above the longest count-up here, so a stuck
            // animation fails the test instead of looping for ever.
            Assert.True(frames < 1200, "The count-up never ended.");
            rig.Frames(1);
        }
        return frames;
    }

    /// <summary>
    /// Feeds the win count in through the handler for incoming user data, so the profile service
    /// parses it as it would a received entry. The service comes from Core, so a rig has to exist
    /// first.
    /// </summary>
    private static void Won(int matches) => Core.GetService<PlayFabPlayerProfileService>()!.OnUserDataEntryReceived(
        Json.GetPropertyTreeFromJson($$"""{ "profileUserData": { "matchesWon": {{matches}} } }"""));

    [Fact]
    public void The_rows_show_places_medals_and_the_finish_times_of_a_draw_and_hide_past_the_players()
    {
        using var rig = Rig();
        rig.Start();
        var window = Open(rig, 35);
        var list = window.view!.playersScoresResultView!;
        var rows = list.playersScoresResultViews.Select(r => r!).ToList();
        Assert.Equal(["1.", "2.", "3.", "4."], rows.Take(4).Select(r => r.PlaceText));
        // Places 0 to 2 earn a medal; the fourth row has none.
        Assert.Equal([true, true, true, false], rows.Take(4).Select(r => r.IsMedalShown));
        // 65.4 s prints as 01:05 and 66.4 s as 01:06. The two tied rows alone show a time, because
        // it is what separates equal scores.
        Assert.Equal(["01:05", "01:06", "", ""], rows.Take(4).Select(r => r.FinishedTimeText));
        Assert.Equal([true, true, false, false], rows.Take(4).Select(r => r.IsFinishedTimeShown));
        // Rows beyond the four players must be switched off, or they would show as empty entries.
        Assert.All(rows.Skip(4), r => Assert.False(r.GameObject.ActiveSelf));
        Assert.Same(rows[0], list.GetPlayerScoreResultView());
        Assert.Equal(("Me", "7"), (rows[0].simplePlayerScoreView!.NameText, rows[0].simplePlayerScoreView!.ScoreText));
    }

    [Fact]
    public void The_count_up_ends_on_each_reward_a_loss_in_the_negative_colour_and_empty_rewards_show_continue_at_once()
    {
        using var rig = Rig();
        rig.Start();
        // Coins, tokens and streak keep their default of 0, so the loss of 15 trophies is the sole
        // reward to count.
        var window = Open(rig, -15);
        var view = window.view!;
        Assert.True(view.rewardsRect!.GameObject.ActiveSelf);
        FramesToEnd(rig, window, tap: false);
        // The no-break space keeps the number and its icon on one line. The sprite index picks the
        // icon: 2 for trophies, 0 for soft currency, 3 for battle pass tokens.
        Assert.Equal("-15\u00A0<sprite=2>", view.trophiesRewardLabel!.Text);
        Assert.Equal(view.negativeFontColor, view.trophiesRewardLabel.Color);
        Assert.False(view.softCurrencyRewardLabel!.GameObject.ActiveSelf);
        Assert.False(view.winStreakTab!.GameObject.ActiveSelf);
        Assert.True(view.continuePanel!.GameObject.ActiveSelf);
        // The window is reused: it is hidden at once and given two frames before the next Open,
        // and the view captured above is still the one asserted on afterwards.
        window.HideWithoutTransition();
        rig.Frames(2);

        window = Open(rig, 35, 40, 6, 3);
        FramesToEnd(rig, window, tap: false);
        Assert.Equal(("+35\u00A0<sprite=2>", "+40\u00A0<sprite=0>", "+6\u00A0<sprite=3>", "3"),
            (view.trophiesRewardLabel.Text, view.softCurrencyRewardLabel.Text, view.battlePassTokensRewardLabel!.Text, view.winStreakTab.Text));
        // A streak of 3 wears the shared second streak colour, as the search window shows it.
        Assert.Equal(UI.Sprites.SpritesProvider.Shared.GetCommonColor("winStreak2"), view.winStreakImage!.Color);
        Assert.NotEqual(UI.Sprites.SpritesProvider.Shared.GetCommonColor("winStreak1"), view.winStreakImage.Color);
        Assert.Equal(view.positiveFontColor, view.trophiesRewardLabel.Color);
        window.HideWithoutTransition();
        rig.Frames(2);

        // With all rewards at zero there is nothing to count, so a single frame is enough for the
        // rewards block to be off and continue to be on.
        window = Open(rig, 0);
        rig.Frames(1);
        Assert.False(view.rewardsRect.GameObject.ActiveSelf);
        Assert.True(view.continuePanel.GameObject.ActiveSelf);
        Assert.False(window.IsRewardsAnimationPlaying);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_tap_during_the_count_up_finishes_it_about_thirteen_times_sooner()
    {
        using var rig = Rig();
        rig.Start();
        // Trophies, coins, tokens and streak are all non-zero here, which gives the four steps
        // that the timing below relies on.
        var slow = FramesToEnd(rig, Open(rig, 35, 40, 6, 3), tap: false);
        Window.HideWithoutTransition();
        rig.Frames(2);
        // The added 1 is the press frame that FramesToEnd leaves out.
        var fast = FramesToEnd(rig, Open(rig, 35, 40, 6, 3), tap: true) + 1;
        // Four steps of 1 s: 4 / 1.5 s at the rest speed, 4 / 20 s after the tap.
        Assert.InRange(slow, 155, 165);
        // The expected counts are about 160 frames (2.67 s) and 12 frames (0.2 s), a ratio of
        // 13.3. With slow at 160, the range admits a fast count of 11 to 14 frames, which absorbs
        // rounding at step ends.
        Assert.InRange((float)slow / fast, 11f, 15f);
    }

    [Fact]
    public void The_popup_waits_for_the_report_a_win_the_rate_us_service_accepts_shows_it_and_no_chest()
    {
        FakePopupWindow.Log.Clear();
        // Services are reached through the static Core, so the first rig is disposed before the
        // second, with other services, is built.
        using (var rig = Rig())
        {
            rig.Start();
            // Three wins satisfy the rate-us threshold, yet this rig has no rate-us service, so
            // the chest must be what appears.
            Won(3);
            Core.GetService<FakeChestsService>()!.ChestsUserData!.currentAdChest = "Victory";
            // Accepted later: the popup comes with the continue button.
            var window = Open(rig, 35);
            FramesToEnd(rig, window, tap: false);
            Assert.Empty(FakePopupWindow.Log);
            // Setting the flag shows nothing by itself; the EnableContinueButton call that follows
            // is what opens the popup.
            rig.State.matchResultReported = true;
            window.EnableContinueButton(true);
            Assert.Equal(["VictoryChestWindow: Victory victory_chest"], FakePopupWindow.Log);
            window.HideWithoutTransition();
            rig.Frames(2);

            // Accepted before the count-up ends: the popup right after it; a support chest has its own placement.
            FakePopupWindow.Log.Clear();
            Core.GetService<FakeChestsService>()!.ChestsUserData!.currentAdChest = "Support";
            // Zero trophies leave nothing to count, so two frames suffice for the popup to follow
            // an already accepted report.
            window = Open(rig, 0, place: 3);
            rig.Frames(2);
            Assert.Equal(["VictoryChestWindow: Support support_chest"], FakePopupWindow.Log);
        }
        FakePopupWindow.Log.Clear();
        using (var rig = Rig(rateUs: true))
        {
            rig.Start();
            rig.State.matchResultReported = true;
            Won(3);
            // Both popups now qualify. A log holding the rate-us entry alone proves that it comes
            // first and that the chest is not shown after it.
            Core.GetService<FakeChestsService>()!.ChestsUserData!.currentAdChest = "Victory";
            var window = Open(rig, 35);
            FramesToEnd(rig, window, tap: false);
            Assert.Equal(["RateUsWindow:"], FakePopupWindow.Log);
            Assert.Equal("RateUsWindow", window.ShownPopup);
        }
    }

    /// <summary>
    /// The columns are the emulated ad outcome, whether continue starts an interstitial, and
    /// whether the ad is ever on screen. A cancelled ad was visible before it ended, while failed
    /// and nofill are requested but never appear.
    /// </summary>
    [Theory]
    [InlineData("finished", true, true)]
    [InlineData("failed", true, false)]
    [InlineData("canceled", true, true)]
    [InlineData("nofill", true, false)]
    [InlineData("off", false, false)]
    public void Continue_reaches_the_menu_through_every_outcome_of_the_interstitial(string outcome, bool requested, bool onScreen)
    {
        using var rig = Rig(outcome);
        rig.Start();
        // The report counts as accepted before the window opens, so the running count-up is the
        // one thing that can block the first press.
        rig.State.matchResultReported = true;
        var menu = 0;
        rig.Bus.Register<LoadMenuRequestEvent>(_ => menu++);
        var window = Open(rig, 35);
        window.OnContinueButton();
        // Nothing leaves while the count-up plays.
        Assert.Equal(0, menu);
        FramesToEnd(rig, window, tap: false);
        window.OnContinueButton();
        var interstitials = Core.GetService<InterstitialsProxyService>()!;
        Assert.Equal(requested, interstitials.IsAdShowing);
        if (requested)
        {
            var seen = false;
            rig.Frames(6);
            // A press while the ad is pending must not load the menu early or queue a second
            // request; the final count of exactly 1 covers the latter.
            window.OnContinueButton();
            Assert.Equal(0, menu);
            rig.Until(() =>
            {
                // The flag latches, because the ad is already gone when the wait ends and a check
                // made afterwards would miss it.
                seen |= EmulatedAds.Showing is not null;
                return !interstitials.IsAdShowing;
            }, "the interstitial's end", 8f);
            Assert.Equal(onScreen, seen);
        }
        // The menu request is checked one frame after the ad has ended, and with ads off one frame
        // after the press.
        rig.Frames(1);
        Assert.Equal(1, menu);
    }

    [Fact]
    public void A_failed_report_shows_the_connection_popup_then_a_way_to_the_menu_and_no_popups_while_the_report_stays_pending()
    {
        // Ads are off so that no interstitial stands between the continue press and the menu
        // request.
        using var rig = Rig("off");
        rig.Start();
        Won(3);
        Core.GetService<FakeChestsService>()!.ChestsUserData!.currentAdChest = "Victory";
        FakePopupWindow.Log.Clear();
        var menu = 0;
        rig.Bus.Register<LoadMenuRequestEvent>(_ => menu++);
        var window = Open(rig, 35);
        FramesToEnd(rig, window, tap: false);
        // The count-up is over but the report is still pending, so this press must do nothing.
        window.OnContinueButton();
        Assert.Equal(0, menu);

        var matchmaking = Core.GetService<FakeMatchmakingService>()!;
        // Answers the match report with a failure, which leads to the connection dialog.
        matchmaking.Fail();
        rig.Frames(30);
        // The connection error with its code.
        var dialog = Assert.IsType<UI.Windows.CustomMessageDialogWindow>(Core.UI!.GetCurrentFocusedWindow());
        Assert.True(dialog.IsVisible);
        Assert.Contains(ErrorCodeLoaderUtil.CodePrefix, dialog.view!.message!.Text, StringComparison.Ordinal);
        // Later failures of the same report do not stack popups.
        matchmaking.Fail();
        rig.Frames(5);
        // Counts dialog copies in use in the window pool; a second failure that opened another
        // dialog would make it two.
        Assert.Single(Core.UI.WindowsPools.GetWindowPool(Core.UI.GetWindow<UI.Windows.CustomMessageDialogWindow>()!)!.InstancesInUse);
        Assert.False(window.IsOfflineContinueShown);
        // Closing the dialog is what brings up the offline continue button; the check just above
        // shows it hidden until then.
        dialog.ButtonPressed(0);
        rig.Until(() => window.IsOfflineContinueShown, "the continue button beside the spinner", 2f);
        Assert.True(window.view!.waitingSpinner!.ActiveSelf);
        Assert.True(window.view.offlineContinueButton!.GameObject.ActiveSelf);

        // The report is accepted meanwhile: the popups stay skipped.
        rig.State.matchResultReported = true;
        // Chest and wins are set up so that this call would normally open a popup. The empty log
        // shows that the offline path has ruled popups out for this window.
        window.EnableContinueButton(true);
        Assert.Empty(FakePopupWindow.Log);
        window.OnContinueButton();
        rig.Frames(1);
        Assert.Equal(1, menu);
        Assert.Empty(rig.Errors);
    }
}
