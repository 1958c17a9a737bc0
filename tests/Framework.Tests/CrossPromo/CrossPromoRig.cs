/*
 * Starts the house-ad service through the Core facade with scripted HTTP answers and fake consent
 * and identifier services, so tests can watch its requests over whole runs. The constructor clears
 * static caches, installs the answers and calls Start, which sets the HTTP client and
 * configuration before Core.Initialize. Tests then change Queues or MoreGames, advance time with
 * Frames and read Posted or Body. Restart and Dispose both go through Stop, which needs the engine
 * alive to finish.
 */
using System.Text.Json.Nodes;
using Veltrane;
using Veltrane.AdvertisingId;
using Veltrane.AppMetadata;
using Veltrane.Consent;
using Veltrane.CrossPromo;
using Veltrane.CrossPromo.WaterfallSource;
using Veltrane.Engine;
using Veltrane.FilteredLoggerConfigurator;
using Veltrane.Serialization.Json;

namespace Framework.Tests.CrossPromo;

using Config = Veltrane.Config;
using Core = Veltrane.Core;

/// <summary>An advertising-identifier consent the test decides and changes.</summary>
public sealed class HouseAdsConsent : CoreService, IConsentService
{
    /// <summary>
    /// Static, so it outlives the service instances of one run, and the identifier fake reads the
    /// same value. Assigning it directly raises no event; Decide does.
    /// </summary>
    public static ConsentStatus Status { get; set; }

    public event Action<ConsentType>? ConsentChanged;

    public IReadOnlyCollection<Consent> GetConsents(ConsentType consentType) =>
        consentType == ConsentType.AdvertisingIdentifier ? [new Consent(ConsentType.AdvertisingIdentifier, Status)] : [];

    public bool DidAskForConsent(ConsentType consentType) => Status != ConsentStatus.Unknown;

    public void Decide(ConsentStatus status)
    {
        // Set before the event, so that a handler asking for the consent already sees the new
        // status.
        Status = status;
        ConsentChanged?.Invoke(ConsentType.AdvertisingIdentifier);
    }

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}

/// <summary>The device's advertising identifier, fixed.</summary>
public sealed class HouseAdsIdentifier : CoreService, IAdvertisingIdService
{
    public const string DeviceId = "5a1e0f3c-9b7d-4c2e-8f6a-1d2b3c4d5e6f";

    public Task<AdvertisingIdInfo> GetAdvertisingIdInfoAsync() => Task.FromResult(new AdvertisingIdInfo(true, DeviceId, HouseAdsConsent.Status, ""));

    public ConsentStatus GetCachedConsentStatus() => HouseAdsConsent.Status;

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}

/// <summary>
/// The house-ad service started by the facade over a scripted HTTP handler, with the consent and identifier fakes;
/// the handler answers each queue name from <see cref="Queues"/> (unknown names 204). <see cref="Restart"/> is a
/// second run on the same folders.
/// </summary>
internal sealed class CrossPromoRig : IDisposable
{
    private const string Logger = """
        { "releaseBuildFilterSettings": { "outputType": "Veltrane.FilteredLogger.Output.EngineConsoleOutput", "typeFilter": 7,
          "autogenerateCategories": false }, "customCategories": [], "groupedCategories": [] }
        """;

    /// <summary>
    /// Read by the field initializer before Start replaces the delegate, so Dispose can put the
    /// earlier one back.
    /// </summary>
    private readonly Func<IEnumerable<Type>> previousTypes = Core.CoreInitializer.ServiceTypes;
    private readonly string nodes;
    private bool running;

