/*
 * Checks the skillshot page, its win, lose, try-again and info windows, and the free-entries badge
 * against a spy service whose user data the tests set. Tests that need a rig change that data,
 * show or refresh a window, advance frames so that the animations can run, and then read labels,
 * markers and visibility. Data the page needs when it opens, such as a pending reward, goes in
 * through the rig's set-up callback. Entry labels, prices and button states are checked as plain
 * functions without a rig. Throughout, tab 0 is the premium one and tab 1 the free one.
 */
using Game.Tests.Match.Support;
using Project.Services;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.Skillshot;
using UI.Skillshot;
using Tarvik.UI;
using UI.Windows;
using Veltrane;

namespace Game.Tests.Match.Skillshot;

/// <summary>The skillshot page and its result windows over a spy service: tabs, labels, buttons, the track and its animation.</summary>
[Collection("Engine")]
public sealed class SkillshotPageTests
{
    private static readonly string[] Windows =
        ["SkillshotWindow.json", "SkillshotWinWindow.json", "SkillshotLoseWindow.json", "SkillshotTryAgainWindow.json", "SkillshotInfoWindow.json", "WaitingWindow.json"];

    /// <summary>
    /// TestArena is local while PremiumArena comes from a bundle, which is what puts the premium
    /// tab behind a download in these tests. Its scene is named Canyon, unlike its id, so a test
    /// can tell which of the two the page uses.
    /// </summary>
    private const string Arenas = """
        "ArenasConfig": { "ArenaLevelsPrefabsPath": "Levels/", "Arenas": [
            { "ArenaId": "TestArena", "SceneName": "TestArena", "AvailableLevels": [ { "levelName": "Level1" } ] },
            { "ArenaId": "PremiumArena", "SceneName": "Canyon", "IsArenaFromBundle": true, "AvailableLevels": [ { "levelName": "Level1" } ] } ],
          "ArenasLevels": [ { "Name": "Level1", "PrefabName": "TestCourse" } ] }
        """;

    /// <summary>
    /// The order of the Skillshot stakes matters: the first is the free entry's and the second the
    /// premium entry's.
    /// </summary>
    private const string GameModes = """
        "GameModesConfig": { "modes": [
          { "Name": "StandardMode", "Stakes": [ { "availableArenas": [ { "ArenaId": "TestArena" } ] } ] },
          { "Name": "Skillshot", "Stakes": [ { "availableArenas": [ { "ArenaId": "TestArena" } ] }, { "availableArenas": [ { "ArenaId": "PremiumArena" } ] } ] } ] }
        """;

    /// <summary>
    /// The set-up callback runs after the rig is built, because the spy can only be found then, and
    /// before any page is loaded. Extra service types go in through the last parameter.
    /// </summary>
    private static MatchRig Rig(Action<SpySkillshotService>? setUp = null, Type[]? more = null)
    {
        var rig = new MatchRig([typeof(SpySkillshotService), typeof(InputBlockingService), .. MatchRig.Presentation, .. more ?? []], gameModes: GameModes, arenas: Arenas, content: root =>
        {
            foreach (var window in Windows)
                File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Windows", window), Path.Combine(root, "Resources", "Windows", window), overwrite: true);
            var sprites = Path.Combine(root, "Resources", "UI", "Skillshot");
            Directory.CreateDirectory(sprites);
            // The page's sprites are copied along with the layouts, whole folder at once, so a new
            // sprite needs no change here.
            foreach (var file in Directory.GetFiles(Path.Combine(RepositoryContent.Root, "Resources", "UI", "Skillshot")))
                File.Copy(file, Path.Combine(sprites, Path.GetFileName(file)), overwrite: true);
        });
        setUp?.Invoke(Spy);
        return rig;
    }

    private static SpySkillshotService Spy => Core.GetService<SpySkillshotService>()!;

    /// <summary>
    /// Only one frame passes after Show, so the opening animations are still running on return;
    /// tests that need their end must advance further.
    /// </summary>
    private static SkillshotWindow Page(MatchRig rig)
    {
        var page = Core.UI!.GetOrLoadWindow<SkillshotWindow>()!;
        page.Show();
        rig.Frames(1);
        return page;
    }

