/*
 * Carries one ad's placement, creatives, store links and tracking addresses as plain serializable
 * fields; AdUnitControllerBase.SetWaterfallsData groups a list of these records and turns each
 * into an AdData for its placement's queue.
 */
namespace Veltrane.CrossPromo;

/// <summary>One server ad as the waterfall source hands it to a unit controller.</summary>
[Serializable]
public sealed class WaterfallEntry
{
    public string internalId = "";
    /// <summary>
    /// Grouping key for the queues: entries that share it land in one AdQueue in list order, and
    /// null counts as the empty string.
    /// </summary>
    public string targetPlacement = "";
    public string hostAssetUrl = "";
    public Dictionary<string, string>? contentAssetsUrl;
    public List<Content> contents = [];
    public string displayName = "";
    public string creationId = "";
    public string mediaType = "";
    public string appStoreProductPageId = "";
    public string appStoreId = "";
    public string alternativeClickUrl = "";
    public string bundleId = "";
    public string vendorBundleId = "";
    public bool useDefaultPage;
    public string storeUrl = "";
    public string webUrl = "";
    public string utmSource = "";
    public List<string> impressionUrls = [];
    public List<string> clickUrls = [];
    public AdUnit adUnit;
    public string campaignId = "";
    public string creativeId = "";
    public string creativeName = "";
    public bool ignoreWhitelist;
    public string directClickLink = "";
    public string deeplink = "";
}
