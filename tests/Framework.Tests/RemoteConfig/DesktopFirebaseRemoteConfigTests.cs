/*
 * Tests the desktop's remote configuration over real HTTP on the loopback address, with time under
 * the test's control. The constructor starts a small server on a background task, binds an engine
 * to a manual clock and points the configuration at the server. A test starts an implementation,
 * asks for a fetch and runs engine frames until the callbacks arrive. The answer field decides
 * whether the server replies or holds the request, and the requests counter tells the test when a
 * fetch has reached it. Some tests skip the server and hand a report straight to the callback
 * interface.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Runtime.Time;
using Veltrane.Firebase;
using Veltrane.Firebase.Desktop;
using Veltrane.Serialization.Json;

namespace Framework.Tests.RemoteConfig;

using Core = Veltrane.Core;

/// <summary>The desktop's remote configuration against a loopback server that answers as told, or holds the connection.</summary>
[Collection("Engine")]
public sealed class DesktopFirebaseRemoteConfigTests : IDisposable
{
    private readonly ManualTimeProvider clock = new();
    /// <summary>
    /// Port 0 lets the system choose a free port, so Address is usable only after the listener has
    /// started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly BoundEngine bound;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// The body sent to a fetch, or null to hold the request open. Volatile because the test sets
    /// it while the server's tasks read it.
    /// </summary>
    private volatile string? answer = """{"entries": {"CORE_CONFIG_DIFF": "{}", "REVIEW_MODE": "TRUE"}}""";
    /// <summary>
    /// Counts fetches, held ones included, but not the listener's long poll. Server tasks increase
    /// it, hence the interlocked and volatile access.
    /// </summary>
    private int requests;
    private readonly List<DesktopFirebaseRemoteConfig> created = new();

    /// <summary>
    /// The order matters: the listener must be started before Address can give its port, and the
    /// configuration must be set before a test initializes an implementation.
    /// </summary>
    public DesktopFirebaseRemoteConfigTests()
    {
        listener.Start();
        _ = Serve();
        bound = new BoundEngine(folder => BoundEngine.Options(folder, clock: clock));
        UseServer(Address);
    }

    /// <summary>
    /// The implementations are shut down before the server goes, so their connections do not end in
    /// errors while the engine is still bound.
    /// </summary>
    public void Dispose()
    {
        foreach (var remote in created)
            remote.Deinitialize();
        stop.Cancel();
        listener.Stop();
        Core.Config = null;
        bound.Dispose();
    }

    private string Address => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    /// <summary>
    /// The extra text is pasted inside the node right after serverAddress, so it has to begin with
    /// a comma.
    /// </summary>
    private static void UseServer(string address, string more = "") =>
        // The configuration the implementation reads; the facade itself is not started.
        Core.Config = new Veltrane.Config(JsonParser.ParseJsonToPropertyTree(
            $$"""{ "core_firebaseRemoteConfig": { "serverAddress": "{{address}}"{{more}} } }""", 0, out _));

    /// <summary>
    /// Builds a report as the client would deliver it. Repeated keys are kept in order in both
    /// lists, so the receiver has to resolve them. A null list of changes means none.
    /// </summary>
    private static DesktopFetchData Data(bool fetched, (string Key, string Value)[]? changed = null, params string[] removed)
    {
        var data = new DesktopFetchData { Fetched = fetched };
        foreach (var (key, value) in changed ?? [])
        {
            data.ChangedEntries.Add(new(key, value));
            data.ChangedKeys.Add(key);
        }
        data.RemovedKeys.AddRange(removed);
        return data;
    }

    /// <summary>
    /// Returns right after Initialize, which has not reported its success yet; callers that need it
    /// wait for IsInitialized.
    /// </summary>
    private DesktopFirebaseRemoteConfig Started()
    {
        var remote = Created();
        remote.Initialize();
        return remote;
    }

    /// <summary>A new implementation, shut down with the test so no listener outlives it.</summary>
    private DesktopFirebaseRemoteConfig Created()
    {
        var remote = new DesktopFirebaseRemoteConfig();
        created.Add(remote);
        return remote;
    }

    /// <summary>
    /// Callbacks arrive on the main thread, so waiting means running frames here; sleeping alone
    /// would never see them. The deadline uses real time because the test's clock stands still
    /// unless moved.
    /// </summary>
    private void Until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "The fetch did not end within 10 s.");
            bound.Engine.Frame(1f / 60f);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Callers_during_a_fetch_join_it_and_every_callback_runs_once_on_the_main_thread()
    {
        var remote = Started();
        var calls = new List<string>();
        remote.FetchRemoteConfig(map => calls.Add("first " + map["REVIEW_MODE"] + " " + bound.Engine.MainThread.IsMainThread), () => calls.Add("fail"));
        remote.FetchRemoteConfig(_ => calls.Add("second"), () => calls.Add("fail"));
        Assert.True(remote.IsFetching);
        Until(() => calls.Count == 2);
        // Extra frames give a callback that wrongly runs twice the time to show up.
        bound.Engine.RunFrames(3);
        Assert.Equal(["first TRUE True", "second"], calls);
        // Two callers but one request: the second joined the fetch already under way.
        Assert.Equal(1, requests);
        Assert.Equal("TRUE", remote.RemoteConfig["REVIEW_MODE"]);
    }

    [Fact]
    public void A_server_that_never_answers_fails_the_fetch_after_ten_seconds_of_the_clock_keeping_the_kept_values()
    {
        // This first fetch stores the values. A new instance then has them before it has fetched
        // anything, and the failed fetch must not lose them.
        var first = Started();
        var ok = false;
        first.FetchRemoteConfig(_ => ok = true, null);
        Until(() => ok);
        first.Deinitialize();

        answer = null;
        var remote = Started();
        Assert.Equal("TRUE", remote.RemoteConfig["REVIEW_MODE"]);
        var outcomes = new List<bool>();
        var events = 0;
        remote.RemoteConfigLoadingFailed += () => events++;
        remote.FetchRemoteConfig(_ => outcomes.Add(true), () => outcomes.Add(false));
        // The form without callbacks reports through the event. It joins the same fetch, so one
        // timeout has to give one callback and one event.
        remote.FetchRemoteConfig();
        // The first instance's fetch was request 1. Waiting for the second makes sure the fetch is
        // under way before the clock moves.
        SpinUntilRequests(2);
        // Frames of no time: only the test moves the clock.
        bound.Engine.RunFrames(30, 0f);
        // 9.9 s is just inside the limit of ten, so nothing may have ended. The further 0.2 s
        // brings the total to 10.1 s and over it.
        clock.Advance(TimeSpan.FromSeconds(9.9));
        bound.Engine.RunFrames(30, 0f);
        Assert.Empty(outcomes);
        clock.Advance(TimeSpan.FromSeconds(0.2));
        Until(() => outcomes.Count > 0 && events > 0);
        bound.Engine.RunFrames(5);
        Assert.Equal([false], outcomes);
        Assert.Equal(1, events);
        Assert.Equal("TRUE", remote.RemoteConfig["REVIEW_MODE"]);
        Assert.Contains(bound.Log.Errors, e => e.Contains("[FirebaseRemoteConfig] OnFetchFailed."));
    }

    [Fact]
    public void A_fetch_dropped_by_a_shut_down_never_calls_back()
    {
        answer = null;
        var remote = Started();
        var called = false;
        remote.FetchRemoteConfig(_ => called = true, () => called = true);
        SpinUntilRequests(1);
        remote.Deinitialize();
        // Moves past the ten-second limit, so a timeout left behind by the dropped fetch would
        // have its chance to call back.
        clock.Advance(TimeSpan.FromSeconds(11));
        bound.Engine.RunFrames(60, 0f);
        Assert.False(called);
        Assert.False(remote.IsFetching);
    }

    [Fact]
    public void No_server_set_fails_the_fetch_and_says_so()
    {
        UseServer("not a url");
        var remote = Started();
        // Null until a callback runs, so the wait below can tell "not yet" from a failure.
        bool? outcome = null;
        remote.FetchRemoteConfig(_ => outcome = true, () => outcome = false);
        Until(() => outcome is not null);
        Assert.False(outcome);
        Assert.Contains(bound.Log.Errors, e => e.Contains("serverAddress"));
    }

    [Fact]
    public void A_fetch_report_is_taken_by_the_rules_of_the_native_side()
    {
        answer = null;
        var remote = Started();
        IFirebaseFetchCallbacksHandler<DesktopFetchData> native = remote;
        // The cases build on each other and must keep this order. The first sets a twice and the
        // last value, 3, wins; the second has no fetch but still succeeds on those values; the
        // third is a fetch with nothing in it, which clears the map and fails; the fourth then has
        // nothing to fall back on.
        var cases = new (string What, DesktopFetchData Report, bool Succeeds, string Map)[]
        {
            ("fetched with values", Data(true, [("a", "1"), ("b", "2"), ("a", "3")]), true, "a=3 b=2"),
            ("not fetched, values in hand", Data(false), true, "a=3 b=2"),
            ("fetched but empty", Data(true), false, ""),
            ("not fetched, nothing in hand", Data(false), false, ""),
        };
        foreach (var (what, report, succeeds, map) in cases)
        {
            bool? outcome = null;
            remote.FetchRemoteConfig(_ => outcome = true, () => outcome = false);
            // The stand-in holds the request: the report comes from the test, on the main thread.
            Until(() => remote.IsFetching && Volatile.Read(ref requests) > 0);
            // The outcome is checked with no frame in between, so the report has to be handled
            // within this call.
            native.OnFetchSucceeded(report);
            Assert.True(outcome == succeeds, what);
            Assert.Equal(map, string.Join(" ", remote.RemoteConfig.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => e.Key + "=" + e.Value)));
            Assert.Equal(map.Length > 0, remote.IsRemoteConfigLoaded);
        }
        remote.Deinitialize();
    }

    [Fact]
    public void An_update_sets_then_removes_and_reports_the_union_of_the_keys_in_order()
    {
        var remote = Started();
        var fetched = false;
        remote.FetchRemoteConfig(_ => fetched = true, null);
        Until(() => fetched);
        var reports = new List<(string Keys, bool OnMain)>();
        remote.RemoteConfigUpdated += (values, keys) => reports.Add((string.Join(",", keys), bound.Engine.MainThread.IsMainThread));
        IFirebaseFetchCallbacksHandler<DesktopFetchData> native = remote;
        // a is set to 1 and then removed, since removals come second, so it is absent from the
        // result. The reported keys are the changed ones followed by the removed ones not yet
        // named: a, c, then b, REVIEW_MODE and missing, though the last was never held.
        native.OnValuesUpdated(Data(true, [("a", "1"), ("c", "3")], "b", "a", "REVIEW_MODE", "missing"));
        Assert.Equal([("a,c,b,REVIEW_MODE,missing", true)], reports);
        Assert.Equal(["CORE_CONFIG_DIFF", "c"], remote.RemoteConfig.Keys.Order(StringComparer.Ordinal));
        remote.Deinitialize();
    }

    /// <summary>
    /// The preference is the tester switch: 1 turns the overrides on, while 0 and an unset
    /// preference (null here) both leave them off.
    /// </summary>
    [Theory]
    [InlineData(1, true, "1")]
    [InlineData(0, false, null)]
    [InlineData(null, false, null)]
    public void Overrides_act_only_when_the_tester_switch_is_on_and_the_first_enabled_pair_of_a_key_wins_over_disabled_and_empty_ones(int? preference, bool on, string? value)
    {
        // The first pair has no "enabled" and counts as enabled. The second is disabled, so it may
        // not replace "1" with "2", and the pair with an empty key is left out.
        UseServer(Address, """, "overrideValues": [{ "key": "A", "value": "1" }, { "key": "A", "value": "2", "enabled": false }, { "key": "", "value": "3" }]""");
        if (preference is { } set)
            bound.Engine.Preferences.SetInt(FirebaseRemoteConfigConfigNode.OverrideEnablePreference, set);
        var remote = Started();
        var events = new List<bool>();
        remote.RemoteConfigLoadingSucceeded += _ => events.Add(bound.Engine.MainThread.IsMainThread);
        IReadOnlyDictionary<string, string>? seen = null;
        remote.FetchRemoteConfig(values => seen = values, null);
        Until(() => seen is not null);
        Assert.Equal(on, Core.Config!.GetDeserializedPropertyTree<FirebaseRemoteConfigConfigNode>(FirebaseRemoteConfigConfigNode.ConfigKey)!.UseOverrideValues);
        Assert.Equal(value, seen!.TryGetValue("A", out var a) ? a : null);
        Assert.False(seen.ContainsKey(""));
        // The callback form raises no success event of its own; the one counted here comes from
        // applying the overrides.
        Assert.Equal(on ? 1 : 0, events.Count);

        // The event form applies the overrides again before its own success: with them on, the report's raise, the
        // event form's and its success; all on the main thread.
        events.Clear();
        remote.FetchRemoteConfig();
        Until(() => events.Count == (on ? 3 : 1));
        bound.Engine.RunFrames(3);
        Assert.Equal(Enumerable.Repeat(true, on ? 3 : 1), events);
        remote.Deinitialize();
    }

    [Fact]
    public async Task The_start_reports_its_success_later_on_the_main_thread_and_the_shut_down_ends_the_listener()
    {
        // Created and not Started, because the handler has to be attached before Initialize runs.
        var remote = Created();
        var reported = new List<bool>();
        remote.FirebaseRemoteConfigInitializedSuccessful += () => reported.Add(bound.Engine.MainThread.IsMainThread);
        remote.Initialize();
        // Success is never reported from within Initialize, so a caller can still subscribe right
        // after it.
        Assert.False(remote.IsInitialized);
        Until(() => remote.IsInitialized);
        Assert.Equal([true], reported);
        Until(() => remote.Client!.Listener is not null);
        // Held in a local because the shut down sets Client to null. The final wait throws if the
        // listener's task has not ended within five seconds.
        var listener = remote.Client!.Listener!;
        remote.Deinitialize();
        Assert.Null(remote.Client);
        Assert.False(remote.IsRemoteConfigInitialized);
        // Last: the test leaves the main thread here.
        await listener.WaitAsync(TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void A_second_start_before_the_report_starts_again_and_one_after_it_does_nothing()
    {
        var remote = Created();
        var reports = 0;
        remote.FirebaseRemoteConfigInitializedSuccessful += () => reports++;
        remote.Initialize();
        // The first start has not reported yet, so the second Initialize replaces its client. Once
        // the success is reported, a further Initialize keeps the client it has.
        var first = remote.Client;
        remote.Initialize();
        Assert.NotSame(first, remote.Client);
        Until(() => remote.IsInitialized);
        bound.Engine.RunFrames(5);
        var started = remote.Client;
        remote.Initialize();
        Assert.Same(started, remote.Client);
        // The replaced start's report went nowhere.
        Assert.Equal(1, reports);
        remote.Deinitialize();
    }

    /// <summary>
    /// Waits for the server side of a fetch, where Until waits for its outcome. The count covers
    /// the whole test, so a test with an earlier fetch has to ask for 2.
    /// </summary>
    private void SpinUntilRequests(int count)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (Volatile.Read(ref requests) < count)
        {
            Assert.True(DateTime.UtcNow < deadline, "The request did not reach the server.");
            // The fetch is asked on the main thread: frames of no time let it go out without moving the clock.
            bound.Engine.Frame(0f);
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Accepts connections until the test ends and answers each in its own task, so a held
    /// connection does not block the next. Stopping the listener or cancelling stop ends the loop
    /// quietly.
    /// </summary>
    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient connection;
            try
            {
                connection = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Answer(connection);
        }
    }

    private async Task Answer(TcpClient connection)
    {
        using (connection)
        {
            var stream = connection.GetStream();
            // A whole request, headers and body, has to fit in here; once it is full, the next
            // read returns 0 and the connection is closed.
            var buffer = new byte[8192];
            var read = 0;
            try
            {
                // Requests on one connection: headers, then the small body.
                while (!stop.IsCancellationRequested)
                {
                    // A request may arrive in pieces, so each read is appended to what is there.
                    // Zero bytes means the client closed the connection.
                    var n = await stream.ReadAsync(buffer.AsMemory(read), stop.Token);
                    if (n == 0)
                        return;
                    read += n;
                    var text = Encoding.ASCII.GetString(buffer, 0, read);
                    var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                    if (end < 0)
                        continue;
                    // The request must carry a Content-Length, or the parse throws. With the blank
                    // line found at 200 and a length of 50, the request is complete at 254 bytes:
                    // 200, the 4 of the separator and the body.
                    var length = int.Parse(System.Text.RegularExpressions.Regex.Match(text, @"Content-Length: (\d+)", System.Text.RegularExpressions.RegexOptions.IgnoreCase).Groups[1].Value);
                    if (read < end + 4 + length)
                        continue;
                    // Empties the buffer for the next request on the same connection, which relies
                    // on the client waiting for its answer before sending more.
                    read = 0;
                    // The listener's long poll is held for good: only fetches are answered and counted.
                    if (text.StartsWith("POST /Firebase/RemoteConfig/Listen", StringComparison.Ordinal))
                    {
                        await Task.Delay(Timeout.Infinite, stop.Token);
                        return;
                    }
                    // Counted before the answer is looked at, so that a test can wait for a
                    // request the server is going to hold.
                    Interlocked.Increment(ref requests);
                    if (answer is not { } body)
                    {
                        await Task.Delay(Timeout.Infinite, stop.Token);
                        return;
                    }
                    // Encoded first because Content-Length counts bytes, which can be more than
                    // the characters of the text.
                    var bytes = Encoding.UTF8.GetBytes(body);
                    var head = $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {bytes.Length}\r\n\r\n";
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
                    await stream.WriteAsync(bytes, stop.Token);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
            {
            }
        }
    }
}
