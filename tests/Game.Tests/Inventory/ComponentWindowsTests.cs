/*
 * Opens the equipment windows through an EquipmentRig and compares what their views show with what
 * the fake inventory holds. The rig comes first in a test that opens a window, because Equipment,
 * Core and the menu services are reached through statics. A press on a window's button records a
 * request in Equipment.Calls, and the reply waits until the test calls Equipment.Answer, so the
 * state before and after a reply can be checked apart. Frames lets windows finish opening and
 * closing. The shared "Engine" collection makes xUnit run these tests one after another.
 */
using Configs;
using Game.Tests.Menu;
using Inventory.Configs;
using Project;
using Project.Services;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.UI;
using UI.Sprites;
using UI.Windows;
using Veltrane;
using static Game.Tests.Inventory.EquipmentRig;

namespace Game.Tests.Inventory;

/// <summary>
/// The component info window (buttons, prices, seen marks, failed replies), the choose-component window (order, mask,
/// 2D panel, seen marks on closing) and the statistics views over the repository's templates and a fake inventory.
/// </summary>
[Collection("Engine")]
public sealed class ComponentWindowsTests
{
    /// <summary>
    /// Opens the info window by one of its two Show overloads: as from the choose window, or as
    /// from a reward with the item data given. The owned argument counts only when fromChoose is
    /// false.
    /// </summary>
    private static ComponentInfoWindow Info(EquipmentRig rig, string itemId, bool fromChoose = true, Tarvik.Backend.Inventory.OwnedItemData? owned = null) =>
        rig.Open<ComponentInfoWindow>(w =>
        {
            if (fromChoose)
                w.Show(itemId, true);
            else
                w.Show(itemId, owned, false, false);
        });

    /// <summary>
    /// A missing label or text component gives null, so a comparison with a real colour fails as an
    /// assertion instead of throwing.
    /// </summary>
    private static Color? TextColour(Veltrane.Localization.LocalizedTextLabel? label) => label?.TextComponent?.Color;

    /// <summary>
    /// Levels are stored from 0. Row 2 has 19 coins against a price of 20: red, yet still
    /// pressable, since the press leads to the coins popup. Row 3 has the coins for the price of
    /// 100 but too few copies: grey and not pressable, with white text. Row 4 is on stored level 4,
    /// the last of five, and bat_start has a single level, so both have no next level to show.
    /// </summary>
    public static TheoryData<string, int, int, int, bool, bool, string, bool, bool> ButtonRows() => new()
    {
        // item, level, copies, coins -> upgrade shown, interactable, background, red texts, next-level bars
        { "bat_a", 0, 3, 1200, true, true, "btn_green", false, true },
        { "bat_a", 0, 2, 19, true, true, "btn_green", true, true },
        { "bat_a", 1, 3, 1200, true, false, "btn_gray", false, false },
        { "bat_a", 4, 99, 1200, false, false, "", false, false },
        { "bat_start", 0, 9, 1200, false, false, "", false, false },
    };

    [Theory]
    [MemberData(nameof(ButtonRows))]
    public void The_upgrade_button_shows_the_next_levels_price_red_when_coins_are_short_and_goes_with_the_last_level_and_the_starters(
        string itemId, int level, int copies, int coins, bool shown, bool interactable, string background, bool red, bool nextBars)
    {
        using var rig = new EquipmentRig(coins);
        // Level and copies are written into the fake's own record before the window opens, because
        // the view is drawn from that record.
        var owned = Equipment.GetOwnedItemData(itemId)!;
        (owned.level, owned.amount) = (level, copies);
        var view = Info(rig, itemId).view!;
        Assert.Equal("Levels: " + (itemId == "bat_start" ? 1 : 5), view.maxLevelLabel!.Text.Value);
        Assert.Equal(shown, Shown(view.upgradeButtonObject));
        var bars = view.statisticsView!.statisticSliderViews;
        Assert.Equal(nextBars, bars.Any(b => Shown(b.nextLevelValueLabel?.GameObject)));
        // Rows without the button stop here: there is no price to compare, and level 4 would run
        // past the two prices listed below.
        if (!shown)
            return;
        Assert.Equal(interactable, view.upgradeButton!.Interactable);
        Assert.Equal(SpritesProvider.Shared.GetCommonSpritesSprite(background), view.upgradeButtonBg!.Sprite);
        Assert.Equal(red ? ComponentInfoWindowView.Red : ComponentInfoWindowView.White, TextColour(view.upgradePriceLabel));
        // The line above has already pinned the price's colour to a real one, so two missing
        // labels cannot pass as equal here.
        Assert.Equal(TextColour(view.upgradePriceLabel), TextColour(view.upgradeLabel));
        // The price is looked up by the stored level: 20 to leave level 0, 100 to leave level 1.
        Assert.Equal(new[] { 20, 100 }[level] .ToString(System.Globalization.CultureInfo.InvariantCulture), view.upgradePriceLabel!.Text.Value);
    }

