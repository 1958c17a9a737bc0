/*
 * Runs a whole server for one test in a temp folder of its own and hands out clients that reach it
 * over HTTP. StartAsync writes the content files, then starts either an embedded server or, when a
 * database is named, a host built through BackendHost, so only one of the two server fields gets
 * used. Address is known only once the start has succeeded, and clients are built from it.
 * DisposeAsync stops whichever server ran and then deletes the folder; a failed start goes through
 * it too. ManualClock can be passed as the time provider when a test has to move time.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Server.Functions;
using Server.Hosting;
using Vendors.GameServices;
using Vendors.PlayFab;

namespace Server.Tests;

/// <summary>A real server on a free loopback port with a fresh database, and clients for it.</summary>
public sealed class TestBackend : IAsyncDisposable
{
    public const string TitleId = "HALV";

    /// <summary>
    /// Null when the test named a database; the other field holds the running host then.
    /// </summary>
    private readonly EmbeddedServer? server;
    /// <summary>
    /// Stays null until the host is built, so that DisposeAsync has nothing to stop if building it
    /// throws.
    /// </summary>
    private (WebApplication App, BackendServices Services)? shared;
    /// <summary>
    /// One HttpClient serves the player clients, the admin calls and the tests' own requests, so it
    /// is disposed only after the server has stopped.
    /// </summary>
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromMinutes(2) };

    private TestBackend(EmbeddedServer? server, string folder)
    {
        this.server = server;
        Folder = folder;
    }

    public string Folder { get; }
    public Uri Address { get; private set; } = null!;
    public HttpClient Http => http;
    public string DatabasePath => Path.Combine(Folder, "data", "backend.sqlite");
    /// <summary>
    /// Works only after a start: on the database path it would fail on the null server until the
    /// host is built.
    /// </summary>
    internal BackendServices Services => shared?.Services ?? server!.Services;

    /// <param name="modules">The feature modules, beside the server's own list (tests add theirs).</param>
    /// <param name="titleData">The text of the one title-data file.</param>
    /// <param name="firebaseRemoteConfig">The text of "firebase-remote-config.json", or null for none.</param>
    /// <param name="content">Writes more into the content folder before the start.</param>
    /// <param name="database">A PostgreSQL database to run on instead of the SQLite file, as a server started alone
    /// would (with the simulated store, as the embedded one).</param>
    public static async Task<TestBackend> StartAsync(bool debug = true, Action<FunctionRegistry>? functions = null, Action<ServerOptions>? configure = null, TimeProvider? time = null,
        IEnumerable<Features.IServerModule>? modules = null, string titleData = """{"Greeting": "hello", "Config": {"a": 1}}""", string? firebaseRemoteConfig = null,
        Action<string>? content = null, string? database = null, Action<Microsoft.Extensions.Logging.LogLevel, string, string>? log = null)
    {
        // The random part keeps tests that run side by side out of each other's files.
        var folder = Path.Combine(Path.GetTempPath(), "halvessa-srv-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "content", "title-data"));
        File.WriteAllText(Path.Combine(folder, "content", "title-data", "test.json"), titleData);
        if (firebaseRemoteConfig != null)
            File.WriteAllText(Path.Combine(folder, "content", "firebase-remote-config.json"), firebaseRemoteConfig);
        // Runs after the files above are written, so a test can replace them as well as add more.
        content?.Invoke(Path.Combine(folder, "content"));
        if (database != null)
            return await StartSharedAsync(folder, database, debug, functions, configure, time, modules);
        var server = new EmbeddedServer(new EmbeddedServerOptions
        {
            DataDirectory = Path.Combine(folder, "data"),
            ContentDirectory = Path.Combine(folder, "content"),
            Debug = debug,
            TitleId = TitleId,
            TimeProvider = time ?? TimeProvider.System,
            ConfigureFunctions = functions,
            Log = log,
            // Tests make many players from one address; the ones about that limit set it again.
            Configure = options =>
            {
                // Set before the test's own configure runs, so that a test can still lower it.
                options.MaxNewAccountsPerHour = 100_000;
                configure?.Invoke(options);
            },
            Modules = modules == null ? null : Features.ServerModules.All.Concat(modules).ToList(),
        });
        // Made before the start, so that a failure below can be cleaned up through DisposeAsync.
        var backend = new TestBackend(server, folder);
        try
        {
            backend.Address = await server.StartAsync();
        }
        catch
        {
            // The caller never receives this backend when the start fails, so nobody else could
            // stop the server or delete the folder.
            await backend.DisposeAsync();
            throw;
        }
        return backend;
    }

    private static async Task<TestBackend> StartSharedAsync(string folder, string database, bool debug, Action<FunctionRegistry>? functions, Action<ServerOptions>? configure,
        TimeProvider? time, IEnumerable<Features.IServerModule>? modules)
    {
        // Port 0 lets the system pick a free port; the real one is read back after the start.
        var options = new ServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DataDirectory = Path.Combine(folder, "data"),
            ContentDirectory = Path.Combine(folder, "content"),
            Database = database,
            Debug = debug,
            TitleId = TitleId,
            TimeProvider = time ?? TimeProvider.System,
            SimulatedStoreKeyPath = ServerCommandLine.SimulatedStoreKeyPath(Path.Combine(folder, "data")),
            MaxNewAccountsPerHour = 100_000,
        };
        // Runs over the finished options, so a test may override any value set above.
        configure?.Invoke(options);
        var registry = new FunctionRegistry();
        functions?.Invoke(registry);
        var backend = new TestBackend(null, folder);
        try
        {
            // Stored before the host starts, so that a failed start still gets it stopped and
            // disposed. Test modules come after the server's own list; null passes no list at all.
            backend.shared = BackendHost.Build(options, registry, _ => { }, modules == null ? null : Features.ServerModules.All.Concat(modules).ToList());
            await BackendHost.StartAsync(backend.shared.Value.App);
            // Single also checks that the host listens on exactly one address.
            backend.Address = new Uri(BackendHost.Addresses(backend.shared.Value.App).Single() + "/");
        }
        catch
        {
            await backend.DisposeAsync();
            throw;
        }
        return backend;
    }

    /// <summary>
    /// Every call gives a separate client, so one test can have several players logged in at once.
    /// </summary>
    public PlayFabClient NewClient() => new(http, TimeProvider.System, new PlayFabSettings { TitleId = TitleId, ServerAddress = Address });

    /// <summary>A client logged in with a new device id (or the one given).</summary>
    public async Task<(PlayFabClient Client, LoginResult Login)> LoginDeviceAsync(string? deviceId = null, GetPlayerCombinedInfoRequestParams? info = null)
    {
        var client = NewClient();
        // The account is created if the device is unknown, so passing the same id again logs in
        // the same player.
        var login = Ok(await client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest
        {
            AndroidDeviceId = deviceId ?? "device-" + Guid.NewGuid().ToString("N"),
            CreateAccount = true,
            InfoRequestParameters = info,
        }));
        return (client, login);
    }

    /// <summary>
    /// Pass a file to choose where the player is kept; otherwise each call uses a fresh one.
    /// </summary>
    public GameServicesPlatform NewGameServicesPlayer(string? file = null)
    {
        var platform = new GameServicesPlatform(new GameServicesOptions
        {
            PlayerFile = file ?? Path.Combine(Folder, "gs-" + Guid.NewGuid().ToString("N") + ".json"),
            ServerAddress = Address,
        }, http, TimeProvider.System);
        // The callback has to run before SignInSilently returns: the status is checked at once,
        // and a later answer would leave it null and fail here.
        SignInStatus? status = null;
        platform.SignInSilently(s => status = s);
        Assert.Equal(SignInStatus.Success, status);
        return platform;
    }

    public async Task AdminAsync(string operation, object body)
    {
        // Plain options keep property names as the test wrote them; the default of PostAsJsonAsync
        // would turn "Name" into "name".
        using var response = await http.PostAsJsonAsync(new Uri(Address, "Admin/" + operation), body, new JsonSerializerOptions());
        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Unwraps a reply that must succeed, with the server's error report as the failure message.
    /// </summary>
    public static T Ok<T>(PlayFabResult<T> result) where T : class
    {
        Assert.True(result.IsSuccess, result.Error?.GenerateErrorReport());
        return result.Result!;
    }

    /// <summary>
    /// The counterpart of Ok: the call must fail with exactly this code, and the error is returned
    /// for further checks.
    /// </summary>
    public static PlayFabError Fails<T>(PlayFabResult<T> result, PlayFabErrorCode code) where T : class
    {
        Assert.False(result.IsSuccess, $"expected {code}, the call succeeded");
        Assert.Equal(code, result.Error!.Error);
        return result.Error;
    }

    /// <summary>Calls a function and reads the reply envelope.</summary>
    public static async Task<JsonElement> EnvelopeAsync(PlayFabClient client, string name, string parameters)
    {
        var result = Ok(await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = name, FunctionParameter = parameters }));
        // Clone detaches the element from its document, so callers can keep it without holding the
        // document.
        return JsonDocument.Parse(result.FunctionResult!).RootElement.Clone();
    }

    /// <summary>
    /// The server stops first because it works in the folder, and the services go after the app
    /// whose requests use them.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (server != null)
            await server.DisposeAsync();
        if (shared is { } instance)
        {
            await instance.App.StopAsync();
            await instance.App.DisposeAsync();
            instance.Services.Dispose();
        }
        http.Dispose();
        // A file still in use only leaves the folder behind in temp instead of failing the test;
        // exceptions other than IOException still get through.
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A clock the test moves; timers and timestamps stay the system's.</summary>
public sealed class ManualClock : TimeProvider
{
    /// <summary>
    /// A fixed start makes results independent of when the test runs; time stands still until
    /// Advance is called.
    /// </summary>
    private DateTimeOffset now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}
