/*
 * Drives the web, Firebase and combined remote-configuration handlers, and the services that react
 * to an applied diff, through a rig whose frames the test steps. The packed configuration gives
 * a/x and a/y the value "0", a server reply or Firebase text changes them, and the tests read the
 * result back from the running configuration. Some tests use the handler the facade creates from
 * the configured type name; others leave that name empty and start a handler themselves. Handlers
 * and the fake Firebase share static state, so it is reset or released around the tests that touch
 * it.
 */
using Game.Tests.Fakes;
using Game.Tests.Support;
using Veltrane;
using Veltrane.Consent;
using Veltrane.Firebase;
using Veltrane.Initialization;
using Veltrane.WebConfigurator;

namespace Game.Tests.RemoteConfig;

using Core = Veltrane.Core;

/// <summary>The three remote-configuration handlers the facade creates, over a web server that answers as told and a fake Firebase.</summary>
[Collection("Engine")]
public sealed class RemoteConfigHandlersTests : IAsyncLifetime
{
    private const string Web = "Veltrane.WebConfigurator.WebConfiguratorRemoteConfigHandler";
    private const string Combined = "Veltrane.WebConfigurator.WebConfiguratorAndFirebaseRemoteConfigHandler";

    /// <summary>
    /// The test framework makes a new instance of the class for each test, so every test has its
    /// own server and its request count starts at zero.
    /// </summary>
    private readonly RecordingDiffServer server = RecordingDiffServer.Start();

