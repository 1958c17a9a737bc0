/*
 * Translates between ad units, stores and the texts the waterfall server uses. GetPlatformID
 * decides the store platform from the config node or the installer, and the click targets and the
 * fallback vendor bundle id are derived from it. The class keeps no state: configuration and
 * installer are looked up again on each call, so results follow a change of either.
 */
using Veltrane.Platform;
using static Veltrane.CrossPromo.WaterfallSource.CrossPromoWaterfallSourceConfigNode;

namespace Veltrane.CrossPromo.WaterfallSource;

/// <summary>Unit names, store names and the asset conversion of the waterfall protocol.</summary>
public static class CrossPromoWaterfallSourceUtils
{
    public const string GooglePlayStoreBundleId = "com.android.vending";
    public const string PartnerStoreBundleId = "com.example.partnerstore";
    public const string VendorStoreBundleId = "com.example.vendorstore";
    public const string AppleAppStoreBundleId = "com.apple.appstore";

    public const string AndroidPlatformId = "android";
    public const string PartnerStorePlatformId = "partnerstore";
    public const string VendorStorePlatformId = "vendorstore";

    /// <summary>
    /// A unit without a name of its own becomes "unknown", and GetQueueForAdUnit then searches for
    /// a queue of that name.
    /// </summary>
    public static string GetAdUnitTypeString(AdUnit adUnit) => adUnit switch
    {
        AdUnit.EmbeddedSquare => "embedded",
        AdUnit.Banner => "banner",
        AdUnit.Interstitial => "interstitial",
        AdUnit.Rewarded => "rewarded",
        AdUnit.InteractiveIcon => "interactiveIcons",
        _ => "unknown",
    };

    /// <summary>The store platform: the emulated one when the node asks for it, else by the installer.</summary>
    public static string GetPlatformID(CrossPromoWaterfallSourceConfigNode? node = null)
    {
        // A caller may pass the node it already holds. If there is no configuration either, node
        // stays null, the pattern below fails and the installer decides.
        node ??= Core.Config?.GetDeserializedPropertyTree<CrossPromoWaterfallSourceConfigNode>(ConfigNodeKey);
        if (node is { emulateTargetStore: true })
        {
            // Emulation overrides the installer completely. A number outside the enum, such as 7
            // from a hand-edited config, throws instead of falling back to a store.
            return node.emulatedTargetStore switch
            {
                EmulatedStore.GooglePlay => AndroidPlatformId,
                EmulatedStore.PartnerStore => PartnerStorePlatformId,
                EmulatedStore.VendorStore => VendorStorePlatformId,
                var other => throw new ArgumentException($"Could not match store {other}."),
            };
        }
        // Any installer other than the partner store counts as "android", including the empty name
        // returned while no engine is bound.
        return InstallerPackageName() == PartnerStoreBundleId ? PartnerStorePlatformId : AndroidPlatformId;
    }

    /// <summary>["android", the store platform when it differs, "web"].</summary>
    public static List<string> GetSupportedClickTargets(CrossPromoWaterfallSourceConfigNode? node = null)
    {
        var targets = new List<string> { AndroidPlatformId };
        var platform = GetPlatformID(node);
        // Keeps "android" from being listed twice: platform "partnerstore" gives ["android",
        // "partnerstore", "web"], platform "android" gives ["android", "web"].
        if (!targets.Contains(platform))
            targets.Add(platform);
        targets.Add("web");
        return targets;
    }

    /// <summary>
    /// Returns the first queue whose name matches exactly, or null when the list is null or nothing
    /// matches; null entries in the list are passed over.
    /// </summary>
    public static CrossPromoQueue? GetQueueForAdUnit(CrossPromoWaterfallResponse response, AdUnit adUnit)
    {
        var name = GetAdUnitTypeString(adUnit);
        return response.queues?.FirstOrDefault(q => string.Equals(q?.adUnit, name, StringComparison.Ordinal));
    }

    /// <summary>
    /// Case is ignored here, unlike in GetQueueForAdUnit, so "Banner" finds "banner". A null list
    /// or no match gives null.
    /// </summary>
    public static QueueAsset? GetFromAssets(List<QueueAsset>? assets, string adUnitFormat) =>
        assets?.FirstOrDefault(a => string.Equals(a.adUnitFormat, adUnitFormat, StringComparison.CurrentCultureIgnoreCase));

    /// <summary>
    /// A known installer is returned as it is, even while a store is emulated; the platform is
    /// consulted only when the installer name is empty.
    /// </summary>
    public static string GetVendorBundleId(CrossPromoWaterfallSourceConfigNode? node = null)
    {
        var installer = InstallerPackageName();
        if (!string.IsNullOrEmpty(installer))
            return installer;
        return GetPlatformID(node) switch
        {
            PartnerStorePlatformId => PartnerStoreBundleId,
            VendorStorePlatformId => VendorStoreBundleId,
            "ios" => AppleAppStoreBundleId,
            _ => GooglePlayStoreBundleId,
        };
    }

    /// <summary>
    /// Null texts become "", so code using the Asset gets no null from the strings copied here.
    /// </summary>
    public static Asset CreateFromQueueModel(QueueAsset queueAsset) => new()
    {
        RemoteUri = queueAsset.url ?? "",
        AssetInfo = new AssetInfo
        {
            adUnitFormat = queueAsset.adUnitFormat ?? "",
            assetId = queueAsset.assetId ?? "",
            size = queueAsset.size ?? "",
            originalName = queueAsset.originalName ?? "",
            isSplitScreen = queueAsset.isSplitScreen,
            isMoreGames = queueAsset.isMoreGames,
        },
    };

    /// <summary>
    /// The binding is checked first so that the store can be asked for before an engine exists;
    /// callers treat "" as installer unknown.
    /// </summary>
    private static string InstallerPackageName() => EngineBinding.IsBound ? EngineBinding.Engine.Device.InstallerPackageName : "";
}
