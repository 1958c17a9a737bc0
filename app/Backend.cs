using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Runtime;
using Server;

namespace Halvessa;

/// <summary>
/// The backend the game talks to: the server started inside this process on a free loopback port, unless an
/// address is given (--backend URL or the HALVESSA_BACKEND variable), in which case that server is used.
/// </summary>
public sealed class Backend : IAsyncDisposable
{
    public const string AddressVariable = "HALVESSA_BACKEND";

    private readonly EmbeddedServer? server;
    private readonly Task started;

    private Backend(Uri address, EmbeddedServer? server, Task started)
    {
        Address = address;
        this.server = server;
        this.started = started;
    }

    public Uri Address { get; }

    /// <summary>True when the server runs in this process.</summary>
    public bool IsEmbedded => server is not null;

    /// <param name="debug">Start the embedded server with its debug functions (a demo seeds it).</param>
    /// <param name="configure">Adjusts the embedded server's settings (tests that play faster than real time).</param>
    public static Backend Start(Engine engine, string? configuredAddress, bool debug = false, Action<Server.Hosting.ServerOptions>? configure = null)
    {
        var backend = Begin(engine, configuredAddress, debug, configure);
        backend.WaitReady();
        return backend;
    }

    /// <summary>
    /// As <see cref="Start"/>, but the embedded server is built on a worker while the caller goes on: its socket is
    /// bound and listening first, so the address is known at once and requests sent meanwhile wait in its queue.
    /// <see cref="WaitReady"/> reports a server that could not start.
    /// </summary>
    public static Backend Begin(Engine engine, string? configuredAddress, bool debug = false, Action<Server.Hosting.ServerOptions>? configure = null)
    {
        configuredAddress ??= Environment.GetEnvironmentVariable(AddressVariable);
        if (!string.IsNullOrWhiteSpace(configuredAddress))
        {
            if (!Uri.TryCreate(configuredAddress, UriKind.Absolute, out var given) || (given.Scheme != Uri.UriSchemeHttp && given.Scheme != Uri.UriSchemeHttps))
                throw new FormatException($"The backend address '{configuredAddress}' is not an http or https URL.");
            engine.Log.Info($"[Backend] Using the backend at {given}.");
            return new Backend(given, null, Task.CompletedTask);
        }
        var log = engine.Log;
        // A descriptor can be handed to the server only off Windows; there the server is built before the game goes on.
        var socket = OperatingSystem.IsWindows() ? null : Listening();
        var server = new EmbeddedServer(new EmbeddedServerOptions
        {
            DataDirectory = Path.Combine(engine.Storage.PersistentDataPath, "backend"),
            Debug = debug,
            ListenSocket = socket,
            // The player's own machine takes the simulated payments; the key sits beside the store's unfinished
            // transactions, so clearing the server's data never leaves a receipt no key can check.
            SimulatedStoreKeyFile = Path.Combine(engine.Storage.PersistentDataPath, "store", "simulated-store-key.pem"),
            Configure = configure,
            // The server logs from its own threads; the engine log is thread-safe for writing.
            Log = (level, category, text) => log.Write(level >= LogLevel.Error ? Runtime.Logging.LogType.Error : Runtime.Logging.LogType.Warning, $"[Backend] {category}: {text}"),
        });
        if (socket is null)
        {
            var built = server.StartAsync().GetAwaiter().GetResult();
            engine.Log.Info($"[Backend] Embedded server listening at {built}.");
            return new Backend(built, server, Task.CompletedTask);
        }
        var address = new Uri($"http://127.0.0.1:{((IPEndPoint)socket.LocalEndPoint!).Port}/");
        var started = Task.Run(() => server.StartAsync());
        engine.Log.Info($"[Backend] Embedded server listening at {address}.");
        return new Backend(address, server, started);
    }

    /// <summary>Waits until the embedded server answers; throws what stopped it from starting.</summary>
    public void WaitReady() => started.GetAwaiter().GetResult();

    private static Socket Listening()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(512);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (server is null)
            return;
        // A server still being built is let finish first, so nothing of it outlives the game.
        try
        {
            await started;
        }
        catch (Exception)
        {
            // Its failure was reported by WaitReady.
        }
        await server.DisposeAsync();
    }
}
