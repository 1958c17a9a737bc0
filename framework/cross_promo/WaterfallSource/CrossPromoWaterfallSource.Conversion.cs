/*
 * Translates one item of the server's queue into a WaterfallEntry that an ad unit's controller can
 * show. ConvertToWaterfallEntry first lets BuildContents pick the assets that suit the unit and
 * the screen, then copies the tracking URLs and the click target of the current platform. An item
 * that cannot be shown gives null, while analytics with a missing list throw; ProcessResponse, the
 * caller in the other half of the class, drops the item in both cases. HostPage and Paired serve
 * BuildContents, which uses the shared configNode and reads it again if it is null.
 */
using Veltrane.Platform;
using static Veltrane.CrossPromo.WaterfallSource.CrossPromoWaterfallSourceUtils;

namespace Veltrane.CrossPromo.WaterfallSource;

public partial class CrossPromoWaterfallSource
{
    /// <summary>
    /// These names are compared exactly, case included, with the adUnitFormat of a server asset, so
    /// changing a value here makes the matching assets disappear from the result.
    /// </summary>
    public const string EmbeddedVideoFormat = "hdEmbeddedFormat";
    public const string HdBannerFormat = "hdBannerFormat";
    public const string SdBannerFormat = "sdBannerFormat";
    public const string HtmlInterstitialFormat = "htmlInterstitialFormat";
    public const string VideoInterstitialFormat = "videoInterstitialFormat";
    public const string HtmlInterstitialFormatLandscape = "htmlInterstitialFormatLandscape";
    public const string VideoInterstitialFormatLandscape = "videoInterstitialFormatLandscape";
    public const string HtmlRewardedFormat = "htmlRewardedFormat";
    public const string VideoRewardedFormat = "videoRewardedFormat";
    public const string HtmlRewardedFormatLandscape = "htmlRewardedFormatLandscape";
    public const string VideoRewardedFormatLandscape = "videoRewardedFormatLandscape";
    public const string GifInteractiveIconsFormat = "gifInteractiveIconFormat";
    public const string BigInteractiveIconsFormat = "bigInteractiveIconsFormat";
    public const string SmallInteractiveIconsFormat = "smallInteractiveIconsFormat";

    /// <summary>Every asset format the protocol knows.</summary>
    public static readonly IReadOnlyList<string> AssetFormats =
    [
        EmbeddedVideoFormat, HdBannerFormat, SdBannerFormat, HtmlInterstitialFormat, VideoInterstitialFormat, HtmlInterstitialFormatLandscape,
        VideoInterstitialFormatLandscape, HtmlRewardedFormat, VideoRewardedFormat, HtmlRewardedFormatLandscape, VideoRewardedFormatLandscape,
        GifInteractiveIconsFormat, BigInteractiveIconsFormat, SmallInteractiveIconsFormat,
    ];

