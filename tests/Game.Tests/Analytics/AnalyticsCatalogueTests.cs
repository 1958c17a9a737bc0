/*
 * Calls the analytics wrapper and compares what two in-memory sinks, one per target, have
 * recorded. Each row of Events pairs a call with the keys it should send, stated once in their
 * kinds before conversion; VendorForm, FirebaseForm and FirebaseKind then derive what each target
 * should hold. Two further tests cover events that go to one target alone and calls that must
 * raise no custom event. Services are found through the static Core, so the rig has to exist
 * before any lookup and be disposed after each test, and the shared "Engine" collection keeps its
 * test classes from running in parallel.
 */
using System.Globalization;
using System.Numerics;
using Game.Tests.Support;
using Project.Analytics;
using Tarvik.Backend;
using Tarvik.Backend.Guilds;
using Vendors.Analytics;
using Veltrane.Firebase;
using Veltrane.Purchases;

namespace Game.Tests.Analytics;

using Core = Veltrane.Core;

/// <summary>
/// Every event of the catalogue, called with sample arguments, as both targets receive it: the vendor in its three
/// kinds (whole numbers, fractions, text; doubles and vectors dropped), Firebase with its numbers as text and its
/// Booleans and doubles in their kinds. No wallet, trophies or tests run here, so only the event's own keys are sent.
/// </summary>
[Collection("Engine")]
public sealed class AnalyticsCatalogueTests : IDisposable
{
    /// <summary>
    /// Values are chosen to tell fields apart in the expected rows: tour_id 0 is sent as 1, because
    /// the event counts tours from one, and the attempts 3 and 2 differ so that a swap would show.
    /// isAi arrives as the text "True", while collisions_balls stays a Boolean.
    /// </summary>
    private static readonly GameBasicEventData Basic = new() { tour_id = 0, attemptGlobal = 3, attemptArena = 2, gameMode = "standard", isAi = true, collisions_balls = false };

    /// <summary>
    /// Field initialisers run before the constructor body, so the services exist when the
    /// constructor looks them up. xUnit builds a new instance for each theory row, which gives each
    /// row its own rig and empty sinks; the single-record assertions rely on that.
    /// </summary>
    private readonly FacadeRig rig = new("", [typeof(AnalyticsConfigsProviderService), typeof(DevToDevAnalyticsService), typeof(FirebaseService), typeof(AnalyticsEventsWrapper)]);
    /// <summary>
    /// The targets get separate sinks, so an event that reaches only one of them cannot satisfy the
    /// assertion for the other.
    /// </summary>
    private readonly MemoryAnalyticsSink vendor = new();
    private readonly MemoryAnalyticsSink firebase = new();

    /// <summary>
    /// Connects the sinks before a test sends anything. Both clients must already exist once the
    /// rig is built: the null-forgiving operators check nothing at run time, so a missing service
    /// or client would throw here and fail each test before its body.
    /// </summary>
    public AnalyticsCatalogueTests()
    {
        var devToDev = Core.GetService<DevToDevAnalyticsService>()!;
        devToDev.Client!.Sink = vendor;
        // A fixed id keeps the vendor service independent of any signed-in player.
        devToDev.PlayerIdSource = () => "P1";
        var service = Core.GetService<FirebaseService>()!;
        service.Client!.Sink = firebase;
        // Given after the sink is in place, so that anything consent lets through lands in memory.
        service.SetConsent(true);
    }

    /// <summary>
    /// xUnit calls this after each test, including one that failed, so the services reached through
    /// the static Core do not stay behind for the next test in the collection.
    /// </summary>
    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Looked up on each use instead of being kept in a static field, which would outlive the rig
    /// and hand later tests a wrapper from a disposed one.
    /// </summary>
    private static AnalyticsEventsWrapper Wrapper => Core.GetService<AnalyticsEventsWrapper>()!;

