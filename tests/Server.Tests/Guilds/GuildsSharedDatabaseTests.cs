/*
 * Runs two server instances in one process against one new PostgreSQL database per test and checks
 * that they act as one server. StartInstanceAsync builds and starts an instance, and PlayerAsync
 * logs a new player in at the address it returned, so a test decides which instance each call goes
 * through. One test fills a guild from both sides at once; the other follows messages, socket
 * addresses and a removal from one instance to the other. The folder, HTTP client, instance list
 * and log are shared by a test's instances and players, and DisposeAsync releases what was
 * started.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Npgsql;
using Server.Functions;
using Server.Hosting;
using Vendors.PlayFab;
using static Server.Tests.Guilds.GuildsRig;
using static Server.Tests.Guilds.PubSubSockets;
using static Server.Tests.TestBackend;

namespace Server.Tests.Guilds;

/// <summary>Two server instances on one PostgreSQL database: a guild's lock holds across them, and what one publishes
/// reaches the other's sockets.</summary>
[Collection(PostgresCollection.Name)]
public sealed class GuildsSharedDatabaseTests(PostgresFixture postgres) : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-guilds-").FullName;
    /// <summary>
    /// Its limit of two minutes is longer than the 60 seconds that each player's client allows, so
    /// the client's own timeout comes first.
    /// </summary>
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromMinutes(2) };
    /// <summary>
    /// In the order of starting. The count also numbers the data folders, and the second test reads
    /// the instances' channel counters from here.
    /// </summary>
    private readonly List<(WebApplication App, BackendServices Services)> instances = new();
    /// <summary>
    /// Both servers write here from their own threads, hence the concurrent queue. Only warnings
    /// and worse are kept.
    /// </summary>
    private readonly ConcurrentQueue<string> log = new();

    private async Task<Uri> StartInstanceAsync(string database)
    {
        // Does nothing when the folder exists, so the second instance can repeat this step and
        // write the same title data again.
        Directory.CreateDirectory(Path.Combine(folder, "title-data"));
        File.WriteAllText(Path.Combine(folder, "title-data", "guilds.json"), GuildsRig.TitleData);
        // Instances share the content folder and the database, but each has a data folder of its
        // own, "data-0" and then "data-1". Port 0 lets the system pick a free port, so the real
        // address is known only after the start.
        var options = new ServerOptions
        {
            Urls = new() { "http://127.0.0.1:0" },
            DataDirectory = Path.Combine(folder, "data-" + instances.Count),
            ContentDirectory = folder,
            Database = database,
            TitleId = TitleId,
        };
        var functions = new FunctionRegistry();
        GuildsRig.SetTrophiesFunction(functions);
        // Publishes {"text": n characters} to the caller's own sockets.
        functions.Register("TestPublishToSelf", context =>
        {
            context.PublishToPlayer(context.PlayFabId, JsonSerializer.Serialize(new { text = new string('x', context.Parameters.GetProperty("length").GetInt32()) }));
            return ValueTask.FromResult(FunctionOutcome.Ok("{}"));
        });
        var instance = BackendHost.Build(options, functions, logging => logging.AddProvider(new DelegateLoggerProvider((_, category, text) => log.Enqueue(category + ": " + text), LogLevel.Warning)));
        // Added before the start, so that DisposeAsync also cleans up an instance that failed to
        // start.
        instances.Add(instance);
        await BackendHost.StartAsync(instance.App);
        return new Uri(BackendHost.Addresses(instance.App).Single() + "/");
    }

    /// <summary>
    /// The random device id makes every call create a new account. Trophies are set through the
    /// registered test function, as each new player needs enough to found or join a guild.
    /// </summary>
    private async Task<GuildPlayer> PlayerAsync(Uri address)
    {
        var client = new PlayFabClient(http, TimeProvider.System, new PlayFabSettings { TitleId = TitleId, ServerAddress = address, RequestTimeout = TimeSpan.FromSeconds(60) });
        var login = Ok(await client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "guilds-" + Guid.NewGuid().ToString("N"), CreateAccount = true }));
        var player = new GuildPlayer(client, login.PlayFabId);
        await GuildsRig.OkAsync(player, "TestSetTrophies", """{"trophies": 1000}""");
        return player;
    }

    /// <summary>
    /// Same sum as with one instance: the leader and 29 joiners make thirty, and two are turned
    /// away. A lock held only in one server's memory would not stop the other from adding members.
    /// </summary>
    [Fact]
    public async Task Thirty_one_players_joining_through_two_instances_leave_thirty_members()
    {
        var database = postgres.NewDatabase();
        var one = await StartInstanceAsync(database);
        var two = await StartInstanceAsync(database);
        var leader = await PlayerAsync(one);
        var id = await GuildsRig.CreateAsync(leader, "Shared");
        // Even numbers go to the first instance and odd ones to the second, 16 and 15 players, so
        // both compete for the last places.
        var joiners = await Task.WhenAll(Enumerable.Range(0, 31).Select(i => PlayerAsync(i % 2 == 0 ? one : two)));
        var results = await Task.WhenAll(joiners.Select(p => GuildsRig.ResultAsync(p, "GuildsJoinGuild", GuildsRig.Args(("fakeUserId", ""), ("guildId", id)))));
        Assert.Equal(29, results.Count(r => r == 0));
        Assert.Equal(2, results.Count(r => r == 27));
        // Player 1 is connected to the second instance, while the guild was created through the
        // first, so the count is read from the other side.
        var guild = (await GuildsRig.OkAsync(joiners[1], "GuildsGetGuildData", GuildsRig.Args(("guildId", id))))["guildData"]!;
        Assert.Equal(30, guild["members"]!.AsArray().Count);

        // The name pattern is literal on PostgreSQL too.
        await GuildsRig.CreateAsync(await PlayerAsync(two), "50%_off");
        async Task<int> Found(string pattern) => (await GuildsRig.OkAsync(leader, "GuildsGetGuildList", GuildsRig.Args(("pattern", pattern), ("maxMembers", 30), ("maxScore", 100000))))["guildDataList"]!.AsArray().Count;
        Assert.Equal(0, await Found("%' OR 1=1 --"));
        // "0%_" occurs as it stands in "50%_off". "5_%" doesn't, although as an SQL pattern it
        // would match that name. The empty pattern finds both guilds in this database.
        Assert.Equal(1, await Found("0%_"));
        Assert.Equal(0, await Found("5_%"));
        Assert.Equal(2, await Found(""));
    }

    [Fact]
    public async Task A_message_sent_through_one_instance_reaches_a_socket_on_the_other()
    {
        var database = postgres.NewDatabase();
        var one = await StartInstanceAsync(database);
        var two = await StartInstanceAsync(database);
        var leader = await PlayerAsync(one);
        var member = await PlayerAsync(two);
        var id = await CreateAsync(leader, "Spread");
        Assert.Equal(0, await ResultAsync(member, "GuildsJoinGuild", Args(("fakeUserId", ""), ("guildId", id))));

        // An address given out by one instance opens on the other, and then on neither again.
        var url = await AddressAsync(leader);
        // Only the port differs between the two. The next check makes sure that the replacement
        // took place; otherwise the socket would open on the first instance and prove nothing.
        var onTwo = url.Replace($"{one.Host}:{one.Port}", $"{two.Host}:{two.Port}", StringComparison.Ordinal);
        Assert.NotEqual(url, onTwo);
        using var leaderOnTwo = await OpenAsync(onTwo);
        using (var again = new ClientWebSocket())
        {
            again.Options.AddSubProtocol(Subprotocol);
            // Without this the socket doesn't record the HTTP status of a refused connection, and
            // the check for Unauthorized would have nothing to read.
            again.Options.CollectHttpResponseDetails = true;
            await Assert.ThrowsAsync<WebSocketException>(() => again.ConnectAsync(new Uri(url), Timeout()));
            Assert.Equal(HttpStatusCode.Unauthorized, again.HttpStatusCode);
        }
        using var leaderOnOne = await ConnectAsync(leader);
        using var memberOnTwo = await ConnectAsync(member);
        Assert.True((await AckAsync(memberOnTwo, "joinGroup", "Guild_" + id, 1)).Ack["success"]!.GetValue<bool>());

        await OkAsync(leader, "GuildsSendMessage", Args(("guildId", id), ("message", "across"), ("isAnnouncement", false)));
        Assert.Equal("across", Event(await NextAsync(memberOnTwo))["data"]!["content"]!["text"]!.GetValue<string>());

        // Over the channel's limit a publication goes nowhere, not even to the sockets of the instance that made it.
        await OkAsync(leader, "TestPublishToSelf", """{"length": 7000}""");
        // Sent after the 7000 characters on purpose: if the next thing each socket receives is
        // 6000 long, the larger message never reached it.
        await OkAsync(leader, "TestPublishToSelf", """{"length": 6000}""");
        foreach (var socket in new[] { leaderOnOne, leaderOnTwo })
            Assert.Equal(6000, Event(await NextAsync(socket))["text"]!.GetValue<string>().Length);
        Assert.Contains(log, line => line.Contains("was dropped", StringComparison.Ordinal));

        // A lost LISTEN connection is reopened, and what is sent after it is heard again.
        var openings = instances.Select(i => i.Services.PubSub.ChannelOpenings).ToArray();
        // The openings were counted before this point, so a reopened connection shows as a higher
        // count.
        await using (var admin = new NpgsqlConnection(database))
        {
            await admin.OpenAsync();
            // Ends the listening connections of both instances. The condition on the database name
            // spares those of other databases on the same PostgreSQL server.
            await using var kill = new NpgsqlCommand("SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE application_name = 'halvessa halvessa_pubsub' AND datname = current_database()", admin);
            await kill.ExecuteNonQueryAsync();
        }
        // Waits until both counters have grown, for at most 30 seconds. Running out of time only
        // ends the loop; the check after it is what fails the test.
        var deadline = TimeProvider.System.GetUtcNow().AddSeconds(30);
        while (instances.Select((i, n) => i.Services.PubSub.ChannelOpenings > openings[n]).Contains(false) && TimeProvider.System.GetUtcNow() < deadline)
            await Task.Delay(TimeSpan.FromMilliseconds(50), TimeProvider.System);
        Assert.All(instances.Select((i, n) => i.Services.PubSub.ChannelOpenings - openings[n]), grown => Assert.True(grown > 0));
        // Has to wait for both reopenings, because PostgreSQL doesn't keep notifications for a
        // session that isn't listening.
        await OkAsync(leader, "GuildsSendMessage", Args(("guildId", id), ("message", "still there"), ("isAnnouncement", false)));
        Assert.Equal("still there", Event(await NextAsync(memberOnTwo))["data"]!["content"]!["text"]!.GetValue<string>());

        // A member removed through one instance is out of the group on the other before anything else reaches it.
        await OkAsync(leader, "GuildsRemoveMember", Args(("fakePlayerId", ""), ("memberId", member.Id)));
        await OkAsync(leader, "GuildsSendMessage", Args(("guildId", id), ("message", "gone?"), ("isAnnouncement", false)));
        // Asking to join again serves as a marker: whatever reached the socket earlier is in
        // Before. It must be empty, so the message sent after the removal was not delivered, and
        // the refused answer shows that the player can't get back into the group.
        var after = await AckAsync(memberOnTwo, "joinGroup", "Guild_" + id, 2);
        Assert.False(after.Ack["success"]!.GetValue<bool>());
        Assert.Empty(after.Before);
    }

    /// <summary>
    /// Nothing to prepare here, as each test makes its own database and starts its own instances.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// Each app is stopped before the services it uses are disposed, and the folder goes last
    /// because the instances' data folders are inside it. A file still in use only leaves a
    /// temporary folder behind and doesn't fail the test.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var (app, services) in instances)
        {
            await app.DisposeAsync();
            services.Dispose();
        }
        http.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
