/*
 * Runs the popup queue in a started engine with fake services around it, and reads the outcome
 * from the static FakePopupWindow.Log, the recorded end events and the session counters. A test
 * sets the fakes, calls StartPopupQueue with true for the start-up chain or false for the chain
 * after a match, then hides each window and advances frames so that the queue can go on. Where a
 * popup would still be owed, its condition is cleared before the window hides. The window log, the
 * promotion flags and the remote config are static, so the constructor resets them before it
 * builds the rig.
 */
using Game.Tests.Fakes;
using Game.Tests.Support;
using Project;
using Project.Analytics;
using Project.Services;
using Tarvik.Backend.PlayerProfile.PlayFab;
using Tarvik.Backend.SpecialOffers;
using Veltrane.Input;
using Veltrane.Serialization.Json;
using Tarvik.UI;
using Veltrane.UI;

namespace Game.Tests.Services;

using Core = Veltrane.Core;

/// <summary>The popups owed after the start-up and after every match: one at a time, in order, each on its condition.</summary>
[Collection("Engine")]
public sealed class PopupQueueTests : IDisposable
{
    /// <summary>
    /// A JSON fragment without outer braces, joined by a comma to the other settings. The stakes
    /// are matched to venues by index: venue 1 names Canyon, the arena that stake adds, and the
    /// third stake takes its name from RandomArenaName instead of its arena list.
    /// </summary>
    public const string Modes = """
        "GameModesConfig": { "modes": [ { "Name": "StandardMode", "Stakes": [
          { "availableArenas": [ { "ArenaId": "Forest" } ] },
          { "availableArenas": [ { "ArenaId": "Forest" }, { "ArenaId": "Canyon" } ] },
          { "RandomArena": true, "RandomArenaName": "Mixed", "availableArenas": [ { "ArenaId": "Forest" } ] } ] } ] }
        """;

    /// <summary>
    /// Get only silences the compiler's null warning, so any service a test fetches has to be
    /// listed here.
    /// </summary>
    public static readonly Type[] Services =
    [
        typeof(IUIService), typeof(IInputService), typeof(InputBlockingService), typeof(PlayFabPlayerProfileService), typeof(FakeFirebaseRemoteConfig),
        typeof(FirebaseWrapperService), typeof(DevToDevAnalyticsService), typeof(UserSaveDataService), typeof(GameModesService),
        typeof(TrophyRoadCacheService), typeof(MenuPagesService), typeof(FakeLeagueService), typeof(FakeSeasonsService),
        typeof(FakeProgressionService), typeof(FakeChestsService), typeof(FakeDailyRewardsService), typeof(FakeSkillshotService),
        typeof(FakeUpsellingService), typeof(FakeSpecialOffersService), typeof(FakeInterstitialsProxyService), typeof(PopupQueueService),
    ];

    private readonly GameRig rig;
    /// <summary>
    /// Filled by the bus handler set in the constructor. Tests count its entries, because a chain
    /// must end exactly once, even when it shows nothing.
    /// </summary>
    private readonly List<MenuShowingPopupsEndedEvent> ends = new();

    public PopupQueueTests()
    {
        FakePopupWindow.Log.Clear();
        FakePopupWindow.CrossPromoReady = false;
        FakePopupWindow.CrossPromoPending = false;
        FakeFirebaseRemoteConfig.Reset();
        // The window type is registered before the engine starts, and the templates are written as
        // files into the rig's content folder, where a test can delete one.
        rig = new GameRig(SaveDataServiceTests.NoTimeServer + ", " + Modes, Services,
            beforeStart: engine => engine.Types.Register([typeof(FakePopupWindow)]),
            content: content => FakePopupWindow.WriteTemplates(content));
        // Session is the object the queue keeps its counters in, so tests can both preset and read
        // them. The handler is registered before any chain starts, so no end goes unrecorded.
        var (_, bus, session) = rig.ProjectContext();
        Session = session;
        bus.Register<MenuShowingPopupsEndedEvent>(ends.Add);
    }

    public void Dispose()
    {
        rig.Dispose();
        FakeFirebaseRemoteConfig.Reset();
    }

    private ProjectSessionData Session { get; }

    private static T Get<T>() where T : class => Core.GetService<T>()!;

    private static PopupQueueService Queue => Get<PopupQueueService>();

