/*
 * Times the periodic data refresh against a backend hosted in the same process, first with 1
 * client and then with 32. MeasureAsync builds and starts the host, logs players in through the
 * caller's login delegate, and has each one act in every feature so the refresh has full records
 * to return. It then passes the refresh call to the caller's measure delegate and stores rate and
 * median in the shared figures dictionary. Function calls go through CallAsync, which unwraps the
 * reply.
 */
using System.Text.Json.Nodes;
using Server.Features;
using Server.Functions;
using Server.Hosting;
using Vendors.PlayFab;

namespace Bench;

/// <summary>The timed refresh asking for "UserData" of a player holding every live-ops record: every module over
/// the shipped title data on SQLite, each player having acted once in each feature first.</summary>
public static class LiveOpsRefreshBench
{
    private const string Refresh = "ApplicationIntervalDataRefresh";

    /// <summary>One action per feature a new player can take, so each keeps a stored record.</summary>
    private static readonly (string Function, string Parameters)[] Actions =
    [
        ("LuckyWheelClaimReward", """{"useTokens": false, "premium": false}"""),
        ("FreeRewardsVideoWatchedForFreeReward", """{"cycle": 0, "rewardId": 0}"""),
        ("DailyRewardsClaimReward", "{}"),
        ("MysteryRewardsGetReward", "{}"),
        ("BattlePassAdTokenRefresh", "{}"),
        ("SkillshotOnAdWatched", "{}"),
    ];

    public static async Task MeasureAsync(HttpClient http, string dataDirectory, int callsPerClient, int singleClientFactor, Dictionary<string, double> figures,
        Func<string, PlayFabClient[], int, Func<PlayFabClient, int, Task>, Task<(double Rate, double P50)>> measure,
        Func<HttpClient, Uri, int, Task<PlayFabClient[]>> login)
    {
        // Both throttle limits are about 537 million, so throttling does not shape the timings.
        // Port 0 lets the system pick a free port.
        var options = new ServerOptions
        {
            Urls = new() { "http://127.0.0.1:0" },
            DataDirectory = dataDirectory,
            ContentDirectory = ContentLocator.Find() ?? throw new DirectoryNotFoundException("No content/server folder above the bench to take the title data from."),
            ThrottleBurst = int.MaxValue / 4,
            ThrottlePerSecond = int.MaxValue / 4,
        };
        // The nested usings below dispose the app before the services it was built with, also when
        // a call throws.
        var (app, services) = BackendHost.Build(options, new FunctionRegistry(), _ => { }, ServerModules.All);
        using (services)
        await using (app)
        {
            await BackendHost.StartAsync(app);
            // With port 0 the real address exists only after the start. Single throws unless there
            // is exactly one.
            var address = new Uri(BackendHost.Addresses(app).Single() + "/");
            foreach (var clients in new[] { 1, 32 })
            {
                var players = await login(http, address, clients);
                var missing = new List<string>();
                foreach (var player in players)
                    missing = await ActInEveryFeatureAsync(player);
                Console.WriteLine($"{"",22}each player holds {Records.Length - missing.Count} of {Records.Length} live-ops records" + (missing.Count == 0 ? "" : $" (not {string.Join(", ", missing)})"));
                // With callsPerClient 200 and a factor of 4, the lone client is given 800 calls
                // and the group of 32 is given 200.
                var calls = clients == 1 ? callsPerClient * singleClientFactor : callsPerClient;
                (figures[$"liveops Refresh {clients}"], figures[$"liveops Refresh {clients} p50"]) = await measure("Refresh UserData", players, calls,
                    async (client, _) => await CallAsync(client, Refresh, """{"flags": ["UserData"]}"""));
            }
            await app.StopAsync();
        }
    }

    private static readonly string[] Records = ["battlePassUserData", "DM_UD", "dailyRewardsUserData", "dailyDealsUserData", "freeRewardsUserData", "luckyWheelUserData", "SS_UD", "C_UD"];

    /// <summary>Takes each action (a deal needs the period's cycle) and returns the live-ops records the refresh then lacks.</summary>
    private static async Task<List<string>> ActInEveryFeatureAsync(PlayFabClient player)
    {
        // Results are ignored here: a refused action does not stop the run but shows up as a
        // missing record at the end.
        foreach (var (function, parameters) in Actions)
            await CallAsync(player, function, parameters);
        // A deal is bought for a stated cycle, so the current one is read from a refresh first. A
        // refused refresh, or one without dailyDealsUserData, throws here.
        var cycle = (await CallAsync(player, Refresh, """{"flags": ["UserData"]}"""))!["userData"]!["dailyDealsUserData"]!["currentDailyDealsCycle"]!.GetValue<int>();
        await CallAsync(player, "DailyDealsBuyDailyDeal", $$"""{"slotId": 0, "cycle": {{cycle}}}""");
        var userData = (await CallAsync(player, Refresh, """{"flags": ["UserData"]}"""))!["userData"]!.AsObject();
        return Records.Where(key => !userData.ContainsKey(key)).ToList();
    }

    /// <summary>The function's data; a failed envelope (an action a feature refused) is null, a transport failure throws.</summary>
    private static async Task<JsonNode?> CallAsync(PlayFabClient client, string function, string parameters)
    {
        var result = await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = function, FunctionParameter = parameters });
        if (!result.IsSuccess)
            throw new InvalidOperationException($"Bench call {function} failed: {result.Error}");
        var envelope = JsonNode.Parse(result.Result!.FunctionResult!)!;
        // The data field is itself JSON held in a string, hence the second parse: {"success":
        // true, "data": "{\"a\": 1}"} gives an object with a = 1.
        return envelope["success"]!.GetValue<bool>() && envelope["data"]?.GetValue<string>() is { } data ? JsonNode.Parse(data) : null;
    }
}
