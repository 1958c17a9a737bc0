/*
 * Checks the requests ConfigDiffController sends, and the gates that stop it from sending any,
 * over real HTTP. xUnit builds a new instance of the class for each test, so each one gets its own
 * recording server and its own FacadeRig. A test builds a controller from Node(), runs it through
 * Download, which runs frames until the callback has fired, and then reads the recorded request
 * with Last(). The fake Firebase values are static and outlive a test, so InitializeAsync clears
 * them before it builds the rig.
 */
using System.Text.Json.Nodes;
using Game.Tests.Fakes;
using Game.Tests.Support;
using Veltrane;
using Veltrane.Consent;
using Veltrane.WebConfigurator;

namespace Game.Tests.RemoteConfig;

using Core = Veltrane.Core;

/// <summary>The diff client's requests over real HTTP to a server that keeps them, and its gates.</summary>
[Collection("Engine")]
public sealed class WebConfiguratorClientTests : IAsyncLifetime
{
    /// <summary>
    /// Started by the field initialiser, before InitializeAsync runs, so the address is known by
    /// the time Node() needs it.
    /// </summary>
    private readonly RecordingDiffServer server = RecordingDiffServer.Start();
    private FacadeRig rig = null!;

    public Task InitializeAsync()
    {
        // A flag or a failing fetch left by an earlier test would otherwise decide the Firebase
        // gate here.
        FakeFirebaseRemoteConfig.Reset();
        // The facade runs only the callback host, which brings the replies to the main thread.
        rig = new FacadeRig($$"""
            "servicesFacade": { "remoteConfigHandlerTypeName": "" },
            "diffInfo": { "experimentUuid": "e-1", "diffUuid": "d-1" }
            """, [typeof(Veltrane.Engine.ICallbackHostService)]);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The reverse of the setup order: the rig goes while the server still answers.
        rig.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// Both gates are off by default, so a test turns on just the one it checks. The client appends
    /// its route to requestUrl, which is why the recorded paths begin with /api/v1/.
    /// </summary>
    private WebConfiguratorConfigNode Node(bool waitForConsent = false, bool fallback = false) => new()
    {
        panelApplicationId = "halvessa",
        waitForConsentBeforeDiffDownload = waitForConsent,
        enableFirebaseFallback = fallback,
        webRequestConfiguration = new WebRequestConfiguration { requestUrl = server.Address + "api/v1/", timeoutSeconds = 10 },
    };

    /// <summary>
    /// Turns the callback into a return value by running frames until it has fired. The nullable
    /// tuple tells "not called yet" (null) from a failure without text, which arrives as (false,
    /// null).
    /// </summary>
    private (bool Success, string? Text) Download(ConfigDiffController controller)
    {
        (bool, string?)? result = null;
        controller.DownloadConfigDiff((success, text) => result = (success, text));
        rig.Until(() => result is not null, "the download");
        return result!.Value;
    }

    private (string Path, JsonObject Body) Last()
    {
        // Throws if the server has recorded nothing, so call this after a download that did send a
        // request.
        var (path, body) = server.Requests.Last();
        return (path, JsonNode.Parse(body)!.AsObject());
    }

    /// <summary>
    /// Sorted, so the comparison does not depend on the order in which the client writes the
    /// parameters.
    /// </summary>
    private static string Keys(JsonObject parameters) => string.Join(",", parameters.Select(p => p.Key).Order());

    [Fact]
    public void The_body_carries_consent_parameters_only_when_legal_consent_was_granted()
    {
        var consent = new FakeConsentService();
        // The cases run in this order on one consent service, each answer replacing the state
        // before it. The third shows that a granted first answer with a denied second one still
        // counts as no consent.
        var cases = new (Action Answer, bool HasConsent, string Parameters)[]
        {
            (() => { }, false, "tester-mode"),
            (() => consent.Answer(ConsentStatus.Denied), false, "tester-mode"),
            (() => consent.Answer(ConsentStatus.Granted, ConsentStatus.Denied), false, "tester-mode"),
            (() => consent.Answer(ConsentStatus.Granted), true, "country,culture,new-user,os-version,tester-mode"),
        };
        // One controller serves all the cases, so they pass only if consent is read for each
        // request and not once at construction.
        var controller = new ConfigDiffController(consent, null, Node());
        foreach (var (answer, hasConsent, parameters) in cases)
        {
            answer();
            Assert.True(Download(controller).Success);
            var (path, body) = Last();
            Assert.Equal("/api/v1/runtime/get-diff-by-name", path);
            Assert.Equal(hasConsent, (bool)body["has_consent"]!);
            Assert.Equal(parameters, Keys(body["parameters"]!.AsObject()));
            Assert.Equal(("halvessa", "linux", rig.Engine.Device.ApplicationVersion), ((string?)body["application_id"], (string?)body["platform_id"], (string?)body["version"]));
            Assert.False((bool)body["is_editor"]!);
            // Compared as text, so property order counts too. The two uuids come from the diffInfo
            // node given to the rig.
            Assert.Equal("""{"iteration":0,"experiment_uuid":"e-1","experiment_diff_uuid":"d-1"}""", body["experiment_info"]!.ToJsonString());
            // This parameter travels as a JSON string while new-user is a JSON boolean; the cast
            // throws if the kind changes.
            Assert.Equal("false", (string?)body["parameters"]!["tester-mode"]);
        }
        // The last request is the granted case, the one case whose parameters include new-user.
        Assert.True((bool)Last().Body["parameters"]!["new-user"]!);
    }

    [Fact]
    public void A_version_configuration_counts_only_for_its_own_version_and_platform()
    {
        // The platform is read from this file when PlatformInfo reloads. With 3 in it the name
        // becomes Android, which AndroidRequests asserts before anything else.
        var platformFile = Path.Combine(rig.Bound.Folder, "content", "Resources", "Core", "BuildDefines", "platformInfo.txt");
        File.WriteAllText(platformFile, "3");
        PlatformInfo.ReloadCurrentPlatformFile();
        try
        {
            AndroidRequests();
        }
        finally
        {
            // Done even when an assertion throws, because the loaded platform is static and later
            // tests would still see Android. The file alone changes nothing until the reload.
            File.WriteAllText(platformFile, "9");
            PlatformInfo.ReloadCurrentPlatformFile();
        }
    }

    private void AndroidRequests()
    {
        Assert.Equal("Android", PlatformInfo.CurrentPlatformName);
        var node = Node();
        // The version differs from the node's own, so the entry is passed over and the request
        // names the application, platform and version instead.
        node.SetVersionConfigUuid("Android", "0.0.0-other", "vc-android");
        Download(new ConfigDiffController(null, null, node));
        var (path, body) = Last();
        Assert.Equal(("/api/v1/runtime/get-diff-by-name", "android-gp"), (path, (string?)body["platform_id"]));

        // The same uuid under the running version now matches: the route becomes get-diff, and the
        // uuid takes the place of the three naming fields.
        node.SetVersionConfigUuid("Android", node.ApplicationVersionName, "vc-android");
        Download(new ConfigDiffController(null, null, node));
        (path, body) = Last();
        Assert.Equal(("/api/v1/runtime/get-diff", "vc-android"), (path, (string?)body["version_config_uuid"]));
        Assert.False(body.ContainsKey("platform_id") || body.ContainsKey("application_id") || body.ContainsKey("version"));
    }

    [Fact]
    public void The_seed_stays_across_runs_new_user_is_true_only_in_the_first_and_tester_mode_is_sent_from_the_next_request()
    {
        var consent = new FakeConsentService();
        consent.Answer(ConsentStatus.Granted);
        // One controller per run, as the service builds it.
        var controller = new ConfigDiffController(consent, null, Node());
        Download(controller);
        var first = Last().Body;
        // Switched on after the first request; the same controller must pick it up for the second.
        TesterModeController.IsTesterModeEnabled = true;
        Download(controller);
        var sameRun = Last().Body;
        // Starts the next run. The new controller has to find the stored seed and the fact that a
        // first run took place.
        rig.Restart();
        Download(new ConfigDiffController(consent, null, Node()));
        var nextRun = Last().Body;

        var seed = (double)first["player_seed"]!;
        Assert.InRange(seed, 0, 0.99999999);
        // Exact equality on doubles, so the seed has to be stored and read back without rounding.
        Assert.Equal([seed, seed], new[] { (double)sameRun["player_seed"]!, (double)nextRun["player_seed"]! });
        // The second request still says true: the flag belongs to the run, not to the number of
        // requests.
        Assert.Equal([true, true, false], new[] { first, sameRun, nextRun }.Select(b => (bool)b["parameters"]!["new-user"]!));
        Assert.Equal(["false", "true", "true"], new[] { first, sameRun, nextRun }.Select(b => (string?)b["parameters"]!["tester-mode"]));
    }

    [Fact]
    public void The_download_waits_until_legal_consent_was_asked_and_callers_meanwhile_join_it()
    {
        var consent = new FakeConsentService();
        var controller = new ConfigDiffController(consent, null, Node(waitForConsent: true));
        server.Reply = """{"a": 1}""";
        var calls = new List<string>();
        controller.DownloadConfigDiff((ok, text) => calls.Add("first " + ok + " " + text));
        controller.DownloadConfigDiff((ok, text) => calls.Add("second " + ok + " " + text));
        // Gives a request that slipped past the gate time to reach the server before the list is
        // checked.
        rig.Frames(20);
        Assert.Empty(server.Requests);
        // A refusal opens the gate as well; the download waits for an answer, not for a yes.
        consent.Answer(ConsentStatus.Denied);
        rig.Until(() => calls.Count == 2, "both callbacks");
        Assert.Equal(["first True {\"a\": 1}", "second True {\"a\": 1}"], calls);
        Assert.Single(server.Requests);
    }

    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("true", true)]
    [InlineData(null, true)]
    [InlineData("false", false)]
    [InlineData("0", false)]
    public void The_Firebase_flag_lets_the_request_go_or_ends_the_download_at_once(string? flag, bool sent)
    {
        // Null leaves the key unset, and the download then goes ahead just as it does with "true".
        if (flag is not null)
            FakeFirebaseRemoteConfig.Values[ConfigHandlerFirebaseFallback.EnableKey] = flag;
        var (success, text) = Download(new ConfigDiffController(null, new FakeFirebaseRemoteConfig(), Node(fallback: true)));
        Assert.Equal(sent, success);
        Assert.Equal(sent ? 1 : 0, server.Requests.Count);
        if (!sent)
            Assert.Equal(ConfigHandlerFirebaseFallback.SwitchedOffMessage, text);
    }

