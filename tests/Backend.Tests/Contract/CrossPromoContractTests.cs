/*
 * Checks the cross-promotion endpoints by posting a client query to a test server that runs on the
 * repository's own title data, then following what the reply points to. Post sends a Query and
 * hands back the text of a 200 answer, which the game's Json reader turns into the client's
 * response records. The queue test converts each item with CrossPromoWaterfallSource and downloads
 * the creatives, while the more-games test fetches the page and looks up tracking for each target
 * app. Since the data is the shipped file, a change to that content can fail these tests with no
 * code changed.
 */
using System.Text;
using Veltrane.CrossPromo;
using Veltrane.CrossPromo.WaterfallSource;
using Veltrane.Serialization.Json;

namespace Backend.Tests.Contract;

/// <summary>
/// The house ads between the real server on the shipped title data and the game's records: the client's own query
/// posted as the client writes it, the queue and more-games replies read into the client's response records, and
/// every item of "default" turned into a queue entry with its creatives on the server.
/// </summary>
[Collection("Engine")]
public sealed class CrossPromoContractTests : IDisposable
{
    private readonly BoundEngine bound = new();
    /// <summary>
    /// Redirects are not followed, so a creative or page that answers with a 3xx status fails the
    /// success checks instead of passing through its target.
    /// </summary>
    private readonly HttpClient http = new(new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(30) };

    public void Dispose()
    {
        http.Dispose();
        bound.Dispose();
    }

