/*
 * Runs the components service in a test engine over an in-memory inventory, to check how it joins
 * catalogue, upgrade costs and statistics, sums equipment and builds inventories for bots. The
 * constructor starts the rig with the statistics node and then hands the fake inventory a
 * catalogue and a player. Tests reach both services through the static Core lookup, so a rig has
 * to be running whenever they are used. Several tests change the player's data in place and expect
 * the next query to show it. Bot tests draw many inventories and check the set of outcomes, since
 * a single draw proves little.
 */
using Configs;
using Game.Tests.Support;
using Project.Services;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.PlayerProfile.PlayFab;
using Veltrane;

namespace Game.Tests.Services;

using Core = Veltrane.Core;

[Collection("Engine")]
public sealed class ComponentsServiceTests : IDisposable
{
    // Statistics per level of two components; the display order of three types.
    private const string Node = """
        "ComponentsConfig": {
          "ItemStatsDataList": [
            { "Name": "bat_common", "Power": [1, 2, 3], "Guide": [10], "Stability": [], "Aim": [0, 5], "Friction": [1, 1, 1, 9], "Bouncies": [2] },
            { "Name": "ball_rare", "Power": [4, 8], "Aim": [1, 1] } ],
          "AdditionalData": [ { "ItemId": "ball_rare", "AdditionalDataList": [ { "name": "spin", "addValue": "0.5" } ] } ],
          "ComponentsOrderData": [ { "order": 0, "itemType": "bat" }, { "order": 1, "itemType": "default_ball" }, { "order": 2, "itemType": "bag" } ],
          "forcedOpponentsInventoryData": [ { "items": ["bat_epic", "ball_rare"] } ]
        }
        """;

    private readonly GameRig rig;

