/*
 * Checks how PlayFabClient builds requests, stores login tokens, turns failures into error results
 * and hands over callbacks. Client wires it to a StubHandler, so replies are canned and the sent
 * requests can be read back from Sent. Tokens live in an authentication context, either the
 * client's own or one given with the request; a test that needs a token without logging in sets it
 * there by hand. The last test needs no client and looks at PlayFabError alone.
 */
using System.Net;
using System.Text.Json;
using Vendors.PlayFab;

namespace Vendors.Tests;

[ParallelSafe]
public sealed class PlayFabClientTests
{
    /// <summary>
    /// The address is never contacted, because the handler answers in place of the network. The
    /// five-second limit applies unless a test passes its own.
    /// </summary>
    private static PlayFabClient Client(StubHandler handler, TimeSpan? timeout = null, Action<Action>? dispatch = null)
        => new(new HttpClient(handler), TimeProvider.System, new PlayFabSettings
        {
            TitleId = "HALV",
            ServerAddress = new Uri("http://127.0.0.1:9/"),
            RequestTimeout = timeout ?? TimeSpan.FromSeconds(5),
        }, dispatch);

    private const string LoginReply = """
        {"code":200,"status":"OK","data":{"PlayFabId":"P1","SessionTicket":"T1","EntityToken":{"Entity":{"Id":"E1","Type":"title_player_account"},"EntityToken":"ET1"}}}
        """;