    /// <summary>
    /// Matches add up over calls: Play(1) twice gives the 2 matches an upselling popup may wait
    /// for.
    /// </summary>
    private static void Play(int matches)
    {
        for (var i = 0; i < matches; i++)
            Get<UserSaveDataService>().AddMatchOnArena(0);
    }

    /// <summary>
    /// Finds a window that is already loaded, so the queue must have opened the popup before a test
    /// asks for it here.
    /// </summary>
    private static FakePopupWindow Window(string key) => (FakePopupWindow)Core.UI!.GetWindow(key)!;

    /// <summary>Hides the window as the player would and lets its hide transition finish.</summary>
    private void Finish(string key, Action<FakePopupWindow>? how = null)
    {
        (how ?? (w => w.Finish()))(Window(key));
        // The hide transition, then the next popup's show transition (0.25 s each).
        rig.Frames(40);
    }

    [Fact]
    public void With_nothing_to_show_no_window_opens_input_comes_back_the_counters_reset_and_the_end_is_fired_once()
    {
        // Non-zero starting values, so that the zeros checked below prove a reset and not just
        // untouched defaults.
        Session.PopupsShowCount = 4;
        Session.SpecialOffersOffset = 6;

        Queue.StartPopupQueue(false);

        Assert.Empty(FakePopupWindow.Log);
        Assert.False(Get<InputBlockingService>().IsInputBlocked);
        Assert.NotNull(Runtime.UI.EventSystem.Current);
        Assert.Equal((0, 0), (Session.PopupsShowCount, Session.SpecialOffersOffset));
        Assert.Single(ends);
        // Half a second more at about 60 frames a second, to catch an end event fired late for the
        // second time.
        rig.Frames(30);
        Assert.Single(ends);
    }

    [Fact]
    public void A_new_venue_shows_the_arena_popup_before_the_league_end_and_the_league_popup_follows_it()
    {
        Play(2);
        Get<FakeProgressionService>().VenueId = 1;
        Get<FakeLeagueService>().EndToShow = true;

        Queue.StartPopupQueue(false);
        // Input is blocked as soon as the popup is on its way. Twenty frames, about 0.33 s,
        // outlast the 0.25 s show transition, after which input is free again.
        Assert.True(Get<InputBlockingService>().IsInputBlocked);
        rig.Frames(20);

        Assert.Equal(["NewArenaUnlockedWindow: Canyon 1"], FakePopupWindow.Log);
        // The venue is stored as the highest arena reached. VenueId stays 1 for the rest of the
        // test, yet the arena popup does not come back.
        Assert.Equal(1, Get<TrophyRoadCacheService>().MaxUnlockedArena!.Value);
        Assert.Equal(1, Session.PopupsShowCount);
        Assert.False(Get<InputBlockingService>().IsInputBlocked);

        Finish(PopupWindowKeys.NewArenaUnlockedWindow);
        Assert.Equal("TierWeekEndsHudWindow:", FakePopupWindow.Log[^1]);
        // Cleared before the window hides, so the league popup is no longer owed when the queue
        // goes on. The final count of 2 then means one showing of each popup.
        Get<FakeLeagueService>().EndToShow = false;
        Finish(PopupWindowKeys.TierWeekEndsHudWindow);

        Assert.Equal(2, FakePopupWindow.Log.Count);
        Assert.Single(ends);
        Assert.Equal(0, Session.PopupsShowCount);
    }

    [Fact]
    public void A_stake_with_a_random_arena_names_its_display_name()
    {
        // Venue 5 lies past the three configured stakes and still resolves to the last one, while
        // the popup keeps the number 5. No match is played, so this popup does not depend on the
        // match count.
        Get<FakeProgressionService>().VenueId = 5;

        Queue.StartPopupQueue(false);

        Assert.Equal(["NewArenaUnlockedWindow: Mixed 5"], FakePopupWindow.Log);
    }

