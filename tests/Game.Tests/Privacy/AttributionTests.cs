using System.Globalization;
using Game.Tests.Support;
using Runtime.Time;
using Vendors.Analytics;
using Game.Tests.Fakes;
using Veltrane.AdvertisingId.Desktop;
using Veltrane.AppMetadata;
using Veltrane.Attribution;
using Veltrane.Attribution.AppsFlyer;
using Veltrane.Consent;
using Veltrane.Firebase;
using Veltrane.StoreVariants;

namespace Game.Tests.Privacy;

using static ConsentServiceTests;
using Core = Veltrane.Core;

/// <summary>The attribution stand-in: it starts after the consent question, with the additional data of every enabled
/// source (a time-out source waited for at most 3 s of the engine's clock), then reports the configured conversion.</summary>
[Collection("Engine")]
public sealed class AttributionTests : IDisposable
{
    /// <summary>
    /// Handed to the rig as its clock, so waits of 3 s and 10 s are stepped through rather than
    /// really waited for.
    /// </summary>
    private readonly ManualTimeProvider clock = new();

    /// <summary>
    /// Both values are static and outlive a test. A completed answer left behind would let the next
    /// test's timed source reply at once, and a left preset would carry over consent answers.
    /// </summary>
    public AttributionTests()
    {
        TimedSource.Reset();
        ScriptedConsentService.Preset = null;
    }

    public void Dispose()
    {
        TimedSource.Reset();
        ScriptedConsentService.Preset = null;
    }

    /// <summary>
    /// Services the attribution runs with; the rig leaves one out when an extra service derives
    /// from it.
    /// </summary>
    private static readonly Type[] Required = [typeof(DesktopAdvertisingIdService), typeof(ApplicationMetadataService)];

    /// <summary>The real consent service over the stand-in dialog, or (<paramref name="consent"/> given) answers set before the start.</summary>
    private FacadeRig Rig(string conversion = "organic", Action<ScriptedConsentService>? consent = null, string deepLink = "none", Type[]? sources = null, string extraNodes = "", params Type[] extra)
    {
        // The dialog nodes are added only for the real consent service; scripted answers need no
        // dialog. Extra nodes are appended as they stand, so they must bring their own leading
        // comma.
        var nodes = $$"""
            "attributionStandIn": { "conversion": "{{conversion}}", "deepLink": "{{deepLink}}" }{{(consent is null ? ", " + Nodes("denied") : "")}}{{extraNodes}}
            """;
        // Must be in place before the start, because the attribution reads the answers while it
        // starts up. It is null when the real consent service runs.
        ScriptedConsentService.Preset = consent;
        // An extra type replaces the required one it derives from: HeldAdvertisingIdService
        // removes DesktopAdvertisingIdService, so a single identifier service runs, while
        // FakeMessaging removes none.
        Type[] services = [consent is null ? typeof(ConsentService) : typeof(ScriptedConsentService), .. Required.Where(r => !extra.Any(r.IsAssignableFrom)), .. extra, typeof(AppsFlyerService)];
        // The start is held back so that the test sources and the scripted consent service are
        // registered with the engine before it looks for them.
        var rig = new FacadeRig(nodes, services, clock, start: false);
        rig.Engine.Types.Register([typeof(QuickSource), typeof(TimedSource), typeof(FailingSource), typeof(ScriptedConsentService), .. sources ?? []]);
        rig.Start();
        return rig;
    }

    /// <summary>Every answer given, the attribution's legal consent as told.</summary>
    private static Action<ScriptedConsentService> Answered(ConsentStatus attribution, ConsentStatus identifier = ConsentStatus.Granted, ConsentStatus age = ConsentStatus.Granted) =>
        c => c.Set(ConsentType.AgeCompliance, age).Set(ConsentType.AdvertisingIdentifier, identifier).Legal(AppsFlyerService.UsercentricsServiceId, attribution);

    /// <summary>
    /// Resolves only in a rig that was given consent answers; with the real consent service there
    /// is nothing of this type to find.
    /// </summary>
    private static ScriptedConsentService Consent => Core.GetService<ScriptedConsentService>()!;

    /// <summary>
    /// Looked up on each use, so after a restart it gives the new service. A test that compares two
    /// runs must keep its own reference.
    /// </summary>
    private static AppsFlyerService Attribution => Core.GetService<AppsFlyerService>()!;

