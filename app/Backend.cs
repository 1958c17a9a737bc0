using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Runtime;
using Server;

namespace Halvessa;

/// <summary>
/// The backend the game talks to: the server started inside this process on a loopback port, unless an address is
/// given (--backend URL or the HALVESSA_BACKEND variable), in which case that server is used. The embedded server
/// takes the port it had last time on this data folder when that is free, a free one otherwise: what the game
/// caches by URL (the house ads' creatives) is then found again on the next start instead of fetched once more.
/// </summary>
public sealed class Backend : IAsyncDisposable
{
    public const string AddressVariable = "HALVESSA_BACKEND";

    /// <summary>The file in the embedded server's data folder that keeps the port it listened on.</summary>
    public const string PortFileName = "embedded-port.txt";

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
        var folder = Path.Combine(engine.Storage.PersistentDataPath, "backend");
        var last = LastPort(folder);
        EmbeddedServer Server(Socket? socket, int port) => new(new EmbeddedServerOptions
        {
            DataDirectory = folder,
            Debug = debug,
            ListenSocket = socket,
            Port = port,
            // The player's own machine takes the simulated payments; the key sits beside the store's unfinished
            // transactions, so clearing the server's data never leaves a receipt no key can check.
            SimulatedStoreKeyFile = Path.Combine(engine.Storage.PersistentDataPath, "store", "simulated-store-key.pem"),
            Configure = configure,
            // The server logs from its own threads; the engine log is thread-safe for writing.
            Log = (level, category, text) => log.Write(level >= LogLevel.Error ? Runtime.Logging.LogType.Error : Runtime.Logging.LogType.Warning, $"[Backend] {category}: {text}"),
        });
        // A descriptor can be handed to the server only off Windows; there the server is built before the game goes on.
        if (OperatingSystem.IsWindows())
        {
            var server = Server(null, last);
            Uri built;
            try
            {
                built = server.StartAsync().GetAwaiter().GetResult();
            }
            catch (IOException) when (last != 0)
            {
                // The last port is taken: any free one.
                server = Server(null, 0);
                built = server.StartAsync().GetAwaiter().GetResult();
            }
            Announce(engine, folder, last, built.Port);
            return new Backend(built, server, Task.CompletedTask);
        }
        var socket = Listening(last);
        var port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        var embedded = Server(socket, 0);
        var started = Task.Run(() => embedded.StartAsync());
        Announce(engine, folder, last, port);
        return new Backend(new Uri($"http://127.0.0.1:{port}/"), embedded, started);
    }

    private static void Announce(Engine engine, string folder, int last, int port)
    {
        if (last != 0 && port != last)
            engine.Log.Info($"[Backend] Port {last} of the last start is taken; the embedded server takes {port}.");
        engine.Log.Info($"[Backend] Embedded server listening at http://127.0.0.1:{port}/.");
        if (port == last)
            return;
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, PortFileName), port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the next start's address depends on it.
            engine.Log.Warning($"[Backend] Could not keep the embedded server's port in {folder}: {e.Message}");
        }
    }

    /// <summary>The port the embedded server had last time on this folder; 0 when none was kept or the file is not a port.</summary>
    public static int LastPort(string folder)
    {
        try
        {
            var text = File.ReadAllText(Path.Combine(folder, PortFileName)).Trim();
            return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port)
                && port is > 0 and <= IPEndPoint.MaxPort ? port : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>Waits until the embedded server answers; throws what stopped it from starting.</summary>
    public void WaitReady() => started.GetAwaiter().GetResult();

    /// <summary>A loopback socket listening on <paramref name="preferred"/>, or on a free port when that one is taken (or 0).</summary>
    private static Socket Listening(int preferred)
    {
        if (preferred != 0)
        {
            try
            {
                return Listening(new IPEndPoint(IPAddress.Loopback, preferred));
            }
            catch (SocketException)
            {
                // Taken by another program (or another game on its own folder) since.
            }
        }
        return Listening(new IPEndPoint(IPAddress.Loopback, 0));
    }

    private static Socket Listening(IPEndPoint at)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(at);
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