    private static void Seconds(MatchRig rig, float seconds) => rig.Frames((int)MathF.Round(seconds * 60f));

    /// <summary>
    /// The defaults describe a reward for the Heavy mode at index 2. The mode matters: the marker
    /// bounces only when it matches the last mode played.
    /// </summary>
    private static SkillshotReportScoreResponse Pending(bool premium, int index = 2, string mode = "Heavy") =>
        new() { modeName = mode, premium = premium, rewardIndex = index, reward = new RewardData { rewardType = "Currency", name = "SC", count = 150 } };

    /// <summary>
    /// A missing or destroyed button counts as not shown. Only the button's own active flag is
    /// read, so a hidden parent goes unnoticed.
    /// </summary>
    private static bool Shown(Button? button) => button is { IsAlive: true } b && b.GameObject.ActiveSelf;

    [Fact]
    public void The_tab_is_a_pending_rewards_then_the_last_games_then_the_configured_one()
    {
        // The reward is premium, so the page has to open on tab 0 although the configured tab is
        // 1.
        using var rig = Rig(spy => spy.SkillshotUserData!.pendingReward = Pending(premium: true));
        var page = Page(rig);
        Assert.Equal(0, page.TabIndex);
        page.Hide();
        Seconds(rig, 3f);
        Spy.SkillshotUserData!.pendingReward = null;
        // With the reward gone and the last game not marked as a skillshot, the configured tab is
        // the only source left.
        Assert.Equal(1, page.TabToFocus());

        // Once the last game is marked as a skillshot, its premium flag decides: true gives 0 and
        // false gives 1. The true case is the telling one, since it differs from the configured
        // tab.
        Core.GetService<UserSaveDataService>()!.IsLastGameSkillshot!.Value = true;
        Spy.lastSkillshotPremium!.Value = true;
        Assert.Equal(0, page.TabToFocus());
        Spy.lastSkillshotPremium.Value = false;
        Assert.Equal(1, page.TabToFocus());
    }

    /// <summary>
    /// Zero takes the plural form, and a negative count is shown as 0, so -3 reads like an empty
    /// balance. The single-entry text has no parameter because its wording already holds the
    /// number.
    /// </summary>
    [Theory]
    [InlineData(0, "multipleEntriesLeftFormat", "0")]
    [InlineData(1, "oneEntryLeft", null)]
    [InlineData(2, "multipleEntriesLeftFormat", "2")]
    [InlineData(-3, "multipleEntriesLeftFormat", "0")]
    public void An_entry_label_says_one_entry_for_exactly_one(int count, string key, string? parameter) =>
        Assert.Equal((key, parameter), SkillshotEntries.EntriesLabel(count));

    /// <summary>
    /// Only the ".00" of a yen price is dropped; 1.99 USD keeps its decimals. The first value
    /// returned tells whether the text is a localization key: "buy" is one, a price is literal. A
    /// store that is not ready and a price of "0" both count as unknown.
    /// </summary>
    [Theory]
    [InlineData(true, "160.00 JPY", false, "160 JPY")]
    [InlineData(true, "480.00 JPY", false, "480 JPY")]
    [InlineData(true, "1.99 USD", false, "1.99 USD")]
    [InlineData(false, "160.00 JPY", true, "buy")]
    [InlineData(true, "0", true, "buy")]
    public void A_price_shows_without_whole_yen_decimals_and_says_buy_until_known(bool initialized, string price, bool isKey, string text) =>
        Assert.Equal((isKey, text), SkillshotEntries.PriceLabel(initialized, price));

    /// <summary>
    /// Row 1: with no reward left, charges and ads change nothing and only a dimmed premium play
    /// button stays. Row 2: a charge of each kind enables both play buttons. Row 3: no charges
    /// bring up the buy buttons, and the video button replaces play while ads are left. Row 4: with
    /// no ads left either, play returns but is disabled. Row 5: with ads left but no video icon,
    /// play itself stays usable.
    /// </summary>
    public static TheoryData<bool, int, int, int, bool, SkillshotButtonStates> ButtonRows() => new()
    {
        // reward left, premium charges, ad charges, ads left to watch, video icon shown → states
        { false, 5, 5, 5, true, new(IapPlayShown: true, IapPlayInteractable: false, BuyShown: false, PlayShown: false, PlayInteractable: false, VideoShown: false) },
        { true, 1, 1, 3, true, new(true, true, false, true, true, false) },
        { true, 0, 0, 3, true, new(false, false, true, false, false, true) },
        { true, 0, 0, 0, true, new(false, false, true, true, false, false) },
        { true, 0, 0, 2, false, new(false, false, true, true, true, false) },
    };

