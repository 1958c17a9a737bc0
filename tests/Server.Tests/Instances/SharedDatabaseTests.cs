/*
 * Runs two server instances inside the test process on one PostgreSQL database and checks that it
 * does not matter which one a client reaches. A test asks for a new database, starts its instances
 * one after the other, and makes clients for either address, often with the login of another
 * client copied over. Between them the tests cover sessions, an account merge, the order of
 * writes, one player's concurrent calls, and settings that spread through a cache with a short
 * lifetime. Started instances are kept in a list, which the clean-up walks when the test ends.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Server.Functions;
using Server.Storage;
using Server.Hosting;
using Vendors.GameServices;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests;

/// <summary>Server instances sharing one PostgreSQL database, with no proxy in front: a client may reach any of them.</summary>
[Collection(PostgresCollection.Name)]
public sealed class SharedDatabaseTests(PostgresFixture postgres) : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-shared-").FullName;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromMinutes(2) };
    /// <summary>
    /// Its count names the next instance's data folder, so instances have to be started one after
    /// the other: the first gets "data-0", the second "data-1".
    /// </summary>
    private readonly List<(WebApplication App, BackendServices Services)> instances = new();

    /// <summary>
    /// Builds an instance on a port picked by the system and returns the address it really listens
    /// on, which is known only after the start. The caller's changes to the options are applied
    /// last and so win over the values set here.
    /// </summary>
    private async Task<Uri> StartInstanceAsync(string database, Action<ServerOptions>? configure = null)
    {
        Directory.CreateDirectory(Path.Combine(folder, "title-data"));
        var options = new ServerOptions
        {
            Urls = new() { "http://127.0.0.1:0" },
            DataDirectory = Path.Combine(folder, "data-" + instances.Count),
            ContentDirectory = folder,
            Database = database,
            Debug = true,
            TitleId = TitleId,
        };
        configure?.Invoke(options);
        var functions = new FunctionRegistry();
        // Read, then write: two instances running it for one player at once would lose counts.
        functions.Register("CountOne", context =>
        {
            // A player without the state counts from 0, so the first call answers "1". The answer
            // is the number of calls that took effect, which lets tests detect lost or unwanted
            // ones.
            var count = int.Parse(context.GetState("count") ?? "0", CultureInfo.InvariantCulture) + 1;
            context.SetState("count", count.ToString(CultureInfo.InvariantCulture));
            return ValueTask.FromResult(FunctionOutcome.Ok(count.ToString(CultureInfo.InvariantCulture)));
        });
        var instance = BackendHost.Build(options, functions, _ => { });
        // Added before the start, so that an instance whose start fails is still disposed of.
        instances.Add(instance);
        await BackendHost.StartAsync(instance.App);
        return new Uri(BackendHost.Addresses(instance.App).Single() + "/");
    }

    /// <summary>
    /// With a second client given, its identity and tokens are copied as they are now; a later
    /// login on that client does not reach the copy. This gives one session on two instances
    /// without a second login.
    /// </summary>
    private PlayFabClient Client(Uri address, PlayFabClient? sameLogin = null)
    {
        var client = new PlayFabClient(http, TimeProvider.System, new PlayFabSettings { TitleId = TitleId, ServerAddress = address, RequestTimeout = TimeSpan.FromSeconds(60) });
        if (sameLogin != null)
        {
            var from = sameLogin.AuthenticationContext;
            var to = client.AuthenticationContext;
            (to.PlayFabId, to.ClientSessionTicket, to.EntityToken, to.EntityId, to.EntityType) = (from.PlayFabId, from.ClientSessionTicket, from.EntityToken, from.EntityId, from.EntityType);
        }
        return client;
    }

    [Fact]
    public async Task A_login_on_one_instance_serves_on_the_other_and_a_merge_on_one_is_seen_by_a_login_on_the_other()
    {
        var database = postgres.NewDatabase();
        var one = await StartInstanceAsync(database);
        var two = await StartInstanceAsync(database);

        // The game-services player asks instance one for its codes; the logins and the link go to either.
        var gs = new GameServicesPlatform(new GameServicesOptions { PlayerFile = Path.Combine(folder, "gs.json"), ServerAddress = one }, http, TimeProvider.System);
        // The sign-in comes first, and a code is then asked for anew for each login or link below.
        gs.SignInSilently(_ => { });
        var gsLogin = Ok(await Client(two).LoginWithGooglePlayGamesServicesAsync(new LoginWithGooglePlayGamesServicesRequest { ServerAuthCode = await gs.RequestServerAuthCodeAsync(), CreateAccount = true }));
        // From here there are two accounts: the games-services one, created through instance two,
        // and the device's, created through instance one.
        var device = Client(one);
        var deviceLogin = Ok(await device.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "shared-device", CreateAccount = true }));
        var deviceOnTwo = Client(two, device);
        Ok(await deviceOnTwo.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["CombinedData"] = "progress" } }));
        Assert.Equal("progress", Ok(await device.GetUserDataAsync(new GetUserDataRequest())).Data["CombinedData"].Value);
        // The games-services identity already belongs to the other account, so linking it to the
        // device's account is refused. That conflict is what the merge then resolves.
        Fails(await deviceOnTwo.LinkGooglePlayGamesServicesAccountAsync(new LinkGooglePlayGamesServicesAccountRequest { ServerAuthCode = await gs.RequestServerAuthCodeAsync() }), PlayFabErrorCode.LinkedAccountAlreadyClaimed);

        // The merge goes from the device's account into the games-services one and runs on
        // instance one, while the login that must see its result goes to instance two.
        var merged = Ok(await device.ExecuteFunctionAsync(new ExecuteFunctionRequest
        {
            FunctionName = "MasterAccountsMergeTitle",
            FunctionParameter = $$"""{"AccountFrom":"{{deviceLogin.PlayFabId}}","AccountTo":"{{gsLogin.PlayFabId}}","GameTitleId":"{{TitleId}}"}""",
        }));
        Assert.Contains("\"success\":true", merged.FunctionResult);
        var after = Ok(await Client(two).LoginWithGooglePlayGamesServicesAsync(new LoginWithGooglePlayGamesServicesRequest
        {
            ServerAuthCode = await gs.RequestServerAuthCodeAsync(),
            InfoRequestParameters = new GetPlayerCombinedInfoRequestParams { GetUserData = true },
        }));
        // The account keeps its own id and now holds the device's data, written before the merge.
        Assert.Equal(gsLogin.PlayFabId, after.PlayFabId);
        Assert.Equal("progress", after.InfoResultPayload!.UserData!["CombinedData"].Value);
    }

    [Fact]
    public async Task Thirty_two_clients_alternating_instances_end_with_their_last_write_and_strictly_rising_versions()
    {
        var database = postgres.NewDatabase();
        var addresses = new[] { await StartInstanceAsync(database), await StartInstanceAsync(database) };
        // Failures are collected and not asserted inside the tasks, so one player's failure does
        // not hide those of the others.
        var failures = new ConcurrentBag<string>();
        await Task.WhenAll(Enumerable.Range(0, 32).Select(async player =>
        {
            var first = Client(addresses[player % 2]);
            Ok(await first.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = $"alternating-{player}", CreateAccount = true }));
            // Even writes go to the instance the player logged in on, odd ones to the other.
            // Players with an even number log in on the first instance and the rest on the second,
            // so both take logins and writes at the same time.
            var clients = new[] { first, Client(addresses[(player + 1) % 2], first) };
            // Starting from 0 means that the first write must already give a version of at least
            // 1.
            uint last = 0;
            for (int write = 0; write < 200; write++)
            {
                var result = await clients[write % 2].UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["n"] = write.ToString(CultureInfo.InvariantCulture) } });
                if (!result.IsSuccess)
                {
                    failures.Add($"player {player} write {write}: {result.Error}");
                    return;
                }
                // An equal version is a failure too: it would mean that two writes were given the
                // same number.
                if (result.Result!.DataVersion <= last)
                    failures.Add($"player {player} write {write}: version {result.Result.DataVersion} after {last}");
                last = result.Result.DataVersion;
            }
            // Write 199 is odd, so it went through this same client. The version must still be
            // that write's, which shows that nothing changed the data after it.
            var stored = Ok(await clients[1].GetUserDataAsync(new GetUserDataRequest()));
            if (stored.Data["n"].Value != "199" || stored.DataVersion != last)
                failures.Add($"player {player} ends with '{stored.Data["n"].Value}' at version {stored.DataVersion}, last write 199 at {last}");
        }));
        Assert.True(failures.IsEmpty, string.Join("\n", failures.Take(10)));
    }

    [Fact]
    public async Task A_session_ended_through_one_instance_is_refused_at_once_by_the_other_that_had_served_it()
    {
        var database = postgres.NewDatabase();
        var one = await StartInstanceAsync(database);
        var two = await StartInstanceAsync(database);
        var first = Client(one);
        Ok(await first.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "ended", CreateAccount = true }));
        // Instance one serves the session for writes and reads, so it knows whose the token is.
        Ok(await first.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["k"] = "1" } }));
        // This leaves the count at 1, which the end of the test uses to show that the refused call
        // did not run.
        Ok(await first.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "CountOne" }));
        Ok(await first.GetUserDataAsync(new GetUserDataRequest()));
        // Five more logins through instance two: the sixth session ends the first.
        PlayFabClient? latest = null;
        // The logins use the same device and so the same account. With the first login they make
        // six sessions, and the last of them is kept for the checks below.
        for (var i = 0; i < 5; i++)
        {
            latest = Client(two);
            Ok(await latest.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "ended" }));
        }
        // The three refusals cover a write, a function and a read, the same kinds of call that
        // instance one served for this session before. No wait comes first: knowledge of the token
        // kept by instance one must not let even one call through.
        Assert.Equal(401, Fails(await first.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["k"] = "2" } }), PlayFabErrorCode.NotAuthenticated).HttpCode);
        Fails(await first.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "CountOne" }), PlayFabErrorCode.NotAuthenticated);
        Fails(await first.GetUserDataAsync(new GetUserDataRequest()), PlayFabErrorCode.NotAuthenticated);
        // Nothing was written with it.
        var onOne = Client(one, latest);
        Assert.Equal("1", Ok(await onOne.GetUserDataAsync(new GetUserDataRequest())).Data["k"].Value);
        // The answer is 2: one call before the session ended and this one. A refused call that had
        // still run would make it 3.
        Assert.Equal("2", (await EnvelopeAsync(onOne, "CountOne", "{}")).GetProperty("data").GetString());
    }

    [Fact]
    public async Task One_players_calls_on_two_instances_at_once_are_applied_one_at_a_time()
    {
        var database = postgres.NewDatabase();
        var one = Client(await StartInstanceAsync(database));
        Ok(await one.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "counter", CreateAccount = true }));
        var two = Client(await StartInstanceAsync(database), one);
        // The calls are started when WhenAll walks the sequence, without waiting for one another,
        // so 30 go to each instance at about the same time.
        var calls = Enumerable.Range(0, 60).Select(i => (i % 2 == 0 ? one : two).ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "CountOne" }));
        foreach (var result in await Task.WhenAll(calls))
            Ok(result);
        // The 61st call answers 61 only if the 60 before it each added one. Two calls that read
        // the same count would write the same next number, and the total would fall short.
        var last = await EnvelopeAsync(one, "CountOne", "{}");
        Assert.Equal("61", last.GetProperty("data").GetString());
    }

    [Fact]
    public async Task The_maintenance_switch_and_title_data_set_on_one_instance_reach_the_other()
    {
        var database = postgres.NewDatabase();
        // The short lifetime lets a change show on the other instance well within the ten seconds
        // that the loops below allow.
        var one = await StartInstanceAsync(database, o => o.SharedStateCacheLifetime = TimeSpan.FromMilliseconds(200));
        var two = await StartInstanceAsync(database, o => o.SharedStateCacheLifetime = TimeSpan.FromMilliseconds(200));
        var client = Client(two);
        Ok(await client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "switch", CreateAccount = true }));
        // Instance two reads the title data before the change, so it has had the chance to keep
        // the old values, and the new one must still reach it.
        Ok(await client.GetTitleDataAsync(new GetTitleDataRequest()));

        using (var set = await http.PostAsync(new Uri(one, "Admin/SetTitleData"), new StringContent("""{"Key":"Motd","Value":"closing soon"}""")))
            Assert.True(set.IsSuccessStatusCode);
        using (var set = await http.PostAsync(new Uri(one, "Admin/SetMaintenance"), new StringContent("""{"Enabled":true,"ErrorCode":1191}""")))
            Assert.True(set.IsSuccessStatusCode);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        PlayFabResult<GetTimeResult> time;
        // Polls until instance two refuses the call or the time is up. If it still answers then,
        // there is no error to compare and the assertion fails.
        while ((time = await client.GetTimeAsync(new GetTimeRequest())).IsSuccess && DateTime.UtcNow < deadline)
            await Task.Delay(50);
        Assert.Equal(PlayFabErrorCode.NotAuthorizedByTitle, time.Error?.Error);

        using (var set = await http.PostAsync(new Uri(one, "Admin/SetMaintenance"), new StringContent("""{"Enabled":false}""")))
            Assert.True(set.IsSuccessStatusCode);
        deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        PlayFabResult<GetTitleDataResult> titles;
        // While maintenance lasts the title data cannot be read, so this loop waits for the switch
        // to go off on instance two. The value was set before maintenance began, so it must be
        // there by then.
        while (!(titles = await client.GetTitleDataAsync(new GetTitleDataRequest())).IsSuccess && DateTime.UtcNow < deadline)
            await Task.Delay(50);
        Assert.Equal("closing soon", Ok(titles).Data["Motd"]);
    }

    /// <summary>
    /// Nothing is started here, because the tests choose their own database and options.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// An app is stopped before its services are disposed, so that no request is left running on
    /// them. The folder goes last, as it holds the data folders of the instances.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var (app, services) in instances)
        {
            await app.StopAsync();
            await app.DisposeAsync();
            services.Dispose();
        }
        http.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
