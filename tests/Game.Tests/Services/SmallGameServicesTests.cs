/*
 * Tests several small services, each on a rig that registers only what it needs, with fakes for
 * links, popups, the backend and sign-in. The link tests follow a link to one of three ends: a
 * window opens now, a flag is kept for a later menu entry, or nothing happens. The tracking tests
 * raise backend events around clock steps and read the analytics that result. The store tests
 * follow the one retry that is kept while the player signs in.
 */
using Game.Tests.Fakes;
using Game.Tests.Support;
using Project;
using Project.Analytics;
using Project.Services;
using Tarvik.Backend.PlayerProfile.PlayFab;
using Veltrane;
using Veltrane.Serialization.Json;
using Veltrane.UI;

namespace Game.Tests.Services;

using Core = Veltrane.Core;

/// <summary>App links, ball collisions, game modes, the preview node, backend call timing and the store sign-in.</summary>
[Collection("Engine")]
public sealed class SmallGameServicesTests : IDisposable
{
    /// <summary>
    /// The fakes keep static state that outlives a rig, so it is cleared before each test. A test
    /// that needs a start link sets it afterwards, but before building its rig.
    /// </summary>
    public SmallGameServicesTests()
    {
        FakeFirebaseRemoteConfig.Reset();
        FakeAppLinksService.StartLink = null;
        FakePopupWindow.Log.Clear();
    }

    /// <summary>
    /// Cleared again afterwards, so that no start link or remote value reaches a test in another
    /// class.
    /// </summary>
    public void Dispose()
    {
        FakeFirebaseRemoteConfig.Reset();
        FakeAppLinksService.StartLink = null;
    }

    private static T Get<T>() where T : class => Core.GetService<T>()!;

    /// <summary>
    /// The popup type is registered and its templates written as part of building the rig, so
    /// windows can open and leave their line in FakePopupWindow.Log.
    /// </summary>
    private static GameRig LinksRig() => new(SaveDataServiceTests.NoTimeServer,
        [typeof(IUIService), typeof(PlayFabPlayerProfileService), typeof(FakeFirebaseRemoteConfig), typeof(FirebaseWrapperService),
         typeof(DevToDevAnalyticsService), typeof(UserSaveDataService), typeof(FakeSkillshotService), typeof(MenuPagesService),
         typeof(FakeAppLinksService), typeof(AppLinksListenerService)],
        beforeStart: engine => engine.Types.Register([typeof(FakePopupWindow)]),
        content: content => FakePopupWindow.WriteTemplates(content));

    /// <summary>
    /// Replaces the server's total of won matches. The battle pass tests use 2 as still locked and
    /// 3 as unlocked.
    /// </summary>
    private static void ServerMatches(int matches) => Get<PlayFabPlayerProfileService>().OnUserDataEntryReceived(
        Json.GetPropertyTreeFromJson($$"""{ "profileUserData": { "matchesWon": {{matches}} } }"""));

    [Fact]
    public void A_cold_start_through_a_battle_pass_link_only_sets_its_flag()
    {
        FakeAppLinksService.StartLink = "halvessa://open?openPage=bp";
        using var rig = LinksRig();
        rig.Frames(5);

        Assert.True(Get<UserSaveDataService>().ForceShowBattlePassWindow);
        Assert.Empty(FakePopupWindow.Log);
    }

    [Fact]
    public void A_deferred_battle_pass_link_opens_the_window_with_its_premium_info_on_the_first_menu_entry_after_the_unlock()
    {
        FakeAppLinksService.StartLink = "halvessa://open?openPage=bp";
        using var rig = LinksRig();
        rig.ProjectContext();
        ServerMatches(2);

        // Two wins are too few, so nothing opens, and the flag must survive this attempt for the
        // later one.
        Assert.False(MenuDeferredLinks.TryOpen());
        Assert.True(Get<UserSaveDataService>().ForceShowBattlePassWindow);
        ServerMatches(3);
        // Opening uses the flag up, which is why the very next call returns false.
        Assert.True(MenuDeferredLinks.TryOpen());
        Assert.False(MenuDeferredLinks.TryOpen());
        // The window is logged only after frames have run. "info True" marks the deferred route;
        // the direct route in the menu logs False.
        rig.Frames(2);

        Assert.Equal(["BattlePassWindow: info True"], FakePopupWindow.Log);
        Assert.False(Get<UserSaveDataService>().ForceShowBattlePassWindow);
    }

