using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Server.Functions;
using Server.Hosting;
using Server.Storage;
using Server.Tests;
using Vendors.PlayFab;

namespace Bench;

/// <summary>Calls per second and latency of the local backend (a trivial cloud function, one that writes, and a
/// user-data write) on SQLite and on PostgreSQL, beside the floors in the same run: a bare Kestrel endpoint that
/// echoes JSON, and one SQLite insert per call. The ratios say how far the server is above what the machine can do
/// at all; the trivial function and the echo are measured from 1 to 128 clients, and the last line is the trivial
/// function's median latency from one client, sent as a bare POST as the echo is, over the echo's.</summary>
public static partial class ServerBench
{
    private const string TrivialFunction = "BenchTrivial";
    private const string WritingFunction = "BenchWrite";

    /// <summary>The one-client runs are longer, so their median is not a handful of milliseconds of a busy machine.</summary>
    private const int SingleClientFactor = 5;

    /// <summary>The client counts the trivial function and the JSON echo are measured at; the other calls at 1 and 32.</summary>
    private static readonly int[] Scaling = [1, 8, 32, 128];
    private static readonly int[] Usual = [1, 32];
    private static readonly byte[] WriteBody = Encoding.UTF8.GetBytes("""{"Data":{"bench":"12345"}}""");

    public static int Run(string[] args)
    {
        var callsPerClient = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 400;
        return RunAsync(callsPerClient, scalingOnly: args.Contains("scaling")).GetAwaiter().GetResult();
    }