    /// <summary>
    /// Goes through three states in one rig: too few coins, an upgrade whose reply is still open,
    /// and the same upgrade refused.
    /// </summary>
    [Fact]
    public void A_press_short_of_coins_opens_the_coins_popup_for_what_is_missing_and_an_upgrade_animates_at_once_and_closes_both_windows_on_a_failed_reply()
    {
        using var rig = new EquipmentRig(coins: 19);
        var info = Info(rig, "bat_a");
        info.OnUpgradeButton();
        rig.Frames(20);
        // The price is 20 and the player has 19, so the popup asks for 1 and no request has
        // reached the inventory.
        Assert.Equal((1, 0), (Core.UI!.GetWindow<OutOfSoftCurrencyWindow>()!.CoinsNeeded, Equipment.Calls.Count));
        Core.UI.GetWindow<OutOfSoftCurrencyWindow>()!.Hide();
        MenuRig.Service<MenuCurrency>().Set("SC", 500);
        rig.Frames(20);

        // The choose window is opened beneath the info window so that the failed reply has two
        // windows to close.
        var choose = rig.Open<ChooseComponentWindow>(w => w.Show("bat"));
        info = Info(rig, "bat_a");
        info.OnUpgradeButton();
        // No reply has been given yet, so these values show that the press itself changes the
        // local state: level 0 becomes 1 and 500 coins less 20 leave 480.
        Assert.Equal((1, 1, 480L), (Equipment.GetOwnedItemData("bat_a")!.level, Equipment.GetOwnedItemData("bat_a")!.amount, MenuRig.Service<MenuCurrency>().SoftCurrency));
        Assert.NotNull(info.view!.UpgradeSequence);
        // Halfway the view shows the new level; the reply fails: both windows close at once, without a message.
        rig.Menu.Seconds(1.4f);
        // The label counts from 1, so stored level 1 reads "Level 2".
        Assert.Equal("Level 2", info.view.componentButton!.componentView!.levelLabel!.Text.Value);
        Equipment.Answer(false, "the server is down");
        // No frame runs between the reply and this check, so both windows must be hidden within
        // the reply's own call, not by a later update.
        Assert.True(info.IsHidden && choose.IsHidden);
        // An attempt to open the message dialog would leave its name among the menu's errors; the
        // failure must appear only in the log, as checked next.
        Assert.DoesNotContain(rig.Menu.Errors, e => e.Contains("CustomMessageDialog", StringComparison.Ordinal));
        Assert.Contains(rig.Menu.Game.Log.Errors, e => e == "[ComponentInfoWindow] Cant upgrade item: the server is down");
    }

    [Fact]
    public void A_reply_counts_the_missions_and_the_analytics_and_an_equip_of_the_equipped_does_nothing()
    {
        // The upgrade is answered before the equip is pressed, so the progress read in between
        // belongs to the upgrade alone.
        using var rig = new EquipmentRig();
        var info = Info(rig, "bat_a");
        info.OnUpgradeButton();
        Equipment.Answer(true);
        // One upgrade at the first price counts twice: once as an upgrade and as 20 for the coins
        // spent.
        Assert.Equal([("UpgradeItem", 1), ("SpendSC", 20)], MenuRig.Service<MenuDailyMissions>().LocalProgress);

        info.OnEquipButton();
        // Slot 0 of the equipped set holds the bat, and it is already changed here although the
        // equip has had no reply.
        Assert.Equal("bat_a", Equipment.GetCurrentEquippedSet()[0]);
        var view = info.view!;
        Assert.Equal(("equipped", false, true), (view.equipLabel!.Text.Entry.localizedStringKey, view.equipButton!.Interactable, Shown(view.equippedCheckmark)));
        Assert.Equal(SpritesProvider.Shared.GetCommonSpritesSprite("btn_gray"), view.equipButtonBg!.Sprite);
        info.OnEquipButton();
        // The second equip press added no entry, so the list still ends with the first one.
        Assert.Equal(["upgrade bat_a", "equip bat_a"], Equipment.Calls);
        Equipment.Answer(true);
        Assert.Equal(("ChangeEquipment", 1), MenuRig.Service<MenuDailyMissions>().LocalProgress[^1]);
    }

