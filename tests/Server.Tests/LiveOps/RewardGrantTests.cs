namespace Server.Tests.LiveOps;

/// <summary>Rewards granted across features: chests opened with their contents, cards, and title data refused at start.</summary>
public sealed class RewardGrantTests
{
    private const string Chests = """
        "LiveOpsChests": {"chests": [{"chestId": "test_chest", "contents": [{"rewardType": "Currency", "name": "SC", "min": 5, "max": 5}, {"rewardType": "Token", "name": "mysteryReward", "min": 1, "max": 1}]}]},
        "MysteryRewardsConfig": {"mysteryRewardsInterval": 3600, "mysteryRewardsPerInterval": 0, "extraGoldPerInterval": 0, "goldChests": [],
          "rewardsData": [{"forcedFirst": true, "rewardType": "Currency", "reward": "HC", "chance": 0, "minAmount": 9, "maxAmount": 9}]},
        "DailyRewardsConfig": {"StartOffset": 43200, "DayDuration": 86400, "Days": 7, "Variants": [0],
          "Rewards": [{"Variant": 0, "Day": 0, "Reward": {"rewardType": "Chest", "name": "test_chest", "count": 1}}]}
        """;

    [Fact]
    public async Task A_chest_is_listed_with_its_contents_after_it_and_a_card_inside_draws_the_mystery_reward()
    {
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Chests));
        var reply = await rig.OkAsync("DailyRewardsClaimReward");
        Assert.Equal(["Chest test_chest 1", "Currency SC 5", "Token mysteryReward 1"],
            reply["Rewards"]!.AsArray().Select(r => $"{r!["rewardType"]} {r["name"]} {r["count"]}"));
        Assert.Equal(505, await rig.BalanceAsync("SC"));
        // No allowance left, but the card's reward waits.
        Assert.Equal(9, (await rig.OkAsync("MysteryRewardsGetReward"))[0]!["count"]!.GetValue<int>());
    }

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
        Assert.Equal(["scarf_2", "hat_1"], await OwnedVanitiesAsync(rig));
        Assert.Null(rig.Backend.Services.Store.GetFeatureState(rig.PlayFabId, "rewardsOwned"));

        await rig.AdvanceAsync(TimeSpan.FromDays(1));
        await rig.OkAsync("DailyRewardsClaimReward");
        Assert.Equal(["scarf_2", "hat_1"], await OwnedVanitiesAsync(rig));
    }

    private static async Task<string[]> OwnedVanitiesAsync(LiveOpsRig rig)
    {
        var member = (await rig.UserDataAsync())["VANITY_UD"]!;
        var outfit = member is System.Text.Json.Nodes.JsonValue text ? System.Text.Json.Nodes.JsonNode.Parse(text.GetValue<string>())! : member;
        return outfit["ownedVanities"]!.AsArray().Select(v => v!.GetValue<string>()).ToArray();
    }

    [Theory]
    [InlineData("\"rewardType\": \"Currency\", \"name\": \"SC\", \"count\": 50", "\"rewardType\": \"Gold\", \"name\": \"SC\", \"count\": 50", "seasonsRewardsData[0].freeRewards[1].rewardType")]
    [InlineData("\"rewardType\": \"Currency\", \"name\": \"SC\", \"count\": 50", "\"rewardType\": \"Currency\", \"name\": \"SC\", \"count\": -50", "seasonsRewardsData[0].freeRewards[1].count")]
    [InlineData("\"rewardType\": \"Currency\", \"name\": \"SC\", \"count\": 50", "\"rewardType\": \"Currency\", \"name\": \"GOLD\", \"count\": 50", "seasonsRewardsData[0].freeRewards[1].name")]
    public async Task A_bad_reward_in_title_data_stops_the_start_naming_the_key_and_path(string good, string bad, string path)
    {
        var titleData = LiveOpsRig.TitleData(LiveOpsRig.BattlePass.Replace(good, bad));
        var error = await Assert.ThrowsAnyAsync<Exception>(() => LiveOpsRig.StartAsync(titleData));
        Assert.Contains("BattlePassConfig", error.Message);
        Assert.Contains(path, error.Message);
        Assert.Contains("test.json", error.Message);
    }
}
