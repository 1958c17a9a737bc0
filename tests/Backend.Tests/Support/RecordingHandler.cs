using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Veltrane.PlayFab;

namespace Backend.Tests;

/// <summary>
/// Sits in front of the real HTTP handler: records every request in order and lets a test answer one itself (an
/// error the server would not give) or act before it is sent (write data meanwhile).
/// </summary>
public sealed class RecordingHandler : DelegatingHandler
{
    private readonly ConcurrentQueue<RecordedRequest> requests = new();

    public RecordingHandler() : base(new SocketsHttpHandler())
    {
    }

    /// <summary>Answers a request instead of the server when it returns a reply.</summary>
    public Func<RecordedRequest, HttpResponseMessage?>? Intercept { get; set; }

    /// <summary>As <see cref="Intercept"/>, but may wait (off the sender's thread) before it answers or lets the request pass.</summary>
    public Func<RecordedRequest, Task<HttpResponseMessage?>>? InterceptAsync { get; set; }

    /// <summary>Where requests go instead of the address the framework was given (a server restarted on a port of
    /// its own); null, or a null answer, sends them where they were addressed.</summary>
    public Func<Uri?>? Server { get; set; }

    public IReadOnlyList<RecordedRequest> Requests => requests.ToArray();

    /// <summary>The request paths in order ("/Client/LoginWithGoogleAccount"), cloud functions as "fn:NAME".</summary>
    public IReadOnlyList<string> Paths => Requests.Select(r => r.FunctionName is { } f ? "fn:" + f : r.Path).ToArray();

    public void Clear() => requests.Clear();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage message, CancellationToken cancellationToken)
    {
        var body = message.Content == null ? "" : await message.Content.ReadAsStringAsync(cancellationToken);
        var request = new RecordedRequest(message.RequestUri!.AbsolutePath, body);
        requests.Enqueue(request);
        if (Intercept?.Invoke(request) is { } answer)
            return answer;
        if (InterceptAsync is { } later && await later(request).ConfigureAwait(false) is { } laterAnswer)
            return laterAnswer;
        if (message.Content != null)
            message.Content = new StringContent(body, Encoding.UTF8, "application/json");
        if (Server?.Invoke() is { } server)
            message.RequestUri = new UriBuilder(message.RequestUri) { Scheme = server.Scheme, Host = server.Host, Port = server.Port }.Uri;
        return await base.SendAsync(message, cancellationToken);
    }

    /// <summary>The service's error reply.</summary>
    public static HttpResponseMessage Error(int errorCode, string error, string message, int httpCode = 400) => new((HttpStatusCode)httpCode)
    {
        Content = new StringContent(new JsonObject { ["code"] = httpCode, ["status"] = "BadRequest", ["error"] = error, ["errorCode"] = errorCode, ["errorMessage"] = message }.ToJsonString(),
            Encoding.UTF8, "application/json"),
    };
}

/// <summary>One request the recording handler saw.</summary>
public sealed record RecordedRequest(string Path, string Body)
{
    public JsonElement Json => JsonDocument.Parse(Body.Length == 0 ? "{}" : Body).RootElement;

    public string? FunctionName => Path == "/CloudScript/ExecuteFunction" && Json.TryGetProperty("FunctionName", out var name) ? name.GetString() : null;

    /// <summary>The request's "ForceLink", or null when it has none.</summary>
    public bool? ForceLink => Json.TryGetProperty("ForceLink", out var force) && force.ValueKind is JsonValueKind.True or JsonValueKind.False ? force.GetBoolean() : null;
}

/// <summary>The client host with its requests going through the next <see cref="RecordingHandler"/> to the real server.</summary>
public sealed class RecordingClientHost : PlayFabClientHost
{
    /// <summary>The handler the next started host uses (each framework start makes a host).</summary>
    internal static RecordingHandler? Next { get; set; }

    protected override HttpMessageHandler CreateHttpHandler() => new Keep(Next ?? new RecordingHandler());

    /// <summary>The recorder outlives a host: a restart's new host sends through it too.</summary>
    private sealed class Keep(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        protected override void Dispose(bool disposing)
        {
        }
    }
}