    /// <summary>
    /// The nodes are JSON members without outer braces, since Start wraps them; an empty string
    /// gives an empty configuration object.
    /// </summary>
    public CrossPromoRig(string nodes = "", ConsentStatus consent = ConsentStatus.Unknown)
    {
        this.nodes = nodes;
        // A send an earlier class's engine left waiting on that engine's stopped clock never ends: only this rig's count.
        inFlightBefore = NetworkHandler.InFlight;
        HouseAdsConsent.Status = consent;
        // These caches are static and would otherwise answer from an earlier test without any
        // request.
        CrossPromoWaterfallSource.CachedWaterfallsResponsesDict.Clear();
        MoreGamesWaterfallSource.ResetCachedResponse();
        // Queues and MoreGames are read at each request, so a test may change them after
        // construction and the next request sees it. The MoreGames address is matched first,
        // before the queue name is looked at.
        Http.Answer = request =>
        {
            var body = JsonNode.Parse(request.Body)!;
            var name = body["queueName"]?.GetValue<string>();
            if (request.Url.EndsWith("/api/runtime/MoreGamesQueue", StringComparison.Ordinal))
                return MoreGames is null ? (204, "") : (200, MoreGames);
            return name is not null && Queues.TryGetValue(name, out var text) ? (200, text) : (204, "");
        };
        Bound = new BoundEngine();
        try
        {
            Start();
        }
        catch
        {
            // A constructor that throws leaves the caller nothing to dispose, so the static state
            // is put back here.
            Dispose();
            throw;
        }
    }

    private readonly int inFlightBefore;

    public ScriptedHttp Http { get; } = new();

    /// <summary>The answer text per queue name.</summary>
    public Dictionary<string, string> Queues { get; } = new(StringComparer.Ordinal);

    public string? MoreGames { get; set; }

    public BoundEngine Bound { get; }

    public Runtime.Engine Engine => Bound.Engine;

    public CrossPromoService Service => Core.GetService<CrossPromoService>()!;

    public CrossPromoWaterfallSource Source => (CrossPromoWaterfallSource)Service.WaterfallsSource!;

    public HouseAdsConsent Consent => Core.GetService<HouseAdsConsent>()!;

    public string PersistentPath => Engine.Storage.PersistentDataPath;

    /// <summary>The queue names posted so far, in order.</summary>
    public List<string?> Posted => Http.Requests.Where(r => r.Url.EndsWith("/api/runtime/queue", StringComparison.Ordinal))
        .Select(r => JsonNode.Parse(r.Body)!["queueName"]?.GetValue<string>()).ToList();

    /// <summary>
    /// Takes the latest body posted for that queue and throws when there is none.
    /// </summary>
    public JsonNode Body(string queueName) => Http.Requests.Select(r => JsonNode.Parse(r.Body)!).Last(b => b["queueName"]?.GetValue<string>() == queueName);

    /// <summary>Runs <paramref name="count"/> frames, then more until no house-ad request is under way and the main thread has nothing queued.</summary>
    public void Frames(int count = 10, float dt = 0.05f)
    {
        Engine.RunFrames(count, dt);
        var quiet = 0;
        // Counts idle checks in a row and falls back to 0 on a busy one: idle, idle, busy gives 1,
        // 2, 0. Three are required because work passes between requests and the main thread and
        // one check may fall in the gap. After ten seconds it stops without failing the test.
        Engine.RunUntil(() => (quiet = NetworkHandler.InFlight <= inFlightBefore && Engine.MainThread.Pending == 0 ? quiet + 1 : 0) >= 3, TimeSpan.FromSeconds(10), dt);
    }

    public void Restart()
    {
        Stop();
        Bound.Restart();
        // Drops the answers held in memory, so the second run has only the folders and the server
        // to draw on.
        CrossPromoWaterfallSource.CachedWaterfallsResponsesDict.Clear();
        Start();
    }

