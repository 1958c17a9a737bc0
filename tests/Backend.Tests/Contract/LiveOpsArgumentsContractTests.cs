/*
 * Checks that the argument objects the game sends can be read by the server's LiveOpsArgs readers.
 * For each row of Arguments the test registers a function on a test server that reads the listed
 * keys and answers with what it found as text. It then logs in through the game's backend, sends
 * each row's object to the function with the same index, and compares the answer with the expected
 * text. The real functions are not run, only the readers.
 */
using System.Text.Json.Nodes;
using Server.Economy;

namespace Backend.Tests.Contract;

/// <summary>Each argument record a live-ops service sends, written by the game's transport and read over loopback by
/// the server's argument readers, key by key with the kind each function takes.</summary>
[Collection("Engine")]
public sealed class LiveOpsArgumentsContractTests
{
    /// <summary>An argument record the game sends, and the keys the server's function reads from it with their kinds.</summary>
    public sealed record ArgsRow(string Function, object Args, string Reads, string Expected);

    /// <summary>
    /// Reads lists "key:kind" pairs separated by spaces, and Expected holds the same keys with the
    /// values read. Booleans appear as .NET prints them, "True" or "False". A key left out of Reads
    /// is not checked: CollectWeeklyReward also sends serverVersion, but only rewardIndex is read.
    /// </summary>
    private static readonly ArgsRow[] Arguments =
    [
        new("BattlePassClaimReward", new Tarvik.Backend.BattlePass.PlayFab.ClaimRewardArgs { level = 3, premium = true }, "level:int premium:bool", "level=3 premium=True"),
        new("DebugBattlePassSetLevel", new Tarvik.Backend.BattlePass.PlayFab.SetLevelArgs { level = 12 }, "level:int", "level=12"),
        new("IncreaseMissionProgress", new Tarvik.Backend.DailyMissions.PlayFab.ProgressArgs { missionType = "ChangeEquipment", parameters = "bat" }, "missionType:text parameters:text", "missionType=ChangeEquipment parameters=bat"),
        new("CollectDailyMissionReward", new Tarvik.Backend.DailyMissions.PlayFab.MissionArgs { missionId = 7, isSeasonalMission = true }, "missionId:int isSeasonalMission:bool", "missionId=7 isSeasonalMission=True"),
        new("RefillMissionSlotForAd", new Tarvik.Backend.DailyMissions.PlayFab.RefillArgs { missionId = 4 }, "missionId:int", "missionId=4"),
        new("DebugDailyMissionSetAvailableRefillsCount", new Tarvik.Backend.DailyMissions.PlayFab.RefillsCountArgs { refillsCount = 2 }, "refillsCount:int", "refillsCount=2"),
        new("CollectWeeklyReward", new Tarvik.Backend.DailyMissions.PlayFab.WeeklyArgs { serverVersion = 5, rewardIndex = 1 }, "rewardIndex:int", "rewardIndex=1"),
        new("DebugDailyRewardsForceLastLoginDaysAgo", new Tarvik.Backend.DailyRewards.PlayFab.DaysAgoArgs { daysAgo = 2 }, "daysAgo:int", "daysAgo=2"),
        new("DebugDailyRewardsSetStreak", new Tarvik.Backend.DailyRewards.PlayFab.DaysStreakArgs { daysStreak = 6 }, "daysStreak:int", "daysStreak=6"),
        new("FreeRewardsVideoWatchedForFreeReward", new Tarvik.Backend.FreeRewards.FreeRewardsVideoWatchedArgs { cycle = 2, rewardId = 1 }, "cycle:int rewardId:int", "cycle=2 rewardId=1"),
        new("LuckyWheelClaimReward", new Tarvik.Backend.LuckyWheel.LuckyWheelClaimRewardArgs { useTokens = true, premium = true }, "useTokens:bool premium:bool", "useTokens=True premium=True"),
        new("LuckyWheelUpdateTokens", new Tarvik.Backend.LuckyWheel.LuckyWheelUpdateTokensArgs { amount = -3, premium = false }, "amount:int premium:bool", "amount=-3 premium=False"),
    ];

    [Fact]
    public void Every_argument_record_the_game_sends_is_read_by_the_servers_argument_readers()
    {
        // One test function per row reads the row's keys with the readers the live-ops functions use.
        using var server = TestServer.Start(functions: registry =>
        {
            // The index in the function name ties each registration to its row, and the sending
            // loop below builds the same name.
            for (var i = 0; i < Arguments.Length; i++)
            {
                // Copied out of the loop because the function runs later. A lambda that captured i
                // would see its final value, one past the end of the array.
                var reads = Arguments[i].Reads;
                registry.Register("TestReadArguments" + i, context =>
                {
                    // For "level:int premium:bool" this yields "level=3" and "premium=True". A key
                    // the reader refuses gives "level unread", which then shows in the comparison.
                    // Integers are allowed their full range and text up to 64, so the limits of
                    // the real functions play no part. The query is lazy and runs inside the
                    // string.Join below, while the context is still at hand.
                    var read = reads.Split(' ').Select(pair => (Key: pair.Split(':')[0], Kind: pair.Split(':')[1])).Select(r => r.Kind switch
                    {
                        "int" => LiveOpsArgs.TryInt(context, r.Key, int.MinValue, int.MaxValue, out var n, out _) ? $"{r.Key}={n}" : $"{r.Key} unread",
                        "bool" => LiveOpsArgs.TryBool(context, r.Key, out var b, out _) ? $"{r.Key}={b}" : $"{r.Key} unread",
                        _ => LiveOpsArgs.TryText(context, r.Key, 64, out var t, out _) ? $"{r.Key}={t}" : $"{r.Key} unread",
                    });
                    return ValueTask.FromResult(Server.Functions.FunctionOutcome.Ok(JsonValue.Create(string.Join(" ", read))));
                });
            }
        });
        using var fixture = new FacadeFixture(server.Address);
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin()).Result.IsSuccessful, string.Join("\n", fixture.Log.Errors));
        for (var i = 0; i < Arguments.Length; i++)
        {
            var row = Arguments[i];
            string? answer = null;
            // A successful reply is JSON text. The error text is put in quotes so that it too
            // parses as a JSON string and turns up in the comparison below.
            fixture.Backend.ExecuteFunction("TestReadArguments" + i, row.Args, reply => answer = reply, error => answer = "\"failed " + error + "\"");
            // The answer comes through a callback, so the fixture is pumped until one of the two
            // callbacks has set it.
            fixture.Pump(() => answer != null, what: row.Function);
            // The function name stands on both sides only so that a failure shows which row it
            // belongs to.
            Assert.Equal((row.Function, row.Expected), (row.Function, JsonNode.Parse(answer!)!.GetValue<string>()));
        }
    }
}
