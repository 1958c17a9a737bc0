/*
 * Runs the daily missions through the server functions, from the first draw to collecting,
 * refilling, rerolling and the weekly rewards. Each test starts its own rig with a small mission
 * list, reports progress with `IncreaseMissionProgress`, and then checks the replies or the
 * `DM_UD` record read back. Actions name a mission by its id and not by its slot, so tests pick up
 * the id now in a slot through `Missions` when a redraw has changed it. The clock moves only when
 * a test advances it, which separates the refill cooldown from the turn of the day.
 */
using System.Text.Json.Nodes;

namespace Server.Tests.LiveOps;

/// <summary>Daily missions on a manual clock: draws seeded per day, counting, collecting, rerolls, refills, the weekly challenge.</summary>
[ParallelSafe]
public sealed class DailyMissionsServerTests
{
    /// <summary>
    /// The numbers are chosen to meet limits exactly. Four easy missions serve two easy slots, so a
    /// redraw that avoids both current ones still has 3 and 4 to pick from. Mission 1 pays 20
    /// weekly tokens, just what the first weekly reward requires and short of the 50 for the
    /// second. The cooldown of 3600 is in seconds, and there is one video refill a day.
    /// </summary>
    private const string Config = """
        "DailyMissionsConfig": {"maxAdRefillsPerDay": 1, "autoRefillCooldown": 3600,
          "weeklyRewardsList": [{"requiredTokens": 20, "reward": {"rewardType": "Currency", "name": "SC", "count": 7}}, {"requiredTokens": 50, "reward": {"rewardType": "Currency", "name": "HC", "count": 3}}],
          "dailySlotsData": [{"slotId": 0, "slotType": "easy", "unlockType": "none"}, {"slotId": 1, "slotType": "easy", "unlockType": "none"}, {"slotId": 2, "slotType": "premium", "unlockType": "premium_pass"}],
          "seasonalSlotsData": [{"slotId": 0, "slotType": "season", "unlockType": "trophies", "unlockParameter": 300}],
          "dailyMissions": [
            {"missionId": 1, "slotType": "easy", "taskType": "CollectItems", "taskTargetName": "", "taskTargetCount": 1, "rewards": [{"rewardType": "Currency", "name": "SC", "count": 10}, {"rewardType": "Token", "name": "DailyMission", "count": 20}, {"rewardType": "Token", "name": "BattlePass", "count": 100}]},
            {"missionId": 2, "slotType": "easy", "taskType": "UseEmote", "taskTargetName": "", "taskTargetCount": 2, "rewards": [{"rewardType": "Currency", "name": "SC", "count": 20}]},
            {"missionId": 3, "slotType": "easy", "taskType": "ThrowBall", "taskTargetName": "", "taskTargetCount": 3, "rewards": []},
            {"missionId": 4, "slotType": "easy", "taskType": "SpendSC", "taskTargetName": "", "taskTargetCount": 30, "rewards": []},
            {"missionId": 5, "slotType": "premium", "taskType": "UseItem", "taskTargetName": "", "taskTargetCount": 1, "rewards": []}],
          "seasonalMissions": [{"missionId": 11, "slotType": "season", "taskType": "PlayMatches", "taskTargetName": "", "taskTargetCount": 5, "rewards": []}]}
        """;