    [Fact]
    public void A_window_hidden_under_another_key_does_not_move_the_queue()
    {
        Get<FakeProgressionService>().VenueId = 1;
        Get<FakeDailyRewardsService>().ReadyToClaim = true;
        Play(2);
        Queue.StartPopupQueue(false);
        rig.Frames(20);

        // Opened by hand while the queue waits for the arena window. Its hide carries the
        // ShopWindow key, so WaitForWindowKey must stay as it was and the daily reward must not
        // open yet.
        var other = (FakePopupWindow)Core.UI.GetOrLoadWindow(PopupWindowKeys.ShopWindow)!;
        other.Show();
        rig.Frames(30);
        other.Hide();
        rig.Frames(30);

        Assert.Single(FakePopupWindow.Log);
        Assert.Equal(PopupWindowKeys.NewArenaUnlockedWindow, Queue.WaitForWindowKey);
        Finish(PopupWindowKeys.NewArenaUnlockedWindow);
        Assert.Equal("IncentivesRewardWindow: Daily True", FakePopupWindow.Log[^1]);
    }

    [Fact]
    public void The_start_up_chain_never_offers_remove_ads_and_takes_cyclic_offers_without_an_exact_count()
    {
        var offers = Get<FakeSpecialOffersService>();
        // One offer is enough for the popup although CyclicCount is 2. The log line ends in False
        // True, the reverse of the True False that progression offers give after a match.
        offers.CyclicCount = 2;
        offers.Offers = [Offer("a", 10)];
        // Remove-ads could be shown, so the count of 0 below comes from the start-up chain leaving
        // that step out.
        Get<FakeInterstitialsProxyService>().CanShow = true;
        Play(3);

        Queue.StartPopupQueue(true);

        Assert.Equal(["SpecialOfferWindow: a False True"], FakePopupWindow.Log);
        Assert.Equal(0, Get<FakeInterstitialsProxyService>().Shown);
    }

    [Fact]
    public void Seven_offers_three_a_page_show_in_three_popups_then_the_list_is_exhausted_for_the_rest_of_the_process()
    {
        var service = Get<FakeSpecialOffersService>();
        service.ProgressionCount = 0;
        // The used offer is filtered out, although at price 1 it would sort to the front. The
        // other prices are 8 - i, so o1 costs 7 and o7 costs 1, which turns the order of the ids
        // round.
        service.Offers = [Offer("used", 1, used: true), .. Enumerable.Range(1, 7).Select(i => Offer("o" + i, 8 - i))];

        Queue.StartPopupQueue(false);
        Finish(PopupWindowKeys.SpecialOfferWindow);
        Finish(PopupWindowKeys.SpecialOfferWindow);
        // The offset grows by a whole page for each popup, 3, 6, 9, even though the third page
        // holds only one offer.
        Assert.Equal(9, Session.SpecialOffersOffset);
        Finish(PopupWindowKeys.SpecialOfferWindow);

        // Progression offers go by price, cheapest first: o7 costs 1, o1 costs 7.
        Assert.Equal(["SpecialOfferWindow: o7,o6,o5 True False", "SpecialOfferWindow: o4,o3,o2 True False", "SpecialOfferWindow: o1 True False"],
            FakePopupWindow.Log);
        Assert.Single(ends);
        Assert.Equal(0, Session.SpecialOffersOffset);
        // The offset is back at 0 and the offers are still unused, yet the new chain shows none:
        // that the list ran out is remembered apart from the offset.
        Queue.StartPopupQueue(false);
        Assert.Equal(3, FakePopupWindow.Log.Count);
        Assert.Equal(2, ends.Count);
    }

    [Fact]
    public void After_the_remove_ads_popup_the_upselling_popup_never_appears()
    {
        Get<FakeInterstitialsProxyService>().CanShow = true;
        // With 0 matches required, the match count cannot be what holds the upselling popup back
        // in the second chain.
        Get<FakeUpsellingService>().MatchesForPopup = 0;

        Queue.StartPopupQueue(false);
        Get<FakeInterstitialsProxyService>().CanShow = false;
        Finish(PopupWindowKeys.RemoveAdsWindow);
        Queue.StartPopupQueue(false);

        Assert.Equal(["RemoveAdsWindow:"], FakePopupWindow.Log);
        Assert.Equal(1, Get<FakeInterstitialsProxyService>().Shown);
        // Already true although no upselling window ever opened: the remove-ads step sets it, and
        // that keeps the upselling popup away.
        Assert.True(Get<FakeUpsellingService>().upsellingOfferWindowSeen!.Value);
        Assert.Equal(2, ends.Count);
    }