    [Theory]
    [MemberData(nameof(ButtonRows))]
    public void The_entry_buttons_follow_the_table(bool rewardLeft, int premium, int ad, int adsLeft, bool videoIcon, SkillshotButtonStates expected) =>
        Assert.Equal(expected, SkillshotEntries.Buttons(rewardLeft, new SkillshotUserData { premiumChargesLeft = premium, adChargesLeft = ad, adsLeftToWatch = adsLeft }, videoIcon));

    [Fact]
    public void The_premium_arena_not_downloaded_hides_every_play_and_buy_button_behind_the_download()
    {
        // With no premium charges the buy buttons would normally show, so their absence below can
        // be put down to the missing download.
        using var rig = Rig(spy => spy.SkillshotUserData!.premiumChargesLeft = 0);
        var page = Page(rig);
        var view = page.View!;
        // The page opens on the free tab, whose arena is local, so play shows without a download.
        Assert.True(Shown(view.playButton));
        Assert.False(Shown(view.downloadButton));
        page.ChangeTab(0);
        Assert.Equal("Canyon", view.SceneToDownload);
        Assert.True(Shown(view.downloadButton));
        Assert.False(Shown(view.buyOnePackButton) || Shown(view.buyMultiPackButton) || Shown(view.playButton) || Shown(view.videoButton));
        // This button is checked for being disabled, not for being hidden.
        Assert.False(view.iapPlayButton!.Interactable);
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    [Fact]
    public void The_bar_fills_to_the_highest_claimed_reward_and_the_markers_pop_in_the_last_first()
    {
        using var rig = Rig();
        var page = Page(rig);
        var bar = (SkillshotChestRewardAnimation)page.View!.windowAnimations[0];
        // Long enough for the bar to finish its fill; with nothing claimed it stops at the first
        // slider value.
        Seconds(rig, 1.5f);
        Assert.Equal(bar.sliderValues[0], bar.Value, 3);

        // Markers: each over 0.3 s, their starts spread over 0.45 s, after 0.5 s, the last first.
        var markers = page.View.Markers;
        Assert.Equal(5, markers.Count);
        // The 0.75 s splits into 0.45 s of staggered starts and 0.3 s for one marker, all after
        // the 0.5 s wait.
        page.View.ShowRewardsAnimation(0.75f, 0.4f, 0.5f, true);
        rig.Frames(1);
        Assert.All(markers, m => Assert.Equal(0f, m.Transform.LocalScale.X, 3));
        // 0.15 s past the wait the last marker is halfway through its 0.3 s, hence a scale near
        // 0.5, while the first has yet to start at 0.95 s.
        Seconds(rig, 0.5f + 0.15f);
        Assert.InRange(markers[4].Transform.LocalScale.X, 0.4f, 0.6f);
        Assert.Equal(0f, markers[0].Transform.LocalScale.X, 3);
        // Brings the total to 1.4 s, past the end of the whole run at 1.25 s.
        Seconds(rig, 0.45f + 0.3f);
        Assert.All(markers, m => Assert.Equal(1f, m.Transform.LocalScale.X, 3));

        // Rewards 0 and 1 are claimed, so the bar must stop at slider value 2: value 0 stands for
        // nothing claimed, which shifts the rest by one.
        Spy.SkillshotUserData!.claimedRewards = [new SkillshotClaimedRewards { modeName = "Heavy", premium = false, rewardsIndexes = [0, 1] }];
        // Called directly, so the bar takes up the new claims without the page being hidden and
        // shown again.
        bar.OnWindowWillShowAnimation(false);
        Seconds(rig, 1.5f);
        Assert.Equal(bar.sliderValues[2], bar.Value, 3);
        page.RefreshWindow(false);
        // Markers 1 and 2 are the two sides of the claimed range's edge.
        Assert.True(markers[1].ShownClaimed);
        Assert.False(markers[2].ShownClaimed);
    }

    [Fact]
    public void A_reward_just_won_bounces_its_marker_and_opens_the_win_window_which_claims_on_back()
    {
        using var rig = Rig(spy => spy.SkillshotUserData!.pendingReward = Pending(premium: false, index: 1));
        var page = Page(rig);
        rig.Until(() => Core.UI!.GetWindow<SkillshotWinWindow>() is { IsHidden: false }, "the win window", 5f);
        Assert.NotNull(page.View!.Markers[1].BounceSequence);
        // The flag must already be cleared when the win window is up, or the page would still
        // count as animating.
        Assert.False(page.IsRewardAnimationRunning);
        var win = Core.UI!.GetWindow<SkillshotWinWindow>()!;
        Assert.Equal(1, win.RewardId);
        win.ProcessBackRequest();
        Seconds(rig, 1f);
        Assert.True(win.IsHidden);
    }

    [Fact]
    public void A_pending_reward_of_another_mode_than_the_last_played_opens_the_win_window_without_a_bounce()
    {
        using var rig = Rig(spy =>
        {
            spy.SkillshotUserData!.pendingReward = Pending(premium: false, index: 0);
            // The reward belongs to Heavy while the last mode is Light, so its marker is not on
            // the track being shown; the win window must open all the same.
            spy.lastSkillshotMode!.Value = "Light";
        });
        var page = Page(rig);
        rig.Until(() => Core.UI!.GetWindow<SkillshotWinWindow>() is { IsHidden: false }, "the win window", 5f);
        Assert.All(page.View!.Markers, m => Assert.Null(m.BounceSequence));
    }

    [Fact]
    public void The_buttons_of_the_page_and_its_windows_reach_their_operations_through_the_clicks_their_layouts_bind()
    {
        using var rig = Rig(spy => spy.SkillshotUserData!.pendingReward = Pending(premium: false, index: 1));
        var page = Page(rig);
        rig.Until(() => Core.UI!.GetWindow<SkillshotWinWindow>() is { IsHidden: false }, "the win window", 5f);
        var win = Core.UI!.GetWindow<SkillshotWinWindow>()!;
        // Clicks go through the button's event and not through the window's method, so a binding
        // missing from the layout fails the test.
        win.view!.continueButton!.OnClick.Invoke();
        Seconds(rig, 1f);
        Assert.True(win.IsHidden);

        // The tabs pass their index with the click.
        page.View!.premiumToggle!.button!.OnClick.Invoke();
        Assert.Equal(0, page.TabIndex);
        page.View.freeToggle!.button!.OnClick.Invoke();
        Assert.Equal(1, page.TabIndex);

        var tryAgain = Core.UI!.GetOrLoadWindow<SkillshotTryAgainWindow>()!;
        tryAgain.Show(false);
        Seconds(rig, 0.5f);
        Assert.False(tryAgain.IsHidden);
        tryAgain.view!.closeButton!.OnClick.Invoke();
        Seconds(rig, 0.5f);
        Assert.True(tryAgain.IsHidden);

        var lose = Core.UI!.GetOrLoadWindow<SkillshotLoseWindow>()!;
        var info = Core.UI!.GetOrLoadWindow<SkillshotInfoWindow>()!;
        // Both windows go through the same steps; the type name in the last assertion tells which
        // one failed to close.
        foreach (var (window, button) in new (Veltrane.UI.Window Window, Button? Button)[] { (lose, lose.view!.continueButton), (info, info.view!.continueButton) })
        {
            window.Show();
            Seconds(rig, 0.5f);
            Assert.False(window.IsHidden);
            button!.OnClick.Invoke();
            Seconds(rig, 0.5f);
            Assert.True(window.IsHidden, window.GetType().Name);
        }
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    [Fact]
    public void After_a_skillshot_that_won_nothing_the_lose_window_shows_once()
    {
        using var rig = Rig();
        // The last game is marked as a skillshot and no reward is pending, which together mean
        // that it won nothing.
        Core.GetService<UserSaveDataService>()!.IsLastGameSkillshot!.Value = true;
        Page(rig);
        rig.Until(() => Core.UI!.GetWindow<SkillshotLoseWindow>() is { IsHidden: false }, "the lose window", 5f);
        Seconds(rig, 0.5f);
        // Showing the window uses up the flag, and that is what keeps it from appearing at the
        // next visit.
        Assert.False(Core.GetService<UserSaveDataService>()!.IsLastGameSkillshot!.Value);
    }

    [Fact]
    public void A_try_again_of_a_free_entry_is_on_the_free_tab_and_ignores_back()
    {
        // The setting puts the premium tab at 1, yet a free entry's window must still be on tab 1.
        using var rig = Rig(spy => spy.SkillshotConfig!.premiumTabIndex = 1);
        var window = Core.UI!.GetOrLoadWindow<SkillshotTryAgainWindow>()!;
        window.Show(false);
        rig.Frames(20);
        Assert.Equal(1, window.TabIndex);
        window.ProcessBackRequest();
        // The frames give a closing window time to hide, so still being visible means that the
        // request was ignored.
        rig.Frames(20);
        Assert.False(window.IsHidden);
    }

    [Fact]
    public void The_buy_buttons_buy_the_single_and_the_pack_product_through_the_store_and_refresh_the_page()
    {
        using var rig = Rig(spy => spy.SkillshotUserData!.premiumChargesLeft = 0,
            [typeof(Fakes.FakeGameServices), typeof(Fakes.FakeBackendStoreService), typeof(StoreUtilsService)]);
        Core.GetService<Fakes.FakeGameServices>()!.SignedIn = true;
        var page = Page(rig);
        page.OnBuyOneShotClick();
        // Raised between the two purchases without a refresh from the test, so the 5 in the label
        // can only come from the page refreshing itself after the second one.
        Spy.SkillshotUserData!.premiumChargesLeft = 5;
        page.OnBuyShotPackClick();
        // The order follows the clicks: the single entry's product first, then the pack's.
        Assert.Equal(["pelvarn_next_skillshot_1", "pelvarn_next_skillshot_2"], Core.GetService<Fakes.FakeBackendStoreService>()!.Bought);
        Assert.Equal("multipleEntriesLeftFormat", page.View!.iapRoundsLeftLabel!.Text.Entry.localizedStringKey);
        Assert.Equal(["5"], page.View.iapRoundsLeftLabel.Text.Parameters);
    }
    /// <summary>
    /// Three played matches unlock the badge: 2 give nothing even with 3 videos left, and 3 give
    /// nothing without a video. The count stops at 1, as the last row shows with 3 videos.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 0)]
    [InlineData(3, 0, 0)]
    [InlineData(3, 1, 1)]
    [InlineData(7, 3, 1)]
    public void The_free_entries_badge_counts_one_once_the_page_is_unlocked_and_a_video_entry_is_left(int played, int adsLeft, int expected)
    {
        using var rig = Rig(spy => spy.SkillshotUserData!.adsLeftToWatch = adsLeft);
        var saves = Core.GetService<UserSaveDataService>()!;
        // The matches are split over two arenas, for example 2 + 1 for 3, so the badge has to go
        // by the total. That total is recomputed on the next line, before the badge reads it.
        saves.MatchesInArena!.Value = new Dictionary<int, int> { [0] = played - 1, [1] = 1 };
        saves.RefreshPlayedMatchesInTotal(false);
        var badge = new Runtime.Scenes.GameObject("Badge").AddComponent<SkillshotFreeEntriesNotificator>();
        badge.Initialize();
        Assert.Equal(expected, badge.GetNotificationsCount());
    }

    [Fact]
    public void The_free_entries_badge_recounts_on_every_refresh_of_the_skillshot_data_until_deinitialized()
    {
        using var rig = Rig();
        var badge = new Runtime.Scenes.GameObject("Badge").AddComponent<SkillshotFreeEntriesNotificator>();
        var told = 0;
        // Subscribed before Initialize, so an announcement made there would be counted too;
        // exactly 2 means one for each refresh and none at the start.
        badge.NewNotificationsReceived += () => told++;
        badge.Initialize();
        Spy.RaiseRefreshed();
        Spy.RaiseRefreshed();
        Assert.Equal(2, told);
        // The refresh after this must leave the count at 2, which shows that the badge has let go
        // of the service's event.
        badge.Deinitialize();
        Spy.RaiseRefreshed();
        Assert.Equal(2, told);
    }
}
