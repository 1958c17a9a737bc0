/*
 * Follows rewards from a daily claim into the wallet, the inventory and the outfit record. A test
 * starts a rig, in some cases writes feature state straight into the store to stand for earlier or
 * damaged data, then claims and compares both the reply and the pushed user data. Snapshots taken
 * around reads and failed claims show that these write nothing. Damaged state must stay stored as
 * it was, and bad title data must stop the start.
 */
using System.Text.Json.Nodes;
using Server.Storage;

namespace Server.Tests.LiveOps;

/// <summary>Rewards granted across features: chests drawn from the catalogue with their contents, cards, and title data refused at start.</summary>
[ParallelSafe]
public sealed class RewardGrantTests
{
    // Level 1 is the arena level of a player without progression tables; level 2 is named by "test_chest-2".
    private const string Chests = LiveOpsRig.CardCatalogue + ", " + """
        "chestsConfig": {"adChestsPerDay": 5,
          "chestsWithRarityDraws": [{"chestId": "test_chest", "level": 1, "minSoftCurrency": 5, "maxSoftCurrency": 5, "cardsCount": 2},
                                    {"chestId": "test_chest", "level": 2, "minSoftCurrency": 40, "maxSoftCurrency": 40, "cardsCount": 0}]},
        "DailyRewardsConfig": {"StartOffset": 43200, "DayDuration": 86400, "Days": 7, "Variants": [0],
          "Rewards": [{"Variant": 0, "Day": 0, "Reward": {"rewardType": "Chest", "name": "CHEST", "count": 1}}]}
        """;