    public ComponentsServiceTests()
    {
        // The fake inventory's type is registered before the engine starts, because the service
        // list passed here already names it.
        rig = new GameRig(SaveDataServiceTests.NoTimeServer + ", " + Node,
            [typeof(PlayFabPlayerProfileService), typeof(UserSaveDataService), typeof(FakeInventory), typeof(ComponentsService)],
            beforeStart: engine => engine.Types.Register([typeof(FakeInventory)]));
        // The fake holds no catalogue until this call, which also raises the configuration event.
        // The player owns three items but equips two: bag_new is owned only, which the not-seen
        // and completion tests rely on.
        Inventory.Configure(Catalogue(), new InventoryUserData
        {
            equippedSet = "main",
            equippedSets = { ["main"] = ["bat_common", "ball_rare"] },
            ownedItems = { new() { itemId = "bat_common", amount = 1, level = 1 }, new() { itemId = "ball_rare", amount = 3, level = 0 }, new() { itemId = "bag_new", amount = 1 } },
        });
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Looked up on each use, so no test holds a service across rigs. The null-forgiving operator
    /// means a failed start shows up here as a null reference.
    /// </summary>
    private static ComponentsService Components => Core.GetService<ComponentsService>()!;

    private static FakeInventory Inventory => Core.GetService<FakeInventory>()!;

    /// <summary>
    /// Builds a fresh object graph per call, so a test can remove a type from one catalogue without
    /// changing another. The entries are chosen as edge cases: bat_off is disabled, ball_odd has
    /// the rarity "mythic" and arena 5, bag_new has arena 9, and the upgrade type "bag" has no
    /// upgrade list.
    /// </summary>
    private static InventoryConfig Catalogue() => new()
    {
        typeItems =
        {
            Type("bat", ("bat_common", "common", 0, true, "bat"), ("bat_rare", "rare", 1, true, "bat"), ("bat_epic", "epic", 2, true, "bat"),
                ("bat_legendary", "legendary", 3, true, "bat"), ("bat_off", "common", 0, false, "bat")),
            Type("default_ball", ("ball_rare", "rare", 0, true, "ball"), ("ball_odd", "mythic", 5, true, "ball")),
            Type("bag", ("bag_new", "common", 9, true, "bag")),
        },
        defaultOwnedItems = { "bat_common" },
        typesUpgradeData =
        {
            new() { upgradeType = "bat", upgradeData = Enumerable.Range(0, 6).Select(_ => new ItemUpgradeData()).ToList() },
            new() { upgradeType = "ball", upgradeData = { new(), new() } },
        },
    };

    /// <summary>
    /// The type name is written on the group and on each item, while the upgrade type is separate:
    /// a "default_ball" item takes its upgrade entries from "ball".
    /// </summary>
    private static ItemTypeData Type(string type, params (string Id, string Rarity, int Arena, bool Enabled, string Upgrade)[] items) => new()
    {
        type = type,
        items = items.Select(i => new ItemData { itemId = i.Id, rarity = i.Rarity, arenaChests = i.Arena, enabled = i.Enabled, type = type, upgradeType = i.Upgrade }).ToList(),
    };

    [Fact]
    public void Records_join_the_catalogue_the_upgrade_costs_and_the_statistics_in_catalogue_order()
    {
        var all = Components.GetAllComponents();
        Assert.Equal(["bat_common", "bat_rare", "bat_epic", "bat_legendary", "bat_off", "ball_rare", "ball_odd", "bag_new"], all.Select(c => c.ItemId));
        Assert.Equal(6, Components.GetComponent("bat_common")!.ItemUpgradeData.Count);
        // A catalogue item without a statistics entry still gets a record, with null statistics.
        Assert.Null(Components.GetComponent("bat_rare")!.ItemStatsData);
        Assert.Null(Components.GetComponent(""));
        Assert.Null(Components.GetComponent("unknown"));
        // An empty id list answers null, not an empty list, so callers have to check for it.
        Assert.Null(Components.GetComponents([]));
        // Unknown ids keep their place as null entries, so the result lines up with the ids asked
        // for.
        Assert.Equal([true, false], Components.GetComponents(["ball_rare", "unknown"])!.Select(c => c is not null));
        Assert.Equal(["ball_rare", "ball_odd"], Components.GetComponentsByType("default_ball").Select(c => c.ItemId));
        Assert.Equal("0.5", Components.GetItemAdditionalData("ball_rare")![0].addValue);
        Assert.Null(Components.GetItemAdditionalData("bat_common"));
        // Rarities map to 0 for common, 1 for rare, 2 for epic and 3 for legendary. The "mythic"
        // of ball_odd is none of these and also gives 3.
        Assert.Equal([3, 1, 2, 0, 3], new[] { "bat_legendary", "bat_rare", "bat_epic", "bat_common", "ball_odd" }.Select(Components.GetComponentRarityLevel));
    }

    [Fact]
    public void The_players_statistics_sum_the_owned_levels_and_follow_an_upgrade_at_once()
    {
        var stats = Components.GetEquipmentStatistics();
        // bat at level 1: power 2, guide 10, stability 0, aim 5, friction 1, bouncies 2 (20); ball at level 0: power 4, aim 1 (5).
        Assert.Equal((25, 6, 10, 0, 6, 1, 2), (stats.TotalPower, stats.Power, stats.Guide, stats.Stability, stats.Aim, stats.Friction, stats.Bouncies));
        // The level is changed on the live owned item with no event raised, so a cached sum would
        // fail here. At level 3 the bat reads power 3, guide 10, aim 5, friction 9 and bouncies 2,
        // which is 29; the ball stays at 5.
        Inventory.User!.ownedItems[0].level = 3;
        Assert.Equal(29 + 5, Components.GetEquipmentStatistics().TotalPower);
        // Ids and levels are paired by position. The bat at level 0 gives 1 + 10 + 0 + 0 + 1 + 2 =
        // 14, the ball at level 1 gives 8 + 1 = 9, and the unknown id adds nothing, so the total
        // is 23.
        var opponent = Components.GetEquipmentStatistics(["bat_common", "ball_rare", "unknown"], [0, 1, 4]);
        Assert.Equal(1 + 10 + 0 + 0 + 1 + 2 + 8 + 1, opponent.TotalPower);
        Assert.Equal(0, Components.GetEquipmentStatistics([], []).TotalPower);
        // Both items are still owned after this; the total drops to 0 because only the equipped
        // set counts.
        Inventory.User.equippedSets["main"].Clear();
        Assert.Equal(0, Components.GetEquipmentStatistics().TotalPower);
    }

    [Fact]
    public void Default_items_always_count_as_seen()
    {
        // Only the ball is marked as seen in the fake. The bat counts as seen because the
        // catalogue lists it under defaultOwnedItems, which leaves bag_new as the one owned item
        // not seen.
        Inventory.Seen.Add("ball_rare");
        Assert.True(Components.WasItemSeen("bat_common"));
        Assert.Equal(["bag_new"], Components.GetOwnedNotSeenItems());
    }

    [Fact]
    public void A_replaced_configuration_builds_new_records_and_an_older_list_keeps_its_own()
    {
        var before = Components.GetAllComponents();
        var catalogue = Catalogue();
        // Index 2 is the bag group with its single item, so the new catalogue yields 7 records
        // where the old one gave 8.
        catalogue.typeItems.RemoveAt(2);
        // Configure raises the configuration event, and the service must answer it with a new
        // list. The list taken earlier keeps its 8 records, so code still iterating it is not
        // disturbed.
        Inventory.Configure(catalogue, Inventory.User!);
        Assert.NotSame(before, Components.GetAllComponents());
        Assert.Equal(8, before.Count);
        Assert.Equal(7, Components.GetAllComponents().Count);
    }

    [Fact]
    public void Bots_draw_items_up_to_two_venues_above_at_levels_below_the_venue_and_upgrade_count()
    {
        // A fixed seed makes the draws repeatable. The assertions below expect every possible item
        // and level to turn up within 400 draws per venue.
        rig.Engine.Random.Reseed(2137);
        var levels = new Dictionary<int, HashSet<int>> { [0] = new(), [3] = new() };
        var bats = new Dictionary<int, HashSet<string>> { [0] = new(), [3] = new() };
        foreach (var venue in new[] { 0, 3 })
        {
            for (var i = 0; i < 400; i++)
            {
                var bot = Components.GetRandomizedInventoryUserData(venue);
                Assert.Equal("default_1", bot.equippedSet);
                // Single also checks that a bot gets exactly one bat: none or two would throw.
                var bat = bot.ownedItems.Single(o => o.itemId.StartsWith("bat_"));
                bats[venue].Add(bat.itemId);
                levels[venue].Add(bat.level);
                // The equipped set and the owned items must list the same ids in the same order.
                Assert.Equal(bot.equippedSets["default_1"], bot.ownedItems.Select(o => o.itemId));
                Assert.All(bot.ownedItems, o => Assert.Equal(1, o.amount));
            }
        }
        // From venue 0 items up to arena 2 can be drawn, so bat_legendary at arena 3 is out. The
        // disabled bat_off is out at both venues although its arena is 0.
        Assert.Equal(["bat_common", "bat_epic", "bat_rare"], bats[0].Order());
        Assert.Equal([0], levels[0]);
        Assert.Equal(["bat_common", "bat_epic", "bat_legendary", "bat_rare"], bats[3].Order());
        // At venue 3 the levels run from 0 to 3, within the bat's six upgrade entries. At venue 0
        // the only level is 0.
        Assert.Equal([0, 1, 2, 3], levels[3].Order());
        // "ball_odd" opens at venue 5: from venue 3 it can drop, and the ball's two upgrade entries cap its level at 1.
        Assert.Contains(Enumerable.Range(0, 200).Select(_ => Components.GetRandomizedInventoryUserData(3)), b => b.ownedItems.Any(o => o.itemId == "ball_odd"));
        Assert.All(Enumerable.Range(0, 200).Select(_ => Components.GetRandomizedInventoryUserData(3)),
            b => Assert.InRange(b.ownedItems.Single(o => o.itemId.StartsWith("ball_")).level, 0, 1));
    }

    [Fact]
    public void A_type_without_candidates_is_reported_and_the_bot_goes_without_it()
    {
        // The starter draw finds a bat and a ball but no bag, since bag_new is at arena 9. A type
        // with nothing to draw is logged as an error and skipped, so the bot has two items instead
        // of the call failing.
        var starter = Components.GetRandomizedStarterInventoryUserData();
        Assert.Equal(2, starter.ownedItems.Count);
        Assert.All(starter.ownedItems, o => Assert.Equal(0, o.level));
        Assert.DoesNotContain(starter.ownedItems, o => o.itemId == "bag_new");
        Assert.Contains("There's no availableItems of bag type for AI ", rig.Log.Errors);
    }

    [Fact]
    public void Forced_inventories_are_at_level_zero_whatever_their_upgrade_lists_hold()
    {
        // The index selects an entry of forcedOpponentsInventoryData. Its bat has six upgrade
        // entries and its ball two, yet both must come out at level 0 with amount 1.
        var forced = Components.GetForcedInventoryData(0);
        Assert.Equal(["bat_epic", "ball_rare"], forced.equippedSets["default_1"]);
        Assert.All(forced.ownedItems, o => Assert.Equal((1, 0), (o.amount, o.level)));
    }

    [Fact]
    public void An_opponent_inventory_is_completed_with_copies_of_the_players_equipped_components()
    {
        // The opponent has a bat of its own, so only types missing from its set may be filled in;
        // its bat_rare must not give way to the player's bat_common.
        var eq = new InventoryUserData { equippedSet = "default_1", equippedSets = { ["default_1"] = ["bat_rare"] }, ownedItems = { new() { itemId = "bat_rare", amount = 1, level = 1 } } };
        Components.FillEmptyInventoryDataWithUserCurrentEq(eq);
        // The bat is there; the ball comes from the player; the player has no bag equipped, so none is added.
        Assert.Equal(["ball_rare", "bat_rare"], eq.equippedSets["default_1"]);
        Assert.Equal(["ball_rare", "bat_rare"], eq.ownedItems.Select(o => o.itemId));
        var players = Inventory.User!.ownedItems.Single(o => o.itemId == "ball_rare");
        // The added item has to be a separate object. If it were shared, setting the opponent's
        // level to 9 would also raise the level of the player's own ball.
        Assert.NotSame(players, eq.ownedItems[0]);
        eq.ownedItems[0].level = 9;
        Assert.Equal(0, players.level);
    }

    [Fact]
    public void A_bot_of_the_search_plays_under_its_place_with_a_completed_inventory_and_half_of_the_time_a_name_of_the_games_own()
    {
        var opponent = new Tarvik.Backend.Matchmaking.MatchOpponent { name = "ProfileName", trophies = 120, avatarId = "avatar_x", isBot = true };
        // The second argument, 1, is the place counted from zero and comes out as playerID 2. The
        // opponent's trophies are carried over, but its avatar is replaced by "0".
        var bots = Enumerable.Range(0, 200).Select(_ => Project.Systems.StartStandardMatchmakingReactSystem.BotData(opponent, 1, 0)).ToList();

        Assert.All(bots, bot =>
        {
            Assert.True(bot is { playerID: 2, isAI: true, ballPrefabId: "default_ball", userData: { isBot: true, trophies: 120, userAvatar: "0" } });
            Assert.Equal(bot.playerName, bot.userData!.userName);
            // A random bat for the venue, completed with the player's own ball.
            Assert.Contains("ball_rare", bot.inventoryData!.equippedSets[ComponentsService.BotSetName]);
            Assert.True(bot.eqStatisticsData.TotalPower > 0);
        });
        var own = bots.Count(b => b.playerName == "ProfileName");
        // An even choice over 200 bots gives about 100 with the profile name. The test sets no
        // seed itself, so the range allows 30 either way, roughly four standard deviations.
        Assert.InRange(own, 70, 130);
    }

    /// <summary>
    /// In-memory inventory that answers from the catalogue and player given to Configure. It
    /// returns its live objects, not copies, which is what lets tests change a level or clear a set
    /// and have the service see it.
    /// </summary>
    public sealed class FakeInventory : ICoreService, IInventoryService
    {
        public event Action? ConfigUpdatedExternally;

        public bool IsInitialized { get; private set; }

        public InventoryConfig? InventoryConfig { get; private set; }

        public InventoryUserData? InventoryUserData { get; private set; }

        public InventoryUserData? User => InventoryUserData;

        public HashSet<string> Seen { get; } = new();

        /// <summary>
        /// Both values are assigned before the event is raised, so a subscriber that reads the
        /// inventory in its handler sees the new pair together.
        /// </summary>
        public void Configure(InventoryConfig config, InventoryUserData user)
        {
            (InventoryConfig, InventoryUserData) = (config, user);
            ConfigUpdatedExternally?.Invoke();
        }

        public void Initialize() => IsInitialized = true;

        public void Deinitialize() => IsInitialized = false;

        /// <summary>
        /// Returns the stored list itself when the set exists. With no user data or an unknown set
        /// name it returns a new empty list, so callers never get null.
        /// </summary>
        public List<string> GetCurrentEquippedSet() =>
            InventoryUserData?.equippedSets.GetValueOrDefault(InventoryUserData.equippedSet) ?? new List<string>();

        public ItemData? GetItemData(string itemId) => InventoryConfig?.typeItems.SelectMany(t => t.items).FirstOrDefault(i => i.itemId == itemId);

        public List<ItemUpgradeData> GetItemUpgradeData(ItemData itemData) => GetItemUpgradeData(itemData.upgradeType);

        /// <summary>
        /// An upgrade type without an entry, such as "bag", gives a new empty list and not null.
        /// </summary>
        public List<ItemUpgradeData> GetItemUpgradeData(string upgradeType) =>
            InventoryConfig?.typesUpgradeData.FirstOrDefault(t => t.upgradeType == upgradeType)?.upgradeData ?? new List<ItemUpgradeData>();

        public OwnedItemData? GetOwnedItemData(string itemId) => InventoryUserData?.ownedItems.FirstOrDefault(o => o.itemId == itemId);

        /// <summary>
        /// Reports only what a test put into Seen. The rule that default items count as seen is
        /// left to the service under test.
        /// </summary>
        public bool WasItemSeen(string itemId) => Seen.Contains(itemId);
    }
}