    [Fact]
    public void The_upselling_popup_waits_for_its_match_count_and_an_inactive_offer_and_moves_on_through_its_callback()
    {
        var upselling = Get<FakeUpsellingService>();
        // Three chains follow. With 1 match the count is too low, with 2 matches the active offer
        // forbids the popup, and only the third chain opens it. The first two end at once.
        upselling.MatchesForPopup = 2;
        Play(1);
        Queue.StartPopupQueue(false);
        Play(1);
        upselling.OfferActive = true;
        Queue.StartPopupQueue(false);
        upselling.OfferActive = false;
        Queue.StartPopupQueue(false);
        Assert.Equal(["UpsellingOfferWindow:"], FakePopupWindow.Log);

        // The offer window marks itself seen when it shows.
        upselling.upsellingOfferWindowSeen!.Value = true;
        // No frames run after this call, so the third end can only come from the window's callback
        // and not from a finished hide transition.
        Window(PopupWindowKeys.UpsellingOfferWindow).Finish();

        Assert.Equal(3, ends.Count);
    }

    /// <summary>
    /// The last seen position starts at 10 and a lower number is better. 5 shows the popup and
    /// leaves the seen position at 10; 10 and 12 show nothing, and 12 is stored as the new seen
    /// position.
    /// </summary>
    public static TheoryData<int, bool> Positions => new() { { 5, true }, { 10, false }, { 12, false } };

    [Theory]
    [MemberData(nameof(Positions))]
    public void The_ranking_popup_appears_only_for_a_better_position_and_otherwise_the_seen_position_follows(int position, bool shown)
    {
        Play(2);
        Get<UserSaveDataService>().ShouldShowTierPositionChangeHud = true;
        var league = Get<FakeLeagueService>();
        league.Position = position;

        Queue.StartPopupQueue(false);

        Assert.Equal(shown ? ["TierPositionChangeHudWindow:"] : [], FakePopupWindow.Log);
        Assert.Equal(shown ? 10 : position, league.LastSeenPosition);
    }

    [Fact]
    public void A_victory_chest_awaits_the_chest_opening_window_when_claimed()
    {
        Core.GetService<PlayFabPlayerProfileService>()!.OnUserDataEntryReceived(
            Json.GetPropertyTreeFromJson("""{ "profileUserData": { "matchesWon": 3 } }"""));
        // The chest step needs this value. It is cleared again before the claim, so that the
        // victory popup is not owed a second time.
        Get<FakeChestsService>().ChestsUserData!.currentAdChest = "Victory";

        Queue.StartPopupQueue(false);
        Get<FakeChestsService>().ChestsUserData!.currentAdChest = "";
        Window(PopupWindowKeys.VictoryChestWindow).Claim();
        rig.Frames(30);

        Assert.Equal(["VictoryChestWindow: Victory victory_chest"], FakePopupWindow.Log);
        // Claiming changes the awaited key instead of ending the step. Nothing opens the chest
        // window here, so the test shows and hides it itself, and the chain ends only after that
        // hide.
        Assert.Equal(PopupWindowKeys.OpenChestWindow, Queue.WaitForWindowKey);
        Assert.Empty(ends);
        var chest = (FakePopupWindow)Core.UI.GetOrLoadWindow(PopupWindowKeys.OpenChestWindow)!;
        chest.Show();
        rig.Frames(30);
        chest.Hide();
        rig.Frames(30);
        Assert.Single(ends);
    }

    [Fact]
    public void The_skillshot_step_switches_the_page_and_ends_the_chain_as_every_end_does()
    {
        Get<FakeSkillshotService>().SkillshotConfig!.skillshotRequiredMatches = 1;
        var offers = Get<FakeSpecialOffersService>();
        offers.ProgressionCount = 0;
        // One offer a page and one offer in all, so a single popup uses up the list and the queue
        // goes on to the skillshot step.
        offers.MaxOffers = 1;
        offers.Offers = [Offer("only", 5)];
        Play(2);

        Queue.StartPopupQueue(false);
        Finish(PopupWindowKeys.SpecialOfferWindow);

        Assert.Equal(["SpecialOfferWindow: only True False"], FakePopupWindow.Log);
        // This step goes through the menu pages and not through a popup, so it adds no line to the
        // log and the chain ends without waiting for a hide.
        Assert.Equal(PopupWindowKeys.SkillshotWindow, Get<MenuPagesService>().CurrentWindowKey);
        Assert.True(Window(PopupWindowKeys.SkillshotWindow) is { IsShowing: true } or { IsVisible: true });
        Assert.Single(ends);
        Assert.Equal((0, 0, false), (Session.PopupsShowCount, Session.SpecialOffersOffset, Queue.SpecialOffersShown));
    }

