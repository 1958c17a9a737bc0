using System.Numerics;
using Veltrane.Serialization.Json;
using Veltrane.Utility;

namespace Veltrane.CrossPromo;

/// <summary>How the module's event texts read.</summary>
internal static class WebEvents
{
    /// <summary>"true" in any letter case, white space around it allowed; anything else is false.</summary>
    public static bool IsTrue(string? data) => string.Equals(data?.Trim(), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>The payload as <typeparamref name="T"/>, or null with an error naming the event when it is no such JSON object.</summary>
    public static T? Read<T>(string unit, string adId, string eventId, string data) where T : class
    {
        try
        {
            if (Json.DeserializeFromString<T>(data) is { } value)
                return value;
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[CP] {0} event {1} for id {2} has malformed data and was dropped: {3} ({4})", unit, eventId, adId, data, e.Message);
            return null;
        }
        Log.ErrorFormat("[CP] {0} event {1} for id {2} has malformed data and was dropped: {3}", unit, eventId, adId, data);
        return null;
    }

    /// <summary>The module calls from its own thread: every event is routed on the main thread.</summary>
    public static void OnMainThread(Action route) => ThreadUtility.ExecuteOnMainThread(route);
}

/// <summary>The banner unit of the house ads: web-view banners handed out by identifier, and their events.</summary>
public sealed class BannerController(ICrossPromoQueueHost host) : QueueUnitController(host, AdUnit.Banner)
{
    private static Vector2 supportedBannerSize;
    private static BannerController? controller;
    private readonly Dictionary<string, Banner> banners = new(StringComparer.Ordinal);

    /// <summary>The banners held, by identifier (a copy).</summary>
    public IReadOnlyDictionary<string, Banner> Banners => new Dictionary<string, Banner>(banners);

    public static BannerController? Current => controller;

    public override void Initialize()
    {
        controller = this;
        GetSupportedBannerSize();
    }

    public override void Deinitialize()
    {
        if (ReferenceEquals(controller, this))
            controller = null;
    }

    /// <summary>The module lays the banner out itself; the program passes no size and reports 320 × 50.</summary>
    public static Vector2 GetSupportedBannerSize()
    {
        if (supportedBannerSize == Vector2.Zero)
            supportedBannerSize = new Vector2(320f, 50f);
        return supportedBannerSize;
    }

    public override IAd? GetAdForPlacement(string placement)
    {
        if (Host is not IWebViewAdHost web || NextReady(placement, requireHostContent: true, requireAssetContent: true) is not { } entry)
            return null;
        var banner = new Banner(web, Guid.NewGuid().ToString("D"), entry.localHostAssetUrl ?? "", entry.localContentAssetUrl ?? "", DisplayedAdInfo.FromAdData(entry, placement));
        banner.Released = ad => banners.Remove(ad.Identifier);
        banners[banner.Identifier] = banner;
        return banner;
    }

    /// <summary>Banners never play MP4 content: such contents, and entries left without any, are dropped first.</summary>
    public override void SetWaterfallsData(List<WaterfallEntry> entries) => base.SetWaterfallsData(FilterBannerEntries(entries));

    public static List<WaterfallEntry> FilterBannerEntries(List<WaterfallEntry> entries)
    {
        var kept = new List<WaterfallEntry>();
        foreach (var entry in entries)
        {
            // An empty list stands for none: such an entry names its files in its asset URLs.
            if (entry.contents is { Count: > 0 } contents)
            {
                contents.RemoveAll(c => c.VideoAsset is { } video && IsMp4(video.RemoteUri));
                if (contents.Count == 0)
                    continue;
            }
            else if (entry.contentAssetsUrl?.GetValueOrDefault(Content.VideoAssetKey) is { } url && IsMp4(url))
                continue;
            kept.Add(entry);
        }
        return kept;
    }

    /// <summary>The last segment's extension is exactly ".mp4" (a query string after it keeps the content).</summary>
    private static bool IsMp4(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return false;
        var segment = url[(url.LastIndexOf('/') + 1)..];
        var dot = segment.LastIndexOf('.');
        return dot >= 0 && segment[dot..] == ".mp4";
    }

    public static void HandleAdEvent(string adId, string eventId, string data) => WebEvents.OnMainThread(() =>
    {
        if (controller is not { } current)
        {
            Log.Error("[CP] Banner event received, but the controller is not set!");
            return;
        }
        current.Route(adId, eventId, data);
    });

