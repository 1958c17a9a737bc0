using Vendors.PlayFab;
using Veltrane.Platform;

namespace Veltrane.PlayFab;

/// <summary>
/// Owns the one PlayFab client of a framework run. Its callbacks are posted to the engine's main thread and its time
/// limits run on the engine's clock. A restart of the framework makes a new host, so no credentials survive an
/// account switch.
/// </summary>
public class PlayFabClientHost : CoreService
{
    private HttpClient? http;

    /// <summary>The client of this run; null before the start and after the stop.</summary>
    public PlayFabClient? Client { get; private set; }

    protected override void Initialize()
    {
        var node = Core.Config?.GetDeserializedPropertyTree<PlayFabSettingsConfigNode>(PlayFabSettingsConfigNode.ConfigKey) ?? new PlayFabSettingsConfigNode();
        var settings = new PlayFabSettings { TitleId = node.titleId ?? "" };
        if (Uri.TryCreate(node.serverAddress, UriKind.Absolute, out var address) && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps))
            settings.ServerAddress = address;
        else
            Log.Error($"[PlayFabClientHost] \"{PlayFabSettingsConfigNode.ConfigKey}/serverAddress\" is '{node.serverAddress}', not an http or https URL: every backend call will fail until it is set.");
        if (node.requestTimeoutSeconds > 0 && float.IsFinite(node.requestTimeoutSeconds))
            settings.RequestTimeout = TimeSpan.FromSeconds(node.requestTimeoutSeconds);
        var engine = EngineBinding.Engine;
        // The client measures its own time limit on the engine's clock; the HTTP client must not cut it shorter.
        http = new HttpClient(CreateHttpHandler(), disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        var mainThread = engine.MainThread;
        Client = new PlayFabClient(http, engine.Clock, settings, action => mainThread.Post(_ => action(), null));
    }

    protected override void Deinitialize()
    {
        Client?.ForgetAllCredentials();
        Client = null;
        http?.Dispose();
        http = null;
    }

    /// <summary>The handler the client's requests go through.</summary>
    protected virtual HttpMessageHandler CreateHttpHandler() => new SocketsHttpHandler { PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30) };
}
