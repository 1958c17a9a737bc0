using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Game.Tests.Support;
using Project.ConfigDiff;
using Runtime.Time;
using Tarvik.Backend.ABTests.PlayFab;
using Tarvik.Backend.PlayFab;
using Tarvik.Backend.RemoteConfig.PlayFab;
using Veltrane;
using Veltrane.Data;
using Veltrane.Engine;
using Veltrane.Firebase;
using Veltrane.GameBackend;
using Veltrane.PlayFab;
using PlayFabLoginReply = Vendors.PlayFab.LoginResult;

namespace Game.Tests.ConfigDiff;

using Core = Veltrane.Core;

/// <summary>The diffs of the real server's title data and A/B tests and of its Firebase stand-in, merged by the game.</summary>
[Collection("Engine")]
public sealed class ConfigDiffOnServerTests
{
    /// <summary>
    /// Gives a run of JSON members without outer braces. Without a backend address the Firebase one
    /// serves both, so a single LocalServer can answer PlayFab and Firebase. The waitSeconds value
    /// bounds the facade's wait and the fetch alike, so neither ends early on a limit of its own.
    /// The flag is spelled out because C# would print a bool as "True", which is not JSON.
    /// </summary>
    private static string Nodes(Uri firebase, Uri? backend = null, string coreDiffKey = "CORE_CONFIG_DIFF", bool wait = true, int waitSeconds = 10) => $$"""
        "servicesFacade": { "remoteConfigHandlerTypeName": "Project.ConfigDiff.FirebaseCoreConfigDiffHandler", "waitForRemoteConfig": {{(wait ? "true" : "false")}}, "remoteConfigWaitTimeout": {{waitSeconds}} },
        "core_firebaseRemoteConfig": { "coreDiffKey": "{{coreDiffKey}}", "serverAddress": "{{firebase}}", "fetchTimeoutSeconds": {{waitSeconds}} },
        "PlayFabSettings": { "titleId": "HALV", "serverAddress": "{{backend ?? firebase}}", "requestTimeoutSeconds": 20 },
        "BackendClientConfig": { "serverVersion": 1, "allowCompression": true },
        "a": { "x": "0", "y": "0" }
        """;

    /// <summary>
    /// Reads the live configuration at each call, so the same path can be compared before and after
    /// a merge or restart; a path that is not there gives null.
    /// </summary>
    private static string? Value(string path) => Core.Config!.GetProperty(path)?.Value;

    /// <summary>
    /// Looked up at each use instead of being kept, so that after a restart the call goes to the
    /// service Core holds then.
    /// </summary>
    private static ConfigDiffService Service => Core.GetService<ConfigDiffService>()!;

    [Fact]
    public void Title_data_Firebase_and_an_A_B_variant_give_one_patch_that_stays_for_the_next_start()
    {
        // Title data and the A/B variant both set a/x, to "1" and "3", so a final "3" proves the
        // variant is merged later. The two dates lie far on either side of the present, which
        // keeps the result independent of the day of the run. The variant's diff is JSON held in a
        // string, while configDiffData is a plain object.
        var titleData = new JsonObject
        {
            ["configDiffData"] = new JsonObject { ["a"] = new JsonObject { ["x"] = "1" } },
            ["abTestsConfig"] = new JsonObject
            {
                ["at"] = new JsonArray(new JsonObject
                {
                    ["nm"] = "Diffs",
                    ["src"] = 0,
                    ["sd"] = "2020-01-01T00:00:00Z",
                    ["ed"] = "2100-01-01T00:00:00Z",
                    ["trg"] = new JsonObject { ["prc"] = 100 },
                    ["vrs"] = new JsonArray(new JsonObject { ["v"] = "three", ["diff"] = """{"a": {"x": "3"}}""" }),
                }),
            },
        }.ToJsonString();
        // The Firebase value is itself JSON text inside a JSON string, hence the escaped quotes;
        // the recorded diff checked below is the unescaped text.
        using var server = LocalServer.Start(titleData, """{"CORE_CONFIG_DIFF": "{\"a\": {\"y\": \"2\"}}"}""");
        using var rig = new FacadeRig(Nodes(server.Address),
            [typeof(ICallbackHostService), typeof(IDataService), typeof(SignedOutGameServices), typeof(PlayFabClientHost), typeof(PlayFabBackendService),
             typeof(PlayFabRemoteConfigService), typeof(PlayFabABTestsService), typeof(FirebaseService), typeof(FirebaseRemoteConfigService), typeof(ConfigDiffService)]);
        // The Firebase diff arrived before the services started.
        Assert.Equal("""{"a": {"y": "2"}}""", Service.GetRecordedDiff(ConfigDiffSource.FirebaseCoreConfigDiff));
        // The login has to come before the resolve, because its request asks for the title data
        // and its reply is what the backend service starts from.
        LogIn(rig);
        Service.ResolveConfigDiffs();
        rig.Until(() => Service.IsConfigDiffApplied, "the merge");
        Assert.Equal(("3", "2"), (Value("a/x"), Value("a/y")));

        // After the restart there is no login and no resolve, so "3" and "2" can only come from
        // the patch kept by the first run.
        rig.Restart();
        Assert.Equal(("3", "2"), (Value("a/x"), Value("a/y")));
    }

