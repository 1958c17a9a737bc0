/*
 * Starts a server in this process, fills one guild with logged-in players and joins a socket of
 * each to the guild's group. Numbered messages then go out one at a time, first through the guild
 * function and then straight through the hub. The number travels in the text as "bench-N-", and
 * Mark reads it back from each frame, which ties an arrival to its send. Socket handlers and the
 * sending loop meet only in concurrent dictionaries keyed by that number. Both paths are warmed up
 * before either is measured.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Server.PubSub;
using Server.Functions;
using Server.Hosting;
using Vendors.PlayFab;
using Vendors.WebPubSub;

namespace Bench;

/// <summary>A guild of 30 members, each with a live socket in the guild's group, on the local server (SQLite): guild
/// messages sent one after another through "GuildsSendMessage", timed from the call to their arrival on each other
/// member's socket, beside a bare broadcast of the same frame by the server's hub to the same sockets. The last line
/// is the guild message's median over the bare broadcast's.</summary>
public static class PubSubBench
{
    private const int Members = 30;
    private const string TrophiesFunction = "BenchSetTrophies";

    // Limits opened up so the bench measures the path, not the chat's rate rule.
    private const string TitleData = """
        {"guildsConfig": {"MaxMembers": 30, "TrophiesRequired": 0, "CreateFee": 0, "MaxMessageLength": 280, "MaxChatLength": 50},
         "guildsServerRules": {"messagesPerMinute": 100000000}}
        """;

    public static int Run(string[] args)
    {
        // An absent or unreadable first argument gives 400 messages for each of the two
        // measurements.
        var messages = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 400;
        return RunAsync(messages).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int messages)
    {
        var folder = Directory.CreateTempSubdirectory("halvessa-bench-pubsub-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "title-data"));
        File.WriteAllText(Path.Combine(folder, "title-data", "bench.json"), TitleData);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        // Port 0 lets the system choose a free port, so the real address is read back once the
        // server has started. The throttle numbers are far above what the bench sends.
        var options = new ServerOptions
        {
            Urls = new() { "http://127.0.0.1:0" },
            DataDirectory = Path.Combine(folder, "data"),
            ContentDirectory = folder,
            ThrottleBurst = int.MaxValue / 4,
            ThrottlePerSecond = int.MaxValue / 4,
        };
        var functions = new FunctionRegistry();
        functions.Register(TrophiesFunction, context =>
        {
            context.SetState("trophies", """{"totalTrophies": 1000, "maxTrophies": 1000}""");
            return ValueTask.FromResult(FunctionOutcome.Ok("{}"));
        });
        var (app, services) = BackendHost.Build(options, functions, _ => { });
        // Declared outside the try so that the finally block can dispose the sockets already
        // connected when a later step of the setup throws.
        var sockets = new List<WebPubSubClient>();
        try
        {
            await BackendHost.StartAsync(app);
            var address = new Uri(BackendHost.Addresses(app).Single() + "/");
            var players = new List<PlayFabClient>();
            for (int i = 0; i < Members; i++)
                players.Add(await PlayerAsync(http, address, i));
            // Serialized twice on purpose: the first pass makes the guild's JSON text, the second
            // turns that text into a quoted, escaped JSON string. It can then be pasted into the
            // parameters below without quotes of its own, and the function receives a string, not
            // an object.
            var guildData = JsonSerializer.Serialize(JsonSerializer.Serialize(new { name = "Bench guild", description = "", country = "", guildType = 0, pointsRequirement = 0, badge = new { text = "BG", icon = 1, background = 1, layout = 1 } }));
            var created = await CallAsync(players[0], "GuildsCreateGuild", $$"""{"fakePlayerId":"","guildData":{{guildData}}}""");
            var guildId = created["userData"]!["guildId"]!.GetValue<string>();
            // Player 0 created the guild and is in it already; the other 29 joining bring it to
            // exactly the 30 that MaxMembers allows.
            foreach (var player in players.Skip(1))
                await CallAsync(player, "GuildsJoinGuild", $$"""{"fakeUserId":"","guildId":"{{guildId}}"}""");
            var group = "Guild_" + guildId;

            // Arrival times by message mark and socket, taken on each socket's receiving thread.
            var arrivals = new ConcurrentDictionary<(int Mark, int Socket), long>();
            // Each message is awaited on every socket (the sender's too) before the next goes, so no queue builds up.
            var heard = new ConcurrentDictionary<int, int>();
            // Completed when the count in heard reaches all 30 sockets; Arrived waits on it.
            var whole = new ConcurrentDictionary<int, TaskCompletionSource>();
            for (int i = 0; i < Members; i++)
            {
                var url = (await CallAsync(players[i], "WebPubSubGetClientAccessUrl", "{}"))["url"]!.GetValue<string>();
                var socket = await WebPubSubClient.ConnectAsync(new Uri(url), TimeProvider.System);
                // A for loop's variable is shared by all closures made in it, so without this copy
                // the handlers would record arrivals under whatever value i had moved on to.
                var index = i;
                socket.FrameReceived += frame =>
                {
                    if (Mark(frame.Data) is not { } mark)
                        return;
                    // The time is stored before the count goes up, so once the count reaches 30
                    // all arrival times of that message can be read.
                    arrivals[(mark, index)] = Stopwatch.GetTimestamp();
                    // The last frame may come before or after the sender starts waiting, so both
                    // sides use GetOrAdd and get the same source whichever is first. Asynchronous
                    // continuations keep the sending loop from resuming on a socket's receiving
                    // thread.
                    if (heard.AddOrUpdate(mark, 1, (_, c) => c + 1) == Members)
                        whole.GetOrAdd(mark, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();
                };
                // The handler is attached before the socket starts and joins the group, so no
                // group frame can come in unheard.
                socket.Start();
                if (!(await socket.JoinGroupAsync(group)).Success)
                    throw new InvalidOperationException($"Member {i} could not join the guild's group.");
                sockets.Add(socket);
            }
            Console.WriteLine($"{Members} members, {messages} messages, each sent once the one before reached all {Members} sockets; timed to its arrival on the {Members - 1} others; after {Figures.WarmUpTime.TotalSeconds:F0} s of warm-up each");

            // One counter for the warm-ups and both measurements: a number is never used twice, so
            // a late frame from an earlier phase cannot pass for an arrival of a later one.
            var mark = 0;
            async Task<(double Rate, List<double> Latencies)> Measure(Func<int, int, Task> send, int count)
            {
                var sent = new Dictionary<int, (long At, int Sender)>();
                var first = mark;
                var watch = Stopwatch.StartNew();
                for (int i = 0; i < count; i++)
                {
                    var m = ++mark;
                    // Senders take turns: message 31 is sent by player 1, message 60 by player 0.
                    var sender = m % Members;
                    // Taken before the send, so the latency includes the whole call up to the
                    // frame's arrival.
                    sent[m] = (Stopwatch.GetTimestamp(), sender);
                    await send(m, sender);
                    await Arrived(m);
                }
                // Since each message waits for the one before, this is the inverse of the mean
                // time per message, not the most the server could carry at once.
                var rate = count / watch.Elapsed.TotalSeconds;
                // 400 messages to 29 others make 11,600 expected arrivals. Missing ones are
                // reported but leave no latency behind, so the percentiles cover only what
                // arrived.
                var expected = count * (Members - 1);
                var latencies = new List<double>();
                foreach (var (m, (at, sender)) in sent)
                    for (int s = 0; s < Members; s++)
                        if (s != sender && arrivals.TryGetValue((m, s), out var arrived))
                            latencies.Add(Stopwatch.GetElapsedTime(at, arrived).TotalMilliseconds);
                if (latencies.Count < expected)
                    Console.WriteLine($"  {expected - latencies.Count} of {expected} arrivals missing (messages {first + 1}-{mark})");
                return (rate, latencies);
            }

            Task Guild(int m, int sender) => CallAsync(players[sender], "GuildsSendMessage", $$"""{"guildId":"{{guildId}}","message":"bench-{{m}}-","isAnnouncement":false}""");
            // The frame a guild message makes, sent by the hub alone: no call, no rules, no database.
            var template = new JsonObject { ["$type"] = "Tarvik.Backend.Guilds.GuildMessageDataEvent", ["isAnnouncement"] = false };
            // The hub has no sender, but Measure still leaves out one socket per message, so both
            // paths are judged on the same number of arrivals.
            Task Bare(int m, int _) => services.PubSub.ApplyAsync([new Publication(group, null, BareEvent(m), null)]);

            await WarmUpAsync(Guild);
            await WarmUpAsync(Bare);
            var (guildRate, guildLatency) = await Measure(Guild, messages);
            var (bareRate, bareLatency) = await Measure(Bare, messages);
            Report("GuildsSendMessage", guildRate, guildLatency);
            Report("bare broadcast", bareRate, bareLatency);
            // Medians of 3 ms and 1.5 ms would print 2.00: the guild call takes twice as long as
            // the broadcast alone.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio: {Figures.Median(guildLatency) / Figures.Median(bareLatency):F2}"));
            return 0;

            // Sends as Measure does but records no send times, so nothing here enters the figures.
            async Task WarmUpAsync(Func<int, int, Task> send)
            {
                var watch = Stopwatch.StartNew();
                while (watch.Elapsed < Figures.WarmUpTime)
                {
                    var m = ++mark;
                    await send(m, m % Members);
                    await Arrived(m);
                }
                await Task.Delay(200);
            }

            // A message that does not reach every socket within 10 s is counted missing, and the run goes on.
            async Task Arrived(int m)
            {
                var done = whole.GetOrAdd(m, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
                await Task.WhenAny(done, Task.Delay(TimeSpan.FromSeconds(10)));
                // Dropped once waited for, so sources do not pile up; the arrival times stay, as
                // Measure reads them after its last send.
                whole.TryRemove(m, out _);
            }

            string BareEvent(int m)
            {
                // Each message fills in a copy, so the shared template stays without data.
                var evt = (JsonObject)template.DeepClone();
                evt["data"] = new JsonObject { ["content"] = new JsonObject { ["text"] = $"bench-{m}-" } };
                return evt.ToJsonString();
            }
        }
        finally
        {
            // Clients go first, then the server and its services. Clearing the SQLite pools closes
            // the connections they still hold open, which could otherwise block deleting the
            // database files. A folder that still cannot be deleted is left behind without failing
            // the run.
            foreach (var socket in sockets)
                socket.Dispose();
            await app.DisposeAsync();
            services.Dispose();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Report(string name, double rate, List<double> latencies) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-18} {rate,8:F0} messages/s   call to arrival p50 {Figures.Median(latencies),7:F2} ms   p99 {Figures.Percentile(latencies, 0.99),7:F2} ms   ({latencies.Count} arrivals)"));

    /// <summary>The number in "bench-N-" inside a frame's data.</summary>
    private static int? Mark(string? data)
    {
        if (data == null)
            return null;
        var start = data.IndexOf("bench-", StringComparison.Ordinal);
        if (start < 0)
            return null;
        start += "bench-".Length;
        var end = data.IndexOf('-', start);
        // The closing hyphen proves the number is whole: "bench-42-" gives 42, while "bench-42"
        // and "bench--" give null. Only plain digits are accepted, so a sign or a space gives null
        // too.
        return end > start && int.TryParse(data.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture, out var mark) ? mark : null;
    }

    private static async Task<PlayFabClient> PlayerAsync(HttpClient http, Uri address, int i)
    {
        var client = new PlayFabClient(http, TimeProvider.System, new PlayFabSettings { TitleId = "HALV", ServerAddress = address, RequestTimeout = TimeSpan.FromSeconds(60) });
        // The fresh GUID makes every run log in as new players.
        var login = await client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = $"bench-pubsub-{i}-{Guid.NewGuid():N}", CreateAccount = true });
        if (!login.IsSuccess)
            throw new InvalidOperationException("A bench player could not log in: " + login.Error?.GenerateErrorReport());
        await CallAsync(client, TrophiesFunction, "{}");
        return client;
    }

    private static async Task<JsonNode> CallAsync(PlayFabClient client, string function, string parameters)
    {
        var result = await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = function, FunctionParameter = parameters });
        if (!result.IsSuccess)
            throw new InvalidOperationException($"{function} failed: {result.Error?.GenerateErrorReport()}");
        // The result is JSON inside JSON: the envelope holds a success flag and a data string,
        // which is parsed a second time for the caller. Anything but success true throws, so
        // callers need not check.
        var envelope = JsonNode.Parse(result.Result!.FunctionResult!)!;
        if (envelope["success"]?.GetValue<bool>() != true)
            throw new InvalidOperationException($"{function} failed: {envelope.ToJsonString()}");
        return JsonNode.Parse(envelope["data"]!.GetValue<string>())!;
    }
}