    /// <param name="scalingOnly">Only the trivial function on SQLite and the JSON echo from 1 to 128 clients, and the
    /// ratio: a minute instead of several, for comparing builds in turns.</param>
    private static async Task<int> RunAsync(int callsPerClient, bool scalingOnly)
    {
        var dataDirectory = Directory.CreateTempSubdirectory("halvessa-bench-server-").FullName;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        var figures = new Dictionary<string, double>();
        try
        {
            Console.WriteLine($"{callsPerClient * SingleClientFactor} calls from 1 client, {callsPerClient} per client from more, after {Figures.WarmUpTime.TotalSeconds:F0} s of warm-up each");
            Console.WriteLine("SQLite (the data folder's file, every commit synced), each client count beside the JSON echo timed right after it");
            // The echo runs beside the server and is timed at each client count right after the function, so a ratio
            // compares two figures of the same minute on a machine whose load moves.
            await using (var echo = await FloorAsync(EchoAsync))
                await MeasureServerAsync(http, BenchOptions(Path.Combine(dataDirectory, "sqlite")), callsPerClient, "sqlite", figures, Scaling, scalingOnly, echo);
            if (scalingOnly)
            {
                PrintScaling(figures);
                return 0;
            }

            Console.WriteLine("PostgreSQL (a local cluster, every commit synced)");
            PostgresCluster? cluster = null;
            try
            {
                cluster = PostgresCluster.Start(durable: true);
            }
            catch (InvalidOperationException e)
            {
                Console.WriteLine($"  not measured: {e.Message}");
            }
            if (cluster != null)
            {
                using (cluster)
                {
                    try
                    {
                        await MeasureServerAsync(http, BenchOptions(Path.Combine(dataDirectory, "pg"), cluster.NewDatabase()), callsPerClient, "pg", figures, Usual, scalingOnly: false, echo: null);
                    }
                    catch (BenchCallFailed e)
                    {
                        // The floors and the SQLite figures still get measured; the server's log above says why.
                        Console.WriteLine($"  stopped: {e.Message}");
                    }
                }
            }

            Console.WriteLine("Floors (the same request, nothing of the server; the JSON echo is timed beside SQLite above)");
            using (var inserts = new InsertFloor(Path.Combine(dataDirectory, "floor.sqlite")))
            {
                await using (var insert = await FloorAsync(inserts.HandleAsync))
                    await MeasureFloorAsync(http, insert, "SQLite insert", callsPerClient, "insert", figures, Usual);
                Console.WriteLine($"{"",22}{inserts.Writes,8} inserts in {inserts.Commits} commits: {(double)inserts.Writes / Math.Max(1, inserts.Commits):F1} per sync");
            }

            Console.WriteLine("League (SQLite): a group's ranking and the match report with league points");
            await MeasureLeagueAsync(http, Path.Combine(dataDirectory, "league"), callsPerClient, figures);

            Console.WriteLine("Scaling (SQLite): the trivial function as a bare POST beside the JSON echo, calls/s (through the client library in brackets)");
            PrintScalingTable(figures);

            Console.WriteLine("Targets (SQLite, the server's own store)");
            Console.WriteLine($"  ExecuteFunction from 32 clients: {figures["sqlite ExecuteFunction 32"],6:F0} calls/s (at least 5,000)");
            Console.WriteLine($"  ExecuteFunction p50 from 1 client: {figures["sqlite ExecuteFunction 1 p50"],6:F2} ms (at most 1 ms; the JSON echo's: {figures["echo 1 p50"]:F2} ms)");

            Console.WriteLine("Overhead over the floor (floor calls/s divided by the server's)");
            foreach (var clients in new[] { 1, 32 })
            {
                foreach (var store in new[] { "sqlite", "pg" })
                {
                    if (!figures.ContainsKey($"{store} UpdateUserData {clients}"))
                        continue;
                    Console.WriteLine($"  {store,-6} clients {clients,2}: ExecuteFunction {figures[$"echo {clients}"] / figures[$"{store} ExecuteFunction {clients}"],5:F1}x the JSON echo, "
                        + $"UpdateUserData {figures[$"insert {clients}"] / figures[$"{store} UpdateUserData {clients}"],5:F1}x the SQLite insert");
                }
            }
            // Latency from one client is the steadiest figure on a shared machine: calls/s from 32 clients move with
            // whatever else runs, and the echo is timed right after it. The function is sent as the echo is,
            // a bare POST, so the figure is the server's and not the client library's (printed beside it).
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"ratio: {figures["sqlite ExecuteFunction bare 1 p50"] / figures["echo 1 p50"]:F2} (through the client library {figures["sqlite ExecuteFunction 1 p50"] / figures["echo 1 p50"]:F2})"));
            return 0;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(dataDirectory, recursive: true);
            }
            catch (IOException)
            {
                // A file still held by the closing database; the temp folder is cleaned later.
            }
        }
    }

    /// <summary>A server for the bench's players: every one of them logs in from this one address, and the store
    /// purchases go through the simulated store, whose key lives in the data folder.</summary>
    private static ServerOptions BenchOptions(string dataDirectory, string? database = null) => new()
    {
        DataDirectory = dataDirectory,
        Database = database,
        SimulatedStoreKeyPath = ServerCommandLine.SimulatedStoreKeyPath(dataDirectory),
        MaxNewAccountsPerHour = int.MaxValue,
    };

    private static async Task MeasureServerAsync(HttpClient http, ServerOptions options, int callsPerClient, string store, Dictionary<string, double> figures, int[] clientCounts, bool scalingOnly, Floor? echo)
    {
        options.Urls = new() { "http://127.0.0.1:0" };
        // The shipped title data: the refresh measured reads the live-ops records it configures.
        options.ContentDirectory ??= ContentLocator.Find();
        // The bench measures the server, not its protection against floods.
        options.ThrottleBurst = options.ThrottlePerSecond = int.MaxValue / 4;
        var functions = new FunctionRegistry();
        functions.Register(TrivialFunction, _ => ValueTask.FromResult(FunctionOutcome.Ok("{}")));
        functions.Register(WritingFunction, context =>
        {
            context.SetState("bench", context.Parameters.GetProperty("i").GetRawText());
            return ValueTask.FromResult(FunctionOutcome.Ok("{}"));
        });
        // The server's errors are printed: a call that fails stops the bench, and its cause is in the log.
        var (app, services) = BackendHost.Build(options, functions, logging =>
        {
            logging.AddSimpleConsole(console => console.SingleLine = true);
            logging.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Error);
        });
        using (services)
        await using (app)
        {
            await BackendHost.StartAsync(app);
            var address = new Uri(BackendHost.Addresses(app).Single() + "/");
            foreach (var clients in clientCounts)
            {
                var players = await LoginAsync(http, address, clients);
                var calls = clients == 1 ? callsPerClient * SingleClientFactor : callsPerClient;
                (figures[$"{store} ExecuteFunction {clients}"], figures[$"{store} ExecuteFunction {clients} p50"]) = await Measure("ExecuteFunction", players, calls,
                    (client, i) => Call(client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = TrivialFunction, FunctionParameter = "{\"i\":" + i + "}" })));
                // The same call as the echo's bare POST, without the client library's serializing and reading: from
                // many clients in one process the library's own work would be measured beside the server's.
                var path = new Uri(address, "CloudScript/ExecuteFunction");
                var body = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(
                    new ExecuteFunctionRequest { FunctionName = TrivialFunction, FunctionParameter = "{\"i\":1}" }, PlayFabJson.Options);
                var opens = (services.Store as SqliteBackendStore)?.ReaderOpens ?? 0;
                var bare = await Measure("ExecuteFunction, a bare POST", players, calls, async (client, _) =>
                {
                    using var content = new ByteArrayContent(body);
                    content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                    using var message = new HttpRequestMessage(HttpMethod.Post, path) { Content = content };
                    message.Headers.TryAddWithoutValidation("X-EntityToken", client.AuthenticationContext.EntityToken);
                    using var response = await http.SendAsync(message);
                    response.EnsureSuccessStatusCode();
                    await response.Content.ReadAsByteArrayAsync();
                });
                (figures[$"{store} ExecuteFunction bare {clients}"], figures[$"{store} ExecuteFunction bare {clients} p50"]) = (bare.Rate, bare.P50);
                if (services.Store is SqliteBackendStore counted)
                    Console.WriteLine($"{"",22}{counted.ReaderOpens - opens,8} reader connections opened (warm-up included); {ThreadPool.ThreadCount} pool threads");
                if (echo != null)
                    await MeasureFloorAsync(http, echo, "JSON echo", callsPerClient, "echo", figures, [clients]);
                if (scalingOnly || !Usual.Contains(clients))
                    continue;
                await Commits(services, () => Measure("writing function", players, calls,
                    (client, i) => Call(client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = WritingFunction, FunctionParameter = "{\"i\":" + i + "}" }))));
                figures[$"{store} UpdateUserData {clients}"] = (await Commits(services, () => Measure("UpdateUserData", players, calls,
                    (client, i) => Call(client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["bench"] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) } }))))).Rate;
                for (var p = 0; p < players.Length; p++)
                    await HoldLiveOpsRecordsAsync(players[p], report: p == 0);
                await Measure("Refresh UserData", players, calls,
                    (client, _) => Call(client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "ApplicationIntervalDataRefresh", FunctionParameter = """{"flags":["UserData"]}""" })));
            }
            await app.StopAsync();
        }
    }

    private static void PrintScalingTable(Dictionary<string, double> figures)
    {
        foreach (var clients in Scaling)
            Console.WriteLine($"  clients {clients,3}: ExecuteFunction {figures[$"sqlite ExecuteFunction bare {clients}"],8:F0} ({figures[$"sqlite ExecuteFunction {clients}"],6:F0})  JSON echo {figures[$"echo {clients}"],8:F0}  ({figures[$"echo {clients}"] / figures[$"sqlite ExecuteFunction bare {clients}"]:F1}x)");
        var kept = figures["sqlite ExecuteFunction bare 128"] / figures["sqlite ExecuteFunction bare 32"];
        Console.WriteLine($"  128 clients keep {kept:P0} of the 32-client figure (at least 100%; through the client library {figures["sqlite ExecuteFunction 128"] / figures["sqlite ExecuteFunction 32"]:P0})");
    }

    private static void PrintScaling(Dictionary<string, double> figures)
    {
        Console.WriteLine("Scaling (SQLite): the trivial function as a bare POST beside the JSON echo, calls/s (through the client library in brackets)");
        PrintScalingTable(figures);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"ratio: {figures["sqlite ExecuteFunction bare 1 p50"] / figures["echo 1 p50"]:F2} (through the client library {figures["sqlite ExecuteFunction 1 p50"] / figures["echo 1 p50"]:F2})"));
    }

    /// <summary>The pushed live-ops records a player holding every one of them has.</summary>
    private static readonly string[] LiveOpsRecords =
        ["C_UD", "battlePassUserData", "DM_UD", "dailyRewardsUserData", "dailyDealsUserData", "freeRewardsUserData", "luckyWheelUserData", "SS_UD", "upsellingUserData"];

    /// <summary>Makes the player hold a stored record of every live-ops feature: the ones the store reaches (wallet,
    /// battle pass, skillshot, recharge offer) through purchases, the others by one action each, so the refresh reads
    /// stored records, not a new player's. Prints the records a player then lacks, if any.</summary>
    private static async Task HoldLiveOpsRecordsAsync(PlayFabClient client, bool report)
    {
        foreach (var product in new[] { "halvessa_recharge_offer", "halvessa_gems_500", "halvessa_premium_pass", "pelvarn_next_skillshot_2" })
        {
            var paid = await client.StorePurchaseAsync(new StorePurchaseRequest { ProductId = product });
            if (!paid.IsSuccess)
                throw new InvalidOperationException($"Bench purchase of {product} failed: {paid.Error}");
            await Call(client.ExecuteFunctionAsync(new ExecuteFunctionRequest
            {
                FunctionName = "StoreValidatePurchase",
                FunctionParameter = $$"""{"productId":"{{product}}","transactionId":"{{paid.Result!.TransactionId}}"}""",
            }));
        }
        foreach (var (function, parameters) in new[]
        {
            ("UpsellingOfferClaimNextRewards", "{}"), ("SkillshotTryStart", """{"mode":"Heavy","premium":true}"""),
            ("LuckyWheelClaimReward", """{"useTokens":false,"premium":false}"""), ("FreeRewardsVideoWatchedForFreeReward", """{"cycle":0,"rewardId":0}"""),
            ("DailyRewardsClaimReward", "{}"), ("MysteryRewardsGetReward", "{}"), ("BattlePassAdTokenRefresh", "{}"),
        })
            await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = function, FunctionParameter = parameters });
        // The deals' functions name the period's cycle.
        var cycle = (await DataAsync(client, "ApplicationIntervalDataRefresh", """{"flags":["UserData"]}"""))?["userData"]?["dailyDealsUserData"]?["currentDailyDealsCycle"]?.GetValue<int>() ?? 0;
        await DataAsync(client, "DailyDealsBuyDailyDeal", $$"""{"slotId":0,"cycle":{{cycle}}}""");
        await DataAsync(client, "DailyDealsRefreshDailyDeals", $$"""{"cycle":{{cycle}}}""");
        if (!report)
            return;
        var userData = (await DataAsync(client, "ApplicationIntervalDataRefresh", """{"flags":["UserData"]}"""))?["userData"]?.AsObject();
        var missing = LiveOpsRecords.Where(key => userData?.ContainsKey(key) != true).ToList();
        Console.WriteLine($"{"",22}each player holds {LiveOpsRecords.Length - missing.Count} of {LiveOpsRecords.Length} live-ops records" + (missing.Count == 0 ? "" : $" (not {string.Join(", ", missing)})"));
    }

    /// <summary>The function's data, or null for a failed envelope (an action a feature refused); a transport failure throws.</summary>
    private static async Task<System.Text.Json.Nodes.JsonNode?> DataAsync(PlayFabClient client, string function, string parameters)
    {
        var result = await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = function, FunctionParameter = parameters });
        if (!result.IsSuccess)
            throw new InvalidOperationException($"Bench call {function} failed: {result.Error}");
        var envelope = System.Text.Json.Nodes.JsonNode.Parse(result.Result!.FunctionResult!)!;
        return envelope["success"]!.GetValue<bool>() && envelope["data"]?.GetValue<string>() is { } data ? System.Text.Json.Nodes.JsonNode.Parse(data) : null;
    }

    /// <summary>Runs a measure and, on SQLite, prints how many writes shared each commit (each commit is one sync).</summary>
    private static async Task<(double Rate, double P50)> Commits(BackendServices services, Func<Task<(double Rate, double P50)>> measure)
    {
        if (services.Store is not SqliteBackendStore sqlite)
            return await measure();
        var before = sqlite.CommitCounts;
        var result = await measure();
        var after = sqlite.CommitCounts;
        long writes = after.Writes - before.Writes, commits = after.Commits - before.Commits;
        Console.WriteLine($"{"",22}{writes,8} writes (warm-up and call log included) in {commits} commits: {(double)writes / Math.Max(1, commits):F1} per sync");
        return result;
    }

    private static async Task MeasureFloorAsync(HttpClient http, Floor floor, string name, int callsPerClient, string key, Dictionary<string, double> figures, int[] clientCounts)
    {
        var address = floor.Address;
        foreach (var clients in clientCounts)
        {
            (figures[$"{key} {clients}"], figures[$"{key} {clients} p50"]) = await Measure(name, new object[clients], clients == 1 ? callsPerClient * SingleClientFactor : callsPerClient, async (_, _) =>
            {
                using var content = new ByteArrayContent(WriteBody);
                content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                using var response = await http.PostAsync(address, content);
                response.EnsureSuccessStatusCode();
                await response.Content.ReadAsByteArrayAsync();
            });
        }
    }

    /// <summary>Kestrel alone on loopback, answering every POST with <paramref name="handle"/>.</summary>
    private static async Task<Floor> FloorAsync(RequestDelegate handle)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().UseUrls("http://127.0.0.1:0");
        builder.Services.AddRoutingCore();
        var app = builder.Build();
        app.Run(handle);
        await app.StartAsync();
        return new Floor(app, new Uri(app.Urls.Single() + "/call"));
    }

    private sealed record Floor(WebApplication App, Uri Address) : IAsyncDisposable
    {
        public ValueTask DisposeAsync() => App.DisposeAsync();
    }

    private static async Task EchoAsync(HttpContext context)
    {
        using var body = new MemoryStream();
        await context.Request.Body.CopyToAsync(body);
        context.Response.ContentType = "application/json";
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body.GetBuffer().AsMemory(0, (int)body.Length));
    }

    /// <summary>
    /// One insert per call into a SQLite file set up as the server's (WAL, one writer, immediate transactions), committed
    /// as the server commits: the inserts that arrive while a commit is being synced share the next one, so this stays
    /// a floor of what the server's own writes can do.
    /// </summary>
    private sealed class InsertFloor : IDisposable
    {
        private readonly SqliteConnection connection;
        private readonly SqliteCommand insert;
        private readonly object gate = new();
        private List<(string Body, TaskCompletionSource Done)> pending = new();
        private bool leading;

        public InsertFloor(string path)
        {
            connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            connection.Open();
            using var setup = connection.CreateCommand();
            setup.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; CREATE TABLE calls (id INTEGER PRIMARY KEY, body TEXT NOT NULL);";
            setup.ExecuteNonQuery();
            insert = connection.CreateCommand();
            insert.CommandText = "INSERT INTO calls(body) VALUES (@b)";
            insert.Parameters.Add("@b", SqliteType.Text);
            insert.Prepare();
        }

        public long Writes { get; private set; }

        public long Commits { get; private set; }

        public async Task HandleAsync(HttpContext context)
        {
            using var reader = new StreamReader(context.Request.Body);
            var text = await reader.ReadToEndAsync();
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            bool lead;
            lock (gate)
            {
                pending.Add((text, done));
                lead = !leading;
                leading = true;
            }
            if (lead)
                Lead();
            await done.Task;
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync("""{"code":200,"status":"OK","data":{"DataVersion":1}}""");
        }

        /// <summary>Commits what is waiting, then what came meanwhile, until nothing waits.</summary>
        private void Lead()
        {
            while (true)
            {
                List<(string Body, TaskCompletionSource Done)> batch;
                lock (gate)
                {
                    if (pending.Count == 0)
                    {
                        leading = false;
                        return;
                    }
                    batch = pending;
                    pending = new();
                }
                using (var transaction = connection.BeginTransaction(deferred: false))
                {
                    insert.Transaction = transaction;
                    foreach (var (body, _) in batch)
                    {
                        insert.Parameters[0].Value = body;
                        insert.ExecuteNonQuery();
                    }
                    transaction.Commit();
                }
                Writes += batch.Count;
                Commits++;
                foreach (var (_, done) in batch)
                    done.SetResult();
            }
        }

        public void Dispose()
        {
            insert.Dispose();
            connection.Dispose();
        }
    }

    private static async Task<PlayFabClient[]> LoginAsync(HttpClient http, Uri address, int count)
    {
        var clients = new PlayFabClient[count];
        for (var i = 0; i < count; i++)
        {
            var client = new PlayFabClient(http, TimeProvider.System, new PlayFabSettings { TitleId = "HALV", ServerAddress = address, RequestTimeout = TimeSpan.FromSeconds(30) });
            var login = await client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = $"bench-{Guid.NewGuid():N}", CreateAccount = true });
            if (!login.IsSuccess)
                throw new InvalidOperationException($"Bench login failed: {login.Error}");
            clients[i] = client;
        }
        return clients;
    }

    private static async Task Call<T>(Task<PlayFabResult<T>> call) where T : class
    {
        var result = await call;
        if (!result.IsSuccess)
            throw new BenchCallFailed($"Bench call failed: {result.Error}");
    }

    private sealed class BenchCallFailed(string message) : InvalidOperationException(message);

    /// <summary>Runs the calls and prints one line; returns the calls per second and the median latency.</summary>
    private static async Task<(double Rate, double P50)> Measure<TClient>(string name, TClient[] clients, int callsPerClient, Func<TClient, int, Task> call)
    {
        // Warm up the path (tiered compilation of the server in this process, connection pools) before measuring.
        var warmUp = Stopwatch.StartNew();
        while (warmUp.Elapsed < Figures.WarmUpTime)
            await Task.WhenAll(clients.Select(c => Repeat(c, 20, call, null)));
        await Task.Delay(200);
        var latencies = new List<double>[clients.Length];
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var started = Stopwatch.GetTimestamp();
        await Task.WhenAll(clients.Select((c, k) => Repeat(c, callsPerClient, call, latencies[k] = new List<double>(callsPerClient))));
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        var all = latencies.SelectMany(l => l).ToList();
        var rate = all.Count / seconds;
        var p50 = Figures.Median(all);
        // The process's processor time per call (clients and server alike): steadier than calls/s on a busy machine.
        Console.WriteLine($"  {name,-16} clients {clients.Length,2}: {rate,8:F0} calls/s  p50 {p50,7:F2} ms  p99 {Figures.Percentile(all, 0.99),7:F2} ms  cpu {cpu.TotalMicroseconds / all.Count,5:F0} µs/call");
        return (rate, p50);
    }

    private static async Task Repeat<TClient>(TClient client, int count, Func<TClient, int, Task> call, List<double>? latencies)
    {
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            await call(client, i);
            latencies?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }
}