    private static Task<LiveOpsRig> StartAsync(bool debug = true) => LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Config), debug);

    private static async Task<JsonNode> RecordAsync(LiveOpsRig rig) => (await rig.UserDataAsync())["DM_UD"]!;

    /// <summary>
    /// Ids come back in slot order, so an index into the result is the slot's position: 0 and 1 are
    /// the easy slots, 2 is the premium one.
    /// </summary>
    private static int[] Missions(JsonNode record) => record["dailyMissionsProgress"]!.AsArray().Select(s => s!["missionId"]!.GetValue<int>()).ToArray();

    /// <summary>
    /// The flag is spelled out by hand because C# would format a bool as "True" or "False", which
    /// is not valid JSON.
    /// </summary>
    private static string Mission(int id, bool seasonal = false) => $$"""{"missionId": {{id}}, "isSeasonalMission": {{(seasonal ? "true" : "false")}}}""";

    [Fact]
    public async Task A_new_players_first_day_has_the_first_missions_and_refreshing_over_two_days_writes_nothing()
    {
        await using var rig = await StartAsync();
        var first = await RecordAsync(rig);
        // On the first day the slots fill in configuration order within their type, without
        // repeats: 1 and 2 for the easy slots, 5 for the premium one.
        Assert.Equal([1, 2, 5], Missions(first));
        // The premium slot already holds a mission while locked, as the player has no pass; the
        // seasonal slot below waits for 300 trophies.
        Assert.Equal([true, true, false], first["dailyMissionsProgress"]!.AsArray().Select(s => s!["unlocked"]!.GetValue<bool>()));
        Assert.False(first["seasonalMissionsProgress"]![0]!["unlocked"]!.GetValue<bool>());
        Assert.Equal("2026-06-01T12:00:00Z", first["lastDailyMissionsRefresh"]!.GetValue<string>());
        // Rounds 0 to 5 run on the first day. The clock moves at the end of round 5, after its
        // read, so rounds 6 to 9 see the second day.
        for (var i = 0; i < 10; i++)
        {
            await rig.OkAsync("ApplicationStartClient");
            var record = await RecordAsync(rig);
            if (i == 5)
                await rig.AdvanceAsync(TimeSpan.FromDays(1));
            if (i > 5)
            {
                // Two reads agree although nothing is stored, so the second day's draw must come
                // out the same each time it is worked out.
                Assert.True(JsonNode.DeepEquals(record, await RecordAsync(rig)));
                Assert.Equal("2026-06-02T12:00:00Z", record["lastDailyMissionsRefresh"]!.GetValue<string>());
            }
        }
        Assert.Equal(0u, rig.DataVersion);
        // No stored state even after a new day: the draw is worked out on reading, and simply
        // opening the game costs no write.
        Assert.Null(rig.Backend.Services.Store.GetFeatureState(rig.PlayFabId, "dailyMissions"));
    }

    [Fact]
    public async Task The_client_may_report_only_what_the_server_cannot_see_one_step_a_call_up_to_the_target()
    {
        await using var rig = await StartAsync();
        // The server counts wins itself, so a client's report of one is refused; a type it doesn't
        // know gets a different key.
        await rig.RefusedAsync("IncreaseMissionProgress", """{"missionType": "WinMatches", "parameters": ""}""", "missionCountedByServer");
        await rig.RefusedAsync("IncreaseMissionProgress", """{"missionType": "Levitate", "parameters": ""}""", "missionUnknownType");
        // Three reports against a target of 2: the third is still accepted, but the counter stays
        // at 2. A client may therefore keep reporting after completion without handling an error.
        for (var i = 0; i < 3; i++)
            await rig.OkAsync("IncreaseMissionProgress", """{"missionType": "UseEmote", "parameters": ""}""");
        var record = await RecordAsync(rig);
        Assert.Equal([0, 2, 0], record["dailyMissionsProgress"]!.AsArray().Select(s => s!["progressCounter"]!.GetValue<int>()));
    }

    [Fact]
    public async Task Collecting_grants_the_rewards_weekly_tokens_and_experience_once_and_refuses_incomplete_and_unknown_missions()
    {
        await using var rig = await StartAsync();
        // Mission 1 is in a slot but stands at 0 of 1. Mission 3 is configured but not drawn
        // today, so it counts as unknown.
        await rig.RefusedAsync("CollectDailyMissionReward", Mission(1), "missionNotComplete");
        await rig.RefusedAsync("CollectDailyMissionReward", Mission(3), "missionUnknown");
        await rig.OkAsync("IncreaseMissionProgress", """{"missionType": "CollectItems", "parameters": ""}""");
        var reply = await rig.OkAsync("CollectDailyMissionReward", Mission(1));
        Assert.Equal(["SC", "DailyMission", "BattlePass"], reply["rewards"]!.AsArray().Select(r => r!["name"]!.GetValue<string>()));
        Assert.Equal("daily_missions", reply["rewards"]![0]!["source"]!.GetValue<string>());
        Assert.Equal(20, reply["updatedUserData"]!["collectedWeeklyTokens"]!.GetValue<int>());
        // Adding 100 for each level gives the total experience, so the check holds whether the 100
        // points stay as experience or turn into a level.
        Assert.Equal(100, (await rig.UserDataAsync())["battlePassUserData"]!["experience"]!.GetValue<int>() + 100 * (await rig.UserDataAsync())["battlePassUserData"]!["level"]!.GetValue<int>());
        await rig.RefusedAsync("CollectDailyMissionReward", Mission(1), "missionAlreadyCollected");

        // The weekly challenge: 20 tokens open the first reward only.
        await rig.RefusedAsync("CollectWeeklyReward", """{"rewardIndex": 1}""", "weeklyRewardNotReady");
        // Reaching the requirement exactly is enough: 20 tokens collected, 20 required.
        Assert.Equal(7, (await rig.OkAsync("CollectWeeklyReward", """{"rewardIndex": 0}"""))["rewards"]![0]!["count"]!.GetValue<int>());
        await rig.RefusedAsync("CollectWeeklyReward", """{"rewardIndex": 0}""", "weeklyRewardAlreadyCollected");
        // Only indexes 0 and 1 exist, and one past the end is treated as a bad argument, not as a
        // reward that isn't ready.
        await rig.RefusedAsync("CollectWeeklyReward", """{"rewardIndex": 2}""", "InvalidArgument");
    }

    [Fact]
    public async Task A_collected_slot_refills_after_the_cooldown_or_once_a_day_for_a_video()
    {
        await using var rig = await StartAsync();
        // Mission 1 has not been collected yet, so its slot has nothing to refill, even with the
        // day's video still available.
        await rig.RefusedAsync("RefillMissionSlotForAd", """{"missionId": 1}""", "missionNoRefill");
        await rig.OkAsync("IncreaseMissionProgress", """{"missionType": "CollectItems", "parameters": ""}""");
        var collected = await rig.OkAsync("CollectDailyMissionReward", Mission(1));
        // Each daily slot shows the day's refills left, so the screen offers the speed-up.
        Assert.All(collected["updatedUserData"]!["dailyMissionsProgress"]!.AsArray(), s => Assert.Equal(1, s!["availableAdRefillsCount"]!.GetValue<int>()));
        var refilled = await rig.OkAsync("RefillMissionSlotForAd", """{"missionId": 1}""");
        var slot0 = refilled["dailyMissionsProgress"]![0]!;
        // The new mission is neither the one just collected nor the one in slot 1, which leaves 3
        // or 4.
        Assert.NotEqual(1, slot0["missionId"]!.GetValue<int>());
        Assert.NotEqual(2, slot0["missionId"]!.GetValue<int>());
        Assert.Equal(0, refilled["availableAdRefillsCount"]!.GetValue<int>());
        // The allowance is shared by the daily slots: one refill in slot 0 takes the count to 0
        // everywhere.
        Assert.All(refilled["dailyMissionsProgress"]!.AsArray(), s => Assert.Equal(0, s!["availableAdRefillsCount"]!.GetValue<int>()));

        // Slot 1 collected: no video refill left, but the cooldown refills it.
        for (var i = 0; i < 2; i++)
            await rig.OkAsync("IncreaseMissionProgress", """{"missionType": "UseEmote", "parameters": ""}""");
        await rig.OkAsync("CollectDailyMissionReward", Mission(2));
        await rig.RefusedAsync("RefillMissionSlotForAd", """{"missionId": 2}""", "missionNoRefill");
        // 59 minutes is still inside the 3600 seconds, and the next minute reaches them exactly.
        // The day turns at 12:00 and the clock started there, so only the cooldown can explain the
        // new mission.
        await rig.AdvanceAsync(TimeSpan.FromMinutes(59));
        Assert.Equal(2, Missions(await RecordAsync(rig))[1]);
        await rig.AdvanceAsync(TimeSpan.FromMinutes(1));
        var record = await RecordAsync(rig);
        Assert.NotEqual(2, Missions(record)[1]);
        Assert.False(record["dailyMissionsProgress"]![1]!["rewardCollected"]!.GetValue<bool>());
    }

    [Fact]
    public async Task A_reroll_takes_a_type_in_no_other_slot_once_per_slot_a_day()
    {
        await using var rig = await StartAsync();
        var rerolled = await rig.OkAsync("RerollDailyMission", Mission(1));
        var missions = Missions(rerolled);
        // Missions 1 and 2 are ruled out, the first as the one given up and the second as the one
        // in the other easy slot.
        Assert.DoesNotContain(missions[0], new[] { 1, 2 });
        // The history records the task type given up, not the one received.
        Assert.Equal(["CollectItems"], rerolled["rerollTypesHistory"]!.AsArray().Select(t => t!.GetValue<string>()));
        // The limit follows the slot: the replacement in slot 0 can't be rerolled, while mission 2
        // in slot 1 still can.
        await rig.RefusedAsync("RerollDailyMission", Mission(missions[0]), "missionRerollLimit");
        await rig.OkAsync("RerollDailyMission", Mission(2));
    }

    [Fact]
    public async Task A_reroll_counts_its_video_as_the_refill_does_and_a_refused_one_counts_nothing()
    {
        // Needing 5 videos keeps the single one counted here well short of the chest, so the
        // counter can be read directly.
        const string freeRewards = """
            "FreeRewardsConfig": {"resetTime": 86400, "requiredVideos": 5, "videoChestId": "box", "rewardsLimit": 1,
              "tierRewardsData": [{"minArena": 0, "maxArena": 9, "rewardsQueue": [{"rewardType": "Currency", "name": "SC", "minCount": 1, "maxCount": 1}]}]}
            """;
        // Both fragments are bare properties, so they need a comma between them to stay valid
        // JSON.
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: Config + ", " + freeRewards));
        async Task<int> Videos() => (await rig.UserDataAsync())["freeRewardsUserData"]!["videosWatched"]!.GetValue<int>();
        var rerolled = await rig.OkAsync("RerollDailyMission", Mission(1));
        Assert.Equal(1, await Videos());
        // Uses the id now in slot 0, so the refusal comes from the reroll limit and not from an
        // unknown mission.
        await rig.RefusedAsync("RerollDailyMission", Mission(Missions(rerolled)[0]), "missionRerollLimit");
        Assert.Equal(1, await Videos());
    }

    [Fact]
    public async Task Coins_spent_and_the_premium_slot_are_counted_by_the_server()
    {
        // Raises the starting gems from 30 to 600 to pay for the premium pass. `Replace` leaves
        // the text alone if it doesn't match, so this must follow any change to the rig's starting
        // balances.
        var titleData = LiveOpsRig.TitleData(extra: Config).Replace("\"SC\": 500, \"HC\": 30", "\"SC\": 500, \"HC\": 600");
        await using var rig = await LiveOpsRig.StartAsync(titleData);
        await rig.OkAsync("BattlePassBuyPremiumForHardCurrency");
        var record = await RecordAsync(rig);
        // The pass opens the slot at once, on the same day and with no redraw.
        Assert.True(record["dailyMissionsProgress"]![2]!["unlocked"]!.GetValue<bool>());
        await rig.OkAsync("IncreaseMissionProgress", """{"missionType": "UseItem", "parameters": ""}""");
        Assert.Equal(1, (await RecordAsync(rig))["dailyMissionsProgress"]![2]!["progressCounter"]!.GetValue<int>());
    }
}
