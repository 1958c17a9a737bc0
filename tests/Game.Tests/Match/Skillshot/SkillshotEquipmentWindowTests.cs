/*
 * Shows the equipment window over a made-up catalogue and inventory and checks what its cards, its
 * statistics window and its character picture display. Rig starts a match rig with the needed
 * window files, backgrounds and statistics, then fills the fake inventory; ShowWindow opens the
 * window with that inventory's items. Tests reach windows and services through the static Core, so
 * a rig has to be alive first, and each test disposes its own. Expected sprites are looked up by
 * name through the same provider and compared with those on the cards.
 */
using Configs;
using Game.Tests.Match.Support;
using Game.Tests.Services;
using Inventory.Configs;
using Inventory.UI.Controls;
using Project.Services;
using Runtime.Rendering;
using Runtime.UI;
using Tarvik.Backend.Inventory;
using Tarvik.UI;
using UI.Controls;
using UI.Sprites;
using UI.Windows;
using Veltrane;

namespace Game.Tests.Match.Skillshot;

using FakeInventory = ComponentsServiceTests.FakeInventory;

/// <summary>
/// The skillshot's equipment window shown directly (no flow opens it) over a fake inventory: its component cards as
/// the templates draw them, and the statistics window its info button opens.
/// </summary>
[Collection("Engine")]
public sealed class SkillshotEquipmentWindowTests
{
    /// <summary>
    /// These window files are copied into the rig's content folder: the tested window and the two
    /// that it or its cards can open.
    /// </summary>
    private static readonly string[] Windows = ["SkillshotEquipmentWindow.json", "ComponentStatisticsWindow.json", "ComponentInfoWindow.json"];

    // Guide is 0 for the wrap at every level, so its card hides the Guide icon.
    internal const string Statistics = """
        "ComponentsConfig": { "ItemStatsDataList": [
          { "Name": "bat_gold", "Power": [5, 10, 20], "Guide": [1, 2, 3], "Stability": [4], "Aim": [2, 2, 6], "Friction": [1], "Bouncies": [3, 3, 3] },
          { "Name": "wrap_blue", "Power": [1, 2, 3], "Guide": [0], "Stability": [7, 8, 9], "Aim": [1], "Friction": [0, 0, 2], "Bouncies": [] } ] }
        """;

    /// <summary>
    /// The content callback copies files into the rig's own folder, and the fake inventory's type
    /// is registered before the engine starts. The inventory is filled only after the rig is
    /// constructed, because the service has to exist first.
    /// </summary>
    private static MatchRig Rig()
    {
        var rig = new MatchRig([typeof(FakeInventory), typeof(ComponentsService), .. MatchRig.Presentation], nodes: Statistics,
            beforeStart: engine => engine.Types.Register([typeof(FakeInventory)]), content: root =>
            {
                foreach (var window in Windows)
                    File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Windows", window), Path.Combine(root, "Resources", "Windows", window), overwrite: true);
                // The premium and free backgrounds of the window.
                var target = Path.Combine(root, "Resources", "UI", "Skillshot");
                Directory.CreateDirectory(target);
                foreach (var file in Directory.GetFiles(Path.Combine(RepositoryContent.Root, "Resources", "UI", "Skillshot")))
                    File.Copy(file, Path.Combine(target, Path.GetFileName(file)), overwrite: true);
            });
        // The equipped set and the owned items name the same three components, at levels counted
        // from zero.
        Core.GetService<FakeInventory>()!.Configure(Catalogue(), new InventoryUserData
        {
            equippedSet = "main",
            equippedSets = { ["main"] = ["bat_gold", "wrap_blue", "bag_empty"] },
            ownedItems = { Owned("bat_gold", 2, 5), Owned("wrap_blue", 2, 4), Owned("bag_empty", 0, 1) },
        });
        return rig;
    }

    internal static OwnedItemData Owned(string id, int level, int amount) => new() { itemId = id, level = level, amount = amount };

