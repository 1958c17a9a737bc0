/*
 * Claims trophy road rewards through the server and checks the configuration's refusals directly.
 * The claim test is one long story: trophies are added and removed with a debug function, and each
 * step relies on the claims and the balance left by those before it, so its steps can't be
 * reordered. Levels are indexes from 0 into the rewards of Road, and the chests come from
 * LeagueRig's title data.
 */
using Server.Features.TrophyRoad;
using Server.Tests.LiveOps;
using static Server.Tests.League.LeagueRig;

namespace Server.Tests.League;

/// <summary>The trophy road's claims: in order, once each, when the most trophies ever reached reach the need.</summary>
[ParallelSafe]
public sealed class TrophyRoadServerTests
{
    /// <summary>
    /// A reward's place in the list is its level. 60 trophies reach the first two and miss the
    /// third.
    /// </summary>
    private const string Road = """
        "TrophyRoadConfig": {"rewards": [
          {"trophiesNeeded": 20, "reward": {"rewardType": "Currency", "name": "SC", "count": 100}},
          {"trophiesNeeded": 50, "reward": {"rewardType": "Chest", "name": "Silver", "count": 1}},
          {"trophiesNeeded": 100, "reward": {"rewardType": "Currency", "name": "HC", "count": 5}}]}
        """;

    [Fact]
    public async Task Rewards_are_claimed_in_order_once_each_when_reached_and_every_refusal_leaves_the_player_as_they_were()
    {
        await using var rig = await LiveOpsRig.StartAsync(TitleData(extra: Road));
        Assert.Equal("""{"claimedRewards":{"v":[]}}""", (await rig.UserDataAsync())["trophyRoadUserData"]!.ToJsonString());
        await rig.RefusedAsync("TrophyRoadClaimReward", """{"level": 0}""", TrophyRoadModule.NotReached);
        // Only levels 0 to 2 exist, so these are one below, one above and the largest int, which
        // must be refused before it is used as an index.
        foreach (var level in new[] { -1, 3, int.MaxValue })
            await rig.RefusedAsync("TrophyRoadClaimReward", $$"""{"level": {{level}}}""", TrophyRoadModule.UnknownLevel);

        await rig.OkAsync("DebugProgressionAddTrophies", """{"amount": 60}""");
        // 60 trophies are enough for level 1, so the refusal can only be due to level 0 being
        // unclaimed.
        await rig.RefusedAsync("TrophyRoadClaimReward", """{"level": 1}""", TrophyRoadModule.OutOfOrder);
        var balance = await rig.BalanceAsync("SC");
        var claimed = await rig.OkAsync("TrophyRoadClaimReward", """{"level": 0}""");
        Assert.Equal("SC", claimed["rewards"]![0]!["name"]!.GetValue<string>());
        // The claims are kept as bits: level 0 sets bit 0, giving 1. Level 1 adds bit 1 and gives
        // 3 further down.
        Assert.Equal("""{"claimedRewards":{"v":[1]}}""", claimed["userData"]!["trophyRoadUserData"]!.ToJsonString());
        Assert.NotNull(claimed["userData"]!["C_UD"]);
        Assert.Equal(balance + 100, await rig.BalanceAsync("SC"));
        await rig.RefusedAsync("TrophyRoadClaimReward", """{"level": 0}""", TrophyRoadModule.Claimed);

        // The road goes by the most trophies ever reached: losing some later takes nothing back.
        await rig.OkAsync("DebugProgressionAddTrophies", """{"amount": -60}""");
        var chest = await rig.OkAsync("TrophyRoadClaimReward", """{"level": 1}""");
        // Takes off the 100 paid for level 0, leaving the 30 of the Silver chest.
        Assert.Equal(30, await rig.BalanceAsync("SC") - balance - 100);
        Assert.Equal("""{"v":[3]}""", chest["userData"]!["trophyRoadUserData"]!["claimedRewards"]!.ToJsonString());
        // Level 2 is next in order but needs 100, and the most ever reached is 60.
        await rig.RefusedAsync("TrophyRoadClaimReward", """{"level": 2}""", TrophyRoadModule.NotReached);
        // Read anew after the refusal, so it shows what was stored and not what a reply claimed.
        Assert.Equal("""{"claimedRewards":{"v":[3]}}""", (await rig.UserDataAsync())["trophyRoadUserData"]!.ToJsonString());
    }

    /// <summary>
    /// Refused are a reward type the road does not take, a chest missing from the chest data, a
    /// need lower than the one before it, and an entry without a reward. The message starts with
    /// the path of the member at fault.
    /// </summary>
    [Theory]
    [InlineData("""{"rewards": [{"trophiesNeeded": 20, "reward": {"rewardType": "Token", "name": "BattlePass", "count": 1}}]}""", "rewards[0].reward.rewardType")]
    [InlineData("""{"rewards": [{"trophiesNeeded": 20, "reward": {"rewardType": "Chest", "name": "Platinum", "count": 1}}]}""", "rewards[0].reward.name")]
    [InlineData("""{"rewards": [{"trophiesNeeded": 20, "reward": {"rewardType": "Currency", "name": "SC", "count": 1}}, {"trophiesNeeded": 10, "reward": {"rewardType": "Currency", "name": "SC", "count": 1}}]}""", "rewards[1].trophiesNeeded")]
    [InlineData("""{"rewards": [{"trophiesNeeded": 20}]}""", "rewards[0].reward")]
    public void A_road_that_does_not_fit_is_refused_naming_the_member(string road, string named)
    {
        const string chests = """{"chestsWithRarityDraws": [{"chestId": "Silver", "level": 1}]}""";
        Assert.StartsWith(named, TrophyRoadModule.Check(road, chests, checkChests: true));
    }
}
