/*
 * Exercises the cross-promotion routes over real HTTP, with a new backend in every test that needs
 * one, so recorded hits and scripts never carry over. Most tests post a body from the fixture or
 * fetch a tracking address, then check the reply and, where it matters, the list of hits the
 * server kept. Tests that depend on time pass a ManualClock and move it themselves. The last two
 * go past HTTP and call CrossPromoHits directly, for the hourly allowance and for the cleaning of
 * queries.
 */
using System.Net;
using System.Text.Json;
using Server.Features.CrossPromo;
using static Server.Tests.CrossPromo.CrossPromoFixture;

namespace Server.Tests.CrossPromo;

/// <summary>The cross-promotion server as a client meets it: queues, the more-games page, tracking and the debug script.</summary>
[ParallelSafe]
public sealed class CrossPromoServerTests
{
    /// <summary>
    /// Deliberately not the title's order. The queue test reads the reply by these positions: 1 is
    /// "embedded", 2 "rewarded", 3 "interstitial".
    /// </summary>
    private static readonly string[] AllUnits = ["banner", "embedded", "rewarded", "interstitial", "interactiveIcons"];

    [Fact]
    public async Task The_queue_reply_holds_the_units_asked_for_in_their_order_absolute_on_the_callers_host()
    {
        // A maintenance error code is set, and the queue must still answer 200 with its full
        // content.
        await using var backend = await StartAsync(new ManualClock(), configure: o => o.MaintenanceErrorCode = 1295);

        var (status, body) = await PostAsync(backend.Http, backend.Address, CrossPromoModule.QueuePath, Query("default", AllUnits));
        Assert.Equal(200, status);
        var reply = JsonDocument.Parse(body).RootElement;
        Assert.Equal(Title, reply.GetProperty("productId").GetString());
        Assert.Equal("Halvessa", reply.GetProperty("productName").GetString());
        Assert.Equal("wf-1", reply.GetProperty("waterfallId").GetString());
        Assert.Equal("default", reply.GetProperty("queueName").GetString());
        Assert.Equal(AllUnits, reply.GetProperty("queues").EnumerateArray().Select(q => q.GetProperty("adUnit").GetString()));
        var interstitial = reply.GetProperty("queues")[3];
        Assert.Equal("cm", interstitial.GetProperty("selectorData").GetProperty("defaultPattern").GetString());
        // The title gives "embedded" no selector. The property must still be present as null,
        // because GetProperty throws on a missing one.
        Assert.Equal(JsonValueKind.Null, reply.GetProperty("queues")[1].GetProperty("selectorData").ValueKind);
        // "rewarded" has no items in the title, and it must come back with an empty queue rather
        // than be dropped.
        Assert.Empty(reply.GetProperty("queues")[2].GetProperty("queue").EnumerateArray());

        var item = interstitial.GetProperty("queue")[0];
        Assert.Equal("Tidewater Tiles", item.GetProperty("productName").GetString());
        Assert.Equal(Tiles, item.GetProperty("productId").GetString());
        Assert.Equal("tiles_interstitial", item.GetProperty("creativeId").GetString());
        // The item in the title holds just the product's identifier; the store and web targets are
        // looked up in the title's list of apps.
        var store = item.GetProperty("clickTargets").GetProperty("googlePlay");
        Assert.Equal(Tiles, store.GetProperty("bundleId").GetString());
        Assert.Equal("house", store.GetProperty("utmSource").GetString());
        Assert.Equal("https://nembrik.example/TidewaterTiles", item.GetProperty("clickTargets").GetProperty("web").GetProperty("url").GetString());

        // The video is served where the reply says, and its size is the file's.
        var video = item.GetProperty("assets")[1];
        Assert.Equal("videoInterstitialFormatLandscape", video.GetProperty("adUnitFormat").GetString());
        Assert.Equal(new Uri(backend.Address, "Content/Files/CrossPromo/videos/tiles_landscape.mp4").ToString(), video.GetProperty("url").GetString());
        var bytes = await backend.Http.GetByteArrayAsync(video.GetProperty("url").GetString());
        // The size is sent as text, so the byte count is formatted before comparing: "46" for this
        // file.
        Assert.Equal(bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), video.GetProperty("size").GetString());
        Assert.Equal("Tiles landscape.mp4", video.GetProperty("originalName").GetString());
        var impression = item.GetProperty("analytics").GetProperty("onImpression")[0].GetProperty("uri").GetString()!;
        Assert.StartsWith(new Uri(backend.Address, "CrossPromo/Track/impression/tiles_interstitial?").ToString(), impression);
        // The placeholders must arrive neither filled in nor escaped, as the client looks for them
        // literally.
        Assert.Contains("gaid={GAID}", impression);