    /// <summary>
    /// Covers the cases the cards tell apart: a legendary item, an unrecognised rarity, an empty
    /// placeholder, and two foods the player does not own, one of them obtainable only as an
    /// explicit drop. Bag and food have no upgrade entries.
    /// </summary>
    internal static InventoryConfig Catalogue() => new()
    {
        typeItems =
        {
            Type("bat", Item("bat_gold", "legendary", "bat")),
            // "Rare" with a capital letter is no rarity the cards know: drawn as common.
            Type("wrap", Item("wrap_blue", "Rare", "wrap")),
            Type("bag", Item("bag_empty", "common", "empty")),
            Type("food", Item("food_special", "epic", "food", explicitDropOnly: true), Item("food_plain", "rare", "food")),
        },
        typesUpgradeData =
        {
            // The copies needed for levels 0..5; level 2 owned needs entry 3's 5 copies for the next.
            new() { upgradeType = "bat", upgradeData = new[] { 1, 2, 4, 5, 10, 20 }.Select(n => new ItemUpgradeData { itemsNeeded = n }).ToList() },
            new() { upgradeType = "wrap", upgradeData = new[] { 1, 2, 4, 5, 10, 20 }.Select(n => new ItemUpgradeData { itemsNeeded = n }).ToList() },
        },
    };

    /// <summary>
    /// The name key is built from the id, so bat_gold is expected to show the key bat_gold_name.
    /// </summary>
    private static ItemData Item(string id, string rarity, string upgrade, bool explicitDropOnly = false) =>
        new() { itemId = id, nameLocaleKey = id + "_name", icon = "default_ball_icon", rarity = rarity, upgradeType = upgrade, explicitDropOnly = explicitDropOnly };

    /// <summary>
    /// Also writes the type into each item, so the catalogue need not repeat it. ToList runs the
    /// projection at once; left lazy, the types would not be set until someone enumerated it.
    /// </summary>
    private static ItemTypeData Type(string type, params ItemData[] items) => new() { type = type, items = items.Select(i => { i.type = type; return i; }).ToList() };

    /// <summary>
    /// Passes a copied list of the owned items in their order, which decides the order of the
    /// cards. The twenty frames give the window time to open before anything is checked.
    /// </summary>
    private static SkillshotEquipmentWindow ShowWindow(MatchRig rig, bool premium)
    {
        var window = Core.UI!.GetOrLoadWindow<SkillshotEquipmentWindow>()!;
        var inventory = Core.GetService<FakeInventory>()!;
        window.Show(inventory.User!.ownedItems.ToList(), premium);
        rig.Frames(20);
        return window;
    }

    /// <summary>
    /// Looks at the whole hierarchy, so an object that is active itself but sits under a hidden
    /// parent counts as not shown. Null and destroyed objects count as not shown too.
    /// </summary>
    private static bool Shown(Runtime.Scenes.GameObject? go) => go is { IsAlive: true, ActiveInHierarchy: true };

    private static Sprite? Rarity(string name) => SpritesProvider.Shared.GetRarityPartSprite(name);

    private static Sprite? Common(string name) => SpritesProvider.Shared.GetCommonSpritesSprite(name);