    /// <summary>
    /// Columns are a row label, the event name, the call, and the pairs in sending order. Labels
    /// differ where rows share a name. Several rows sit on a boundary: PauseEnd gives "45" at 45
    /// but "45+" at 46; box_level is left out at -1 and kept at 0; "Chest12_tier3" yields 12, the
    /// first run of digits, and a name without digits yields -1. Others show derived values: a cost
    /// of 199 becomes 1.99, and 2400 / 1080 becomes the text "2.222". The literal's type matters,
    /// since 50L, 1.99f and 0.99 are converted differently.
    /// </summary>
    public static TheoryData<string, string, Action<AnalyticsEventsWrapper>, (string, object?)[]> Events() => new()
    {
        { "game_start", "game_start", w => w.GameStart(Basic),
            [("tour_id", 1), ("attempt_global", 3), ("attempt_arena", 2), ("game_mode", "standard"), ("is_ai", "True"), ("collisions_balls", false)] },
        { "game_start with pairs", "game_start", w => w.GameStart(Basic, new() { ["arena"] = "Forest" }),
            [("tour_id", 1), ("attempt_global", 3), ("attempt_arena", 2), ("game_mode", "standard"), ("is_ai", "True"), ("collisions_balls", false), ("arena", "Forest")] },
        { "game_completed", "game_completed", w => w.GameCompleted(new() { gameBasicEvent = Basic, playerData = new() { place = 1, points = 40, sumTime = 2.5f } }),
            [("tour_id", 1), ("attempt_global", 3), ("attempt_arena", 2), ("game_mode", "standard"), ("place", 1), ("points", 40), ("time", 2.5f), ("is_ai", "True"), ("collisions_balls", false)] },
        { "round_completed", "round_completed", w => w.RoundCompleted(new() { round_id = 2, level_id = "Forest01", gameBasicEvent = Basic,
                playerRoundEventData = new() { place = 1, roundPlace = 2, points = 10, finishedTime = 12.25f, isInHole = true } }),
            [("tour_id", 1), ("level_id", "Forest01"), ("attempt", 2), ("game_mode", "standard"), ("place", 1), ("roundPlace", 2), ("points", 10),
             ("finished_time", 12.25f), ("is_in_hole", true), ("is_ai", "True"), ("round_id", 2), ("collisions_balls", false)] },
        { "player_hit_ball", "player_hit_ball", w => w.PlayerHitBall(new() { round_id = 1, level_id = "Forest01", hitDirection = Vector3.UnitX, hitPower = 0.5f,
                roundTime = 3f, ballPosition = Vector3.One, points = 0, gameBasicEvent = Basic }),
            [("tour_id", 1), ("round_id", 1), ("level_id", "Forest01"), ("round_time", 3f), ("attempt", 2), ("game_mode", "standard"), ("points", 0),
             ("ball_position", Vector3.One), ("hit_power", 0.5f), ("hit_direction", Vector3.UnitX), ("is_ai", "True")] },
        { "round_completed_throws", "round_completed_throws", w => w.RoundCompletedWithThrows(new() { [1] = 3, [2] = 1 }, false),
            [("tutorial", "False"), ("attempts_throw_1", 3), ("attempts_throw_2", 1)] },
        { "game_vs", "game_vs", w => w.GameVS(true, "bot7", "standard"), [("is_ai", "True"), ("opponent_id", "bot7"), ("game_mode", "standard")] },
        { "score_wrong_round", "score_wrong_round", w => w.ScoreWrongRound(3, 2), [("round_count", "3"), ("round", "2")] },
        { "matchmaking_failed", "matchmaking_failed", w => w.MatchmakingFailed("timeout"), [("reason", "timeout")] },
        { "disconnect_matchmaking", "disconnect_matchmaking", w => w.DisconnectDuringMatchmaking(), [] },
        { "disconnect", "disconnect", w => w.Disconnect("lost", "bot7", true), [("reason", "lost"), ("opponent_id", "bot7"), ("self_DC", true)] },
        { "reconnect_start", "reconnect_start", w => w.ReconnectStarted(true, "bot7"), [("opponent_id", "bot7")] },
        { "reconnect_end", "reconnect_end", w => w.ReconnectEnded(false, true, "bot7"), [("is_success", "False"), ("opponent_id", "bot7")] },
        { "pause_start", "pause_start", w => w.PauseStart(true), [("in_game", "True")] },
        { "pause_end 45", "pause_end", w => w.PauseEnd(false, 45), [("in_game", "False"), ("seconds", "45")] },
        { "pause_end 46", "pause_end", w => w.PauseEnd(false, 46), [("in_game", "False"), ("seconds", "45+")] },
        { "game_end", "game_end", w => w.ReportConsumablesUsedOnGameEnd(["boost"]), [("Consumable", "boost")] },
        { "tour_unlocked", "tour_unlocked", w => w.TourUnlock(2), [("tour_id", 3)] },
        { "practice_mode_start", "practice_mode_start", w => w.PracticeModeStart(), [] },
        { "podium_characters_load_fail", "podium_characters_load_fail", w => w.PodiumCharactersLoadFailed("timeout"), [("reason", "timeout")] },
        { "vanity_load_fail", "vanity_load_fail", w => w.VanityLoadFailed("timeout", "podium", "hat_1", "HEAD"),
            [("reason", "timeout"), ("place", "podium"), ("item_id", "hat_1"), ("slot", "HEAD")] },
        { "emote_used", "emote_used", w => w.EmoteUsed(4, "standard"), [("emote_id", 4), ("game_mode", "standard")] },
        { "tutorial_started", "tutorial_started", w => w.TutorialStarted("firstTutorial"), [("tutorialId", "firstTutorial")] },
        { "tutorial_completed", "tutorial_completed", w => w.TutorialCompleted("firstTutorial", 120), [("tutorialID", "firstTutorial"), ("score", 120)] },
        { "tutorial alone", "tutorial", w => w.TutorialStep("intro", "aim", 2, null), [("tutorial_step", "intro_2_aim")] },
        { "tutorial empty data", "tutorial", w => w.TutorialStep("intro", "aim", 2, new TutorialOptionalEventData()), [("tutorial_step", "intro_2_aim")] },
        { "tutorial with data", "tutorial", w => w.TutorialStep("intro", "aim", 2, new() { roundId = 1, possessionResult = "won" }),
            [("tutorial_step", "intro_2_aim"), ("round_id", 1), ("result", "won")] },
        { "tutorial_skipped", "tutorial_skipped", w => w.TutorialSkipped("intro", 3), [("scenario", "intro"), ("tutorial_step", "intro_3")] },
        { "skillshot_start", "skillshot_start", w => w.SkillshotStart(true, "shots", "menu"), [("premium", "TRUE"), ("mode", "shots"), ("source", "menu")] },
        { "skillshot_completed", "skillshot_completed", w => w.SkillshotCompleted(false, 3, "shots"), [("premium", "FALSE"), ("result", 3), ("mode", "shots")] },
        { "skillshot_reward", "skillshot_reward", w => w.SkillshotReward(true, "shots", "Victory", 2),
            [("premium", "TRUE"), ("reward_name", "Victory"), ("reward_index", 2), ("mode", "shots")] },
        { "skillshot_start_failed", "skillshot_start_failed", w => w.SkillshotStartFailed("noTickets"), [("reason", "noTickets")] },
        { "rewarded_video", "rewarded_video", w => w.RewardedVideo("double_reward", "attempt", "mediated"),
            [("action", "attempt"), ("placement_id", "double_reward"), ("ad_source", "mediated")] },
        { "interstitial_video", "interstitial_video", w => w.Interstitial("intst_after_game", "finished", "after_game", "mediated"),
            [("action", "finished"), ("placement_id", "intst_after_game"), ("context", "after_game"), ("ad_source", "mediated")] },
        { "signage_ad", "signage_ad", w => w.SignageAd("Forest", "static", "batched", "direct", 0.0042, "USD", 2),
            [("placement_id", "Forest"), ("ad_format", "static"), ("signage_id", "batched"), ("line_item_type", "direct"), ("net_revenue", 0.0042f), ("currency_code", "USD"), ("count", 2)] },
        { "cross_promo without an id", "cross_promo", w => w.CrossPromo("more_games", "click", ""), [("placement_id", "more_games"), ("action", "click")] },
        { "cross_promo", "cross_promo", w => w.CrossPromo("more_games", "click", "com.example"),
            [("placement_id", "more_games"), ("action", "click"), ("application_id", "com.example")] },
        { "inapp_purchase", "inapp_purchase", w => w.PurchaseIap("gems_1", "0.99", 0.99, "USD"),
            [("iap_id", "gems_1"), ("iap_price", "0.99"), ("iap_price_us", 0.99), ("iap_currency", "USD")] },
        { "restore", "restore", w => w.InAppPurchasesServiceOnRestorePurchasesFailed(new("simulated", "offline")), [("success", false)] },
        { "subscription started", "subscription", w => w.InAppPurchasesServiceOnSubscriptionStarted(Bought("vip")), [("subscription_id", "vip"), ("type", "started")] },
        { "subscription renewed", "subscription", w => w.InAppPurchasesServiceOnSubscriptionRenewed(Bought("vip")), [("subscription_id", "vip"), ("type", "renewed")] },
        { "subscription ended", "subscription", w => w.InAppPurchasesServiceOnSubscriptionEnded(new("vip")), [("subscription_id", "vip"), ("type", "ended")] },
        { "subscription id only", "subscription", w => w.SubscriptionEnded("vip"), [("subscription_id", "vip")] },
        { "SC_reward", "SC_reward", w => w.OnCurrencyChanged("SC", 1200, 50, "chest", false), [("source", "chest"), ("amount", 50L), ("balance", 1200L)] },
        { "HC_payment", "HC_payment", w => w.CurrencyPayment("HC", 30, "bp_skip", 70, 1, "bp_level"),
            [("cause", "bp_skip"), ("price", 30L), ("amount", 1), ("balance", 70L), ("item_id", "bp_level")] },
        { "part_reward", "part_reward", w => w.OnItemReceived("ball_1", 2, "chest", 5, true),
            [("type", "part"), ("amount", 2), ("balance", 5), ("source", "chest"), ("reward_id", "ball_1"), ("is_first", "True")] },
        { "part_upgrade", "part_upgrade", w => w.PartUpgraded("ball_1", "rare", "ball", 3, 500),
            [("part_ID", "ball_1"), ("Rarity", "rare"), ("Type", "ball"), ("Upgrade_level", 3), ("Cost_SC", 500L)] },
        { "box_open at -1", "box_open", w => w.ChestOpenEvent("Victory", -1), [("box_id", "Victory")] },
        { "box_open at 0", "box_open", w => w.ChestOpenEvent("Victory", 0), [("box_id", "Victory"), ("box_level", 0)] },
        { "seasonal_reward without digits", "seasonal_reward", w => w.OnSeasonalRewardClaimed("SeasonChest"), [("chest_level", -1)] },
        { "seasonal_reward 12 then 3", "seasonal_reward", w => w.OnSeasonalRewardClaimed("Chest12_tier3"), [("chest_level", 12)] },
        { "vanity_equip", "vanity_equip", w => w.ReportVanityEquipped("hat_1", "hat"), [("Vanity_id", "hat_1"), ("type", "hat")] },
        { "emote_unlocked", "emote_unlocked", w => w.EmoteUnlocked(4, "shop"), [("emote_id", 4), ("source", "shop")] },
        { "battle_pass_level", "battle_pass_level", w => w.BattlePassLevel(5, "premium"), [("level_id", 5), ("pass_type", "premium")] },
        { "battle_pass_reward", "battle_pass_reward", w => w.BattlePassCollect("Chest", "Victory", 1, 5, "free"),
            [("type", "Chest"), ("name", "Victory"), ("amount", 1), ("level_id", 5), ("pass_type", "free")] },
        { "battle_pass_tokens_collected", "battle_pass_tokens_collected", w => w.BattlePassTokensReceived(10, 100, true, "tokens", 4),
            [("tokens_won", 10), ("max_tokens_count", 100), ("unlock_pass_lvl", true), ("source", "tokens"), ("level_id", 4)] },
        { "mission_complete", "mission_complete", w => w.MissionComplete(7, "win_matches", 3), [("mission_id", 7), ("mission_type", "win_matches"), ("win_matches_completed", "3")] },
        { "mission_change", "mission_change", w => w.MissionChange(7, "daily"), [("mission_id", 7), ("mission_type", "daily")] },
        { "mission_refill", "mission_refill", w => w.MissionRefill(7, "daily"), [("mission_id", 7), ("mission_type", "daily")] },
        { "mission_claim", "mission_claim", w => w.MissionClaim(7, "daily"), [("mission_id", 7), ("mission_type", "daily")] },
        { "achievement_complete", "achievement_complete", w => w.AchievementComplete("a1"), [("achievement_id", "a1")] },
        { "achievement_claim", "achievement_claim", w => w.AchievementClaim("a1"), [("achievement_id", "a1")] },
        { "lucky_wheel_switch_tab", "lucky_wheel_switch_tab", w => w.LuckyWheelSwitchTab(true), [("premium", "TRUE")] },
        { "lucky_wheel_premium_tokens_bought", "lucky_wheel_premium_tokens_bought", w => w.LuckyWheelPremiumTokensBought("lucky_wheel_2"), [("packId", "lucky_wheel_2")] },
        { "lucky_wheel_spin_started", "lucky_wheel_spin_started", w => w.LuckyWheelSpinStarted(false, "free"), [("premium", "FALSE"), ("source", "free")] },
        { "lucky_wheel_rewards", "lucky_wheel_rewards", w => w.LuckyWheelClaimReward(true, new RewardData { rewardType = "SC", name = "coins", count = 100 }),
            [("premium", "TRUE"), ("reward_type", "SC"), ("reward_name", "coins"), ("reward_count", 100)] },
        { "offer_interaction", "offer_interaction", w => w.OfferInteraction("shop", "seen", "offer_1", "daily", 199, false),
            [("source", "shop"), ("interaction_type", "seen"), ("offer_type", "daily"), ("offer_id", "offer_1"), ("base_cost", 1.99f), ("last_chance", "False")] },
        { "one_time_offer_seen", "one_time_offer_seen", w => w.OneTimeOfferSeen("o1", true), [("offerID", "o1"), ("autoPopup", "TRUE")] },
        { "one_time_offer_toggle", "one_time_offer_toggle", w => w.OneTimeOfferSetAutoShowToggle("o1", false), [("offerID", "o1"), ("blockAutoShow", "FALSE")] },
        { "one_time_offer_try_buy", "one_time_offer_try_buy", w => w.OneTimeOfferTryBuy("o1"), [("offerID", "o1")] },
        { "trivia_fact_collected", "trivia_fact_collected", w => w.TriviaRoadFactCollected("3"), [("fact_id", "fact_3")] },
        { "trivia_road_bought", "trivia_road_bought", w => w.TriviaRoadBought("2", true), [("grade", "trivia_2"), ("offer_name", "free")] },
        { "trivia_road_seen", "trivia_road_seen", w => w.TriviaRoadSeen("2", false), [("grade", "trivia_2"), ("offer_name", "paid")] },
        { "trivia_road_bar_reward_collected", "trivia_road_bar_reward_collected", w => w.TriviaRoadBarRewardCollected("4"), [("reward_id", "reward_4")] },
        { "referrals_claim_reward", "referrals_claim_reward", w => w.ReferralsClaimReward(2, "coins", 100), [("currentLevel", 2), ("name", "coins"), ("amount", 100)] },
        { "referrals_used_code", "referrals_used_code", w => w.ReferralUsedCode("ABC", 2, "coins", 100),
            [("usedCode", "ABC"), ("currentLevel", 2), ("name", "coins"), ("amount", 100)] },
        { "club_join", "club_join", w => w.GuildJoined(new GuildData()), [] },
        { "club_quit", "club_quit", w => w.GuildLeft(), [] },
        { "club_create", "club_create", w => w.GuildCreated(new GuildData()), [] },
        { "club_update", "club_update", w => w.GuildUpdated(new GuildData { pointsRequirement = 10 }, new GuildData { pointsRequirement = 20 }), [("min_trophies ", 20)] },
        { "first_launch", "first_launch", w => w.FirstLaunch(), [] },
        { "custom_session", "custom_session", w => w.CustomSession(3, 1.5f, 0.75f, 1080, 2400),
            [("retention_day", 3), ("screen_resolution", "1080x2400"), ("screen_ratio", "2.222"), ("core_init_time", 1.5f), ("playfab_login_time", 0.75f)] },
        { "rate_us_gate", "rate_us_gate", w => w.RateUsGate("seen"), [("action", "seen")] },
        { "burger open", "burger_menu_event", w => w.BurgerWindowOpen(), [("opened", "TRUE")] },
        { "burger exit", "burger_menu_event", w => w.BurgerWindowExit(), [("opened", "FALSE")] },
        { "burger_entry_click", "burger_entry_click", w => w.BurgerEntryClick("settings"), [("type", "settings")] },
        { "benchmark_completed", "benchmark_completed", w => w.BenchmarkIntroCompleted("1.4.0", "high", 58, 1000, 2000),
            [("game_version", "1.4.0"), ("config_no", "high"), ("fps", 58), ("screen_width", 1000), ("screen_height", 2000), ("screen_ratio", 2f)] },
        { "server_request", "server_request", w => w.ServerRequest("GetTime", 0.5f), [("request_name", "GetTime"), ("request_time", 0.5f)] },
        { "server_request_error", "server_request_error", w => w.ServerRequestError("GetTime", 2f, ""),
            [("request_name", "GetTime"), ("request_time", 2f), ("error_message", "")] },
        { "debug_console", "debug_console", w => w.DebugConsoleOpened(), [] },
        { "tester_gui", "tester_gui", w => w.TesterGuiOpened(), [] },
    };

