using Microsoft.AspNetCore.Builder;
using Server.Functions;
using Server.Hosting;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests.Guilds;

/// <summary>Two server instances on one PostgreSQL database: a guild's lock holds across them.</summary>
[Collection(PostgresCollection.Name)]
public sealed class GuildsSharedDatabaseTests(PostgresFixture postgres) : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-guilds-").FullName;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromMinutes(2) };
    private readonly List<(WebApplication App, BackendServices Services)> instances = new();

    private async Task<Uri> StartInstanceAsync(string database)
    {
        Directory.CreateDirectory(Path.Combine(folder, "title-data"));
        File.WriteAllText(Path.Combine(folder, "title-data", "guilds.json"), GuildsRig.TitleData);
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
        var instance = BackendHost.Build(options, functions, _ => { });
        instances.Add(instance);
        await BackendHost.StartAsync(instance.App);
        return new Uri(BackendHost.Addresses(instance.App).Single() + "/");
    }

    private async Task<GuildPlayer> PlayerAsync(Uri address)
    {
        var client = new PlayFabClient(http, TimeProvider.System, new PlayFabSettings { TitleId = TitleId, ServerAddress = address, RequestTimeout = TimeSpan.FromSeconds(60) });
        var login = Ok(await client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "guilds-" + Guid.NewGuid().ToString("N"), CreateAccount = true }));
        var player = new GuildPlayer(client, login.PlayFabId);
        await GuildsRig.OkAsync(player, "TestSetTrophies", """{"trophies": 1000}""");
        return player;
    }

    [Fact]
    public async Task Thirty_one_players_joining_through_two_instances_leave_thirty_members()
    {
        var database = postgres.NewDatabase();
        var one = await StartInstanceAsync(database);
        var two = await StartInstanceAsync(database);
        var leader = await PlayerAsync(one);
        var id = await GuildsRig.CreateAsync(leader, "Shared");
        var joiners = await Task.WhenAll(Enumerable.Range(0, 31).Select(i => PlayerAsync(i % 2 == 0 ? one : two)));
        var results = await Task.WhenAll(joiners.Select(p => GuildsRig.ResultAsync(p, "GuildsJoinGuild", GuildsRig.Args(("fakeUserId", ""), ("guildId", id)))));
        Assert.Equal(29, results.Count(r => r == 0));
        Assert.Equal(2, results.Count(r => r == 27));
        var guild = (await GuildsRig.OkAsync(joiners[1], "GuildsGetGuildData", GuildsRig.Args(("guildId", id))))["guildData"]!;
        Assert.Equal(30, guild["members"]!.AsArray().Count);

        // The name pattern is literal on PostgreSQL too.
        await GuildsRig.CreateAsync(await PlayerAsync(two), "50%_off");
        async Task<int> Found(string pattern) => (await GuildsRig.OkAsync(leader, "GuildsGetGuildList", GuildsRig.Args(("pattern", pattern), ("maxMembers", 30), ("maxScore", 100000))))["guildDataList"]!.AsArray().Count;
        Assert.Equal(0, await Found("%' OR 1=1 --"));
        Assert.Equal(1, await Found("0%_"));
        Assert.Equal(0, await Found("5_%"));
        Assert.Equal(2, await Found(""));
    }

    public Task InitializeAsync() => Task.CompletedTask;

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
