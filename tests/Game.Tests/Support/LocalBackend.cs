using Server;

namespace Game.Tests.Support;

/// <summary>
/// The real server on loopback with a data folder of its own, serving the repository's title data and content packs.
/// <see cref="StopAsync"/> and <see cref="StartAsync"/> take it down and bring it back on the same port.
/// </summary>
public sealed class LocalBackend : IAsyncDisposable, IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("halvessa-game-backend-").FullName;
    private EmbeddedServer? server;

    /// <summary>Starts the server with --debug (the admin operations that set up faults).</summary>
    public bool Debug { get; init; }

    /// <summary>The server's content folder (its packs are the sibling "Packs"); the repository's when null.</summary>
    public string? ContentDirectory { get; init; }

    public Uri Address { get; private set; } = null!;

    public static async Task<LocalBackend> StartNewAsync(bool debug = false)
    {
        var backend = new LocalBackend { Debug = debug };
        await backend.StartAsync();
        return backend;
    }

    public async Task StartAsync()
    {
        var port = Address?.Port ?? 0;
        server = new EmbeddedServer(new EmbeddedServerOptions
        {
            DataDirectory = data,
            ContentDirectory = ContentDirectory ?? Path.Combine(RepositoryContent.Root, "server"),
            Debug = Debug,
            Configure = options =>
            {
                options.Urls = [$"http://127.0.0.1:{port}"];
                // The engine's frames run faster than real time in tests: the server takes the matches they play.
                options.AdjustTitleData = FastMatches.Allow;
            },
        });
        Address = await server.StartAsync();
    }

    /// <summary>Stops it from the thread that drives the engine (which must stay on that thread).</summary>
    public void Stop() => Task.Run(StopAsync).GetAwaiter().GetResult();

    /// <summary>Starts it again on the same port from the engine's thread.</summary>
    public void Start() => Task.Run(StartAsync).GetAwaiter().GetResult();

    public static LocalBackend StartNew(bool debug = false) => Task.Run(() => StartNewAsync(debug)).GetAwaiter().GetResult();

    public async Task StopAsync()
    {
        if (server is not null)
            await server.DisposeAsync();
        server = null;
    }

    /// <summary>Disposes it from the thread that drives the engine.</summary>
    public void Dispose() => Task.Run(async () => await DisposeAsync()).GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
