/*
 * Checks how the inventory and wallet services forecast a change locally, then keep it or take it
 * back once the server has answered. The tests with a server call Start, bring items in through
 * Grant, act, pump the fixture until the callback has run, and often call Refresh to compare with
 * the server's record. The two theories at the end need no server: they make the fixture ready and
 * push a record straight into the local user data. Held condenses an owned item into a short text
 * that the asserts compare, mostly next to the wallet's balance.
 */
using System.Text.Json.Nodes;
using Tarvik.Backend;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.Currencies.PlayFab;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.Inventory.PlayFab;
using Veltrane;

namespace Backend.Tests.Features;

/// <summary>
/// The inventory's and the wallet's client services over the repository's catalogue and currency configuration:
/// the local forecast of upgrades and equips against the in-process server (with its fail switch), the reward cap
/// over the rows the server is held to, the upgrade badges, the seen marks and the gem exchange.
/// </summary>
[Collection("Engine")]
public sealed class EquipmentServiceTests
{
    // Found from this file's path, so any build output (CI's artifacts folder too) finds the repository.
    private static readonly string Repository = Path.GetFullPath(Path.Combine(SourceFolder(), "..", "..", ".."));

    /// <summary>
    /// Called without an argument: the compiler supplies this file's path, so the result does not
    /// depend on the folder the tests run in.
    /// </summary>
    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    /// <summary>
    /// Takes the shared live-ops nodes and replaces the inventory and currency ones with the
    /// repository's own, so the prices and item ids in the asserts follow
    /// content/Resources/Core/config.json. The clones are needed because a JSON node can have only
    /// one parent.
    /// </summary>
    private static JsonObject Nodes()
    {
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(Repository, "content", "Resources", "Core", "config.json")))!;
        var nodes = LiveOpsScriptedRunTests.Nodes();
        nodes[PlayFabInventoryConfigNode.ConfigKey] = config[PlayFabInventoryConfigNode.ConfigKey]!.DeepClone();
        nodes[PlayFabCurrencyConfigNode.ConfigKey] = config[PlayFabCurrencyConfigNode.ConfigKey]!.DeepClone();
        return nodes;
    }

    /// <summary>
    /// The caller owns both results and must dispose them. The tests declare the server first and
    /// the fixture second; using declarations are disposed in reverse, so the game stops before the
    /// server it talks to.
    /// </summary>
    private static (TestServer Server, FacadeFixture Fixture) Start()
    {
        var server = TestServer.Start(LiveOpsScriptedRunTests.TitleData());
        var fixture = new FacadeFixture(server.Address, otherNodes: Nodes(), services: [typeof(PlayFabCurrencyService), typeof(PlayFabInventoryService)]);
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin()).Result.IsSuccessful, string.Join("\n", fixture.Log.Errors));
        return (server, fixture);
    }

    /// <summary>
    /// The same service as in Service, seen through its interface; the tests take events and
    /// pending marks from Service.
    /// </summary>
    private static IInventoryService Inventory => Core.GetService<PlayFabInventoryService>()!;

    private static PlayFabInventoryService Service => Core.GetService<PlayFabInventoryService>()!;

    private static PlayFabCurrencyService Wallet => Core.GetService<PlayFabCurrencyService>()!;

    /// <summary>
    /// Copies, then level: "5/0" is five copies at level 0. An item without an owned record gives
    /// "none", which differs from "0/2", an owned item with no copies left.
    /// </summary>
    private static string Held(string itemId) => Inventory.GetOwnedItemData(itemId) is { } owned ? $"{owned.amount}/{owned.level}" : "none";

    /// <summary>
    /// Adds copies on the server, then feeds the user data in the reply to the game, so both sides
    /// agree before a test acts. A refusal reaches the assert as the error text.
    /// </summary>
    private static void Grant(FacadeFixture fixture, string itemId, int count)
    {
        var (ok, error) = LiveOpsScriptedRunTests.Await(fixture, cb => fixture.Backend.ExecuteFunction("DebugInventoryGrantItem", new GrantArgs { itemId = itemId, count = count },
            reply => { fixture.Backend.UpdateLocalUserData(JsonNode.Parse(reply)!["userData"]!.ToJsonString()); cb(true, null); }, e => cb(false, e)));
        Assert.True(ok, error?.ToString());
    }

    private static void Refresh(FacadeFixture fixture)
    {
        fixture.ForceRefresh("UserData");
    }

    /// <summary>
    /// Serialised as the function's parameters, so the property names are part of the call and
    /// cannot be renamed freely.
    /// </summary>
    [Serializable]
    private sealed class GrantArgs
    {
        public string itemId { get; set; } = "";
        public int count { get; set; }
    }

    /// <summary>
    /// The numbers follow two prices: level 1 takes 2 copies and 50 coins, level 2 takes 4 copies
    /// and 120 coins.
    /// </summary>
    [Fact]
    public void An_upgrade_shows_at_once_and_the_reply_keeps_it_and_a_failed_one_puts_level_copies_and_coins_back_and_the_refresh_agrees()
    {
        var (server, fixture) = Start();
        using var _ = server;
        using var __ = fixture;
        Grant(fixture, "bat_oak", 5);
        Assert.Equal(("5/0", 500L), (Held("bat_oak"), Wallet.SoftCurrency));
        var events = new List<string>();
        Service.OnItemUpgraded += id => events.Add("upgraded " + id);
        Service.OnInventoryChanged += () => events.Add("changed");

        (bool Ok, object? Reply)? answer = null;
        Inventory.UpgradeItem("bat_oak", (ok, reply) => answer = (ok, reply), instantLocalChange: true);
        // No reply has come yet, so the values in the next assert can only be the local forecast:
        // 5 - 2 = 3 copies, level 1, 500 - 50 = 450 coins.
        Assert.Null(answer);
        Assert.Equal(("3/1", 450L), (Held("bat_oak"), Wallet.SoftCurrency));
        Assert.Equal(["upgraded bat_oak", "changed"], events);
        fixture.Pump(() => answer != null, what: "the upgrade's reply");
        Assert.True(answer!.Value.Ok, answer.Value.Reply?.ToString());
        var response = Assert.IsType<ItemUpgradeResponseData>(answer.Value.Reply);
        // The currency change is signed: a cost of 50 comes back as -50.
        Assert.Equal(("bat_oak", "SC", -50L, 1), (response.itemId, response.modifyCurrencyResponse!.currencyCode, response.modifyCurrencyResponse.change, response.ownedItemData!.level));
        Assert.Equal(("3/1", 450L), (Held("bat_oak"), Wallet.SoftCurrency));
        // The reply confirms the forecast, so it raises no second pair of events; listeners would
        // otherwise react twice to one upgrade.
        Assert.Equal(["upgraded bat_oak", "changed"], events);

        // Level 2 needs 4 copies: refused at once, nothing sent or changed.
        Assert.Equal((false, (object?)null), LiveOpsScriptedRunTests.Await(fixture, cb => Inventory.UpgradeItem("bat_oak", cb, true)));
        // The fourth copy lets the upgrade pass the local check, so the failure that follows is
        // the server's and not an early refusal.
        Grant(fixture, "bat_oak", 1);
        // Count = 1 makes one call of the named function fail; later calls work again.
        server.Admin("FailFunction", new { Name = "InventoryUpgradeItem", Count = 1, ErrorMessage = "the server is down" });
        events.Clear();
        answer = null;
        Inventory.UpgradeItem("bat_oak", (ok, reply) => answer = (ok, reply), instantLocalChange: true);
        // The forecast spends all 4 copies and 120 of the 450 coins before the server has refused
        // anything.
        Assert.Equal(("0/2", 330L), (Held("bat_oak"), Wallet.SoftCurrency));
        fixture.Pump(() => answer != null, what: "the failed upgrade's reply");
        Assert.Equal((false, (object?)"the server is down"), answer!.Value);
        Assert.Equal(("4/1", 450L), (Held("bat_oak"), Wallet.SoftCurrency));
        // The first pair belongs to the forecast, the second to its reversal: taking a change back
        // is announced like making one, so listeners can show the old level again.
        Assert.Equal(["upgraded bat_oak", "changed", "upgraded bat_oak", "changed"], events);
        // Besides undoing its own change, the failed call marks the user data for a forced
        // refresh, so the server's record has the last word.
        Assert.Contains("UserData", fixture.Backend.IntervalDataForcedFlags);
        Refresh(fixture);
        Assert.Equal(("4/1", 450L), (Held("bat_oak"), Wallet.SoftCurrency));
    }

    [Fact]
    public void An_equip_shows_at_once_and_a_failed_one_puts_the_slots_item_back()
    {
        var (server, fixture) = Start();
        using var _ = server;
        using var __ = fixture;
        Assert.Equal("bat_starter", Inventory.GetCurrentEquippedItemIdByType("bat"));
        // The item is not owned yet, so the equip is refused without an error text; the same call
        // is accepted once Grant has run.
        Assert.Equal((false, (object?)null), LiveOpsScriptedRunTests.Await(fixture, cb => Inventory.ChangeEquippedItem("bat_oak", cb, true)));
        Grant(fixture, "bat_oak", 1);

        (bool Ok, object? Reply)? answer = null;
        Inventory.ChangeEquippedItem("bat_oak", (ok, reply) => answer = (ok, reply), instantLocalChange: true);
        // The set lists the slots as bat, wrap, bag and ball; only the bat's slot changes.
        Assert.Equal(["bat_oak", "wrap_starter", "bag_starter", "ball_starter"], Inventory.GetCurrentEquippedSet());
        fixture.Pump(() => answer != null, what: "the equip's reply");
        Assert.True(answer!.Value.Ok, answer.Value.Reply?.ToString());
        Assert.IsType<InventoryUserData>(answer.Value.Reply);
        Assert.True(Inventory.IsItemEquipped("bat_oak"));

        server.Admin("FailFunction", new { Name = "InventoryEquipItem", Count = 1, ErrorMessage = "the server is down" });
        answer = null;
        // Needs no grant first: the local check lets wrap_none through, as the next assert shows,
        // so the failure comes from the server.
        Inventory.ChangeEquippedItem("wrap_none", (ok, reply) => answer = (ok, reply), instantLocalChange: true);
        Assert.Equal("wrap_none", Inventory.GetCurrentEquippedItemIdByType("wrap"));
        fixture.Pump(() => answer != null, what: "the failed equip's reply");
        Assert.False(answer!.Value.Ok);
        // Only the wrap goes back. The bat equipped by the earlier, successful call stays, so the
        // reversal restores one slot and not the whole starting set.
        Assert.Equal(["bat_oak", "wrap_starter", "bag_starter", "ball_starter"], Inventory.GetCurrentEquippedSet());
        Refresh(fixture);
        Assert.Equal(["bat_oak", "wrap_starter", "bag_starter", "ball_starter"], Inventory.GetCurrentEquippedSet());
    }

    [Fact]
    public void Seen_marks_go_with_the_next_send_and_wait_for_the_one_after_when_it_fails()
    {
        var (server, fixture) = Start();
        using var _ = server;
        using var __ = fixture;
        Grant(fixture, "bat_oak", 1);
        Inventory.MarkAsSeen("bat_oak");
        // Marking the same item again adds nothing: one pending mark is expected below.
        Inventory.MarkAsSeen("bat_oak");
        Assert.True(Inventory.WasItemSeen("bat_oak"));
        Assert.Equal(["bat_oak"], Service.PendingSeenMarks);
        // A push before the send keeps the mark.
        Refresh(fixture);
        Assert.True(Inventory.WasItemSeen("bat_oak"));

        server.Admin("FailFunction", new { Name = "InventoryMarkItemsSeen", Count = 1, ErrorMessage = "the server is down" });
        Inventory.SendSeenMarks();
        // Sending empties the pending list at once, before any reply. When the call fails the mark
        // returns to the list, which the next pump waits for, and it then goes out with the second
        // send.
        Assert.Empty(Service.PendingSeenMarks);
        fixture.Pump(() => Service.PendingSeenMarks.Count == 1, what: "the failed send");
        Inventory.SendSeenMarks();
        fixture.Pump(() => Service.PendingSeenMarks.Count == 0, what: "the send");
        // The pending list is already empty while a send is under way, so its emptiness alone does
        // not show that the server has the mark; settling gives the call time to finish before the
        // refresh.
        fixture.Settle(20);
        Refresh(fixture);
        // Read after a refresh, so the mark is now part of the server's record, and it is there
        // once.
        Assert.Equal(["bat_oak"], Inventory.InventoryUserData!.seenItems);
    }

    [Fact]
    public void Gems_exchange_for_coins_and_buy_packs_through_the_server()
    {
        var (server, fixture) = Start();
        using var _ = server;
        using var __ = fixture;
        // The ratio counts coins for one gem: the exchange of 2 gems below gives 2 * 20 = 40
        // coins, from 500 to 540.
        Assert.Equal(20, Wallet.CurrencyConfig!.hardCurrencyToSoftExchangeRatio);
        Assert.Equal(["sc_pack_1", "sc_pack_2", "sc_pack_3"], Wallet.GetSoftCurrencyPacks().Select(p => p.itemId));
        var sources = new List<string>();
        Wallet.OnCurrencyChangedDetailed += (code, balance, change, source, _) => sources.Add($"{code} {change} {source}");

        Assert.True(LiveOpsScriptedRunTests.Await(fixture, cb => Wallet.ExchangeHardCurrencyForSoftCurrency(2, cb)).Ok);
        Assert.Equal((28L, 540L), (Wallet.HardCurrency, Wallet.SoftCurrency));
        // One exchange raises two events with the same source, the gems' loss before the coins'
        // gain.
        Assert.Equal(["HC -2 exchange_HCtoSC", "SC 40 exchange_HCtoSC"], sources);
        // 28 gems are left, so 29 is the smallest amount that must be refused.
        Assert.Equal((false, (object?)"notEnoughCurrency"), LiveOpsScriptedRunTests.Await(fixture, cb => Wallet.ExchangeHardCurrencyForSoftCurrency(29, cb)));

        var (bought, reply) = LiveOpsScriptedRunTests.Await(fixture, cb => Wallet.BuySoftCurrencyPack("sc_pack_1", cb));
        Assert.True(bought);
        Assert.Equal(["HC", "SC"], Assert.IsType<ModifyCurrenciesResponse>(reply).currencyCodes);
        // The pack takes 25 gems (28 to 3) and gives 500 coins (540 to 1040).
        Assert.Equal((3L, 1040L), (Wallet.HardCurrency, Wallet.SoftCurrency));
        Assert.Equal((false, (object?)"softCurrencyPackUnknown"), LiveOpsScriptedRunTests.Await(fixture, cb => Wallet.BuySoftCurrencyPack("sc_pack_9", cb)));
        Refresh(fixture);
        Assert.Equal((3L, 1040L), (Wallet.HardCurrency, Wallet.SoftCurrency));
    }

    /// <summary>
    /// Reads the theory's rows from the JSON file in the order of the test's parameters. A null
    /// "held" means that the player has no record of the item, which is different from holding 0
    /// copies.
    /// </summary>
    public static TheoryData<string, string, int, int?, int, int, int> ConversionRows()
    {
        var rows = new TheoryData<string, string, int, int?, int, int, int>();
        foreach (var row in JsonNode.Parse(File.ReadAllText(Path.Combine(Repository, "tests", "Support", "item-conversion.json")))!["rows"]!.AsArray())
            rows.Add((string)row!["case"]!, (string)row["itemId"]!, (int)row["level"]!, (int?)row["held"], (int)row["granted"]!, (int)row["after"]!, (int)row["coins"]!);
        return rows;
    }

    /// <summary>The rows the server's grant is held to as well (tests/Support/item-conversion.json).</summary>
    [Theory]
    [MemberData(nameof(ConversionRows))]
    public void A_granted_item_keeps_the_copies_of_the_conversion_rows_and_the_rest_is_coins_locally(string @case, string itemId, int level, int? held, int granted, int after, int coins)
    {
        // Built without a server address: whatever the asserts see was worked out by the client
        // services alone.
        using var fixture = new FacadeFixture(otherNodes: Nodes(), services: [typeof(PlayFabCurrencyService), typeof(PlayFabInventoryService)]);
        fixture.MakeReady();
        var owned = held is { } amount ? $$"""{"itemId":"{{itemId}}","amount":{{amount}},"level":{{level}}}""" : "";
        // The wallet starts at 100 coins, so the conversion shows as the amount above 100. Three
        // dollar signs are needed because the JSON contains double braces, which would otherwise
        // be read as the ends of interpolations.
        fixture.Backend.UpdateLocalUserData($$$"""{"C_UD":{"balances":{"k":["SC"],"v":[100]}},"INVENTORY_UD":{"equippedSet":"default_1","equippedSets":{"default_1":[]},"ownedItems":[{{{owned}}}]}}""");
        var sources = new List<string>();
        Wallet.OnCurrencyChangedDetailed += (_, _, change, source, _) => sources.Add($"{change} {source}");
        var reward = new RewardData(DefinedStrings.RewardTypeItem, itemId, granted);
        fixture.Backend.HandleRewards([reward], "chest");
        // HandleRewards writes the two counts into the reward object it was given, so they are
        // read back from there. An item not held counts as 0 before. The comparison sits in
        // Assert.True so that a failure can name the row.
        Assert.True((held ?? 0, after) == (reward.countBeforeAdd, reward.countAfterAdd), @case);
        Assert.True(100 + coins == Wallet.SoftCurrency, @case);
        // A grant that fits entirely raises no currency event at all, not one with a change of 0.
        Assert.Equal(coins > 0 ? [$"{coins} ItemConversion"] : [], sources);
    }

    /// <summary>The badges count what an upgrade would accept: the next level's copies and coins, never the held level's.</summary>
    [Theory]
    [InlineData(0, 1, 500, false, "level 1 needs 2 copies")]
    [InlineData(0, 2, 49, false, "level 1 costs 50 coins")]
    [InlineData(0, 2, 50, true, "2 copies and 50 coins")]
    [InlineData(1, 3, 500, false, "level 2 needs 4 copies, though level 1's entry needed 2")]
    [InlineData(4, 99, 99999, false, "level 4 is the last")]
    public void The_upgrade_badges_and_the_upgrades_own_check_agree(int level, int amount, int coins, bool upgradable, string why)
    {
        using var fixture = new FacadeFixture(otherNodes: Nodes(), services: [typeof(PlayFabCurrencyService), typeof(PlayFabInventoryService)]);
        fixture.MakeReady();
        fixture.Backend.UpdateLocalUserData($$$"""{"C_UD":{"balances":{"k":["SC"],"v":[{{{coins}}}]}},"INVENTORY_UD":{"equippedSet":"default_1","equippedSets":{"default_1":[]},"ownedItems":[{"itemId":"bat_oak","amount":{{{amount}}},"level":{{{level}}}}]}}""");
        // For the rows of level 0, 49 coins leave the badge off and 50 turn it on, so the price
        // itself is enough.
        Assert.True(upgradable == Inventory.GetAvailableUpgrades().Contains("bat_oak"), why);
        (bool Ok, object? Reply)? refused = null;
        if (!upgradable)
        {
            Inventory.UpgradeItem("bat_oak", (ok, reply) => refused = (ok, reply), true);
            // Filled without pumping the fixture: the refusal comes back inside the call, before
            // anything is sent.
            Assert.Equal((false, (object?)null), refused);
            // A refused upgrade leaves copies and level alone although an instant local change was
            // asked for.
            Assert.Equal($"{amount}/{level}", Held("bat_oak"));
        }
    }
}
