/*
 * Checks NetworkHandler's retry timing without real waits: a scripted HTTP handler answers and
 * notes the time of each request, while Run advances the engine frame by frame until the call
 * ends. Script queues single answers, and Answer takes over once they are used up. Gaps turns the
 * noted times into the waits between requests. The client, the host and the offline flag are
 * static, so Dispose removes the first two, and tests that check the flag's clearing must first
 * bring it about.
 */
using Veltrane;
using Veltrane.CrossPromo;
using Veltrane.CrossPromo.WaterfallSource.ApiConnector;
using Veltrane.Engine;
using Veltrane.Utility;

namespace Framework.Tests.CrossPromo;

using Core = Veltrane.Core;

/// <summary>
/// The house-ad transport on the manual clock against a scripted handler: the POST's retry window, cool-off and
/// server-failure window, the GET's retries and its replay of addresses that failed for want of a connection, the
/// offline flag, redacted failure logs, and the cached-address set and routes.
/// </summary>
[Collection("Engine")]
public sealed class NetworkHandlerTests : IDisposable
{
    private readonly BoundEngine bound = new();
    private readonly ScriptedHttp http = new();
    private readonly CallbackHostService host = new();

    public NetworkHandlerTests()
    {
        NetworkHandler.UseClient(new HttpClient(http));
        ((ICoreServiceBase)host).Initialize();
        // The host is published only once initialized, and Dispose takes it away before
        // deinitializing it.
        Core.Host = host;
        ThreadUtility.SetMainThreadId();
    }

    public void Dispose()
    {
        Core.Host = null;
        ((ICoreServiceBase)host).Deinitialize();
        NetworkHandler.UseClient(null);
        bound.Dispose();
    }

    /// <summary>Starts the call inside a frame (on the main thread) and runs frames of <paramref name="dt"/> until it ends.</summary>
    private T Run<T>(Func<Task<T>> call, float dt = 0.05f, double limitSeconds = 4000)
    {
        var task = OnMainThread(bound.Engine, call);
        // The limit is engine time, not real time: 4000 s at 0.05 s a frame is 80000 frames. A
        // call that has not ended by then fails the assertion instead of hanging the test.
        var frames = (int)(limitSeconds / dt);
        for (var i = 0; i < frames && task?.IsCompleted != true; i++)
            bound.Engine.Frame(dt);
        Assert.True(task?.IsCompleted, "the call did not end");
        return task!.Result;
    }