    [Fact]
    public void From_a_reward_the_window_shows_no_buttons_and_marks_nothing_and_from_the_choose_window_an_unseen_one_is_marked_once_with_one_save()
    {
        using var rig = new EquipmentRig();
        var saves = 0;
        // Saves are counted by the requests on the event bus, which shows whether several marks
        // are joined into one save.
        ProjectEventBus.Instance!.Register<DataSaveAllRequestEvent>(_ => saves++);
        var info = Info(rig, "bat_a", fromChoose: false, owned: Own("bat_a", 2, 1));
        Assert.False(Shown(info.view!.buttonsSection));
        // The given data has stored level 2, shown as "Level 3", so the card follows the argument
        // and not the inventory's own record.
        Assert.Equal(("Level 3", 0), (info.view.componentButton!.componentView!.levelLabel!.Text.Value, Equipment.Marked.Count));
        info.Hide();
        rig.Frames(20);

        // The bottom HUD must be up before the info window opens, so that its badge can be seen
        // falling from 1 to 0.
        MenuHuds.LoadAndShow();
        rig.Frames(20);
        var badge = Core.UI!.GetWindow<MenuBottomHud>()!.View!.newComponentsNotificatorView!;
        badge.UpdateNotifications();
        Assert.Equal(1, badge.GetCurrentNotificationsCount());
        info = Info(rig, "bat_a");
        // The badge is not refreshed by the test this time: opening the window has to mark the
        // item, ask for the save and update the badge by itself.
        Assert.Equal(("bat_a", 1, 0), (string.Join(",", Equipment.Marked), saves, badge.GetCurrentNotificationsCount()));
        info.Hide();
        rig.Frames(20);
        Info(rig, "bat_a");
        Assert.Equal((1, 1), (Equipment.Marked.Count, saves));
    }

    /// <summary>
    /// In the expected text, ids before the bar are owned and ids after it are not. Owning
    /// bat_start and bat_a thus gives two cards, then the three missing ones from the rarest down.
    /// In the last row the owned wrap_none is a placeholder without a card, so nothing stands
    /// before the bar.
    /// </summary>
    public static TheoryData<string, string[], string> OrderRows() => new()
    {
        // owned ids -> the grid's order (owned first, each part by rarity from legendary, then sort order), count
        { "bat", ["bat_start", "bat_a"], "bat_start bat_a | bat_d bat_c bat_b" },
        { "bat", ["bat_a", "bat_b", "bat_c", "bat_d"], "bat_d bat_c bat_b bat_a | bat_start" },
        { "wrap", ["wrap_none"], "| wrap_a" },
    };

    [Theory]
    [MemberData(nameof(OrderRows))]
    public void The_grid_puts_the_owned_first_by_rarity_and_leaves_out_the_disabled_and_the_placeholder(string type, string[] owned, string order)
    {
        using var rig = new EquipmentRig();
        // The placeholder is owned in each row, to show that it never earns a card. DistinctBy
        // keeps the first entry per id, so the row that lists it already does not own it twice.
        Equipment.InventoryUserData!.ownedItems = owned.Select(id => Own(id, 0, 1)).Append(Own("wrap_none", 0, 0)).DistinctBy(o => o.itemId).ToList();
        var view = rig.Open<ChooseComponentWindow>(w => w.Show(type)).view!;
        // Inactive card objects are skipped, since they are not part of what the player sees.
        var cards = view.componentButtons.Where(c => c.GameObject.ActiveSelf).ToList();
        var shown = string.Join(" ", cards.Where(c => c.CurrentOwnedItemData is not null).Select(c => c.CurrentComponentData!.ItemId)) + " | "
            + string.Join(" ", cards.Where(c => c.CurrentOwnedItemData is null).Select(c => c.CurrentComponentData!.ItemId));
        Assert.Equal(order, shown.Trim());
        Assert.All(cards.Where(c => c.CurrentOwnedItemData is null), c => Assert.Equal(view.notFoundGridParent, c.Transform.Parent));
        // The expected count leaves out placeholders and other types: the first row gives "Found
        // 2/5" and the last "Found 0/1".
        var found = owned.Count(id => !id.EndsWith("_none", StringComparison.Ordinal) && Equipment.GetItemData(id)!.type == type);
        Assert.Equal($"Found {found}/{cards.Count}", view.countLabel!.Text.Value);
        Assert.False(Shown(view.panel2DObject));
    }

