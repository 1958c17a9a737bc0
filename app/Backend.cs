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
    public static Backend Start(Engine engine, string? configuredAddress, bool debug = false)
    {
        configuredAddress ??= Environment.GetEnvironmentVariable(AddressVariable);
        if (!string.IsNullOrWhiteSpace(configuredAddress))
        {
            if (!Uri.TryCreate(configuredAddress, UriKind.Absolute, out var given) || (given.Scheme != Uri.UriSchemeHttp && given.Scheme != Uri.UriSchemeHttps))
                throw new FormatException($"The backend address '{configuredAddress}' is not an http or https URL.");
            engine.Log.Info($"[Backend] Using the backend at {given}.");
            Probe(engine, given);
            return new Backend(given, null);
        }
        var log = engine.Log;
        var server = new EmbeddedServer(new EmbeddedServerOptions
        {
            DataDirectory = Path.Combine(engine.Storage.PersistentDataPath, "backend"),
            Debug = debug,
            // The server logs from its own threads; the engine log is thread-safe for writing.
            Log = (level, category, text) => log.Write(level >= LogLevel.Error ? Runtime.Logging.LogType.Error : Runtime.Logging.LogType.Warning, $"[Backend] {category}: {text}"),
        });
        var address = server.StartAsync().GetAwaiter().GetResult();
        engine.Log.Info($"[Backend] Embedded server listening at {address}.");
        return new Backend(address, server);
    }

    /// <summary>How long the start-up probe of a given backend waits for an answer.</summary>
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Asks a given backend once whether it answers (any reply will do), so a wrong or stopped server is named at
    /// start instead of failing quietly later. The game plays on either way.
    /// </summary>
    private static void Probe(Engine engine, Uri address)
    {
        string? reason;
        try
        {
            using var client = new HttpClient { Timeout = ProbeTimeout };
            using var reply = client.Send(new HttpRequestMessage(HttpMethod.Get, new Uri(address, "Time/Date")), HttpCompletionOption.ResponseHeadersRead);
            reason = null;
        }
        catch (HttpRequestException ex)
        {
            reason = ex.Message;
        }
        catch (TaskCanceledException)
        {
            reason = $"no reply within {ProbeTimeout.TotalSeconds:0} s";
        }
        if (reason is not null)
            engine.Log.Warning($"[Backend] No answer from {address}: {reason}; playing offline.");
    }

    public async ValueTask DisposeAsync()
    {
        if (server is not null)
            await server.DisposeAsync();
    }
}
