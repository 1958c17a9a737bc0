/*
 * Asks for the time through a WebRequest built in the constructor from the configuration. Send
 * hooks Poll to the host's frame event; once a response is there, Poll unhooks itself, marks the
 * request completed and raises Completed. The body is parsed only when ReceivedDate is read, so
 * Success speaks for the HTTP response and not for the date in it.
 */
using System.Globalization;
using Veltrane.Web;

namespace Veltrane.ServerTime;

/// <summary>The HTTPS fallback over the framework's web request, polled once a frame on the host.</summary>
public class EngineWebRequestTimeRequest : ITimeRequest, IServiceBoundTimeRequest
{
    private readonly string logPrefix = ServerDateTimeConfigNode.LogPrefix;
    private readonly WebRequest? request;
    private ServerDateTimeService? serverDateTimeService;
    /// <summary>
    /// The minimum date-time means "not parsed yet"; a successful parse is kept here and returned
    /// on later reads.
    /// </summary>
    private DateTime receivedDate = DateTime.MinValue;

    public EngineWebRequestTimeRequest()
    {
        var node = Core.Config?.GetDeserializedPropertyTree<ServerDateTimeConfigNode>(ServerDateTimeConfigNode.ConfigKey) ?? new ServerDateTimeConfigNode();
        // The configured time-out is in seconds and is raised to at least one: 5 gives 5000 ms, 0
        // gives 1000 ms. A refused URL leaves the request null, which makes Send return false.
        if (DateText.IsAcceptableUrl(node.httpsRequestURL, out var reason))
            request = new WebRequest(node.httpsRequestURL) { Timeout = Math.Max(1, node.timeout) * 1000, DispatchEventsInMainThread = true };
        else
            Log.ErrorFormat("{0} {1}", logPrefix, reason);
    }

    public event Action<ITimeRequest>? Completed;

    public bool IsCompleted { get; private set; }

    public bool Success => IsCompleted && request?.Response is { Success: true };

    /// <summary>The body read as an ISO 8601 UTC date; a body that is not one is reported and fails the attempt.</summary>
    public DateTime ReceivedDate
    {
        get
        {
            if (!Success)
                return DateTime.MinValue;
            if (receivedDate != DateTime.MinValue)
                return receivedDate;
            var body = request!.Response!.Text;
            if (!DateText.TryParseUtc(body, out receivedDate))
            {
                var message = string.Format(CultureInfo.InvariantCulture,
                    "Error with server response when parsing date & time.\nStatusCode: {0}\nReceived data: {1}", request.Response.Code, body);
                // The service hears of the bad body before the exception leaves the getter;
                // without a bound service only the exception reports it.
                serverDateTimeService?.OnParseError(message);
                throw new FormatException(message);
            }
            return receivedDate;
        }
    }

    ServerDateTimeService? IServiceBoundTimeRequest.Service { set => serverDateTimeService = value; }

    public bool Send()
    {
        if (request is null || Core.Host is not { } host)
        {
            Log.ErrorFormat("{0} Can't send request. The internal handler failed to create.", logPrefix);
            return false;
        }
        host.EveryFrame += Poll;
        request.Send();
        return true;
    }

    private void Poll()
    {
        if (request?.HasResponse != true)
            return;
        // Unhooked before Completed is raised, so later frames do not report the same response
        // again.
        if (Core.Host is { } host)
            host.EveryFrame -= Poll;
        // Must be set before the event, because Success and ReceivedDate depend on it and handlers
        // read them.
        IsCompleted = true;
        Completed?.Invoke(this);
    }
}

/// <summary>A request that reports parse errors to the service that made it.</summary>
internal interface IServiceBoundTimeRequest
{
    ServerDateTimeService? Service { set; }
}