    [Fact]
    public void The_window_draws_one_equipped_card_per_component_and_hides_the_slots_past_the_list()
    {
        using var rig = Rig();
        var window = ShowWindow(rig, premium: true);
        Assert.False(window.IsHidden);
        var view = window.view!;
        Assert.Equal(SpritesProvider.Shared.GetSkillshotSprite("bg_premium"), view.bg!.Sprite);
        // There is one slot more than the three owned items, so the last one has to be hidden.
        Assert.Equal(4, view.componentSlots.Count);
        Assert.Equal(["bat_gold", "wrap_blue", "bag_empty"], view.componentSlots.Take(3).Select(s => s.CurrentComponentData!.ItemId));
        Assert.All(view.componentSlots.Take(3), s => Assert.True(s.IsEquipped && Shown(s.componentView!.equippedLabel)));
        Assert.False(Shown(view.componentSlots[3].GameObject));

        // Legendary at level 2 with the 5 copies level 3 needs: its look, "5/5", the filled bar, the arrow, the blink.
        var bat = view.componentSlots[0].componentView!;
        Assert.Equal((Rarity("card_3"), Common("legendary_component_bg"), Common("legendary_stats_info_bg"), Rarity("legendary_level_bg")),
            (bat.rarityFrameImage!.Sprite, bat.backgroundImage!.Sprite, bat.statsInfoBackground!.Sprite, bat.levelBgImage!.Sprite));
        Assert.Equal(SpritesProvider.Shared.GetRarityColor("rarity_3"), bat.levelLabel!.TextComponent!.Color);
        // The stored level starts at zero, so level 2 is displayed as 3.
        Assert.EndsWith(" 3", bat.levelLabel.Text.Value, StringComparison.Ordinal);
        Assert.Equal("5/5", bat.progressLabel!.Text.Value);
        Assert.Equal((5f, 5f), (bat.progressSlider!.Value, bat.progressSlider.MaxValue));
        // Element 1 of both sprite lists is the look for enough copies; element 0, checked on the
        // next card, is the look for too few.
        Assert.Equal(bat.progressFillSprites[1], bat.progressFillImage!.Sprite);
        Assert.Equal(bat.arrowUpSprites[1], bat.arrowUpImage!.Sprite);
        Assert.True(Shown(bat.upgradeReadyBlink));
        Assert.True(bat.arrowUpAnimation!.CanPlayArrowAnimation);
        Assert.True(bat.rarityFrameColorAnimation!.IsPlaying);
        Assert.Equal("bat_gold_name", bat.nameLabel!.Text.Entry.localizedStringKey);
        Assert.False(Shown(bat.arenaLockedPanel));

        // "Rare" (capital R) is drawn as common; 4 of 5 copies: the other fill and arrow, no blink; the Guide icon hidden.
        var wrap = view.componentSlots[1].componentView!;
        Assert.Equal((Rarity("card_0"), Common("default_component_bg"), Rarity("common_level_bg")), (wrap.rarityFrameImage!.Sprite, wrap.backgroundImage!.Sprite, wrap.levelBgImage!.Sprite));
        Assert.Equal("4/5", wrap.progressLabel!.Text.Value);
        Assert.Equal((wrap.progressFillSprites[0], wrap.arrowUpSprites[0]), (wrap.progressFillImage!.Sprite, wrap.arrowUpImage!.Sprite));
        Assert.False(Shown(wrap.upgradeReadyBlink));
        Assert.False(wrap.arrowUpAnimation!.CanPlayArrowAnimation || wrap.arrowUpAnimation.IsPlaying);
        Assert.False(wrap.rarityFrameColorAnimation!.IsPlaying);
        // At level 2 the wrap has Power 3, Guide 0, Stability 9, Aim 1, Friction 2 and an empty
        // Bouncies list. The icons for Guide and Bouncies are therefore hidden, zero and a missing
        // value being treated alike.
        var icons = wrap.statsInfo!.icons.ToDictionary(i => i.statisticType, i => Shown(i.icon));
        Assert.Equal([true, false, true, true, true, false], Enum.GetValues<ComponentStat>().Select(s => icons[s]));

        // The empty placeholder of a slot: the "empty" plate, no level text, no copies bar.
        var bag = view.componentSlots[2].componentView!;
        Assert.Equal(Rarity("empty"), bag.levelBgImage!.Sprite);
        Assert.Equal("", bag.levelLabel!.Text.Value);
        Assert.False(Shown(bag.progressPanel));

        // The free skillshot's window on the free background.
        window.Hide();
        // Lets the hiding finish before the same window is shown again with the other background.
        rig.Frames(20);
        Assert.Equal(SpritesProvider.Shared.GetSkillshotSprite("bg_free"), ShowWindow(rig, premium: false).view!.bg!.Sprite);
        // Errors collected by the rig would not fail a test by themselves, so they are checked
        // here and printed as the message.
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    [Fact]
    public void A_card_not_owned_shows_where_it_is_found_and_an_owned_ones_click_opens_the_info_window_before_its_owner_hears()
    {
        using var rig = Rig();
        // The fourth slot is unused by the three owned items and therefore hidden, which leaves a
        // card free to be filled by hand. It has to be activated again before its contents can
        // count as shown.
        var card = ShowWindow(rig, premium: false).view!.componentSlots[3];
        var components = Core.GetService<ComponentsService>()!;
        ComponentData? clicked = null;
        var infoFirst = false;
        card.OnClickComponentButton += c =>
        {
            clicked = c;
            // Evaluated inside the event, so it records whether the info window was already open
            // on the same component at the moment the owner was told. Checking after the click
            // could not tell the order.
            infoFirst = Core.UI!.GetWindow<ComponentInfoWindow>() is { IsHidden: false, CurrentComponentData: { } shown } && shown.ItemId == c?.ItemId;
        };

        card.GameObject.SetActive(true);
        // Null owned data makes the card draw itself as not owned. This food is an explicit drop,
        // which selects the special text; the plain food further down gets the ordinary locked
        // text.
        card.SetData(components.GetComponent("food_special"), null, false, false, false);
        rig.Frames(1);
        var view = card.componentView!;
        Assert.Equal("onlySpecialObtainable", view.arenaLevelLabel!.Text.Entry.localizedStringKey);
        Assert.True(Shown(view.arenaLockedPanel) && Shown(view.lockImageObject) && Shown(view.notFoundLabel));
        Assert.False(Shown(view.progressPanel) || Shown(view.levelLabel?.GameObject) || Shown(view.equippedLabel));
        // Epic takes card_2, between the common card_0 and the legendary card_3 seen in the other
        // test.
        Assert.Equal(Rarity("card_2"), view.rarityFrameImage!.Sprite);
        card.SetData(components.GetComponent("food_plain"), null, false, false, false);
        Assert.Equal("locked", view.arenaLevelLabel.Text.Entry.localizedStringKey);

        // Not owned: only the event, even with the info window asked for; owned: the info window first, then the event.
        card.showComponentInfoWindow = true;
        card.OnClickButton();
        Assert.Equal(("food_plain", false), (clicked?.ItemId, infoFirst));
        Assert.Null(Core.UI!.GetWindow<ComponentInfoWindow>());
        // One copy at level 0, unlike the five copies at level 2 in the inventory, so the amount
        // of 1 checked below shows which of the two the info window received.
        card.SetData(components.GetComponent("bat_gold"), Owned("bat_gold", 0, 1), false, false, false);
        card.OnClickButton();
        Assert.Equal(("bat_gold", true), (clicked?.ItemId, infoFirst));
        // From a card the window shows the card's own copy and no buttons.
        rig.Frames(20);
        var info = Core.UI.GetWindow<ComponentInfoWindow>()!.view!;
        Assert.Equal((false, 1), (info.buttonsSection!.ActiveSelf, info.currentOwnedItemData!.amount));
        Core.UI.GetWindow<ComponentInfoWindow>()!.Hide();
        rig.Frames(20);
        Assert.False(Shown(view.arenaLockedPanel));

        // Turns the card into an announcement of an unlock, which replaces the arena text and
        // clears the component's name.
        card.SetUnlockable(3, foundInChests: true);
        Assert.Equal("foundInChestArena", view.arenaLevelLabel.Text.Entry.localizedStringKey);
        Assert.Equal("", view.nameLabel!.Text.Entry.localizedStringKey);
    }

    [Fact]
    public void The_info_button_lists_the_players_own_statistics_each_with_its_name_text_and_icon()
    {
        using var rig = Rig();
        var window = ShowWindow(rig, premium: true);
        window.view!.infoButton!.OnClick.Invoke();
        rig.Frames(20);
        var statistics = Core.UI!.GetWindow<ComponentStatisticsWindow>();
        Assert.NotNull(statistics);
        Assert.False(statistics.IsHidden);
        var rows = statistics.view!.statistics;
        // The rows follow the order of the enum, which the index-based checks below depend on.
        Assert.Equal(Enum.GetValues<ComponentStat>(), rows.Select(r => r.statisticType));
        // The equipped set at its owned levels (both at level 2): bat 20+3, 3+0, 4+9, 6+1, 1+2, 3+0; the bag has no statistics.
        Assert.Equal(["23", "3", "13", "7", "3", "3"], rows.Select(r => r.valueLabel!.Text.Value));
        Assert.Equal(("power", "powerDescription"), (rows[0].nameLabel!.Text.Entry.localizedStringKey, rows[0].descriptionLabel!.Text.Entry.localizedStringKey));
        Assert.Equal(("bouncies", "bounciesDescription"), (rows[5].nameLabel!.Text.Entry.localizedStringKey, rows[5].descriptionLabel!.Text.Entry.localizedStringKey));
        Assert.Equal(Common("icon_Stability"), rows[2].iconImage!.Sprite);
        // An unknown sprite name could give null on both sides and satisfy the comparison above,
        // so the icon's presence is checked separately.
        Assert.NotNull(rows[2].iconImage!.Sprite);

        // Every show writes every value; back closes it, then the equipment window closes on its own button.
        statistics.Show(new EquipmentStatisticsData { Power = 12345, Guide = 1 });
        // Values in the thousands are shortened to two decimals, so 12345 becomes 12.35K.
        // Statistics left unset are written as 0 and replace the numbers from the first show.
        Assert.Equal(["12.35K", "1", "0", "0", "0", "0"], rows.Select(r => r.valueLabel!.Text.Value));
        statistics.ProcessBackRequest();
        window.view.closeButton!.OnClick.Invoke();
        rig.Frames(20);
        Assert.True(statistics.IsHidden && window.IsHidden);
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    [Fact]
    public void The_character_picture_fades_in_over_a_second()
    {
        using var rig = Rig();
        var view = ShowWindow(rig, premium: false).view!;
        // The picture is fully transparent until a character texture arrives.
        Assert.Equal(0f, view.rawImage!.Color.A);
        var picture = new RenderTexture(64, 64, name: "character");
        view.OnCharLoaded(picture);
        Assert.Same(picture, view.rawImage.RenderTexture);
        // Half a second into the fade the alpha must lie between the ends; the wide range does not
        // tie the test to one easing curve. The 32 frames after that bring the total to 62, just
        // past one second.
        rig.Frames(30);
        Assert.InRange(view.rawImage.Color.A, 0.3f, 0.9f);
        rig.Frames(32);
        Assert.Equal(1f, view.rawImage.Color.A);
    }

    [Fact]
    public void Statistic_icons_show_only_above_zero_and_all_hide_without_statistics()
    {
        using var rig = Rig();
        var info = ShowWindow(rig, premium: false).view!.componentSlots[0].componentView!.statsInfo!;
        // At level 0 Power is 0 and stays hidden, while Aim is 3 and shows. The statistics not set
        // here are hidden as well.
        info.SetData(new ItemStatsData { Power = [0, 4], Aim = [3] }, 0);
        Assert.Equal([false, false, false, true, false, false], info.icons.Select(i => Shown(i.icon)));
        // Level 5 lies past the end of both lists, so their last entries apply: Power 4 now shows
        // and Aim stays at 3.
        info.SetData(new ItemStatsData { Power = [0, 4], Aim = [3] }, 5);
        Assert.Equal([true, false, false, true, false, false], info.icons.Select(i => Shown(i.icon)));
        // Follows a call that showed two icons, so this proves that null actively hides them.
        info.SetData(null, 0);
        Assert.All(info.icons, i => Assert.False(Shown(i.icon)));
    }
}