    /// <summary>
    /// Sends one event and checks it at both targets. The sinks are read straight after the call
    /// with no waiting, so delivery must be complete by the time the wrapper method returns.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_reaches_the_vendor_in_its_kinds_and_firebase_converted(string row, string name, Action<AnalyticsEventsWrapper> send, (string, object?)[] sent)
    {
        send(Wrapper);
        // The sink also holds records of other kinds, such as the virtual-currency payment checked
        // further down, so only custom events are counted. Exactly one is allowed: a missing event
        // and a doubled one both fail.
        var atVendor = Assert.Single(vendor.Records, r => r.Kind == AnalyticsRecordKind.CustomEvent);
        Assert.Equal(name, atVendor.Name);
        // Pairs whose vendor form is null are expected to be absent, not sent empty. For
        // inapp_purchase, four pairs are listed and three should arrive, because iap_price_us is a
        // double. The sequences are compared element by element, so the order of the keys counts
        // as well as their content.
        Assert.Equal(sent.Where(p => VendorForm(p.Item2) is not null).Select(p => (p.Item1, VendorForm(p.Item2))), atVendor.Values.Select(v => (v.Key, (object?)v.Value)));

        var atFirebase = Assert.Single(firebase.Records, r => r.Kind == AnalyticsRecordKind.CustomEvent);
        Assert.Equal(name, atFirebase.Name);
        // Only vectors are left out here, so iap_price_us, which the vendor never gets, must
        // arrive. The recorded kind is compared beside the value: is_in_hole has to be a Boolean,
        // while is_ai, already text when sent, has to be a string. Player_hit_ball loses its two
        // vectors and keeps nine of its eleven pairs.
        Assert.Equal(sent.Where(p => p.Item2 is not Vector3).Select(p => (p.Item1, FirebaseForm(p.Item2), (string?)FirebaseKind(p.Item2))),
            atFirebase.Values.Select(v => (v.Key, (object?)v.Value, atFirebase.KindOf(v.Key))));
        // The label serves only to tell rows apart in the test list; reading it here keeps xUnit's
        // analyzer from reporting an unused theory parameter.
        Assert.NotNull(row);
    }

