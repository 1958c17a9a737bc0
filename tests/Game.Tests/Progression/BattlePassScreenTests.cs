/*
 * Drives the battle pass from the main window's button and checks what the player sees and claims.
 * The rig is a field, so it is up before the constructor body seeds a season on the fake service;
 * a test then sets its own user data, and only after that opens the window through OpenFromButton.
 * Levels are indexes from zero throughout: the season's lists, the claimed lists and the rows are
 * read by the same number. Services come through static calls on MenuRig, so the state a test sets
 * is the state the windows read.
 */
using Game.Tests.Fakes;
using Game.Tests.Menu;
using ProgressRoad;
using Tarvik.Backend;
using Tarvik.Backend.BattlePass;
using UI.Windows;

namespace Game.Tests.Progression;

/// <summary>The battle pass from the home page's button, on the menu's rig with a season of eight levels.</summary>
[Collection("Engine")]
public sealed class BattlePassScreenTests : IDisposable
{
    /// <summary>
    /// Names without extension; the rig's content step appends ".json" and copies each one, so a
    /// test that needs a further repository window has to add its name here.
    /// </summary>
    private static readonly string[] Windows = ["BattlePassWindow", "BattlePassRewardInfoWindow", "BattlePassPremiumInfoWindow", "BattlePassAllRewardsWindow", "SkipBattlePassWindow"];

    /// <summary>
    /// Field initializers run before the constructor body, which is why the constructor can already
    /// ask MenuRig for services.
    /// </summary>
    private readonly MenuRig rig = new(services: [typeof(Game.Tests.Privacy.ScriptedAttribution)], content: root =>
    {
        // This form of File.Copy does not overwrite: it throws if the target exists or its folder
        // is missing, so a name may appear in the array only once.
        foreach (var window in Windows)
            File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Windows", window + ".json"), Path.Combine(root, "Resources", "Windows", window + ".json"));
    });

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so this setup is repeated
    /// every time and a test may change the season freely before it opens the window.
    /// </summary>
    public BattlePassScreenTests()
    {
        // The list is static and outlives a test; events left in it would spoil the exact count in
        // the attribution test.
        Game.Tests.Privacy.ScriptedAttribution.Sent.Clear();
        // The button shows by the server's count of matches.
        MenuRig.Service<Tarvik.Backend.PlayerProfile.PlayFab.PlayFabPlayerProfileService>().PlayerProfileUserData.matchesWon = 5;
        // The three lists run in parallel, one entry per level. Level 3, for example, needs 300
        // experience and gives 40 SC on the free track and 4 HC on the premium one. A list of
        // another length would break that pairing.
        BattlePass.Season = new BattlePassSeasonRewardsData
        {
            experienceNeeded = Enumerable.Range(0, 8).Select(i => i * 100).ToList(),
            freeRewards = Enumerable.Range(0, 8).Select(i => new RewardData { rewardType = "Currency", name = "SC", count = 10 * (i + 1) }).ToList(),
            premiumRewards = Enumerable.Range(0, 8).Select(i => new RewardData { rewardType = "Currency", name = "HC", count = i + 1 }).ToList(),
        };
    }

    /// <summary>
    /// xUnit calls this after each test, which ends the rig before the next instance builds its
    /// own.
    /// </summary>
    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Looked up on each access and not cached, because the property is static while the rig is new
    /// for each test.
    /// </summary>
    private static MenuBattlePass BattlePass => MenuRig.Service<MenuBattlePass>();

    /// <summary>
    /// The bound is inclusive: Claimed(2) holds three entries, for levels 0, 1 and 2. Later levels
    /// have no entry at all, and the tests expect those to count as unclaimed.
    /// </summary>
    private static SerializedBoolList Claimed(int upTo)
    {
        var list = new SerializedBoolList();
        for (var i = 0; i <= upTo; i++)
            list.Add(true);
        return list;
    }

    /// <summary>
    /// Takes the player's way in: shows the menu, clicks the button's rect and lets 0.6 seconds
    /// pass before it asserts that the window is visible. User data and season must be set before
    /// the call, since the window is drawn from them.
    /// </summary>
    private BattlePassWindow OpenFromButton()
    {
        var main = rig.ShowMenu();
        var button = main.View!.BattlePassMainButton as BattlePassMainButton;
        Assert.NotNull(button);
        rig.Click(button!.buttonRT!);
        rig.Seconds(0.6f);
        var window = MenuRig.Window<BattlePassWindow>();
        Assert.True(window.IsVisible);
        return window;
    }

