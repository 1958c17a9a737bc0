/*
 * Asks the server for the more-games page and turns the answer into ad records for the controller.
 * QueryForMoreGames builds the request body and starts FetchContent, which takes the cached text
 * or posts the body; OnContentFetched then parses the text, adds records and passes them on. The
 * controller may be attached before or after the answer arrives. The cached text is static and
 * shared by all instances, while the parsed response and the records belong to one instance. An
 * engine must be bound before querying.
 */
using Veltrane.Serialization.Json;
using Veltrane.Platform;
using static Veltrane.CrossPromo.WaterfallSource.CrossPromoWaterfallSourceUtils;

namespace Veltrane.CrossPromo.WaterfallSource;

/// <summary>
/// Fetches the more-games page's address and the apps it lists, once a process, and hands them to the more-games
/// controller. The same content processed again keeps the records held; an app without a tracking list gets an empty one.
/// The answer kept belongs to the engine that fetched it: another engine of the process (a test's next game, with a
/// server of its own) asks again rather than open a page of a server that has stopped.
/// </summary>
public sealed class MoreGamesWaterfallSource
{
    public const string LogPreamble = "[MoreGames Waterfall Source] ";

    /// <summary>
    /// Raw text rather than parsed data, so each instance builds its own records from it. It is
    /// valid only together with cachedFor, so change both at once.
    /// </summary>
    private static string? cachedWaterfallsResponse;
    private static Runtime.Engine? cachedFor;

    private IMoreGamesController? controller;
    private MoreGamesResponse? response;
    /// <summary>
    /// Keyed by the app identifier of the response. Entries are added but never replaced or
    /// removed.
    /// </summary>
    private readonly Dictionary<string, IAdInfo> adInfos = new(StringComparer.Ordinal);
    private CrossPromoWaterfallQuery? lastQuery;

    /// <summary>
    /// Becomes true once an answer has been parsed, even if each of its apps was skipped.
    /// </summary>
    public bool ContentFetched => response is not null;

    public IReadOnlyDictionary<string, IAdInfo> AdInfos => adInfos;

    public CrossPromoWaterfallQuery? LastQuery => lastQuery;

    /// <summary>Forgets the process's first answer (tests start a new process this way).</summary>
    internal static void ResetCachedResponse()
    {
        cachedWaterfallsResponse = null;
        cachedFor = null;
    }

    public void AttachController(IMoreGamesController newController)
    {
        controller = newController;
        // Serves a controller attached after the answer came. It gets a copy of the dictionary, so
        // later additions do not change its set, though the records themselves are shared.
        if (response is not null)
            newController.SetMoreGamesData(response.htmlUrl, new Dictionary<string, IAdInfo>(adInfos));
    }

    public void QueryForMoreGames(string appId, string advertisingId, string? idfv)
    {
        // Without a configured node the defaults apply, which means the production server.
        var node = Core.Config?.GetDeserializedPropertyTree<CrossPromoWaterfallSourceConfigNode>(CrossPromoWaterfallSourceConfigNode.ConfigNodeKey)
            ?? new CrossPromoWaterfallSourceConfigNode();
        var region = SystemLocaleProvider.RegionInfo.TwoLetterISORegionName;
        var device = EngineBinding.Engine.Device;
        // FetchContent takes the body from this field, so it has to be set before the call below.
        lastQuery = new CrossPromoWaterfallQuery
        {
            productId = appId,
            idfa = advertisingId,
            gaid = advertisingId,
            idfv = idfv,
            userRegion = region,
            userCountry = region,
            osType = GetPlatformID(node),
            supportedClickTargets = GetSupportedClickTargets(node),
            adUnits = ["moreGames"],
            resolution = new CrossPromoScreenResolution { width = device.ScreenWidth, height = device.ScreenHeight },
            deviceModel = device.DeviceModel,
            queueName = null,
            osVersion = null,
        };
        // The task is not awaited: the caller returns at once and the result arrives through the
        // controller.
        _ = FetchContent(node.MoreGamesServiceUrl, node.MoreGamesApiRoute);
    }