    /// <summary>One server item as a queue entry, or null when it cannot be shown here.</summary>
    public WaterfallEntry? ConvertToWaterfallEntry(QueueItem? item, AdUnit adUnit, string campaignId, string queueName)
    {
        if (item is null)
            return null;
        var entry = new WaterfallEntry
        {
            targetPlacement = queueName,
            displayName = item.productName,
            adUnit = adUnit,
            campaignId = campaignId,
            creativeId = item.creativeId,
            creativeName = item.creativeName,
            deeplink = item.deeplink,
        };
        if (item.assets is not { Count: > 0 } assets)
            return null;
        // The entry is passed along because the banner case also writes its creationId.
        var contents = BuildContents(assets, adUnit, entry);
        // One invalid content rejects the whole item, even if its other contents are valid.
        if (contents is null || contents.Count == 0 || contents.Any(c => !c.IsValid))
            return null;
        entry.contents = contents;
        entry.appStoreProductPageId = item.clickTargets?.appStore?.productPageId ?? "";
        entry.webUrl = item.clickTargets?.web?.url ?? "";
        if (item.analytics is { } analytics)
        {
            // A list the server left out fails the item, as a malformed one would.
            var impressions = analytics.onImpression ?? throw new FormatException("The item's analytics have no onImpression list.");
            var clicks = analytics.onClick ?? throw new FormatException("The item's analytics have no onClick list.");
            entry.impressionUrls = impressions.Select(i => i.uri).ToList();
            // Clicks are split by openInForeground: background ones become tracking URLs, and the
            // first foreground one becomes the direct link. With A in the background and B and C
            // in the foreground, clickUrls is [A], directClickLink is B, and C is not used.
            entry.clickUrls = clicks.Where(c => !c.openInForeground).Select(c => c.uri).ToList();
            entry.directClickLink = clicks.FirstOrDefault(c => c.openInForeground)?.uri ?? "";
        }
        // A partner or vendor platform whose item has no target for that store falls through to
        // the Google Play target. The bundle id of the store is chosen in the same arm, so target
        // and store stay matched.
        var (target, vendor) = GetPlatformID(configNode) switch
        {
            PartnerStorePlatformId when item.clickTargets?.partnerStore is { } partner => (partner, PartnerStoreBundleId),
            VendorStorePlatformId when item.clickTargets?.vendorStore is { } vendorStore => (vendorStore, VendorStoreBundleId),
            _ => (item.clickTargets?.googlePlay, GooglePlayStoreBundleId),
        };
        if (target is null)
        {
            Log.ErrorFormat("{0} There is missing a click target. The entry will be skipped! ProductName: {1}. ProductId: {2}", LogPreamble, item.productName, item.productId);
            return null;
        }
        entry.vendorBundleId = vendor;
        entry.useDefaultPage = target.useDefaultPage;
        entry.storeUrl = target.url;
        entry.utmSource = string.IsNullOrEmpty(target.utmSource) ? DefaultUtm : target.utmSource;
        entry.bundleId = target.bundleId;
        entry.internalId = target.bundleId;
        entry.mediaType = "app";
        entry.ignoreWhitelist = target.ignoreWhitelist;
        return entry;
    }

    private List<Content>? BuildContents(List<QueueAsset> assets, AdUnit adUnit, WaterfallEntry entry)
    {
        // Keeps the server's order, which decides the pairing in Paired, and skips null assets.
        List<QueueAsset> Of(string format) => assets.Where(a => a is not null && a.adUnitFormat == format).ToList();
        switch (adUnit)
        {
            case AdUnit.EmbeddedSquare:
                return Of(EmbeddedVideoFormat).Select(a => new Content(null, CreateFromQueueModel(a))).ToList();
            case AdUnit.Banner:
            {
                configNode ??= ReadNode();
                if (configNode is null)
                    return null;
                // SD banners are used only when the item has no HD banner at all; the two are not
                // mixed.
                var banners = Of(HdBannerFormat);
                if (banners.Count == 0)
                    banners = Of(SdBannerFormat);
                var node = configNode;
                // The page is worked out from the first banner, whereas each content below gets a
                // page based on its own creative URL.
                entry.creationId = HostPage(node, banners.FirstOrDefault()?.url);
                return banners.Select(a => new Content(new Asset { RemoteUri = HostPage(node, a.url) }, CreateFromQueueModel(a))).ToList();
            }
            case AdUnit.Interstitial:
                return Paired(Of, IsLandscape(), HtmlInterstitialFormatLandscape, VideoInterstitialFormatLandscape, HtmlInterstitialFormat, VideoInterstitialFormat, moreGames: true);
            case AdUnit.Rewarded:
                return Paired(Of, IsLandscape(), HtmlRewardedFormatLandscape, VideoRewardedFormatLandscape, HtmlRewardedFormat, VideoRewardedFormat, moreGames: false);
            case AdUnit.InteractiveIcon:
            {
                // The first format with any asset wins, in the order GIF, big, small.
                var icons = Of(GifInteractiveIconsFormat);
                if (icons.Count == 0)
                    icons = Of(BigInteractiveIconsFormat);
                if (icons.Count == 0)
                    icons = Of(SmallInteractiveIconsFormat);
                configNode ??= ReadNode();
                var node = configNode;
                return icons.Select(a => new Content(new Asset { RemoteUri = node is null ? "" : HostPage(node, a.url) }, CreateFromQueueModel(a))).ToList();
            }
            default:
                // An empty list makes ConvertToWaterfallEntry return null for any other unit.
                return [];
        }
    }

