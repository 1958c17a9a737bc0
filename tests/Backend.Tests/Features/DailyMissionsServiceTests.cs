/*
 * Checks how the daily missions service combines local progress with pushed records. Start
 * configures five missions, and Push sends a record whose slots refer to them by mission id.
 * Progress added locally raises an update but no completion; completions are found by comparing a
 * push with the record held before it. The remaining tests cover when the service asks for user
 * data and what the weekly reward call sends.
 */
using System.Text.Json.Nodes;
using Tarvik.Backend.DailyMissions;
using Tarvik.Backend.DailyMissions.PlayFab;
using Veltrane;

namespace Backend.Tests.Features;

/// <summary>The daily missions' client service: local progress, completion by slot, refresh flags and the weekly call.</summary>
[Collection("Engine")]
public sealed class DailyMissionsServiceTests
{
    private static JsonObject Mission(int id, string task, string target, int count) => new()
    {
        ["missionId"] = id, ["slotType"] = "normal", ["taskType"] = task, ["taskTargetName"] = target, ["taskTargetCount"] = count, ["rewards"] = new JsonArray(),
    };

    /// <summary>
    /// Each mission needs a count of 3. Missions 1, 2 and 4 are alike, 3 differs only in its target
    /// and 5 only in its task, so a test can break one matching condition at a time.
    /// </summary>
    private static FacadeFixture Start() => new(otherNodes: new JsonObject
    {
        [PlayFabDailyMissionsConfigNode.ConfigKey] = new JsonObject
        {
            ["config"] = new JsonObject
            {
                ["autoRefillCooldown"] = 3600,
                ["dailyMissions"] = new JsonArray(Mission(1, "OpenChests", "", 3), Mission(2, "OpenChests", "", 3), Mission(3, "OpenChests", "gold", 3), Mission(4, "OpenChests", "", 3), Mission(5, "WinMatches", "", 3)),
            },
        },
    }, services: [typeof(PlayFabDailyMissionsService)]);

    private static PlayFabDailyMissionsService Service => Core.GetService<PlayFabDailyMissionsService>()!;

    private static string Slot(int slot, int mission, int counter, bool unlocked = true) =>
        $$"""{"slotId":{{slot}},"unlocked":{{(unlocked ? "true" : "false")}},"missionId":{{mission}},"progressCounter":{{counter}},"rewardCollected":false,"lastRefillStart":"0001-01-01T00:00:00Z","availableAdRefillsCount":0}""";

    /// <summary>
    /// Both dates come from the engine's clock, which makes the record as fresh as possible. The
    /// fixture must be running before this is called.
    /// </summary>
    private static void Push(FacadeFixture fixture, params string[] slots)
    {
        var refresh = Veltrane.Platform.EngineBinding.Clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ");
        fixture.Backend.UpdateLocalUserData("{\"DM_UD\":{\"collectedWeeklyTokens\":0,\"weeklyChallengeStart\":\"" + refresh + "\",\"lastDailyMissionsRefresh\":\"" + refresh
            + "\",\"dailyMissionsProgress\":[" + string.Join(",", slots) + "]}}");
    }

    [Fact]
    public void Local_progress_adds_to_unlocked_slots_whose_mission_has_the_task_and_exactly_the_target_and_announces_no_completion()
    {
        using var fixture = Start();
        fixture.MakeReady();
        Push(fixture, Slot(0, 1, 2), Slot(1, 2, 0), Slot(2, 3, 0), Slot(3, 4, 0, unlocked: false));
        var updates = 0;
        var completed = 0;
        Service.DailyMissionsUserDataUpdated += () => updates++;
        Service.DailyMissionCompleted += _ => completed++;
        // Slot 0 goes from 2 to 4, so progress is not capped at the target of 3. Slot 2 wants gold
        // and slot 3 is locked, so both stay at 0. Two slots move, yet the update is raised once.
        Service.IncreaseMissionProgressLocally("OpenChests", 2, "");
        Assert.Equal([4, 2, 0, 0], Service.UserData!.dailyMissionsProgress.Select(p => p.progressCounter));
        Assert.Equal((1, 0), (updates, completed));
    }

    [Fact]
    public void A_push_completing_a_mission_announces_it_once_for_the_right_slot_even_reordered()
    {
        using var fixture = Start();
        fixture.MakeReady();
        // Slot 0 is complete already; slot 1 completes and moves to index 0, where slot 0 stood with the same
        // counter: paired by index, the completion would go unseen (and slot 4, new, has no record to pair with).
        Push(fixture, Slot(0, 1, 3), Slot(1, 2, 2), Slot(2, 5, 0));
        var completed = new List<int>();
        Service.DailyMissionCompleted += p => completed.Add(p.slotId);
        // Only slot 1 crosses its target, from 2 to 3. Slot 0 was already at 3, and slot 4 arrives
        // complete with no earlier counter to compare, so neither is announced.
        Push(fixture, Slot(1, 2, 3), Slot(2, 5, 0), Slot(0, 1, 3), Slot(4, 1, 3));
        Assert.Equal([1], completed);
        Push(fixture, Slot(1, 2, 3), Slot(2, 5, 0), Slot(0, 1, 3), Slot(4, 1, 3));
        Assert.Equal([1], completed);
    }

    [Fact]
    public void A_push_equal_to_a_record_local_progress_advanced_is_ignored()
    {
        using var fixture = Start();
        fixture.MakeReady();
        Push(fixture, Slot(0, 1, 2));
        // The local step brings the counter from 2 to 3. The push then brings nothing new, so
        // neither an update nor a completion is raised, even though the target was reached.
        Service.IncreaseMissionProgressLocally("OpenChests", 1, "");
        var events = 0;
        Service.DailyMissionsUserDataUpdated += () => events++;
        Service.DailyMissionCompleted += _ => events++;
        Push(fixture, Slot(0, 1, 3));
        Assert.Equal(0, events);
    }

    [Fact]
    public void The_refresh_asks_for_user_data_without_a_record_and_never_for_a_slot_without_a_countdown()
    {
        using var fixture = Start();
        fixture.MakeReady();
        Assert.Equal(["UserData"], Service.GetIntervalDataRefreshFlags());
        // The slot's refill start lies in the year 1. It is read as no countdown at all; taken as
        // a real start, the cooldown of 3600 would be long over and each poll would ask for data.
        Push(fixture, Slot(0, 1, 3));
        Assert.Empty(Service.GetIntervalDataRefreshFlags()!);
    }

    [Fact]
    public void The_weekly_reward_call_carries_the_server_version_among_its_own_arguments()
    {
        using var fixture = Start();
        fixture.MakeReady();
        fixture.Stub.AutoReply = r => r.FunctionName == "CollectWeeklyReward" ? StubReply.Function(r.FunctionName, false, null, "weeklyRewardNotReady") : null;
        (bool, object?)? result = null;
        Service.CollectWeeklyReward(1, (ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null);
        // The callback gets false and null here: the server's error code is not passed on.
        Assert.Equal((false, (object?)null), result);
        var body = fixture.Stub.Calls("CollectWeeklyReward")[0].Parameters;
        // The caller gives only the reward index; the service adds serverVersion to the call's
        // parameters itself.
        Assert.Equal((1, 1), (body.GetProperty("serverVersion").GetInt32(), body.GetProperty("rewardIndex").GetInt32()));
    }
}