    [Fact]
    public void The_sort_order_decides_among_equals_and_a_food_shows_its_equipped_card_on_the_2D_panel()
    {
        // The three differ in nothing the order looks at but sortOrder, and come in as 3, 1, 2, so
        // an untouched list cannot pass.
        var components = new[] { 3, 1, 2 }.Select(order => new ComponentData { ItemData = new() { itemId = "c" + order, rarity = "common", sortOrder = order, upgradeType = "x" } }).ToList();
        Assert.Equal(["c1", "c2", "c3"], ChooseComponentWindowView.Sorted(components, null).Select(c => c.ItemId));
        using var rig = new EquipmentRig();
        Equipment.InventoryUserData!.ownedItems.Add(Own("food_a", 0, 1));
        Equipment.GetCurrentEquippedSet().Add("food_a");
        var view = rig.Open<ChooseComponentWindow>(w => w.Show("food")).view!;
        Assert.True(Shown(view.panel2DObject));
        // The panel's card names the equipped food but does not carry the equipped flag itself.
        Assert.Equal(("food_a", false), (view.equippedComponetButton!.CurrentComponentData!.ItemId, view.equippedComponetButton.IsEquipped));
    }

    [Fact]
    public void Closing_marks_the_owned_ones_seen_with_one_save_and_the_inventory_page_hides_while_the_window_is_up()
    {
        using var rig = new EquipmentRig();
        var saves = 0;
        ProjectEventBus.Instance!.Register<DataSaveAllRequestEvent>(_ => saves++);
        // The page is opened first, so that the choose window has something to hide and to bring
        // back on closing.
        var page = rig.Open<InventoryWindow>(w => w.Show());
        var choose = rig.Open<ChooseComponentWindow>(w => w.Show("bat"));
        Assert.True(page.IsHidden);
        choose.OnBackButton();
        rig.Frames(20);
        Assert.Equal(("bat_a", 1, true), (string.Join(",", Equipment.Marked), saves, page.IsVisible));
        // A second visit finds bat_a already seen, so it must add neither a mark nor a save
        // request.
        rig.Open<ChooseComponentWindow>(w => w.Show("bat")).OnBackButton();
        rig.Frames(20);
        Assert.Equal((1, 1), (Equipment.Marked.Count, saves));

        // The top background fills half of what the content leaves of it, plus its minimum.
        var view = choose.view!;
        var (height, content) = (view.topBgMaskRT!.Rect.Height, view.contentRT!.Rect.Height);
        // With a height of 1000, content of 600 and a minimum of 50, the fill would be (400 * 0.5
        // + 50) / 1000 = 0.25. Content taller than the mask counts as leaving 0, so just the
        // minimum remains.
        Assert.Equal((Math.Max(0f, height - content) * 0.5f + view.topBgMaskMinHeight) / height, view.topBgMask!.FillAmount, 3);
    }

