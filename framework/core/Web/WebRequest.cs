using System.Net.Http.Headers;

namespace Veltrane.Web;

/// <summary>
/// One HTTP request with a text or binary payload, custom headers and an optional authorization value. The transfer
/// runs on the thread pool; <see cref="Succeeded"/> or <see cref="Failed"/>, then <see cref="Executed"/>, then the send
/// callback are raised once it ends (on the main thread when <see cref="DispatchEventsInMainThread"/> is set).
/// Nothing is retried.
/// </summary>
public class WebRequest
{
    /// <summary>Default of <see cref="DispatchEventsInMainThread"/> for new requests; events reach game code on the main thread.</summary>
    public static bool DispatchEventsToMainThreadByDefault { get; set; } = true;

    /// <summary>Headers that are settings of the request rather than entries of its header collection.</summary>
    public static readonly IReadOnlyList<string> RestrictedHeaders =
    [
        "Accept", "Connection", "Content-Length", "Content-Type", "Date", "Expect", "Host", "If-Modified-Since",
        "Keep-Alive", "Proxy-Connection", "Range", "Referer", "Transfer-Encoding", "User-Agent",
    ];

    private readonly Dictionary<string, string> customHeaders = new(StringComparer.OrdinalIgnoreCase);
    private Action? sendCallback;
    private CancellationTokenSource? internalRequest;
    private HttpResponseHeaders? responseHeaders;
    private HttpContentHeaders? responseContentHeaders;

    public WebRequest(string url) : this(url, UrlEncodedPayload.CreateFromDictionary(null))
    {
    }

    public WebRequest(string url, IWebRequestPayload payload)
    {
        Url = url ?? throw new ArgumentNullException(nameof(url));
        Payload = payload ?? throw new ArgumentNullException(nameof(payload));
        Method = payload.DefaultMethod;
        ContentType = payload.ContentType;
        DispatchEventsInMainThread = DispatchEventsToMainThreadByDefault;
    }

    public string Url { get; set; }

    public string ContentType { get; set; }

    public string Method { get; set; }

    /// <summary>Milliseconds until the request is given up, measured on the engine's clock.</summary>
    public int Timeout { get; set; } = 10000;

    /// <summary>Value of the Authorization header; empty sends none. Never logged.</summary>
    public string? Authorization { get; set; }

    public bool DispatchEventsInMainThread { get; set; }

    public IWebRequestPayload Payload { get; set; }

    public WebResponse? Response { get; private set; }

    public bool HasResponse => Response is not null;

    public bool Sent { get; private set; }

    /// <summary>Accept and undo gzip and deflate content encodings.</summary>
    public bool AutomaticDecompression { get; set; }

    public string FullUrl => Payload.AttachToUri ? Url + Payload.Payload : Url;

    public event Action? Succeeded;

    public event Action? Failed;

    public event Action? Executed;

    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        customHeaders[name] = value ?? "";
    }

    /// <summary>A header of the response; null before a response or when it has no such header.</summary>
    public string? GetResponseHeader(string name)
    {
        if (responseHeaders is not null && responseHeaders.TryGetValues(name, out var values))
            return string.Join(", ", values);
        if (responseContentHeaders is not null && responseContentHeaders.TryGetValues(name, out var contentValues))
            return string.Join(", ", contentValues);
        return null;
    }

    public void Send() => Send(null);

    /// <summary>Sends the request; <paramref name="callback"/> runs once, after <see cref="Executed"/>.</summary>
    public void Send(Action? callback)
    {
        sendCallback = callback;
        Sent = true;
        AbortRequested = false;
        HttpRequestMessage message;
        try
        {
            message = BuildMessage();
        }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or HttpRequestException)
        {
            FinalizeRequest(new WebResponse { success = false, message = e.Message });
            return;
        }
        var clock = WebEvents.Clock();
        var cancellation = new CancellationTokenSource(TimeSpan.FromMilliseconds(Math.Max(1, Timeout)), clock);
        internalRequest = cancellation;
        RequestProcessor.CreateRequest(this, message, cancellation);
    }

    /// <summary>Aborts the request in flight, if any; it then finishes as a failure.</summary>
    public void Abort()
    {
        AbortRequested = true;
        try
        {
            internalRequest?.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already finished.
        }
    }

    internal bool AbortRequested { get; private set; }

    internal void KeepResponseHeaders(HttpResponseMessage response)
    {
        responseHeaders = response.Headers;
        responseContentHeaders = response.Content.Headers;
    }

    internal void FinalizeRequest(WebResponse response)
    {
        Response = response;
        var main = DispatchEventsInMainThread;
        WebEvents.Raise(response.success ? Succeeded : Failed, main);
        WebEvents.Raise(Executed, main);
        var callback = Interlocked.Exchange(ref sendCallback, null);
        // Queued behind the events, so the callback always runs after Executed.
        WebEvents.Raise(callback, main);
    }

    private HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(new HttpMethod(Method), new Uri(FullUrl, UriKind.Absolute));
        if (message.RequestUri!.Scheme is not ("http" or "https"))
            throw new InvalidOperationException($"Only http and https URLs can be requested, not '{message.RequestUri.Scheme}'.");
        if (Payload.BinaryData is { } body)
        {
            message.Content = new ByteArrayContent(body);
            message.Content.Headers.ContentLength = body.Length;
        }
        if (!string.IsNullOrEmpty(ContentType))
        {
            message.Content ??= new ByteArrayContent([]);
            message.Content.Headers.TryAddWithoutValidation("Content-Type", ContentType);
        }
        foreach (var (name, value) in customHeaders)
            RequestHeaders.Apply(message, name, value);
        if (!string.IsNullOrEmpty(Authorization))
            message.Headers.TryAddWithoutValidation("Authorization", Authorization);
        return message;
    }
}
