using Veltrane.CrossPromo;
using Veltrane.Native;

namespace Framework.Tests.CrossPromo;

/// <summary>
/// A Java bridge that records the module's static calls ("WebViewBanner.ShowBanner") with their arguments and keeps
/// the listener set per class, so a test can answer as the module would, on its own thread or another.
/// </summary>
internal sealed class RecordingJavaBridge : IJavaBridge
{
    private readonly Dictionary<long, Func<string, object?[], object?>> proxies = new();
    private long nextId;

    public List<string> Calls { get; } = [];

    public List<object?[]> Arguments { get; } = [];

    public Dictionary<string, Func<string, object?[], object?>> Listeners { get; } = new(StringComparer.Ordinal);

    public static string Short(string className) => className[(className.LastIndexOf('.') + 1)..];

    /// <summary>The module's event for <paramref name="adId"/> to the listener last set on <paramref name="className"/>.</summary>
    public void Send(string className, string adId, string eventId, string data) =>
        Listeners[className]("OnAdEventReceived", [adId, eventId, data]);

    public object? CallStatic(string className, string methodName, params object?[] args)
    {
        Calls.Add(Short(className) + "." + methodName);
        Arguments.Add(args);
        if (methodName == "SetAdEventListener" && args is [JavaObject listener])
            Listeners[className] = proxies[listener.Id];
        return null;
    }

    public JavaObject Proxy(string interfaceName, Func<string, object?[], object?> handler)
    {
        var id = ++nextId;
        proxies[id] = handler;
        return new JavaObject(this, interfaceName, id);
    }

    public JavaObject FindClass(string className) => throw new JavaException(className);

    public object? GetStatic(string className, string fieldName) => throw new JavaException(className);

    public JavaObject New(string className, params object?[] args) => throw new JavaException(className);

    public object? Call(JavaObject target, string methodName, params object?[] args) => throw new JavaException(target.ClassName);

    public void Release(JavaObject handle)
    {
    }
}

/// <summary>The service's side of the web-view ads: queues over fake downloads, the impressions and clicks sent, next-frame work run by the test.</summary>
internal sealed class FakeWebViewHost : ICrossPromoQueueHost, IWebViewAdHost
{
    private readonly FakeQueueHost queues = new();

    public AssetsDownloadManager AssetsDownloadManager => queues.AssetsDownloadManager;

    public FakeDownloads Downloads => queues.Downloads;

    public CrossPromoConfigNode Node => queues.Node;

    public List<string> Impressions { get; } = [];

    public List<string> Clicks { get; } = [];

    public List<Action> NextFrame { get; } = [];

    public bool FullscreenShown { get; set; }

    public AdUnitConfiguration? GetAdUnitConfiguration(AdUnit adUnit) => queues.GetAdUnitConfiguration(adUnit);

    public bool CanShowAd(AdData adData) => queues.CanShowAd(adData);

    public bool IsFullscreenAdCurrentlyDisplayed() => FullscreenShown;

    public Task<bool> ExecuteClickAsync(AdUnit adUnit, IAdInfo info)
    {
        Clicks.Add($"{adUnit} {info.PromotedAppId}");
        return Task.FromResult(true);
    }

    public Task<bool> ExecuteClickAsync(AdUnit adUnit, DisplayedAdInfo adInfo, string appId, List<string> eventEndpoints)
    {
        Clicks.Add($"{adUnit} split {appId} {string.Join(",", eventEndpoints)}");
        return Task.FromResult(true);
    }

    public void ExecuteImpression(AdUnit adUnit, IAdInfo info, bool doAdvanceQueue) => Impressions.Add($"{adUnit} {info.PromotedAppId}");

    public void ExecuteImpression(IAdInfo adInfo, List<string> impressionEndpoints, bool processUrls) => Impressions.Add("split " + string.Join(",", impressionEndpoints));

    public void RunNextFrame(Action action) => NextFrame.Add(action);

    /// <summary>Runs the work waiting for the next frame.</summary>
    public void Frame()
    {
        var work = NextFrame.ToList();
        NextFrame.Clear();
        foreach (var action in work)
            action();
    }

    /// <summary>The entries made ready at once (their files count as stored).</summary>
    public void Fill(IAdUnitController controller, params WaterfallEntry[] entries)
    {
        foreach (var entry in entries)
            foreach (var content in entry.contents)
                foreach (var asset in content.Assets.Values.OfType<Asset>())
                    Downloads.Stored.Add(asset.RemoteUri);
        controller.SetWaterfallsData(entries.ToList());
        foreach (var name in ((AdUnitControllerBase)controller).Queues.Keys)
            for (var i = 0; i < entries.Length; i++)
                ((AdUnitControllerBase)controller).Queues[name].QueueNextAdForDownload();
    }
}
