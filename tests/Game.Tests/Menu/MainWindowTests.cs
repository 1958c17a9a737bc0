/*
 * Tests the home page over fake services and popup windows, with the constructor recording the
 * commands and match requests sent on the bus. Most tests set the player's gains or the league and
 * season state, show the menu or press a button, then advance the rig's time and read the outcome.
 * The page finds gains by comparing current values with last-seen markers, so those must be set
 * before the call that looks for them. FakePopupWindow.Log is static and is cleared for each test.
 */
using Game.Tests.Fakes;
using Project;
using Project.Commands;
using Project.Services;
using Tarvik.Backend;
using Tarvik.Backend.DailyMissions;
using Tarvik.Systems.Commands;
using Tarvik.UI;
using UI.Sprites;
using UI.Widgets;
using UI.Windows;

namespace Game.Tests.Menu;

using Core = Veltrane.Core;

/// <summary>The home page over fakes: the rewards-after-match animation, the daily-missions button, item rewards and the Play checks.</summary>
[Collection("Engine")]
public sealed class MainWindowTests : IDisposable
{
    private readonly MenuRig rig;
    /// <summary>
    /// Filled by the bus handler in order of arrival, including what the menu queues while it
    /// loads.
    /// </summary>
    private readonly List<AbstractCommand> pushed = new();
    private int matchRequests;

    public MainWindowTests()
    {
        FakePopupWindow.Log.Clear();
        // The window templates are written through the content callback, so that the rig can load
        // these fakes under the keys of the real windows.
        rig = new MenuRig(content: c =>
        {
            MenuTestWindow.Write(c, MainWindowKeys.LeagueEndNearWindow, MainWindowKeys.PlayForAdWindow, MainWindowKeys.DailyMissionsWindow);
            FakePopupWindow.WriteTemplates(c, [PopupWindowKeys.TierWeekEndsHudWindow, PopupWindowKeys.SeasonResultWindow, PopupWindowKeys.BattlePassWindow]);
        }, windowTypes: [typeof(MenuTestWindow), typeof(FakePopupWindow)]);
        // Registered before any test shows the menu, so commands queued while it loads are
        // recorded too.
        rig.Bus.Register<CommandPushToQueueEvent>(e => pushed.Add(e.Command!));
        rig.Bus.Register<StartStandardMatchmakingRequestEvent>(_ => matchRequests++);
    }

    public void Dispose() => rig.Dispose();

    private static MenuBattlePass BattlePass => MenuRig.Service<MenuBattlePass>();

    /// <summary>
    /// The page blocks input for the length of a rewards animation, so this also tells whether one
    /// is holding the menu.
    /// </summary>
    private static bool Blocked => MenuRig.Service<InputBlockingService>().IsInputBlocked;

    /// <summary>
    /// An animation object may be missing, destroyed or just inactive; all three count as not
    /// flying.
    /// </summary>
    private static bool Flying(CurrencyAnimationController? particles) => particles is { IsAlive: true } p && p.GameObject.ActiveSelf;

    private int PopupCommands => pushed.Count(c => c is MenuTryShowPopupCommand);

    /// <summary>
    /// Sets the state of a player coming back from a match and must run before the menu is shown.
    /// Trophies start from a last-seen 100, so a gain of 12 makes the total 112 and a gain of -20
    /// makes it 80. Experience is set as the gain itself, counted from a last-seen value of zero.
    /// </summary>
    private void Returning(int experienceGained, int trophiesGained)
    {
        BattlePass.BattlePassUserData!.experience = experienceGained;
        MenuRig.Service<MenuTrophyRoad>().Seen.Value = 100;
        MenuRig.Service<MenuTrophies>().TotalTrophies = 100 + trophiesGained;
    }

    [Fact]
    public void Gains_fly_battle_pass_first_and_trophies_a_second_later_with_input_blocked_until_both_end_then_one_popup_command()
    {
        Returning(30, 12);
        var main = rig.ShowMenu();
        var canvas = ParticlesCanvas.Instance!;
        Assert.True(Blocked);
        Assert.True(Flying(canvas.BattlePassTokens));
        Assert.False(Flying(canvas.Trophies));
        // The markers move when the animation is built: a show right after finds nothing new.
        Assert.Equal((30, 112), (BattlePass.LastSeenBattlePassExperience!.Value, MenuRig.Service<MenuTrophyRoad>().Seen.Value));
        Assert.Equal("+30", canvas.BattlePassTokens!.amountTextMesh!.Text);
        // The trophies set off one second into the sequence, with their own gain.
        rig.Until(() => Flying(canvas.Trophies), 2f);
        // The window is uneven because the wait notices the start at the end of a step, so it can
        // be a little late but hardly early.
        Assert.InRange(main.RewardsAfterMatchSequence!.Elapsed, MainWindow.TrophiesDelay - 0.02f, MainWindow.TrophiesDelay + 0.05f);
        Assert.Equal("+12", canvas.Trophies!.amountTextMesh!.Text);
        Assert.True(Blocked);
        Assert.Equal(0, PopupCommands);
        // The sequence becoming null marks its end. Input must be free at that moment, while the
        // popup command is given another half second to reach the bus.
        rig.Until(() => main.RewardsAfterMatchSequence is null, 10f);
        Assert.False(Blocked);
        rig.Seconds(0.5f);
        Assert.Equal(1, PopupCommands);
    }

