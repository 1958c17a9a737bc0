/*
 * Checks the inventory page and the two currency popups by opening the real windows in an
 * EquipmentRig and reading what the fakes recorded. Each page test sets the fakes first, opens the
 * page, changes the fakes' data while it is open, then hides it and runs frames before asserting.
 * Analytics are caught by subscribing to the events wrapper before the step that raises them. The
 * popup tests use the menu's fake wallet and the menu pages service to tell an exchange from a
 * trip to the shop.
 */
using Game.Tests.Menu;
using Project;
using Project.Analytics;
using Project.Services;
using Runtime.Rendering;
using Runtime.Scenes;
using Tarvik.Backend;
using Tarvik.UI;
using UI.Windows;
using Veltrane;
using static Game.Tests.Inventory.EquipmentRig;

namespace Game.Tests.Inventory;

/// <summary>
/// The inventory page over a fake inventory and wardrobe: its cards, counters and camera, and what it sends when it
/// hides; the coins-for-gems and gems popups over a fake wallet.
/// </summary>
[Collection("Engine")]
public sealed class InventoryPageTests
{
    /// <summary>
    /// Makes a new dictionary each time, so the outfit at the first show and the one worn later are
    /// separate objects.
    /// </summary>
    private static SerializedDictionary<string, string> Outfit(params (string Slot, string Id)[] worn)
    {
        var outfit = new SerializedDictionary<string, string>();
        foreach (var (slot, id) in worn)
            outfit[slot] = id;
        return outfit;
    }

    public static TheoryData<string, (string, string)[], (string, string)[], string, string> OutfitRows() => new()
    {
        // what the page first showed with, what is worn when it hides -> what was sent, what was reported
        { "the first hiding with nothing changed", [("hat", "hat_a"), ("shirt", "shirt_a")], [("hat", "hat_a"), ("shirt", "shirt_a")], "", "" },
        { "one slot changed", [("hat", "hat_a"), ("shirt", "shirt_a")], [("hat", "hat_b"), ("shirt", "shirt_a")], "outfit hat=hat_b,shirt=shirt_a", "hat_b" },
        { "a slot cleared", [("hat", "hat_a"), ("shirt", "shirt_a")], [("hat", ""), ("shirt", "shirt_a")], "outfit hat=,shirt=shirt_a", "" },
        { "a slot gained", [("hat", "hat_a")], [("hat", "hat_a"), ("shirt", "shirt_b")], "outfit hat=hat_a,shirt=shirt_b", "shirt_b" },
    };

    [Theory]
    [MemberData(nameof(OutfitRows))]
    public void Hiding_sends_the_outfit_only_when_it_changed_since_the_first_show_and_reports_only_the_new_items(string @case, (string, string)[] first, (string, string)[] worn, string sent, string reported)
    {
        using var rig = new EquipmentRig();
        var events = new List<string>();
        // Subscribed before the page opens so that no event is missed. Other events are kept as
        // empty strings, which the assertion filters out.
        MenuRig.Service<AnalyticsEventsWrapper>().EventSent += (name, payload) => events.Add(name == "vanity_equip" ? (string)payload["Vanity_id"] : "");
        // Only the new ids get a type. For "hat_a", "shirt_a" or a cleared slot the fake returns
        // no vanity data.
        Wardrobe.Types["hat_b"] = "hat";
        Wardrobe.Types["shirt_b"] = "shirt";
        Wardrobe.Outfit = Outfit(first);
        var page = rig.Open<InventoryWindow>(w => w.Show());
        // Swapped while the page is open, so the page must compare this with what it read when it
        // was shown.
        Wardrobe.Outfit = Outfit(worn);
        page.Hide();
        rig.Frames(20);
        Assert.True(sent == string.Join(";", Wardrobe.Sent), @case);
        Assert.True(reported == string.Join(",", events.Where(e => e.Length > 0)), @case);
        // A second hiding with nothing changed since sends nothing more.
        rig.Open<InventoryWindow>(w => w.Show()).Hide();
        rig.Frames(20);
        Assert.True(sent == string.Join(";", Wardrobe.Sent), @case);
    }

    [Fact]
    public void Changed_profile_parameters_are_sent_when_the_page_hides()
    {
        using var rig = new EquipmentRig();
        Wardrobe.Parameters["bodySize"] = "1";
        var page = rig.Open<InventoryWindow>(w => w.Show());
        // Edits the very dictionary the page was given. A page that kept only the reference would
        // find "2" on both sides and send nothing, so this passes only if it remembered the
        // earlier values.
        Wardrobe.Parameters["bodySize"] = "2";
        page.Hide();
        rig.Frames(20);
        // One entry proves that the unchanged outfit was not sent along.
        Assert.Equal(["parameters bodySize=2"], Wardrobe.Sent);
    }

