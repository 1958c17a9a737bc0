/*
 * Runs one long scenario against a live headless game and its embedded server, pressing real
 * screen positions instead of calling window methods. Click turns a UI rectangle into pointer
 * events, and Call turns a callback-style backend request into a blocking one; both work by
 * running the rig's frames. The steps share one profile and build on each other: the grant
 * supplies the copies the upgrade spends, and the equipped putter is what the page and the refresh
 * are checked against. Changes are asserted locally first, then again once the server has
 * answered.
 */
using Project.Services;
using Runtime.Input;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.DailyMissions;
using Tarvik.Backend.Inventory;
using Tarvik.UI;
using UI.Windows;
using Veltrane;

namespace EndToEnd.Tests;

/// <summary>
/// The equipment through the whole game and its embedded server: a profile past its tutorial opens the inventory
/// from the bottom bar, upgrades and equips an oak putter the debug server granted, and the coins popup exchanges
/// gems; what the screens show agrees with the services and, after a refresh, with the server.
/// </summary>
[Collection("Engine")]
public sealed class EquipmentRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-equipment-").FullName;

    /// <summary>
    /// The rig is a using variable inside the test, so the game and server have stopped before
    /// their data folder is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Presses the middle of the rectangle. The position is read only after the windows settle,
    /// since buttons take no press during a transition and a moving window would give a stale
    /// point.
    /// </summary>
    private static void Click(FlowRig game, Runtime.Scenes.RectTransform rect)
    {
        game.UntilUiSettles();
        var screen = UIGeometry.ScreenRect(rect);
        var (x, y) = (screen.X + screen.Width / 2f, screen.Y + screen.Height / 2f);
        game.Engine.Input.Inject(InputEvent.Move(x, y));
        game.Frames(1);
        // Taken before the press goes down, because the press itself may open or close windows.
        PressedAmong = FlowRig.WindowsNow();
        game.Engine.Input.Inject(InputEvent.Down(x, y, 0));
        game.Frames(2);
        game.Engine.Input.Inject(InputEvent.Up(x, y, 0));
        game.Frames(2);
    }

    /// <summary>The windows shown when the last press went down.</summary>
    private static string PressedAmong = "";

    /// <summary>
    /// Starts the request, then runs frames until its callback has fired, for at most 30 s of real
    /// time. The tuple, not the reply, marks completion, so an answer with a null reply still ends
    /// the wait.
    /// </summary>
    private static (bool Ok, object? Reply) Call(FlowRig game, Action<Action<bool, object?>> call)
    {
        (bool, object?)? result = null;
        call((ok, reply) => result = (ok, reply));
        game.Until(() => result is not null, "the call's answer", 30);
        return result!.Value;
    }

    /// <summary>
    /// The grant's arguments. The counts asserted below rest on these defaults: 3 copies, of which
    /// the upgrade takes 2 and leaves 1.
    /// </summary>
    private sealed class GrantArgs
    {
        public string itemId { get; set; } = "bat_oak";

        public int count { get; set; } = 3;
    }

    [Fact]
    public void The_inventory_upgrades_and_equips_an_oak_putter_and_the_coins_popup_exchanges_gems()
    {
        // The debug server also turns on the server's debug functions, which the grant below
        // needs.
        using var game = new FlowRig(folder, debugServer: true);
        game.PlayTutorial();
        // Only events sent from here on are recorded, so the tutorial's cannot be the first match
        // of the IndexOf lookups below.
        game.ListenToAnalytics();
        var saves = Core.GetService<UserSaveDataService>()!;
        // Three matches in arena 0 are written to the save instead of being played; the bar's
        // locks are checked again further down, before the inventory button is pressed.
        saves.MatchesInArena!.Value = new Dictionary<int, int> { [0] = 3 };
        saves.RefreshPlayedMatchesInTotal(false);
        var inventory = Core.GetService<IInventoryService>()!;
        var wallet = Core.GetService<ICurrencyService>()!;
        var backend = Core.GetService<IBackendService>()!;
        // The reply's userData is applied to the local data before the callback reports success,
        // so the inventory already holds the grant when Call returns. A failed request gives false
        // and fails the assertion.
        Assert.True(Call(game, cb => backend.ExecuteFunction("DebugInventoryGrantItem", new GrantArgs(), reply =>
        {
            backend.UpdateLocalUserData(System.Text.Json.Nodes.JsonNode.Parse(reply)!["userData"]!.ToJsonString());
            cb(true, null);
        }, e => cb(false, e))).Ok);
        Assert.Equal(3, inventory.GetOwnedItemData("bat_oak")!.amount);

        var bar = game.Window<MenuBottomHud>()!;
        bar.View!.CheckButtonLocks();
        game.Frames(5);
        game.UntilMenuTakesInput();
        Click(game, bar.View!.inventoryButton!.GetTransform()!);
        // The message is built before the wait starts, so its values describe the moment just
        // after the press.
        game.Until(() => game.Window<InventoryWindow>() is { IsVisible: true, IsInTransition: false },
            $"the inventory page (page {Core.GetService<MenuPagesService>()?.CurrentWindowKey}, over it {Core.UI?.GetCurrentFocusedWindow()?.GetType().Name}, the page visible {game.Window<InventoryWindow>()?.IsVisible} in transition {game.Window<InventoryWindow>()?.IsInTransition}, menu models shown {Podium.MenuComponentesView.Current?.IsShown}, page switches blocked {Core.GetService<MenuPagesService>()?.Blocked}, inventory unlocked {Core.GetService<MenuPagesService>()?.IsPageUnlocked(PopupWindowKeys.InventoryWindow)}, input blocked {Core.GetService<InputBlockingService>()?.IsInputBlocked}, hit {FlowRig.HitsAt(bar.View!.inventoryButton!.GetTransform()!)}, pressed among {PressedAmong}, now among {FlowRig.WindowsNow()})");
        var page = game.Window<InventoryWindow>()!;
        var cards = page.View!.componentsButtons;
        Assert.Equal(["bat_starter", "wrap_starter", "bag_starter", "ball_starter"], cards.Select(c => c.CurrentComponentData?.ItemId));
        var upgrades = bar.View.upgradeComponentsCountNotificatorView!;
        upgrades.UpdateNotifications();
        var badge = upgrades.GetCurrentNotificationsCount();
        Assert.Equal(1, badge);

        // The putter's slot: the choose window, owned first by rarity, then the ones not found yet.
        Click(game, cards[0].GameObject.RectTransform!);
        game.Until(() => game.Window<ChooseComponentWindow>() is { IsVisible: true, IsInTransition: false }, "the choose-component window");
        var choose = game.Window<ChooseComponentWindow>()!;
        Assert.Equal("bat", choose.CurrentComponentType);
        Assert.True(page.IsHidden);
        // Inactive buttons are left out, so only the cards on show are compared.
        var grid = choose.view!.componentButtons.Where(b => b.GameObject.ActiveSelf).ToList();
        Assert.Equal(["bat_oak", "bat_starter", "bat_carbon", "bat_steel", "bat_birch"], grid.Select(b => b.CurrentComponentData!.ItemId));

        // The oak putter's info window: upgraded at once, kept by the reply; then equipped.
        Click(game, grid[0].GameObject.RectTransform!);
        game.Until(() => game.Window<ComponentInfoWindow>() is { IsVisible: true, IsInTransition: false }, "the component info window");
        var info = game.Window<ComponentInfoWindow>()!;
        Assert.Equal("bat_oak", info.CurrentComponentData!.ItemId);
        var coins = wallet.SoftCurrency;
        Click(game, info.GetUpgradeButton()!);
        // Checked without waiting for the reply: the level goes from 0 to 1, the copies from 3 to
        // 1, and 50 coins are gone.
        Assert.Equal((1, 1, coins - 50), (inventory.GetOwnedItemData("bat_oak")!.level, inventory.GetOwnedItemData("bat_oak")!.amount, wallet.SoftCurrency));
        game.Until(() => game.AnalyticsEvents.Contains("part_upgrade") && info.view!.UpgradeSequence is null, "the upgrade's reply and its animation");
        // The same values once more after the reply, which must neither undo the upgrade nor apply
        // it twice.
        Assert.Equal((1, 1, coins - 50), (inventory.GetOwnedItemData("bat_oak")!.level, inventory.GetOwnedItemData("bat_oak")!.amount, wallet.SoftCurrency));
        // Names and payloads are added in pairs, so an event's index in one list finds its
        // parameters in the other.
        var payment = game.AnalyticsPayloads[game.AnalyticsEvents.IndexOf("SC_payment")];
        Assert.Equal(("Upgrade", 50L, coins - 50, "bat_oak"), ((string)payment["cause"], (long)payment["price"], (long)payment["balance"], (string)payment["item_id"]));
        // The stored level counts from 0 and the reported one from 1, so stored level 1 is sent as
        // 2.
        Assert.Equal(2, (int)game.AnalyticsPayloads[game.AnalyticsEvents.IndexOf("part_upgrade")]["Upgrade_level"]);
        Assert.Equal(badge - 1, upgrades.GetCurrentNotificationsCount());

        var missions = Core.GetService<IDailyMissionsService>()!;
        // Mission 1 counts equips. Single fails the test if the entry is missing or doubled.
        var equipMission = missions.UserData!.dailyMissionsProgress.Single(p => p.missionId == 1);
        Assert.Equal(0, equipMission.progressCounter);
        Click(game, info.GetEquipButton()!);
        Assert.True(inventory.IsItemEquipped("bat_oak"));
        game.Until(() => equipMission.progressCounter == 1, "the equip counted for its mission");

        // Closed again: the page shows the set's statistics with the oak putter at level 2.
        Click(game, info.GetCloseButton()!);
        game.Until(() => info.IsHidden, "the info window closed");
        Click(game, choose.GetCloseButton()!);
        game.Until(() => choose.IsHidden && page.IsVisible, "the page again");
        Assert.Equal("bat_oak", cards[0].CurrentComponentData!.ItemId);
        var statistics = Core.GetService<ComponentsService>()!.GetEquipmentStatistics(false);
        foreach (var row in page.View.statisticsView!.statisticSliderViews)
            Assert.Equal(statistics.GetStatValue(row.statisticType), row.shownValue);

        // The server's records say the same after a refresh of the user data.
        var before = (inventory.GetOwnedItemData("bat_oak")!.level, inventory.GetOwnedItemData("bat_oak")!.amount, wallet.SoftCurrency, wallet.HardCurrency, string.Join(",", inventory.GetCurrentEquippedSet()));
        game.ForceRefresh("UserData");
        Assert.Equal(before, (inventory.GetOwnedItemData("bat_oak")!.level, inventory.GetOwnedItemData("bat_oak")!.amount, wallet.SoftCurrency, wallet.HardCurrency, string.Join(",", inventory.GetCurrentEquippedSet())));
        Assert.Equal(1, missions.UserData!.dailyMissionsProgress.Single(p => p.missionId == 1).progressCounter);

        // 30 coins short at 20 a gem: 2 gems buy 40 coins.
        var popup = Core.UI.GetOrLoadWindow<OutOfSoftCurrencyWindow>()!;
        var continued = false;
        popup.Show(30, () => continued = true);
        game.Until(() => popup is { IsVisible: true, IsInTransition: false }, "the coins popup");
        // The price is in whole gems, rounded up: 30 / 20 = 1.5 becomes 2, and the 10 coins over
        // stay in the wallet.
        Assert.Equal(2, popup.PriceInGems);
        var (gems, softBefore) = (wallet.HardCurrency, wallet.SoftCurrency);
        Click(game, popup.view!.buttonTransform!);
        game.Until(() => continued, "the exchange");
        Assert.Equal((gems - 2, softBefore + 40), (wallet.HardCurrency, wallet.SoftCurrency));
        var exchange = game.AnalyticsPayloads[game.AnalyticsEvents.IndexOf("HC_payment")];
        // The amount is the 30 coins that were missing, not the 40 bought. The casts unbox, so
        // each value must have been sent as exactly that type.
        Assert.Equal(("exchange", 2L, gems - 2, 30), ((string)exchange["cause"], (long)exchange["price"], (long)exchange["balance"], (int)exchange["amount"]));
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
    }
}
