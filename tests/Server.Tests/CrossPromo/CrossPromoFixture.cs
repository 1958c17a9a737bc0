/*
 * Supplies the cross-promotion tests with one known title, its files on disk and helpers for the
 * HTTP calls. StartAsync ties these together: it puts TitleData under the server's title data key
 * and hands WriteFiles to the backend as the content step. Tests then build a request body with
 * Query, send it with PostAsync and read recorded hits back through HitsAsync. The tests assert
 * exact names, positions and orders from this data, so a change here has to be matched there.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Features.CrossPromo;

namespace Server.Tests.CrossPromo;

/// <summary>A small house-ad title of two apps with tiny creative files, and the calls a client makes.</summary>
internal static class CrossPromoFixture
{
    public const string Title = "com.nembrik.halvessa";
    public const string Tiles = "com.nembrik.tidewatertiles";
    public const string Kart = "com.nembrik.mosskart";

    /// <summary>
    /// TitleData refers to these by index, so the order matters: 0 is the landscape video, 1 its
    /// page, 5 the more-games page. The same text serves as the relative URL in the title data and
    /// as the path below the content folder's "files".
    /// </summary>
    public static readonly string[] Files =
    [
        "CrossPromo/videos/tiles_landscape.mp4", "CrossPromo/pages/tiles_landscape.html", "CrossPromo/banners/tiles_hd.gif",
        "CrossPromo/icons/kart_icon.gif", "CrossPromo/videos/kart_square.mp4", "CrossPromo/pages/more-games.html",
    ];

    /// <summary>
    /// The braces are plain text in this constant, and inserting it into an interpolated string
    /// leaves them alone. The placeholders therefore reach the server, and its replies, unfilled.
    /// </summary>
    private const string Macros = "src={SOURCE_APP_ID}&c={CAMPAIGN_ID}&cr={CREATIVE_ID}&name={CREATIVE_NAME}&model={DEVICE_MODEL}&region={REGION}&gaid={GAID}&os={OS_VERSION}";

    /// <summary>
    /// Builds a new tree on every call, so a test may alter its copy without affecting another.
    /// </summary>
    public static JsonObject TitleData()
    {
        static JsonObject App(string id, string name) => new()
        {
            ["productId"] = id, ["productName"] = name, ["web"] = "https://nembrik.example/" + name.Replace(" ", ""),
            ["googlePlay"] = new JsonObject { ["url"] = "https://play.google.com/store/apps/details?id=" + id, ["bundleId"] = id, ["utmSource"] = "house", ["useDefaultPage"] = false, ["ignoreWhitelist"] = false },
        };
        // The asset's identifier is the file name without folder or extension, so
        // "CrossPromo/icons/kart_icon.gif" gives "kart_icon".
        static JsonObject Asset(string url, string format, string name) => new()
        {
            ["url"] = url, ["adUnitFormat"] = format, ["assetId"] = Path.GetFileNameWithoutExtension(url), ["originalName"] = name, ["isSplitScreen"] = false, ["isMoreGames"] = false,
        };
        static JsonObject Item(string app, string creative, params JsonObject[] assets) => new()
        {
            ["productId"] = app, ["creativeId"] = creative, ["creativeName"] = creative + " name", ["deeplink"] = "",
            ["assets"] = new JsonArray(assets), ["analytics"] = Tracking(creative),
        };
        // A null selector is written as an explicit null property rather than left out, and a unit
        // without items gets an empty queue. Both cases occur below, in "embedded" and "rewarded".
        static JsonObject Unit(string unit, JsonNode? selector, params JsonObject[] items) => new()
        {
            ["adUnit"] = unit, ["selectorData"] = selector, ["queue"] = new JsonArray(items),
        };
        // A function and not a variable, because a JsonNode can have only one parent and this item
        // goes into both the default and the offline queue. The page comes before the video; the
        // queue test looks for the video at index 1.
        JsonObject Interstitial() => Item(Tiles, "tiles_interstitial",
            Asset(Files[1], "htmlInterstitialFormatLandscape", "Tiles landscape page.html"), Asset(Files[0], "videoInterstitialFormatLandscape", "Tiles landscape.mp4"));
        JsonObject Banner() => Item(Tiles, "tiles_banner", Asset(Files[2], "hdBannerFormat", "Tiles banner.gif"));
        JsonObject Icon() => Item(Kart, "kart_icon", Asset(Files[3], "gifInteractiveIconFormat", "Kart icon.gif"));
        JsonObject Square() => Item(Kart, "kart_square", Asset(Files[4], "hdEmbeddedFormat", "Kart square.mp4"));
        // The units of the default queue stand in a different order from the one the tests ask
        // for, which lets a test tell the request's order from the title's.
        return new JsonObject
        {
            ["productId"] = Title, ["productName"] = "Halvessa", ["waterfallId"] = "wf-1",
            ["apps"] = new JsonArray(App(Tiles, "Tidewater Tiles"), App(Kart, "Moss Kart")),
            ["queues"] = new JsonObject
            {
                ["default"] = new JsonArray(
                    Unit("interstitial", new JsonObject { ["defaultPattern"] = "cm", ["timeoutMs"] = 15000 }, Interstitial()),
                    Unit("banner", new JsonObject { ["defaultPattern"] = "m", ["timeoutMs"] = 15000 }, Banner()),
                    Unit("embedded", null, Square()),
                    Unit("rewarded", new JsonObject { ["defaultPattern"] = "mcm" }),
                    Unit("interactiveIcons", null, Icon())),
                ["offline"] = new JsonArray(Unit("interstitial", null, Interstitial())),
            },
            ["moreGames"] = new JsonObject
            {
                ["htmlUrl"] = Files[5],
                ["apps"] = new JsonArray(
                    new JsonObject { ["productId"] = Tiles, ["creativeId"] = "moregames_tiles", ["analytics"] = Tracking("moregames_tiles") },
                    new JsonObject { ["productId"] = Kart, ["creativeId"] = "moregames_kart", ["analytics"] = Tracking("moregames_kart") }),
            },
        };
    }

    /// <summary>
    /// Used for queue items and more-games entries alike. The creative's identifier is part of the
    /// path, so the tracking route learns from the URL which creative was hit. The addresses are
    /// relative, and the tests expect them back absolute.
    /// </summary>
    public static JsonObject Tracking(string creative) => new()
    {
        ["onClick"] = new JsonArray(new JsonObject { ["uri"] = $"/CrossPromo/Track/click/{creative}?{Macros}", ["method"] = "GET", ["openInForeground"] = false }),
        ["onImpression"] = new JsonArray(new JsonObject { ["uri"] = $"/CrossPromo/Track/impression/{creative}?{Macros}", ["method"] = "GET", ["openInForeground"] = false }),
    };

    /// <summary>Writes the creative files into a server content folder ("content/server").</summary>
    public static void WriteFiles(string content)
    {
        foreach (var file in Files)
        {
            var path = Path.Combine(content, "files", file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The content names the file, so its length follows from the path: the landscape
            // video's 37 characters after the 9 of "creative " make 46 bytes.
            File.WriteAllText(path, "creative " + file);
        }
    }

    /// <summary>
    /// A given title replaces the default one entirely; nothing is merged. Without a clock or a
    /// configure step, null is passed on to the backend.
    /// </summary>
    public static Task<TestBackend> StartAsync(TimeProvider? time = null, JsonObject? title = null, Action<Server.Hosting.ServerOptions>? configure = null)
        => TestBackend.StartAsync(time: time, configure: configure, content: WriteFiles,
            titleData: new JsonObject { [CrossPromoTitle.TitleDataKey] = title ?? TitleData() }.ToJsonString());

    /// <summary>A client's queue query as the framework writes it (missing values as null).</summary>
    public static string Query(string? queue, params string[] adUnits) => new JsonObject
    {
        ["productId"] = Title, ["queueName"] = queue, ["idfa"] = "38400000-8cf0-11bd-b23e-10b96e40000d", ["idfv"] = null,
        ["gaid"] = "38400000-8cf0-11bd-b23e-10b96e40000d", ["userCountry"] = "US", ["userRegion"] = "US",
        ["resolution"] = new JsonObject { ["width"] = 1280, ["height"] = 720 }, ["osType"] = "android", ["osVersion"] = "Linux 6.1",
        ["deviceMemory"] = 0, ["userAgent"] = null, ["supportedClickTargets"] = new JsonArray("android", "web"),
        ["adUnits"] = new JsonArray(adUnits.Select(u => (JsonNode)u).ToArray()), ["deviceModel"] = "Standard PC (Q35 + ICH9, 2009)",
    }.ToJsonString();

    /// <summary>
    /// Returns the status instead of asserting it, since many tests expect 204, 400 or 503. A
    /// connection that breaks without a reply still throws HttpRequestException. The leading slash
    /// is removed so that the path is resolved relative to the address and not from the root of its
    /// host.
    /// </summary>
    public static async Task<(int Status, string Body)> PostAsync(HttpClient http, Uri address, string path, string body)
    {
        using var response = await http.PostAsync(new Uri(address, path.TrimStart('/')), new StringContent(body, Encoding.UTF8, "application/json"));
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Reads the hits through the admin route, which a server without debug answers with 404, so it
    /// needs a debug backend. The body doubles as the failure message, and the clone gives callers
    /// an element that does not depend on its document.
    /// </summary>
    public static async Task<JsonElement> HitsAsync(TestBackend backend)
    {
        using var response = await backend.Http.GetAsync(new Uri(backend.Address, "Admin/CrossPromo/Tracking"));
        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("data").GetProperty("hits").Clone();
    }

    /// <summary>
    /// Queues replies for one route, used up one per request. A status of 0 stands for a connection
    /// that fails without any answer.
    /// </summary>
    public static Task ScriptAsync(TestBackend backend, string route, params int[] statuses)
        => backend.AdminAsync("CrossPromo/Script", new { Route = route, Statuses = statuses });
}