    [Fact]
    public void A_battle_pass_link_in_the_menu_opens_the_window_without_the_premium_info_after_a_hundredth_of_a_second()
    {
        using var rig = LinksRig();
        var (_, _, session) = rig.ProjectContext();
        // Set by hand, as this test runs no loading sequence; without it the link would only be
        // deferred.
        Get<UserSaveDataService>().IsInitialLoadingDone = true;
        ServerMatches(3);

        Get<FakeAppLinksService>().Open("halvessa://open?openPage=bp");
        // Nothing opens inside the call itself: the window comes after a short delay, which the
        // two frames below cover.
        Assert.Empty(FakePopupWindow.Log);
        rig.Frames(2);

        Assert.Equal(["BattlePassWindow: info False"], FakePopupWindow.Log);
        Assert.False(Get<UserSaveDataService>().ForceShowBattlePassWindow);
        Assert.False(session.IsGameState);
    }

    /// <summary>
    /// The first three rows each break one condition for opening at once: a running match,
    /// unfinished loading, or one win too few. The events row breaks none of them and is still
    /// deferred.
    /// </summary>
    public static TheoryData<string, bool, bool, int> Deferred => new()
    {
        // link, during a match, initial loading done, server matches: each only sets the flag
        { "halvessa://open?openPage=bp", true, true, 3 },
        { "halvessa://open?openPage=bp", false, false, 3 },
        { "halvessa://open?openPage=bp", false, true, 2 },
        { "halvessa://open?openPage=events", false, true, 3 },
    };

    [Theory]
    [MemberData(nameof(Deferred))]
    public void A_link_that_cannot_open_now_sets_its_flag_for_the_next_menu_load(string link, bool inMatch, bool loaded, int matches)
    {
        using var rig = LinksRig();
        var (_, _, session) = rig.ProjectContext();
        session.IsGameState = inMatch;
        Get<UserSaveDataService>().IsInitialLoadingDone = loaded;
        ServerMatches(matches);

        Get<FakeAppLinksService>().Open(link);
        rig.Frames(5);

        var saves = Get<UserSaveDataService>();
        // The link text picks the flag to check: "bp" means the battle pass one, anything else the
        // events one.
        Assert.True(link.Contains("bp") ? saves.ForceShowBattlePassWindow : saves.ForceShowEventsWindow);
        Assert.Empty(FakePopupWindow.Log);
        // An events link shows itself as a menu page, not a popup, so the empty log alone would
        // not prove that it stayed closed.
        Assert.NotEqual(PopupWindowKeys.EventsWindow, Get<MenuPagesService>().CurrentWindowKey);
    }

    [Fact]
    public void Other_pages_and_links_without_a_page_do_nothing()
    {
        using var rig = LinksRig();
        rig.ProjectContext();
        Get<UserSaveDataService>().IsInitialLoadingDone = true;

        Get<FakeAppLinksService>().Open("halvessa://open?openPage=shop");
        Get<FakeAppLinksService>().Open("halvessa://open");
        rig.Frames(5);

        // A deferred link would have set a flag, so two false values show that these links were
        // dropped.
        Assert.Equal((false, false), (Get<UserSaveDataService>().ForceShowBattlePassWindow, Get<UserSaveDataService>().ForceShowEventsWindow));
        Assert.Empty(FakePopupWindow.Log);
    }

    /// <summary>
    /// The argument is the node's whole JSON object, braces included, unlike the member lists some
    /// other rigs take.
    /// </summary>
    private static GameRig ControlsRig(string controls) =>
        new("\"GameplayControlsConfig\": " + controls, [typeof(GameControlsService)]);

    [Fact]
    public void The_players_switch_decides_ball_collisions_on_layer_3_unless_the_configuration_forces_them()
    {
        // Each half has its own block, so the first rig is disposed before the second one starts
        // on the same static Core.
        using (var rig = ControlsRig("{ \"defaultBallsCollisionsEnabled\": true }"))
        {
            var controls = Get<GameControlsService>();
            // The return value tells whether the default was applied: true the first time, false
            // once a setting exists, so a later call cannot overwrite the player's choice.
            Assert.True(controls.ApplyInitialBallsCollisions());
            Assert.False(controls.ApplyInitialBallsCollisions());
            Assert.True(controls.IsBallsCollisionsEnabled());
            controls.SetBallsCollisionsEnabled(false);
            controls.RefreshBallCollisionState();
            // Physics stores the opposite sense: collisions off means that the pair of layers is
            // ignored. RefreshBallCollisionState carries the switch over, so it is called before
            // each check.
            Assert.True(rig.Engine.Physics.GetIgnoreLayerCollision(3, 3));
            controls.SetBallsCollisionsEnabled(true);
            controls.RefreshBallCollisionState();
            Assert.False(rig.Engine.Physics.GetIgnoreLayerCollision(3, 3));
            // Only the pair 3 and 3 is switched; layer 3 against layer 4 keeps colliding.
            Assert.False(rig.Engine.Physics.GetIgnoreLayerCollision(3, 4));
        }

        // The forced value false beats the player's true, both in the answer and in the physics
        // state.
        using (var rig = ControlsRig("{ \"forceBallsCollisionsSetting\": true, \"forcedBallsCollisionsEnabled\": false }"))
        {
            var controls = Get<GameControlsService>();
            controls.SetBallsCollisionsEnabled(true);
            Assert.False(controls.IsBallsCollisionsEnabled());
            controls.RefreshBallCollisionState();
            Assert.True(rig.Engine.Physics.GetIgnoreLayerCollision(3, 3));
        }
    }

