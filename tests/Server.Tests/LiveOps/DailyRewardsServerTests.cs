/*
 * Follows the daily reward streak over several days by claiming, advancing the manual clock and
 * reading the record back. Rewards are a formula of variant and day, so the coins granted show
 * which day and variant the server chose. A claim's reply gives the streak index just claimed,
 * while a later read gives the one due next, so the two can differ without a claim in between. The
 * last test covers the debug functions, which only work on a rig started with debug on.
 */
using System.Text.Json.Nodes;

namespace Server.Tests.LiveOps;

/// <summary>The daily rewards' streak on a manual clock (days turn at 12:00 UTC; the clock starts at 12:00).</summary>
[ParallelSafe]
public sealed class DailyRewardsServerTests
{
    // Day d of variant v gives 10 * (10v + d + 1) coins.
    private static readonly string Config = "\"DailyRewardsConfig\": {\"StartOffset\": 43200, \"DayDuration\": 86400, \"Days\": 7, \"Variants\": [0, 1], \"Rewards\": ["
        + string.Join(", ", from v in new[] { 0, 1 } from d in Enumerable.Range(0, 7)
            select "{\"Variant\": " + v + ", \"Day\": " + d + ", \"Reward\": {\"rewardType\": \"Currency\", \"name\": \"SC\", \"count\": " + 10 * (10 * v + d + 1) + "}}")
        + "]}";

    /// <summary>
    /// Debug is on by default; the test that needs the debug functions refused passes false.
    /// </summary>
    private static Task<LiveOpsRig> StartAsync(bool debug = true) => LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Config), debug);

    private static async Task<JsonNode> RecordAsync(LiveOpsRig rig) => (await rig.UserDataAsync())["dailyRewardsUserData"]!;

    [Fact]
    public async Task Seven_claimed_days_then_the_next_cycle_with_the_next_variant()
    {
        await using var rig = await StartAsync();
        for (var day = 0; day < 7; day++)
        {
            var reply = await rig.OkAsync("DailyRewardsClaimReward");
            Assert.Equal(10 * (day + 1), reply["Rewards"]![0]!["count"]!.GetValue<int>());
            Assert.Equal("dailyrewards", reply["Rewards"]![0]!["source"]!.GetValue<string>());
            Assert.Equal(day, reply["UserData"]!["DayStreak"]!.GetValue<int>());
            // Exactly one day takes the clock from noon to noon, so no day is missed.
            await rig.AdvanceAsync(TimeSpan.FromDays(1));
        }
        // Read before the eighth claim: the full week has already wrapped to day 0, moved on to
        // variant 1 and emptied the history.
        Assert.Equal("""{"CurrentVariant":1,"CurrentClaimHistory":[],"DayStreak":0}""", (await RecordAsync(rig)).ToJsonString());
        // Variant 1, day 0 gives 10 * (10 + 0 + 1) = 110.
        Assert.Equal(110, (await rig.OkAsync("DailyRewardsClaimReward"))["Rewards"]![0]!["count"]!.GetValue<int>());
        // The start balance of 500, the first week's 10 + 20 + ... + 70 = 280, and the 110 just
        // claimed.
        Assert.Equal(500 + 280 + 110, await rig.BalanceAsync("SC"));
    }

    [Fact]
    public async Task A_second_claim_the_same_day_is_refused_and_the_day_turns_at_noon()
    {
        await using var rig = await StartAsync();
        await rig.OkAsync("DailyRewardsClaimReward");
        await rig.RefusedAsync("DailyRewardsClaimReward", "{}", "dailyRewardAlreadyClaimed");
        // 23.9 hours after noon is 11:54, still the same reward day; the remaining 0.1 hour
        // reaches noon exactly.
        await rig.AdvanceAsync(TimeSpan.FromHours(23.9));
        await rig.RefusedAsync("DailyRewardsClaimReward", "{}", "dailyRewardAlreadyClaimed");
        await rig.AdvanceAsync(TimeSpan.FromHours(0.1));
        Assert.Equal(1, (await rig.OkAsync("DailyRewardsClaimReward"))["UserData"]!["DayStreak"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_missed_day_starts_the_streak_again_and_reads_write_nothing()
    {
        await using var rig = await StartAsync();
        await rig.OkAsync("DailyRewardsClaimReward");
        await rig.AdvanceAsync(TimeSpan.FromDays(1));
        await rig.OkAsync("DailyRewardsClaimReward");
        // Two days after the last claim leaves one whole day unclaimed, which breaks the streak.
        await rig.AdvanceAsync(TimeSpan.FromDays(2));
        var before = rig.Snapshot();
        // The reset is worked out on reading, as the equal snapshots show. It keeps variant 0,
        // because only a completed week moves to the next one.
        Assert.Equal("""{"CurrentVariant":0,"CurrentClaimHistory":[],"DayStreak":0}""", (await RecordAsync(rig)).ToJsonString());
        Assert.Equal(before, rig.Snapshot());
        Assert.Equal(10, (await rig.OkAsync("DailyRewardsClaimReward"))["Rewards"]![0]!["count"]!.GetValue<int>());
    }

    [Fact]
    public async Task The_debug_functions_need_debug_and_do_what_they_say()
    {
        await using (var plain = await StartAsync(debug: false))
        {
            // Calls the client directly and checks only that the call fails, without fixing an
            // error key.
            var result = await plain.Client.ExecuteFunctionAsync(new Vendors.PlayFab.ExecuteFunctionRequest { FunctionName = "DebugDailyRewardsSetStreak", FunctionParameter = """{"daysStreak": 3}""" });
            Assert.False(result.IsSuccess);
        }
        await using var rig = await StartAsync();
        Assert.Equal(3, (await rig.OkAsync("DebugDailyRewardsSetStreak", """{"daysStreak": 3}"""))["UserData"]!["DayStreak"]!.GetValue<int>());
        // Streak 3 is the fourth day, so the claim gives 10 * (3 + 1) = 40.
        Assert.Equal(40, (await rig.OkAsync("DailyRewardsClaimReward"))["Rewards"]![0]!["count"]!.GetValue<int>());
        // Puts the claim just made one day back, so the next read shows day 4 without moving the
        // clock.
        await rig.OkAsync("DebugDailyRewardsForceLastLoginDaysAgo", """{"daysAgo": 1}""");
        Assert.Equal(4, (await RecordAsync(rig))["DayStreak"]!.GetValue<int>());
        await rig.OkAsync("DebugDailyRewardsResetUserData");
        Assert.Equal(0, (await RecordAsync(rig))["DayStreak"]!.GetValue<int>());
        // With 7 days configured the streak runs from 0 to 6, so 7 is the first value refused.
        await rig.RefusedAsync("DebugDailyRewardsSetStreak", """{"daysStreak": 7}""", "InvalidArgument");
    }
}