        // Asked through another name of the host, with two units in another order: those, in that order, on that host.
        var port = backend.Address.Port;
        // Built by hand because the Host header has to differ from the address. The connection
        // still goes to the backend's own address; only the name the server sees changes.
        using var local = new HttpRequestMessage(HttpMethod.Post, new Uri(backend.Address, "api/runtime/queue"))
        {
            Content = new StringContent(Query("default", "interactiveIcons", "nonsense", "banner", "interactiveIcons"), System.Text.Encoding.UTF8, "application/json"),
        };
        local.Headers.Host = $"localhost:{port}";
        using var response = await backend.Http.SendAsync(local);
        var other = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        // Four names go in and two come out: the unknown "nonsense" is skipped and the repeated
        // "interactiveIcons" is answered once, at its first place.
        Assert.Equal(new[] { "interactiveIcons", "banner" }, other.GetProperty("queues").EnumerateArray().Select(q => q.GetProperty("adUnit").GetString()));
        var icon = other.GetProperty("queues")[0].GetProperty("queue")[0];
        Assert.Equal($"http://localhost:{port}/Content/Files/CrossPromo/icons/kart_icon.gif", icon.GetProperty("assets")[0].GetProperty("url").GetString());
        Assert.StartsWith($"http://localhost:{port}/CrossPromo/Track/click/kart_icon?", icon.GetProperty("analytics").GetProperty("onClick")[0].GetProperty("uri").GetString());
    }

    [Theory]
    [InlineData("menu", Title)]
    [InlineData("../offline", Title)]
    [InlineData("default", "com.other.game")]
    public async Task An_unknown_queue_or_another_title_gets_no_content(string queue, string product)
    {
        await using var backend = await StartAsync();
        // The title's identifier occurs once in the query, as "productId", so this swaps the
        // product alone. In the first two cases it replaces the identifier with itself.
        var body = Query(queue, "banner").Replace(Title, product);
        Assert.Equal(204, (await PostAsync(backend.Http, backend.Address, CrossPromoModule.QueuePath, body)).Status);
        // The more-games page is the title's whatever the queue asked.
        Assert.Equal(product == Title ? 200 : 204, (await PostAsync(backend.Http, backend.Address, CrossPromoModule.MoreGamesPath, body)).Status);
    }

    /// <summary>
    /// Covers the wrong kind of root, invalid JSON, missing and mistyped fields, a repeated key and
    /// an oversized body. The expected text is a fragment of the message, enough to show that the
    /// faulty field is named.
    /// </summary>
    [Theory]
    [InlineData(CrossPromoModule.QueuePath, "[1, 2]", "must be a JSON object")]
    [InlineData(CrossPromoModule.QueuePath, "\"default\"", "must be a JSON object")]
    [InlineData(CrossPromoModule.QueuePath, "", "not valid JSON")]
    [InlineData(CrossPromoModule.QueuePath, "{\"productId\": \"com.nembrik.halvessa\", \"queueName\": 7}", "\"queueName\" must be a text")]
    [InlineData(CrossPromoModule.QueuePath, "{\"productId\": \"com.nembrik.halvessa\"}", "\"queueName\" is required")]
    [InlineData(CrossPromoModule.QueuePath, "{\"queueName\": \"default\"}", "\"productId\" is required")]
    [InlineData(CrossPromoModule.QueuePath, "{\"productId\": \"com.nembrik.halvessa\", \"queueName\": \"default\", \"adUnits\": \"banner\"}", "\"adUnits\" must be a list")]
    [InlineData(CrossPromoModule.QueuePath, "{\"productId\": \"com.nembrik.halvessa\", \"queueName\": \"default\", \"gaid\": {}}", "\"gaid\" must be a text")]
    [InlineData(CrossPromoModule.QueuePath, "{\"productId\": \"com.nembrik.halvessa\", \"queueName\": \"a\", \"queueName\": \"b\"}", "given twice")]
    [InlineData(CrossPromoModule.QueuePath, "big", "larger than the 16384 bytes")]
    [InlineData(CrossPromoModule.MoreGamesPath, "{\"productId\": 5}", "\"productId\" must be a text")]
    [InlineData(CrossPromoModule.MoreGamesPath, "{\"productId\": \"com.nembrik.halvessa\", \"adUnits\": [1]}", "must hold only texts")]
    public async Task A_body_that_is_not_a_query_is_refused_naming_what_is_wrong(string path, string body, string expected)
    {
        await using var backend = await StartAsync();
        // Attribute arguments must be constants, so "big" is a marker for a body made here. Both
        // "US" values become 17,408 characters long, which puts the body well over the limit of
        // 16,384 bytes. The JSON stays valid, so size is the one thing wrong with it.
        if (body == "big")
            body = Query("default", "banner").Replace("\"US\"", "\"" + new string('x', 17 * 1024) + "\"");
        var (status, text) = await PostAsync(backend.Http, backend.Address, path, body);
        Assert.Equal(400, status);
        Assert.Contains(expected, JsonDocument.Parse(text).RootElement.GetProperty("errorMessage").GetString());
        Assert.Empty((await HitsAsync(backend)).EnumerateArray());
    }

    [Fact]
    public async Task The_more_games_reply_gives_the_page_and_each_apps_click_target_and_tracking()
    {
        await using var backend = await StartAsync();
        // The queue name is null here and the call still succeeds, whereas the queue route refuses
        // a body without one.
        var (status, body) = await PostAsync(backend.Http, backend.Address, CrossPromoModule.MoreGamesPath, Query(null, "moreGames"));
        Assert.Equal(200, status);
        var reply = JsonDocument.Parse(body).RootElement;
        Assert.Equal(new Uri(backend.Address, "Content/Files/CrossPromo/pages/more-games.html").ToString(), reply.GetProperty("htmlUrl").GetString());
        // The targets form an object keyed by product identifier, and its properties keep the
        // order of the title's more-games list.
        Assert.Equal(new[] { Tiles, Kart }, reply.GetProperty("clickTargets").EnumerateObject().Select(p => p.Name));
        Assert.Equal(Kart, reply.GetProperty("clickTargets").GetProperty(Kart).GetProperty("googlePlay").GetProperty("bundleId").GetString());
        var tracking = reply.GetProperty("analytics").GetProperty(Kart);
        Assert.StartsWith(new Uri(backend.Address, "CrossPromo/Track/click/moregames_kart?").ToString(), tracking.GetProperty("onClick")[0].GetProperty("uri").GetString());
        Assert.Single(tracking.GetProperty("onImpression").EnumerateArray());
    }

    [Fact]
    public async Task Hits_keep_their_query_without_the_advertising_identifier_and_a_click_leads_to_the_store_page()
    {
        var clock = new ManualClock();
        await using var backend = await StartAsync(clock);
        // Redirects are not followed, so the 302 of the click and the 301 of the hop can each be
        // checked, and the test never contacts the store.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        var zero = "?c=wf-1&model=Standard%20PC%20(Q35%20%2B%20ICH9%2C%202009)&gaid=00000000-0000-0000-0000-000000000000";
        using (var impression = await http.GetAsync(new Uri(backend.Address, "CrossPromo/Track/impression/tiles_interstitial" + zero)))
            Assert.Equal(HttpStatusCode.OK, impression.StatusCode);
        // Sets the two hits a minute apart, which gives them a definite order and lets the stored
        // time be checked below.
        clock.Advance(TimeSpan.FromMinutes(1));

        // The identifier appears twice, under "gaid" and under "af_sub3", since cleaning one
        // parameter alone would still let it through.
        var device = "?c=wf-1&gaid=38400000-8cf0-11bd-b23e-10b96e40000d&af_sub3=38400000-8cf0-11bd-b23e-10b96e40000d";
        using var click = await http.GetAsync(new Uri(backend.Address, "CrossPromo/Track/click/moregames_kart" + device));
        Assert.Equal(HttpStatusCode.Redirect, click.StatusCode);
        // The redirect carries the query on unchanged, identifier included. Only the copy that is
        // stored gets cleaned.
        Assert.Equal(new Uri(backend.Address, "CrossPromo/Track/hop/moregames_kart" + device), click.Headers.Location);
        using var hop = await http.GetAsync(click.Headers.Location);
        Assert.Equal(HttpStatusCode.MovedPermanently, hop.StatusCode);
        Assert.Equal("https://play.google.com/store/apps/details?id=" + Kart, hop.Headers.Location!.ToString());

        var hits = (await HitsAsync(backend)).EnumerateArray().ToList();
        // Three requests but two hits: the hop is a step of the same click and is not counted
        // again. The newest comes first, so the click is at index 0.
        Assert.Equal(2, hits.Count);
        Assert.Equal(("click", "moregames_kart", "?c=wf-1&gaid=device&af_sub3=device"),
            (hits[0].GetProperty("kind").GetString(), hits[0].GetProperty("creative").GetString(), hits[0].GetProperty("query").GetString()));
        // An all-zero identifier is stored as "zero" and a real one as "device", so the list still
        // shows which kind was sent. The escaped model text is kept exactly as it came.
        Assert.Equal(("impression", "tiles_interstitial", "?c=wf-1&model=Standard%20PC%20(Q35%20%2B%20ICH9%2C%202009)&gaid=zero"),
            (hits[1].GetProperty("kind").GetString(), hits[1].GetProperty("creative").GetString(), hits[1].GetProperty("query").GetString()));
        Assert.Equal(clock.GetUtcNow() - TimeSpan.FromMinutes(1), hits[1].GetProperty("at").GetDateTimeOffset());

        // No identifier reached the database in any form.
        foreach (var file in new[] { backend.DatabasePath, backend.DatabasePath + "-wal" }.Where(File.Exists))
        {
            // The server still has the database open, so the file must be opened with sharing that
            // allows its reads, writes and deletes. The "-wal" file is searched as well because
            // recent writes may not have reached the main file.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // Latin-1 turns every byte into one character, so a binary file can be searched for
            // plain text without decoding errors hiding a match.
            using var reader = new StreamReader(stream, System.Text.Encoding.Latin1);
            Assert.DoesNotContain("38400000-8cf0", await reader.ReadToEndAsync());
        }
    }

    /// <summary>
    /// An unknown name, a name with dots and an escaped piece of SQL, spread over the three
    /// tracking routes. Each must be treated as a creative that does not exist.
    /// </summary>
    [Theory]
    [InlineData("CrossPromo/Track/impression/nobody")]
    [InlineData("CrossPromo/Track/click/tiles..x")]
    [InlineData("CrossPromo/Track/hop/%27%3B%20DROP%20TABLE%20crosspromo_tracking")]
    public async Task A_creative_the_title_does_not_have_is_not_found_and_not_kept(string path)
    {
        await using var backend = await StartAsync();
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        using var response = await http.GetAsync(new Uri(backend.Address, path + "?gaid=x"));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // This creative does exist, so the 400 comes from the length of the query alone. Neither
        // refusal may leave a hit behind.
        using var tooLong = await http.GetAsync(new Uri(backend.Address, "CrossPromo/Track/impression/tiles_banner?c=" + new string('1', 2100)));
        Assert.Equal(HttpStatusCode.BadRequest, tooLong.StatusCode);
        Assert.Empty((await HitsAsync(backend)).EnumerateArray());
    }

    [Fact]
    public async Task A_scripted_route_answers_its_statuses_in_turn_then_normally_again()
    {
        await using var backend = await StartAsync();
        // Three entries cover the next three queue requests: 503, 503, then 0 for a broken
        // connection. The fourth request finds the script used up and gets the normal reply.
        await ScriptAsync(backend, "queue", 503, 503, 0);
        await ScriptAsync(backend, "track", 500);
        var body = Query("offline", AllUnits);
        Assert.Equal(503, (await PostAsync(backend.Http, backend.Address, CrossPromoModule.QueuePath, body)).Status);
        Assert.Equal(503, (await PostAsync(backend.Http, backend.Address, CrossPromoModule.QueuePath, body)).Status);
        // With status 0 there is no response to read, so the client throws instead of returning a
        // status.
        await Assert.ThrowsAsync<HttpRequestException>(() => PostAsync(backend.Http, backend.Address, CrossPromoModule.QueuePath, body));
        var (status, text) = await PostAsync(backend.Http, backend.Address, CrossPromoModule.QueuePath, body);
        Assert.Equal(200, status);
        Assert.Equal("offline", JsonDocument.Parse(text).RootElement.GetProperty("queueName").GetString());
        // The other routes kept their own scripts.
        Assert.Equal(200, (await PostAsync(backend.Http, backend.Address, CrossPromoModule.MoreGamesPath, body)).Status);
        using (var failed = await backend.Http.GetAsync(new Uri(backend.Address, "CrossPromo/Track/impression/tiles_banner")))
            Assert.Equal(HttpStatusCode.InternalServerError, failed.StatusCode);
        using (var counted = await backend.Http.GetAsync(new Uri(backend.Address, "CrossPromo/Track/impression/tiles_banner")))
            Assert.Equal(HttpStatusCode.OK, counted.StatusCode);
        // Two impressions were sent and one is kept: the request answered by the script's 500 was
        // not recorded.
        Assert.Single((await HitsAsync(backend)).EnumerateArray());

        // Posted directly instead of through ScriptAsync, so that the refusal's status can be
        // checked. 99 is refused, although 0 was accepted above.
        using var bad = await backend.Http.PostAsync(new Uri(backend.Address, "Admin/CrossPromo/Script"),
            new StringContent("{\"Route\": \"queue\", \"Statuses\": [99]}", System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
    }

    [Fact]
    public async Task The_debug_routes_exist_only_on_a_debug_server()
    {
        // Starts the backend itself because the fixture's StartAsync has no debug parameter. The
        // ordinary queue route must still work on such a server.
        await using var backend = await TestBackend.StartAsync(debug: false, content: WriteFiles,
            titleData: new System.Text.Json.Nodes.JsonObject { [CrossPromoTitle.TitleDataKey] = TitleData() }.ToJsonString());
        using var list = await backend.Http.GetAsync(new Uri(backend.Address, "Admin/CrossPromo/Tracking"));
        Assert.Equal(HttpStatusCode.NotFound, list.StatusCode);
        Assert.Equal(200, (await PostAsync(backend.Http, backend.Address, CrossPromoModule.QueuePath, Query("offline", "interstitial"))).Status);
    }

    [Fact]
    public async Task One_address_keeps_at_most_its_hourly_allowance_of_hits()
    {
        var clock = new ManualClock();
        await using var backend = await StartAsync(clock);
        // A second recorder over the backend's own store, with an allowance of 3 so that five
        // calls are enough to pass it. Calling it directly also lets the test choose the sender's
        // address.
        var hits = new CrossPromoHits(backend.Services.Store, clock, hitsPerAddressPerHour: 3);
        // ToList runs the five calls here, once, before the clock moves. The first three are kept
        // and the other two refused.
        var kept = Enumerable.Range(0, 5).Select(_ => hits.Record("10.0.0.1", "impression", "tiles_banner", "?c=1")).ToList();
        Assert.Equal(new[] { true, true, true, false, false }, kept);
        // The allowance is counted per address, so a second address is not held back by the first.
        Assert.True(hits.Record("10.0.0.2", "impression", "tiles_banner", ""));
        // One full hour later the first address may record again.
        clock.Advance(TimeSpan.FromHours(1));
        Assert.True(hits.Record("10.0.0.1", "click", "tiles_banner", ""));
        // Three from the first address, one from the second and one after the hour make 5; the two
        // refused hits were not stored.
        Assert.Equal(5, hits.List().Count);
    }

    /// <summary>
    /// The cases fix these rules: an all-zero value becomes "zero", any other becomes "device",
    /// even an unfilled placeholder such as "%7BGAID%7D". Parameter names match in any letter case
    /// and keep their spelling. Other parameters, including a "flag" without a value, pass through
    /// with their order and escapes untouched.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("?c=42&gaid=00000000-0000-0000-0000-000000000000", "?c=42&gaid=zero")]
    [InlineData("?gaid=38400000-8cf0-11bd-b23e-10b96e40000d&x=1", "?gaid=device&x=1")]
    [InlineData("?idfa=%7BGAID%7D", "?idfa=device")]
    [InlineData("?af_sub3=38400000-8CF0-11BD-B23E-10B96E40000D&flag&name=a%20b", "?af_sub3=device&flag&name=a%20b")]
    [InlineData("?GAID=00000000-0000-0000-0000-000000000000", "?GAID=zero")]
    public void Stored_queries_hold_no_device_identifier(string query, string stored)
        => Assert.Equal(stored, CrossPromoHits.Scrub(query));
}
