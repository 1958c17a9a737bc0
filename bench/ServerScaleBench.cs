using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Hosting;
using Server.Tests;
using Vendors.PlayFab;

namespace Bench;

/// <summary>
/// One mixed load of 64 clients, each its own player, against (a) one SQLite server and (b) two servers on one
/// PostgreSQL database with each client's calls alternating between them, every server its own process started
/// here (the cluster from its programs, as the tests start it). Each client, without pause, writes and reads its
/// user data, refreshes its live-ops records, searches a match and reports it once its least time has passed, chats
/// in its guild (16 players a guild, within the chat's limit) and logs in again every 10 s. Prints calls/s, p50,
/// p99 and errors for each, then `ratio:` (b)/(a) calls/s. Goal: at least 1.0, no error, p99 under 250 ms. All the
/// servers run from the start, and the two setups take turns at the load, so work of others on the machine that
/// comes and goes weighs on both alike.
/// </summary>
public static class ServerScaleBench
{
    private const int Clients = 64;
    private const int GuildSize = 16;
    private static readonly TimeSpan Measured = TimeSpan.FromSeconds(60);

    /// <summary>The turns each setup's measured time is cut into.</summary>
    private const int Slices = 6;
    private static readonly TimeSpan MatchTime = TimeSpan.FromSeconds(8.2);
    private static readonly TimeSpan ChatEvery = TimeSpan.FromSeconds(7);
    private static readonly TimeSpan LoginEvery = TimeSpan.FromSeconds(10);

    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var s) ? s : (int)Measured.TotalSeconds;
        return RunAsync(TimeSpan.FromSeconds(seconds)).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(TimeSpan measured)
    {
        var folder = Directory.CreateTempSubdirectory("halvessa-bench-scale-").FullName;
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { Timeout = TimeSpan.FromMinutes(2) };
        PostgresCluster? cluster = null;
        var servers = new List<ServerProcess>();
        try
        {
            var content = Content(folder);
            var common = new[] { "--content", content, "--max-new-accounts-per-hour", "100000" };
            Console.WriteLine($"{Clients} clients, {measured.TotalSeconds:F0} s each setup in {Slices} turns taken in turn, after a warm-up");
            var sqlite = await ServerProcess.StartAsync(http, [.. common, "--data", Path.Combine(folder, "sqlite")]);
            servers.Add(sqlite);
            var setups = new List<Setup> { await Setup.PrepareAsync(http, "(a) SQLite, one instance", [sqlite.Address], () => ProcessorSeconds([sqlite.Id]), null) };
            try
            {
                cluster = PostgresCluster.Start(durable: true);
            }
            catch (InvalidOperationException e)
            {
                Console.WriteLine($"(b) PostgreSQL not measured: {e.Message}");
            }
            if (cluster != null)
            {
                var database = cluster.NewDatabase();
                var first = await ServerProcess.StartAsync(http, [.. common, "--data", Path.Combine(folder, "pg-1"), "--database", database]);
                servers.Add(first);
                var second = await ServerProcess.StartAsync(http, [.. common, "--data", Path.Combine(folder, "pg-2"), "--database", database]);
                servers.Add(second);
                var databaseName = new Npgsql.NpgsqlConnectionStringBuilder(database).Database!;
                setups.Add(await Setup.PrepareAsync(http, "(b) PostgreSQL, two instances", [first.Address, second.Address],
                    () => ProcessorSeconds([first.Id, second.Id]), () => ProcessorSeconds(DatabaseProcesses(databaseName))));
            }
            // A few seconds of the same load first, so the servers' code and pools are warm.
            foreach (var setup in setups)
                await setup.RunAsync(Figures.WarmUpTime + TimeSpan.FromSeconds(3), record: false);
            // The machine's other work comes and goes: the setups take turns (a b b a a b ...), so each meets as much of it.
            var turn = measured / Slices;
            for (var i = 0; i < Slices; i++)
            {
                foreach (var setup in i % 2 == 0 ? setups : Enumerable.Reverse(setups))
                    await setup.RunAsync(turn, record: true);
            }
            var results = setups.Select(setup => setup.Report()).ToList();
            if (results.Count == 2)
            {
                var (a, b) = (results[0], results[1]);
                Console.WriteLine($"goal: ratio at least 1.0, no errors, p99 under 250 ms: {(b.Rate >= a.Rate && b.Errors == 0 && a.Errors == 0 && b.P99 < 250 ? "met" : "missed")}");
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio: {b.Rate / a.Rate:F2}"));
            }
            return 0;
        }
        finally
        {
            foreach (var server in servers)
                server.Dispose();
            cluster?.Dispose();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private sealed record Result(double Rate, double P50, double P99, long Errors);

    /// <summary>The user and system time of these processes so far (Linux; zero elsewhere).</summary>
    private static double ProcessorSeconds(IEnumerable<int> ids)
    {
        if (!OperatingSystem.IsLinux())
            return 0;
        double ticks = 0;
        foreach (var id in ids)
        {
            try
            {
                var stat = File.ReadAllText($"/proc/{id}/stat");
                // The fields after the command's closing parenthesis: utime and stime are the 12th and 13th.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks += long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
            {
                // Gone meanwhile.
            }
        }
        return ticks / 100.0;
    }

    /// <summary>The cluster's processes that serve this database: its postmaster and every process it started (the
    /// connections' backends, the log writer ...), found from a backend of the database.</summary>
    private static IEnumerable<int> DatabaseProcesses(string database)
    {
        if (!OperatingSystem.IsLinux())
            return [];
        var parents = new Dictionary<int, int>();
        int? postmaster = null;
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                continue;
            try
            {
                var stat = File.ReadAllText(Path.Combine(folder, "stat"));
                parents[id] = int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], CultureInfo.InvariantCulture);
                if (postmaster == null && File.ReadAllText(Path.Combine(folder, "cmdline")).Contains(" " + database + " ", StringComparison.Ordinal))
                    postmaster = parents[id];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
            {
            }
        }
        return postmaster is int root ? parents.Where(p => p.Value == root).Select(p => p.Key).Append(root).ToList() : [];
    }

    /// <summary>The shipped title data, but guilds anyone may found and join (the bench's new players hold no trophies).</summary>
    private static string Content(string folder)
    {
        var shipped = ContentLocator.Find() ?? throw new DirectoryNotFoundException("content/server was not found above the bench.");
        var content = Path.Combine(folder, "content");
        foreach (var file in Directory.GetFiles(Path.Combine(shipped, "title-data"), "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var text = File.ReadAllText(file);
            if (Path.GetFileName(file) == "guilds.json")
            {
                var node = JsonNode.Parse(text)!;
                node["guildsConfig"]!["TrophiesRequired"] = 0;
                node["guildsConfig"]!["CreateFee"] = 0;
                text = node.ToJsonString();
            }
            File.WriteAllText(target, text);
        }
        // The house ads' title data names its creatives, which the server checks are there.
        foreach (var file in Directory.GetFiles(Path.Combine(shipped, "files"), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return content;
    }

    /// <summary>A player: one client per server, all on the same login; its calls go round the servers.</summary>
    private sealed class Player(PlayFabClient[] clients, string device)
    {
        private int next;
        public string Device { get; } = device;
        public string GuildId { get; set; } = "";
        public PlayFabClient Next => clients[next++ % clients.Length];
        public PlayFabClient First => clients[0];

        /// <summary>The time the player has been under load, and when it last did what it does now and then.</summary>
        public Stopwatch Clock { get; } = new();
        public TimeSpan LastLogin { get; set; }
        public TimeSpan LastChat { get; set; } = TimeSpan.FromSeconds(Random.Shared.NextDouble() * ChatEvery.TotalSeconds) - ChatEvery;
        public (string Id, TimeSpan At)? Match { get; set; }
        public int Step { get; set; }

        public void Share(PlayFabAuthenticationContext from)
        {
            foreach (var client in clients)
            {
                var to = client.AuthenticationContext;
                (to.PlayFabId, to.ClientSessionTicket, to.EntityToken, to.EntityId, to.EntityType) = (from.PlayFabId, from.ClientSessionTicket, from.EntityToken, from.EntityId, from.EntityType);
            }
        }
    }

    /// <summary>The players of one setup, their guilds made, and what their measured turns recorded.</summary>
    private sealed class Setup(string name, Player[] players, Func<double> cpuSeconds, Func<double>? databaseSeconds)
    {
        private readonly List<(string Kind, double Ms)>[] latencies = players.Select(_ => new List<(string, double)>()).ToArray();
        private readonly long[] errors = new long[1];
        private double seconds;
        private double cpu;
        private double databaseCpu;

        public static async Task<Setup> PrepareAsync(HttpClient http, string name, Uri[] servers, Func<double> cpuSeconds, Func<double>? databaseSeconds)
        {
            var players = new Player[Clients];
            for (var i = 0; i < Clients; i++)
            {
                var clients = servers.Select(address => new PlayFabClient(http, TimeProvider.System, new PlayFabSettings { TitleId = "HALV", ServerAddress = address, RequestTimeout = TimeSpan.FromSeconds(60) })).ToArray();
                players[i] = new Player(clients, $"bench-scale-{i}-{Guid.NewGuid():N}");
                await LoginAsync(players[i], create: true);
            }
            // Guilds of 16: the first of each founds it, the others join.
            for (var g = 0; g < Clients / GuildSize; g++)
            {
                var leader = players[g * GuildSize];
                var data = JsonSerializer.Serialize(JsonSerializer.Serialize(new { name = $"Bench {g} {Guid.NewGuid():N}"[..20], description = "d", country = "FI", guildType = 0, pointsRequirement = 0, badge = new { text = "BE", icon = 1, background = 2, layout = 3 } }));
                var created = await DataAsync(leader.First, "GuildsCreateGuild", $$"""{"fakePlayerId": "", "guildData": {{data}}}""");
                leader.GuildId = created!["userData"]!["guildId"]!.GetValue<string>();
                foreach (var member in players.Skip(g * GuildSize + 1).Take(GuildSize - 1))
                {
                    await DataAsync(member.First, "GuildsJoinGuild", $$"""{"fakeUserId": "", "guildId": "{{leader.GuildId}}"}""");
                    member.GuildId = leader.GuildId;
                }
            }
            return new Setup(name, players, cpuSeconds, databaseSeconds);
        }

        /// <summary>Every client's loop for <paramref name="length"/>, its calls recorded or not (a warm-up).</summary>
        public async Task RunAsync(TimeSpan length, bool record)
        {
            var started = Stopwatch.GetTimestamp();
            var cpuBefore = cpuSeconds();
            var databaseBefore = databaseSeconds?.Invoke() ?? 0;
            await Task.WhenAll(players.Select((player, i) => Task.Run(() => ClientLoopAsync(player, length, record ? latencies[i] : null, record ? errors : null))));
            if (record)
            {
                seconds += Stopwatch.GetElapsedTime(started).TotalSeconds;
                cpu += cpuSeconds() - cpuBefore;
                databaseCpu += (databaseSeconds?.Invoke() ?? 0) - databaseBefore;
            }
        }

        public Result Report()
        {
            var all = latencies.SelectMany(l => l).ToList();
            var times = all.Select(l => l.Ms).ToList();
            var result = new Result(all.Count / seconds, Figures.Median(times), Figures.Percentile(times, 0.99), errors[0]);
            Console.WriteLine($"  {name,-32}: {result.Rate,7:F0} calls/s  p50 {result.P50,6:F2} ms  p99 {result.P99,7:F2} ms  errors {result.Errors}");
            // The processor time its servers (and database) spent: what a call costs the machine, whatever else runs on it.
            if (cpu > 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    processor time: servers {cpu / seconds:F1} cores, {cpu * 1000 / all.Count:F2} ms a call")
                    + (databaseSeconds == null ? "" : string.Create(CultureInfo.InvariantCulture, $"; database {databaseCpu / seconds:F1} cores, {databaseCpu * 1000 / all.Count:F2} ms a call")));
            }
            // What each kind of call took: where the time goes.
            foreach (var kind in all.GroupBy(l => l.Kind).OrderBy(g => g.Key, StringComparer.Ordinal))
            {
                var ms = kind.Select(l => l.Ms).ToList();
                Console.WriteLine($"    {kind.Key,-32} {ms.Count / seconds,7:F0} calls/s  p50 {Figures.Median(ms),6:F2} ms  p99 {Figures.Percentile(ms, 0.99),7:F2} ms");
            }
            return result;
        }
    }

    private static async Task ClientLoopAsync(Player player, TimeSpan length, List<(string, double)>? latencies, long[]? errors)
    {
        // The player's clock runs only in its setup's turns, so its logins, chat and matches keep their pace across them.
        var clock = player.Clock;
        var end = clock.Elapsed + length;
        clock.Start();
        try
        {
            await LoopAsync(player, end, latencies, errors);
        }
        finally
        {
            clock.Stop();
        }
    }

    private static async Task LoopAsync(Player player, TimeSpan end, List<(string, double)>? latencies, long[]? errors)
    {
        var clock = player.Clock;
        var value = new string('d', 1024);
        while (clock.Elapsed < end)
        {
            var now = clock.Elapsed;
            Func<Task<bool>> call;
            string kind;
            if (now - player.LastLogin >= LoginEvery)
            {
                player.LastLogin = now;
                kind = "login";
                call = async () => await LoginAsync(player, create: false);
            }
            else if (player.Match is { } open && now - open.At >= MatchTime)
            {
                player.Match = null;
                kind = "MatchmakingReportMatchResult";
                call = async () => await DataAsync(player.Next, "MatchmakingReportMatchResult",
                    $$"""{"MatchParams": {"gameMode": "Standard", "place": "1", "doubleTrophies": "false", "gameData": "2,1,0,1,0,0,0,0"}, "ReportId": "{{open.Id}}"}""") != null;
            }
            else if (player.Match == null)
            {
                kind = "MatchmakingFindMatch";
                call = async () =>
                {
                    var found = await DataAsync(player.Next, "MatchmakingFindMatch", """{"MatchParams": {"gameMode": "Standard"}}""");
                    player.Match = (found?["matchId"]?.GetValue<string>() ?? "", clock.Elapsed);
                    return found != null;
                };
            }
            else if (now - player.LastChat >= ChatEvery)
            {
                player.LastChat = now;
                kind = "GuildsSendMessage";
                call = async () => await DataAsync(player.Next, "GuildsSendMessage", $$"""{"fakePlayerId": "", "guildId": "{{player.GuildId}}", "message": "hello", "isAnnouncement": false}""") != null;
            }
            else
            {
                var step = ++player.Step;
                var n = (step - 1) % 3;
                kind = n switch { 0 => "UpdateUserData", 1 => "GetUserData", _ => "refresh (UserData)" };
                call = n switch
                {
                    0 => async () => (await player.Next.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["bench" + (step % 8)] = value } })).IsSuccess,
                    1 => async () => (await player.Next.GetUserDataAsync(new GetUserDataRequest())).IsSuccess,
                    _ => async () => await DataAsync(player.Next, "ApplicationIntervalDataRefresh", """{"flags": ["UserData"]}""") != null,
                };
            }
            var start = Stopwatch.GetTimestamp();
            bool ok;
            try
            {
                ok = await call();
            }
            catch (Exception e) when (e is InvalidOperationException or HttpRequestException or TaskCanceledException)
            {
                ok = false;
            }
            latencies?.Add((kind, Stopwatch.GetElapsedTime(start).TotalMilliseconds));
            if (!ok && errors != null)
                Interlocked.Increment(ref errors[0]);
        }
    }

    private static async Task<bool> LoginAsync(Player player, bool create)
    {
        var client = player.Next;
        var login = await client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = player.Device, CreateAccount = create });
        if (!login.IsSuccess)
        {
            if (create)
                throw new InvalidOperationException($"Bench login failed: {login.Error?.GenerateErrorReport()}");
            return false;
        }
        player.Share(client.AuthenticationContext);
        return true;
    }

    /// <summary>The function's data; null for a failed call or envelope (an error of the load).</summary>
    private static async Task<JsonNode?> DataAsync(PlayFabClient client, string function, string parameters)
    {
        var result = await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = function, FunctionParameter = parameters });
        if (!result.IsSuccess)
        {
            Failure(function, result.Error?.GenerateErrorReport());
            return null;
        }
        var envelope = JsonNode.Parse(result.Result!.FunctionResult!)!;
        if (!envelope["success"]!.GetValue<bool>())
        {
            Failure(function, envelope["errorMessage"]?.ToString());
            return null;
        }
        return envelope["data"]?.GetValue<string>() is { } data ? JsonNode.Parse(data) : new JsonObject();
    }

    private static int failuresShown;

    private static void Failure(string function, string? why)
    {
        if (Interlocked.Increment(ref failuresShown) <= 5)
            Console.WriteLine($"    {function} failed: {why}");
    }
}