    /// <summary>
    /// Covers the two calls that break the table's pattern of reaching both targets, which is why
    /// they have no row there.
    /// </summary>
    [Fact]
    public void The_exception_and_debug_check_events_go_to_the_vendor_alone()
    {
        Wrapper.Exception("boom", "A.B.Method()");
        Wrapper.DebugCheck("OpenChestModal did not fall into", "mystery_item");
        // The names are compared as an ordered list, so this also proves that each call produced
        // one custom event and that they arrived in the order of the calls.
        Assert.Equal(["exception", "debug_check"], vendor.Records.Where(r => r.Kind == AnalyticsRecordKind.CustomEvent).Select(r => r.Name));
        // Reads the last record of any kind, so debug_check must be the final thing the vendor
        // receives. Its second argument travels under the key "stacktrace". The cast on the first
        // pair gives the expected tuples an object value, matching the type of the recorded ones.
        Assert.Equal([("message", (object)"OpenChestModal did not fall into"), ("stacktrace", "mystery_item")], vendor.Records[^1].Values.Select(v => (v.Key, v.Value)));
        // Only custom events are ruled out; records of other kinds at Firebase would not fail the
        // test.
        Assert.DoesNotContain(firebase.Records, r => r.Kind == AnalyticsRecordKind.CustomEvent);
    }

