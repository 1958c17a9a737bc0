/*
 * Runs the Firebase Remote Config services on a rig whose frames the test steps itself, against
 * local servers on the loopback address. The tests follow a report from a worker thread to the
 * main thread, a fetch through the consent wait, a fetch cut off by quitting, and a live change
 * through to the merged configuration. Callbacks need frames to run, so each test alternates an
 * outside event with stepped frames and then checks what arrived. Servers are started before the
 * rig because their addresses go into its configuration.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Game.Tests.Fakes;
using Game.Tests.Support;
using Veltrane.Consent;
using Veltrane.Engine;
using Veltrane.Firebase;
using Veltrane.Firebase.Desktop;
using Veltrane.WebConfigurator;

namespace Game.Tests.RemoteConfig;

using Core = Veltrane.Core;

/// <summary>The desktop's Firebase Remote Config under the facade: its main-thread router, consent wait, quit and live updates from the real server.</summary>
[Collection("Engine")]
public sealed class FirebaseBridgeTests
{
    private static readonly Type[] Bridge = [typeof(ICallbackHostService), typeof(FirebaseService), typeof(FirebaseRemoteConfigService)];

    /// <summary>
    /// The extra text lands inside the Firebase node, right after the address, so it must begin
    /// with a comma. Both values under "a" start at "0", which makes any applied diff visible.
    /// </summary>
    private static string Nodes(Uri firebase, string more = "") => $$"""
        "core_firebaseRemoteConfig": { "coreDiffKey": "CORE_CONFIG_DIFF", "serverAddress": "{{firebase}}"{{more}} },
        "a": { "x": "0", "y": "0" }
        """;

    private static string? Value(string path) => Core.Config!.GetProperty(path)?.Value;

    private static IFirebaseRemoteConfigService Remote => Core.GetService<IFirebaseRemoteConfigService>()!;

    /// <summary>
    /// Joining the worker means the report has been handed over when this returns. The main thread
    /// is blocked meanwhile, so a report that waited for its callback to run there would hang the
    /// test.
    /// </summary>
    private static void OnWorker(Action report)
    {
        var worker = new Thread(() => report());
        worker.Start();
        worker.Join();
    }

    [Fact]
    public void A_report_before_the_callback_host_runs_next_frame_on_the_fallback_host_and_the_first_after_it_retires_that_host()
    {
        // The rig is left unstarted so that the callback host service does not exist yet and the
        // fallback host has to take the report.
        using var rig = new FacadeRig("", [typeof(ICallbackHostService)], start: false);
        var ran = new List<string>();
        RemoteConfigCallbackHostHandler.Prepare();
        var fallback = RemoteConfigCallbackHostHandler.CurrentFallbackHost;
        Assert.NotNull(fallback);
        // The thread is read inside the callback, so the text tells where the callback ran and not
        // where it was reported.
        OnWorker(() => RemoteConfigCallbackHostHandler.InvokeOnMainThread(() => ran.Add("early on main " + rig.Engine.MainThread.IsMainThread)));
        Assert.Empty(ran);
        rig.Frames(1);
        Assert.Equal(["early on main True"], ran);
        // The log names the method the callback was written in, not the compiler's name for it.
        Assert.Contains(nameof(RemoteConfigCallbackHost) + " runs a callback of " + nameof(FirebaseBridgeTests) + "." + nameof(A_report_before_the_callback_host_runs_next_frame_on_the_fallback_host_and_the_first_after_it_retires_that_host) + ".", rig.Log.Messages);

        rig.Start();
        // A report the host still holds when the service comes up runs before the one that retires it.
        fallback!.SetCallback(() => ran.Add("held"));
        OnWorker(() => RemoteConfigCallbackHostHandler.InvokeOnMainThread(() => ran.Add("late")));
        // The fallback is dropped as soon as the late report is made, before any frame; its object
        // is checked for only after the frames that follow.
        Assert.Null(RemoteConfigCallbackHostHandler.CurrentFallbackHost);
        rig.Frames(2);
        Assert.Equal(["early on main True", "held", "late"], ran);
        Assert.False(fallback.IsAlive);
        Assert.Null(Runtime.Scenes.GameObject.Find(nameof(RemoteConfigCallbackHost)));
    }

    [Fact]
    public async Task Fetches_asked_while_waiting_for_consent_join_one_stand_in_fetch_after_the_answer()
    {
        await using var stand = RecordingDiffServer.Start();
        stand.Reply = """{"fetched": true, "entries": {"CORE_CONFIG_DIFF": "{}", "K": "v"}, "templateVersion": "1"}""";
        using var rig = new FacadeRig(Nodes(stand.Address, """, "delayFetchUntilConsent": true"""), [typeof(FakeConsentService), .. Bridge]);
        // Counts fetches alone, so other requests to the same server do not disturb the totals.
        int Fetches() => stand.Requests.Count(r => r.Path == "/Firebase/RemoteConfig/Fetch");
        var calls = new List<string>();
        // Three callers ask before the answer: two with callbacks and one awaiting a task. They
        // must all be served by one request.
        Remote.FetchRemoteConfig(values => calls.Add("first " + values["K"]), () => calls.Add("fail"));
        var awaited = Remote.FetchRemoteConfigAsync();
        Remote.FetchRemoteConfig(_ => calls.Add("second"), () => calls.Add("fail"));
        var waiting = System.Diagnostics.Stopwatch.StartNew();
        // Waits in real time, since a request sent too early would travel over a real socket and
        // thirty quick frames might miss it.
        while (waiting.Elapsed < TimeSpan.FromSeconds(0.3))
            rig.Frames(1);
        Assert.Empty(calls);
        Assert.True(Remote.IsFetching);
        Assert.Equal(0, Fetches());

        // A refusal releases the fetch too: the wait is for an answer, whichever it is.
        Core.GetService<FakeConsentService>()!.Answer(ConsentStatus.Denied);
        rig.Until(() => calls.Count == 2 && awaited.IsCompleted, "the joined fetch");
        // Extra frames give a callback wrongly run twice the time to show.
        rig.Frames(10);
        Assert.Equal(["first v", "second"], calls);
        Assert.Equal(1, Fetches());
        Assert.Equal("v", (await awaited)!["K"]);

        // Asked already: the next fetch goes out without waiting.
        var again = false;
        Remote.FetchRemoteConfig(_ => again = true, null);
        rig.Until(() => again, "the fetch after the answer");
        Assert.Equal(2, Fetches());
    }

    [Fact]
    public async Task Quit_cancels_the_running_fetch_without_its_fail_callback_and_awaiting_callers_get_nothing()
    {
        // A stand-in that takes the connection and never answers.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            using var rig = new FacadeRig(Nodes(new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/")), Bridge);
            var outcomes = new List<string>();
            Remote.FetchRemoteConfig(_ => outcomes.Add("success"), () => outcomes.Add("fail"));
            var awaited = Remote.FetchRemoteConfigAsync();
            // A pending connection proves the fetch is under way; quitting earlier could test a
            // fetch that had not started.
            rig.Until(() => silent.Pending(), "the request");
            rig.Engine.Application.Quit();
            rig.Until(() => awaited.IsCompleted, "the cancellation");
            rig.Frames(30);
            Assert.Empty(outcomes);
            Assert.False(Remote.IsFetching);
            Assert.DoesNotContain(rig.Log.Errors, e => e.Contains("OnFetchFailed"));
            // The awaited task ends with null and does not throw on cancellation.
            Assert.Null(await awaited);
        }
        finally
        {
            // The rig is declared inside the try block, so it is disposed before the listener
            // stops.
            silent.Stop();
        }
    }

    [Fact]
    public void An_admin_change_of_the_Firebase_values_while_the_game_runs_reapplies_the_merge_with_the_web_diff()
    {
        // The diff is a JSON text held as a string value inside another JSON object, hence the
        // escaped quotes.
        using var firebase = LocalServer.Start(firebaseRemoteConfig: """{"CORE_CONFIG_DIFF": "{\"a\": {\"y\": \"3\"}}"}""");
        using var web = new RecordingWeb("""{"a": {"x": "1"}}""");
        using var rig = new FacadeRig($$"""
            "servicesFacade": { "remoteConfigHandlerTypeName": "Veltrane.WebConfigurator.WebConfiguratorAndFirebaseRemoteConfigHandler" },
            "ConfigServiceConfigNode": { "panelApplicationId": "halvessa", "waitForConsentBeforeDiffDownload": false,
              "webRequestConfiguration": { "requestUrl": "{{web.Server.Address}}api/v1/", "timeoutSeconds": 10 } },
            {{Nodes(firebase.Address)}}
            """, [.. Bridge, typeof(WebConfiguratorService)]);
        var seen = 0;
        Core.RemoteConfigHandler!.Initialize(() => seen++);
        // Each half supplies one value, x = 1 from the web and y = 3 from Firebase, so both must
        // have been merged to pass.
        rig.Until(() => seen == 1 && Value("a/x") == "1" && Value("a/y") == "3", "the first merge");
        var updates = new List<string>();
        // Subscribed after the first merge, so the list holds just the keys of the live change.
        Remote.RemoteConfigUpdated += (_, keys) => updates.Add(string.Join(",", keys));

        Admin(firebase, """{"Key": "CORE_CONFIG_DIFF", "Value": "{\"a\": {\"y\": \"4\"}}"}""");
        rig.Until(() => Value("a/y") == "4", "the merge after the change");
        // x is still 1 because the merge was redone with the web half; applying the Firebase text
        // alone would have put it back to 0.
        Assert.Equal("1", Value("a/x"));
        Assert.Equal(["CORE_CONFIG_DIFF"], updates);
        Assert.Equal("""{"a": {"y": "4"}}""", Remote.RemoteConfig["CORE_CONFIG_DIFF"]);
    }

    /// <summary>
    /// Blocks the test thread until the server has replied, so no frame runs during the change. The
    /// reply's text becomes the failure message.
    /// </summary>
    private static void Admin(LocalServer server, string body)
    {
        using var http = new HttpClient();
        using var response = http.PostAsync(new Uri(server.Address, "Admin/Firebase/SetRemoteConfigValue"), new StringContent(body, Encoding.UTF8, "application/json"))
            .GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    /// <summary>The web configurator's side: every request answered with one diff.</summary>
    private sealed class RecordingWeb : IDisposable
    {
        public RecordingWeb(string reply)
        {
            Server = RecordingDiffServer.Start();
            // The reply is set before anyone can learn the address, so the first request already
            // gets it.
            Server.Reply = reply;
        }

        public RecordingDiffServer Server { get; }

        /// <summary>
        /// Waits for the asynchronous disposal, which lets a test that is not async hold this in a
        /// using declaration.
        /// </summary>
        public void Dispose() => Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
