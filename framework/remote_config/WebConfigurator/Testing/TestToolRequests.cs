using Veltrane.Web;

namespace Veltrane.WebConfigurator.Testing;

/// <summary>The test tools' requests: to the web configurator's address, signed with the player's backend session.</summary>
internal static class TestToolRequests
{
    public const string SessionHeader = "X-Authorization";

    public const string NoSessionMessage = "no backend session to sign it with";

    public const string WaitingForLoginMessage = "Waiting for the backend login";

    /// <summary>The configured node; a default one when the configuration has none.</summary>
    public static WebConfiguratorConfigNode Node =>
        Core.Config?.GetDeserializedPropertyTree<WebConfiguratorConfigNode>(WebConfiguratorConfigNode.ConfigKey) ?? new WebConfiguratorConfigNode();

    public static IWebConfiguratorTestSession? Session => Core.GetService<IWebConfiguratorTestSession>();

    /// <summary>The session's ticket; null before a login or without a session source.</summary>
    public static string? TicketOf(IWebConfiguratorTestSession? session) => session?.SessionTicket is { Length: > 0 } ticket ? ticket : null;

    /// <summary>A POST of <paramref name="payload"/> to <paramref name="url"/> signed with <paramref name="ticket"/>.</summary>
    public static WebRequest Create(string url, IWebRequestPayload payload, int timeoutSeconds, string ticket)
    {
        var request = new WebRequest(url, payload)
        {
            Timeout = Math.Max(1, timeoutSeconds) * 1000,
            DispatchEventsInMainThread = true,
        };
        // The ticket goes in a header only: never in the address, never in a log line.
        request.SetRequestHeader(SessionHeader, ticket);
        return request;
    }

    /// <summary>The local time of day, as the tester console shows results.</summary>
    public static string Now => Platform.EngineBinding.Clock.GetLocalNow().DateTime.ToLongTimeString();
}