    [Fact]
    public void Game_modes_and_the_preview_node_come_from_their_nodes()
    {
        using var rig = new GameRig("""
            "GameModesConfig": { "GameVersion": "2.1", "modes": [ { "Name": "StandardMode" }, { "Name": "Skillshot" } ] },
            "ItemsRendererConfig": { "defaultTextureWidth": 1024, "RenderCameraDatas": [ { "cameraViewID": "profile", "specialRotationData": { "rotationSpeed": 3 } } ] }
            """, [typeof(GameModesService), typeof(ItemsRendererConfigProviderService)], withData: false);

        var modes = Get<GameModesService>();
        Assert.Equal(("2.1", "Skillshot"), (modes.GameVersion, modes.GetGameMode("Skillshot")!.Name));
        // An unknown mode gives null and does not throw.
        Assert.Null(modes.GetGameMode("TutorialMode"));
        var preview = Get<ItemsRendererConfigProviderService>().config!;
        // The width comes from the node, while the height 512 and the lazy flag are defaults:
        // missing members are filled in one by one.
        Assert.Equal((1024, 512, true), (preview.defaultTextureWidth, preview.defaultTextureHeight, preview.lazyInitialization));
        var camera = preview.RenderCameraDatas.Single();
        // The same holds in nested records: the speed 3 is read, and the multiplier left out falls
        // back to 1.
        Assert.Equal((3f, 1f), (camera.specialRotationData.rotationSpeed, camera.specialRotationData.rotationMult));
        // A camera view the node leaves out takes the record's own defaults.
        Assert.Equal((13f, 1f, 20f, 50f, 0.5f), (camera.fieldOfView, camera.nearClipPlane, camera.farClipPlane, camera.normalRotationSpeed, camera.fadeInSpeed));
        Assert.Equal((Configs.EnabledRotation.NormalRotation, System.Numerics.Quaternion.Identity, 0), (camera.enabledRotation, camera.itemsRotation, camera.renderType));
    }

    private static GameRig TrackingRig(string analytics) => new("\"analytics\": " + analytics,
        [typeof(FakeBackendService), typeof(AnalyticsEventsWrapper), typeof(AnalyticsConfigsProviderService), typeof(ServerRequestsTrackingService)],
        withData: false);

    [Fact]
    public void Backend_calls_are_timed_in_real_time_and_ignored_or_unrecorded_ones_report_nothing()
    {
        using var rig = TrackingRig("{ \"trackServerRequests\": true, \"ignoredServerRequests\": [\"Heartbeat\"] }");
        using var analytics = new FakeAnalytics();
        var backend = Get<FakeBackendService>();

        // Two calls overlap here, so start times must be kept per request name. Heartbeat is on
        // the ignored list and leaves no event.
        backend.RaiseTriggered("GetLeagueRanking");
        backend.RaiseTriggered("Heartbeat");
        rig.Engine.AdvanceRealTime(0.5);
        backend.RaiseFinished("GetLeagueRanking", true);
        backend.RaiseFinished("Heartbeat", true);
        // A finish without a start has no duration to report, so it is skipped.
        backend.RaiseFinished("NeverTriggered", true);
        backend.RaiseTriggered("OpenChest");
        rig.Engine.AdvanceRealTime(1.25);
        backend.RaiseFinished("OpenChest", false, "NotEnoughCurrency");
        // The first finish used up the start time, so this repeat reports nothing and the total
        // stays at two events.
        backend.RaiseFinished("OpenChest", false, "again");

        Assert.Equal(2, analytics.Events.Count);
        Assert.Equal(("server_request", "GetLeagueRanking"), (analytics.Events[0].Name, analytics.Events[0].Parameters["request_name"]));
        // The last argument is the number of decimals compared, which absorbs float rounding.
        Assert.Equal(0.5f, (float)analytics.Events[0].Parameters["request_time"], 3);
        // A failed call goes out under a separate event name and carries the error text, with its
        // time measured as usual.
        Assert.Equal(("server_request_error", "NotEnoughCurrency"), (analytics.Events[1].Name, analytics.Events[1].Parameters["error_message"]));
        Assert.Equal(1.25f, (float)analytics.Events[1].Parameters["request_time"], 3);
    }

