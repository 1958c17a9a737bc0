using Game.Debug;
using Project.Services;
using Tarvik.Backend;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.Inventory.PlayFab;
using Tarvik.Backend.PlayFab;
using Tarvik.Backend.Skillshot;
using Veltrane;
using Vendors.DebugPanel;

namespace EndToEnd.Tests;

/// <summary>
/// The debug options in the whole game with --tester, through the real services and the embedded server: with the
/// server's debug functions they change the player's data on the server; against a server without them every option
/// that would grant something for free is refused and changes nothing.
/// </summary>
[Collection("Engine")]
public sealed class DebugOptionsRunTests : IDisposable
{
    /// <summary>The player's own functions an option may call on any server: none grants anything the server does
    /// not check.</summary>
    private static readonly HashSet<string> PlayersOwn =
    [
        "SpecialOffersSetAsSeen", "UpsellingOfferActivate", "RerollDailyMission", "DailyRewardsClaimReward", "LuckyWheelClaimReward",
        "MysteryRewardsGetReward", "MysteryRewardsCancelReward", "SkillshotRefresh", "CheckMaintenanceStatus", "StoreValidatePurchase", "StoreCheckPurchase",
    ];

    private const string Refusal = "is a debug function: it runs only on a server started with --debug.";

    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-debug-options-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static List<(string Name, bool Success, string Error)> Listen()
    {
        var calls = new List<(string, bool, string)>();
        ((PlayFabBackendService)Core.GetService<IBackendService>()!).ExecuteFunctionFinished += (name, success, error) => calls.Add((name, success, error));
        return calls;
    }

    private static int Owned() => Core.GetService<IInventoryService>()!.InventoryUserData?.ownedItems.Count ?? 0;