    /// <summary>
    /// "test_chest" has no suffix and takes the player's arena level, 1: 5 coins and two cards, so
    /// 500 SC become 505. "test_chest-2" names level 2: 40 coins, no cards, and 540.
    /// </summary>
    [Theory]
    // The card granted only where named ("card_b") is never drawn.
    [InlineData("test_chest", "Currency SC 5 test_chest|Item card_a 2 test_chest", 505)]
    [InlineData("test_chest-2", "Currency SC 40 test_chest", 540)]
    public async Task A_granted_chest_is_drawn_from_the_catalogue_credits_the_wallet_and_lists_its_contents_in_its_place_under_its_id(string chest, string listed, long balance)
    {
        // Replace is case-sensitive, so it fills the CHEST placeholder and leaves the "Chest"
        // reward type and the "test_chest" ids alone.
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Chests.Replace("CHEST", chest)));
        var reply = await rig.OkAsync("DailyRewardsClaimReward");
        Assert.Equal(listed, string.Join("|", reply["Rewards"]!.AsArray().Select(r => $"{r!["rewardType"]} {r["name"]} {r["count"]} {r["source"]}")));
        Assert.Equal(balance, await rig.BalanceAsync("SC"));
    }

    [Theory]
    // No earlier state: the grant starts the inventory.
    [InlineData(null, null, "", "card_a 2", null)]
    // Items an earlier build kept aside (rewards, then chests before that) are pushed at once and move at the grant;
    // cosmetics kept beside them stay for the outfit record.
    [InlineData("""{"ownedItems":[{"itemId":"card_b","amount":4,"level":0}],"ownedVanities":[]}""", """{"card_a": 3}""", "card_a 3|card_b 4", "card_a 5|card_b 4", null)]
    [InlineData("""{"ownedItems":[{"itemId":"card_a","amount":1,"level":0}],"ownedVanities":["hat_1"]}""", null, "card_a 1", "card_a 3", """{"ownedItems":[],"ownedVanities":["hat_1"]}""")]
    // An unreadable earlier state is left stored untouched and counts nothing.
    [InlineData(null, "not json", "", "card_a 2", null)]
    public async Task Item_rewards_are_pushed_in_the_inventory_and_earlier_items_move_there_at_the_first_grant(
        string? rewardsOwned, string? chestItems, string pushedBefore, string pushedAfter, string? rewardsOwnedAfter)
    {
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Chests.Replace("CHEST", "test_chest")));
        var store = rig.Backend.Services.Store;
        var earlier = new PlayerWrites();
        if (rewardsOwned is not null)
            earlier.FeatureState["rewardsOwned"] = rewardsOwned;
        if (chestItems is not null)
            earlier.FeatureState["chestItems"] = chestItems;
        // Without earlier state nothing is written, so the first row tests a player whose
        // inventory has not been started. The maximum passed last keeps a size limit from getting
        // in the way of the setup.
        if (earlier.FeatureState.Count > 0)
            Assert.True(store.ApplyPlayerWrites(rig.PlayFabId, earlier, DateTime.UtcNow, long.MaxValue));

        // Earlier items are merged in when user data is read; the equal snapshots show that
        // reading does not move them yet.
        var before = rig.Snapshot();
        Assert.Equal(pushedBefore, await OwnedItemsAsync(rig));
        Assert.Equal(before, rig.Snapshot());

        var reply = await rig.OkAsync("DailyRewardsClaimReward");
        var card = reply["Rewards"]!.AsArray().Single(r => r!["rewardType"]!.GetValue<string>() == "Item")!;
        // Takes the count held before from the expected text: "card_a 3|card_b 4" gives 3, since
        // "card_a " is seven characters long, and an empty text gives 0. The chest adds two cards,
        // so the reply must go from 3 to 5.
        var held = pushedBefore.Split('|').FirstOrDefault(p => p.StartsWith("card_a ")) is { } a ? long.Parse(a[7..]) : 0;
        // A first grant may leave countBeforeAdd out, which is read as 0 here.
        Assert.Equal((held, held + 2), (card["countBeforeAdd"]?.GetValue<long>() ?? 0, card["countAfterAdd"]!.GetValue<long>()));
        Assert.Equal(pushedAfter, await OwnedItemsAsync(rig));
        // The old state disappears once its items have moved, unless cosmetics remain: then it
        // stays with an empty item list, so that "hat_1" is not lost.
        Assert.Equal(rewardsOwnedAfter, store.GetFeatureState(rig.PlayFabId, "rewardsOwned"));
        Assert.Equal(chestItems == "not json" ? "not json" : null, store.GetFeatureState(rig.PlayFabId, "chestItems"));
    }

    [Fact]
    public async Task An_unreadable_stored_inventory_fails_an_item_grant_and_is_kept_as_stored()
    {
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Chests.Replace("CHEST", "test_chest")));
        var damaged = new PlayerWrites();
        // JSON that breaks off in the middle. Starting a fresh inventory over it would destroy
        // what the player owned, so the claim has to fail and leave the stored text as it is.
        damaged.FeatureState["inventory"] = "{\"ownedItems\": [";
        Assert.True(rig.Backend.Services.Store.ApplyPlayerWrites(rig.PlayFabId, damaged, DateTime.UtcNow, long.MaxValue));
        var before = rig.Snapshot();

        var (success, text) = await rig.CallAsync("DailyRewardsClaimReward");
        Assert.False(success, text);
        Assert.Equal(before, rig.Snapshot());
        // The record that cannot be read is left out of the user data; an empty inventory in its
        // place would look like a real one.
        Assert.Null((await rig.UserDataAsync())["INVENTORY_UD"]);
    }

    /// <summary>
    /// Pairs the name of a stored state with the member it becomes in the user data. One damaged
    /// record must cost the player only that member, both at the start and at a refresh.
    /// </summary>
    [Theory]
    [InlineData("wallet", "C_UD")]
    [InlineData("vanity", "VANITY_UD")]
    [InlineData("inventory", "INVENTORY_UD")]
    public async Task A_damaged_stored_record_leaves_its_member_out_of_the_start_and_the_refresh_and_is_kept(string state, string member)
    {
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Chests.Replace("CHEST", "test_chest")));
        var damaged = new PlayerWrites();
        damaged.FeatureState[state] = "{\"damaged\": [";
        Assert.True(rig.Backend.Services.Store.ApplyPlayerWrites(rig.PlayFabId, damaged, DateTime.UtcNow, long.MaxValue));

        var start = await rig.OkAsync("ApplicationStartClient");
        var refreshed = await rig.UserDataAsync();
        foreach (var userData in new[] { start["userData"]!, refreshed })
        {
            Assert.Null(userData[member]);
            // The rest of the reply stands.
            Assert.NotNull(userData["trophiesUserData"]);
        }
        // Compares the raw text, since neither call may repair or replace the damaged record.
        Assert.Equal("{\"damaged\": [", rig.Backend.Services.Store.GetFeatureState(rig.PlayFabId, state));
    }

    /// <summary>
    /// Gives the items as "id amount" in sorted order, so the comparison does not depend on the
    /// order in which they are stored. It also checks on the way that the default outfit set is
    /// equipped.
    /// </summary>
    private static async Task<string> OwnedItemsAsync(LiveOpsRig rig)
    {
        var inventory = (await rig.UserDataAsync())["INVENTORY_UD"]!;
        Assert.Equal("default_1", inventory["equippedSet"]!.GetValue<string>());
        return string.Join("|", inventory["ownedItems"]!.AsArray().Select(i => $"{i!["itemId"]} {i["amount"]}").Order());
    }

    [Fact]
    public async Task A_chest_the_catalogue_lacks_fails_the_claim_and_grants_nothing()
    {
        // No level 9 exists for this chest, and that shows only when the claim draws it, not at
        // the start. The claim then fails as a whole, so the day is not used up.
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Chests.Replace("CHEST", "test_chest-9")));
        var before = rig.Snapshot();
        var (success, text) = await rig.CallAsync("DailyRewardsClaimReward");
        Assert.False(success, text);
        Assert.Equal(before, rig.Snapshot());
    }

    /// <summary>
    /// Days 0 and 1 both grant "hat_1", so the second claim shows that a cosmetic already owned is
    /// not listed twice.
    /// </summary>
    [Fact]
    public async Task A_cosmetic_reward_is_pushed_in_the_outfit_record_once_and_earlier_ones_move_there()
    {
        const string daily = """
            "DailyRewardsConfig": {"StartOffset": 43200, "DayDuration": 86400, "Days": 7, "Variants": [0],
              "Rewards": [{"Variant": 0, "Day": 0, "Reward": {"rewardType": "Vanity", "name": "hat_1", "count": 1}},
                          {"Variant": 0, "Day": 1, "Reward": {"rewardType": "Vanity", "name": "hat_1", "count": 1}}]}
            """;
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: daily));
        // A cosmetic an earlier server kept aside is pushed at once, before any write.
        var earlier = new Server.Storage.PlayerWrites();
        earlier.FeatureState["rewardsOwned"] = """{"ownedItems":[],"ownedVanities":["scarf_2"]}""";
        Assert.True(rig.Backend.Services.Store.ApplyPlayerWrites(rig.PlayFabId, earlier, rig.Clock.GetUtcNow().UtcDateTime, 1_000_000));
        Assert.Equal(["scarf_2"], await OwnedVanitiesAsync(rig));

        await rig.OkAsync("DailyRewardsClaimReward");
        // The earlier cosmetic comes first and the new one is added after it. The old state held
        // nothing else, so it is removed by the same claim.
        Assert.Equal(["scarf_2", "hat_1"], await OwnedVanitiesAsync(rig));
        Assert.Null(rig.Backend.Services.Store.GetFeatureState(rig.PlayFabId, "rewardsOwned"));

        await rig.AdvanceAsync(TimeSpan.FromDays(1));
        await rig.OkAsync("DailyRewardsClaimReward");
        Assert.Equal(["scarf_2", "hat_1"], await OwnedVanitiesAsync(rig));
    }

    private static async Task<string[]> OwnedVanitiesAsync(LiveOpsRig rig)
    {
        var member = (await rig.UserDataAsync())["VANITY_UD"]!;
        // The member may arrive as a JSON object or as a string that holds JSON; both forms are
        // read here.
        var outfit = member is System.Text.Json.Nodes.JsonValue text ? System.Text.Json.Nodes.JsonNode.Parse(text.GetValue<string>())! : member;
        return outfit["ownedVanities"]!.AsArray().Select(v => v!.GetValue<string>()).ToArray();
    }

    /// <summary>
    /// Each row spoils the same free reward of the first season: an unknown type, a negative count,
    /// an unknown currency. The expected path points at the field to correct, with indexes counted
    /// from 0.
    /// </summary>
    [Theory]
    [InlineData("\"rewardType\": \"Currency\", \"name\": \"SC\", \"count\": 50", "\"rewardType\": \"Gold\", \"name\": \"SC\", \"count\": 50", "seasonsRewardsData[0].freeRewards[1].rewardType")]
    [InlineData("\"rewardType\": \"Currency\", \"name\": \"SC\", \"count\": 50", "\"rewardType\": \"Currency\", \"name\": \"SC\", \"count\": -50", "seasonsRewardsData[0].freeRewards[1].count")]
    [InlineData("\"rewardType\": \"Currency\", \"name\": \"SC\", \"count\": 50", "\"rewardType\": \"Currency\", \"name\": \"GOLD\", \"count\": 50", "seasonsRewardsData[0].freeRewards[1].name")]
    public async Task A_bad_reward_in_title_data_stops_the_start_naming_the_key_and_path(string good, string bad, string path)
    {
        var titleData = LiveOpsRig.TitleData(LiveOpsRig.BattlePass.Replace(good, bad));
        var error = await Assert.ThrowsAnyAsync<Exception>(() => LiveOpsRig.StartAsync(titleData));
        // Looks at Message and not ToString, so the outermost error must itself name the key, the
        // path and the title data file.
        Assert.Contains("BattlePassConfig", error.Message);
        Assert.Contains(path, error.Message);
        Assert.Contains("test.json", error.Message);
    }
}