    [Fact]
    public void Refreshes_are_reported_by_their_flags_and_two_flags_are_IntervalDataMixed()
    {
        using var rig = TrackingRig("{ \"trackServerRequests\": true }");
        using var analytics = new FakeAnalytics();
        var backend = Get<FakeBackendService>();

        // The first entry has two flags and must give the mixed name; the others have one each and
        // give the name of that kind.
        foreach (var flags in new[] { new[] { "UserData", "CurrencyData" }, ["UserData"], ["GuildData"], ["InboxData"] })
        {
            backend.RaiseRefresh(flags);
            rig.Engine.AdvanceRealTime(0.25);
            // The reply carries no flags, so the name must come from what was remembered when the
            // refresh was raised.
            backend.RaiseRefreshReply();
        }
        // No refresh is open any more, so this fifth reply must not add a fifth name.
        backend.RaiseRefreshReply();

        Assert.Equal(["IntervalDataMixed", "IntervalDataUser", "IntervalDataGuild", "IntervalDataInbox"], analytics.Events.Select(e => (string)e.Parameters["request_name"]));
    }

    [Fact]
    public void Nothing_is_timed_while_tracking_is_off()
    {
        using var rig = TrackingRig("{ \"trackServerRequests\": false }");
        using var analytics = new FakeAnalytics();
        var backend = Get<FakeBackendService>();

        // The same pairs of calls that produce events when tracking is on, so the empty list is
        // due to the switch.
        backend.RaiseTriggered("GetLeagueRanking");
        backend.RaiseFinished("GetLeagueRanking", true);
        backend.RaiseRefresh("UserData");
        backend.RaiseRefreshReply();

        Assert.Empty(analytics.Events);
    }

    [Fact]
    public void A_purchase_while_signed_out_fails_at_once_starts_the_sign_in_and_only_the_last_retry_runs_after_it()
    {
        using var rig = new GameRig("", [typeof(FakeGameServices), typeof(FakeBackendStoreService), typeof(StoreUtilsService)], withData: false);
        var store = Get<StoreUtilsService>();
        var signIn = Get<FakeGameServices>();
        var results = new List<bool>();
        var retries = new List<string>();

        // The result callback gets false at once and does not wait for the sign-in; the retry is
        // kept separately for later.
        store.PurchaseItemForRealMoney("gems_small", (ok, _) => results.Add(ok), () => retries.Add("first"));
        // Starts a sign-in of its own and takes the single retry slot, so "first" is forgotten.
        store.PurchaseItemForRealMoney("gems_big", (ok, _) => results.Add(ok), () => retries.Add("second"));
        Assert.Equal([false, false], results);
        Assert.Equal(2, signIn.SignIns);
        Assert.Empty(Get<FakeBackendStoreService>().Bought);

        signIn.FinishSignIn(true);
        // The slot is emptied when the retry runs, so a second successful sign-in does not repeat
        // it.
        signIn.FinishSignIn(true);
        Assert.Equal(["second"], retries);

        // The player counts as signed in now, so the purchase reaches the store, and no retry is
        // needed. The two refused purchases were not sent on by themselves.
        store.PurchaseItemForRealMoney("gems_big", (ok, _) => results.Add(ok), null);
        Assert.Equal([false, false, true], results);
        Assert.Equal(["gems_big"], Get<FakeBackendStoreService>().Bought);
    }

    [Fact]
    public void A_purchase_made_signed_in_forgets_the_retry_an_earlier_one_left()
    {
        using var rig = new GameRig("", [typeof(FakeGameServices), typeof(FakeBackendStoreService), typeof(StoreUtilsService)], withData: false);
        var retries = 0;
        var signIn = Get<FakeGameServices>();
        Get<StoreUtilsService>().PurchaseItemForRealMoney("gems_small", null, () => retries++);

        // Set directly, without finishing the sign-in, so the retry from the first purchase is
        // still waiting when the second begins.
        signIn.SignedIn = true;
        // Passing no retry still replaces the old one, so the sign-in that finishes below has
        // nothing to run. A null result callback is accepted too.
        Get<StoreUtilsService>().PurchaseItemForRealMoney("gems_small", null, null);
        signIn.FinishSignIn(true);

        Assert.Equal(0, retries);
        Assert.Equal(["gems_small"], Get<FakeBackendStoreService>().Bought);
    }

    [Fact]
    public void A_failed_sign_in_runs_no_retry()
    {
        using var rig = new GameRig("", [typeof(FakeGameServices), typeof(FakeBackendStoreService), typeof(StoreUtilsService)], withData: false);
        var retries = 0;

        Get<StoreUtilsService>().PurchaseItemForRealMoney("gems_small", null, () => retries++);
        // A failure discards the retry for good, so the later success has nothing left to run.
        Get<FakeGameServices>().FinishSignIn(false);
        Get<FakeGameServices>().FinishSignIn(true);

        Assert.Equal(0, retries);
    }
}