    [Fact]
    public void The_bars_hide_a_statistic_of_0_show_the_gain_of_the_next_level_and_the_maximum_in_its_colour()
    {
        using var rig = new EquipmentRig();
        Equipment.GetCurrentEquippedSet()[0] = "bat_a";
        var page = rig.Open<InventoryWindow>(w => w.Show());
        // ToDictionary throws on a repeated key, so this also requires that no two bars of the
        // template share a statistic.
        var pageBars = page.View!.statisticsView!.statisticSliderViews.ToDictionary(b => b.statisticType);
        // Guide 0 is hidden, and the total counts all six: 10 + 0 + 5 + 10 + 1 + 2.
        Assert.False(Shown(pageBars[ComponentStat.Guide].GameObject));
        Assert.Equal("Total power 28", page.View.statisticsView.totalPowerLabel!.Text);
        // A total given directly, large enough for the number format to matter; the check for
        // "12,345" rules out plain thousands grouping.
        page.View.statisticsView.ShowStats(new EquipmentStatisticsData { TotalPower = 12345 }, false);
        Assert.Equal("Total power " + Utils.NumbersUtility.GetFormattedNumber(12345), page.View.statisticsView.totalPowerLabel.Text);
        Assert.DoesNotContain("12,345", page.View.statisticsView.totalPowerLabel.Text, StringComparison.Ordinal);

        var view = Info(rig, "bat_a").view!;
        var bars = view.statisticsView!.statisticSliderViews.ToDictionary(b => b.statisticType);
        Assert.False(Shown(bars[ComponentStat.Guide].GameObject));
        // The next level gives Aim 12 over 10; Friction stays 1, so its gain is hidden.
        Assert.Equal("+ 2", bars[ComponentStat.Aim].nextLevelValueLabel!.Text.Value);
        Assert.False(Shown(bars[ComponentStat.Friction].nextLevelValueLabel!.GameObject));
        // The maximum level's values in the maximum colour; a value already shown only changes colour.
        var info = Core.UI!.GetWindow<ComponentInfoWindow>()!;
        info.OnShowMaxStats();
        // Power goes from 10 to 18 at the maximum level, while Friction is 1 at both and so can
        // show the change by colour alone.
        Assert.Equal(("18", view.statisticsView.maxTextColor), (bars[ComponentStat.Power].valueLabel!.Text.Value, TextColour(bars[ComponentStat.Power].valueLabel)));
        Assert.Equal(("1", view.statisticsView.maxTextColor), (bars[ComponentStat.Friction].valueLabel!.Text.Value, TextColour(bars[ComponentStat.Friction].valueLabel)));
        Assert.False(Shown(bars[ComponentStat.Guide].GameObject));
        info.OnHideMaxStats();
        // Letting go must bring back the number as well as the colour.
        Assert.Equal(("10", view.statisticsView.normalTextColor), (bars[ComponentStat.Power].valueLabel!.Text.Value, TextColour(bars[ComponentStat.Power].valueLabel)));
    }

    /// <summary>
    /// The window is opened twice for the same item, and Assert.Single demands exactly one log
    /// entry: none at all would fail as well as two.
    /// </summary>
    [Fact]
    public void A_component_without_statistics_shows_question_marks_logged_once()
    {
        using var rig = new EquipmentRig();
        Equipment.InventoryUserData!.ownedItems.Add(Own("bat_off", 0, 1));
        var view = Info(rig, "bat_off").view!;
        Assert.All(view.statisticsView!.statisticSliderViews, b => Assert.Equal("?", b.valueLabel!.Text.Value));
        Core.UI!.GetWindow<ComponentInfoWindow>()!.Hide();
        rig.Frames(20);
        Info(rig, "bat_off");
        Assert.Single(rig.Menu.Game.Log.Errors, e => e.Contains("'bat_off' has no statistics", StringComparison.Ordinal));
    }

    /// <summary>
    /// The bar is put together by hand with a range of 0 to 20, so the expected positions are plain
    /// fractions: 7 / 20 = 0.35 and 10 / 20 = 0.5.
    /// </summary>
    [Fact]
    public void A_gain_from_7_to_10_on_a_bar_of_20_runs_the_particles_from_35_to_50_per_cent_of_their_track()
    {
        using var rig = new EquipmentRig();
        var go = new GameObject("bar");
        var bar = go.AddComponent<StatisticUpgradeSliderView>();
        bar.slider = new GameObject("current").AddComponent<Slider>();
        bar.slider.MaxValue = 20;
        bar.slider.Value = 7;
        bar.maxSlider = new GameObject("max").AddComponent<Slider>();
        bar.maxSlider.MaxValue = 20;
        // Must agree with the slider's 7, since the gain shown at the end is the new value less
        // the old one: 10 - 7 = 3.
        bar.shownValue = 7;
        bar.upgradeParticlesTransform = GameObject.CreateUI("particles").RectTransform!;
        var added = new GameObject("added");
        added.AddComponent<Label>();
        bar.addedValueLabel = added.AddComponent<Veltrane.Localization.LocalizedTextLabel>();
        var sequence = Tweens.Sequence();
        bar.UpdateValue(sequence, 10);
        var track = bar.maxParticlesPosition.X - bar.minParticlesPosition.X;
        // Read before the sequence has advanced: UpdateValue itself must already have placed the
        // particles at the old value.
        Assert.Equal(0.35f, (bar.upgradeParticlesTransform.AnchoredPosition.X - bar.minParticlesPosition.X) / track, 3);
        // Jumps to the end of the animation, so the final state can be read without running
        // frames.
        sequence.Complete(true);
        Assert.Equal(0.5f, (bar.upgradeParticlesTransform.AnchoredPosition.X - bar.minParticlesPosition.X) / track, 3);
        Assert.Equal((10, 10f, "+3"), (bar.shownValue, bar.maxSlider.Value, bar.addedValueLabel.Text.Value));
    }
}
