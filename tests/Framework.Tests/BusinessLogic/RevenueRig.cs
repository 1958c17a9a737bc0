/*
 * Runs the real business-logic service inside a started core, with doubles around it, and gives
 * tests access to both. The constructor binds an engine and starts the core, Restart stops and
 * starts it again on the same folders, and Dispose stops it and puts back the static state it
 * changed. Starting and stopping are answered by callbacks, so the rig turns engine frames until
 * the answer has come. The core, its service list and the attribution start data are static, so
 * one rig must be disposed before another is made.
 */
using System.Text.Json.Nodes;
using Veltrane;
using Veltrane.BusinessLogic;
using Veltrane.Engine;
using Veltrane.Facebook;
using Veltrane.FilteredLoggerConfigurator;
using Veltrane.Serialization.Json;
using Veltrane.TikTokAppEvents;
using Veltrane.TikTokAppEvents.Desktop;
using Vendors.Analytics;

namespace Framework.Tests.BusinessLogic;

/// <summary>
/// The framework with the business-logic service over fakes of the analytics, attribution, remote-configuration,
/// store and ad services, and the real Facebook and TikTok stand-ins writing to memory. <see cref="Restart"/> is a
/// second run of the application on the same folders.
/// </summary>
public sealed class RevenueRig : IDisposable
{
    private const string Logger = """
        { "releaseBuildFilterSettings": { "outputType": "Veltrane.FilteredLogger.Output.EngineConsoleOutput", "typeFilter": 7,
          "autogenerateCategories": false }, "customCategories": [], "groupedCategories": [] }
        """;

    /// <summary>
    /// Types rather than instances, since the core creates the services. A test that passes a
    /// shorter list gets null from the properties of the services it leaves out.
    /// </summary>
    public static readonly Type[] AllServices =
    [
        typeof(ILoggerConfiguratorService), typeof(ICallbackHostService), typeof(GrantingConsent), typeof(FakeFirebase), typeof(FakeAttribution), typeof(FacebookService),
        typeof(DesktopTikTokAppEventsService), typeof(FakeRemoteConfig), typeof(FakePurchases), typeof(FakeAds), typeof(BusinessLogicService),
    ];

    /// <summary>
    /// Read by the field initializer, before the constructor body calls Start and replaces the
    /// list, so Dispose can restore the earlier one.
    /// </summary>
    private readonly Func<IEnumerable<Type>> previousTypes = global::Veltrane.Core.CoreInitializer.ServiceTypes;
    private readonly Type[] services;
    private readonly JsonObject? node;
    private bool running;

    public RevenueRig(JsonObject? node = null, Type[]? services = null, string? deviceModel = null)
    {
        this.services = services ?? AllServices;
        this.node = node;
        // Has to come before Start, which turns this engine's frames while it waits for the core.
        Bound = new BoundEngine(folder => BoundEngine.Options(folder, deviceModel: deviceModel));
        Start();
    }

    public BoundEngine Bound { get; }

    /// <summary>
    /// Start replaces this sink, so read the property again after Restart; a reference kept from
    /// before still holds the first run's records.
    /// </summary>
    public MemoryAnalyticsSink Facebook { get; private set; } = new();

    public MemoryAnalyticsSink TikTok { get; private set; } = new();

    public BusinessLogicService Service => global::Veltrane.Core.GetService<BusinessLogicService>()!;

    public FakeFirebase? Firebase => global::Veltrane.Core.GetService<FakeFirebase>();

    public FakeAttribution? Attribution => global::Veltrane.Core.GetService<FakeAttribution>();

    public FakeRemoteConfig? RemoteConfig => global::Veltrane.Core.GetService<FakeRemoteConfig>();

    public FakePurchases? Purchases => global::Veltrane.Core.GetService<FakePurchases>();

    public FakeAds? Ads => global::Veltrane.Core.GetService<FakeAds>();

    /// <summary>The custom events of a memory stream, in order.</summary>
    public static List<string> Events(MemoryAnalyticsSink sink) =>
        sink.Records.Where(r => r.Kind == AnalyticsRecordKind.CustomEvent).Select(r => r.Name).ToList();