    /// <summary>
    /// Reads the file again on each call, so the result shows what has been written up to that
    /// moment.
    /// </summary>
    private static List<AnalyticsRecord> Records(FacadeRig rig) =>
        JsonLinesAnalyticsSink.Read(Path.Combine(rig.PersistentPath, AppsFlyerService.RecordsPath));

    /// <summary>
    /// Flattens an SDK call to its name, a space and its values joined by commas: a call with the
    /// value 1 reads "anonymizeUser 1", and one without values is just its name.
    /// </summary>
    private static List<string> Calls(FacadeRig rig) =>
        Records(rig).Where(r => r.Kind == AnalyticsRecordKind.SdkCall).Select(r => r.Name + (r.Values.Count > 0 ? " " + string.Join(",", r.Values.Select(v => v.Value)) : "")).ToList();

    private static List<string> Events(FacadeRig rig) => Records(rig).Where(r => r.Kind == AnalyticsRecordKind.CustomEvent).Select(r => r.Name).ToList();

    /// <summary>
    /// Moving the clock alone runs no engine code; the two frames afterwards let due waits end and
    /// their continuations run.
    /// </summary>
    private void Advance(FacadeRig rig, double seconds)
    {
        clock.Advance(seconds);
        rig.Frames(2);
    }

    /// <summary>
    /// Brings the service past its start without spending the 3 s limit. TrySetResult is used
    /// because a test may have completed the answer already, and SetResult would then throw. The
    /// further frames give work that follows the start a chance to run.
    /// </summary>
    private void Started(FacadeRig rig)
    {
        TimedSource.Answer.TrySetResult([]);
        rig.Until(() => Attribution.IsAttributionProviderStarted, "the attribution start");
        rig.Frames(3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_start_waits_for_the_consent_question_and_at_most_three_seconds_for_a_time_out_source(bool answersInTime)
    {
        using var rig = Rig();
        var started = 0;
        Attribution.AttributionProviderStarted += () => started++;
        // Five seconds is longer than the source's limit, yet nothing is asked or started: the
        // limit counts from the moment the source is asked, not from the engine's start.
        Advance(rig, 5);
        Assert.False(Attribution.IsAttributionProviderStarted);
        Assert.Equal(0, TimedSource.Asked);

        // Frames advance the engine's clock too: a source answering in time has its answer ready when asked.
        if (answersInTime)
            TimedSource.Answer.SetResult([new("t", "answered"), new("k", "timed")]);
        // Finishing the consent question is what lets the sources be asked, so the count goes from
        // 0 to 1 here.
        Done(Core.GetService<IConsentService>()!.AskForConsentAsync(ConsentType.Legal));
        Assert.Equal(1, TimedSource.Asked);
        if (!answersInTime)
        {
            // At 2.9 s the 3 s limit still holds the start; a further 0.2 s passes it, and the
            // source's fallback data is taken.
            Advance(rig, 2.9);
            Assert.False(Attribution.IsAttributionProviderStarted);
            Advance(rig, 0.2);
        }
        Assert.True(Attribution.IsAttributionProviderStarted);
        Assert.Equal(1, started);

        var data = Attribution.AdditionalData;
        // The first source's value of a key is kept; a failing source gives nothing and is logged.
        Assert.Equal(("quick", "1", answersInTime ? "answered" : "fallback"), (data["k"], data["q"], data["t"]));
        Assert.DoesNotContain("f", data.Keys);
        Assert.Contains(rig.Log.Errors, e => e.StartsWith($"Exception when getting additional data from data source '{typeof(FailingSource).FullName}'", StringComparison.Ordinal));
        // Additional data is also recorded as user properties, with the key behind the prefix
        // "additional_data.".
        Assert.Contains(Records(rig), r => r is { Kind: AnalyticsRecordKind.UserProperty, Name: "additional_data.t" });
        Assert.Single(Records(rig), r => r.Kind == AnalyticsRecordKind.Started);
        // Runs well past both limits to show that a late time-out does not announce the start a
        // second time.
        Advance(rig, 10);
        Assert.Equal(1, started);
    }

    [Theory]
    [InlineData("organic", "Organic", null)]
    [InlineData("tiktok_ads", "Non-organic", "tiktok_ads")]
    public void The_conversion_data_arrives_after_the_start_as_the_stand_in_is_told(string conversion, string status, string? source)
    {
        using var rig = Rig(conversion, Answered(ConsentStatus.Granted));
        TimedSource.Answer.SetResult([]);
        var received = new List<IReadOnlyDictionary<string, object>>();
        // Attached before any further frames run, so the single arrival cannot be missed.
        Attribution.ConversionDataReceived += received.Add;
        rig.Until(() => received.Count == 1, "the conversion data");
        Assert.Equal(ConversionStatus.Received, Attribution.ConversionDataStatus);
        Assert.Equal(status, received[0]["af_status"]);
        // An organic conversion has no "media_source" key at all, which the lookup turns into the
        // expected null.
        Assert.Equal(source, received[0].TryGetValue("media_source", out var m) ? m : null);
        Assert.Equal(true, received[0]["is_first_launch"]);
        Assert.Same(received[0], Attribution.ConversionData);

        // The reset gives the second run a fresh answer; calling SetResult again on the completed
        // one would throw. The preset has to be there before the restarted engine reads it.
        TimedSource.Reset();
        ScriptedConsentService.Preset = Answered(ConsentStatus.Granted);
        rig.Restart();
        TimedSource.Answer.SetResult([]);
        rig.Until(() => Attribution.ConversionData is not null, "the second run's conversion data");
        // The first launch is remembered across the restart, so the second run reports false.
        Assert.Equal(false, Attribution.ConversionData!["is_first_launch"]);
    }

    [Fact]
    public async Task The_web_configurators_applied_experiment_goes_with_the_launch_report()
    {
        await using var server = RecordingDiffServer.Start();
        server.Reply = """{"diffInfo": {"experimentUuid": "e", "experimentDiffShortId": "abc", "diffUuid": "d"}}""";
        TimedSource.Answer.SetResult([]);
        // The diff download is told not to wait for consent, so the diff can be applied while the
        // attribution is still held back by the unanswered question.
        var nodes = $$"""
            "servicesFacade": { "remoteConfigHandlerTypeName": "Veltrane.WebConfigurator.WebConfiguratorRemoteConfigHandler" },
            "ConfigServiceConfigNode": { "panelApplicationId": "halvessa", "waitForConsentBeforeDiffDownload": false,
              "webRequestConfiguration": { "requestUrl": "{{server.Address}}api/v1/", "timeoutSeconds": 10 } },
            "diffInfo": { "diffUuid": "" }, {{Nodes("denied")}}
            """;
        using var rig = new FacadeRig(nodes, [typeof(Veltrane.Engine.ICallbackHostService), typeof(Veltrane.WebConfigurator.WebConfiguratorService),
            typeof(ConsentService), .. Required, typeof(AppsFlyerService)]);
        rig.Until(() => Core.GetService<Veltrane.WebConfigurator.WebConfiguratorService>()!.HasAppliedConfigDiff, "the applied diff");
        // The attribution start waits for the consent question; the applied experiment then answers at once.
        rig.Frames(10);
        Assert.False(Attribution.IsAttributionProviderStarted);
        Done(Core.GetService<IConsentService>()!.AskForConsentAsync(ConsentType.Legal));
        rig.Until(() => Attribution.IsAttributionProviderStarted, "the attribution start");
        // The value is the reply's "experimentDiffShortId", passed on under the key "di"; the two
        // longer identifiers are not what is expected here.
        Assert.Equal("abc", Attribution.AdditionalData["di"]);
        Assert.Single(server.Requests);
    }

    [Fact]
    public void Purchases_and_ad_revenue_reach_the_stream_in_the_vendors_form()
    {
        using var rig = Rig(consent: Answered(ConsentStatus.Granted));
        TimedSource.Answer.SetResult([]);
        rig.Until(() => Attribution.IsAttributionProviderStarted, "the start");
        var culture = CultureInfo.CurrentCulture;
        // German formatting would write 4,99. The expected "4.99" shows that amounts are written
        // the same way under any current culture, which is restored even if a call throws.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Attribution.TrackPurchase(4.99, "USD", "gems_small");
            Attribution.TrackCustomPurchase(1234.5, "EUR", "pack", "offer");
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
        // Mediation "Other" yields no event: two ad revenue calls are made, but a single
        // "af_ad_revenue" is expected, the one from LevelPlay.
        Attribution.LogAdRevenue("unity", AdRevenueMediation.Other, 0.5, "USD", null);
        Attribution.LogAdRevenue("unity", AdRevenueMediation.LevelPlay, 0.25, "USD", new Dictionary<string, string> { ["placement"] = "menu" });
        // An empty set must add no custom event, which the exact list of three names below
        // confirms.
        Attribution.SetAdditionalData(new Dictionary<string, string>());

        // The conversion is recorded as a custom event as well and depends on the frames run so
        // far, so it is taken out before the order is compared.
        var events = Records(rig).Where(r => r.Kind == AnalyticsRecordKind.CustomEvent && r.Name != "conversion_data").ToList();
        Assert.Equal(["af_purchase", "af_custom_purchase", "af_ad_revenue"], events.Select(e => e.Name));
        // Purchase values are recorded as text, with a quantity of "1" that the caller never
        // passes, whereas the ad revenue below stays a number.
        Assert.Equal(("4.99", "1", "gems_small"), (events[0]["af_revenue"], events[0]["af_quantity"], events[0]["af_content_id"]));
        Assert.Equal(("1234.5", "offer"), (events[1]["af_revenue"], events[1]["purchase_source"]));
        Assert.Equal(("levelplay", 0.25, "menu"), (events[2]["mediation_network"], events[2]["revenue"], events[2]["placement"]));
    }

    [Fact]
    public void Without_the_attributions_consent_it_runs_anonymised_and_follows_later_answers_both_ways()
    {
        using var rig = Rig("tiktok_ads", Answered(ConsentStatus.Denied, identifier: ConsentStatus.Denied));
        Started(rig);
        Attribution.SendEvent("level_up");
        Attribution.TrackPurchase(1, "USD", "gems");
        Attribution.LogAdRevenue("unity", AdRevenueMediation.LevelPlay, 0.1, "USD", null);
        Assert.Equal(ConversionStatus.Unspecified, Attribution.ConversionDataStatus);
        Assert.Empty(Events(rig));
        Assert.Contains("anonymizeUser 1", Calls(rig));
        Assert.DoesNotContain(Calls(rig), c => c.StartsWith("setAdvertisingId", StringComparison.Ordinal));

        // A grant in the settings opens it: the conversion is asked for now, and events go through.
        Consent.Change(ConsentType.Legal, ConsentStatus.Unknown, (AppsFlyerService.UsercentricsServiceId, ConsentStatus.Granted));
        rig.Until(() => Attribution.ConversionDataStatus == ConversionStatus.Received, "the conversion after the grant");
        Attribution.SendEvent("level_up");
        Consent.Change(ConsentType.Legal, ConsentStatus.Unknown, (AppsFlyerService.UsercentricsServiceId, ConsentStatus.Denied));
        Attribution.SendEvent("dropped");
        // Raises the event with the answer unchanged. No second "anonymizeUser 1" may follow, so
        // the list below ends with a single one for the denial.
        Consent.Raise(ConsentType.Legal);

        Assert.Equal(["conversion_data", "level_up"], Events(rig));
        Assert.Equal(["anonymizeUser 1", "anonymizeUser 0", "anonymizeUser 1"], Calls(rig).Where(c => c.StartsWith("anonymizeUser", StringComparison.Ordinal)));
        // Consent changes switch the running SDK between modes; they do not start it again.
        Assert.Single(Records(rig), r => r.Kind == AnalyticsRecordKind.Started);
    }

    [Fact]
    public void The_identifier_is_handed_over_only_while_its_consent_is_granted_and_never_written_down()
    {
        using var rig = Rig(consent: Answered(ConsentStatus.Granted, identifier: ConsentStatus.Granted));
        Started(rig);
        // The identifier is fetched asynchronously and may arrive after the start, so the
        // hand-over is waited for separately.
        rig.Until(() => Calls(rig).Contains("setAdvertisingId set"), "the identifier's hand-over");
        Consent.Change(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied);
        Assert.Equal(["setAdvertisingId set", "setAdvertisingId withdrawn"], Calls(rig).Where(c => c.StartsWith("setAdvertisingId", StringComparison.Ordinal)));
        // Takes the real identifier from the service's own file, so the check searches the records
        // for the actual value and not for a made-up one.
        var id = File.ReadAllText(DesktopAdvertisingIdService.FilePath).Trim();
        Assert.DoesNotContain(id, File.ReadAllText(Path.Combine(rig.PersistentPath, AppsFlyerService.RecordsPath)));
    }

    /// <summary>The platform's identifier answers only when the test says, each ask its own answer.</summary>
    private sealed class HeldAdvertisingIdService : DesktopAdvertisingIdService
    {
        /// <summary>
        /// Static, because the engines create the service and the test must reach the asks of both.
        /// The position in the list tells which engine asked.
        /// </summary>
        public static readonly List<TaskCompletionSource<Veltrane.AdvertisingId.AdvertisingIdInfo>> Asks = [];

        public override Task<Veltrane.AdvertisingId.AdvertisingIdInfo> GetAdvertisingIdInfoAsync()
        {
            // Continuations run asynchronously, so completing an ask does not run the service's
            // code inside the test's own SetResult call.
            var ask = new TaskCompletionSource<Veltrane.AdvertisingId.AdvertisingIdInfo>(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (Asks)
                Asks.Add(ask);
            return ask.Task;
        }
    }

    [Fact]
    public void An_identifier_answer_that_comes_after_its_engine_stopped_is_not_handed_over_by_the_next_engine()
    {
        // Clears asks left by an earlier run, so that index 0 is the first engine's and index 1
        // the second's.
        HeldAdvertisingIdService.Asks.Clear();
        var answer = new Veltrane.AdvertisingId.AdvertisingIdInfo(true, "0f3c2a9e-1111-4222-8333-944445555666", ConsentStatus.Granted, null);
        // The block disposes the first rig while its ask is still open; that open ask is the stale
        // answer used later.
        using (var first = Rig(consent: Answered(ConsentStatus.Granted), extra: typeof(HeldAdvertisingIdService)))
        {
            Started(first);
            first.Until(() => HeldAdvertisingIdService.Asks.Count == 1, "the first engine's ask");
        }
        TimedSource.Reset();
        using var second = Rig(consent: Answered(ConsentStatus.Granted), extra: typeof(HeldAdvertisingIdService));
        Started(second);
        second.Until(() => HeldAdvertisingIdService.Asks.Count == 2, "the second engine's ask");
        // The first engine's answer reaches the main-thread queue the second engine pumps.
        HeldAdvertisingIdService.Asks[0].SetResult(answer);
        // The answer travels over another thread, so real time is waited here, not the manual
        // clock. Without this wait the frames could run before the answer is queued, and the check
        // would pass without testing anything.
        Assert.True(SpinWait.SpinUntil(() => Veltrane.Utility.ThreadUtility.PendingCount > 0, TimeSpan.FromSeconds(10)), "the stale answer never reached the main-thread queue");
        second.Frames(3);
        Assert.DoesNotContain("setAdvertisingId set", Calls(second));

        // The same identifier is accepted through the second engine's own ask, so the earlier
        // refusal was due to where the answer came from and not to its content.
        HeldAdvertisingIdService.Asks[1].SetResult(answer);
        second.Until(() => Calls(second).Contains("setAdvertisingId set"), "the second engine's own hand-over");
        Consent.Change(ConsentType.AdvertisingIdentifier, ConsentStatus.Denied);
        Assert.Equal(["setAdvertisingId set", "setAdvertisingId withdrawn"], Calls(second).Where(c => c.StartsWith("setAdvertisingId", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_under_age_answer_shares_nothing_with_partners_whether_given_before_the_start_or_later(bool before)
    {
        using var rig = Rig(consent: Answered(ConsentStatus.Granted, age: before ? ConsentStatus.Denied : ConsentStatus.Granted));
        // With the age denied beforehand the filter is already set once the rig has come up,
        // before the attribution has started.
        Assert.Equal(before ? 1 : 0, Calls(rig).Count(c => c == "setSharingFilterForPartners all"));
        Started(rig);
        Consent.Change(ConsentType.AgeCompliance, ConsentStatus.Denied);
        // The later denial adds one call in both cases: 1 + 1 = 2 when it was given before, 0 + 1
        // = 1 otherwise.
        Assert.Equal(before ? 2 : 1, Calls(rig).Count(c => c == "setSharingFilterForPartners all"));
        var init = Calls(rig);
        // The developer key is configuration and never written down: the record says whether one is set.
        Assert.Equal(["initSDK missing,", "subscribeForDeepLink", "setIsDebug 0", "enableTCFDataCollection 1"], init.Take(4).Select(c => c.StartsWith("initSDK", StringComparison.Ordinal) ? c[..16] : c));
    }

    [Fact]
    public void A_framework_restart_in_the_same_run_announces_the_start_once_without_starting_the_sdk_again()
    {
        using var rig = Rig(consent: Answered(ConsentStatus.Granted));
        Started(rig);
        var stopped = false;
        Core.Deinitialize(() => stopped = true);
        rig.Engine.FramesUntil(() => stopped);
        ScriptedConsentService.Preset = Answered(ConsentStatus.Granted);
        rig.Begin();
        rig.Until(() => Core.IsInitialized, "the framework's second start");
        var again = Attribution;
        var raised = 0;
        // The new service has not announced its start yet, so a handler attached here still hears
        // it. The timed source's answer is still completed from the first run and does not hold it
        // up.
        again.AttributionProviderStarted += () => raised++;
        Assert.False(again.IsAttributionProviderStarted);
        rig.Frames(3);
        Assert.True(again.IsAttributionProviderStarted);
        Assert.Equal(1, raised);
        Assert.Single(Records(rig), r => r.Kind == AnalyticsRecordKind.Started);
        Assert.Single(Calls(rig), c => c.StartsWith("initSDK", StringComparison.Ordinal));
        // A single handler must be left on the consent service, or one answer would be acted on
        // more than once.
        Assert.Equal(1, Consent.Subscribers);
    }

    /// <summary>
    /// The part after "error:" selects the failure text, which is compared exactly, including its
    /// two spaces after the colon; "http" becomes "HTTP_STATUS_CODE".
    /// </summary>
    [Theory]
    [InlineData("found:halvessa://arena/3", DeepLinkStatus.Found, null)]
    [InlineData("notfound", DeepLinkStatus.NotFound, "Deep link not found")]
    [InlineData("error:timeout", DeepLinkStatus.Error, "Deep link Error:  TIMEOUT")]
    [InlineData("error:network", DeepLinkStatus.Error, "Deep link Error:  NETWORK")]
    [InlineData("error:http", DeepLinkStatus.Error, "Deep link Error:  HTTP_STATUS_CODE")]
    [InlineData("error:unexpected", DeepLinkStatus.Error, "Deep link Error:  UNEXPECTED")]
    [InlineData("none", DeepLinkStatus.Unspecified, null)]
    public void Each_deep_link_answer_sets_its_status_and_event(string setting, DeepLinkStatus status, string? failure)
    {
        using var rig = Rig(consent: Answered(ConsentStatus.Granted), deepLink: setting);
        var failed = new List<string>();
        var found = new List<IReadOnlyDictionary<string, object>>();
        Attribution.DeepLinkDataFailed += failed.Add;
        Attribution.DeepLinkDataReceived += found.Add;
        Started(rig);
        // With "none" there is no deep link answer to wait for, so the arrival of the conversion
        // serves as the point at which the status is read.
        rig.Until(() => Attribution.ConversionDataStatus == ConversionStatus.Received, "the conversion");
        Assert.Equal(status, Attribution.DeepLinkDataStatus);
        Assert.Equal(failure is null ? [] : [failure], failed);
        if (status == DeepLinkStatus.Found)
            Assert.Equal("halvessa://arena/3", Assert.Single(found)["deep_link_value"]);
        else
            Assert.Empty(found);
    }

    [Fact]
    public void A_conversion_text_that_does_not_parse_keeps_the_earlier_map_or_fails_without_one()
    {
        using var rig = Rig(consent: Answered(ConsentStatus.Granted));
        var listener = GameObjectNamed(AppsFlyerListener.ObjectName).GetComponent<AppsFlyerListener>()!;
        var failures = new List<string>();
        Attribution.ConversionDataFailed += failures.Add;
        // No conversion has arrived yet, so there is no earlier map to keep, and the status
        // becomes Failed with one failure event.
        listener.onConversionDataSuccess("{not json");
        Assert.Equal(ConversionStatus.Failed, Attribution.ConversionDataStatus);
        Assert.Single(failures);

        Started(rig);
        rig.Until(() => Attribution.ConversionDataStatus == ConversionStatus.Received, "the conversion");
        var earlier = Attribution.ConversionData;
        var raised = new List<IReadOnlyDictionary<string, object>>();
        Attribution.ConversionDataReceived += raised.Add;
        // Valid JSON but not an object, so it gives no map. The event is raised again with the
        // very same earlier instance, and the status stays Received.
        listener.onConversionDataSuccess("[1, 2]");
        Assert.Same(earlier, Assert.Single(raised));
        Assert.Equal(ConversionStatus.Received, Attribution.ConversionDataStatus);
    }

    private static Runtime.Scenes.GameObject GameObjectNamed(string name) => Runtime.Scenes.GameObject.Find(name) ?? throw new InvalidOperationException(name + " is missing.");

    [Fact]
    public void A_plain_source_that_never_answers_holds_the_start_for_ten_seconds_at_most()
    {
        using var rig = Rig(consent: Answered(ConsentStatus.Granted), sources: [typeof(SilentSource)]);
        // Completes the timed source, so that the silent one is all that can hold the start.
        TimedSource.Answer.SetResult([]);
        // 9.5 s lies under the 10 s limit and 10.5 s beyond it. The source is then logged by name,
        // and the data of the others is still used.
        Advance(rig, 9.5);
        Assert.False(Attribution.IsAttributionProviderStarted);
        Advance(rig, 1);
        Assert.True(Attribution.IsAttributionProviderStarted);
        Assert.Contains(rig.Log.Errors, e => e.Contains(typeof(SilentSource).FullName!, StringComparison.Ordinal) && e.Contains("10 s", StringComparison.Ordinal));
        Assert.Equal("quick", Attribution.AdditionalData["k"]);
    }

    /// <summary>
    /// With invites off the id is not checked, so an empty one is valid. With them on, lengths 0, 3
    /// and 5 fail and 4 passes.
    /// </summary>
    [Theory]
    [InlineData(false, "", true)]
    [InlineData(true, "", false)]
    [InlineData(true, "abc", false)]
    [InlineData(true, "abcde", false)]
    [InlineData(true, "ab1c", true)]
    public void User_invite_attribution_needs_a_four_character_one_link_id(bool invites, string oneLinkId, bool valid) =>
        Assert.Equal(valid, new AppsFlyerConfigNode { userInviteAttribution = invites, oneLinkId = oneLinkId }.IsValid());

    [Fact]
    public void The_one_link_id_goes_to_the_sdk_with_the_start_when_invites_are_attributed()
    {
        using var rig = Rig(consent: Answered(ConsentStatus.Granted), extraNodes: """, "appsFlyer": { "userInviteAttribution": true, "oneLinkId": "Hv4q" }""");
        Started(rig);
        Assert.Contains("setAppInviteOneLinkID Hv4q", Calls(rig));
    }

    /// <summary>
    /// Both flags and a matching store are needed to skip the event. Google Play and the Apple
    /// store qualify; in the other stores listed the purchase is still logged even with both flags
    /// set.
    /// </summary>
    [Theory]
    [InlineData(false, true, Store.google_play, StorePlatform.Android, false)]
    [InlineData(true, false, Store.google_play, StorePlatform.Android, false)]
    [InlineData(true, true, Store.google_play, StorePlatform.Android, true)]
    [InlineData(true, true, Store.android_store_1, StorePlatform.Android, false)]
    [InlineData(true, true, Store.android_store_4, StorePlatform.Android, false)]
    [InlineData(true, true, Store.ios, StorePlatform.Apple, true)]
    [InlineData(true, true, Store.pc_store, StorePlatform.DesktopWindows, false)]
    public void A_purchase_is_left_to_the_connector_only_where_one_was_set_up_and_logs_that_store(bool setUp, bool use, Store store, StorePlatform platform, bool skipped) =>
        Assert.Equal(skipped, AppsFlyerService.SkipsPurchaseEvent(setUp, use, store, platform));

    [Fact]
    public void The_uninstall_token_goes_to_the_sdk_at_the_start_and_at_each_refresh()
    {
        // Set before the rig is built, because the fake copies it into its push token when it
        // initializes.
        FakeMessaging.Token = "fcm-1";
        using var rig = Rig(consent: Answered(ConsentStatus.Granted), extra: typeof(FakeMessaging));
        Started(rig);
        Core.GetService<FakeMessaging>()!.Refresh("fcm-2");
        // The record says "set" in place of the token, so the two entries stand for "fcm-1" at the
        // start and "fcm-2" at the refresh.
        Assert.Equal(["updateServerUninstallToken set", "updateServerUninstallToken set"], Calls(rig).Where(c => c.StartsWith("updateServer", StringComparison.Ordinal)));
        Assert.DoesNotContain("fcm-", File.ReadAllText(Path.Combine(rig.PersistentPath, AppsFlyerService.RecordsPath)));
    }
}

/// <summary>
/// Answers with a completed task, so it never delays the start, and offers the key "k" that
/// TimedSource may offer too.
/// </summary>
public sealed class QuickSource : IAttributionAdditionalDataSource
{
    public bool Enabled => true;

    public void Initialize()
    {
    }

    public Task<IReadOnlyList<KeyValuePair<string, string>>> GetAdditionalDataAsync() =>
        Task.FromResult<IReadOnlyList<KeyValuePair<string, string>>>([new("k", "quick"), new("q", "1")]);
}

/// <summary>
/// Returns a task that nothing can complete. It is registered only by the test that names it, since
/// it would hold any start for the full 10 s.
/// </summary>
public sealed class SilentSource : IAttributionAdditionalDataSource
{
    public bool Enabled => true;

    public void Initialize()
    {
    }

    public Task<IReadOnlyList<KeyValuePair<string, string>>> GetAdditionalDataAsync() => new TaskCompletionSource<IReadOnlyList<KeyValuePair<string, string>>>().Task;
}

/// <summary>
/// Gives back a failed task instead of throwing from the call, so the error surfaces when the task
/// is awaited.
/// </summary>
public sealed class FailingSource : IAttributionAdditionalDataSource
{
    public bool Enabled => true;

    public void Initialize()
    {
    }

    public Task<IReadOnlyList<KeyValuePair<string, string>>> GetAdditionalDataAsync() =>
        Task.FromException<IReadOnlyList<KeyValuePair<string, string>>>(new InvalidOperationException("source broke"));
}

/// <summary>
/// Its state is static because the engine creates the instance, while the tests decide when it
/// answers.
/// </summary>
public sealed class TimedSource : IAttributionAdditionalDataSourceWithTimeout
{
    public static TaskCompletionSource<IReadOnlyList<KeyValuePair<string, string>>> Answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Lets a test tell "not asked yet" from "asked but unanswered".
    /// </summary>
    public static int Asked;

    /// <summary>
    /// Puts a new answer in place, because a completed one cannot be set again. A task already
    /// handed out stays tied to the old answer, so reset before the next engine starts.
    /// </summary>
    public static void Reset()
    {
        Answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        Asked = 0;
    }

    public bool Enabled => true;

    public void Initialize()
    {
    }

    public Task<IReadOnlyList<KeyValuePair<string, string>>> GetAdditionalDataAsync()
    {
        Asked++;
        return Answer.Task;
    }

    /// <summary>
    /// Leaves out "k" and uses a value of its own for "t", so a test can see that the time-out path
    /// was taken.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, string>> GetAdditionalDataAfterTimeout() => [new("t", "fallback")];
}

public sealed class FakeMessaging : Veltrane.CoreService, IFirebaseMessagingService
{
    public static string? Token;

    public event Action<IReadOnlyDictionary<string, string>?>? MessageReceived;

    public event Action<string>? TokenReceived;

    public IReadOnlyDictionary<string, string> LastMessageData { get; } = new Dictionary<string, string>();

    public string? PushToken { get; private set; }

    /// <summary>
    /// The token is stored before the event is raised, so a handler that reads PushToken sees the
    /// new value. The message event then goes out with null, a case its signature allows.
    /// </summary>
    public void Refresh(string token)
    {
        PushToken = token;
        TokenReceived?.Invoke(token);
        MessageReceived?.Invoke(null);
    }

    public void ClearMessages()
    {
    }

    public void FetchMessages()
    {
    }

    public void ManualRegisterNotification()
    {
    }

    protected override void Initialize() => PushToken = Token;

    protected override void Deinitialize()
    {
    }
}
