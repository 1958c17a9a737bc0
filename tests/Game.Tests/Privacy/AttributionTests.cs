using System.Globalization;
using Game.Tests.Support;
using Runtime.Time;
using Vendors.Analytics;
using Veltrane.Attribution;
using Veltrane.Attribution.AppsFlyer;
using Veltrane.Consent;

namespace Game.Tests.Privacy;

using static ConsentServiceTests;
using Core = Veltrane.Core;

/// <summary>The attribution stand-in: it starts after the consent question, with the additional data of every enabled
/// source (a time-out source waited for at most 3 s of the engine's clock), then reports the configured conversion.</summary>
[Collection("Engine")]
public sealed class AttributionTests : IDisposable
{
    private readonly ManualTimeProvider clock = new();

    public AttributionTests() => TimedSource.Reset();

    public void Dispose() => TimedSource.Reset();

    private FacadeRig Rig(string conversion = "organic", bool consent = true)
    {
        var nodes = $$"""
            "attributionStandIn": { "conversion": "{{conversion}}" }{{(consent ? ", " + Nodes("denied") : "")}}
            """;
        Type[] services = consent ? [typeof(ConsentService), typeof(AppsFlyerService)] : [typeof(AppsFlyerService)];
        var rig = new FacadeRig(nodes, services, clock, start: false);
        rig.Engine.Types.Register([typeof(QuickSource), typeof(TimedSource), typeof(FailingSource)]);
        rig.Start();
        return rig;
    }

    private static AppsFlyerService Attribution => Core.GetService<AppsFlyerService>()!;

    private static List<AnalyticsRecord> Records(FacadeRig rig) =>
        JsonLinesAnalyticsSink.Read(Path.Combine(rig.PersistentPath, AppsFlyerService.RecordsPath));