    [Fact]
    public void The_gains_set_off_from_the_play_button_where_the_page_lays_it_out()
    {
        // The page is shown in the frame it was loaded in: its Play button has not been laid out yet.
        Returning(30, 12);
        var main = rig.ShowMenu();
        rig.Until(() => Flying(ParticlesCanvas.Instance!.Trophies), 2f);
        // The page's canvas is drawn through the UI camera, the fly-ins' over the screen: they meet on the screen.
        var button = main.View!.GetPlayButtonTransform()!;
        // The two positions belong to canvases seen by different cameras and cannot be compared
        // directly, so both are turned into screen points first.
        var play = Runtime.UI.UIGeometry.WorldToScreen(Runtime.UI.UIGeometry.ViewingCamera(button), button.Position)!.Value;
        foreach (var particles in new[] { ParticlesCanvas.Instance!.BattlePassTokens!, ParticlesCanvas.Instance.Trophies! })
        {
            var amount = Runtime.UI.UIGeometry.WorldToScreen(Runtime.UI.UIGeometry.ViewingCamera((Runtime.Scenes.RectTransform)particles.amountTransform!), particles.amountTransform!.Position)!.Value;
            Assert.True(MathF.Abs(amount.X - play.X) < 1f, $"{particles.GameObject.Name}'s amount is at x {amount.X:0} on the screen, the Play button at {play.X:0}");
        }
    }

    [Fact]
    public void A_release_during_the_animation_runs_it_five_times_faster()
    {
        Returning(30, 12);
        var main = rig.ShowMenu();
        // The remaining time is taken before the click, since the speed-up changes how fast it
        // runs down but not this figure.
        var left = main.RewardsAfterMatchSequence!.FullDuration - main.RewardsAfterMatchSequence.Elapsed;
        Assert.True(left > 1.5f, $"{left} s is too short to see a speed-up");
        rig.Click(10, 400);
        Assert.Equal(5f, main.RewardsAfterMatchSequence!.TimeScale);
        // Enough at five times the speed and too little at normal speed: with 1.5 s left the test
        // waits 0.3 + 0.2 = 0.5 s.
        rig.Seconds(left / 5f + 0.2f);
        Assert.Null(main.RewardsAfterMatchSequence);
        Assert.False(Blocked);
    }

    [Fact]
    public void Fewer_trophies_than_last_seen_fly_nothing_and_queue_no_popup_command()
    {
        Returning(0, -20);
        var main = rig.ShowMenu();
        Assert.Null(main.RewardsAfterMatchSequence);
        Assert.False(Blocked);
        Assert.False(Flying(ParticlesCanvas.Instance!.Trophies));
        // The marker follows the total down from 100 to 80, so trophies won back later count as a
        // gain from 80.
        Assert.Equal(80, MenuRig.Service<MenuTrophyRoad>().Seen.Value);
        rig.Seconds(0.5f);
        Assert.Equal(0, PopupCommands);
    }

    [Fact]
    public void Missions_rewards_fly_to_the_battle_pass_with_input_blocked_and_queue_no_popup_command()
    {
        var main = rig.ShowMenu();
        main.TryPlayDailyRewardsAnimation();
        // The first call finds no new experience and must leave input free. The same call after
        // the experience rises to 25 blocks it.
        Assert.False(Blocked);
        BattlePass.BattlePassUserData!.experience = 25;
        main.TryPlayDailyRewardsAnimation();
        Assert.True(Blocked);
        Assert.Equal(25, BattlePass.LastSeenBattlePassExperience!.Value);
        rig.Until(() => !Blocked, 10f);
        rig.Seconds(0.3f);
        Assert.Equal(0, PopupCommands);
    }

