/*
 * Holds what one ad entry needs for display, click and reporting: store identifiers, tracking
 * addresses and a list of contents with one current position. FromWaterfallEntry builds an entry
 * from the server's data, filling in a content and a vendor when they are missing. The readiness
 * flags, asset addresses and tracking lists are worked out from CurrentContent on each read, so
 * RotateContent changes them all at once. Fields are public and mutable, and a holder of the same
 * instance sees such a change immediately.
 */
namespace Veltrane.CrossPromo;

/// <summary>One queue entry, shared by its placement queue and the downloads that wait for its files.</summary>
public sealed class AdData
{
    public const string AssetIdParam = "af_ad_id";
    public const string AssetUnitFormatParam = "af_ad";
    public const string GooglePlayStoreBundleId = "com.android.vending";

    public string internalIdentifier = "";
    public string name = "";
    public List<Content> contents = [];
    public string creationId = "";
    public string mediaType = "";
    public string appStoreProductPageId = "";
    public string alternativeClickUrl = "";
    public string bundleId = "";
    public string vendorBundleId = "";
    public string appStoreId = "";
    public bool useDefaultPage;
    public string storeUrl = "";
    public string webUrl = "";
    public string utmSource = "";
    public AdUnit adUnit;
    public string campaignId = "";
    public string creativeId = "";
    public string creativeName = "";
    public bool ignoreWhitelist;
    public string deeplink = "";
    public string directClickLink = "";
    public List<string> impressionUrlsRaw = [];
    public List<string> clickUrlsRaw = [];

    /// <summary>
    /// The setter does no range check; CurrentContent turns an index outside the list into null.
    /// </summary>
    public int ContentIndex { get; set; }

    public Content? CurrentContent => contents is { Count: > 0 } && ContentIndex >= 0 && ContentIndex < contents.Count ? contents[ContentIndex] : null;

    /// <summary>
    /// With no content or no HTML asset there is nothing to wait for, so the answer is true; true
    /// therefore doesn't prove that a local file exists.
    /// </summary>
    public bool HostAssetReady => CurrentContent?.HtmlAsset?.IsReady ?? true;

    public bool ContentAssetReady => CurrentContent?.VideoAsset?.IsReady ?? true;

    public string? remoteHostAssetUrl => CurrentContent?.HtmlAsset?.RemoteUri;

    public string? remoteContentAssetUrl => CurrentContent?.VideoAsset?.RemoteUri;

    public string? localHostAssetUrl => CurrentContent?.HtmlAsset?.LocalUri;

    public string? localContentAssetUrl => CurrentContent?.VideoAsset?.LocalUri;

    public bool IsSplit => CurrentContent?.IsSplitAd ?? false;

    public bool IsMoreGames => CurrentContent?.IsMoreGames ?? false;

    /// <summary>The video's asset parameters, unescaped, as the server's reports expect them on the raw lists.</summary>
    public string AdditionalAssetParams => CurrentContent?.VideoAsset?.AssetInfo is { } info
        ? "&" + AssetIdParam + "=" + info.assetId + "&" + AssetUnitFormatParam + "=" + info.originalName
        : "";

    public List<string> ClickUrls => WithAssetParams(clickUrlsRaw);

    public List<string> ImpressionUrls => WithAssetParams(impressionUrlsRaw);

    public List<string> clickUrls => ClickUrls;

    public List<string> impressionUrls => ImpressionUrls;

    /// <summary>The same app, creative and campaign: a refresh that sends it again keeps the entry held.</summary>
    public bool IsSameAd(AdData other) =>
        internalIdentifier == other.internalIdentifier && creativeId == other.creativeId && campaignId == other.campaignId;

    /// <summary>
    /// Steps to the next content and wraps: with three contents, index 2 becomes (2 + 1) % 3 = 0.
    /// The count check keeps an empty list from dividing by zero.
    /// </summary>
    public void RotateContent()
    {
        if (contents.Count > 0)
            ContentIndex = (ContentIndex + 1) % contents.Count;
    }

    /// <summary>
    /// Non-null lists are taken over by reference, so a later change to the entry's lists shows
    /// here too. adUnit is not set and keeps its default until a caller assigns it.
    /// </summary>
    public static AdData FromWaterfallEntry(WaterfallEntry entry)
    {
        var data = new AdData
        {
            internalIdentifier = entry.internalId,
            name = entry.displayName,
            impressionUrlsRaw = entry.impressionUrls ?? [],
            clickUrlsRaw = entry.clickUrls ?? [],
            creationId = entry.creationId,
            mediaType = entry.mediaType,
            appStoreProductPageId = entry.appStoreProductPageId,
            alternativeClickUrl = entry.alternativeClickUrl,
            bundleId = entry.bundleId,
            appStoreId = entry.appStoreId,
            useDefaultPage = entry.useDefaultPage,
            storeUrl = entry.storeUrl,
            webUrl = entry.webUrl,
            utmSource = entry.utmSource,
            vendorBundleId = entry.vendorBundleId,
            contents = entry.contents ?? [],
            creativeId = entry.creativeId,
            campaignId = entry.campaignId,
            creativeName = entry.creativeName,
            ignoreWhitelist = entry.ignoreWhitelist,
            directClickLink = entry.directClickLink,
            deeplink = entry.deeplink,
        };
        // ContentIndex is still 0 here, so an empty contents list leads to this fallback, which
        // pairs the host page with the video address. A missing address becomes an empty
        // RemoteUri.
        if (data.CurrentContent is null && entry.contentAssetsUrl is { } urls)
            data.contents = [new Content(new Asset { RemoteUri = entry.hostAssetUrl ?? "" }, new Asset { RemoteUri = urls.GetValueOrDefault(Content.VideoAssetKey) ?? "" })];
        if (string.IsNullOrEmpty(data.vendorBundleId))
            data.vendorBundleId = GooglePlayStoreBundleId;
        return data;
    }

    /// <summary>
    /// Without asset info the raw list itself is returned, so callers must not modify the result;
    /// otherwise a new list is built. With assetId 7 and originalName clip, "u?a=1" becomes
    /// "u?a=1&amp;af_ad_id=7&amp;af_ad=clip".
    /// </summary>
    private List<string> WithAssetParams(List<string> raw)
    {
        if (CurrentContent?.VideoAsset?.AssetInfo is null)
            return raw;
        var suffix = AdditionalAssetParams;
        return raw.Select(url => url + suffix).ToList();
    }
}
