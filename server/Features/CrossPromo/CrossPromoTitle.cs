using System.Text.Json;
using System.Text.Json.Serialization;

namespace Server.Features.CrossPromo;

/// <summary>The store target of a promoted app, as the queue items carry it under "clickTargets".</summary>
public sealed record CrossPromoStoreTarget(
    [property: JsonPropertyName("url")] string? Url,
    [property: JsonPropertyName("bundleId")] string? BundleId,
    [property: JsonPropertyName("utmSource")] string? UtmSource,
    [property: JsonPropertyName("useDefaultPage")] bool UseDefaultPage,
    [property: JsonPropertyName("ignoreWhitelist")] bool IgnoreWhitelist);

/// <summary>One app the title promotes: its package name, its name, its store target and its web page.</summary>
public sealed record CrossPromoApp(
    [property: JsonPropertyName("productId")] string? ProductId,
    [property: JsonPropertyName("productName")] string? ProductName,
    [property: JsonPropertyName("googlePlay")] CrossPromoStoreTarget? GooglePlay,
    [property: JsonPropertyName("web")] string? Web);

/// <summary>A creative file: <see cref="Url"/> is a path under the served files ("CrossPromo/videos/x.mp4").</summary>
public sealed record CrossPromoAsset(
    [property: JsonPropertyName("url")] string? Url,
    [property: JsonPropertyName("adUnitFormat")] string? AdUnitFormat,
    [property: JsonPropertyName("assetId")] string? AssetId,
    [property: JsonPropertyName("originalName")] string? OriginalName,
    [property: JsonPropertyName("isSplitScreen")] bool IsSplitScreen,
    [property: JsonPropertyName("isMoreGames")] bool IsMoreGames);

/// <summary>A tracking address: <see cref="Uri"/> is relative to the server ("/CrossPromo/Track/impression/x?c={CAMPAIGN_ID}").</summary>
public sealed record CrossPromoTrackingItem(
    [property: JsonPropertyName("uri")] string? Uri,
    [property: JsonPropertyName("method")] string? Method,
    [property: JsonPropertyName("openInForeground")] bool OpenInForeground);

public sealed record CrossPromoTracking(
    [property: JsonPropertyName("onClick")] IReadOnlyList<CrossPromoTrackingItem>? OnClick,
    [property: JsonPropertyName("onImpression")] IReadOnlyList<CrossPromoTrackingItem>? OnImpression);

/// <summary>One creative set of a queue: the app it promotes (by package name), its files and its tracking.</summary>
public sealed record CrossPromoItem(
    [property: JsonPropertyName("productId")] string? ProductId,
    [property: JsonPropertyName("creativeId")] string? CreativeId,
    [property: JsonPropertyName("creativeName")] string? CreativeName,
    [property: JsonPropertyName("deeplink")] string? Deeplink,
    [property: JsonPropertyName("assets")] IReadOnlyList<CrossPromoAsset>? Assets,
    [property: JsonPropertyName("analytics")] CrossPromoTracking? Analytics);

/// <summary>The queue of one ad unit inside a named queue, with the pattern selector's parameters for it.</summary>
public sealed record CrossPromoUnitQueue(
    [property: JsonPropertyName("adUnit")] string? AdUnit,
    [property: JsonPropertyName("selectorData")] JsonElement? SelectorData,
    [property: JsonPropertyName("queue")] IReadOnlyList<CrossPromoItem>? Queue);

/// <summary>An app of the more-games page: which app, the creative id its tracking counts under, and its tracking.</summary>
public sealed record CrossPromoMoreGamesApp(
    [property: JsonPropertyName("productId")] string? ProductId,
    [property: JsonPropertyName("creativeId")] string? CreativeId,
    [property: JsonPropertyName("analytics")] CrossPromoTracking? Analytics);

public sealed record CrossPromoMoreGames(
    [property: JsonPropertyName("htmlUrl")] string? HtmlUrl,
    [property: JsonPropertyName("apps")] IReadOnlyList<CrossPromoMoreGamesApp>? Apps);

/// <summary>
/// The title data "CrossPromoWaterfalls": the title that asks (<see cref="ProductId"/>, the package name its client
/// sends), the apps it promotes, its named queues (name to the queues of its units) and the more-games page.
/// Read once per text and kept (<see cref="CrossPromoTitleCache"/>); only a value <see cref="CrossPromoTitleCheck"/>
/// accepted reaches the routes.
/// </summary>
public sealed record CrossPromoTitle(
    [property: JsonPropertyName("productId")] string? ProductId,
    [property: JsonPropertyName("productName")] string? ProductName,
    [property: JsonPropertyName("waterfallId")] string? WaterfallId,
    [property: JsonPropertyName("apps")] IReadOnlyList<CrossPromoApp>? Apps,
    [property: JsonPropertyName("queues")] IReadOnlyDictionary<string, IReadOnlyList<CrossPromoUnitQueue>>? Queues,
    [property: JsonPropertyName("moreGames")] CrossPromoMoreGames? MoreGames)
{
    public const string TitleDataKey = "CrossPromoWaterfalls";
    public const string OfflineQueueName = "offline";

    /// <summary>The unit type strings a queue may name, as the client writes them in "adUnits".</summary>
    public static readonly IReadOnlyList<string> AdUnits = ["banner", "embedded", "rewarded", "interstitial", "interactiveIcons"];

    /// <summary>The asset formats the client knows; it drops an asset of any other.</summary>
    public static readonly IReadOnlyList<string> AssetFormats =
    [
        "hdEmbeddedFormat", "hdBannerFormat", "sdBannerFormat",
        "htmlInterstitialFormat", "videoInterstitialFormat", "htmlInterstitialFormatLandscape", "videoInterstitialFormatLandscape",
        "htmlRewardedFormat", "videoRewardedFormat", "htmlRewardedFormatLandscape", "videoRewardedFormatLandscape",
        "gifInteractiveIconFormat", "bigInteractiveIconsFormat", "smallInteractiveIconsFormat",
    ];

    internal static readonly JsonSerializerOptions Json = TitleDataJson.With(new() { AllowTrailingCommas = false, MaxDepth = 32 });

    public CrossPromoApp? App(string? productId) => Apps?.FirstOrDefault(a => a.ProductId == productId);

    /// <summary>The app a creative promotes (the hop to its store page); null for a creative the title does not have.</summary>
    public CrossPromoApp? AppOfCreative(string creativeId)
    {
        foreach (var units in Queues?.Values ?? [])
            foreach (var unit in units)
                foreach (var item in unit.Queue ?? [])
                    if (item.CreativeId == creativeId)
                        return App(item.ProductId);
        foreach (var app in MoreGames?.Apps ?? [])
            if (app.CreativeId == creativeId)
                return App(app.ProductId);
        return null;
    }

    public static CrossPromoTitle? Parse(string text) => JsonSerializer.Deserialize<CrossPromoTitle>(text, Json);
}

/// <summary>The parsed title data, read again only when its text changed (an admin edit, another instance's).</summary>
public sealed class CrossPromoTitleCache
{
    private readonly object gate = new();
    private string? text;
    private CrossPromoTitle? title;

    public CrossPromoTitle? Get(string? current)
    {
        if (current == null)
            return null;
        lock (gate)
        {
            if (!string.Equals(text, current, StringComparison.Ordinal))
            {
                // The check refused every value that does not parse, so a throw here is a server fault, not the client's.
                title = CrossPromoTitle.Parse(current);
                text = current;
            }
            return title;
        }
    }
}