    /// <summary>Answers the service's remote-configuration fetch with these values.</summary>
    public void Remote(params (string Key, string Value)[] values)
    {
        // Needs FakeRemoteConfig among the services. The app-events start is waited for
        // afterwards, so that events a test causes next meet a started SDK.
        RemoteConfig!.Answer(values);
        StartAppEvents();
    }

    /// <summary>Frames until the app-events SDK's start (answered from a pool thread) has ended, when that service runs.</summary>
    public void StartAppEvents()
    {
        if (global::Veltrane.Core.GetService<DesktopTikTokAppEventsService>() is not { } tikTok)
            return;
        // The limit is wall-clock time and not a number of frames, because the answer comes from a
        // pool thread whose timing frames do not control.
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (!tikTok.SdkInitialized && limit.Elapsed < TimeSpan.FromSeconds(10))
        {
            Bound.Engine.Frame(1f / 60f);
            // Gives the pool thread time to run instead of spinning through frames.
            Thread.Sleep(1);
        }
        Assert.True(tikTok.SdkInitialized, "The app-events SDK did not start.");
    }

    private void Start()
    {
        var config = new JsonObject
        {
            ["logger"] = JsonNode.Parse(Logger),
            ["facebook"] = new JsonObject { ["appId"] = "halvessa-tests", ["clientToken"] = "placeholder" },
        };
        // Cloned because a JSON node can have only one parent: adding the same node again after
        // Restart would throw. Without a node the key is left out, and the service falls back to
        // its defaults.
        if (node is not null)
            config[Veltrane.BusinessLogic.Configuration.BusinessLogicConfigNode.ConfigKey] = node.DeepClone();
        global::Veltrane.Core.CoreInitializer.UseConfig(new global::Veltrane.Config(JsonParser.ParseJsonToPropertyTree(config.ToJsonString(), 0, out _)));
        global::Veltrane.Core.CoreInitializer.ServiceTypes = () => services;
        // Null means that no answer has come yet. The assertion below thus fails both for a
        // refused start and for one that never answered, and shows the logged errors.
        bool? started = null;
        global::Veltrane.Core.Initialize(success => started = success);
        Bound.Engine.RunUntil(() => started.HasValue, 100);
        Assert.True(started, string.Join("\n", Bound.Log.Errors));
        running = true;
        // The clients exist only after the core's start, so the memory sinks are set here. What
        // was written during the start is not in them.
        if (global::Veltrane.Core.GetService<FacebookService>() is { Client: { } facebook })
            facebook.Sink = Facebook = new MemoryAnalyticsSink();
        if (global::Veltrane.Core.GetService<DesktopTikTokAppEventsService>() is { Client: { } tikTok })
            tikTok.Sink = TikTok = new MemoryAnalyticsSink();
        // The social network's SDK finishes its start a frame later.
        if (global::Veltrane.Core.GetService<FacebookService>() is { } social)
            Bound.Engine.RunUntil(() => social.IsSdkInitialized, 100);
    }

    private void Stop()
    {
        // False after a start that failed its assertion and after an earlier stop, so Dispose can
        // be called in both cases.
        if (!running)
            return;
        var stopped = false;
        // The core reports the end of its shutdown through the callback, so frames are turned
        // before host and configuration are cleared. Clearing them makes the next Start build its
        // own.
        global::Veltrane.Core.Deinitialize(() => stopped = true);
        Bound.Engine.RunUntil(() => stopped, 100);
        global::Veltrane.Core.Host = null;
        global::Veltrane.Core.Config = null;
        running = false;
    }

    /// <summary>Quits and starts again on the same folders.</summary>
    public void Restart()
    {
        // The order matters: stopping still needs the old engine's frames, and starting needs the
        // engine bound anew.
        Stop();
        Bound.Restart();
        Start();
    }

    public void Dispose()
    {
        Stop();
        Bound.Dispose();
        // These statics outlive the rig; left as they are, they would reach the next test's core.
        global::Veltrane.Core.CoreInitializer.ServiceTypes = previousTypes;
        FakeAttribution.StartStatus = default;
        FakeAttribution.StartData = null;
    }
}