    /// <summary>
    /// Each call here is a near twin of a table row that does send its event, changed just enough
    /// to cross the condition that holds the event back.
    /// </summary>
    [Fact]
    public void Events_that_are_not_sent()
    {
        Core.GetService<DevToDevAnalyticsService>()!.TryInitializeSDK();
        // The price of 0 is what suppresses the event: the HC_payment row makes the same kind of
        // call with a price of 30 and does produce one.
        Wrapper.CurrencyPayment("SC", 0, "free_offer", 100, 1, "daily_deal");
        // The requirement is 10 before and after, so there is no change to report; the club_update
        // row goes from 10 to 20 and sends 20.
        Wrapper.GuildUpdated(new GuildData { pointsRequirement = 10 }, new GuildData { pointsRequirement = 10 });
        // A gain of 50 is reported in the SC_reward row, but here it is flagged as the initial
        // balance. The next call is not initial but is a loss of 50. Together they show that a
        // currency reward needs both a positive change and a balance that is not the initial one.
        Wrapper.OnCurrencyChanged("SC", 100, 50, "server", initial: true);
        Wrapper.OnCurrencyChanged("SC", 50, -50, "shop", initial: false);
        // An absence check would also pass if nothing reached the sink at all; the payment found
        // next in the same records shows that it was receiving. Firebase is not examined in this
        // test.
        Assert.DoesNotContain(vendor.Records, r => r.Kind == AnalyticsRecordKind.CustomEvent);
        // A zero-price payment is still the vendor's virtual-currency payment.
        var payment = Assert.Single(vendor.Records, r => r.Kind == AnalyticsRecordKind.VirtualCurrencyPayment);
        // The payment is named after the item, and the cause becomes its purchaseType. The price
        // has to be a long: a boxed int 0 would not equal 0L. The amount and the balance passed in
        // the call are not compared.
        Assert.Equal(("daily_deal", (object?)"free_offer", (object?)0L, (object?)"SC"), (payment.Name, payment["purchaseType"], payment["price"], payment["currency"]));
    }