    [Fact]
    public void A_Firebase_server_that_never_answers_lets_the_merge_apply_after_ten_seconds_of_the_clock()
    {
        // Port 0 lets the system pick a free port. Connections are accepted but never answered, so
        // the fetch hangs instead of failing at once as it would on a refused connection.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Keeps the accepted connections open for the whole test. The accept task adds to the list
        // while the test thread reads it, so both take the lock.
        var held = new List<TcpClient>();
        // Loops until listener.Stop at the end of the test makes the pending accept throw.
        var accepting = Task.Run(async () =>
        {
            while (true)
            {
                var connection = await listener.AcceptTcpClientAsync();
                lock (held)
                    held.Add(connection);
            }
        });
        var clock = new ManualTimeProvider();
        var silent = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        // With start: false the rig does not wait for the services to start; the test begins the
        // start itself and watches Started while moving the clock.
        using var rig = new FacadeRig(Nodes(silent), [typeof(ICallbackHostService), typeof(FakeRemoteConfigService), typeof(FakeABTestsService), typeof(ConfigDiffService)], clock, start: false);
        rig.Begin();
        // The request must be on its way before the clock moves, so that the time advanced below
        // counts against a fetch already waiting.
        SpinUntil(() => { lock (held) return held.Count > 0; });
        // Frames of no time: only the test moves the clock.
        rig.Engine.RunFrames(20, 0f);
        // The limit is the default 10 seconds: at 9.9 the start is still held, and the further 0.2
        // takes the clock to 10.1 and releases it.
        clock.Advance(TimeSpan.FromSeconds(9.9));
        rig.Engine.RunFrames(20, 0f);
        Assert.Null(rig.Started);

        clock.Advance(TimeSpan.FromSeconds(0.2));
        rig.Until(() => rig.Started is not null, "the start after the wait");
        Assert.True(rig.Started);
        // Only the title data has something to say here, so x becomes "1" and y keeps its packed
        // "0"; the Firebase source is recorded as empty text.
        Core.GetService<FakeRemoteConfigService>()!.Diff = """{"a": {"x": "1"}}""";
        Service.ResolveConfigDiffs();
        rig.Until(() => Service.IsConfigDiffApplied, "the merge");
        Assert.Equal(("1", "0"), (Value("a/x"), Value("a/y")));
        Assert.Equal("", Service.GetRecordedDiff(ConfigDiffSource.FirebaseCoreConfigDiff));
        listener.Stop();
        lock (held)
            held.ForEach(c => c.Dispose());
    }

    /// <summary>
    /// In the first case the reply is valid JSON and only the diff inside it is cut short. In the
    /// second the reply lacks the key. In the third the server does offer y = "2", but the
    /// configuration names no key to read it by.
    /// </summary>
    [Theory]
    [InlineData("""{"CORE_CONFIG_DIFF": "{\"a\": {\"y\": "}""", "CORE_CONFIG_DIFF")]
    [InlineData("""{"OTHER": "1"}""", "CORE_CONFIG_DIFF")]
    [InlineData("""{"CORE_CONFIG_DIFF": "{\"a\": {\"y\": \"2\"}}"}""", "")]
    public void An_invalid_missing_or_unnamed_Firebase_diff_merges_as_empty(string firebaseValues, string coreDiffKey)
    {
        using var server = LocalServer.Start(firebaseRemoteConfig: firebaseValues);
        using var rig = new FacadeRig(Nodes(server.Address, coreDiffKey: coreDiffKey), [typeof(ICallbackHostService), typeof(FakeRemoteConfigService), typeof(FakeABTestsService), typeof(ConfigDiffService)]);
        Core.GetService<FakeRemoteConfigService>()!.Diff = """{"a": {"x": "1"}}""";
        Service.ResolveConfigDiffs();
        // No frames are run in between: Firebase's answer, though empty, is already in when the
        // rig is built, so the merge completes inside the ResolveConfigDiffs call.
        Assert.True(Service.IsConfigDiffApplied);
        Assert.Equal(("1", "0"), (Value("a/x"), Value("a/y")));
        if (coreDiffKey == "")
            Assert.Contains(FirebaseCoreConfigDiffHandler.EmptyKeyMessage, rig.Log.Errors);
    }