    [Fact]
    public void The_cards_show_the_equipped_set_with_the_new_items_of_their_type_and_the_camera_takes_the_pages_framing()
    {
        using var rig = new EquipmentRig();
        // The camera and its controller are in place, with two frames run, before the page opens
        // and asks for its framing.
        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>();
        var controller = camera.AddComponent<MainCameraController>();
        rig.Frames(2);
        var page = rig.Open<InventoryWindow>(w => w.Show());
        var cards = page.View!.componentsButtons;
        Assert.Equal(["bat_start", "wrap_none"], cards.Take(2).Select(c => c.CurrentComponentData!.ItemId));
        Assert.All(cards.Take(2), c => Assert.False(c.IsEquipped));
        // The starter is seen; bat_a, owned and not seen, counts for the putter's card.
        Assert.Equal(1, cards[0].newNotificator!.GetNotificationsCount());
        Assert.Equal(0, cards[1].newNotificator!.GetNotificationsCount());

        // The expected position is read from the repository's own camera config, so retuning that
        // config does not break the test.
        var framing = Core.GetService<GameplayConfigsProviderService>()!.cameraConfig!.GetTransitionCameraConfigurationData("InventoryWindow", System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero)!;
        // Jumps the transition to its end, so the position can be compared exactly without waiting
        // for it to play.
        controller.CurrentSequence!.Complete(true);
        Assert.Equal(framing.Position, controller.Camera!.Transform.Position);
        // Refresh redraws without moving the camera or recounting the badges.
        page.SetCamera("bat");
        // With the running move killed, a sequence found after Refresh could only have been
        // started by Refresh.
        controller.CurrentSequence?.Kill();
        page.Refresh();
        Assert.Null(controller.CurrentSequence);
        page.SetCamera("InventoryWindow");
        controller.CurrentSequence!.Complete(true);
        Assert.Equal(framing.Position, controller.Camera.Transform.Position);
    }

    /// <summary>
    /// Coins and the gems expected at 100 coins a gem. Part of a gem costs a whole one: 101 coins
    /// take 2 gems and 250 take 3, while 0 coins cost nothing.
    /// </summary>
    public static TheoryData<int, int> PriceRows() => new() { { 1, 1 }, { 100, 1 }, { 101, 2 }, { 250, 3 }, { 0, 0 } };

    [Theory]
    [MemberData(nameof(PriceRows))]
    public void The_coins_cost_whole_gems_at_the_rate(int coins, int gems)
    {
        Assert.Equal(gems, OutOfSoftCurrencyWindow.Price(coins, 100));
        // A rate of zero has no price and gives int.MinValue. The row with 0 coins uses 1 here, so
        // a real amount is always checked against the zero rate.
        Assert.Equal(int.MinValue, OutOfSoftCurrencyWindow.Price(coins == 0 ? 1 : coins, 0));
    }

    [Fact]
    public void With_the_gems_the_exchange_runs_and_its_payment_names_the_reduced_balance_and_without_them_it_leads_to_the_gem_shop()
    {
        using var rig = new EquipmentRig();
        var wallet = MenuRig.Service<MenuCurrency>();
        // Exactly the price: 101 coins at 100 a gem round up to 2 gems.
        wallet.Set("HC", 2);
        var payments = new List<IReadOnlyDictionary<string, object>>();
        MenuRig.Service<AnalyticsEventsWrapper>().EventSent += (name, payload) =>
        {
            if (name == "HC_payment")
                payments.Add(payload);
        };
        var continued = 0;
        var popup = rig.Open<OutOfSoftCurrencyWindow>(w => w.Show(101, () => continued++));
        Assert.Equal((2, OutOfSoftCurrencyWindow.White), (popup.PriceInGems, popup.view!.priceLabel!.TextComponent!.Color));
        popup.Exchange();
        rig.Frames(20);
        // Whole gems are exchanged, so 2 gems bring 200 coins on top of the rig's 1200, although
        // only 101 were asked for.
        Assert.Equal(("2", 1, 0L, 200 + 1200L), (string.Join(",", wallet.Exchanges), continued, wallet.HardCurrency, wallet.SoftCurrency));
        // The balance is the one after paying, 2 - 2 = 0, and the amount is the 101 coins asked
        // for, not the 200 received.
        Assert.Equal(("exchange", 2L, 0L, 101, "hard_to_soft_exchange"), ((string)payments[0]["cause"], (long)payments[0]["price"], (long)payments[0]["balance"], (int)payments[0]["amount"], (string)payments[0]["item_id"]));
        Assert.True(popup.IsHidden);

        // One gem short: the price is red and the button leads to the shop's gems.
        wallet.Set("HC", 1);
        popup = rig.Open<OutOfSoftCurrencyWindow>(w => w.Show(101, () => continued++));
        Assert.Equal(OutOfSoftCurrencyWindow.Red, popup.view!.priceLabel!.TextComponent!.Color);
        popup.Exchange();
        rig.Frames(20);
        // Both counts still stand at 1 from the first popup, so the second neither exchanged nor
        // continued.
        Assert.Equal((1, 1), (wallet.Exchanges.Count, continued));
        Assert.Equal(("ShopWindow", ShopWindowSection.HardCurrency), (MenuRig.Service<MenuPagesService>().CurrentWindowKey, MenuRig.Window<ShopWindow>().FocusedSection));

        // In a match the menu windows go, and no shop opens.
        MenuRig.Service<MenuPagesService>().SetPage("MainWindow");
        ProjectDIContainer.Instance!.GetReference<ProjectSessionData>()!.IsGameState = true;
        rig.Open<OutOfHardCurrencyWindow>(w => w.Show()).OpenShop();
        rig.Frames(20);
        Assert.Equal("MainWindow", MenuRig.Service<MenuPagesService>().CurrentWindowKey);
        Assert.True(Core.UI!.GetWindow<OutOfHardCurrencyWindow>()!.IsHidden);
    }
}