    /// <summary>
    /// The page that hosts a banner or icon creative. A path without a server ("/Content/...") is served by the
    /// creative's own server, so entries kept for offline play find the page stored beside their creatives whatever
    /// server is configured now; a full address is used as it is.
    /// </summary>
    internal static string HostPage(CrossPromoWaterfallSourceConfigNode node, string? creativeUrl)
    {
        var page = node.bannerHtmlContainer ?? "";
        // Only a path with a single leading slash goes on to be resolved. Two leading slashes
        // already name a server, and an empty setting is returned as the empty string.
        if (!page.StartsWith('/') || page.StartsWith("//", StringComparison.Ordinal))
            return page;
        // The scheme test matters because a local path can also parse as an absolute file URI,
        // which has no web server to serve the page. For page "/Content/b.html" and a creative
        // "/x/y.png" on server S, the result is "/Content/b.html" on S.
        if (Uri.TryCreate(creativeUrl, UriKind.Absolute, out var creative) && (creative.Scheme == Uri.UriSchemeHttp || creative.Scheme == Uri.UriSchemeHttps))
            return new Uri(creative, page).ToString();
        // Without a usable creative address the configured service is the base, and if that does
        // not parse either, the bare path is returned.
        return Uri.TryCreate(node.ServiceUrl, UriKind.Absolute, out var service) ? new Uri(service, page).ToString() : page;
    }

    /// <summary>
    /// Builds contents from HTML pages and videos. In landscape, pages and videos each fall back to
    /// the portrait format on their own, so a landscape page may be paired with a portrait video.
    /// In portrait, landscape assets are not considered.
    /// </summary>
    private static List<Content> Paired(Func<string, List<QueueAsset>> of, bool landscape, string htmlLandscape, string videoLandscape, string html, string video, bool moreGames)
    {
        List<QueueAsset> pages;
        List<QueueAsset>? videos = null;
        if (landscape)
        {
            pages = of(htmlLandscape);
            videos = of(videoLandscape);
            if (pages.Count == 0)
                pages = of(html);
        }
        else
        {
            pages = of(html);
        }
        if (videos is not { Count: > 0 })
            videos = of(video);
        var contents = new List<Content>();
        // Pairs by position up to the shorter list: three pages and two videos give two pairs, and
        // the third page is left out unless a flag below adds it.
        for (var i = 0; i < Math.Min(pages.Count, videos.Count); i++)
            contents.Add(new Content(CreateFromQueueModel(pages[i]), CreateFromQueueModel(videos[i])));
        // Split-screen pages are added without a video, in addition to any pair they are already
        // in. Pages P0 and P1 (split) with videos V0 and V1 give (P0, V0), (P1, V1) and (P1,
        // none). With V0 alone, the second pair is missing.
        contents.AddRange(pages.Where(p => p.isSplitScreen).Select(p => new Content(CreateFromQueueModel(p), null)));
        if (moreGames)
            contents.AddRange(pages.Where(p => p.isMoreGames).Select(p => new Content(CreateFromQueueModel(p), null)));
        return contents;
    }

    /// <summary>The desktop has no orientation setting: a wider screen is landscape, and so is a square one.</summary>
    private static bool IsLandscape()
    {
        // With no engine there is no screen to measure. Landscape is the wider choice, since
        // Paired still falls back to portrait assets from there.
        if (!EngineBinding.IsBound)
            return true;
        var device = EngineBinding.Engine.Device;
        return device.ScreenWidth >= device.ScreenHeight;
    }
}