    /// <summary>
    /// Builds a succeeded purchase for the started and renewed subscription rows. The events are
    /// expected to carry the product's Id, "vip", and not its StoreId, which would be "store.vip".
    /// </summary>
    private static IPurchase Bought(string productId) => new Purchase(new AnalyticsTestProduct(productId), "T1", PurchaseState.Succeeded, "");

    /// <summary>
    /// Gives the value the vendor should hold, with null meaning that the pair is dropped; doubles
    /// and vectors fall through to that last arm. Whole numbers are widened because a boxed int
    /// never equals a boxed long. A float is widened from its own value, so net_revenue is expected
    /// as (double)0.0042f, which is not exactly the double 0.0042. Empty text is kept, so the empty
    /// error_message still reaches the vendor.
    /// </summary>
    private static object? VendorForm(object? value) => value switch
    {
        int whole => (long)whole,
        long whole => whole,
        float fraction => (double)fraction,
        bool flag => flag ? "True" : "False",
        string text => text,
        _ => null,
    };

    /// <summary>
    /// Gives the value Firebase should hold. Empty text becomes "-", as with the empty
    /// error_message, and that arm must stay ahead of the last one, which would pass the text on
    /// unchanged. A float gets four decimals, so 12.25f becomes "12.2500"; N4 also groups
    /// thousands, while whole numbers are written plainly, so 1200L stays "1200". The invariant
    /// culture keeps the separators the same on each machine. Booleans, doubles and other text go
    /// through as they are.
    /// </summary>
    private static object? FirebaseForm(object? value) => value switch
    {
        null or "" => "-",
        int whole => whole.ToString(CultureInfo.InvariantCulture),
        long whole => whole.ToString(CultureInfo.InvariantCulture),
        float fraction => fraction.ToString("N4", CultureInfo.InvariantCulture),
        _ => value,
    };

