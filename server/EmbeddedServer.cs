using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Server.Features;
using Server.Functions;
using Server.Hosting;

namespace Server;

/// <summary>Settings of a server started inside the game's process.</summary>
public sealed class EmbeddedServerOptions
{
    /// <summary>The folder for the database; required.</summary>
    public string DataDirectory { get; set; } = "";

    /// <summary>The folder with "title-data/*.json"; "content/server" next to or above the program when null.</summary>
    public string? ContentDirectory { get; set; }

    public bool Debug { get; set; }

    /// <summary>Takes the player's payments itself through the simulated platform store (the game's own machine);
    /// false leaves them to a real store, as a server started alone does.</summary>
    public bool SimulatedStore { get; set; } = true;

    /// <summary>The simulated store's signing key, made once when missing; "store/simulated-store-key.pem" under
    /// <see cref="DataDirectory"/> when null. The game keeps it beside the store's unfinished transactions.</summary>
    public string? SimulatedStoreKeyFile { get; set; }

    public string TitleId { get; set; } = "HALV";
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>Receives the server's warnings and errors (level, category, text); dropped when null.</summary>
    public Action<LogLevel, string, string>? Log { get; set; }

    /// <summary>The feature modules; the one list every server starts when null.</summary>
    public IReadOnlyList<IServerModule>? Modules { get; set; }

    /// <summary>Registers functions beside the modules' before the server starts (tests, benchmarks).</summary>
    public Action<FunctionRegistry>? ConfigureFunctions { get; set; }

    /// <summary>A loopback socket already bound and listening for the server to take over (Linux and macOS), so the
    /// address is known before the server is built; a port the system picks when null. The server closes it when
    /// disposed.</summary>
    public System.Net.Sockets.Socket? ListenSocket { get; set; }

    /// <summary>The loopback port to listen on when no <see cref="ListenSocket"/> is given; 0 lets the system pick.
    /// A port already taken fails the start.</summary>
    public int Port { get; set; }

    /// <summary>Adjusts the remaining settings (limits, lifetimes) before start.</summary>
    public Action<ServerOptions>? Configure { get; set; }
}

/// <summary>The backend started in-process on a free loopback port: <c>await using var server = new
/// EmbeddedServer(options); Uri address = await server.StartAsync();</c> then point the client library at it.</summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly EmbeddedServerOptions options;
    private WebApplication? app;
    private BackendServices? services;

    public EmbeddedServer(EmbeddedServerOptions options)
    {
        if (string.IsNullOrWhiteSpace(options.DataDirectory))
            throw new ArgumentException("EmbeddedServerOptions.DataDirectory must name the folder for the server's database.", nameof(options));
        this.options = options;
    }

    /// <summary>The base address once started, e.g. http://127.0.0.1:41234/.</summary>
    public Uri? Address { get; private set; }

    internal BackendServices Services => services ?? throw new InvalidOperationException("The server has not started.");

    /// <summary>Starts listening on 127.0.0.1 at a port the system picks, and returns the base address. The embedded
    /// server always keeps its database in SQLite. A failed start-up check throws <see cref="ServerStartupException"/>.</summary>
    public async Task<Uri> StartAsync(CancellationToken cancellation = default)
    {
        if (app != null)
            throw new InvalidOperationException("The embedded server is already started.");
        var serverOptions = new ServerOptions
        {
            Urls = new() { $"http://127.0.0.1:{options.Port}" },
            DataDirectory = options.DataDirectory,
            ContentDirectory = options.ContentDirectory ?? ContentLocator.Find(),
            Debug = options.Debug,
            TitleId = options.TitleId,
            TimeProvider = options.TimeProvider,
            ListenSocket = options.ListenSocket,
            SimulatedStoreKeyPath = options.SimulatedStore ? options.SimulatedStoreKeyFile ?? ServerCommandLine.SimulatedStoreKeyPath(options.DataDirectory) : null,
        };
        var given = options.ListenSocket?.LocalEndPoint as System.Net.IPEndPoint;
        options.Configure?.Invoke(serverOptions);
        var functions = new FunctionRegistry();
        options.ConfigureFunctions?.Invoke(functions);
        var sink = options.Log;
        serverOptions.Database = null;
        (app, services) = BackendHost.Build(serverOptions, functions, logging =>
        {
            if (sink != null)
                logging.AddProvider(new DelegateLoggerProvider(sink, LogLevel.Warning));
        }, options.Modules ?? ServerModules.All);
        try
        {
            await BackendHost.StartAsync(app, cancellation);
            var address = given is not null ? $"http://127.0.0.1:{given.Port}/"
                : BackendHost.Addresses(app).FirstOrDefault() ?? throw new InvalidOperationException("Kestrel reported no address after start.");
            Address = new Uri(address.EndsWith('/') ? address : address + "/");
            return Address;
        }
        catch
        {
            await DisposeAsync();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (app != null)
        {
            await app.StopAsync();
            await app.DisposeAsync();
            app = null;
        }
        services?.Dispose();
        services = null;
        // Kestrel does not close a descriptor it was handed: left open, the port would go on accepting connections
        // that nobody answers, so a client of the stopped server hangs instead of being refused.
        options.ListenSocket?.Dispose();
    }
}
