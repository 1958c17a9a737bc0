/*
 * Exercises equipping, upgrading, granting, marking as seen and buying coins with gems against the
 * repository's own catalogue files. StartAsync builds a rig on either database and registers two
 * test functions: Put uses one to write a stored state directly, the other grants an item through
 * the shared reward code. Tests then call the real functions and compare the inventory in the
 * one-line form made by Inventory. Prices, caps and item ids come from the catalogue files, so
 * editing those can require new numbers here.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Server.Functions;

namespace Server.Tests.LiveOps;

/// <summary>
/// The inventory and the gem exchange decided by the server from the repository's catalogue and currency
/// configuration, on SQLite and on PostgreSQL: every refusal leaves what the player holds byte for byte.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class InventoryServerTests(PostgresFixture postgres)
{
    /// <summary>
    /// The compiler fills in the path of this source file, and three levels up from its folder is
    /// the repository root. The tests therefore need the source tree to be where it was when they
    /// were compiled.
    /// </summary>
    private static string Repository([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    /// <summary>A title-data file's members, as members of another object ("InventoryConfig": {...}).</summary>
    private static string Members(string file)
    {
        // Trimmed because the next line cuts off exactly one character at each end, which must be
        // the braces and not a trailing line break.
        var text = File.ReadAllText(Path.Combine(Repository(), "content", "server", "title-data", "live-ops", file)).Trim();
        // The text {"InventoryConfig": {...}} loses only its outer braces, so it can be joined
        // with other members by a comma.
        return text[1..^1];
    }

    /// <summary>
    /// Read once when the class is first used and shared by the tests. It depends on Members alone,
    /// so the order of the static members does not matter.
    /// </summary>
    public static readonly string Catalogue = Members("InventoryConfig.json") + ", " + Members("CurrencyConfig.json");

    // Writes a feature state of the caller as given, to put the player where a case starts; grants an item as any feature would.
    private static void SetState(FunctionRegistry registry)
    {
        // Stores the given text as it is, without passing through the inventory's own rules, so a
        // test can create states the normal functions would not, such as an empty set.
        registry.Register("TestSetState", context =>
        {
            context.SetState(context.Parameters.GetProperty("key").GetString()!, context.Parameters.GetProperty("json").GetString()!);
            return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject()));
        });
        // Goes through RewardGrant.Apply, the path for rewards in general, rather than the
        // inventory's debug grant, so the failure on an unknown item is tested there as well.
        registry.Register("TestGrant", context =>
        {
            Economy.RewardGrant.Apply(context, [new Economy.RewardEntry { RewardType = "Item", Name = context.Parameters.GetProperty("itemId").GetString(), Count = 1 }], "test");
            return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject()));
        });
    }

    /// <summary>
    /// Asks the fixture for a database only when the test runs on PostgreSQL; null leaves the rig
    /// on its default.
    /// </summary>
    private Task<LiveOpsRig> StartAsync(bool onPostgres) =>
        LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Catalogue), functions: SetState, database: onPostgres ? postgres.NewDatabase() : null);

    /// <summary>
    /// The state is JSON inside JSON. Building the arguments with JsonObject escapes its quotes,
    /// which pasting it into a string would not.
    /// </summary>
    private static Task Put(LiveOpsRig rig, string key, string json) =>
        rig.OkAsync("TestSetState", new JsonObject { ["key"] = key, ["json"] = json }.ToJsonString());

    /// <summary>
    /// Gives three parts split by " | ": the items worn in slot order, then the owned items as
    /// id/amount/level, then the seen ids. An owned oak bat with one copy at level 0 reads
    /// bat_oak/1/0. Tests needing one part split the text and take index 0 or 2.
    /// </summary>
    private static string Inventory(JsonNode record) =>
        string.Join(",", record["equippedSets"]![record["equippedSet"]!.GetValue<string>()]!.AsArray().Select(i => i!.GetValue<string>())) + " | "
        + string.Join(",", record["ownedItems"]!.AsArray().Select(o => $"{o!["itemId"]}/{o["amount"]}/{o["level"]}")) + " | "
        + string.Join(",", record["seenItems"]!.AsArray().Select(i => i!.GetValue<string>()));

    /// <summary>
    /// The starters and the two "none" placeholders are owned with 0 copies, so an amount of 0 does
    /// not mean that an item is not owned.
    /// </summary>
    private const string Defaults = "bat_starter/0/0,wrap_starter/0/0,bag_starter/0/0,ball_starter/0/0,wrap_none/0/0,bag_none/0/0";
    /// <summary>
    /// The order is that of the slots: bat 0, wrap 1, bag 2, ball 3.
    /// </summary>
    private const string DefaultSet = "bat_starter,wrap_starter,bag_starter,ball_starter";

    /// <summary>
    /// Without a set id the JSON carries an explicit null, which the server accepts and applies to
    /// the set being worn.
    /// </summary>
    private static string Equip(string itemId, string slotId, string? setId = null) =>
        new JsonObject { ["setId"] = setId, ["itemId"] = itemId, ["slotId"] = slotId }.ToJsonString();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_new_account_is_pushed_the_default_inventory_and_holds_no_data_over_the_start_and_ten_refreshes(bool onPostgres)
    {
        await using var rig = await StartAsync(onPostgres);
        var start = await rig.OkAsync("ApplicationStartClient");
        Assert.Equal($"{DefaultSet} | {Defaults} | ", Inventory(start["userData"]!["INVENTORY_UD"]!));
        Assert.Equal("default_1", start["userData"]!["INVENTORY_UD"]!["equippedSet"]!.GetValue<string>());
        // Repeated reads must give the same inventory and, as the version check after the loop
        // shows, must not store the defaults they return.
        for (var i = 0; i < 10; i++)
            Assert.Equal($"{DefaultSet} | {Defaults} | ", Inventory((await rig.UserDataAsync())["INVENTORY_UD"]!));
        Assert.Equal(0u, rig.DataVersion);
        // A stored inventory of an earlier build (an empty set, no starters) gets them on read the same way.
        await Put(rig, "inventory", """{"equippedSet":"default_1","equippedSets":{"default_1":[]},"ownedItems":[{"itemId":"bat_oak","amount":1,"level":0}]}""");
        // The stored bat comes first and the defaults are added behind it. The empty set is filled
        // with starters, and the oak bat is not put on merely because it is owned.
        Assert.Equal($"{DefaultSet} | bat_oak/1/0,{Defaults} | ", Inventory((await rig.UserDataAsync())["INVENTORY_UD"]!));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Equips_are_refused_for_an_unknown_item_one_not_owned_the_wrong_slot_and_another_set_and_a_placeholder_is_worn_like_any_item(bool onPostgres)
    {
        await using var rig = await StartAsync(onPostgres);
        // The first four rows are well formed and break one game rule each; the last three fail on
        // the arguments, with a number for a string or an id of 65 characters.
        foreach (var (args, key) in new[]
        {
            (Equip("bat_nothing", "0"), "itemUnknown"),
            (Equip("bat_oak", "0"), "itemNotOwned"),
            (Equip("bat_starter", "1"), "itemWrongSlot"),
            (Equip("bat_starter", "0", "set_2"), "inventorySetUnknown"),
            ("""{"itemId": 5, "slotId": "0"}""", "InvalidArgument"),
            ("""{"itemId": "bat_starter", "slotId": 0}""", "InvalidArgument"),
            (Equip(new string('b', 65), "0"), "InvalidArgument"),
        })
            await rig.RefusedAsync("InventoryEquipItem", args, key);
        // None of the seven refusals stored anything for the new account.
        Assert.Equal(0u, rig.DataVersion);

        // A placeholder counts as owned, so it can be put in slot 1 without any grant. Naming
        // default_1 must do the same as leaving the set out.
        var reply = await rig.OkAsync("InventoryEquipItem", Equip("wrap_none", "1", "default_1"));
        Assert.Equal($"bat_starter,wrap_none,bag_starter,ball_starter | {Defaults} | ", Inventory(reply["inventoryUserData"]!));
        // The reply carries the inventory twice, on its own and inside the user data, and the two
        // must agree.
        Assert.Equal(Inventory(reply["inventoryUserData"]!), Inventory(reply["userData"]!["INVENTORY_UD"]!));
        Assert.NotNull(reply["userData"]!["C_UD"]);
        // Kept to show that equipping the same item again causes no further write.
        var version = rig.DataVersion;
        // Wearing what is worn changes nothing.
        await rig.OkAsync("InventoryEquipItem", Equip("wrap_none", "1"));
        Assert.Equal(version, rig.DataVersion);
        // The same equip was refused above as not owned; a single copy is enough to allow it.
        await rig.OkAsync("DebugInventoryGrantItem", """{"itemId": "bat_oak", "count": 1}""");
        reply = await rig.OkAsync("InventoryEquipItem", Equip("bat_oak", "0"));
        Assert.Equal("bat_oak,wrap_none,bag_starter,ball_starter", Inventory(reply["inventoryUserData"]!).Split(" | ")[0]);
        // Checked once more from a fresh read, since the reply alone would not show that the
        // change was stored.
        Assert.Equal("bat_oak,wrap_none,bag_starter,ball_starter", Inventory((await rig.UserDataAsync())["INVENTORY_UD"]!).Split(" | ")[0]);
        // The missions count equips themselves; the client's claim of one is refused.
        await rig.RefusedAsync("IncreaseMissionProgress", """{"missionType": "ChangeEquipment", "parameters": ""}""", "missionCountedByServer");
        await rig.RefusedAsync("IncreaseMissionProgress", """{"missionType": "UpgradeItem", "parameters": ""}""", "missionCountedByServer");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Upgrades_are_refused_until_copies_and_coins_suffice_then_bat_oak_takes_50_coins_and_2_copies(bool onPostgres)
    {
        await using var rig = await StartAsync(onPostgres);
        // On a new account, so the oak bat is not owned yet. The starter and the placeholder are
        // owned but have no levels to gain, which is a different refusal.
        await rig.RefusedAsync("InventoryUpgradeItem", """{"itemId": "bat_oak"}""", "itemNotOwned");
        await rig.RefusedAsync("InventoryUpgradeItem", """{"itemId": "bat_starter"}""", "itemNotUpgradable");
        await rig.RefusedAsync("InventoryUpgradeItem", """{"itemId": "wrap_none"}""", "itemNotUpgradable");
        await rig.RefusedAsync("InventoryUpgradeItem", """{"itemId": ["bat_oak"]}""", "InvalidArgument");
        // Sets up three cases at once: an oak bat with too few copies, a steel bat at its top
        // level, and a ball that is held but not in the catalogue.
        await Put(rig, "inventory", """{"equippedSet":"default_1","equippedSets":{"default_1":[]},"ownedItems":[{"itemId":"bat_oak","amount":1,"level":0},{"itemId":"bat_steel","amount":40,"level":4},{"itemId":"ball_soft","amount":3,"level":0}]}""");
        // Has 40 copies to spare, so only the level can be the reason.
        await rig.RefusedAsync("InventoryUpgradeItem", """{"itemId": "bat_steel"}""", "itemMaxLevel");
        // Holding 3 copies does not help, because the catalogue decides what can be upgraded.
        await rig.RefusedAsync("InventoryUpgradeItem", """{"itemId": "ball_soft"}""", "itemUnknown");
        await rig.RefusedAsync("InventoryUpgradeItem", """{"itemId": "bat_oak"}""", "itemNotEnoughCopies");
        // Brings the oak bat to 3 copies, enough for the 2 required, so that coins are the only
        // thing missing in the next case.
        await rig.OkAsync("DebugInventoryGrantItem", """{"itemId": "bat_oak", "count": 2}""");
        // One coin short of the price of 50, which tests the exact limit.
        await Put(rig, "wallet", """{"balances":{"SC":49,"HC":30}}""");
        await rig.RefusedAsync("InventoryUpgradeItem", """{"itemId": "bat_oak"}""", "notEnoughCurrency");

        await Put(rig, "wallet", """{"balances":{"SC":75,"HC":30}}""");
        var reply = await rig.OkAsync("InventoryUpgradeItem", """{"itemId": "bat_oak"}""");
        Assert.Equal("bat_oak", reply["itemId"]!.GetValue<string>());
        // The change is reported as a negative amount, the cost rather than the new balance.
        Assert.Equal(("SC", -50L), (reply["modifyCurrencyResponse"]!["currencyCode"]!.GetValue<string>(), reply["modifyCurrencyResponse"]!["change"]!.GetValue<long>()));
        // 3 copies less the 2 used leave 1, and the level goes from 0 to 1.
        Assert.Equal(("bat_oak", 1, 1), (reply["ownedItemData"]!["itemId"]!.GetValue<string>(), reply["ownedItemData"]!["amount"]!.GetValue<int>(), reply["ownedItemData"]!["level"]!.GetValue<int>()));
        // 75 coins less 50.
        Assert.Equal(25L, await rig.BalanceAsync("SC"));
        Assert.Contains("bat_oak/1/1", Inventory((await rig.UserDataAsync())["INVENTORY_UD"]!));
        // Level 2 needs 4 copies.
        await rig.RefusedAsync("InventoryUpgradeItem", """{"itemId": "bat_oak"}""", "itemNotEnoughCopies");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_grant_past_the_cap_credits_its_coins_in_the_same_call_and_an_unknown_item_fails_it(bool onPostgres)
    {
        await using var rig = await StartAsync(onPostgres);
        await Put(rig, "inventory", """{"equippedSet":"default_1","equippedSets":{"default_1":[]},"ownedItems":[{"itemId":"bat_carbon","amount":3,"level":3}]}""");
        // 3 copies and 5 more would be 8, but the bat keeps 6 at this level; the other 2 are
        // turned into coins.
        var reply = await rig.OkAsync("DebugInventoryGrantItem", """{"itemId": "bat_carbon", "count": 5}""");
        // One reward entry, no coins entry of its own: the wallet the reply carries holds them already.
        Assert.Equal((3L, 6L), (reply["rewards"]![0]!["countBeforeAdd"]!.GetValue<long>(), reply["rewards"]![0]!["countAfterAdd"]!.GetValue<long>()));
        Assert.Single(reply["rewards"]!.AsArray());
        var wallet = reply["userData"]!["C_UD"]!["balances"]!;
        // Balances come as parallel lists of codes and amounts, so the place of "SC" in one gives
        // the amount in the other. The 500 starting coins have become 620, which is 60 for each of
        // the 2 converted copies.
        Assert.Equal(620L, wallet["v"]![wallet["k"]!.AsArray().Select(k => k!.GetValue<string>()).ToList().IndexOf("SC")]!.GetValue<long>());
        await rig.RefusedAsync("DebugInventoryGrantItem", """{"itemId": "putter_wood", "count": 1}""", "itemUnknown");
        // A count of 0 is refused as an argument rather than accepted as a grant of nothing.
        await rig.RefusedAsync("DebugInventoryGrantItem", """{"itemId": "bat_oak", "count": 0}""", "InvalidArgument");
        // A grant of an item no catalogue knows, from any feature, fails its whole call.
        var before = rig.Snapshot();
        // CallAsync returns the outcome without asserting it, because the call is expected to fail
        // and the test then compares the stored state.
        var (granted, message) = await rig.CallAsync("TestGrant", """{"itemId": "putter_wood"}""");
        Assert.False(granted, message);
        Assert.Equal(before, rig.Snapshot());
    }

    [Fact]
    public async Task An_upgrade_and_an_equip_count_for_the_missions_of_upgrades_spent_coins_and_equips()
    {
        // There are three easy missions for three easy slots, so each is in play and the test does
        // not depend on which would be drawn.
        const string missions = """
            "DailyMissionsConfig": {"maxAdRefillsPerDay": 1, "autoRefillCooldown": 3600, "weeklyRewardsList": [],
              "dailySlotsData": [{"slotId": 0, "slotType": "easy", "unlockType": "none"}, {"slotId": 1, "slotType": "easy", "unlockType": "none"}, {"slotId": 2, "slotType": "easy", "unlockType": "none"}],
              "seasonalSlotsData": [],
              "dailyMissions": [
                {"missionId": 1, "slotType": "easy", "taskType": "UpgradeItem", "taskTargetName": "", "taskTargetCount": 1, "rewards": []},
                {"missionId": 2, "slotType": "easy", "taskType": "SpendSC", "taskTargetName": "", "taskTargetCount": 500, "rewards": []},
                {"missionId": 3, "slotType": "easy", "taskType": "ChangeEquipment", "taskTargetName": "", "taskTargetCount": 1, "rewards": []}],
              "seasonalMissions": []}
            """;
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Catalogue + ", " + missions), functions: SetState);
        // The upgrade uses exactly these 2 copies, yet the bat can still be equipped two lines
        // below, so an item with 0 copies left stays owned.
        await rig.OkAsync("DebugInventoryGrantItem", """{"itemId": "bat_oak", "count": 2}""");
        await rig.OkAsync("InventoryUpgradeItem", """{"itemId": "bat_oak"}""");
        await rig.OkAsync("InventoryEquipItem", Equip("bat_oak", "0"));
        var progress = (await rig.UserDataAsync())["DM_UD"]!["dailyMissionsProgress"]!.AsArray().ToDictionary(p => p!["missionId"]!.GetValue<int>(), p => p!["progressCounter"]!.GetValue<int>());
        // One upgrade, the 50 coins it cost and one equip. The coin mission counts the amount
        // spent and not the number of purchases, and its target of 500 is far enough away to show
        // partial progress.
        Assert.Equal((1, 50, 1), (progress[1], progress[2], progress[3]));
    }

    /// <summary>The rows the game's reward handling is held to as well (tests/Support/item-conversion.json).</summary>
    public static TheoryData<string, string, int, int?, int, int, int> ConversionRows()
    {
        // The columns are case, item id, level, copies held, copies granted, copies afterwards and
        // coins credited. Held may be null, which means the player does not own the item at all.
        var rows = new TheoryData<string, string, int, int?, int, int, int>();
        foreach (var row in JsonNode.Parse(File.ReadAllText(Path.Combine(Repository(), "tests", "Support", "item-conversion.json")))!["rows"]!.AsArray())
            rows.Add((string)row!["case"]!, (string)row["itemId"]!, (int)row["level"]!, (int?)row["held"], (int)row["granted"]!, (int)row["after"]!, (int)row["coins"]!);
        return rows;
    }

    [Theory]
    [MemberData(nameof(ConversionRows))]
    public async Task A_grant_keeps_the_copies_of_the_conversion_rows_and_credits_the_rest_as_coins(string @case, string itemId, int level, int? held, int granted, int after, int coins)
    {
        await using var rig = await StartAsync(onPostgres: false);
        // With nothing held the account stays as new, so the row tests a first grant. Otherwise
        // the item is stored with the given copies and level before the grant.
        if (held is { } amount)
            await Put(rig, "inventory", $$"""{"equippedSet":"default_1","equippedSets":{"default_1":[]},"ownedItems":[{"itemId":"{{itemId}}","amount":{{amount}},"level":{{level}}}]}""");
        // Only the difference in coins is compared, so the rows need not know the starting
        // balance.
        var before = await rig.BalanceAsync("SC");
        var reward = (await rig.OkAsync("DebugInventoryGrantItem", $$"""{"itemId": "{{itemId}}", "count": {{granted}}}"""))["rewards"]![0]!;
        // A reply without countAfterAdd is read as 0 copies. Assert.True is used so that a failure
        // shows the name of the row.
        Assert.True(after == (reward["countAfterAdd"]?.GetValue<long>() ?? 0), @case);
        Assert.True(before + coins == await rig.BalanceAsync("SC"), @case);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Seen_marks_keep_the_owned_items_once_in_marking_order(bool onPostgres)
    {
        await using var rig = await StartAsync(onPostgres);
        // Neither item is owned, so the call succeeds but has nothing to keep, and no write takes
        // place.
        var none = await rig.OkAsync("InventoryMarkItemsSeen", """{"itemIds": ["bat_oak", "nothing"]}""");
        Assert.Equal(0u, rig.DataVersion);
        Assert.Equal("", Inventory(none["userData"]!["INVENTORY_UD"]!).Split(" | ")[2]);
        // The second wrap_starter and the oak bat, which is not owned, are dropped; the other two
        // stay in the order given.
        await rig.OkAsync("InventoryMarkItemsSeen", """{"itemIds": ["wrap_starter", "bat_oak", "bat_starter", "wrap_starter"]}""");
        // Marking an item again neither adds it twice nor moves it to the end.
        await rig.OkAsync("InventoryMarkItemsSeen", """{"itemIds": ["bat_starter"]}""");
        Assert.Equal("wrap_starter,bat_starter", Inventory((await rig.UserDataAsync())["INVENTORY_UD"]!).Split(" | ")[2]);
        // Each id is of an owned item, so 65 of them can be refused only for their number.
        var tooMany = new JsonObject { ["itemIds"] = new JsonArray(Enumerable.Range(0, 65).Select(i => (JsonNode?)JsonValue.Create("bat_starter")).ToArray()) }.ToJsonString();
        foreach (var args in new[] { tooMany, """{"itemIds": "bat_starter"}""", """{"itemIds": [1]}""", """{"itemIds": [""]}""", $$"""{"itemIds": ["{{new string('x', 65)}}"]}""", "{}" })
            await rig.RefusedAsync("InventoryMarkItemsSeen", args, "InvalidArgument");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Gems_buy_coins_at_the_rate_or_by_the_pack_and_never_past_the_balance(bool onPostgres)
    {
        await using var rig = await StartAsync(onPostgres);
        // 2147483648 is one more than an int can hold. 31 is a fine argument but one gem above the
        // 30 of a new account, so it fails on the balance instead.
        foreach (var (args, key) in new[]
        {
            ("""{"amount": 0}""", "InvalidArgument"), ("""{"amount": -3}""", "InvalidArgument"), ("""{"amount": 2147483648}""", "InvalidArgument"),
            ("""{"amount": 1.5}""", "InvalidArgument"), ("""{"amount": "2"}""", "InvalidArgument"), ("""{"amount": 31}""", "notEnoughCurrency"),
        })
            await rig.RefusedAsync("CurrenciesExchangeHardCurrencyForSoftCurrency", args, key);
        // The rate is 20 coins for a gem, so 2 gems give 40 coins.
        var exchange = await rig.OkAsync("CurrenciesExchangeHardCurrencyForSoftCurrency", """{"amount": 2}""");
        // Codes and changes are parallel lists; Zip pairs them, so the test also fixes their
        // order, with the payment before the gain.
        Assert.Equal("HC -2,SC 40", string.Join(",", exchange["currencyCodes"]!.AsArray().Zip(exchange["changes"]!.AsArray(), (c, n) => $"{c} {n}")));
        Assert.NotNull(exchange["userData"]!["C_UD"]);
        Assert.Equal((28L, 540L), (await rig.BalanceAsync("HC"), await rig.BalanceAsync("SC")));

        await rig.RefusedAsync("CurrenciesBuySoftCurrencyPack", """{"itemId": "sc_pack_9"}""", "softCurrencyPackUnknown");
        // The player has 28 gems left, fewer than this pack costs.
        await rig.RefusedAsync("CurrenciesBuySoftCurrencyPack", """{"itemId": "sc_pack_2"}""", "notEnoughCurrency");
        await rig.RefusedAsync("CurrenciesBuySoftCurrencyPack", """{"itemId": 1}""", "InvalidArgument");
        // The pack costs 25 of the 28 gems. The refusals just above must not have touched the
        // balance, or the sums below would not come out.
        var pack = await rig.OkAsync("CurrenciesBuySoftCurrencyPack", """{"itemId": "sc_pack_1"}""");
        Assert.Equal("HC -25,SC 500", string.Join(",", pack["currencyCodes"]!.AsArray().Zip(pack["changes"]!.AsArray(), (c, n) => $"{c} {n}")));
        // 28 less 25 leaves 3 gems, and 540 coins with the pack's 500 make 1040.
        Assert.Equal((3L, 1040L), (await rig.BalanceAsync("HC"), await rig.BalanceAsync("SC")));
    }
}
