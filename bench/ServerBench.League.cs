using System.Diagnostics;
using System.Text.Json.Nodes;
using Server.Functions;
using Server.Hosting;
using Vendors.PlayFab;

namespace Bench;

/// <summary>The league's calls: a group's ranking and the match report that adds the place's points.</summary>
public static partial class ServerBench
{
    /// <summary>Players of the one league group measured; the rest of its 100 places are bots.</summary>
    private const int LeaguePlayers = 40;

    /// <summary>The shipped title data with the report's least times at nothing and the reports an hour far above what
    /// the bench sends, so every report counts: a player could not send them this fast.</summary>
    private static void BenchMatches(Dictionary<string, string> titleData)
    {
        if (!titleData.TryGetValue("matchmakingConfig", out var text) || JsonNode.Parse(text) is not JsonObject config)
            throw new InvalidOperationException("The shipped title data has no matchmakingConfig for the league's bench.");
        config["minimumOpeningSeconds"] = 0;
        config["minimumHoleSeconds"] = 0;
        config["maxReportsPerHour"] = 1_000_000;
        titleData["matchmakingConfig"] = config.ToJsonString();
    }

    /// <summary>"GetLeagueRanking" of a group of 40 players and 60 bots, and "MatchmakingReportMatchResult" with the
    /// league's points (each report after its own "MatchmakingFindMatch", which is not timed), from 1 and 32 clients;
    /// each beside the JSON echo's median at the same number of clients.</summary>
    private static async Task MeasureLeagueAsync(HttpClient http, string dataDirectory, int callsPerClient, Dictionary<string, double> figures)
    {
        var options = BenchOptions(dataDirectory);
        options.Urls = new() { "http://127.0.0.1:0" };
        options.ContentDirectory ??= ContentLocator.Find();
        options.ThrottleBurst = options.ThrottlePerSecond = int.MaxValue / 4;
        options.AdjustTitleData = BenchMatches;
        var (app, services) = BackendHost.Build(options, new FunctionRegistry(), _ => { });
        using (services)
        await using (app)
        {
            await BackendHost.StartAsync(app);
            var address = new Uri(BackendHost.Addresses(app).Single() + "/");
            var players = await LoginAsync(http, address, LeaguePlayers);
            // Two matches each: the league's required count, so every later report adds points.
            foreach (var player in players)
            {
                await PlayAsync(player, 0);
                await PlayAsync(player, 1);
            }
            var ranking = await DataAsync(players[0], "GetLeagueRanking", "{}");
            var rows = ranking?["ranking"]?.AsArray().Count ?? 0;
            var real = ranking?["ranking"]?.AsArray().Count(r => r?["id"]?.GetValue<string>().StartsWith("bot:", StringComparison.Ordinal) == false) ?? 0;
            Console.WriteLine($"  one group of {rows} rows: {real} players, {rows - real} bots");
            if (rows != 100 || real != LeaguePlayers)
                throw new InvalidOperationException($"The league's bench expected one group of 100 rows with {LeaguePlayers} players, not {rows} with {real}.");
            foreach (var clients in Usual)
            {
                var calls = clients == 1 ? callsPerClient * SingleClientFactor : callsPerClient;
                var group = players.Take(clients).ToArray();
                var (rate, p50) = await Measure("GetLeagueRanking", group, calls,
                    (client, _) => Call(client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "GetLeagueRanking", FunctionParameter = "{}" })));
                PrintRatio(p50, figures[$"echo {clients} p50"]);
                (figures[$"league GetLeagueRanking {clients}"], figures[$"league GetLeagueRanking {clients} p50"]) = (rate, p50);
                (rate, p50) = await MeasureReports(group, Math.Max(20, calls / 4));
                PrintRatio(p50, figures[$"echo {clients} p50"]);
                (figures[$"league MatchmakingReportMatchResult {clients}"], figures[$"league MatchmakingReportMatchResult {clients} p50"]) = (rate, p50);
            }
            await app.StopAsync();
        }
    }

    private static void PrintRatio(double p50, double echoP50) =>
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{"",22}ratio: {p50 / echoP50:F2} (p50 over the JSON echo's)"));

    /// <summary>A standard match found and reported at <paramref name="place"/>; the report's time in milliseconds.</summary>
    private static async Task<double> PlayAsync(PlayFabClient client, int place)
    {
        var match = (await DataAsync(client, "MatchmakingFindMatch", """{"MatchParams": {"gameMode": "Standard"}}"""))?["matchId"]?.GetValue<string>()
            ?? throw new InvalidOperationException("The bench's match search was refused.");
        var start = Stopwatch.GetTimestamp();
        var report = await DataAsync(client, "MatchmakingReportMatchResult",
            $$"""{"MatchParams": {"gameMode": "Standard", "place": "{{place}}", "doubleTrophies": "false", "gameData": "1,0,0,0,0,0,0,0"}, "ReportId": "{{match}}"}""");
        var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (report is null)
            throw new InvalidOperationException("The bench's match report was refused.");
        return elapsed;
    }

    /// <summary>Reports from every client at once, each after its own untimed search; calls/s of the reports alone.</summary>
    private static async Task<(double Rate, double P50)> MeasureReports(PlayFabClient[] clients, int reportsPerClient)
    {
        var warmUp = Stopwatch.StartNew();
        while (warmUp.Elapsed < Figures.WarmUpTime)
            await Task.WhenAll(clients.Select(c => PlayAsync(c, 2)));
        var latencies = new List<double>[clients.Length];
        await Task.WhenAll(clients.Select(async (c, k) =>
        {
            latencies[k] = new List<double>(reportsPerClient);
            for (var i = 0; i < reportsPerClient; i++)
                latencies[k].Add(await PlayAsync(c, i % 6));
        }));
        var all = latencies.SelectMany(l => l).ToList();
        // Calls per second of the reports' own time, client by client: the searches between them are not the report's.
        var rate = latencies.Sum(l => l.Count * 1000.0 / l.Sum());
        var p50 = Figures.Median(all);
        Console.WriteLine($"  {"ReportMatchResult",-16} clients {clients.Length,2}: {rate,8:F0} calls/s  p50 {p50,7:F2} ms  p99 {Figures.Percentile(all, 0.99),7:F2} ms  (league points, each after its own search)");
        return (rate, p50);
    }
}