    [Fact]
    public async Task A_login_fills_the_title_id_and_stores_the_tokens_in_its_context()
    {
        var handler = StubHandler.Replying(HttpStatusCode.OK, LoginReply);
        var client = Client(handler);
        var second = new PlayFabAuthenticationContext();

        // With a context of its own, the login puts its tokens there and leaves the client itself
        // logged out, as the checks below show.
        var login = await client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "d", AuthenticationContext = second });
        Assert.True(login.IsSuccess);
        // The canned reply has no TreatmentAssignment, yet the result must still carry one.
        Assert.NotNull(login.Result!.TreatmentAssignment);
        Assert.Equal("T1", second.ClientSessionTicket);
        Assert.Equal("ET1", second.EntityToken);
        Assert.False(client.IsClientLoggedIn());

        // The request left TitleId unset, so the value in the body comes from the client's
        // settings.
        using var sent = JsonDocument.Parse(handler.Sent[0].Body);
        Assert.Equal("HALV", sent.RootElement.GetProperty("TitleId").GetString());
        Assert.Equal("/Client/LoginWithAndroidDeviceID", handler.Sent[0].Request.RequestUri!.AbsolutePath);

        // Without a context the tokens go to the client's own, where the next two calls find them.
        // Sent then holds the two logins at 0 and 1, GetTime at 2 and ExecuteFunction at 3.
        await client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "d" });
        await client.GetTimeAsync(new GetTimeRequest());
        Assert.Equal("T1", handler.Sent[2].Request.Headers.GetValues("X-Authorization").Single());
        // The parameter is given as JSON text and must land in the body as a raw object, not as a
        // quoted string.
        await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "F", FunctionParameter = """{"serverVersion":0,"respComp":false,"x":[1]}""" });
        Assert.Equal("ET1", handler.Sent[3].Request.Headers.GetValues("X-EntityToken").Single());
        Assert.Contains("\"FunctionParameter\":{\"serverVersion\":0,\"respComp\":false,\"x\":[1]}", handler.Sent[3].Body);
    }

    [Fact]
    public async Task The_services_error_object_is_read_whole()
    {
        var client = Client(StubHandler.Replying((HttpStatusCode)429,
            """{"code":429,"status":"TooManyRequests","error":"APIClientRequestRateLimitExceeded","errorCode":1199,"errorMessage":"slow down","retryAfterSeconds":3,"errorDetails":{"Data":["too big"]}}"""));
        var result = await client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "d" });
        var error = result.Error!;
        Assert.Equal(PlayFabErrorCode.APIClientRequestRateLimitExceeded, error.Error);
        Assert.Equal(429, error.HttpCode);
        Assert.Equal("TooManyRequests", error.HttpStatus);
        Assert.Equal("slow down", error.ErrorMessage);
        Assert.Equal(3u, error.RetryAfterSeconds);
        Assert.Contains("too big", error.GenerateErrorReport());
        // The reply does not contain the path, so the client must add it to the error.
        Assert.Contains("/Client/LoginWithAndroidDeviceID", error.GenerateErrorReport());
    }

    /// <summary>
    /// The first four bodies are not JSON, are empty, have a number where text belongs, or are an
    /// array instead of an object. The last is a well-formed error object, so its own code comes
    /// through.
    /// </summary>
    [Theory]
    [InlineData(200, "<html>oops</html>", PlayFabErrorCode.JsonParseError)]
    [InlineData(502, "", PlayFabErrorCode.JsonParseError)]
    [InlineData(200, """{"code":200,"status":"OK","data":{"PlayFabId":5}}""", PlayFabErrorCode.JsonParseError)]
    [InlineData(200, "[1,2]", PlayFabErrorCode.JsonParseError)]
    [InlineData(500, """{"code":500,"status":"InternalServerError","error":"InternalServerError","errorCode":903,"errorMessage":"x"}""", PlayFabErrorCode.InternalServerError)]
    public async Task A_bad_reply_is_an_error_never_an_exception(int status, string body, PlayFabErrorCode expected)
    {
        var client = Client(StubHandler.Replying((HttpStatusCode)status, body));
        var result = await client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "d" });
        Assert.Equal(expected, result.Error!.Error);
        // The HTTP status is kept even when the body cannot be read, so an HTML page sent with 200
        // gives JsonParseError with HttpCode 200.
        Assert.Equal(status, result.Error.HttpCode);
    }

    [Fact]
    public async Task A_call_without_a_reply_fails_at_its_time_limit_and_is_not_retried()
    {
        var handler = StubHandler.Silent();
        var client = Client(handler, TimeSpan.FromMilliseconds(200));
        // Without a token the call would fail locally and never reach the silent handler.
        client.AuthenticationContext.EntityToken = "ET";
        var result = await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "Buy" });
        Assert.Equal(PlayFabErrorCode.ConnectionError, result.Error!.Error);
        Assert.Equal("Timeout", result.Error.HttpStatus);
        // A second entry would mean a retry, which could run the function twice on the server.
        Assert.Single(handler.Sent);

        // A download reports failure through the error text of its pair, with null bytes, rather
        // than by throwing.
        var (bytes, error) = await client.DownloadAsync("http://127.0.0.1:9/File/Download/x");
        Assert.Null(bytes);
        Assert.Contains("No reply within", error);
    }

    [Fact]
    public async Task Calls_that_need_a_login_fail_locally_without_one()
    {
        // The handler would answer with success, so a NotAuthenticated error can only come from
        // the client itself.
        var handler = StubHandler.Replying(HttpStatusCode.OK, "{}");
        var client = Client(handler);
        Assert.Equal(PlayFabErrorCode.NotAuthenticated, (await client.GetTimeAsync(new GetTimeRequest())).Error!.Error);
        Assert.Equal(PlayFabErrorCode.NotAuthenticated, (await client.GetFilesAsync(new GetFilesRequest())).Error!.Error);
        Assert.Empty(handler.Sent);
        // Only the presence of an error is checked for a login without a device id, not its code.
        var malformed = await Client(handler).LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest());
        Assert.NotNull(malformed.Error);
        // With a token present, the next call gets past the login check and fails on its malformed
        // parameter instead.
        client.AuthenticationContext.EntityToken = "ET";
        var badJson = await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "F", FunctionParameter = "{not json" });
        Assert.Equal(PlayFabErrorCode.InvalidParams, badJson.Error!.Error);
    }

    [Fact]
    public async Task Callbacks_run_through_the_dispatcher()
    {
        var queue = new List<Action>();
        var client = Client(StubHandler.Replying(HttpStatusCode.OK, LoginReply), dispatch: action =>
        {
            // The action may be queued from another thread than the test's.
            lock (queue)
                queue.Add(action);
        });
        var done = new TaskCompletionSource();
        LoginResult? received = null;
        client.LoginWithAndroidDeviceID(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "d" }, r =>
        {
            received = r;
            done.SetResult();
        }, e => done.SetException(new Exception(e.GenerateErrorReport())));

        // Waits at most about two seconds (200 times 10 ms) for the reply to be queued.
        for (int i = 0; i < 200 && queue.Count == 0; i++)
            await Task.Delay(10);
        // The reply has arrived but its callback must not run until the test invokes the queued
        // action.
        Assert.Null(received);
        Action pending;
        lock (queue)
            pending = queue.Single();
        pending();
        // If the error callback ran instead, this await throws its report and the test shows the
        // cause.
        await done.Task;
        Assert.Equal("P1", received!.PlayFabId);
    }

    [Fact]
    public void An_error_made_by_game_code_is_Unknown()
    {
        var error = new PlayFabError { ErrorMessage = "Resolving conflict resolution failed by user." };
        Assert.Equal(PlayFabErrorCode.Unknown, error.Error);
        // An enum left unset would be 0, so PlayFabError has to supply Unknown itself.
        Assert.Equal(1, (int)error.Error);
        Assert.Contains("Resolving conflict", error.GenerateErrorReport());
    }
}