    /// <summary>
    /// The compiler fills in the path of this source file, and three steps up from its folder
    /// (Contract, Backend.Tests, tests) is the repository root. Moving this file to another depth
    /// breaks the path.
    /// </summary>
    private static string Shipped([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        File.ReadAllText(Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content", "server", "title-data", "cross-promo.json")));

    private static TestServer Server() => TestServer.Start(Shipped(), content: c => TestServer.ShippedFiles(c));

    /// <summary>
    /// Pairs the unit name used in queries and replies with the enum value the converter takes. The
    /// order counts: the names are sent in this order and the reply's queues are expected back in
    /// the same one.
    /// </summary>
    private static readonly (string Name, AdUnit Unit)[] Units =
    [
        ("banner", AdUnit.Banner), ("embedded", AdUnit.EmbeddedSquare), ("rewarded", AdUnit.Rewarded),
        ("interstitial", AdUnit.Interstitial), ("interactiveIcons", AdUnit.InteractiveIcon),
    ];

    /// <summary>
    /// Blocks until the answer is read. The body is read before the status is checked, so a failure
    /// message can show the server's own text next to the route and status.
    /// </summary>
    private string Post(TestServer server, string route, CrossPromoWaterfallQuery query)
    {
        using var body = new StringContent(Json.SerializeToString(query), Encoding.UTF8, "application/json");
        using var response = http.PostAsync(new Uri(server.Address, route), body).GetAwaiter().GetResult();
        var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        Assert.True((int)response.StatusCode == 200, $"{route}: {(int)response.StatusCode} {text}");
        return text;
    }

    /// <summary>
    /// The queue name is null for the more-games route, which is asked by unit alone. The product
    /// id here is the one the queue reply must echo.
    /// </summary>
    private static CrossPromoWaterfallQuery Query(string? queueName, List<string> units) => new()
    {
        productId = "com.nembrik.halvessa",
        queueName = queueName,
        idfa = CrossPromoService.ZeroAdvertisingId,
        gaid = CrossPromoService.ZeroAdvertisingId,
        userCountry = "US",
        userRegion = "US",
        resolution = new CrossPromoScreenResolution { width = 1280, height = 720 },
        osType = "android",
        osVersion = "Linux 6.1",
        supportedClickTargets = ["googlePlay"],
        adUnits = units,
        deviceModel = "Standard PC (Q35 + ICH9, 2009)",
    };

    [Fact]
    public async Task The_default_queue_reads_into_the_client_s_records_and_every_item_becomes_an_entry_with_its_creatives_served()
    {
        using var server = Server();
        var text = Post(server, "api/runtime/queue", Query("default", Units.Select(u => u.Name).ToList()));
        var reply = Json.DeserializeFromString<CrossPromoWaterfallResponse>(text);
        Assert.NotNull(reply);
        Assert.Equal(("com.nembrik.halvessa", "default"), (reply.productId, reply.queueName));
        Assert.False(string.IsNullOrEmpty(reply.waterfallId));
        // Compares as sequences, so a missing, additional or reordered queue fails here.
        Assert.Equal(Units.Select(u => u.Name), reply.queues.Select(q => q.adUnit));
        Assert.Equal(("cm", 15000), (reply.queues.Single(q => q.adUnit == "interstitial").selectorData?.defaultPattern, reply.queues.Single(q => q.adUnit == "interstitial").selectorData?.timeoutMs));
        Assert.Equal("mcm", reply.queues.Single(q => q.adUnit == "rewarded").selectorData?.defaultPattern);

        var source = new CrossPromoWaterfallSource();
        // Collects url and size as one string, so a creative shared by several items is downloaded
        // once, while one url listed with two sizes stays as two entries and fails for the wrong
        // one.
        var urls = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, unit) in Units)
        {
            var queue = reply.queues.Single(q => q.adUnit == name);
            Assert.NotEmpty(queue.queue);
            foreach (var item in queue.queue)
            {
                // The converter answers null for an item it can't turn into an entry, so the next
                // check names the unit and creative before the entry's urls are used.
                var entry = source.ConvertToWaterfallEntry(item, unit, reply.waterfallId, "default");
                Assert.True(entry is not null, $"{name} item {item.creativeId} is not an entry");
                Assert.Equal(item.productId, item.clickTargets.googlePlay?.bundleId);
                Assert.NotEmpty(entry.impressionUrls);
                foreach (var uri in entry.impressionUrls.Concat(entry.clickUrls))
                    Assert.StartsWith(server.Address.ToString(), uri, StringComparison.Ordinal);
                foreach (var asset in item.assets!)
                {
                    Assert.StartsWith(server.Address.ToString(), asset.url, StringComparison.Ordinal);
                    urls.Add(asset.url + " " + asset.size);
                }
            }
        }
        // Each creative is there, as long as the reply says.
        foreach (var line in urls)
        {
            var (url, size) = (line[..line.IndexOf(' ')], line[(line.IndexOf(' ') + 1)..]);
            using var response = await http.GetAsync(url);
            Assert.True(response.IsSuccessStatusCode, url);
            Assert.Equal(size, (await response.Content.ReadAsByteArrayAsync()).Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        // Comes last so that it covers errors logged while reading the reply and while converting
        // the items.
        Assert.Empty(bound.Log.Errors);
    }

    [Fact]
    public async Task The_more_games_reply_reads_into_the_client_s_record_with_a_target_and_tracking_per_app()
    {
        using var server = Server();
        var text = Post(server, "api/runtime/MoreGamesQueue", Query(null, ["moreGames"]));
        var reply = Json.DeserializeFromString<MoreGamesResponse>(text);
        Assert.NotNull(reply);
        Assert.StartsWith(server.Address.ToString(), reply.htmlUrl, StringComparison.Ordinal);
        using (var page = await http.GetAsync(reply.htmlUrl))
            Assert.True(page.IsSuccessStatusCode, reply.htmlUrl);
        // The count comes from the shipped title data and must change along with the apps listed
        // there.
        Assert.Equal(4, reply.clickTargets.Count);
        foreach (var (app, target) in reply.clickTargets)
        {
            Assert.Equal(app, target.googlePlay?.bundleId);
            Assert.True(reply.analytics.TryGetValue(app, out var tracking), app);
            // A missing list is turned into an empty one, so it fails as an assertion and not as a
            // null reference.
            Assert.NotEmpty(tracking.onImpression ?? []);
            Assert.NotEmpty(tracking.onClick ?? []);
        }
    }
}
