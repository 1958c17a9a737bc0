/*
 * Checks how the inventory service keeps its local copy in step with the server. User data enters
 * through UpdateLocalUserData or a refresh and replaces the copy when it differs, while
 * HandleRewards adds item rewards to the copy ahead of the next push. The first two tests feed
 * hand-written JSON to a fixture without a server, and the last one runs login, a granted item and
 * a refresh against a test server. The Owned helper turns the inventory into one string, so a
 * single comparison covers ids, amounts, levels and order.
 */
using System.Text.Json.Nodes;
using Tarvik.Backend;
using Tarvik.Backend.DailyRewards.PlayFab;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.Inventory.PlayFab;
using Veltrane;

namespace Backend.Tests.Features;

/// <summary>The inventory's client service over pushes and rewards, and over the real server's records.</summary>
[Collection("Engine")]
public sealed class InventoryServiceTests
{
    /// <summary>
    /// Takes the JSON of one or more owned items, comma-separated, and wraps it in an otherwise
    /// fixed record, so two pushes differ in the owned items alone.
    /// </summary>
    private static string Pushed(string owned) =>
        """{"INVENTORY_UD":{"equippedSet":"default_1","equippedSets":{"default_1":["bat_oak"]},"ownedItems":[""" + owned + "]}}";

    /// <summary>
    /// Writes each item as "id amount level" in list order, for example "bat_oak 3 1|wrap_grip 1
    /// 0". It needs an inventory, so call it only after a push has been accepted.
    /// </summary>
    private static string Owned(IInventoryService service) =>
        string.Join("|", service.InventoryUserData!.ownedItems.Select(o => $"{o.itemId} {o.amount} {o.level}"));

    [Fact]
    public void A_push_that_differs_replaces_the_inventory_and_a_malformed_one_keeps_it()
    {
        using var fixture = new FacadeFixture(services: [typeof(PlayFabInventoryService)]);
        fixture.MakeReady();
        var service = Core.GetService<IInventoryService>()!;
        var changes = 0;
        service.OnInventoryChanged += () => changes++;

        // A push without the inventory's key leaves the inventory null, and the equipped set then
        // reads as empty, not null.
        fixture.Backend.UpdateLocalUserData("""{"otherFeature":{"a":1}}""");
        Assert.Null(service.InventoryUserData);
        Assert.Empty(service.GetCurrentEquippedSet());

        fixture.Backend.UpdateLocalUserData(Pushed("""{"itemId":"bat_oak","amount":3,"level":1}"""));
        Assert.Equal(("bat_oak 3 1", 1), (Owned(service), changes));
        Assert.Equal(["bat_oak"], service.GetCurrentEquippedSet());
        Assert.True(service.IsItemEquipped("bat_oak"));
        Assert.Equal(3, service.GetOwnedItemData("bat_oak")!.amount);
        Assert.Null(service.GetOwnedItemData("bat_steel"));

        // The same content again raises no change: the service compares what the push holds, not
        // the fact that one came.
        fixture.Backend.UpdateLocalUserData(Pushed("""{"itemId":"bat_oak","amount":3,"level":1}"""));
        Assert.Equal(1, changes);

        // A count the reader cannot read, deep in the list, would be read as 0: the push is refused instead.
        fixture.Backend.UpdateLocalUserData(Pushed("""{"itemId":"bat_oak","amount":"many","level":1}"""));
        Assert.Equal(("bat_oak 3 1", 1), (Owned(service), changes));
        Assert.Contains(fixture.Log.Errors, e => e == "[Inventory] User data parsing error. 'ownedItems[0].amount' is 'many', not a Int32");

        // A refused push does not block the next: the amount goes from 3 to 4 and the change count
        // from 1 to 2.
        fixture.Backend.UpdateLocalUserData(Pushed("""{"itemId":"bat_oak","amount":4,"level":1}"""));
        Assert.Equal(("bat_oak 4 1", 2), (Owned(service), changes));
    }

