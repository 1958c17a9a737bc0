/*
 * Maps checked title data to the records that are serialized as the client's JSON. A
 * CrossPromoReplies is bound to one base address and one content directory; Waterfall picks a
 * named queue and narrows it to the units asked for, MoreGames builds two dictionaries keyed by
 * app id, and both go through the Targets, Tracking and File helpers. The '!' marks lean on what
 * CrossPromoTitleCheck requires, such as a googlePlay target for each app, so the title must have
 * passed that check first. Both public methods answer null when the title lacks what was asked
 * for.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Server.Features.CrossPromo;

/// <summary>
/// The attributes need the "property:" target: without it they would aim at the constructor
/// parameter, not at the property the serializer reads. Size is "0" when the file can't be found.
/// </summary>
public sealed record QueueAssetReply(
    [property: JsonPropertyName("url")] string Url,
    [property: JsonPropertyName("adUnitFormat")] string AdUnitFormat,
    [property: JsonPropertyName("assetId")] string AssetId,
    [property: JsonPropertyName("originalName")] string OriginalName,
    [property: JsonPropertyName("size")] string Size,
    [property: JsonPropertyName("isSplitScreen")] bool IsSplitScreen,
    [property: JsonPropertyName("isMoreGames")] bool IsMoreGames);

/// <summary>
/// Targets builds this with IgnoreWhitelist false, because the title data holds just an address for
/// the web page and no flag.
/// </summary>
public sealed record WebTargetReply(
    [property: JsonPropertyName("url")] string Url,
    [property: JsonPropertyName("ignoreWhitelist")] bool IgnoreWhitelist);

public sealed record StoreTargetReply(
    [property: JsonPropertyName("url")] string Url,
    [property: JsonPropertyName("useDefaultPage")] bool UseDefaultPage,
    [property: JsonPropertyName("bundleId")] string BundleId,
    [property: JsonPropertyName("utmSource")] string UtmSource,
    [property: JsonPropertyName("ignoreWhitelist")] bool IgnoreWhitelist);

/// <summary>The click-target object: the Android store's and the web page. Targets of other stores stay out.</summary>
public sealed record ClickTargetsReply(
    [property: JsonPropertyName("googlePlay")] StoreTargetReply GooglePlay,
    [property: JsonPropertyName("web")] WebTargetReply? Web);

public sealed record TrackingItemReply(
    [property: JsonPropertyName("uri")] string Uri,
    [property: JsonPropertyName("method")] string Method,
    [property: JsonPropertyName("openInForeground")] bool OpenInForeground);

/// <summary>
/// Tracking fills both lists, using an empty one where the title data has none, so neither is null
/// in a reply.
/// </summary>
public sealed record TrackingReply(
    [property: JsonPropertyName("onClick")] IReadOnlyList<TrackingItemReply> OnClick,
    [property: JsonPropertyName("onImpression")] IReadOnlyList<TrackingItemReply> OnImpression);

/// <summary>
/// Item sends ClickTarget as an empty text; the addresses to open are in ClickTargets.
/// </summary>
public sealed record QueueItemReply(
    [property: JsonPropertyName("productName")] string ProductName,
    [property: JsonPropertyName("productId")] string ProductId,
    [property: JsonPropertyName("assets")] IReadOnlyList<QueueAssetReply> Assets,
    [property: JsonPropertyName("clickTargets")] ClickTargetsReply ClickTargets,
    [property: JsonPropertyName("analytics")] TrackingReply Analytics,
    [property: JsonPropertyName("creativeId")] string CreativeId,
    [property: JsonPropertyName("creativeName")] string CreativeName,
    [property: JsonPropertyName("deeplink")] string Deeplink,
    [property: JsonPropertyName("clickTarget")] string ClickTarget);

public sealed record UnitQueueReply(
    [property: JsonPropertyName("adUnit")] string AdUnit,
    [property: JsonPropertyName("queue")] IReadOnlyList<QueueItemReply> Queue,
    [property: JsonPropertyName("selectorData")] JsonElement? SelectorData);

/// <summary>The answer to "/api/runtime/queue".</summary>
public sealed record WaterfallReply(
    [property: JsonPropertyName("productId")] string ProductId,
    [property: JsonPropertyName("productName")] string ProductName,
    [property: JsonPropertyName("waterfallId")] string WaterfallId,
    [property: JsonPropertyName("queueName")] string QueueName,
    [property: JsonPropertyName("queues")] IReadOnlyList<UnitQueueReply> Queues);

/// <summary>The answer to "/api/runtime/MoreGamesQueue": the page and, per app id, its click targets and tracking.</summary>
public sealed record MoreGamesReply(
    [property: JsonPropertyName("htmlUrl")] string HtmlUrl,
    [property: JsonPropertyName("clickTargets")] IReadOnlyDictionary<string, ClickTargetsReply> ClickTargets,
    [property: JsonPropertyName("analytics")] IReadOnlyDictionary<string, TrackingReply> Analytics);

/// <summary>
/// Builds the replies from the checked title data. Every address in them is absolute on the address the client
/// reached this server at (<paramref name="baseAddress"/>: scheme, host, port), so a client behind another host name
/// or port downloads from where it asked.
/// </summary>
public sealed class CrossPromoReplies(string baseAddress, string? contentDirectory)
{
    /// <summary>
    /// Starts with a slash, as the tracking paths do, so the base address must not end with one.
    /// The path "CrossPromo/a b.mp4" becomes the base address followed by
    /// "/Content/Files/CrossPromo/a%20b.mp4".
    /// </summary>
    public const string FilesPrefix = "/Content/Files/";

    /// <summary>The queue <paramref name="queueName"/> with the queues of the units asked for, in the order asked;
    /// null when the title has no such queue.</summary>
    public WaterfallReply? Waterfall(CrossPromoTitle title, CrossPromoQuery query)
    {
        // A query without a queue name gets the same null as an unknown queue, since the name is
        // optional in CrossPromoQuery.
        if (query.QueueName == null || title.Queues == null || !title.Queues.TryGetValue(query.QueueName, out var units))
            return null;
        var queues = new List<UnitQueueReply>();
        // Distinct keeps one reply per unit: "rewarded", "banner", "rewarded" gives rewarded, then
        // banner.
        foreach (var adUnit in query.AdUnits.Distinct(StringComparer.Ordinal))
        {
            // A unit the queue does not have is left out rather than failing the request, so the
            // reply's list can be shorter than the one asked for, or empty.
            if (units.FirstOrDefault(u => u.AdUnit == adUnit) is not { } unit)
                continue;
            queues.Add(new UnitQueueReply(adUnit, (unit.Queue ?? []).Select(item => Item(title, item)).ToList(), Selector(unit.SelectorData)));
        }
        // The product id repeats what the client sent, while the name and the waterfall id come
        // from the title data.
        return new WaterfallReply(query.ProductId, title.ProductName!, title.WaterfallId!, query.QueueName, queues);
    }

    /// <summary>
    /// Builds both dictionaries in one pass, so they hold the same app ids; null when the title has
    /// no more-games page.
    /// </summary>
    public MoreGamesReply? MoreGames(CrossPromoTitle title)
    {
        if (title.MoreGames is not { } page)
            return null;
        var targets = new Dictionary<string, ClickTargetsReply>(StringComparer.Ordinal);
        var tracking = new Dictionary<string, TrackingReply>(StringComparer.Ordinal);
        foreach (var entry in page.Apps ?? [])
        {
            // The lookup finds an app because the check refuses a page entry that is not among the
            // title's apps. It also refuses a repeated app, so the assignments below overwrite
            // nothing.
            var app = title.App(entry.ProductId)!;
            targets[app.ProductId!] = Targets(app);
            tracking[app.ProductId!] = Tracking(entry.Analytics);
        }
        return new MoreGamesReply(File(page.HtmlUrl!), targets, tracking);
    }

    private QueueItemReply Item(CrossPromoTitle title, CrossPromoItem item)
    {
        var app = title.App(item.ProductId)!;
        // Optional texts become "" instead of null. A missing original name falls back to the last
        // part of the path: "CrossPromo/videos/x.mp4" gives "x.mp4".
        var assets = item.Assets!.Select(a => new QueueAssetReply(
            File(a.Url!), a.AdUnitFormat!, a.AssetId ?? "", a.OriginalName ?? Path.GetFileName(a.Url!), Size(a.Url!), a.IsSplitScreen, a.IsMoreGames)).ToList();
        return new QueueItemReply(app.ProductName ?? "", app.ProductId!, assets, Targets(app), Tracking(item.Analytics),
            item.CreativeId!, item.CreativeName ?? "", item.Deeplink ?? "", "");
    }

    /// <summary>
    /// A null or empty web address gives a null web target, not a target with an empty address.
    /// </summary>
    private static ClickTargetsReply Targets(CrossPromoApp app)
    {
        var store = app.GooglePlay!;
        return new ClickTargetsReply(
            new StoreTargetReply(store.Url!, store.UseDefaultPage, store.BundleId!, store.UtmSource ?? "", store.IgnoreWhitelist),
            string.IsNullOrEmpty(app.Web) ? null : new WebTargetReply(app.Web, false));
    }

    private TrackingReply Tracking(CrossPromoTracking? tracking) => new(
        (tracking?.OnClick ?? []).Select(Track).ToList(),
        (tracking?.OnImpression ?? []).Select(Track).ToList());

    /// <summary>
    /// Plain joining, with no escaping, so a placeholder such as {CAMPAIGN_ID} reaches the client
    /// as written. It relies on the path starting with '/', which CheckTracking demands. A missing
    /// or empty method becomes GET.
    /// </summary>
    private TrackingItemReply Track(CrossPromoTrackingItem item)
        => new(baseAddress + item.Uri, string.IsNullOrEmpty(item.Method) ? "GET" : item.Method, item.OpenInForeground);

    /// <summary>
    /// Only a JSON object goes out; missing data and a JSON null both become null.
    /// </summary>
    private static JsonElement? Selector(JsonElement? data) => data is { ValueKind: JsonValueKind.Object } ? data : null;

    /// <summary>The served file's address, each segment escaped (the check allowed no '%', '?' or '#' in the path).</summary>
    private string File(string path) => baseAddress + FilesPrefix + string.Join('/', path.Split('/').Select(Uri.EscapeDataString));

    /// <summary>The client reads "size" as a text; the file's own length is the truth, whatever the title data says.</summary>
    private string Size(string path)
        => CrossPromoTitleCheck.ServedFile(path, contentDirectory) is { } full ? new FileInfo(full).Length.ToString(System.Globalization.CultureInfo.InvariantCulture) : "0";
}
