using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Backend.Tests;

/// <summary>
/// Stands in for the backend at the HTTP level: every request is recorded and held until the test answers it (or
/// answered at once by <see cref="AutoReply"/>), so a test decides when and how each call ends.
/// </summary>
public sealed class StubHandler : HttpMessageHandler
{
    private readonly ConcurrentQueue<StubRequest> requests = new();

    /// <summary>Answers a request at once when it returns a reply; null holds it for the test.</summary>
    public Func<StubRequest, StubReply?>? AutoReply { get; set; }

    /// <summary>Every request in the order sent.</summary>
    public IReadOnlyList<StubRequest> Requests => requests.ToArray();

    /// <summary>The requests not answered yet, oldest first.</summary>
    public IReadOnlyList<StubRequest> Held => requests.Where(r => !r.IsAnswered).ToArray();

    public IReadOnlyList<StubRequest> Calls(string functionName) => Requests.Where(r => r.FunctionName == functionName).ToArray();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage message, CancellationToken cancellationToken)
    {
        var body = message.Content == null ? "" : await message.Content.ReadAsStringAsync(cancellationToken);
        var request = new StubRequest(message.RequestUri!.AbsolutePath, body);
        requests.Enqueue(request);
        if (AutoReply?.Invoke(request) is { } reply)
            request.Answer(reply);
        var answer = await request.Reply.WaitAsync(cancellationToken);
        return answer.ToResponse();
    }
}

/// <summary>One request the stub received.</summary>
public sealed class StubRequest
{
    private readonly TaskCompletionSource<StubReply> reply = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public StubRequest(string path, string body)
    {
        Path = path;
        Body = body;
        if (body.Length > 0 && JsonNode.Parse(body) is JsonObject json)
        {
            FunctionName = json["FunctionName"]?.GetValue<string>();
            FunctionParameter = json["FunctionParameter"]?.ToJsonString();
        }
    }

    public string Path { get; }

    public string Body { get; }

    /// <summary>The cloud function called, for "/CloudScript/ExecuteFunction".</summary>
    public string? FunctionName { get; }

    /// <summary>The function parameter exactly as sent.</summary>
    public string? FunctionParameter { get; }

    public JsonElement Parameters => JsonDocument.Parse(FunctionParameter ?? "{}").RootElement;

    internal Task<StubReply> Reply => reply.Task;

    public bool IsAnswered => reply.Task.IsCompleted;

    public void Answer(StubReply answer)
    {
        if (!reply.TrySetResult(answer))
            throw new InvalidOperationException($"{Path} {FunctionName} was answered twice.");
    }

    /// <summary>The function succeeded with <paramref name="data"/> as its result text.</summary>
    public void Succeed(string data) => Answer(StubReply.Function(FunctionName ?? "", true, data));

    /// <summary>The function reported a failure.</summary>
    public void FailFunction(string errorMessage) => Answer(StubReply.Function(FunctionName ?? "", false, null, errorMessage));

    /// <summary>The service refused the call with an error code.</summary>
    public void Refuse(int errorCode, string error, string message, int httpCode = 400) => Answer(StubReply.Error(httpCode, errorCode, error, message));
}

/// <summary>What the stub answers.</summary>
public sealed class StubReply
{
    private StubReply(int httpCode, string? body, bool connectionFails = false)
    {
        HttpCode = httpCode;
        Body = body;
        ConnectionFails = connectionFails;
    }

    public int HttpCode { get; }

    public string? Body { get; }

    public bool ConnectionFails { get; }

    /// <summary>A 200 reply carrying <paramref name="data"/> as the service's "data".</summary>
    public static StubReply Ok(JsonNode data) => new(200, new JsonObject { ["code"] = 200, ["status"] = "OK", ["data"] = data }.ToJsonString());

    /// <summary>A cloud function's reply: the envelope as the function result.</summary>
    public static StubReply Function(string name, bool success, string? data, string errorMessage = "")
        => FunctionResult(name, new JsonObject { ["success"] = success, ["errorMessage"] = errorMessage, ["errorData"] = "", ["data"] = data }.ToJsonString());

    /// <summary>A cloud function's reply whose function result is <paramref name="resultJson"/> (null: none at all).</summary>
    public static StubReply FunctionResult(string name, string? resultJson)
    {
        var data = new JsonObject { ["FunctionName"] = name, ["ExecutionTimeMilliseconds"] = 1 };
        if (resultJson != null)
            data["FunctionResult"] = JsonNode.Parse(resultJson);
        return Ok(data);
    }

    public static StubReply Error(int httpCode, int errorCode, string error, string message)
        => new(httpCode, new JsonObject { ["code"] = httpCode, ["status"] = "BadRequest", ["error"] = error, ["errorCode"] = errorCode, ["errorMessage"] = message }.ToJsonString());

    /// <summary>No connection: the request throws as an unreachable server does.</summary>
    public static StubReply NoConnection() => new(0, null, connectionFails: true);

    internal HttpResponseMessage ToResponse()
    {
        if (ConnectionFails)
            throw new HttpRequestException("Connection refused (stub)");
        return new HttpResponseMessage((HttpStatusCode)HttpCode) { Content = new StringContent(Body ?? "", Encoding.UTF8, "application/json") };
    }
}