    /// <summary>
    /// A fall in experience means that a level was completed in between. From 90 to 20 at a level
    /// needing 100 gives 100 - 90 + 20 = 30. With the last level reached the repeatable 125 is
    /// used, giving 125 - 90 + 20 = 55. An unchanged 40 gives null, not zero.
    /// </summary>
    [Theory]
    [InlineData(0, 30, 1, false, 30)]
    [InlineData(90, 20, 1, false, 30)]
    [InlineData(90, 20, 1, true, 55)]
    [InlineData(40, 40, 1, false, null)]
    public void The_gained_experience_counts_across_a_level_wrap(int lastSeen, int experience, int level, bool maxLevel, int? gained)
    {
        BattlePass.LastSeenBattlePassExperience!.Value = lastSeen;
        BattlePass.BattlePassUserData = new() { experience = experience, level = level };
        BattlePass.Season = new() { experienceNeeded = [50, 100], repeatableExperienceNeeded = 125 };
        BattlePass.MaxLevelReached = maxLevel;
        Assert.Equal(gained, MenuRig.Window<MainWindow>().GainedBattlePassExperience());
    }

    [Fact]
    public void The_missions_badge_counts_finished_missions_and_a_ready_weekly_reward_on_its_completed_background()
    {
        var missions = MenuRig.Service<MenuDailyMissions>();
        // The targets are 3 and 5. Three progress entries count: 3 of 3, 9 of 5 and 4 of 3. The
        // others are collected, locked, one short at 4 of 5, or name mission 7, which is not
        // defined.
        missions.Missions = [new() { missionId = 1, taskTargetCount = 3 }, new() { missionId = 2, taskTargetCount = 5 }];
        // With 25 tokens both weekly rewards are reached, but the first is already collected, so
        // one is added to the three missions and the badge shows 4.
        missions.Config = new() { weeklyRewardsList = [new() { requiredTokens = 10 }, new() { requiredTokens = 20 }] };
        missions.UserData = new()
        {
            collectedWeeklyTokens = 25, collectedWeeklyRewards = [true, false],
            dailyMissionsProgress =
            [
                new() { missionId = 1, unlocked = true, progressCounter = 3 }, new() { missionId = 2, unlocked = true, progressCounter = 9 },
                new() { missionId = 1, unlocked = true, progressCounter = 4 },
                new() { missionId = 1, unlocked = true, progressCounter = 3, rewardCollected = true }, new() { missionId = 2, unlocked = false, progressCounter = 9 },
                new() { missionId = 2, unlocked = true, progressCounter = 4 }, new() { missionId = 7, unlocked = true, progressCounter = 99 },
            ],
        };
        var view = rig.ShowMenu().View!;
        Assert.True(view.dailyMissionsButton!.buttonRoot!.ActiveSelf);
        Assert.True(view.dailyMissionsButton.completionIndicator!.ActiveSelf);
        Assert.Equal("4", view.dailyMissionsButton.completedLabel!.TextComponent!.Text);
        Assert.Same(SpritesProvider.Shared.GetDailyMissionsSprite("background_completed"), view.dailyMissionsButtonBackground!.Sprite);

        // Empty user data leaves nothing finished. The view changes on the update event, so the
        // event is raised by hand after the data is replaced.
        missions.UserData = new();
        missions.RaiseUpdated();
        Assert.False(view.dailyMissionsButton.completionIndicator.ActiveSelf);
        Assert.Same(SpritesProvider.Shared.GetDailyMissionsSprite("background_normal"), view.dailyMissionsButtonBackground.Sprite);

        // With a single match played the whole button goes, not just its badge.
        rig.Played(1);
        missions.RaiseUpdated();
        Assert.False(view.dailyMissionsButton.buttonRoot.ActiveSelf);
    }

    [Fact]
    public void Item_rewards_count_as_collect_items_mission_progress()
    {
        var main = rig.ShowMenu();
        main.BackendServiceOnRewardsReceived(
            [new RewardData { rewardType = "Item", name = "a", count = 1 }, new RewardData { rewardType = "Currency", name = "SC", count = 50 }, new RewardData { rewardType = "Item", name = "b", count = 2 }], "match");
        main.BackendServiceOnRewardsReceived([new RewardData { rewardType = "Currency", name = "SC", count = 50 }], "match");
        // The item counts 1 and 2 add up to a single progress entry of 3. The currency is left
        // out, and the second call, which has no items, adds no entry of zero.
        Assert.Equal([("CollectItems", 3)], MenuRig.Service<MenuDailyMissions>().LocalProgress);
    }