    [Fact]
    public void Without_a_key_or_a_wait_the_Firebase_source_still_answers_so_the_merge_is_not_held()
    {
        // The test starts no server at this address, since an empty key must let the merge go
        // ahead without any reply. The empty-key error belongs to the waiting case above and must
        // not be logged here.
        using var rig = new FacadeRig(Nodes(new Uri("http://127.0.0.1:9/"), coreDiffKey: "", wait: false),
            [typeof(ICallbackHostService), typeof(FakeRemoteConfigService), typeof(FakeABTestsService), typeof(ConfigDiffService)]);
        Service.ResolveConfigDiffs();
        Assert.True(Service.IsConfigDiffApplied);
        Assert.DoesNotContain(FirebaseCoreConfigDiffHandler.EmptyKeyMessage, rig.Log.Errors);
    }

    [Fact]
    public void Without_the_wait_the_fetch_follows_the_start_and_its_diff_merges()
    {
        using var server = LocalServer.Start(firebaseRemoteConfig: """{"CORE_CONFIG_DIFF": "{\"a\": {\"y\": \"2\"}}"}""");
        // The handler's bound runs on the wall clock from the facade's start: on a busy machine the start and a cold
        // server's first answer can outlast ten seconds, and the bound would then merge an empty diff. Here only the
        // answer may end the wait.
        using var rig = new FacadeRig(Nodes(server.Address, wait: false, waitSeconds: 120),
            [typeof(ICallbackHostService), typeof(FakeRemoteConfigService), typeof(FakeABTestsService), typeof(ConfigDiffService)]);
        Service.ResolveConfigDiffs();
        // The 60 seconds allowed here are below the 120 of the handler's bound, so a merge seen in
        // time cannot be the empty one the bound would bring.
        rig.Until(() => Service.IsConfigDiffApplied, "the merge", TimeSpan.FromSeconds(60));
        // Written with Assert.True so that a failure also prints the logged errors, which tell a
        // failed fetch from a wrong merge.
        Assert.True(Value("a/y") == "2", $"a/y is {Value("a/y")}: " + string.Join("\n", rig.Log.Errors));
    }

    /// <summary>
    /// Logs in as a new device and completes the backend's start, as the real services need before
    /// title data and A/B tests can be merged. The rig must already run with PlayFabClientHost and
    /// PlayFabBackendService among its services. The random device id with CreateAccount gives a
    /// fresh account, so no earlier run affects the result.
    /// </summary>
    private static void LogIn(FacadeRig rig)
    {
        var client = Core.GetService<PlayFabClientHost>()!.Client!;
        PlayFabLoginReply? reply = null;
        Vendors.PlayFab.PlayFabError? error = null;
        client.LoginWithAndroidDeviceID(new Vendors.PlayFab.LoginWithAndroidDeviceIDRequest
        {
            AndroidDeviceId = "device-" + Guid.NewGuid().ToString("N"),
            CreateAccount = true,
            InfoRequestParameters = new Vendors.PlayFab.GetPlayerCombinedInfoRequestParams { GetUserAccountInfo = true, GetTitleData = true },
        }, r => reply = r, e => error = e);
        // Either callback ends the wait, so a refused login fails on the next line with its report
        // instead of running into the time limit.
        rig.Until(() => reply != null || error != null, "the device login");
        Assert.True(error == null, error?.GenerateErrorReport());
        // The vendor's reply is wrapped in the backend's own LoginResult; the two types share a
        // name, hence the PlayFabLoginReply alias.
        var completion = Core.GetService<PlayFabBackendService>()!.CompleteLoginAsync(new LoginResult { IsSuccessful = true, PlayFabLoginResult = reply }, null);
        rig.Until(() => completion.IsCompleted, "the application start");
        Assert.True(completion.Result.Result.IsSuccessful, "The application start failed: " + string.Join("\n", rig.Log.Errors));
    }

    /// <summary>
    /// Polls in real time, every 5 ms for at most 10 seconds, because the test's own clock moves
    /// only by hand and could never end this wait.
    /// </summary>
    private static void SpinUntil(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "The request did not reach the server.");
            Thread.Sleep(5);
        }
    }
}