    [Fact]
    public void Item_rewards_add_their_copies_locally_with_the_counts_before_and_after_and_other_rewards_are_left_alone()
    {
        using var fixture = new FacadeFixture(services: [typeof(PlayFabInventoryService)]);
        fixture.MakeReady();
        var service = Core.GetService<IInventoryService>()!;
        var received = new List<string>();
        var changes = 0;
        service.OnItemReceivedDetailed += (id, amount, source, balance, isNew) => received.Add($"{id} {amount} {source} {balance} {isNew}");
        service.OnInventoryChanged += () => changes++;
        fixture.Backend.UpdateLocalUserData(Pushed("""{"itemId":"bat_oak","amount":3,"level":1}"""));
        // The push above raised a change of its own, so the count is cleared to leave those caused
        // by the rewards.
        changes = 0;

        var rewards = new List<RewardData>
        {
            new(DefinedStrings.RewardTypeItem, "bat_oak", 2),
            new(DefinedStrings.RewardTypeCurrency, "SC", 50),
            new(DefinedStrings.RewardTypeItem, "wrap_grip", 1),
        };
        fixture.Backend.HandleRewards(rewards, "chest");
        // bat_oak goes from 3 to 3 + 2 = 5 and is not new; wrap_grip was not owned, so it ends at
        // 1 and is new. The currency reward raises no item event, and the whole batch raises one
        // change.
        Assert.Equal(["bat_oak 2 chest 5 False", "wrap_grip 1 chest 1 True"], received);
        Assert.Equal(1, changes);
        // The counts are written into the reward objects passed in. The currency entry keeps (0,
        // 0) because the inventory leaves it alone.
        Assert.Equal([(3L, 5L), (0L, 0L), (0L, 1L)], rewards.Select(r => (r.countBeforeAdd, r.countAfterAdd)));
        // An item already owned keeps its level 1, while a new one starts at level 0.
        Assert.Equal("bat_oak 5 1|wrap_grip 1 0", Owned(service));

        // The server's record wins at the next push.
        fixture.Backend.UpdateLocalUserData(Pushed("""{"itemId":"bat_oak","amount":5,"level":1}"""));
        // wrap_grip is gone because the push does not list it: a push replaces the copy and is not
        // merged into it.
        Assert.Equal("bat_oak 5 1", Owned(service));
    }

    [Fact]
    public void The_servers_inventory_reaches_the_game_at_start_with_earlier_items_and_a_granted_item_then_matches_the_push()
    {
        const string daily = """
            {"StartOffset": 43200, "DayDuration": 86400, "Days": 7, "Variants": [0],
             "Rewards": [{"Variant": 0, "Day": 0, "Reward": {"rewardType": "Item", "name": "bat_oak", "count": 2}}]}
            """;
        var titleData = JsonNode.Parse(LiveOpsScriptedRunTests.TitleData())!.AsObject();
        // Swaps in a schedule whose one reward is two bat_oak on day 0, so the collect below has a
        // known result.
        titleData["DailyRewardsConfig"] = JsonNode.Parse(daily);
        using var server = TestServer.Start(titleData.ToJsonString(), functions: registry => registry.Register("TestEarlierItems", context =>
        {
            // Writes the older kind of record straight into the player's state, with one bat_oak
            // and four ball_red, for the inventory to pick up.
            context.SetState("rewardsOwned", """{"ownedItems":[{"itemId":"bat_oak","amount":1,"level":0},{"itemId":"ball_red","amount":4,"level":0}],"ownedVanities":[]}""");
            return ValueTask.FromResult(Server.Functions.FunctionOutcome.Ok(new JsonObject()));
        }));
        using var fixture = new FacadeFixture(server.Address, otherNodes: LiveOpsScriptedRunTests.Nodes(), services: [typeof(PlayFabInventoryService), typeof(PlayFabDailyRewardsService)]);
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin()).Result.IsSuccessful, string.Join("\n", fixture.Log.Errors));
        var service = Core.GetService<IInventoryService>()!;
        // The starting items in the order the server lists them, each with amount 0 and level 0.
        const string defaults = "bat_starter 0 0|wrap_starter 0 0|bag_starter 0 0|ball_starter 0 0|wrap_none 0 0|bag_none 0 0";
        Assert.Equal(("default_1", defaults), (service.InventoryUserData!.equippedSet, Owned(service)));

        // Items an earlier server kept aside are pushed at once.
        Assert.True(LiveOpsScriptedRunTests.Await(fixture, cb => fixture.Backend.ExecuteFunction("TestEarlierItems", null, _ => cb(true, null), e => cb(false, e))).Ok);
        Refresh(fixture);
        // The earlier items come ahead of the defaults, and the order matters because Owned keeps
        // it.
        Assert.Equal("bat_oak 1 0|ball_red 4 0|" + defaults, Owned(service));

        var received = new List<string>();
        service.OnItemReceivedDetailed += (id, amount, source, balance, isNew) => received.Add($"{id} {amount} {source} {balance} {isNew}");
        Assert.True(LiveOpsScriptedRunTests.Await(fixture, Core.GetService<PlayFabDailyRewardsService>()!.CollectReward).Ok);
        // One earlier bat_oak plus two granted gives a balance of 3, and the item is not new.
        Assert.Equal(["bat_oak 2 dailyrewards 3 False"], received);

        var changes = 0;
        service.OnInventoryChanged += () => changes++;
        Refresh(fixture);
        // The refresh brings the same 3 that the reward had already added locally, so nothing
        // differs and no change is raised.
        Assert.Equal(("bat_oak 3 0|ball_red 4 0|" + defaults, 0), (Owned(service), changes));
    }

    private static void Refresh(FacadeFixture fixture) => fixture.ForceRefresh("UserData");
}