    /// <summary>
    /// The second row has the picture ready outside the start-up chain, the third runs the start-up
    /// chain without it. Both end right after the daily reward; only the first goes on to the
    /// promotion.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_promotion_window_closes_only_the_start_up_chain_and_the_chain_ends_when_it_hides(bool startUp, bool ready)
    {
        FakePopupWindow.CrossPromoReady = ready;
        Get<FakeDailyRewardsService>().ReadyToClaim = true;
        Play(5);

        Queue.StartPopupQueue(startUp);
        rig.Frames(20);
        Get<FakeDailyRewardsService>().ReadyToClaim = false;
        Finish(PopupWindowKeys.IncentivesRewardWindow);

        var shown = startUp && ready;
        Assert.Equal(shown ? ["IncentivesRewardWindow: Daily True", "CrossPromoWindow:"] : ["IncentivesRewardWindow: Daily True"], FakePopupWindow.Log);
        // While the promotion window is open the end is still owed and the menu does not count as
        // settled.
        Assert.Equal(shown ? 0 : 1, ends.Count);
        if (!shown)
            return;
        Assert.False(Project.Commands.MenuTryShowPopupCommand.IsMenuSettled());
        Finish(PopupWindowKeys.CrossPromoWindow);
        Assert.Single(ends);
        Assert.Equal(0, Session.PopupsShowCount);
    }

    [Fact]
    public void The_start_up_chain_waits_for_the_promotion_picture_on_its_way_and_shows_the_window_when_it_arrives()
    {
        // A pending picture holds the chain open: after half a second there is neither a window
        // nor an end. Once it is ready, two frames are enough, so the queue looks again by itself.
        FakePopupWindow.CrossPromoPending = true;

        Queue.StartPopupQueue(true);
        rig.Frames(30);
        Assert.Empty(FakePopupWindow.Log);
        Assert.Empty(ends);
        Assert.False(Queue.IsIdle);

        (FakePopupWindow.CrossPromoPending, FakePopupWindow.CrossPromoReady) = (false, true);
        rig.Frames(2);
        Assert.Equal(["CrossPromoWindow:"], FakePopupWindow.Log);
        Finish(PopupWindowKeys.CrossPromoWindow);
        Assert.Single(ends);
        Assert.True(Queue.IsIdle);
    }

    [Fact]
    public void A_missing_window_template_skips_its_step_and_is_reported_once()
    {
        // Deleted after the rig has started, so this relies on the template not having been read
        // yet.
        File.Delete(Path.Combine(GameRig.Content(rig.Bound.Folder), "Resources", "Windows", "IncentivesRewardWindow.json"));
        Get<FakeDailyRewardsService>().ReadyToClaim = true;
        Play(2);

        Queue.StartPopupQueue(false);
        Queue.StartPopupQueue(false);

        Assert.Empty(FakePopupWindow.Log);
        Assert.Equal(2, ends.Count);
        // Both chains meet the missing template and both still end, but only the first one warns.
        Assert.Single(rig.Log.Warnings, w => w.Contains("Windows/IncentivesRewardWindow"));
        Assert.DoesNotContain(rig.Log.Errors, e => e.Contains("IncentivesRewardWindow"));
    }

    [Fact]
    public void A_step_that_throws_is_logged_and_ends_the_chain()
    {
        Get<FakeSpecialOffersService>().ProgressionCount = 0;
        // The exception must not escape StartPopupQueue. It is logged, and the end event still
        // fires.
        Get<FakeSpecialOffersService>().Throw = true;

        Queue.StartPopupQueue(false);

        Assert.Single(ends);
        Assert.Contains(rig.Log.Errors, e => e.StartsWith("[TryShowPopup] EXCEPTION message=", StringComparison.Ordinal));
    }

    /// <summary>
    /// The id goes into both the user's record and the offer data. The price decides the place in
    /// the list, and a used offer is left out.
    /// </summary>
    private static SpecialOffersUserOfferData Offer(string id, int price, bool used = false) =>
        new() { OfferId = id, Used = used, OfferData = new SpecialOfferData { OfferId = id, Price = price } };
}
