/*
 * Fetches the time with a shared HttpClient. Send checks the URL and starts the download on a
 * background task, which hands the body, or null on failure, to Complete through the engine's
 * main-thread context. Complete parses the date, sets the result properties and raises Completed
 * last. Success therefore means that a date was read, not merely that the server answered.
 */
namespace Veltrane.ServerTime;

/// <summary>The HTTPS fallback over the platform's HTTP client; completes on the main thread.</summary>
public class HttpClientTimeRequest : ITimeRequest, IServiceBoundTimeRequest
{
    /// <summary>
    /// Shared by the instances so connections can be reused. Its own time-out is off because each
    /// request brings its own limit through a token.
    /// </summary>
    private static readonly Lazy<HttpClient> sharedClient = new(() => new HttpClient { Timeout = System.Threading.Timeout.InfiniteTimeSpan });

    private readonly string logPrefix = ServerDateTimeConfigNode.LogPrefix;
    private readonly ServerDateTimeConfigNode configNode;
    private ServerDateTimeService? serverDateTimeService;

    public HttpClientTimeRequest()
    {
        // Without configuration the node's defaults apply; their URL is empty, so Send refuses it.
        configNode = Core.Config?.GetDeserializedPropertyTree<ServerDateTimeConfigNode>(ServerDateTimeConfigNode.ConfigKey) ?? new ServerDateTimeConfigNode();
    }

    public event Action<ITimeRequest>? Completed;

    public bool IsCompleted { get; private set; }

    public bool Success { get; private set; }

    public DateTime ReceivedDate { get; private set; } = DateTime.MinValue;

    ServerDateTimeService? IServiceBoundTimeRequest.Service { set => serverDateTimeService = value; }

    public bool Send()
    {
        if (!DateText.IsAcceptableUrl(configNode.httpsRequestURL, out var reason))
        {
            Log.ErrorFormat("{0} {1}", logPrefix, reason);
            return false;
        }
        // The clock and context are taken here, on the caller's thread, so the background task
        // works only with captured values.
        var engine = Platform.EngineBinding.Engine;
        var clock = engine.Clock;
        SynchronizationContext context = engine.MainThread;
        var url = configNode.httpsRequestURL;
        // At least one second, even when the configuration says 0 or less.
        var timeout = TimeSpan.FromSeconds(Math.Max(1, configNode.timeout));
        _ = Task.Run(async () =>
        {
            string? body = null;
            try
            {
                // One limit, measured on the engine's clock, covers both waiting for the response
                // and reading its body.
                using var limit = new CancellationTokenSource(timeout, clock);
                using var response = await sharedClient.Value.GetAsync(url, limit.Token).ConfigureAwait(false);
                // A status outside 200-299 leaves the body null, which Complete counts as a
                // failure.
                if (response.IsSuccessStatusCode)
                    body = await response.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
            {
                // A time-out arrives as OperationCanceledException and ends like a network error,
                // with no body.
                body = null;
            }
            if (context is null)
                Complete(body);
            else
                context.Post(_ => Complete(body), null);
        });
        return true;
    }

    private void Complete(string? body)
    {
        IsCompleted = true;
        // A missing or empty body fails without a parse error; only text that is not a date is
        // reported to the service.
        if (string.IsNullOrEmpty(body))
            Success = false;
        else if (DateText.TryParseUtc(body, out var date))
        {
            Success = true;
            ReceivedDate = date;
        }
        else
        {
            serverDateTimeService?.OnParseError("Error with server response when parsing date & time.\n Received data: " + body + ".");
            Success = false;
        }
        // Keeps the interface's rule that the date is the minimum date-time unless the attempt
        // succeeded.
        if (!Success)
            ReceivedDate = DateTime.MinValue;
        Completed?.Invoke(this);
    }
}

/// <summary>Keeps configurations naming the older type working.</summary>
public class CoreWebRequestTimeRequest : HttpClientTimeRequest
{
}
