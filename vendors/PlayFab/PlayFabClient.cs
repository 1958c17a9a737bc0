/*
 * Carries the shared path of the JSON operations. PostAsync picks the context, serializes the
 * request, adds the credential, sends it under a time limit and reads a bounded reply; ReadReply
 * then turns the bytes into a result or, through ReadError, an error. Expected failures come back
 * as a PlayFabError in the result, not as exceptions. A login reply is stored in the context by
 * Remember, and session and entity calls read it from there, so they must wait for the login to
 * finish. Deliver adapts the tasks to callbacks.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Vendors.PlayFab;

/// <summary>The backend's client library. Every call posts JSON to the service, has a time limit, and is never
/// retried here (cloud functions are not idempotent). Callback forms deliver through the dispatcher given at
/// construction, which the game points at its main thread; awaitable forms complete on any thread.</summary>
public sealed partial class PlayFabClient
{
    private readonly HttpClient http;
    /// <summary>
    /// Drives the time-out timers of PostAsync and of the file transfers, so a substituted clock
    /// controls when they fire.
    /// </summary>
    private readonly TimeProvider time;
    private readonly Action<Action> dispatch;

    /// <param name="http">Sends the requests; its own time-out should be no shorter than <see cref="PlayFabSettings.RequestTimeout"/>.</param>
    /// <param name="time">Measures the time-outs.</param>
    /// <param name="settings">Title id and server address.</param>
    /// <param name="dispatch">Runs each callback; inline when none is given.</param>
    public PlayFabClient(HttpClient http, TimeProvider time, PlayFabSettings settings, Action<Action>? dispatch = null)
    {
        this.http = http;
        this.time = time;
        Settings = settings;
        // With the inline default, callbacks run on whichever thread finishes the call.
        this.dispatch = dispatch ?? (action => action());
    }

    public PlayFabSettings Settings { get; }

    /// <summary>The main authentication context, used by every request that names none of its own.</summary>
    public PlayFabAuthenticationContext AuthenticationContext { get; } = new();

    /// <summary>
    /// Looks at the main context only; a login made with a request's own context does not change
    /// the answer.
    /// </summary>
    public bool IsClientLoggedIn() => AuthenticationContext.IsClientLoggedIn();

    /// <summary>
    /// Clears the main context locally and sends nothing to the service. Contexts created by
    /// callers keep their credentials.
    /// </summary>
    public void ForgetAllCredentials() => AuthenticationContext.ForgetAllCredentials();

    /// <summary>
    /// Decides which header PostAsync sends and which login check comes before it: Session uses the
    /// session ticket in X-Authorization, Entity the entity token in X-EntityToken, None neither.
    /// </summary>
    private enum Credentials
    {
        None,
        Session,
        Entity,
    }

    private async Task<PlayFabResult<TResult>> PostAsync<TResult>(string path, PlayFabRequestCommon request, Credentials credentials, CancellationToken cancellation)
        where TResult : class
    {
        // Chosen once, so the credentials sent and those a login reply stores belong to the same
        // context even if the request is changed while the call is running.
        var context = request.AuthenticationContext ?? AuthenticationContext;
        if (Settings.ServerAddress == null)
            return Fail<TResult>(path, PlayFabErrorCode.InvalidAPIEndpoint, "No server address is set: fill PlayFabSettings.ServerAddress before calling.");

        string body;
        try
        {
            // The run-time type is passed because the declared type is the base class, and
            // serializing by that would leave out the properties of the actual request.
            body = JsonSerializer.Serialize(request, request.GetType(), PlayFabJson.Options);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return Fail<TResult>(path, PlayFabErrorCode.InvalidParams, $"The request could not be written as JSON: {e.Message}");
        }

        using var message = new HttpRequestMessage(HttpMethod.Post, new Uri(Settings.ServerAddress, path));
        message.Content = new StringContent(body, Encoding.UTF8, "application/json");
        if (credentials == Credentials.Session)
        {
            if (!context.IsClientLoggedIn())
                return Fail<TResult>(path, PlayFabErrorCode.NotAuthenticated, "Must be logged in to call this method.");
            // Added without validation so that the ticket goes out as it is, with no check against
            // the format of a known header.
            message.Headers.TryAddWithoutValidation("X-Authorization", context.ClientSessionTicket);
        }
        else if (credentials == Credentials.Entity)
        {
            if (!context.IsEntityLoggedIn())
                return Fail<TResult>(path, PlayFabErrorCode.NotAuthenticated, "Must be logged in (no entity token) to call this method.");
            message.Headers.TryAddWithoutValidation("X-EntityToken", context.EntityToken);
        }

        // The clock starts here and covers both the wait for the headers and the reading of the
        // body.
        using var timeout = new CancellationTokenSource(Settings.RequestTimeout, time);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, cancellation);
        HttpResponseMessage response;
        byte[] replyBytes;
        try
        {
            response = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            // The response is disposed once the body is read; its status code and reason phrase
            // stay readable and are used after the try block.
            using (response)
                replyBytes = await ReadLimitedAsync(response.Content, Settings.MaxReplyBytes, linked.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested && !cancellation.IsCancellationRequested)
        {
            // The filter excludes a caller's cancellation, so when both have fired the call is
            // reported as "Cancelled" and not as "Timeout".
            return Fail<TResult>(path, PlayFabErrorCode.ConnectionError, $"No reply within {Settings.RequestTimeout.TotalSeconds:0.#} s.", "Timeout");
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            return Fail<TResult>(path, PlayFabErrorCode.ConnectionError, "The call was cancelled.", "Cancelled");
        }
        catch (HttpRequestException e)
        {
            return Fail<TResult>(path, PlayFabErrorCode.ConnectionError, $"Could not reach the service: {e.Message}", "ConnectionFailed");
        }
        catch (InvalidDataException e)
        {
            return Fail<TResult>(path, PlayFabErrorCode.ConnectionError, e.Message, "ReplyTooLarge");
        }

        return ReadReply<TResult>(path, (int)response.StatusCode, response.ReasonPhrase ?? "", replyBytes, context);
    }

    /// <summary>
    /// Succeeds only when the HTTP status is 2xx, the code is 200 and "data" is an object; another
    /// JSON object goes to ReadError, even one that came with HTTP 200.
    /// </summary>
    private static PlayFabResult<TResult> ReadReply<TResult>(string path, int httpCode, string reason, byte[] replyBytes, PlayFabAuthenticationContext context)
        where TResult : class
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(replyBytes);
        }
        catch (JsonException)
        {
            var error = Fail<TResult>(path, PlayFabErrorCode.JsonParseError, $"The service's reply is not JSON (HTTP {httpCode}).", reason);
            error.Error!.HttpCode = httpCode;
            return error;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return WithHttp(Fail<TResult>(path, PlayFabErrorCode.JsonParseError, "The service's reply is not a JSON object.", reason), httpCode);

            // The code in the body takes precedence over the HTTP status, which fills in when the
            // body has none. HTTP 200 with code 400 is thus an error, and so is HTTP 201 without a
            // code, since 201 is not 200.
            int code = root.TryGetProperty("code", out var codeElement) && codeElement.TryGetInt32(out var c) ? c : httpCode;
            if (httpCode is >= 200 and < 300 && code == 200 && root.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object)
            {
                try
                {
                    var result = data.Deserialize<TResult>(PlayFabJson.Options);
                    if (result == null)
                        return WithHttp(Fail<TResult>(path, PlayFabErrorCode.JsonParseError, "The service's reply has no data.", reason), httpCode);
                    // Stored before the result is returned, so the credentials are in place when
                    // the caller's continuation or callback runs.
                    if (result is LoginResult login)
                        Remember(login, context);
                    return new PlayFabResult<TResult> { Result = result };
                }
                catch (JsonException e)
                {
                    return WithHttp(Fail<TResult>(path, PlayFabErrorCode.JsonParseError, $"The service's reply does not have the expected shape: {e.Message}", reason), httpCode);
                }
            }

            return new PlayFabResult<TResult> { Error = ReadError(path, httpCode, reason, root) };
        }
    }

    /// <summary>
    /// Builds the error from whichever fields the reply has, with the HTTP status and reason as
    /// fallbacks. A wait of 0.2 s becomes 1 and 2.3 s becomes 3; a negative wait, or one too large
    /// for a uint, leaves RetryAfterSeconds unset.
    /// </summary>
    private static PlayFabError ReadError(string path, int httpCode, string reason, JsonElement root)
    {
        var error = new PlayFabError
        {
            ApiEndpoint = path,
            HttpCode = root.TryGetProperty("code", out var code) && code.TryGetInt32(out var c) ? c : httpCode,
            HttpStatus = root.TryGetProperty("status", out var status) && status.ValueKind == JsonValueKind.String ? status.GetString()! : reason,
            ErrorMessage = root.TryGetProperty("errorMessage", out var msg) && msg.ValueKind == JsonValueKind.String ? msg.GetString()! : "",
            Error = PlayFabErrorCode.Unknown,
        };
        // A number that the enum does not name survives the cast and still shows in the error
        // report; a reply without "errorCode" stays Unknown.
        if (root.TryGetProperty("errorCode", out var number) && number.TryGetInt32(out var n))
            error.Error = (PlayFabErrorCode)n;
        // The server gives the real wait, which can be a fraction of a second; a whole second is the least to wait.
        if (root.TryGetProperty("retryAfterSeconds", out var retry) && retry.TryGetDouble(out var seconds) && seconds >= 0 && seconds <= uint.MaxValue)
            error.RetryAfterSeconds = (uint)Math.Max(1, Math.Ceiling(seconds));
        if (root.TryGetProperty("errorDetails", out var details) && details.ValueKind == JsonValueKind.Object)
        {
            error.ErrorDetails = new Dictionary<string, List<string>>();
            foreach (var field in details.EnumerateObject())
            {
                var texts = new List<string>();
                // A field whose value is not an array keeps its name with an empty list. Items
                // that are not strings are kept as raw JSON, so the number 5 becomes "5".
                if (field.Value.ValueKind == JsonValueKind.Array)
                {
                    foreach (var item in field.Value.EnumerateArray())
                        texts.Add(item.ValueKind == JsonValueKind.String ? item.GetString()! : item.GetRawText());
                }
                error.ErrorDetails[field.Name] = texts;
            }
        }
        // The message falls back to the "error" name and then to the bare status, such as "HTTP
        // 503", so it is not left empty for want of "errorMessage".
        if (error.ErrorMessage.Length == 0)
            error.ErrorMessage = root.TryGetProperty("error", out var name) && name.ValueKind == JsonValueKind.String ? name.GetString()! : $"HTTP {httpCode}";
        return error;
    }

    /// <summary>
    /// Overwrites all five fields, also with null. A login without an entity token thus removes the
    /// previous player's, and entity calls then fail with NotAuthenticated instead of acting for
    /// the wrong player.
    /// </summary>
    private static void Remember(LoginResult login, PlayFabAuthenticationContext context)
    {
        context.PlayFabId = login.PlayFabId;
        context.ClientSessionTicket = login.SessionTicket;
        context.EntityToken = login.EntityToken?.EntityToken;
        context.EntityId = login.EntityToken?.Entity?.Id;
        context.EntityType = login.EntityToken?.Entity?.Type;
    }

    private static async Task<byte[]> ReadLimitedAsync(HttpContent content, int limit, CancellationToken cancellation)
    {
        // A declared length over the limit is refused before any of the body is read. The header
        // can be missing, as in a chunked reply, so the loop below counts as well.
        if (content.Headers.ContentLength is long length && length > limit)
            throw new InvalidDataException($"The reply of {length} bytes is larger than the {limit} bytes this client reads.");
        await using var stream = await content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancellation).ConfigureAwait(false)) > 0)
        {
            // Checked before writing, so the buffer never holds more than the limit. With a limit
            // of 100 and 90 bytes held, 10 more are accepted and 11 throw.
            if (buffer.Length + read > limit)
                throw new InvalidDataException($"The reply is larger than the {limit} bytes this client reads.");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Leaves HttpCode alone, which marks a failure without an HTTP reply; where a status is known,
    /// WithHttp or the caller adds it.
    /// </summary>
    private static PlayFabResult<T> Fail<T>(string path, PlayFabErrorCode code, string message, string status = "ClientError")
        where T : class
        => new() { Error = new PlayFabError { ApiEndpoint = path, Error = code, ErrorMessage = message, HttpStatus = status } };

    /// <summary>
    /// Takes only a failed result, as it writes to the Error object.
    /// </summary>
    private static PlayFabResult<T> WithHttp<T>(PlayFabResult<T> result, int httpCode)
        where T : class
    {
        result.Error!.HttpCode = httpCode;
        return result;
    }

    /// <summary>Runs an awaitable call and hands its outcome to one of the two callbacks through the dispatcher.</summary>
    private void Deliver<TResult>(Task<PlayFabResult<TResult>> call, Action<TResult>? resultCallback, Action<PlayFabError>? errorCallback)
        where TResult : class
    {
        // ExecuteSynchronously runs this on the thread that completes the call. If the call has
        // already ended, for example because no server address is set, it runs at once on the
        // caller's thread, and with the inline dispatcher the callback then comes before the
        // callback form returns.
        _ = call.ContinueWith(
            finished =>
            {
                // PostAsync returns the failures it expects as results, so the other branch is for
                // an exception it let through, such as the one a null request causes.
                PlayFabResult<TResult> outcome = finished.IsCompletedSuccessfully
                    ? finished.Result
                    : new PlayFabResult<TResult>
                    {
                        Error = new PlayFabError
                        {
                            Error = PlayFabErrorCode.Unknown,
                            ErrorMessage = $"The call failed inside the client: {finished.Exception?.GetBaseException().Message}",
                        },
                    };
                dispatch(() =>
                {
                    // One of the two callbacks is chosen, by Error alone; if that callback is
                    // null, the outcome is dropped silently.
                    if (outcome.Error != null)
                        errorCallback?.Invoke(outcome.Error);
                    else
                        resultCallback?.Invoke(outcome.Result!);
                });
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>
    /// Makes a new object per upload, because the header value is mutable and a shared one could be
    /// changed through any content that holds it.
    /// </summary>
    private static MediaTypeHeaderValue OctetStream() => new("application/octet-stream");
}
