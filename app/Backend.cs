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

    private Backend(Uri address, EmbeddedServer? server)
    {
        Address = address;
        this.server = server;
    }

    public Uri Address { get; }

    /// <summary>True when the server runs in this process.</summary>
    public bool IsEmbedded => server is not null;

    /// <param name="debug">Start the embedded server with its debug functions (a demo seeds it).</param>
    /// <param name="configure">Adjusts the embedded server's settings (tests that play faster than real time).</param>
    public static Backend Start(Engine engine, string? configuredAddress, bool debug = false, Action<Server.Hosting.ServerOptions>? configure = null)
    {
        configuredAddress ??= Environment.GetEnvironmentVariable(AddressVariable);
        if (!string.IsNullOrWhiteSpace(configuredAddress))
        {
            if (!Uri.TryCreate(configuredAddress, UriKind.Absolute, out var given) || (given.Scheme != Uri.UriSchemeHttp && given.Scheme != Uri.UriSchemeHttps))
                throw new FormatException($"The backend address '{configuredAddress}' is not an http or https URL.");
            engine.Log.Info($"[Backend] Using the backend at {given}.");
            return new Backend(given, null);
        }
        var log = engine.Log;
        var server = new EmbeddedServer(new EmbeddedServerOptions
        {
            DataDirectory = Path.Combine(engine.Storage.PersistentDataPath, "backend"),
            Debug = debug,
            // The player's own machine takes the simulated payments; the key sits beside the store's unfinished
            // transactions, so clearing the server's data never leaves a receipt no key can check.
            SimulatedStoreKeyFile = Path.Combine(engine.Storage.PersistentDataPath, "store", "simulated-store-key.pem"),
            Configure = configure,
            // The server logs from its own threads; the engine log is thread-safe for writing.
            Log = (level, category, text) => log.Write(level >= LogLevel.Error ? Runtime.Logging.LogType.Error : Runtime.Logging.LogType.Warning, $"[Backend] {category}: {text}"),
        });
        var address = server.StartAsync().GetAwaiter().GetResult();
        engine.Log.Info($"[Backend] Embedded server listening at {address}.");
        return new Backend(address, server);
    }

    public async ValueTask DisposeAsync()
    {
        if (server is not null)
            await server.DisposeAsync();
    }
}
