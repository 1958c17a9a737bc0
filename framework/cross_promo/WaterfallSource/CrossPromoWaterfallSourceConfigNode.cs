/*
 * Holds the cross-promotion settings read from the config tree under ConfigNodeKey: which server
 * to ask, which ad units to request and which store to emulate. ServiceUrl and GetSupportedAdUnits
 * turn the raw fields into values for a request, while CrossPromoWaterfallSourceUtils reads the
 * emulation fields to choose the platform. The field initialisers are the settings in force when
 * no node is configured.
 */
namespace Veltrane.CrossPromo.WaterfallSource;

/// <summary>The node "CrossPromoWaterfallSourceConfigNode": the server, the queried units, the banner host page.</summary>
[Serializable]
public class CrossPromoWaterfallSourceConfigNode : ConfigNode
{
    public const string ConfigNodeKey = "CrossPromoWaterfallSourceConfigNode";
    public const string ProductionServerUrl = "https://cross-promo.halvessa.example";
    public const string DefaultBannerHtmlContainer = "https://assets.halvessa.example/templates/banner-container.html";

    /// <summary>The store a development build pretends to be installed by.</summary>
    public enum EmulatedStore
    {
        GooglePlay = 0,
        PartnerStore = 1,
        VendorStore = 2,
    }

    public bool useProductionServer = true;
    public string customServerUrl = "";
    public bool queryForBanners = true;
    public bool queryForEmbeddedSquare = true;
    public bool queryForInterstitials = true;
    public bool queryForRewarded = true;
    /// <summary>
    /// Unlike the other unit flags it starts as false, and neither QueriesAnyUnit nor
    /// GetSupportedAdUnits looks at it.
    /// </summary>
    public bool queryForMoreGames;
    public bool queryForInteractiveIcons = true;
    public bool useDifferentAppIdInEditor;
    public string applicationIdentifier = "";
    public string editorIdfa = "11122233-0000-0000-0000-000000000000";
    public string bannerHtmlContainer = DefaultBannerHtmlContainer;
    public bool emulateTargetStore;
    /// <summary>
    /// Has an effect only while emulateTargetStore is true.
    /// </summary>
    public EmulatedStore emulatedTargetStore = EmulatedStore.GooglePlay;

    public override string Key => ConfigNodeKey;

    /// <summary>
    /// The custom address wins only when the production flag is off and the text is not empty; flag
    /// off with customServerUrl "" still gives ProductionServerUrl.
    /// </summary>
    public string ServiceUrl => useProductionServer || string.IsNullOrEmpty(customServerUrl) ? ProductionServerUrl : customServerUrl;

    public string MoreGamesServiceUrl => ServiceUrl;

    public string QueueApiRoute => "/api/runtime/queue";

    public string MoreGamesApiRoute => "/api/runtime/MoreGamesQueue";

    /// <summary>The other platform's signature route; never requested here.</summary>
    public string GetInstallSignatureApiRoute => "api/get-install-signature";

    /// <summary>
    /// The braces are literal text, not interpolation, so the product id has to be put in before
    /// the route is requested.
    /// </summary>
    public string WhitelistsApiRoute => "api/Whitelists/{productId}";

    /// <summary>Any of the five unit flags (more games aside).</summary>
    public bool QueriesAnyUnit => queryForBanners || queryForEmbeddedSquare || queryForInterstitials || queryForRewarded || queryForInteractiveIcons;

    /// <summary>
    /// Builds a new list on each call. The names must stay equal to those of GetAdUnitTypeString,
    /// which GetQueueForAdUnit matches case-sensitively.
    /// </summary>
    public List<string> GetSupportedAdUnits()
    {
        var units = new List<string>();
        if (queryForBanners)
            units.Add("banner");
        if (queryForEmbeddedSquare)
            units.Add("embedded");
        if (queryForRewarded)
            units.Add("rewarded");
        if (queryForInterstitials)
            units.Add("interstitial");
        if (queryForInteractiveIcons)
            units.Add("interactiveIcons");
        return units;
    }
}