    private void Advance(FacadeRig rig, double seconds)
    {
        clock.Advance(seconds);
        rig.Frames(2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_start_waits_for_the_consent_question_and_at_most_three_seconds_for_a_time_out_source(bool answersInTime)
    {
        using var rig = Rig();
        var started = 0;
        Attribution.AttributionProviderStarted += () => started++;
        Advance(rig, 5);
        Assert.False(Attribution.IsAttributionProviderStarted);
        Assert.Equal(0, TimedSource.Asked);

        // Frames advance the engine's clock too: a source answering in time has its answer ready when asked.
        if (answersInTime)
            TimedSource.Answer.SetResult([new("t", "answered"), new("k", "timed")]);
        Done(Core.GetService<IConsentService>()!.AskForConsentAsync(ConsentType.Legal));
        Assert.Equal(1, TimedSource.Asked);
        if (!answersInTime)
        {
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
        Assert.Contains(Records(rig), r => r is { Kind: AnalyticsRecordKind.UserProperty, Name: "additional_data.t" });
        Assert.Single(Records(rig), r => r.Kind == AnalyticsRecordKind.Started);
        Advance(rig, 10);
        Assert.Equal(1, started);
    }

    [Theory]
    [InlineData("organic", "Organic", null)]
    [InlineData("tiktok_ads", "Non-organic", "tiktok_ads")]
    public void The_conversion_data_arrives_after_the_start_as_the_stand_in_is_told(string conversion, string status, string? source)
    {
        using var rig = Rig(conversion, consent: false);
        TimedSource.Answer.SetResult([]);
        var received = new List<IReadOnlyDictionary<string, object>>();
        Attribution.ConversionDataReceived += received.Add;
        rig.Until(() => received.Count == 1, "the conversion data");
        Assert.Equal(ConversionStatus.Received, Attribution.ConversionDataStatus);
        Assert.Equal(status, received[0]["af_status"]);
        Assert.Equal(source, received[0].TryGetValue("media_source", out var m) ? m : null);
        Assert.Equal(true, received[0]["is_first_launch"]);
        Assert.Same(received[0], Attribution.ConversionData);

        TimedSource.Reset();
        rig.Restart();
        TimedSource.Answer.SetResult([]);
        rig.Until(() => Attribution.ConversionData is not null, "the second run's conversion data");
        Assert.Equal(false, Attribution.ConversionData!["is_first_launch"]);
    }

    [Fact]
    public async Task The_web_configurators_applied_experiment_goes_with_the_launch_report()
    {
        await using var server = RecordingDiffServer.Start();
        server.Reply = """{"diffInfo": {"experimentUuid": "e", "experimentDiffShortId": "abc", "diffUuid": "d"}}""";
        TimedSource.Answer.SetResult([]);
        var nodes = $$"""
            "servicesFacade": { "remoteConfigHandlerTypeName": "Veltrane.WebConfigurator.WebConfiguratorRemoteConfigHandler" },
            "ConfigServiceConfigNode": { "panelApplicationId": "halvessa", "waitForConsentBeforeDiffDownload": false,
              "webRequestConfiguration": { "requestUrl": "{{server.Address}}api/v1/", "timeoutSeconds": 10 } },
            "diffInfo": { "diffUuid": "" }, {{Nodes("denied")}}
            """;
        using var rig = new FacadeRig(nodes, [typeof(Veltrane.Engine.ICallbackHostService), typeof(Veltrane.WebConfigurator.WebConfiguratorService),
            typeof(ConsentService), typeof(AppsFlyerService)]);
        rig.Until(() => Core.GetService<Veltrane.WebConfigurator.WebConfiguratorService>()!.HasAppliedConfigDiff, "the applied diff");
        // The attribution start waits for the consent question; the applied experiment then answers at once.
        rig.Frames(10);
        Assert.False(Attribution.IsAttributionProviderStarted);
        Done(Core.GetService<IConsentService>()!.AskForConsentAsync(ConsentType.Legal));
        rig.Until(() => Attribution.IsAttributionProviderStarted, "the attribution start");
        Assert.Equal("abc", Attribution.AdditionalData["di"]);
        Assert.Single(server.Requests);
    }

    [Fact]
    public void Purchases_and_ad_revenue_reach_the_stream_in_the_vendors_form()
    {
        using var rig = Rig(consent: false);
        TimedSource.Answer.SetResult([]);
        rig.Until(() => Attribution.IsAttributionProviderStarted, "the start");
        var culture = CultureInfo.CurrentCulture;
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
        Attribution.LogAdRevenue("unity", AdRevenueMediation.Other, 0.5, "USD", null);
        Attribution.LogAdRevenue("unity", AdRevenueMediation.LevelPlay, 0.25, "USD", new Dictionary<string, string> { ["placement"] = "menu" });
        Attribution.SetAdditionalData(new Dictionary<string, string>());

        var events = Records(rig).Where(r => r.Kind == AnalyticsRecordKind.CustomEvent && r.Name != "conversion_data").ToList();
        Assert.Equal(["af_purchase", "af_custom_purchase", "af_ad_revenue"], events.Select(e => e.Name));
        Assert.Equal(("4.99", "1", "gems_small"), (events[0]["af_revenue"], events[0]["af_quantity"], events[0]["af_content_id"]));
        Assert.Equal(("1234.5", "offer"), (events[1]["af_revenue"], events[1]["purchase_source"]));
        Assert.Equal(("ironsource", 0.25, "menu"), (events[2]["mediation_network"], events[2]["revenue"], events[2]["placement"]));
    }
}

public sealed class QuickSource : IAttributionAdditionalDataSource
{
    public bool Enabled => true;

    public void Initialize()
    {
    }

    public Task<IReadOnlyList<KeyValuePair<string, string>>> GetAdditionalDataAsync() =>
        Task.FromResult<IReadOnlyList<KeyValuePair<string, string>>>([new("k", "quick"), new("q", "1")]);
}

public sealed class FailingSource : IAttributionAdditionalDataSource
{
    public bool Enabled => true;

    public void Initialize()
    {
    }

    public Task<IReadOnlyList<KeyValuePair<string, string>>> GetAdditionalDataAsync() =>
        Task.FromException<IReadOnlyList<KeyValuePair<string, string>>>(new InvalidOperationException("source broke"));
}

public sealed class TimedSource : IAttributionAdditionalDataSourceWithTimeout
{
    public static TaskCompletionSource<IReadOnlyList<KeyValuePair<string, string>>> Answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public static int Asked;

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

    public IReadOnlyList<KeyValuePair<string, string>> GetAdditionalDataAfterTimeout() => [new("t", "fallback")];
}
