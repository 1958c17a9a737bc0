/*
 * Sends one GET to a server route and reports how it ended, either awaited through SendAsync or by
 * callback through Send. Both paths hand the request over once, and its completion callback sets
 * IsDone, which RequestSucceeded needs before it can judge the response. JsonApiGetRequest adds
 * headers and parses the body, but only after HasSucceeded has been set from that judgement.
 * BlockThread and Timeout have to be set before sending.
 */
using Veltrane.Serialization.Json;
using Veltrane.Web;

namespace Veltrane.CrossPromo.WaterfallSource.ApiConnector;

/// <summary>A GET of a base address joined with a route, over the framework's web request.</summary>
public class ApiGetRequest
{
    public const string LOGPrefix = "[ApiConnector]";

    private int timeout;

    public ApiGetRequest(string url, Route route)
    {
        // Trimming both sides leaves one slash at the joint: "srv/" and "/a/{id}" with 7 for {id}
        // give "srv/a/7". Build throws here if a placeholder has no value.
        Request = new WebRequest(url.TrimEnd('/') + "/" + route.Build().TrimStart('/')) { Method = "GET" };
    }

    protected WebRequest Request { get; }

    public bool HasSucceeded { get; protected set; }

    /// <summary>Waits on the calling thread until the request is done.</summary>
    public bool BlockThread { get; set; }

    public bool IsDone { get; private set; }

    public long ResponseCode => Request.Response?.Code ?? 0;

    public bool IsSent => Request.Sent;

    public float Progress => IsDone ? 1f : 0f;

    public string? Error => Request.Response?.Message;

    public string? DownloadHandlerError => null;

    /// <summary>Seconds; 0 keeps the web request's own limit.</summary>
    public int Timeout
    {
        get => timeout;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value, nameof(value));
            timeout = value;
            // The web request counts in milliseconds, so 5 becomes 5000.
            if (value > 0)
                Request.Timeout = value * 1000;
        }
    }

    /// <summary>The response body, once done.</summary>
    protected string? Text => Request.Response?.Text;

    public async Task SendAsync()
    {
        // A repeated call returns at once and does not wait for the answer still under way.
        if (IsSent)
            return;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // With BlockThread the callback must not be dispatched to the main thread: if that is the
        // thread waiting below, it could never run the callback and the wait would not end.
        Request.DispatchEventsInMainThread = !BlockThread;
        Request.Send(() =>
        {
            IsDone = true;
            done.TrySetResult();
        });
        if (BlockThread)
            done.Task.Wait();
        else
            await new WebRequestAwaiter(Request, done.Task);
        HasSucceeded = RequestSucceeded();
    }

    /// <summary>
    /// HasSucceeded is not set here; the callback gets the verdict by calling RequestSucceeded, as
    /// JsonApiGetRequest does. Once the request is done, a further call runs its callback
    /// immediately on the calling thread.
    /// </summary>
    public void Send(Action<ApiGetRequest> requestCallback)
    {
        ArgumentNullException.ThrowIfNull(requestCallback, "Cannot be null:requestCallback");
        if (!IsSent)
        {
            Request.Send(() =>
            {
                IsDone = true;
                requestCallback(this);
            });
            return;
        }
        if (IsDone)
            requestCallback(this);
    }

    public bool RequestSucceeded()
    {
        if (!IsDone || Request.Response is not { } response)
        {
            Log.ErrorFormat("{0} Request has not finished yet.", LOGPrefix);
            return false;
        }
        // Code 0 is tested before Success so that a failed connection is logged apart from an
        // error answer of the server.
        if (response.Code == 0)
        {
            Log.ErrorFormat("{0} A connection error occured during a network call. Error: {1}", LOGPrefix, response.Message);
            return false;
        }
        if (!response.Success)
        {
            Log.ErrorFormat("{0} The request succeeded in communicating with the server, but received an error defined by connection protocol. Error: {1}.", LOGPrefix, response.Message);
            return false;
        }
        return true;
    }
}

/// <summary>A GET whose JSON answer is read as <typeparamref name="T"/>.</summary>
public class JsonApiGetRequest<T> : ApiGetRequest
{
    public JsonApiGetRequest(string url, Route route)
        : this(url, route, null)
    {
    }

    public JsonApiGetRequest(string url, Route route, Dictionary<string, string>? additionalRequestHeaders)
        : base(url, route)
    {
        // The names compare without case, so an additional "Accept" replaces the default "accept"
        // instead of adding a second header. The headers are copied to the request here, so later
        // changes to RequestHeaders do not reach it.
        foreach (var (name, value) in additionalRequestHeaders ?? [])
            RequestHeaders[name] = value;
        foreach (var (name, value) in RequestHeaders)
            Request.SetRequestHeader(name, value);
    }

    public Dictionary<string, string> RequestHeaders { get; } = new(StringComparer.OrdinalIgnoreCase) { ["accept"] = "application/json" };

    /// <summary>
    /// Parsed anew on each read, so keep the result if it is needed more than once.
    /// </summary>
    public T? Data => HasSucceeded ? Json.DeserializeFromString<T>(Text) : default;

    /// <summary>
    /// Hides the base method and does not override it: a call through an ApiGetRequest variable
    /// runs the base version and returns no data.
    /// </summary>
    public new async Task<T?> SendAsync()
    {
        await base.SendAsync();
        return Data;
    }

    public void Send(Action<T?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback, "Cannot be null:callback");
        base.Send(_ =>
        {
            // Must come before Data is read, because Data gives the default value until
            // HasSucceeded is true.
            HasSucceeded = RequestSucceeded();
            callback(Data);
        });
    }
}