    /// <summary>
    /// Judges the value as listed in the row, before conversion, so numbers that FirebaseForm turns
    /// into text count as "string" here. The two switches have to change together: if floats were
    /// to stay numeric there, they would need an arm of their own here. Vectors would also come out
    /// as "string", but the caller filters them out first.
    /// </summary>
    private static string FirebaseKind(object? value) => value switch
    {
        bool => "bool",
        double => "double",
        _ => "string",
    };
}

/// <summary>A store product of the analytics tests.</summary>
public sealed record AnalyticsTestProduct(string Id) : IProduct
{
    /// <summary>
    /// Differs from Id on purpose of comparison: an event that sent this one instead would fail the
    /// subscription rows.
    /// </summary>
    public string StoreId => "store." + Id;

    public bool Initialized => true;

    public string Price => "0.99 USD";

    public string TrimmedPrice => Price;

    /// <summary>
    /// Repeats the number inside Price, as CurrencyCode repeats its currency; change the three
    /// together so that the product stays consistent.
    /// </summary>
    public double PriceAmount => 0.99;

    public string CurrencyCode => "USD";

    /// <summary>
    /// Fixed to a subscription because Bought, which creates these products, serves only the
    /// subscription rows.
    /// </summary>
    public ProductType Type => ProductType.Subscription;
}
