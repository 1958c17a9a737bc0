using Veltrane.Web;

namespace Veltrane.WebConfigurator.Testing;

/// <summary>The test tools' requests: to the web configurator's address, signed with the player's backend session.</summary>
internal static class TestToolRequests
{
    public const string SessionHeader = "X-Authorization";

    public const string NoSessionMessage = "no backend session to sign it with (the game has not logged in)";

    /// <summary>The configured node; a default one when the configuration has none.</summary>
    public static WebConfiguratorConfigNode Node =>
        Core.Config?.GetDeserializedPropertyTree<WebConfiguratorConfigNode>(WebConfiguratorConfigNode.ConfigKey) ?? new WebConfiguratorConfigNode();

    /// <summary>A POST of <paramref name="payload"/> to <paramref name="url"/> with the session header, or null (and why) without a session.</summary>
    public static WebRequest? Create(string url, IWebRequestPayload payload, int timeoutSeconds, out string? problem)
    {
        // The ticket goes in a header only: never in the address, never in a log line.
        if (Core.GetService<IWebConfiguratorTestSession>()?.SessionTicket is not { Length: > 0 } ticket)
        {
            problem = NoSessionMessage;
            return null;
        }
        problem = null;
        var request = new WebRequest(url, payload)
        {
            Timeout = Math.Max(1, timeoutSeconds) * 1000,
            DispatchEventsInMainThread = true,
        };
        request.SetRequestHeader(SessionHeader, ticket);
        return request;
    }

    /// <summary>The local time of day, as the tester console shows results.</summary>
    public static string Now => Platform.EngineBinding.Clock.GetLocalNow().DateTime.ToLongTimeString();
}