    /// <summary>
    /// The warning appears at 179 seconds but not at 180, nor at 0 when no time is left. Two tokens
    /// bring up the ad window and three are enough to play.
    /// </summary>
    [Theory]
    [InlineData(179, 10, "LeagueEndNearWindow")]
    [InlineData(180, 10, "match")]
    [InlineData(0, 10, "match")]
    [InlineData(180, 2, "PlayForAdWindow")]
    [InlineData(180, 3, "match")]
    public void Play_checks_the_league_end_then_the_tokens_a_win_gives(int secondsLeft, int tokens, string expected)
    {
        var main = rig.ShowMenu();
        // Set after the menu is shown, so the page has to read these values when Play is pressed.
        MenuRig.Service<MenuLeague>().Seconds = secondsLeft;
        BattlePass.BattlePassUserData!.tokens = tokens;
        main.OnPlayPressed();
        rig.Seconds(0.3f);
        Assert.Equal(expected, Outcome());
    }

    [Fact]
    public void Play_with_a_league_week_and_a_season_ended_shows_both_in_turn_and_starts_nothing()
    {
        var main = rig.ShowMenu();
        MenuRig.Service<MenuLeague>().EndToShow = true;
        MenuRig.Service<FakeSeasonsService>().EndToShow = true;
        main.OnPlayPressed();
        rig.Seconds(0.5f);
        Assert.Equal(["TierWeekEndsHudWindow:"], FakePopupWindow.Log);
        // The fake does not clear its own flag, so the test does it before finishing the popup.
        // The season's flag below is handled the same way.
        MenuRig.Service<MenuLeague>().EndToShow = false;
        ((FakePopupWindow)Core.UI!.GetWindow(PopupWindowKeys.TierWeekEndsHudWindow)!).Finish();
        rig.Seconds(0.5f);
        Assert.Equal(["TierWeekEndsHudWindow:", "SeasonResultWindow:"], FakePopupWindow.Log);
        MenuRig.Service<FakeSeasonsService>().EndToShow = false;
        ((FakePopupWindow)Core.UI!.GetWindow(PopupWindowKeys.SeasonResultWindow)!).Finish();
        rig.Seconds(0.5f);
        // The press that showed the two results is spent on them, and the player has to press Play
        // again for a match. That second press sends its request at once, with no time advanced.
        Assert.Equal(0, matchRequests);
        main.OnPlayPressed();
        Assert.Equal(1, matchRequests);
    }

    /// <summary>
    /// An ended season shows its result in place of the battle pass. Otherwise the window gets two
    /// calls in a fixed order, its info first and then the focus.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "BattlePassWindow: info False", "BattlePassWindow: focus LOWEST_POSSIBLE False -1" })]
    [InlineData(true, new[] { "SeasonResultWindow:" })]
    public void The_battle_pass_button_shows_a_season_end_first_else_the_window_on_the_lowest_reward(bool seasonEnded, string[] expected)
    {
        var main = rig.ShowMenu();
        MenuRig.Service<FakeSeasonsService>().EndToShow = seasonEnded;
        main.BattlePassButton();
        rig.Seconds(0.3f);
        Assert.Equal(expected, FakePopupWindow.Log);
    }

    [Fact]
    public void Battle_pass_experience_coming_in_refreshes_the_battle_pass_window_once_it_exists()
    {
        BattlePass.BattlePassUserData!.experience = 10;
        var main = rig.ShowMenu();
        // The first gain plays while the window does not exist, so it has nothing to refresh.
        // Loading the window afterwards and gaining again must leave exactly one refresh in the
        // log.
        Assert.Null(Core.UI!.GetWindow(PopupWindowKeys.BattlePassWindow));
        rig.Until(() => main.RewardsAfterMatchSequence is null, 10f);

        Core.UI.GetOrLoadWindow(PopupWindowKeys.BattlePassWindow);
        BattlePass.BattlePassUserData.experience = 25;
        main.TryPlayDailyRewardsAnimation();
        Assert.Equal(["BattlePassWindow: refresh after tokens"], FakePopupWindow.Log);
    }

    private string Outcome()
    {
        // A window still animating in counts as shown, so the outcome does not depend on how long
        // its opening takes.
        var shown = new[] { MainWindowKeys.LeagueEndNearWindow, MainWindowKeys.PlayForAdWindow }.Where(k => Core.UI!.GetWindow(k) is { IsVisible: true } or { IsShowing: true }).ToList();
        // Exactly one thing may happen on a press. A mix, or nothing at all, becomes a descriptive
        // text that matches no expected value and shows up in the failure message.
        return (shown.Count, matchRequests) switch
        {
            (0, 1) => "match",
            (1, 0) => shown[0],
            _ => $"{string.Join(",", shown)} and {matchRequests} match requests",
        };
    }
}
