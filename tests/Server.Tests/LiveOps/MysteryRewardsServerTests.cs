/*
 * Drives the mystery reward functions through a LiveOpsRig, a test server with a manual clock, and
 * compares replies and stored state with literal amounts. The tests build their title data from
 * JSON constants, start their own rig and share no mutable state. A get grants a pending card if
 * there is one, otherwise it draws on the allowance, and it is refused with mysteryLimitReached
 * when neither is left. The last two tests set the ordinary allowance to zero, so extra gold is
 * the only thing a get can give.
 */
using System.Text.Json.Nodes;

namespace Server.Tests.LiveOps;

/// <summary>Mystery rewards on a manual clock: the forced first reward, the allowance per interval, cancelling, a granted card.</summary>
[ParallelSafe]
public sealed class MysteryRewardsServerTests
{
    /// <summary>
    /// Members without outer braces, so that more can be joined on. The forced entry has chance 0
    /// and a fixed 150 SC, while the only entry with a chance gives 2 to 4 HC, so currency and
    /// count tell which entry a reward came from.
    /// </summary>
    private const string Config = """
        "MysteryRewardsConfig": {"extraGoldRandomValue": 0.2, "mysteryRewardsInterval": 3600, "mysteryRewardsPerInterval": 2, "goldChests": [], "extraGoldInterval": 3600, "extraGoldPerInterval": 0,
          "rewardsData": [{"forcedFirst": true, "rewardType": "Currency", "reward": "SC", "chance": 0, "minAmount": 150, "maxAmount": 150},
                          {"forcedFirst": false, "rewardType": "Currency", "reward": "HC", "chance": 1, "minAmount": 2, "maxAmount": 4}]}
        """;

    // A daily reward whose day 0 grants a mystery card.
    private const string CardDay = """
        "DailyRewardsConfig": {"StartOffset": 43200, "DayDuration": 86400, "Days": 7, "Variants": [0],
          "Rewards": [{"Variant": 0, "Day": 0, "Reward": {"rewardType": "Token", "name": "mysteryReward", "count": 1}}]}
        """;

    private static Task<LiveOpsRig> StartAsync(string? extra = null) => LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Config + (extra == null ? "" : ", " + extra)));

    [Fact]
    public async Task The_forced_first_reward_comes_first_then_the_table_within_the_allowance_per_interval()
    {
        await using var rig = await StartAsync();
        var first = await rig.OkAsync("MysteryRewardsGetReward");
        Assert.Equal("""[{"rewardType":"Currency","name":"SC","count":150,"source":"mysteryReward","countBeforeAdd":500,"countAfterAdd":650}]""", first.ToJsonString());
        var second = await rig.OkAsync("MysteryRewardsGetReward");
        Assert.Equal("HC", second[0]!["name"]!.GetValue<string>());
        Assert.InRange(second[0]!["count"]!.GetValue<int>(), 2, 4);
        // Two gets have used up mysteryRewardsPerInterval, so the third is refused until the clock
        // has moved by the interval's 3600 seconds.
        await rig.RefusedAsync("MysteryRewardsGetReward", "{}", "mysteryLimitReached");
        await rig.AdvanceAsync(TimeSpan.FromHours(1));
        await rig.OkAsync("MysteryRewardsGetReward");
    }

    [Fact]
    public async Task Cancelling_drops_the_pending_reward_and_keeps_the_allowance()
    {
        await using var rig = await StartAsync(CardDay);
        await rig.OkAsync("DailyRewardsClaimReward");
        // The daily claim stores the card's reward already drawn: it is the forced first, with its
        // count fixed, before a get is made.
        var pending = JsonNode.Parse(rig.Backend.Services.Store.GetFeatureState(rig.PlayFabId, "mysteryRewards")!)!["pendingReward"]!;
        Assert.Equal(150, pending["count"]!.GetValue<int>());
        var cancelled = await rig.OkAsync("MysteryRewardsCancelReward");
        Assert.Null(cancelled["pendingReward"]);
        Assert.Equal(0, cancelled["mysteryRewardsThisInterval"]!.GetValue<int>());
        // The card was dropped, not used: the forced first is still to come.
        Assert.Equal(150, (await rig.OkAsync("MysteryRewardsGetReward"))[0]!["count"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_granted_card_is_the_reward_the_next_get_grants()
    {
        await using var rig = await StartAsync(CardDay);
        await rig.OkAsync("MysteryRewardsGetReward");
        await rig.OkAsync("MysteryRewardsGetReward");
        await rig.OkAsync("DailyRewardsClaimReward");
        // The allowance is spent, but the card's pending reward is granted.
        var granted = await rig.OkAsync("MysteryRewardsGetReward");
        // HC shows that the card was drawn from the table, the forced 150 SC having gone to the
        // first get. The refusal after it shows that the card added no allowance.
        Assert.Equal("HC", granted[0]!["name"]!.GetValue<string>());
        await rig.RefusedAsync("MysteryRewardsGetReward", "{}", "mysteryLimitReached");
    }

    // Extra gold alone, no random spread, from the first venue's gold chest.
    private const string ExtraGoldOnly = """
        "MysteryRewardsConfig": {"extraGoldRandomValue": 0, "mysteryRewardsInterval": 3600, "mysteryRewardsPerInterval": 0, "goldChests": ["GOLD"], "extraGoldInterval": 3600, "extraGoldPerInterval": 1,
          "rewardsData": [{"forcedFirst": false, "rewardType": "Currency", "reward": "HC", "chance": 1, "minAmount": 2, "maxAmount": 4}]},
        "chestsConfig": {"chestsWithRarityDraws": [{"chestId": "Gold", "level": 1, "minSoftCurrency": 10, "maxSoftCurrency": 60, "cardsCount": 0},
                                                   {"chestId": "Gold", "level": 2, "minSoftCurrency": 20, "maxSoftCurrency": 120, "cardsCount": 0}]}
        """;

    /// <summary>
    /// The id's suffix picks the chest level: "Gold" finds level 1 with at most 60 coins, "Gold-2"
    /// level 2 with at most 120. With extraGoldRandomValue 0 the grant is exactly that maximum, so
    /// 500 SC become 560 or 620.
    /// </summary>
    [Theory]
    [InlineData("Gold", 60)]
    [InlineData("Gold-2", 120)]
    public async Task Extra_gold_is_the_largest_coin_amount_of_the_venues_gold_chest_in_the_catalogue(string goldChest, int coins)
    {
        // Replace is case-sensitive: the GOLD placeholder changes, the catalogue's "Gold" chest
        // ids stay.
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: ExtraGoldOnly.Replace("GOLD", goldChest)));
        var granted = await rig.OkAsync("MysteryRewardsGetReward");
        Assert.Equal($"Currency SC {coins} extraGold", $"{granted[0]!["rewardType"]} {granted[0]!["name"]} {granted[0]!["count"]} {granted[0]!["source"]}");
        Assert.Equal(500 + coins, await rig.BalanceAsync("SC"));
    }

    [Fact]
    public async Task A_gold_chest_the_catalogue_lacks_gives_no_extra_gold()
    {
        // The catalogue has no level 7, so there is no amount to grant, and with the ordinary
        // allowance at 0 the get ends in the same refusal as a spent limit.
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: ExtraGoldOnly.Replace("GOLD", "Gold-7")));
        await rig.RefusedAsync("MysteryRewardsGetReward", "{}", "mysteryLimitReached");
    }
}