    [Fact]
    public void With_the_debug_functions_the_trophies_the_items_the_skillshot_cycle_and_the_pass_level_move_on_the_server()
    {
        using var game = new FlowRig(folder, tester: true);
        game.PlayTutorial();
        game.Until(() => DebugPanel.IsInitialized && DebugOptions.Current is not null, "the debug panel");
        var options = DebugOptions.Current!;
        var calls = Listen();

        options.WantedTrophies = 1200;
        options.SetWantedTrophies();
        game.Until(() => game.Trophies == 1200, "the trophies set to 1200");
        game.Until(() => game.Window<UI.Windows.MenuTopHud>()?.View?.playerTopBarView?.TrophiesText.StartsWith("1,200", StringComparison.Ordinal) == true, "the top bar reading 1,200");

        var before = Owned();
        options.UnlockAllComponents();
        game.Until(() => Owned() > before && calls.Any(c => c.Name == PlayFabInventoryService.UnlockAllItemsFunction), "the items unlocked");
        Assert.All(Core.GetService<IInventoryService>()!.InventoryUserData!.ownedItems, o => Assert.NotNull(Core.GetService<IInventoryService>()!.GetItemData(o.itemId)));

        var skillshot = Core.GetService<ISkillshotService>()!;
        var naturalEnd = skillshot.SkillshotUserData!.nextSkillshotTicks;
        options.ResetSkillshotSoon();
        game.Until(() => skillshot.SkillshotUserData!.nextSkillshotTicks < naturalEnd, "the skillshot's cycle ending soon");
        var soon = new DateTime(skillshot.SkillshotUserData!.nextSkillshotTicks, DateTimeKind.Utc);
        Assert.InRange(soon - LiveOpsDates.Now(), TimeSpan.FromMinutes(1), TimeSpan.FromMinutes(DebugOptions.SkillshotMinutesToReset + 1));
        // A level more with the battle pass open: the pass refresh redraws its top bar.
        var pass = Core.GetService<Tarvik.Backend.BattlePass.IBattlePassService>()!;
        var window = Tarvik.UI.UIExtensions.GetOrLoadWindow<UI.Windows.BattlePassWindow>(Core.UI!)!;
        window.Show();
        game.Until(() => window is { IsVisible: true, IsInTransition: false }, "the battle pass");
        string Shown() => window.View!.currentLevelLabel!.TextComponent!.Text;
        var level = pass.BattlePassUserData!.level;
        Assert.Equal((level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Shown());
        options.OnIncreaseLevelDebug();
        game.Until(() => pass.BattlePassUserData!.level == level + 1, "a level more");
        Assert.Equal((level + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), Shown());
        game.Until(() => game.Window<UI.Windows.WaitingWindow>() is not { IsVisible: true }, "the waiting window hidden", 10);
        Assert.All(calls.Where(c => c.Name.StartsWith("Debug", StringComparison.Ordinal) || c.Name == PlayFabInventoryService.UnlockAllItemsFunction), c => Assert.True(c.Success, c.Name + ": " + c.Error));
    }

    [Fact]
    public void Without_the_debug_functions_every_option_that_calls_the_server_is_refused_or_is_the_players_own()
    {
        using var game = new FlowRig(folder, tester: true, debugFunctions: false);
        game.PlayTutorial();
        game.Until(() => DebugPanel.IsInitialized && DebugOptions.Current is not null, "the debug panel");
        var options = DebugOptions.Current!;
        var calls = Listen();
        // What the game calls of its own accord over the same time, pressing nothing.
        game.Frames(120);
        // The timed refresh reads the player's data and grants nothing.
        var background = calls.Select(c => c.Name).Append("ApplicationIntervalDataRefresh").ToHashSet();
        calls.Clear();
        var (trophies, owned) = (game.Trophies, Owned());

        options.WantedTrophies = 1200;
        // The unlinks change the login (a game-services unlink restarts the framework), and ReinitializeCore restarts
        // it: none calls a cloud function.
        foreach (var option in DebugOption.Of(options).Where(o => o.Kind == DebugOptionKind.Action && o.Member is not ("UnlinkBackendServices" or "UnlinkBackendAccount" or "ReinitializeCore")))
        {
            option.Invoke();
            game.Frames(2);
        }
        DebugPanel.Close();
        game.Frames(240);

        var pressed = calls.Where(c => !background.Contains(c.Name)).ToList();
        Assert.Contains(pressed, c => c.Name == Tarvik.Backend.Trophies.PlayFab.PlayFabTrophiesService.DebugChangeTrophiesFunction);
        var wrong = pressed.Where(c => !PlayersOwn.Contains(c.Name) && !(!c.Success && c.Error.Contains(Refusal, StringComparison.Ordinal))).Select(c => $"{c.Name}: {(c.Success ? "granted" : c.Error)}").Distinct().ToList();
        Assert.True(wrong.Count == 0, "free grants the server did not refuse:\n" + string.Join("\n", wrong));
        Assert.Equal(trophies, game.Trophies);
        // The free spin and the day's reward are the player's own and may hold a chest of a few items; every item is
        // what the unlock would have given.
        var catalogue = Core.GetService<IInventoryService>()!.InventoryConfig!.typeItems.SelectMany(t => t.items).Count(i => i.enabled);
        Assert.True(Owned() < catalogue, $"{Owned()} of {catalogue} items owned after the presses ({owned} before)");
    }

    private static void PressF1(FlowRig game)
    {
        game.Engine.Input.Inject(Runtime.Input.InputEvent.KeyPress(Runtime.Input.KeyCode.F1));
        game.Frames(1);
        game.Engine.Input.Inject(Runtime.Input.InputEvent.KeyRelease(Runtime.Input.KeyCode.F1));
        game.Frames(1);
    }

    [Fact]
    public void The_observer_marks_the_tester_at_each_opening_holds_the_back_key_and_stays_open_while_either_surface_is()
    {
        using var game = new FlowRig(folder, tester: true);
        game.PlayTutorial();
        game.Until(() => DebugPanel.IsInitialized, "the debug panel");
        game.ListenToAnalytics();
        var observer = Core.GetService<DebugPanelObserverService>()!;
        var console = Core.GetService<Veltrane.TesterGUI.TesterGUIService>()!;
        var ui = (Veltrane.UI.UIService)Core.UI!;
        game.Until(() => Core.GetService<Veltrane.TesterGUI.Launcher.TesterGUILauncherService>() is { Configuration: not null }, "the launcher's decision", 30);

        PressF1(game);
        game.Until(() => console.IsVisible, "the console shown");
        DebugPanel.Show();
        Assert.Equal(["tester_gui", "debug_console"], game.AnalyticsEvents.Where(e => e is "tester_gui" or "debug_console"));
        Assert.True(ui.IsBackKeyClaimed);
        console.Hide();
        Assert.True(observer.IsDebugPanelOpened);
        DebugPanel.Close();
        game.Frames(1);
        Assert.False(observer.IsDebugPanelOpened);
        Assert.False(ui.IsBackKeyClaimed);
        // The console's document is gone at the end of the frame it hid in; it shows again after.
        game.Frames(10);
        DebugPanel.Show();
        PressF1(game);
        game.Until(() => console.IsVisible, "the console shown again");
        DebugPanel.Close();
        Assert.True(observer.IsDebugPanelOpened);
        console.Hide();
        Assert.False(observer.IsDebugPanelOpened);
        // Each opening is sent, not only the first.
        Assert.Equal(["tester_gui", "debug_console", "debug_console", "tester_gui"], game.AnalyticsEvents.Where(e => e is "tester_gui" or "debug_console"));

        observer.Deinitialize();
        game.AnalyticsEvents.Clear();
        game.Frames(10);
        PressF1(game);
        game.Until(() => console.IsVisible, "the console shown after the stop");
        DebugPanel.Show();
        Assert.False(observer.IsDebugPanelOpened);
        Assert.DoesNotContain(game.AnalyticsEvents, e => e is "tester_gui" or "debug_console");
        DebugPanel.Close();
        console.Hide();
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("FALSE", false)]
    public void Closing_the_console_switches_the_panel_on_when_the_debug_mode_is_on_in_any_case(string value, bool switchedOn)
    {
        using var game = new FlowRig(folder);
        game.PlayTutorial();
        Assert.False(DebugPanel.IsInitialized);
        Core.Config!.AddOrUpdateProperty(DebugMode.Key, value);
        Core.GetService<DebugPanelObserverService>()!.OnTesterGuiShown(false);
        Assert.Equal(switchedOn, DebugPanel.IsInitialized);
    }

    /// <summary>The server's clock: the wall clock moved ahead, or held still from <see cref="Hold"/> on.</summary>
    private sealed class ServerClock : TimeProvider
    {
        private DateTimeOffset? held;

        public TimeSpan Ahead;

        public void Hold() => held = GetUtcNow();

        public void Release(TimeSpan ahead) => (held, Ahead) = (null, ahead);

        public override DateTimeOffset GetUtcNow() => held ?? System.GetUtcNow() + Ahead;
    }

    /// <summary>
    /// WinGame writes the strokes and ends the match. The server takes the report only once the least time a match of
    /// that many holes takes has passed on its clock: pressed on a clock held since the search, the report is refused
    /// as too short and sent again, and the wallet stays as it was until the clock has moved on; pressed a minute
    /// later, it is taken at once. Either way the player comes first.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WinGame_mid_round_ends_the_standard_match_with_the_player_first_and_does_nothing_on_the_results(bool early)
    {
        var clock = new ServerClock();
        using var game = new FlowRig(folder, tester: true, serverClock: clock, fastMatches: false);
        game.PlayTutorial();
        game.Until(() => DebugOptions.Current is not null, "the debug options");
        game.Until(() => Project.FlowScriptWaits.IsWindowShown(nameof(UI.Windows.MainWindow)), "the home page");
        var wallet = Core.GetService<Tarvik.Backend.Currencies.ICurrencyService>()!;
        var before = (wallet.SoftCurrency, wallet.HardCurrency, game.Trophies);
        if (early)
            clock.Hold();
        game.Window<UI.Windows.MainWindow>()!.OnPlayPressed();
        game.InState(Project.FlowStates.Match);
        var state = game.State!;
        game.UntilRoundReady(0);
        if (!early)
            clock.Ahead = TimeSpan.FromMinutes(1);

        var calls = Listen();
        DebugOptions.Current!.WinGame();
        var local = state.GetPlayerData().playerID;
        Assert.All(state.playersRoundsData, p => Assert.All(p.playerRoundsData, r => Assert.Equal(p.playerID == local ? 1 : 0, r.strokesNumber)));
        Assert.All(state.playersData, p => Assert.True(p.isBallInHole));
        game.Until(() => game.Window<UI.Windows.GameResultWindow>() is { IsVisible: true }, "the results", 90);
        Assert.Equal(Game.Match.GameState.GAME_FINISHED, state.gameState);
        Assert.Equal(0, state.GetPlayerPlace(true, true)); // first, counted from 0
        const string report = "MatchmakingReportMatchResult";
        if (early)
        {
            game.Until(() => calls.Any(c => c.Name == report && c.Error.Contains("matchTooShort", StringComparison.Ordinal)), "the early report refused as too short");
            Assert.False(state.matchResultReported);
            Assert.Equal(before, (wallet.SoftCurrency, wallet.HardCurrency, game.Trophies));
            clock.Release(TimeSpan.FromMinutes(1));
        }
        game.Until(() => state.matchResultReported, "the report taken", 90);
        Assert.Equal(early, calls.Any(c => c.Name == report && !c.Success));
        Assert.True(game.Trophies > before.Trophies, $"{game.Trophies} trophies after a win, {before.Trophies} before");

        // On the results screen nothing changes.
        var strokes = state.playersRoundsData.SelectMany(p => p.playerRoundsData.Select(r => r.strokesNumber)).ToList();
        DebugOptions.Current!.LoseGame();
        Assert.Equal(strokes, state.playersRoundsData.SelectMany(p => p.playerRoundsData.Select(r => r.strokesNumber)));
    }

    [Fact]
    public void OpenDebugOffers_closes_the_panel_lists_every_offer_and_a_row_opens_the_popup_with_that_offer_alone()
    {
        using var game = new FlowRig(folder, tester: true);
        game.PlayTutorial();
        game.Until(() => DebugPanel.IsInitialized && DebugOptions.Current is not null, "the debug panel");
        DebugPanel.Show();
        DebugOptions.Current!.OpenDebugOffers();
        game.Until(Project.FlowScriptWaits.AreDebugOffersShown, "the debug offers window with every offer");
        Assert.False(DebugPanel.IsVisible);

        var rows = game.Window<UI.Windows.DebugOffersWindow>()!.View!.Rows;
        var last = rows[^1];
        last.OnSelectOffer();
        game.Until(() => Project.FlowScriptWaits.IsWindowShown(nameof(UI.Windows.SpecialOfferWindow)), "the special-offer popup");
        var shown = game.Window<UI.Windows.SpecialOfferWindow>()!.View!.CurrentOffers;
        Assert.Equal([last.Offer!.OfferId], shown.Select(o => o.OfferId));
    }

    [Fact]
    public void Buy_of_a_product_the_store_does_not_know_logs_the_error_hides_the_waiting_window_and_buys_nothing()
    {
        using var game = new FlowRig(folder, tester: true);
        game.PlayTutorial();
        game.Until(() => DebugOptions.Current is not null, "the debug options");
        var wallet = Core.GetService<Tarvik.Backend.Currencies.ICurrencyService>()!;
        var (coins, gems) = (wallet.GetCurrencyCount("SC"), wallet.GetCurrencyCount("HC"));
        DebugOptions.Current!.SpecialOfferStoreId = "halvessa_no_such_product";
        DebugOptions.Current.BuySpecialOffer();
        game.Until(() => game.Errors.Contains("Error during InApp buying"), "the purchase's error", 60);
        game.Until(() => game.Window<UI.Windows.WaitingWindow>() is not { IsVisible: true }, "the waiting window hidden", 10);
        Assert.Equal((coins, gems), (wallet.GetCurrencyCount("SC"), wallet.GetCurrencyCount("HC")));
    }

    /// <summary>The weekend offer is sold from Friday noon to Sunday noon: on a Tuesday of the server's clock the
    /// store's pre-check refuses its product, so "Buy" of the default product buys nothing.</summary>
    [Fact]
    public void Buy_of_the_default_offer_product_outside_its_offer_is_refused_by_the_pre_check_and_buys_nothing()
    {
        var now = DateTimeOffset.UtcNow;
        var clock = new ServerClock { Ahead = TimeSpan.FromDays(((int)DayOfWeek.Tuesday - (int)now.DayOfWeek + 7) % 7) };
        using var game = new FlowRig(folder, tester: true, serverClock: clock);
        game.PlayTutorial();
        game.Until(() => DebugOptions.Current is not null, "the debug options");
        var wallet = Core.GetService<Tarvik.Backend.Currencies.ICurrencyService>()!;
        var before = (wallet.SoftCurrency, wallet.HardCurrency);
        var calls = Listen();
        Assert.Equal("halvessa_offer_weekend", DebugOptions.Current!.SpecialOfferStoreId);
        DebugOptions.Current.BuySpecialOffer();
        game.Until(() => game.Errors.Contains("Error during InApp buying"), "the purchase's error", 60);
        game.Until(() => game.Window<UI.Windows.WaitingWindow>() is not { IsVisible: true }, "the waiting window hidden", 10);
        Assert.Contains(calls, c => c.Name == "StoreCheckPurchase" && !c.Success && c.Error.Contains("offerNotAvailable", StringComparison.Ordinal));
        Assert.DoesNotContain(calls, c => c.Name == "StoreValidatePurchase");
        game.Frames(30);
        Assert.Equal(before, (wallet.SoftCurrency, wallet.HardCurrency));
    }

    /// <summary>ReinitializeCore stops every service and starts it anew; the options, their inputs and the panel
    /// outlive the restart, and the new services answer the options.</summary>
    [Fact]
    public void ReinitializeCore_restarts_every_service_and_the_options_keep_their_inputs()
    {
        using var game = new FlowRig(folder, tester: true);
        game.PlayTutorial();
        game.Until(() => DebugPanel.IsInitialized && DebugOptions.Current is not null, "the debug panel");
        var options = DebugOptions.Current!;
        options.WantedTrophies = 1200;
        var backend = Core.GetService<IBackendService>();
        options.ReinitializeCore();
        game.Until(() => Core.IsInitialized && Core.GetService<IBackendService>() is { IsReady: true } again && !ReferenceEquals(again, backend), "the restarted framework");
        Assert.Same(options, DebugOptions.Current);
        Assert.Equal(1200, options.WantedTrophies);
        Assert.True(DebugPanel.IsInitialized);
        options.SetWantedTrophies();
        game.Until(() => game.Trophies == 1200, "the trophies set through the new services");
    }
}