    private void Route(string adId, string eventId, string data)
    {
        banners.TryGetValue(adId, out var banner);
        switch (eventId)
        {
            case "click":
                if (banner is null)
                    Log.ErrorFormat("[CP] Couldn't match banner on click event! Id: {0}.", adId);
                else
                    banner.Click();
                break;
            case "hidden":
                break;
            case "override":
                if (banner is not null)
                {
                    banner.MarkOverridden();
                    banners.Remove(adId);
                }
                break;
            case "unloaded":
                banners.Remove(adId);
                break;
            case "shown":
                if (banner is null)
                    Log.ErrorFormat("[CP] Couldn't match banner on shown event! Id: {0}.", adId);
                else
                    banner.HandleShowResult(WebEvents.IsTrue(data));
                break;
            default:
                Log.ErrorFormat("[CP] Unrecognized ad event {0} for banner with id {1} and data: {2}.", eventId, adId, data);
                break;
        }
    }
}

/// <summary>
/// A fullscreen unit of the house ads: ads handed out by identifier, the module's events for them, and whether one
/// covers the screen (banners are refused meanwhile).
/// </summary>
public abstract class FullscreenWebViewController<TAd>(ICrossPromoQueueHost host, AdUnit unit) : QueueUnitController(host, unit), IFullscreenAdController
    where TAd : FullscreenWebViewAd
{
    private static FullscreenWebViewController<TAd>? controller;
    protected readonly Dictionary<string, TAd> activeAds = new(StringComparer.Ordinal);

    public bool IsCurrentlyDisplayingFullscreenAd { get; protected set; }

    /// <summary>The ads held, by identifier (a copy).</summary>
    public IReadOnlyDictionary<string, TAd> ActiveAds => new Dictionary<string, TAd>(activeAds);

    public static FullscreenWebViewController<TAd>? Current => controller;

    protected abstract string UnitName { get; }

    protected abstract TAd Create(IWebViewAdHost web, string identifier, string hostPath, string contentPath, DisplayedAdInfo info);

    public override void Initialize() => controller = this;

    public override void Deinitialize()
    {
        if (ReferenceEquals(controller, this))
            controller = null;
        IsCurrentlyDisplayingFullscreenAd = false;
    }

    public override IAd? GetAdForPlacement(string placement)
    {
        if (Host is not IWebViewAdHost web || NextReady(placement, requireHostContent: true, requireAssetContent: false) is not { } entry)
            return null;
        var ad = Create(web, Guid.NewGuid().ToString("D"), entry.localHostAssetUrl ?? "", entry.localContentAssetUrl ?? "", DisplayedAdInfo.FromAdData(entry, placement));
        ad.Released = released => activeAds.Remove(released.Identifier);
        activeAds[ad.Identifier] = ad;
        return ad;
    }

    protected static void Dispatch(string adId, string eventId, string data, string unitName) => WebEvents.OnMainThread(() =>
    {
        if (controller is not { } current)
        {
            Log.ErrorFormat("[CP] {0} event received, but the controller is not set!", unitName);
            return;
        }
        current.Route(adId, eventId, data);
    });

    protected virtual bool IsHiddenEvent(string eventId) => eventId == "hidden";

    protected abstract void HideAd(TAd ad, string data);

    private void Route(string adId, string eventId, string data)
    {
        activeAds.TryGetValue(adId, out var ad);
        if (IsHiddenEvent(eventId))
        {
            if (ad is not null)
            {
                activeAds.Remove(adId);
                IsCurrentlyDisplayingFullscreenAd = false;
                HideAd(ad, data);
            }
            foreach (var queue in queues.Values.ToList())
                queue.QueueNextAdForDownload();
            return;
        }
        switch (eventId)
        {
            case "click":
                if (string.IsNullOrEmpty(data) || data == "click")
                    ad?.Click();
                else if (WebEvents.Read<WebEventData>(UnitName, adId, eventId, data) is { } click)
                    ad?.Click(click.platformId ?? "", click.links ?? []);
                break;
            case "impression":
                if (WebEvents.Read<WebAppImpressEvent>(UnitName, adId, eventId, data) is { } impression && ad is not null)
                    foreach (var element in impression.data ?? [])
                        ad.Impress(element.platformId ?? "", element.links ?? []);
                break;
            case "shown":
                if (ad is null)
                    break;
                var success = WebEvents.IsTrue(data);
                // Only an ad that is on screen counts as covering it: a failed show may never report "hidden".
                if (success)
                    IsCurrentlyDisplayingFullscreenAd = true;
                else
                    activeAds.Remove(adId);
                ad.HandleShowResult(success);
                break;
            default:
                Log.ErrorFormat("[CP] Unrecognized ad event {0} for {1} with id {2} and data: {3}.", eventId, UnitName.ToLowerInvariant(), adId, data);
                break;
        }
    }
}

/// <summary>The interstitial unit of the house ads.</summary>
public sealed class InterstitialController(ICrossPromoQueueHost host) : FullscreenWebViewController<Interstitial>(host, AdUnit.Interstitial)
{
    protected override string UnitName => "Interstitial";

    protected override Interstitial Create(IWebViewAdHost web, string identifier, string hostPath, string contentPath, DisplayedAdInfo info) =>
        new(web, identifier, hostPath, contentPath, info);

    protected override void HideAd(Interstitial ad, string data) => ad.Hide();

    public static void HandleAdEvent(string adId, string eventId, string data) => Dispatch(adId, eventId, data, "Interstitial");
}

/// <summary>The rewarded unit of the house ads; "hidden" carries whether the reward was earned.</summary>
public sealed class RewardedController(ICrossPromoQueueHost host) : FullscreenWebViewController<Rewarded>(host, AdUnit.Rewarded)
{
    protected override string UnitName => "Rewarded";

    protected override Rewarded Create(IWebViewAdHost web, string identifier, string hostPath, string contentPath, DisplayedAdInfo info) =>
        new(web, identifier, hostPath, contentPath, info);

    protected override bool IsHiddenEvent(string eventId) => eventId is "hidden" or "OnAdHidden";

    protected override void HideAd(Rewarded ad, string data) => ad.HideWithResult(WebEvents.IsTrue(data));

    public static void HandleAdEvent(string adId, string eventId, string data) => Dispatch(adId, eventId, data, "Rewarded");
}