    private async Task FetchContent(string serverUrl, string apiRoute)
    {
        await new MainThreadSwitch();
        try
        {
            // Captured before the await so that the answer is stored under the engine that asked,
            // even if another is bound while the request runs.
            var engine = EngineBinding.Engine;
            if (cachedWaterfallsResponse is { } cached && ReferenceEquals(cachedFor, engine))
            {
                OnContentFetched(cached);
                return;
            }
            var result = await new NetworkHandler().SendJsonPostAsync(serverUrl, apiRoute, lastQuery, LogPreamble);
            // A null result is stored as well, but the pattern test above rejects null, so the
            // next query posts again.
            cachedWaterfallsResponse = result;
            cachedFor = engine;
            if (result is not null)
                OnContentFetched(result);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("{0} Exception occured while querying for ads (More Games). Exception: {1}.", LogPreamble, e);
        }
    }

    internal void OnContentFetched(string content)
    {
        try
        {
            // If parsing throws, the assignment does not happen and the earlier response stays in
            // place.
            response = Json.DeserializeFromString<MoreGamesResponse>(content);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("{0} Error deserializing response. Error message: {1}.", LogPreamble, e.Message);
            return;
        }
        if (response is null)
        {
            Log.ErrorFormat("{0} Error on parsing response. Response is null.", LogPreamble);
            return;
        }
        foreach (var (identifier, clickTarget) in response.clickTargets ?? [])
        {
            // Keeps the existing record, and with it the clicks collected in alreadyClickedSplit,
            // when the same content is processed again.
            if (adInfos.ContainsKey(identifier))
                continue;
            var tracking = response.analytics?.GetValueOrDefault(identifier);
            var clicks = tracking?.onClick?.Select(i => i.uri).ToList() ?? [];
            var impressions = tracking?.onImpression?.Select(i => i.uri).ToList() ?? [];
            // Null means that no usable store entry exists; GetAndroidStoreTarget has already
            // logged it, and the remaining apps are still handled.
            if (GetAndroidStoreTarget(identifier, clickTarget) is not var (target, storePackage))
                continue;
            adInfos[identifier] = new DisplayedAdInfo
            {
                clickTrackingUrls = clicks,
                impressionTrackingUrls = impressions,
                bundleId = target.bundleId,
                vendorBundleId = storePackage,
                useDefaultPage = target.useDefaultPage,
                storeUrl = target.url,
                utmSource = target.utmSource,
                alreadyClickedSplit = new HashSet<string>(StringComparer.Ordinal),
                placementIdentifier = "",
                creationId = "",
                promotedAppId = "",
                promotedAppName = "",
                promotedMediaType = "",
                appStoreProductPageId = "",
                alternativeClickUrl = "",
                appStoreId = "",
                webUrl = "",
                additionalAssetParams = "",
                schemaUri = "",
                DirectClickLink = "",
                Deeplink = "",
            };
        }
        // Runs even when no record was added, so the page address is always handed over. With no
        // controller yet, AttachController delivers the data later.
        controller?.SetMoreGamesData(response.htmlUrl, new Dictionary<string, IAdInfo>(adInfos));
    }

    private static (CrossPromoAndroidTarget Target, string StorePackage)? GetAndroidStoreTarget(string bundleId, CrossPromoClickTarget? clickTarget)
    {
        // The store's own entry comes first, then Google Play: on "partnerstore" with only
        // googlePlay filled, the result is that entry with "com.android.vending". The package
        // always belongs to the chosen entry, not to the platform.
        var result = GetPlatformID() switch
        {
            PartnerStorePlatformId when clickTarget?.partnerStore is { } partner => (partner, PartnerStoreBundleId),
            VendorStorePlatformId when clickTarget?.vendorStore is { } vendor => (vendor, VendorStoreBundleId),
            _ when clickTarget?.googlePlay is { } google => (google, GooglePlayStoreBundleId),
            _ => ((CrossPromoAndroidTarget, string)?)null,
        };
        if (result is null)
            Log.ErrorFormat("{0} There is missing a click target. The entry will be skipped!. ProductId: {1}", LogPreamble, bundleId);
        return result;
    }
}
