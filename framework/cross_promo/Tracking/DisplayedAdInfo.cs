/*
 * Turns one house-ad entry into a plain value that tracking code can read through IAdInfo.
 * FromAdData takes a snapshot of an AdData entry and creates the tracking events for it, and the
 * properties read that snapshot back. Clicks and Impressions are computed: they ask the tracking
 * events first and fall back to the lists taken from the entry. Because this is a struct, setting
 * a flag through an IAdInfo reference changes the boxed copy behind that reference, not the
 * variable it was boxed from.
 */
using System.Collections;
using System.Reflection;
using System.Text;
using Veltrane.Utility;

namespace Veltrane.CrossPromo;

/// <summary>
/// The record of a shown house ad: the promoted app, the creative and its tracking lists. Copies share the lists,
/// the set and the tracking events; flags stay with the copy they were set on.
/// </summary>
public struct DisplayedAdInfo : IAdInfo
{
    public string placementIdentifier;
    public string creationId;
    public string promotedAppId;
    public string promotedAppName;
    public List<string> clickTrackingUrls;
    public List<string> impressionTrackingUrls;
    internal TrackingEvents? trackingEvents;
    public string promotedMediaType;
    public string appStoreProductPageId;
    public string alternativeClickUrl;
    public string bundleId;
    public string vendorBundleId;
    public string appStoreId;
    public bool useDefaultPage;
    public string storeUrl;
    public string webUrl;
    public string utmSource;
    public bool alreadyClicked;
    public bool alreadyImpressed;
    public HashSet<string> alreadyClickedSplit;
    public string additionalAssetParams;
    public string schemaUri;
    public bool isInstalled;
    public bool isSplitAd;
    public bool isMoreGames;
    internal AdData? adData;

    public string DirectClickLink { get; set; }

    public string Deeplink { get; set; }

    /// <summary>
    /// The state of a showing starts fresh here, even when the same entry is shown again: both
    /// flags are false and the split set is new and empty. schemaUri, isInstalled and
    /// additionalAssetParams are not taken from the entry and keep their default values.
    /// </summary>
    public static DisplayedAdInfo FromAdData(AdData adData, string placement) => new()
    {
        placementIdentifier = placement,
        creationId = adData.creationId,
        promotedAppId = adData.internalIdentifier,
        promotedAppName = adData.name,
        clickTrackingUrls = adData.ClickUrls,
        impressionTrackingUrls = adData.ImpressionUrls,
        trackingEvents = GetPlatformTrackingEventsInstance(adData),
        DirectClickLink = adData.directClickLink,
        Deeplink = adData.deeplink,
        promotedMediaType = adData.mediaType,
        appStoreProductPageId = adData.appStoreProductPageId,
        alternativeClickUrl = adData.alternativeClickUrl,
        bundleId = adData.bundleId,
        vendorBundleId = adData.vendorBundleId,
        appStoreId = adData.appStoreId,
        useDefaultPage = adData.useDefaultPage,
        storeUrl = adData.storeUrl,
        webUrl = adData.webUrl,
        utmSource = adData.utmSource,
        alreadyClickedSplit = new HashSet<string>(StringComparer.Ordinal),
        isSplitAd = adData.IsSplit,
        isMoreGames = adData.IsMoreGames,
        adData = adData,
    };

    /// <summary>The first tracking-events class discovery finds (on the desktop the Android one), made for the entry.</summary>
    public static TrackingEvents? GetPlatformTrackingEventsInstance(AdData adData)
    {
        // When discovery finds no class the result is null, and Clicks and Impressions then use
        // the plain lists. CreateInstance needs a public constructor that accepts an AdData; a
        // derived class without one makes this throw instead of returning null.
        var type = ReflectionUtility.GetInheritingTypes(typeof(TrackingEvents)).FirstOrDefault();
        return type is null ? null : Activator.CreateInstance(type, adData) as TrackingEvents;
    }

    public readonly AdData? AdData => adData;

    /// <summary>
    /// Null on a default struct value, because the set is created in FromAdData.
    /// </summary>
    public readonly HashSet<string> AlreadyClickedSplit => alreadyClickedSplit;

    public bool IsInstalled { readonly get => isInstalled; set => isInstalled = value; }

    public readonly string WebUrl => webUrl;

    public readonly string StoreUrl => storeUrl;

    /// <summary>
    /// With tracking events present, the base implementation builds a new list on each read, with
    /// the macro values of that moment. Without them the stored list itself is returned, so a
    /// change to it shows in the other copies too. A default struct value gives an empty list, not
    /// null.
    /// </summary>
    public readonly List<string> Clicks => trackingEvents?.Clicks ?? clickTrackingUrls ?? [];

    public readonly List<string> Impressions => trackingEvents?.Impressions ?? impressionTrackingUrls ?? [];

    public bool AlreadyClicked { readonly get => alreadyClicked; set => alreadyClicked = value; }

    public readonly ITrackingEvents? TrackingEvents => trackingEvents;

    public readonly string PlacementIdentifier => placementIdentifier;

    public readonly string AppStoreId => appStoreId;

    public string SchemaUri { readonly get => schemaUri; set => schemaUri = value; }

    public bool AlreadyImpressed { readonly get => alreadyImpressed; set => alreadyImpressed = value; }

    public readonly string PromotedAppId => promotedAppId;

    public readonly string BundleId => bundleId;

    public readonly string VendorBundleId => vendorBundleId;

    public readonly string UtmSource => utmSource;

    public readonly string AppStoreProductPageId => appStoreProductPageId;

    /// <summary>Every public field in declaration order: lists as "name [ a, b], ", the rest as "name: value, ".</summary>
    public override readonly string ToString()
    {
        var text = new StringBuilder();
        // GetFields with these flags skips the internal trackingEvents and adData, and also
        // DirectClickLink and Deeplink, which are properties with private backing fields.
        foreach (var field in typeof(DisplayedAdInfo).GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            var value = field.GetValue(this);
            // A string is enumerable too and would be printed letter by letter without the second
            // test. A list of a and b gives "clickTrackingUrls [ a, b], ", while a null list fails
            // the test and gives "clickTrackingUrls: (null), ".
            if (value is IEnumerable items and not string)
                text.Append(field.Name).Append(" [ ").Append(string.Join(", ", items.Cast<object>())).Append("], ");
            else
                text.AppendFormat(System.Globalization.CultureInfo.InvariantCulture, "{0}: {1}, ", field.Name, value ?? "(null)");
        }
        return text.ToString();
    }
}
