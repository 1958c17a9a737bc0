/*
 * Sends web requests to the local server and checks the response, the order of the events and the
 * thread they arrive on. Send is the common path: it subscribes, sends, then steps engine frames
 * until the completion callback has run. Many tests ask for "/echo", whose answer shows exactly
 * what reached the server. Those about the timeout, refused headers and worker-thread events call
 * the request directly, because they need other pacing or expect no completion through frames.
 */
using Veltrane.Utility;
using Veltrane.Web;

namespace Framework.Tests.Web;

[Collection("Engine")]
public sealed class WebRequestTests : IAsyncLifetime
{
    private LoopbackServer server = null!;
    private readonly EnginePump pump = new();

    public async Task InitializeAsync() => server = await LoopbackServer.StartAsync();

    public async Task DisposeAsync()
    {
        pump.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Waits for the callback rather than for "executed", because the callback comes last and the
    /// list is complete by then. The frames after it would reveal an event raised late or twice.
    /// </summary>
    private (WebRequest Request, List<string> Events) Send(WebRequest request)
    {
        var events = new List<string>();
        var mainThread = Environment.CurrentManagedThreadId;
        void Note(string name) => events.Add(Environment.CurrentManagedThreadId == mainThread ? name : name + " (worker)");
        request.Succeeded += () => Note("succeeded");
        request.Failed += () => Note("failed");
        request.Executed += () => Note("executed");
        request.Send(() => Note("callback"));
        Assert.True(pump.Until(() => events.Contains("callback")), "the request did not finish");
        pump.Engine.RunFrames(2);
        return (request, events);
    }

    [Fact]
    public void A_plain_request_is_a_GET_of_exactly_the_url_and_its_events_reach_the_main_thread_in_order()
    {
        var (request, events) = Send(new WebRequest(server.At("/echo")));
        Assert.Equal(["succeeded", "executed", "callback"], events);
        // Even a GET without a payload carries the form content type. The empty fields after it
        // show that no body, custom header, authorization or User-Agent was sent.
        Assert.Equal("GET||application/x-www-form-urlencoded||||", request.Response!.Text);
        Assert.Equal(200, request.Response.Code);
        Assert.True(request.Response.Success);
    }

    [Fact]
    public void An_HTTP_error_keeps_body_and_status_and_counts_as_failed()
    {
        var (request, events) = Send(new WebRequest(server.At("/missing")));
        Assert.Equal(["failed", "executed", "callback"], events);
        Assert.False(request.Response!.Success);
        Assert.Equal(404, request.Response.Code);
        Assert.Equal("not here", request.Response.Text);
        Assert.Contains("404", request.Response.Message);
    }

    [Fact]
    public void Payload_headers_and_authorization_reach_the_server()
    {
        var payload = UrlEncodedPayload.CreateFromDictionary(new Dictionary<string, string> { ["a"] = "x y", ["b"] = "1&2" });
        // The payload brings its own question mark. A space becomes %20, and the ampersand inside
        // a value becomes %26, so "1&2" is not split into two pairs.
        Assert.Equal("?a=x%20y&b=1%262", payload.Payload);
        var request = new WebRequest(server.At("/echo"), payload) { Authorization = "Bearer t0ken" };
        request.SetRequestHeader("X-Custom", "one");
        request.SetRequestHeader("User-Agent", "halvessa-test");
        var (done, _) = Send(request);
        Assert.Equal("GET|?a=x%20y&b=1%262|application/x-www-form-urlencoded||one|Bearer t0ken|halvessa-test", done.Response!.Text);
    }

    [Fact]
    public void A_binary_body_is_posted_with_its_content_type()
    {
        // No method is set on the request, so the POST comes from the payload's DefaultMethod.
        var request = new WebRequest(server.At("/echo"), new BytesPayload("{\"k\":1}"u8.ToArray()));
        var (done, _) = Send(request);
        Assert.Equal("POST||application/json|{\"k\":1}|||", done.Response!.Text);
    }

    [Fact]
    public void Compressed_answers_are_unpacked_when_asked()
    {
        var (done, _) = Send(new WebRequest(server.At("/gzip")) { AutomaticDecompression = true });
        Assert.Equal("packed text", done.Response!.Text);
    }

    [Fact]
    public void A_request_that_outlives_its_timeout_fails_on_the_engine_clock()
    {
        // Counted in engine milliseconds: at 0.1 s a frame, 500 is reached after about five
        // frames. The server has already sent headers and ten bytes by design, so a started
        // response does not end the timeout.
        var request = new WebRequest(server.At("/stall")) { Timeout = 500 };
        var finished = false;
        request.Send(() => finished = true);
        Assert.True(pump.Until(() => finished, dt: 0.1f));
        Assert.False(request.Response!.Success);
        Assert.Equal("The operation has timed out.", request.Response.Message);
    }

    [Fact]
    public void Unreachable_servers_and_bad_urls_fail_without_throwing()
    {
        // Relies on nothing listening on port 1, so the connection fails. The error must take the
        // same route as an HTTP failure, through the events and the callback.
        var (refused, events) = Send(new WebRequest("http://127.0.0.1:1/nothing"));
        Assert.Equal(["failed", "executed", "callback"], events);
        Assert.False(refused.Response!.Success);
        Assert.False(string.IsNullOrEmpty(refused.Response.Message));

        // A scheme other than HTTP is also reported as a failed response, not as an exception.
        var (bad, _) = Send(new WebRequest("file:///etc/passwd"));
        Assert.False(bad.Response!.Success);
        Assert.Contains("http", bad.Response.Message);
    }

    [Fact]
    public void Header_values_with_line_breaks_are_refused()
    {
        var request = new WebRequest(server.At("/echo"));
        request.SetRequestHeader("X-Custom", "a\r\nInjected: yes");
        // The header is accepted when it is set and rejected here. Unlike a network failure, this
        // is thrown straight to the caller of Send.
        Assert.Throws<FormatException>(() => request.Send());
    }

    [Fact]
    public void Events_can_stay_on_the_worker_when_asked()
    {
        // No frames are stepped in this test and the wait below blocks the main thread, so it can
        // finish only if the events do not need the engine to run.
        var request = new WebRequest(server.At("/text")) { DispatchEventsInMainThread = false };
        using var done = new ManualResetEventSlim();
        var thread = 0;
        request.Executed += () => thread = Environment.CurrentManagedThreadId;
        // The callback follows Executed, so the thread number has been stored by the time the wait
        // is released.
        request.Send(done.Set);
        Assert.True(done.Wait(TimeSpan.FromSeconds(20)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.False(ThreadUtility.IsMainThread && thread == Environment.CurrentManagedThreadId);
    }

    /// <summary>
    /// Carries a body only: Payload is null and AttachToUri is false, so the URL gets no query. The
    /// content type and method given here are the ones the server sees.
    /// </summary>
    private sealed class BytesPayload(byte[] body) : IWebRequestPayload
    {
        public string? Payload => null;
        public string ContentType => "application/json";
        public string DefaultMethod => "POST";
        public bool AttachToUri => false;
        public byte[]? BinaryData => body;
    }
}
