using Veltrane.Native;

namespace Veltrane.CrossPromo.Android;

/// <summary>
/// Clicks on Android: the tracking requests with their redirects, then the first destination that applies: the
/// ad's deep link, its direct link, the store page found, its store address, the store page built from its package,
/// or the installed app.
/// </summary>
public class ClickTargetAndroid : ClickTarget
{
    public const string GooglePlayHost = "play.google.com";

    public ClickTargetAndroid()
    {
    }

    /// <summary>A target over <paramref name="handler"/> (tests); it must not follow redirects itself.</summary>
    public ClickTargetAndroid(HttpMessageHandler handler) : base(handler)
    {
    }

    public override int Priority => 100;

    public override bool MatchStoreUrl(string url) => url.Contains(GooglePlayHost + "/store", StringComparison.Ordinal);

    public override async Task<bool> ExecuteClick(AdUnit adUnit, IAdInfo adInfo)
    {
        await base.ExecuteClick(adUnit, adInfo);
        string? storeUrl = null;
        if (!adInfo.AlreadyClicked)
            foreach (var url in adInfo.Clicks.ToList())
            {
                // Every URL is sent; the first store page found is kept.
                var found = await HandleRedirectClickEvent(url);
                storeUrl ??= found;
            }
        if (!string.IsNullOrEmpty(adInfo.Deeplink))
            AdUrlPolicy.Open(adInfo.Deeplink);
        else if (!string.IsNullOrEmpty(adInfo.DirectClickLink))
            AdUrlPolicy.Open(adInfo.DirectClickLink);
        else if (storeUrl is not null)
            AndroidStore.OpenStore(adInfo.VendorBundleId, storeUrl, overlayMode: false);
        else if (!string.IsNullOrEmpty(adInfo.StoreUrl))
            AdUrlPolicy.Open(adInfo.StoreUrl);
        else if (!adInfo.IsInstalled)
            AndroidStore.OpenStore(adInfo);
        else
            AndroidStore.OpenAppDirectly(adInfo.BundleId);
        return true;
    }

    public override async Task<bool> ExecuteClick(AdUnit adUnit, IAdInfo adInfo, string appId, List<string> trackingEndpoints)
    {
        await base.ExecuteClick(adUnit, adInfo, appId, trackingEndpoints);
        string? storeUrl = null;
        foreach (var url in trackingEndpoints.ToList())
        {
            var found = await HandleRedirectClickEvent(url);
            storeUrl ??= found;
        }
        if (storeUrl is not null)
            AndroidStore.OpenStore(adInfo.VendorBundleId, storeUrl, overlayMode: false);
        else
            AndroidStore.OpenStore(appId, adInfo.VendorBundleId, adInfo.UtmSource);
        return true;
    }
}

/// <summary>The store and the app launcher over the cross-promotion module's Java class "Store".</summary>
public static class AndroidStore
{
    public const string GooglePlay = "com.android.vending";
    public const string PartnerStore = "com.example.partnerstore";
    public const string VendorStore = "com.example.vendorstore";

    public static void OpenStore(IAdInfo adInfo) => OpenStore(adInfo.BundleId, adInfo.VendorBundleId, adInfo.UtmSource);

    public static void OpenStore(string bundleId, string vendorBundleId, string utmSource) =>
        CrossPromotionJava.Call(CrossPromotionJava.StoreClass, "Open", vendorBundleId, GetStoreLink(bundleId, vendorBundleId, utmSource));

    public static void OpenStore(string vendorBundleId, string deeplink, bool overlayMode) =>
        CrossPromotionJava.Call(CrossPromotionJava.StoreClass, "OpenDeeplinkWithIntent", vendorBundleId, deeplink, overlayMode, ApplicationIdentifier);

    private static string ApplicationIdentifier => Veltrane.Platform.EngineBinding.IsBound ? Veltrane.Platform.EngineBinding.Engine.Device.ApplicationIdentifier : "";

    public static void OpenAppDirectly(string bundleId) => CrossPromotionJava.Call(CrossPromotionJava.StoreClass, "OpenAppDirectly", bundleId);

    /// <summary>The store page of <paramref name="bundleId"/> in the store named by its package.</summary>
    public static string GetStoreLink(string bundleId, string vendorBundleId, string utmSource)
    {
        var suffix = string.IsNullOrEmpty(utmSource) ? "" : "&utm_source=" + utmSource;
        return vendorBundleId switch
        {
            GooglePlay => "https://play.google.com/store/apps/details?id=" + bundleId + suffix,
            PartnerStore => "https://partnerstore.example/apps/android?p=" + bundleId + suffix,
            VendorStore => "vendorstore://ProductDetail/" + bundleId + suffix,
            _ => throw new ArgumentException("Store no supported! Vendor bundle id: " + vendorBundleId + "."),
        };
    }
}

/// <summary>Asks the package manager whether a promoted app is installed; apps added to the filter count as installed too.</summary>
public class AdFilterAndroid : IAdFilter
{
    public readonly HashSet<IAdFilterArgs> AdditionalFilter = [];

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public bool CanShowAd(IAdFilterArgs args) => false;

    public string GetIosSchema(IAdFilterArgs args) => "";

    public bool IsTargetAppNotInstalled(IAdFilterArgs args) => LocalAdFilter.LaunchIntentExists(args.BundleId) switch
    {
        true => false,
        false => !AdditionalFilter.Contains(args),
        null => true,
    };

    public void AddToFilter(IAdFilterArgs args) => AdditionalFilter.Add(args);
}
