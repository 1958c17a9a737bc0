namespace Veltrane.CrossPromo;

/// <summary>What the targets and the filter read of a shown house ad.</summary>
public interface IAdInfo
{
    HashSet<string> AlreadyClickedSplit { get; }

    bool IsInstalled { get; set; }

    string WebUrl { get; }

    string StoreUrl { get; }

    List<string> Clicks { get; }

    List<string> Impressions { get; }

    bool AlreadyClicked { get; set; }

    ITrackingEvents? TrackingEvents { get; }

    string PlacementIdentifier { get; }

    string AppStoreId { get; }

    string SchemaUri { get; set; }

    bool AlreadyImpressed { get; set; }

    string PromotedAppId { get; }

    string BundleId { get; }

    string VendorBundleId { get; }

    string UtmSource { get; }

    string AppStoreProductPageId { get; }

    string DirectClickLink { get; }

    string Deeplink { get; }
}

/// <summary>An ad's tracking lists with their macros filled at the moment of use.</summary>
public interface ITrackingEvents
{
    List<string> ProcessUrls(IEnumerable<string>? urls);

    void AddParameter(string key, string value);

    List<string> Clicks { get; }

    List<string> Impressions { get; }
}
