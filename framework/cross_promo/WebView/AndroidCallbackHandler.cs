using Veltrane.Native;

namespace Veltrane.CrossPromo;

/// <summary>The Java module's event: the ad's identifier, the event's name and its data text.</summary>
public delegate void AndroidAdEventReceivedDelegate(string adId, string eventId, string data);

/// <summary>The Java names of the cross-promotion module.</summary>
public static class CrossPromotionJava
{
    public const string BannerClass = "com.nembrik.crosspromotion.WebViewBanner";
    public const string InterstitialClass = "com.nembrik.crosspromotion.WebViewInterstitial";
    public const string RewardedClass = "com.nembrik.crosspromotion.WebViewRewarded";
    public const string MoreGamesClass = "com.nembrik.crosspromotion.WebViewMoreGames";
    public const string StoreClass = "com.nembrik.crosspromotion.Store";
    public const string ListenerInterface = "com.nembrik.crosspromotion.WebViewAdEventListener";

    /// <summary>One static call on the module's class.</summary>
    public static void Call(string className, string method, params object?[] args) => JavaBridge.Current.CallStatic(className, method, args);
}

/// <summary>The listener the Java module reports its events to; it hands them on unchanged.</summary>
public sealed class AndroidCallbackHandler
{
    public readonly AndroidAdEventReceivedDelegate callback;

    public AndroidCallbackHandler(AndroidAdEventReceivedDelegate callback)
    {
        this.callback = callback;
        Proxy = JavaBridge.Current.Proxy(CrossPromotionJava.ListenerInterface, (method, args) =>
        {
            if (method == nameof(OnAdEventReceived) && args.Length == 3)
                OnAdEventReceived(args[0] as string ?? "", args[1] as string ?? "", args[2] as string ?? "");
            return null;
        });
    }

    /// <summary>The Java object passed to "SetAdEventListener".</summary>
    public JavaObject Proxy { get; }

    public void OnAdEventReceived(string adId, string eventId, string data) => callback(adId, eventId, data);
}

/// <summary>A click or impression of a creative that promotes several apps: the app acted on and its tracking links.</summary>
[Serializable]
public sealed class WebEventData
{
    public List<string> links = [];
    public string platformId = "";
}

/// <summary>The impression of a split creative: one element per app shown.</summary>
[Serializable]
public sealed class WebAppImpressEvent
{
    public List<WebEventData> data = [];
}

/// <summary>What the web-view ads ask of the house-ad service.</summary>
public interface IWebViewAdHost
{
    bool IsFullscreenAdCurrentlyDisplayed();

    Task<bool> ExecuteClickAsync(AdUnit adUnit, IAdInfo info);

    Task<bool> ExecuteClickAsync(AdUnit adUnit, DisplayedAdInfo adInfo, string appId, List<string> eventEndpoints);

    void ExecuteImpression(AdUnit adUnit, IAdInfo info, bool doAdvanceQueue);

    void ExecuteImpression(IAdInfo adInfo, List<string> impressionEndpoints, bool processUrls);

    /// <summary>Runs <paramref name="action"/> on the main thread one frame later (the engine-callback host's routine).</summary>
    void RunNextFrame(Action action);
}
