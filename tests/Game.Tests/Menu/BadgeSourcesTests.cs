/*
 * Drives the menu's notification sources over fake inventory and cosmetics, and checks their
 * counts and the events they raise. Own fills the fake inventory with item definitions, an upgrade
 * price table and owned items, while the cosmetics fake is set directly. Source then creates and
 * initializes one notificator, and the test asks it for its count. The services are reached
 * through static accessors, so they depend on the rig that the test instance holds and disposes.
 * The last test instead shows the whole menu and follows the avatar hint through the command queue
 * and input.
 */
using Configs;
using Game.Tests.Services;
using Project;
using Project.Commands;
using Project.Services;
using Project.Systems;
using Runtime.Scenes;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.Vanity;
using Tarvik.Systems.Commands;
using UI.Windows;

namespace Game.Tests.Menu;

using Core = Veltrane.Core;

/// <summary>The menu's badge sources over fake inventory and cosmetics, and the command and system that show and clear the menu's news.</summary>
[Collection("Engine")]
public sealed class BadgeSourcesTests : IDisposable
{
    private readonly MenuRig rig = new(services: [typeof(ComponentsServiceTests.FakeInventory), typeof(ComponentsService), typeof(MenuVanity)]);

    public void Dispose() => rig.Dispose();

    private static ComponentsServiceTests.FakeInventory Inventory => MenuRig.Service<ComponentsServiceTests.FakeInventory>();

    private static MenuVanity Vanity => MenuRig.Service<MenuVanity>();

    /// <summary>
    /// Puts the component on a fresh object and initializes it before returning. A handler the test
    /// attaches afterwards misses anything raised during initialization.
    /// </summary>
    private static T Source<T>() where T : Notificator, new()
    {
        var source = new GameObject(typeof(T).Name).AddComponent<T>();
        source.Initialize();
        return source;
    }

    /// <summary>
    /// Replaces the whole inventory in one go: items are grouped into one definition per type, and
    /// the same rows become the owned items. The price table covers "common" alone, so an item with
    /// upgrade type "empty" has no prices and stands for an empty slot.
    /// </summary>
    private static void Own(params (string Id, string Type, string Upgrade, int Amount, int Level)[] items)
    {
        var config = new InventoryConfig
        {
            typeItems = items.GroupBy(i => i.Type).Select(g => new ItemTypeData { type = g.Key, items = g.Select(i => new ItemData { itemId = i.Id, type = i.Type, upgradeType = i.Upgrade }).ToList() }).ToList(),
            typesUpgradeData = [new() { upgradeType = "common", upgradeData = [new() { itemsNeeded = 1 }, new() { itemsNeeded = 2, softCurrencyNeeded = 100 }, new() { itemsNeeded = 4, softCurrencyNeeded = 5000 }] }],
        };
        Inventory.Configure(config, new InventoryUserData { ownedItems = items.Select(i => new OwnedItemData { itemId = i.Id, amount = i.Amount, level = i.Level }).ToList() });
    }

    /// <summary>
    /// Row two has two new components, one of them an empty slot, and three unseen cosmetics with
    /// two starters: 1 + (3 - 2) = 2. Row one would have the same component count but gives 0
    /// because one match is played. Row three gives 2 - 2 = 0, so nothing is raised.
    /// </summary>
    public static TheoryData<int, int, int, int, int, bool> NewsRows() => new()
    {
        // played, new components (one of them an empty slot's when 2), owned-not-seen cosmetics, starters → count, raised
        { 1, 2, 3, 0, 0, false },
        { 3, 2, 3, 2, 2, true },
        { 3, 0, 2, 2, 0, false },
        { 3, 1, 0, 0, 1, true },
    };

    [Theory]
    [MemberData(nameof(NewsRows))]
    public void The_inventory_badge_counts_new_components_without_empty_slots_and_new_cosmetics_without_the_starters(
        int played, int newComponents, int ownedNotSeen, int starters, int expected, bool raised)
    {
        rig.Played(played);
        var items = new List<(string, string, string, int, int)>();
        // The thresholds add up: a value of 1 gives the ball, and 2 gives the ball and the empty
        // slot.
        if (newComponents >= 1)
            items.Add(("ball_a", "ball", "common", 1, 0));
        if (newComponents >= 2)
            items.Add(("slot_empty", "ball", "empty", 1, 0));
        Own([.. items]);
        (Vanity.OwnedNotSeen, Vanity.Starters) = (ownedNotSeen, starters);
        var source = Source<NewComponentsBadgeNotificator>();
        var shown = 0;
        // Attached after initialization, so a raise is recorded here just when it happens during
        // the count call below.
        source.NotificationShown += () => shown++;

        Assert.Equal(expected, source.GetNotificationsCount());
        Assert.Equal(raised, shown > 0);
    }