    /// <summary>
    /// The fake's values are static and would otherwise carry over from an earlier test.
    /// </summary>
    public Task InitializeAsync()
    {
        FakeFirebaseRemoteConfig.Reset();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// The extra text follows the last node, so it must begin with a comma. An empty handler name
    /// is for tests that do not want the facade's own handler in play. The consent wait is off
    /// here, and the test that needs it switches it on by replacing text.
    /// </summary>
    private string Nodes(string handler, string extra = "", string diffUuid = "") => $$"""
        "servicesFacade": { "remoteConfigHandlerTypeName": "{{handler}}" },
        "ConfigServiceConfigNode": { "panelApplicationId": "halvessa", "waitForConsentBeforeDiffDownload": false,
          "webRequestConfiguration": { "requestUrl": "{{server.Address}}api/v1/", "timeoutSeconds": 10 } },
        "diffInfo": { "diffUuid": "{{diffUuid}}" },
        "a": { "x": "0", "y": "0" }{{extra}}
        """;

    /// <summary>
    /// The callback host and the web configurator are in every list; a test adds Firebase, consent
    /// or their fakes as it needs them.
    /// </summary>
    private static Type[] Services(params Type[] more) => [typeof(Veltrane.Engine.ICallbackHostService), typeof(WebConfiguratorService), .. more];

    private static string? Value(string path) => Core.Config!.GetProperty(path)?.Value;

    private static WebConfiguratorService Service => Core.GetService<WebConfiguratorService>()!;

    [Fact]
    public void The_combined_handler_applies_web_updated_by_Firebase_first_with_the_cached_web_text_then_with_the_new_one()
    {
        // Both sources set y, so the merge shows which wins: the web gives x = 1 and y = 2,
        // Firebase gives y = 3 and b, and the result is 1, 3 and true.
        server.Reply = """{"a": {"x": "1", "y": "2"}}""";
        // Set before the rig is built, because the facade's handler already reads it during the
        // start.
        FakeFirebaseRemoteConfig.Values["CORE_CONFIG_DIFF"] = """{"a": {"y": "3"}, "b": "true"}""";
        using var rig = new FacadeRig(Nodes(Combined), Services(typeof(FakeFirebaseRemoteConfig)));
        // Firebase answered at the start, before the web reply: no web text is cached yet.
        Assert.Equal(("0", "3", "true"), (Value("a/x"), Value("a/y"), Value("b")));
        var seen = new List<string?>();
        Core.RemoteConfigHandler!.Initialize(() => seen.Add(Value("a/x")));
        rig.Until(() => seen.Count == 1, "the handler's callback");
        Assert.Equal(["1"], seen);
        Assert.Equal(("1", "3", "true"), (Value("a/x"), Value("a/y"), Value("b")));

        // A live Firebase change re-applies the whole merge.
        FakeFirebaseRemoteConfig.Values["CORE_CONFIG_DIFF"] = """{"a": {"y": "4"}}""";
        var fake = (FakeFirebaseRemoteConfig)Core.GetService<IFirebaseRemoteConfigService>()!;
        // The new merge is in place when this call returns: the checks that follow run no frame
        // first.
        fake.RaiseUpdated("CORE_CONFIG_DIFF");
        // The merge no longer sets b: the patch's undo gives it back as it was packed, absent (a JSON null).
        Assert.Equal(("1", "4", "null"), (Value("a/x"), Value("a/y"), Value("b")));
        // The stored text is Firebase's own diff and not the merged one. The single server request
        // shows that the web half came from its cached text.
        Assert.Equal("""{"a": {"y": "4"}}""", rig.Engine.Preferences.GetString(WebConfiguratorAndFirebaseRemoteConfigHandler.FirebaseCacheKey));
        Assert.Single(server.Requests);
    }

    [Fact]
    public void Identical_texts_are_applied_unchanged_and_a_bad_Firebase_text_is_left_out_of_the_merge()
    {
        var handler = new WebConfiguratorAndFirebaseRemoteConfigHandler();
        server.Reply = """{"a": {"x": "1"}}""";
        using var rig = new FacadeRig(Nodes(""), Services());
        var done = false;
        Service.DownloadConfigDiff((_, _) => done = true);
        rig.Until(() => done, "the download");
        // The merge reads the web service the handler took at its start. Its own downloads end here, so no reply
        // of theirs arrives after the test (into a later test's log).
        var started = false;
        handler.Initialize(() => started = true);
        rig.Until(() => started, "the handler's downloads");
        try
        {
            // The text is set directly, as no Firebase service runs here. With both halves equal,
            // the merge gives back that same text.
            handler.LastDownloadedFirebaseConfigDiff = """{"a": {"x": "1"}}""";
            Assert.Equal("""{"a": {"x": "1"}}""", handler.GetMergedConfigDiff());
            // A JSON array cannot be merged, so the web text stands alone and an error is logged.
            handler.LastDownloadedFirebaseConfigDiff = "[not an object]";
            Assert.Equal("""{"a": {"x": "1"}}""", handler.GetMergedConfigDiff());
            Assert.Contains(rig.Log.Errors, e => e.Contains("The stored Firebase diff is left out of the merge"));
        }
        finally
        {
            // Runs even when a check fails, and before the rig is disposed, so the handler is
            // released while its services still exist.
            handler.Deinitialize(null);
        }
    }

    [Fact]
    public void Without_a_Firebase_service_the_combined_handler_finishes_on_the_web_half()
    {
        server.Reply = """{"a": {"x": "2"}}""";
        // No Firebase service is registered, so the callback must not depend on an answer from
        // that half.
        using var rig = new FacadeRig(Nodes(Combined), Services());
        var called = 0;
        Core.RemoteConfigHandler!.Initialize(() => called++);
        rig.Until(() => called == 1, "the callback");
        Assert.Equal("2", Value("a/x"));
    }

    [Fact]
    public void The_web_handler_waiting_for_consent_says_so_then_applies_the_downloaded_diff_once_the_answer_comes()
    {
        server.Reply = """{"a": {"x": "4"}}""";
        // The replacement matches the exact text in Nodes. If the spacing there changes, nothing
        // is replaced, the download starts without consent and the checks below fail.
        using var rig = new FacadeRig(Nodes("").Replace("\"waitForConsentBeforeDiffDownload\": false", "\"waitForConsentBeforeDiffDownload\": true", StringComparison.Ordinal),
            Services(typeof(FakeConsentService)));
        var handler = new WebConfiguratorRemoteConfigHandler();
        var seen = new List<string?>();
        handler.Initialize(() => seen.Add(Value("a/x")));
        // Thirty frames without an answer: neither a callback nor a request may happen.
        rig.Frames(30);
        Assert.Empty(seen);
        Assert.Empty(server.Requests);
        Assert.Contains(rig.Log.Messages, m => m.StartsWith("[WebConfigurator] The diff download is waiting for consent", StringComparison.Ordinal));

        // A denied consent still lets the download go. What matters is that the question has been
        // answered.
        Core.GetService<FakeConsentService>()!.Answer(ConsentStatus.Denied);
        rig.Until(() => seen.Count == 1, "the callback");
        Assert.Equal(["4"], seen);
        Assert.Single(server.Requests);
        handler.Deinitialize(null);
    }

    [Fact]
    public void The_web_handler_started_twice_downloads_once_and_calls_both_back_once()
    {
        server.Reply = """{"a": {"x": "3"}}""";
        // The facade starts its web handler during the rig's start, so both calls below come while
        // that load is running or done.
        using var rig = new FacadeRig(Nodes(Web), Services());
        var calls = new List<string>();
        // The facade's handler is loading; a second one shares its state and joins.
        new WebConfiguratorRemoteConfigHandler().Initialize(() => calls.Add("second " + Value("a/x")));
        Core.RemoteConfigHandler!.Initialize(() => calls.Add("third"));
        rig.Until(() => calls.Count == 2, "the callbacks");
        // Further frames would reveal a callback run a second time.
        rig.Frames(10);
        // Callbacks run in the order they were added, and the first reads 3, so the diff is
        // applied before anyone is called.
        Assert.Equal(["second 3", "third"], calls);
        Assert.Single(server.Requests);
        Assert.True(WebConfiguratorRemoteConfigHandler.IsRemoteConfigLoaded);
    }

    [Fact]
    public void A_reply_that_is_no_object_is_refused_and_a_hand_edited_cache_cannot_change_the_facade()
    {
        // Valid JSON, but an array: the refusal is about the shape of the reply and not about its
        // syntax.
        server.Reply = "[1, 2]";
        using var rig = new FacadeRig(Nodes(Web), Services());
        // The folder is known only once the rig exists, so the cache is written after its start.
        // As the reply is refused, the cached text is what gets applied.
        File.WriteAllText(Path.Combine(rig.PersistentPath, ConfigDiffCache.FileName),
            """{"servicesFacade": {"remoteConfigHandlerTypeName": "Evil"}, "a": {"x": "7", "$type": "X", "loaderTypeName": "Y"}}""");
        rig.Until(() => Service.HasAppliedConfigDiff, "the cached diff");
        Assert.Equal("7", Value("a/x"));
        // The facade's type name keeps its packed value although the same cached text did change
        // a/x: forbidden keys are dropped one by one and the rest is applied.
        Assert.Equal(Web, Value("servicesFacade/remoteConfigHandlerTypeName"));
        Assert.Null(Value("a/$type"));
        Assert.Contains(rig.Log.Errors, e => e.Contains("[ConfigDiff] The web configurator's reply is refused: it is not a JSON object"));
        // The warning names the dropped paths in the order they stand in the text.
        Assert.Contains(rig.Log.Warnings, w => w.Contains("servicesFacade/remoteConfigHandlerTypeName, a/$type, a/loaderTypeName"));
        // The refused reply was not cached.
        Assert.Contains("\"7\"", File.ReadAllText(Path.Combine(rig.PersistentPath, ConfigDiffCache.FileName)));
    }

    [Fact]
    public void An_empty_reply_applies_nothing_yet_tags_and_raises_the_event()
    {
        // An empty reply counts as a diff that changes nothing, unlike the refused array: it is
        // marked as applied and cached as an empty file.
        server.Reply = "";
        using var rig = new FacadeRig(Nodes(Web, diffUuid: "packed"), Services(typeof(FirebaseService)));
        var sink = new Vendors.Analytics.MemoryAnalyticsSink();
        // The sink is put in before the frames that apply the diff, so the event is caught.
        Core.GetService<FirebaseService>()!.Client!.Sink = sink;
        // Consent given, so the stand-in SDK writes the events it would otherwise hold.
        Core.GetService<FirebaseService>()!.SetConsent(true);
        rig.Until(() => Service.HasAppliedConfigDiff, "the empty diff");
        Assert.Equal("0", Value("a/x"));
        Assert.Equal("", File.ReadAllText(Path.Combine(rig.PersistentPath, ConfigDiffCache.FileName)));
        // The identifier comes from the packed configuration, since the empty reply brought none
        // of its own.
        Assert.Contains(sink.Records, r => r.Name == "groupDiff" && (string)r["uuid"]! == "packed");
    }

    [Fact]
    public async Task The_attribution_source_answers_the_applied_short_id_at_once_or_at_the_next_applied_diff()
    {
        server.Reply = """{"diffInfo": {"experimentUuid": "e", "experimentDiffShortId": "abc", "diffUuid": "d"}}""";
        using var rig = new FacadeRig(Nodes(""), Services());
        var source = new WebConfiguratorAttributionAdditionalDataSource();
        // With no web handler configured the source reports itself disabled, yet it still answers
        // when asked directly, as the rest of the test shows.
        Assert.False(source.Enabled);
        var pending = source.GetAdditionalDataAsync();
        Assert.False(pending.IsCompleted);
        // When the caller's time runs out before a diff is applied, the answer is empty and the
        // pending task stays open.
        Assert.Empty(source.GetAdditionalDataAfterTimeout());
        Service.DownloadAndApplyConfigDiff(null);
        rig.Until(() => pending.IsCompleted, "the pending answer");
        // Finished already: the await does not leave this thread.
        Assert.Equal([new("di", "abc")], await pending);
        // A question asked after the diff was applied needs no frame: its task is complete on
        // return.
        var now = source.GetAdditionalDataAsync();
        Assert.True(now.IsCompleted);
        Assert.Equal([new("di", "abc")], await now);
    }

    [Theory]
    [InlineData(Web, true)]
    [InlineData(Combined, true)]
    [InlineData("Veltrane.Firebase.FirebaseRemoteConfigHandler", false)]
    public void The_attribution_source_is_enabled_only_beside_a_web_handler(string handler, bool enabled)
    {
        // The Firebase node is there for the third case, whose handler reads it. Its empty key
        // leaves that handler nothing to fetch.
        using var rig = new FacadeRig(Nodes(handler, """, "core_firebaseRemoteConfig": { "coreDiffKey": "" }"""), Services());
        Assert.Equal(enabled, new WebConfiguratorAttributionAdditionalDataSource().Enabled);
    }

    [Fact]
    public void The_Firebase_handler_with_an_empty_key_calls_back_at_once_and_one_delayed_until_consent_is_not_awaited()
    {
        // Two settings are tested at once: the empty key makes the callback come within the call,
        // without a frame or a consent answer, and the consent delay makes the handler one that is
        // not awaited.
        using var rig = new FacadeRig(Nodes("", """, "core_firebaseRemoteConfig": { "coreDiffKey": "", "delayFetchUntilConsent": true }"""),
            Services(typeof(FakeConsentService)));
        var handler = new FirebaseRemoteConfigHandler();
        Assert.False(handler.IsAwaitable);
        var called = 0;
        handler.Initialize(() => called++);
        Assert.Equal(1, called);
        handler.Deinitialize(null);
    }

    [Fact]
    public void The_Firebase_handler_delayed_until_consent_fetches_after_the_answer_and_applies_the_diff_then_calls_back()
    {
        // The real Firebase service talks to a local server here, and the diff is a JSON text
        // escaped inside a string value.
        using var firebase = LocalServer.Start(firebaseRemoteConfig: """{"CORE_CONFIG_DIFF": "{\"a\": {\"x\": \"9\"}}"}""");
        using var rig = new FacadeRig(Nodes("", $$""", "core_firebaseRemoteConfig": { "coreDiffKey": "CORE_CONFIG_DIFF", "delayFetchUntilConsent": true, "serverAddress": "{{firebase.Address}}" }"""),
            Services(typeof(FakeConsentService), typeof(FirebaseService), typeof(FirebaseRemoteConfigService)));
        var handler = new FirebaseRemoteConfigHandler();
        var seen = new List<string?>();
        handler.Initialize(() => seen.Add(Value("a/x")));
        // Without an answer nothing may be applied or called back, however many frames pass.
        rig.Frames(30);
        Assert.Empty(seen);
        Core.GetService<FakeConsentService>()!.Answer(ConsentStatus.Granted);
        // The fetch goes to a local server: on a busy machine its first answer can take longer than the rig's ten seconds.
        rig.Until(() => seen.Count == 1, "the callback", TimeSpan.FromSeconds(60));
        // On failure the message shows the logged errors, which tell a failed fetch from a wrong
        // value.
        Assert.True(seen is ["9"], string.Join("\n", rig.Log.Errors));
        handler.Deinitialize(null);
    }

    /// <summary>
    /// An empty experiment identifier stands for a group diff, which the behaviour must leave
    /// untagged; the second row is an experiment and expects its diff identifier.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("exp-1", "d-2")]
    public void Track_events_tags_only_an_experiment_diff_a_moment_after_the_diff_changed(string experimentUuid, string? tagged)
    {
        // Three dollar signs make three braces the placeholder mark, because the JSON itself ends
        // in two closing braces.
        server.Reply = $$$"""{"diffInfo": {"experimentUuid": "{{{experimentUuid}}}", "diffUuid": "d-2"}}""";
        using var rig = new FacadeRig(Nodes(""), Services(typeof(FirebaseService)));
        var sink = new Vendors.Analytics.MemoryAnalyticsSink();
        // The sink is in place before the behaviour starts its download, so neither tag can be
        // missed.
        Core.GetService<FirebaseService>()!.Client!.Sink = sink;
        // The behaviour's own handler downloads; the tagging follows the change of "diffInfo" by 100 ms.
        using var behaviour = new TrackEventsBehaviour(new AnalyticsWrapper(Core.GetService<IFirebaseService>()));
        rig.Until(() => Service.HasAppliedConfigDiff, "the applied diff");
        // Reads the records anew at each call, which lets the wait below see a tag that arrives
        // late.
        List<string?> Values() => sink.Records.Where(r => r.Name == "diffUuid").Select(r => (string?)r["value"]).ToList();
        if (tagged is null)
        {
            // Nothing is to come: give a late tag time to show.
            var started = System.Diagnostics.Stopwatch.StartNew();
            // Half a second of real time is five times the 100 ms delay, enough for an unwanted
            // tag to turn up.
            while (started.Elapsed < TimeSpan.FromSeconds(0.5))
                rig.Frames(1);
        }
        else
            rig.Until(() => Values().Count == 2, "the delayed tag");
        // The service's own tagging sets "diffUuid" too (empty for a group diff); the behaviour adds one more for an experiment.
        var values = Values();
        // A group diff leaves one empty value from the service; an experiment leaves "d-2" twice,
        // once from the service and once from the behaviour.
        Assert.Equal(tagged is null ? [""] : ["d-2", "d-2"], values);
    }

    [Fact]
    public void The_Firebase_handler_whose_fetch_fails_says_so_applies_nothing_and_calls_back()
    {
        // The address is a loopback port where the test counts on nothing listening, so the fetch
        // fails.
        using var rig = new FacadeRig(Nodes("", """, "core_firebaseRemoteConfig": { "coreDiffKey": "CORE_CONFIG_DIFF", "serverAddress": "http://127.0.0.1:9/" }"""), Services());
        // The wrapper's client is shared between tests. It is shut down before the test, so the
        // handler starts anew, and again at the end, so later tests do not inherit this address.
        FirebaseRemoteConfigWrapper.FirebaseRemoteConfig.Deinitialize();
        var handler = new FirebaseRemoteConfigHandler();
        // Without a consent delay the handler may be awaited, in contrast to the delayed one
        // above.
        Assert.True(handler.IsAwaitable);
        var called = 0;
        handler.Initialize(() => called++);
        // The callback comes after a failure as well, so a start that waits for the handler can go
        // on with the packed values.
        rig.Until(() => called == 1, "the callback");
        Assert.Contains(FirebaseRemoteConfigHandler.FetchFailedMessage, rig.Log.Errors);
        Assert.Equal("0", Value("a/x"));
        handler.Deinitialize(null);
        FirebaseRemoteConfigWrapper.FirebaseRemoteConfig.Deinitialize();
    }
}