    /// <summary>
    /// Treats the row's position as its level, which suits the eight-level season. Single throws
    /// unless exactly one cell of the track matches; the repeatable cell is left out so that it
    /// cannot be the second match.
    /// </summary>
    private static BattlePassRewardView Cell(BattlePassWindow window, int level, bool premium) =>
        window.View!.progressRoadRows[level].Cells().Single(c => c.isPremium == premium && !c.isRepeatable);

    /// <summary>
    /// Level 5 with free claims up to 2 and no premium gives each cell state at least once:
    /// collected, claimable, reached but waiting, and out of reach.
    /// </summary>
    [Fact]
    public void The_button_opens_the_rows_with_the_marker_on_the_level_and_rewards_claimable_in_order_only()
    {
        BattlePass.BattlePassUserData = new BattlePassUserData { level = 5, experience = 0, claimedFreeRewards = Claimed(2), claimedPremiumRewards = new SerializedBoolList() };
        var window = OpenFromButton();
        var view = window.View!;
        Assert.Equal(8, view.progressRoadRows.Count);
        Assert.True(view.currentLevelParent!.GameObject.ActiveSelf);
        // The marker is compared with the indicator of row 5 itself, so the check holds whatever
        // the row height in the layout is.
        Assert.Equal(view.progressRoadRows[5].LevelIndicatorPosition, view.currentLevelParent.Position);
        // Free: claimed up to 2; 3 is next; 4 and 5 reached behind it; 6 and 7 out of reach.
        Assert.True(Cell(window, 2, false).collectedImageObject!.ActiveSelf);
        Assert.True(Cell(window, 3, false).IsInteractable);
        Assert.True(Cell(window, 3, false).collectButtonObject!.ActiveSelf);
        // A reached reward behind an unclaimed one gets the gold frame, yet neither a collect
        // button nor interaction, which keeps claims in order.
        foreach (var level in new[] { 4, 5 })
            Assert.True(!Cell(window, level, false).IsInteractable && Cell(window, level, false).goldFrameObject!.ActiveSelf && !Cell(window, level, false).collectButtonObject!.ActiveSelf);
        Assert.True(Cell(window, 6, false).lockImageObject!.ActiveSelf && Cell(window, 6, false).imageFadeObject!.ActiveSelf);
        // Premium inactive: every cell locked, the reached ones without the fade.
        Assert.All(Enumerable.Range(0, 8), level => Assert.True(Cell(window, level, true).lockImageObject!.ActiveSelf));
        // Levels 5 and 6 are the two sides of the boundary: the last level reached and the first
        // one not reached.
        Assert.False(Cell(window, 5, true).imageFadeObject!.ActiveSelf);
        Assert.True(Cell(window, 6, true).imageFadeObject!.ActiveSelf);
        // The errors are joined into the assertion's message, so a failure shows what the rig
        // recorded.
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    /// <summary>
    /// Level 3 means four levels reached, 0 to 3, and all four free rewards are claimed. Without
    /// premium nothing is left, so 0; with premium active its four unclaimed rewards make 4.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 4)]
    public void The_buttons_badge_counts_the_rewards_ready_on_the_tracks_the_player_has(bool premium, int count)
    {
        BattlePass.BattlePassUserData = new BattlePassUserData { level = 3, isPremiumActive = premium, claimedFreeRewards = Claimed(3), claimedPremiumRewards = new SerializedBoolList() };
        var main = rig.ShowMenu();
        var button = (BattlePassMainButton)main.View!.BattlePassMainButton!;
        // Refreshing directly means the assertions below need no time to pass on the rig.
        button.Refresh(false);
        Assert.Equal(count, button.GetNotificationsCount());
        Assert.Equal(count > 0, button.notificationObject!.ActiveSelf);
        Assert.Equal(count > 0, button.isReadyToCollect);
        // Ready to collect, "Collect" takes the bar's place: the bar's own text goes with it.
        Assert.Equal(count > 0, button.collectLabelTransform!.GameObject.ActiveSelf);
        // The bar's text is hidden by a zero scale, not by deactivating it, so its active flag
        // would tell nothing here.
        Assert.Equal(count > 0 ? System.Numerics.Vector3.Zero : System.Numerics.Vector3.One, button.sliderLabel!.Transform.LocalScale);
    }

    /// <summary>
    /// Level 7 is the last index of eight levels. The fake takes MaxLevelReached as a separate
    /// flag, so it has to be set along with the level. The season leaves the repeatable reward
    /// disabled.
    /// </summary>
    [Fact]
    public void At_the_standard_maximum_without_a_repeatable_reward_the_bar_is_full_with_max_and_the_marker_hidden()
    {
        BattlePass.MaxLevelReached = true;
        BattlePass.BattlePassUserData = new BattlePassUserData { level = 7, experience = 0, claimedFreeRewards = Claimed(7), claimedPremiumRewards = new SerializedBoolList() };
        var window = OpenFromButton();
        var view = window.View!;
        // Full although experience is 0: at the maximum the bar does not show progress within the
        // level.
        Assert.Equal(1f, view.progressSlider!.Value);
        Assert.Equal("max", view.progressLabel!.Text.Entry.localizedStringKey);
        Assert.False(view.currentLevelParent!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// At level 1 with nothing claimed, levels 0 and 1 are both reached, so the badge starts at 2
    /// and falls to 1 after one claim.
    /// </summary>
    [Fact]
    public void Tapping_the_ready_cell_claims_it_redraws_it_and_the_next_and_the_buttons_count_drops()
    {
        BattlePass.ClaimsSucceed = true;
        BattlePass.BattlePassUserData = new BattlePassUserData { level = 1, claimedFreeRewards = new SerializedBoolList(), claimedPremiumRewards = new SerializedBoolList() };
        var window = OpenFromButton();
        // The button is fetched before the claim and read again after it, so the test also proves
        // that the same instance follows the change without the menu being shown again.
        var button = (BattlePassMainButton)MenuRig.Window<MainWindow>().View!.BattlePassMainButton!;
        Assert.Equal(2, button.GetNotificationsCount());
        // Level 1's reward waits behind level 0's: a tap on it explains and claims nothing.
        Cell(window, 1, false).CollectReward();
        Assert.Empty(BattlePass.Claims);
        Cell(window, 0, false).CollectReward();
        // Gives the claim and the redraw of both cells time to finish before they are read.
        rig.Seconds(1.5f);
        // A claim is recorded as level and premium flag. This single entry also confirms that the
        // earlier tap on level 1 left none.
        Assert.Equal([(0, false)], BattlePass.Claims);
        Assert.True(Cell(window, 0, false).collectedImageObject!.ActiveSelf);
        Assert.True(Cell(window, 1, false).IsInteractable);
        Assert.Equal(1, button.GetNotificationsCount());
        Assert.Equal("1", button.notificationLabel!.Text.Value);
    }

    /// <summary>
    /// Only "Chest" is configured as special, so the panel lists free level 3 and premium level 6.
    /// The repeatable reward is plain currency and is listed all the same, under index 8, one past
    /// the last level, and flagged as premium.
    /// </summary>
    [Fact]
    public void The_special_panel_advertises_the_next_special_reward_below_the_centre_still_to_collect_and_always_lists_the_repeatable_one()
    {
        BattlePass.Season.freeRewards[3] = new RewardData { rewardType = "Chest", name = "Support", count = 1 };
        BattlePass.Season.premiumRewards[6] = new RewardData { rewardType = "Chest", name = "Silver", count = 1 };
        BattlePass.Season.repeatableRewardEnabled = true;
        BattlePass.Season.repeatableReward = new RewardData { rewardType = "Currency", name = "SC", count = 5 };
        BattlePass.BattlePassConfig = new BattlePassConfig { specialRewardTypes = ["Chest"] };
        BattlePass.BattlePassUserData = new BattlePassUserData { level = 0, claimedFreeRewards = new SerializedBoolList(), claimedPremiumRewards = new SerializedBoolList() };
        var panel = OpenFromButton().View!.specialRewardPanel!;
        Assert.Equal([(3, false), (6, true), (8, true)], panel.SpecialRewards.Select(r => (r.index, r.isPremium)).ToArray());
        (int, bool)? Next(int centre)
        {
            panel.TryUpdateNextOffer(centre, true);
            // A queued reward takes precedence over the current one, so an offer still waiting to
            // be swapped in counts as the answer; with neither the result is null.
            return (panel.QueuedRewardInfo ?? panel.CurrentRewardInfo) is { } r ? (r.index, r.isPremium) : null;
        }
        Assert.Equal((3, false), Next(0));
        // From centre 4 the chest at level 3 already lies behind, so the next one ahead is level
        // 6.
        Assert.Equal((6, true), Next(4));
        // Claimed: the premium chest is skipped for the repeatable row.
        BattlePass.BattlePassUserData.claimedPremiumRewards = Claimed(6);
        Assert.Equal((8, true), Next(4));
        // The search is strict: with row 8 itself at the centre there is nothing beyond it, so no
        // offer remains.
        Assert.Null(Next(8));
    }

    /// <summary>
    /// The rows surround the limit: 3999 of 4000 keeps the window open, while 4000 closes it just
    /// as 4500 does, so reaching the limit is enough.
    /// </summary>
    [Theory]
    [InlineData(3999, 4000, false)]
    [InlineData(4000, 4000, true)]
    [InlineData(4500, 4000, true)]
    public void When_the_season_runs_out_the_timer_says_calculating_and_the_window_closes_only_at_the_score_limit(int score, int limit, bool closes)
    {
        BattlePass.BattlePassUserData = new BattlePassUserData { level = 2, claimedFreeRewards = new SerializedBoolList(), claimedPremiumRewards = new SerializedBoolList() };
        var seasons = MenuRig.Service<FakeSeasonsService>();
        (seasons.Score, seasons.ScoreLimit, seasons.Left) = (score, limit, TimeSpan.FromSeconds(1));
        var window = OpenFromButton();
        Assert.False(window.CalculatingRewards);
        // The season is ended by setting the fake's remaining time below zero, after the window
        // has opened with time still left.
        seasons.Left = TimeSpan.FromSeconds(-1);
        rig.Seconds(0.6f);
        Assert.True(window.CalculatingRewards);
        // Checked for all three rows, so the text is set even where the window has closed.
        Assert.Equal("calculating", window.View!.seasonTimeLeftLabel!.Text.Entry.localizedStringKey);
        Assert.Equal(!closes, window.IsVisible);
    }

    /// <summary>
    /// Pulls the content 500 units past each end and checks where it stands one frame later. The
    /// pull has to be larger than ElasticOffset, or the limit would never come into play.
    /// </summary>
    [Fact]
    public void The_list_can_be_pulled_at_most_the_elastic_offset_past_either_end()
    {
        BattlePass.BattlePassUserData = new BattlePassUserData { level = 0, claimedFreeRewards = new SerializedBoolList(), claimedPremiumRewards = new SerializedBoolList() };
        var view = OpenFromButton().View!;
        var elastic = view.battlePassScroll!;
        var content = view.scrollRect!.Content!;
        // The furthest regular scroll position: rows 2000 high in a viewport of 1500, for
        // instance, would give 500.
        var end = content.Rect.Height - view.scrollRect.ViewRect.Rect.Height;
        // Were the rows to fit the viewport, there would be no scroll range to test, so this fails
        // early and reports both heights.
        Assert.True(end > 0, $"the rows ({content.Rect.Height}) fill the viewport ({view.scrollRect.ViewRect.Rect.Height})");
        foreach (var (pulled, _) in new[] { (-500f, -elastic.ElasticOffset), (end + 500f, end + elastic.ElasticOffset) })
        {
            content.AnchoredPosition = new System.Numerics.Vector2(content.AnchoredPosition.X, pulled);
            rig.Frames(1);
            // Held at the limit, then the scroll's own spring takes it back inside.
            Assert.InRange(content.AnchoredPosition.Y, -elastic.ElasticOffset - 0.5f, end + elastic.ElasticOffset + 0.5f);
        }
    }

    /// <summary>
    /// Each row gives the reward's type, track, unlocked and collected flags, then what is
    /// expected: whether the info shows, its text, the info button with its label, and the pass
    /// button. An empty text means the label must be hidden. A free currency reward that is
    /// unlocked and uncollected has nothing to explain, so ShowRewardInfo returns false.
    /// </summary>
    [Theory]
    [InlineData("Currency", false, true, true, true, "rewardAlreadyClaimed", false, "", false)]
    [InlineData("Currency", false, true, false, false, "", false, "", false)]
    [InlineData("Currency", false, false, false, true, "getMorePointsToUnlock", false, "", false)]
    [InlineData("Currency", true, false, false, true, "getProPassToUnlock", false, "", true)]
    [InlineData("Item", false, true, false, true, "", true, "seePart", false)]
    [InlineData("Chest", true, false, false, true, "getProPassToUnlock", true, "seeChestContents", true)]
    public void A_cells_info_says_what_stands_between_the_player_and_its_reward(string type, bool premium, bool unlocked, bool collected,
        bool shown, string text, bool infoButton, string infoText, bool premiumButton)
    {
        BattlePass.BattlePassUserData = new BattlePassUserData { level = 2, claimedFreeRewards = new SerializedBoolList(), claimedPremiumRewards = new SerializedBoolList() };
        // Opened only to bring up the menu and the battle pass; the info window is then called
        // directly with the row's values.
        OpenFromButton();
        var info = MenuRig.Window<BattlePassRewardInfoWindow>();
        var reward = new RewardData { rewardType = type, name = type switch { "Item" => "bat_oak", "Chest" => "Silver", _ => "SC" }, count = 10 };
        Assert.Equal(shown, info.ShowRewardInfo(reward, premium, unlocked, collected));
        if (!shown)
            return;
        var view = info.View!;
        Assert.Equal(text != "", view.label!.GameObject.ActiveSelf);
        if (text != "")
            Assert.Equal(text, view.label.Text.Entry.localizedStringKey);
        Assert.Equal(infoButton, view.infoButtonObject!.ActiveSelf);
        if (infoButton)
            Assert.Equal(infoText, view.infoButtonLabel!.Text.Entry.localizedStringKey);
        Assert.Equal(premiumButton, view.premiumPassButtonObject!.ActiveSelf);
    }

    /// <summary>
    /// The 35th reward has index 34. Claims up to 32 on the free track and 33 on the premium one
    /// leave free 33 and premium 34 next in line, so all three taps are allowed in the order used.
    /// </summary>
    [Fact]
    public void The_attribution_event_goes_once_for_the_35th_free_reward_only()
    {
        const int rows = 36;
        // Replaces the constructor's eight levels, since index 34 needs a longer season; level 35
        // is its last index, so every row is reached.
        BattlePass.Season = new BattlePassSeasonRewardsData
        {
            experienceNeeded = Enumerable.Range(0, rows).Select(i => i * 100).ToList(),
            freeRewards = Enumerable.Range(0, rows).Select(i => new RewardData { rewardType = "Currency", name = "SC", count = 10 }).ToList(),
            premiumRewards = Enumerable.Range(0, rows).Select(i => new RewardData { rewardType = "Currency", name = "HC", count = 1 }).ToList(),
        };
        BattlePass.ClaimsSucceed = true;
        BattlePass.BattlePassUserData = new BattlePassUserData { level = 35, isPremiumActive = true, claimedFreeRewards = Claimed(32), claimedPremiumRewards = Claimed(33) };
        MenuRig.Service<Project.Analytics.DevToDevAnalyticsService>().PlayerIdSource = () => "player";
        var window = OpenFromButton();
        // Finds the row by the reward index it currently holds, not by its place in the list as
        // Cell does. A row without data compares as null and never matches.
        BattlePassRewardView At(int level, bool premium) =>
            window.View!.progressRoadRows.Single(r => r.currentData?.rewardIndex == level).Cells().Single(c => c.isPremium == premium && !c.isRepeatable);
        // The 34th free, the 35th premium, the 35th free: only the last one is the attribution's.
        foreach (var (level, premium) in new[] { (33, false), (34, true), (34, false) })
        {
            // The level is brought into focus and two frames are run first, so that At looks for
            // its row after the list has moved.
            window.FocusOnIndex(level, false, -1f);
            rig.Frames(2);
            At(level, premium).CollectReward();
            rig.Seconds(1.5f);
        }
        // All three claims must have gone through; otherwise a single event could merely mean that
        // the others were refused.
        Assert.Equal([(33, false), (34, true), (34, false)], BattlePass.Claims);
        // Counts only the entries equal to this event, so other events in the list do not matter.
        Assert.Single(Game.Tests.Privacy.ScriptedAttribution.Sent, e => e == BattlePassRewardView.FreeRewardAttributionEvent);
    }
}