    [Fact]
    public void The_upgrade_sources_count_items_with_the_copies_and_the_coins_for_their_next_level_in_all_or_one_type()
    {
        // The wallet holds 1,200 coins: level 1 costs 2 copies and 100, level 2 costs 4 copies and 5,000, and level 2 is the last.
        Own(("ball_a", "ball", "common", 2, 0), ("ball_b", "ball", "common", 1, 0), ("club_a", "club", "common", 3, 0), ("club_b", "club", "common", 9, 1), ("club_c", "club", "common", 9, 2));
        // ball_a has its 2 copies and club_a has 3 of the 2 it needs, which makes two. ball_b is a
        // copy short, club_b has the copies but not the 5,000 coins, and club_c is already at the
        // last level.
        Assert.Equal(2, Source<UpgradableComponentsCountNotificator>().GetNotificationsCount());
        var clubs = Source<AvailableUpgradeCountComponentNotificator>();
        clubs.componentType = "club";
        // Of the three clubs, club_a alone can be upgraded; ball_a drops out because of the type
        // filter.
        Assert.Equal(1, clubs.GetNotificationsCount());
        Assert.Equal(1, Source<NewShopAvailableNotificator>().GetNotificationsCount());
    }

    [Fact]
    public void A_component_button_shows_one_until_seen_or_counts_the_new_ones_of_its_type()
    {
        Own(("ball_a", "ball", "common", 1, 0), ("ball_b", "ball", "common", 1, 0), ("slot", "ball", "empty", 1, 0), ("club_a", "club", "common", 1, 0));
        var source = Source<NewComponentCountNotificator>();
        var recounts = 0;
        source.NewNotificationsReceived += () => recounts++;
        var ball = new ComponentData { ItemData = Inventory.GetItemData("ball_a")! };
        source.SetNotificatorData(ball, showCountOfComponentType: false);
        // Setting the data counts as the first recount, and ball_a has not been seen yet, so the
        // button shows one.
        Assert.Equal((1, 1), (source.GetNotificationsCount(), recounts));
        // The fake is marked before the click because the click makes the source recount, and that
        // recount must already find the item seen.
        Inventory.Seen.Add("ball_a");
        source.OnComponentClick();
        Assert.Equal((0, 2), (source.GetNotificationsCount(), recounts));
        source.SetNotificatorData(ball, showCountOfComponentType: true);
        // Of the balls, ball_a is now seen and the slot is empty, which leaves ball_b. The club is
        // of another type.
        Assert.Equal(1, source.GetNotificationsCount());
    }

    [Fact]
    public void A_sub_category_counts_owned_unseen_cosmetics_that_are_not_starters_and_recounts_on_a_local_refresh()
    {
        // Each hat tests one condition: cap is owned and unseen and should count, crown is seen,
        // starter_hat is a starter, and beanie is not owned.
        Vanity.Types = [new VanityTypeData { type = "hat", vanities = [new() { itemId = "cap" }, new() { itemId = "crown" }, new() { itemId = "starter_hat", starter = true }, new() { itemId = "beanie" }] }];
        Vanity.Owned.UnionWith(["cap", "crown", "starter_hat"]);
        Vanity.Seen.Add("crown");
        var source = Source<VanitySubCategoryCountNotificator>();
        // Without a type there is nothing to count, even though owned cosmetics exist.
        Assert.Equal(0, source.GetNotificationsCount());
        source.SetVanityType("hat");
        Assert.Equal(1, source.GetNotificationsCount());
        var recounts = 0;
        source.NewNotificationsReceived += () => recounts++;
        Vanity.RaiseLocalRefresh();
        // The second refresh comes after deinitialization, so a total of one recount shows that
        // the source has dropped its subscription.
        source.Deinitialize();
        Vanity.RaiseLocalRefresh();
        Assert.Equal(1, recounts);
    }

    [Fact]
    public void The_news_command_shows_the_change_avatar_hint_and_the_first_touch_in_the_menu_hides_it()
    {
        rig.ShowMenu();
        var top = MenuRig.Window<MenuTopHud>();
        // The menu's loading queued the command: the name was never changed and three matches are played.
        Assert.True(top.IsAvatarNotificationDisplayed());
        // A touch made while input is blocked must not use up the hint. The same point is clicked
        // again once input is free, so the block is the one difference between the two clicks.
        MenuRig.Service<InputBlockingService>().BlockInput();
        rig.Click(640, 360);
        Assert.True(top.IsAvatarNotificationDisplayed());
        MenuRig.Service<InputBlockingService>().UnblockInput();
        rig.Click(640, 360);
        Assert.False(top.IsAvatarNotificationDisplayed());

        // The hint was hidden by the touch, so queueing the command again shows that it can return
        // and gives the match start something to hide. The half second lets the queue run it.
        rig.Bus.Fire(new CommandPushToQueueEvent { Command = new MenuTryShowNotificationsCommand(rig.Bus), Priority = CommandPriority.Normal });
        rig.Seconds(0.5f);
        Assert.True(top.IsAvatarNotificationDisplayed());
        // Starting a match hides it too.
        MenuRig.Window<MainWindow>().StartGame();
        Assert.False(top.IsAvatarNotificationDisplayed());
    }
}