    private void Start()
    {
        NetworkHandler.UseClient(new HttpClient(Http));
        Bound.Engine.Types.Register([typeof(HouseAdsConsent), typeof(HouseAdsIdentifier)]);
        var config = JsonNode.Parse("{" + nodes + "}")!.AsObject();
        // The logger node is overwritten whatever the test passed, while the waterfall node below
        // is filled in only when the test gave none.
        config["logger"] = JsonNode.Parse(Logger);
        config["CrossPromoWaterfallSourceConfigNode"] ??= JsonNode.Parse("""{ "useProductionServer": false, "customServerUrl": "http://house.test" }""");
        Core.CoreInitializer.UseConfig(new Config(JsonParser.ParseJsonToPropertyTree(config.ToJsonString(), 0, out _)));
        Type[] started = [typeof(ILoggerConfiguratorService), typeof(ICallbackHostService), typeof(HouseAdsConsent), typeof(HouseAdsIdentifier),
            typeof(ApplicationMetadataService), typeof(CrossPromoService)];
        Core.CoreInitializer.ServiceTypes = () => started;
        // Null means the callback has not come yet. The assertion fails on null as well as on
        // false, so a start that never ends is reported too.
        bool? succeeded = null;
        Core.Initialize(success => succeeded = success);
        Engine.RunUntil(() => succeeded.HasValue, 100);
        Assert.True(succeeded, "the facade did not start");
        // Set only after a successful start; after a failed one Stop returns at once and Dispose
        // goes on with the rest.
        running = true;
        Frames();
    }

    private void Stop()
    {
        if (!running)
            return;
        var stopped = false;
        Core.Deinitialize(() => stopped = true);
        // Shutdown ends in a callback that may need frames, so the host and configuration are
        // cleared only after it.
        Engine.RunUntil(() => stopped, 100);
        Core.Host = null;
        Core.Config = null;
        running = false;
    }

    public void Dispose()
    {
        // Stop runs engine frames, so it comes first and the engine is disposed last.
        Stop();
        NetworkHandler.UseClient(null);
        Core.CoreInitializer.ServiceTypes = previousTypes;
        Bound.Dispose();
    }

    /// <summary>A queue answer: per unit type string one item of <paramref name="app"/> with its assets (format, url) pairs.</summary>
    public static string Answer(string queueName, params (string Unit, string App, (string Format, string Url)[] Assets, string? SelectorData)[] units)
    {
        var queues = new JsonArray();
        foreach (var (unit, app, assets, selector) in units)
        {
            var items = new JsonArray();
            // An empty app yields the unit with an empty queue, which is how a test says that the
            // server has no ad for it.
            if (app.Length > 0)
            {
                var list = new JsonArray();
                foreach (var (format, url) in assets)
                    list.Add(new JsonObject { ["url"] = url, ["adUnitFormat"] = format, ["assetId"] = format + "-1", ["originalName"] = Path.GetFileName(url) });
                items.Add(new JsonObject
                {
                    ["productName"] = app, ["productId"] = app, ["creativeId"] = app + "-" + unit, ["creativeName"] = app, ["assets"] = list,
                    ["clickTargets"] = new JsonObject { ["googlePlay"] = new JsonObject { ["url"] = "https://play.example/" + app, ["bundleId"] = app } },
                    ["analytics"] = new JsonObject
                    {
                        ["onImpression"] = new JsonArray(new JsonObject { ["uri"] = "http://house.test/CrossPromo/Track/impression/" + app + "?gaid={GAID}" }),
                        ["onClick"] = new JsonArray(new JsonObject { ["uri"] = "http://house.test/CrossPromo/Track/click/" + app }),
                    },
                });
            }
            var queue = new JsonObject { ["adUnit"] = unit, ["queue"] = items };
            if (selector is not null)
                queue["selectorData"] = JsonNode.Parse(selector);
            queues.Add(queue);
        }
        return new JsonObject { ["productId"] = "com.nembrik.halvessa", ["waterfallId"] = "w-" + queueName, ["queueName"] = queueName, ["queues"] = queues }.ToJsonString();
    }

    /// <summary>
    /// Gives page and video together, because an interstitial page without a video converts to no
    /// entry, as ConversionTests shows.
    /// </summary>
    public static (string, string, (string, string)[], string?) Interstitial(string app, string? selector = null) =>
        ("interstitial", app, [("htmlInterstitialFormatLandscape", $"http://house.test/{app}/i.html"), ("videoInterstitialFormatLandscape", $"http://house.test/{app}/i.mp4")], selector);

    public static (string, string, (string, string)[], string?) Banner(string app) => ("banner", app, [("hdBannerFormat", $"http://house.test/{app}/b.gif")], null);
}