    /// <summary>Calls with the engine's main-thread context current, as a frame would.</summary>
    internal static T OnMainThread<T>(Runtime.Engine engine, Func<T> call)
    {
        // Restored in the finally block even if the call throws, so the engine's context does not
        // stay on the test's thread. Awaits begun inside the call have already captured it.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(engine.MainThread);
        try
        {
            return call();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// Requests at 0, 0.5 and 1.5 give 0.5 and 1. Rounding to one decimal absorbs small drift from
    /// the frame steps, and a single request gives an empty array.
    /// </summary>
    private double[] Gaps() => http.Requests.Select(r => r.At).ToArray() is var at ? at.Skip(1).Select((t, i) => Math.Round(t - at[i], 1)).ToArray() : [];

    [Fact]
    public void A_POST_answered_204_yields_nothing_and_clears_the_offline_flag()
    {
        // Set first, so that the false checked afterwards is a change and not just the starting
        // value.
        NetworkHandler.Offline = true;
        http.Script(204);
        Assert.Null(Run(() => new NetworkHandler().SendJsonPostAsync("http://house.test/ignored?x=1", "/api/runtime/queue", new Dictionary<string, int> { ["a"] = 1 }, "[T]")));
        Assert.False(NetworkHandler.Offline);
        var request = Assert.Single(http.Requests);
        // Only the scheme and host of the base address survive; its path and query,
        // "/ignored?x=1", are replaced by the route.
        Assert.Equal(("POST", "http://house.test/api/runtime/queue", "{\"a\":1}"), (request.Method, request.Url, request.Body));
    }

    [Fact]
    public void A_POST_answered_302_retries_with_doubling_waits_cools_off_after_the_window_and_logs_nothing()
    {
        // The count includes the request being answered, so the first six get 302 and the seventh
        // gets 200. The last gap, 46 s, is the 16 s wait from 15.5 to 31.5 plus the 30 s off.
        http.Answer = r => http.Requests.Count < 7 ? (302, "") : (200, "body");
        Assert.Equal("body", Run(() => new NetworkHandler().SendJsonPostAsync("http://house.test", "/q", null, "[T]")));
        // 0, 0.5, 1.5, 3.5, 7.5, 15.5; at 31.5 the window has ended: 30 s off, then a new window.
        Assert.Equal([0.5, 1, 2, 4, 8, 46], Gaps());
        Assert.Empty(bound.Log.Errors);
    }

    [Fact]
    public void A_POST_answered_503_three_times_waits_half_one_and_two_seconds_and_logs_without_the_identifiers()
    {
        http.Script(503, 503, 503);
        http.Answer = _ => (200, "{\"queues\":[]}");
        // Both identifiers share one value, so a single search of each log line shows that neither
        // got through.
        var payload = new Dictionary<string, string> { ["productId"] = "com.x", ["idfa"] = "1234-device", ["gaid"] = "1234-device" };
        Assert.Equal("{\"queues\":[]}", Run(() => new NetworkHandler().SendJsonPostAsync("http://house.test", "/q", payload, "[T]")));
        Assert.Equal([0.5, 1, 2], Gaps());
        var eligible = bound.Log.Errors.Where(e => e.Contains("eligible for retry", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, eligible.Count);
        Assert.All(eligible, e => Assert.DoesNotContain("1234-device", e));
        Assert.All(eligible, e => Assert.Contains("\"idfa\":\"<redacted>\"", e));
        Assert.Contains("Waiting 2 seconds", eligible[2]);
    }

    [Fact]
    public void A_POST_that_returns_early_gives_up_at_the_first_connection_failure_and_reports_offline()
    {
        var changes = new List<bool>();
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // go on collecting changes made by later tests.
        NetworkHandler.OfflineChanged += changes.Add;
        try
        {
            // Status 0 scripts a connection failure instead of an HTTP answer.
            http.Script(0);
            Assert.Null(Run(() => new NetworkHandler().SendJsonPostAsync("http://house.test", "/q", null, "[T]", returnEarly: true)));
        }
        finally
        {
            NetworkHandler.OfflineChanged -= changes.Add;
        }
        Assert.Single(http.Requests);
        Assert.True(NetworkHandler.Offline);
        Assert.Equal([true], changes);
    }

    [Fact]
    public void A_POST_answered_404_is_final_and_logged_with_both_bodies()
    {
        http.Script(404);
        Assert.Null(Run(() => new NetworkHandler().SendJsonPostAsync("http://house.test", "/q", new Dictionary<string, string> { ["queueName"] = "menu" }, "[T]")));
        Assert.Single(http.Requests);
        // One log line must hold both the payload sent and the body received, here the text
        // "scripted 404".
        Assert.Contains(bound.Log.Errors, e => e.Contains("status code 404. No retry attempts", StringComparison.Ordinal) && e.Contains("\"queueName\":\"menu\"", StringComparison.Ordinal) && e.Contains("scripted 404", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(500)]
    [InlineData(503)]
    public void A_GET_answered_with_a_server_failure_retries_with_doubling_waits_and_is_false_after_the_long_window(int status)
    {
        http.Answer = _ => (status, "down");
        // The larger frame step keeps the frame count low, as the retries cover over a thousand
        // seconds of engine time. It still divides the shortest wait, 0.5 s, evenly.
        Assert.False(Run(() => new NetworkHandler().SendGetAsync("http://house.test/t", "[CP]"), dt: 0.5f));
        // 0, 0.5, 1.5 ... 1023.5: twelve requests; the next wake-up at 2047.5 is past the 1800 s window.
        Assert.Equal(12, http.Requests.Count);
        Assert.Equal([0.5, 1, 2, 4, 8, 16, 32, 64, 128, 256, 512], Gaps());
        Assert.Contains(bound.Log.Errors, e => e.Contains("after 12 attempts", StringComparison.Ordinal));
    }

    [Fact]
    public void A_GET_that_failed_for_want_of_a_connection_is_replayed_once_after_a_success()
    {
        http.Script(0);
        http.Answer = _ => (200, "");
        Assert.True(Run(() => new NetworkHandler().SendGetAsync("http://house.test/impression/7?c=1", "[CP]")));
        // Run returns at the retry's success, so the replay needs these 6 s of frames. The three
        // equal addresses are the failed request, its retry and the one replay; a second replay in
        // that time would make four.
        bound.Engine.RunFrames(120, 0.05f);
        Assert.Equal(["http://house.test/impression/7?c=1", "http://house.test/impression/7?c=1", "http://house.test/impression/7?c=1"], http.Requests.Select(r => r.Url));
        Assert.False(NetworkHandler.Offline);
    }

    [Fact]
    public void A_GET_answered_404_is_false_at_once()
    {
        http.Script(404);
        Assert.False(Run(() => new NetworkHandler().SendGetAsync("http://house.test/t", "[CP]")));
        Assert.Single(http.Requests);
    }

    [Fact]
    public void The_cached_set_holds_fifteen_distinct_addresses_and_routes_fill_their_placeholders()
    {
        var cached = new CachedRequests();
        Assert.Null(cached.ConsumeRequest());
        // Sixteen distinct addresses and then "u0" again make seventeen adds, of which fifteen
        // entries remain. "u0" must be among them and be the first one handed out.
        for (var i = 0; i < 16; i++)
            cached.AddRequest("u" + i);
        cached.AddRequest("u0");
        Assert.Equal(15, cached.Count);
        Assert.Equal("u0", cached.ConsumeRequest());
        var route = new Route("api/Whitelists/{productId}");
        Assert.Throws<KeyNotFoundException>(() => route.Build());
        // The key includes the braces, as it is the very text replaced in the template. Without a
        // value for it, building throws rather than leaving the placeholder in the address.
        route.Parameters["{productId}"] = "com.nembrik.mosskart";
        Assert.Equal("api/Whitelists/com.nembrik.mosskart", route.ToString());
    }
}