    [Fact]
    public void A_failed_Firebase_fetch_or_no_Firebase_service_ends_the_download_without_a_request()
    {
        FakeFirebaseRemoteConfig.Answer = FakeFirebaseRemoteConfig.FetchAnswer.Fail;
        Assert.Equal((false, ConfigHandlerFirebaseFallback.FetchFailedMessage), Download(new ConfigDiffController(null, new FakeFirebaseRemoteConfig(), Node(fallback: true))));
        // A null Firebase service matters because the fallback is on; with it off, as in the tests
        // above, null is accepted.
        var (success, text) = Download(new ConfigDiffController(null, null, Node(fallback: true)));
        Assert.False(success);
        Assert.Equal("Firebase fallback is enabled, but implementation of 'IFirebaseRemoteConfigService' could not be found.", text);
        Assert.Contains(rig.Log.Errors, e => e.Contains("IFirebaseRemoteConfigService"));
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void Transfer_failures_and_missing_settings_end_the_download_with_the_logged_message()
    {
        server.Status = 503;
        server.Reply = "busy";
        var (success, text) = Download(new ConfigDiffController(null, null, Node()));
        Assert.False(success);
        // The error text between these two ends comes from the transfer itself, so only the fixed
        // start and end are compared.
        Assert.StartsWith($"Failure during fetching config from '{server.Address}api/v1/runtime/get-diff-by-name'. Error: '", text);
        Assert.EndsWith("Response: 'busy'", text);

        var node = Node();
        // With no URL the callback gets no text at all; the reason is found in the log.
        node.webRequestConfiguration.requestUrl = "";
        Assert.Equal((false, null), Download(new ConfigDiffController(null, null, node)));
        Assert.Contains(ConfigDiffController.MissingUrlMessage, rig.Log.Errors);
    }
}
