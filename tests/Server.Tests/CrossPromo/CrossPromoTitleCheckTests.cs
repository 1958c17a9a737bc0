/*
 * Checks the title data of the cross-promotion queues at three levels: the check called directly,
 * a server that starts or is changed by an admin, and the content that ships. The direct cases
 * build a valid title, spoil one thing in it and look for a fragment of the returned error, where
 * null means accepted. The server test shows the same check guarding the start and the admin
 * route. The last test compares the shipped title with the manifest and the files on disk, found
 * by walking up from the test binaries.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Features.CrossPromo;
using Server.Hosting;
using static Server.Tests.CrossPromo.CrossPromoFixture;

namespace Server.Tests.CrossPromo;

/// <summary>The title data "CrossPromoWaterfalls" is checked before a client sees any of it.</summary>
[ParallelSafe]
public sealed class CrossPromoTitleCheckTests
{
    /// <summary>
    /// The first string selects a case of the switch in the test below and the second is a fragment
    /// of the error. The two lists must agree by text: a label without a case leaves the title
    /// valid, so the test then fails on a null error.
    /// </summary>
    public static TheoryData<string, string> Faults() => new()
    {
        { "queue name", "the queue name '../menu' must be 1 to 64" },
        { "unit", "adUnit must be one of banner, embedded, rewarded, interstitial, interactiveIcons, not 'unknown'" },
        { "unit twice", "the unit 'interstitial' has a queue already in 'default'" },
        { "format", "adUnitFormat 'videoFormat' is not a format a client knows" },
        { "missing file", "url 'CrossPromo/videos/nothing.mp4' must be the path of a file" },
        { "path out", "url 'CrossPromo/../../title-data/test.json' must be the path of a file" },
        { "unknown app", "queues.default[0].queue[0].productId 'com.nembrik.unknown' is not one of the apps" },
        { "no store", "apps[1] ('com.nembrik.mosskart') needs a googlePlay target" },
        { "no offline", "needs an \"offline\" queue" },
        { "tracking list", "needs both lists, onClick and onImpression" },
        { "tracking host", "uri must be a path on this server" },
        { "creative twice", "creativeId 'tiles_banner' promotes 'com.nembrik.tidewatertiles' elsewhere" },
        { "selector", "selectorData member 'timeoutMs' must be of JSON type number, not string" },
        { "more games page", "moreGames.htmlUrl 'CrossPromo/pages/gone.html' must be the path of a file" },
        { "title id", "productId must be the title's package name" },
        { "long queue", "queues.default[0].queue holds 65 items; a unit's queue may hold at most 64" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_value_a_client_could_not_use_is_refused_naming_where(string fault, string expected)
    {
        // This copy is spoiled below, while a second call to TitleData() supplies the unspoiled
        // control, so each call has to build its own tree.
        var title = TitleData();
        // A reference into the title, not a copy: edits made through it change what is serialized
        // for the check.
        var first = title["queues"]!["default"]![0]!;
        switch (fault)
        {
            case "queue name": title["queues"]!["../menu"] = new JsonArray(); break;
            case "unit": first["adUnit"] = "unknown"; break;
            // A JsonNode can have only one parent, so adding the unit itself again would throw;
            // the clone gives two units with the same adUnit in one queue list.
            case "unit twice": ((JsonArray)title["queues"]!["default"]!).Add(first.DeepClone()); break;
            case "format": first["queue"]![0]!["assets"]![1]!["adUnitFormat"] = "videoFormat"; break;
            case "missing file": first["queue"]![0]!["assets"]![1]!["url"] = "CrossPromo/videos/nothing.mp4"; break;
            // Counted from the folder "files", the two steps up leave first CrossPromo and then
            // "files", which leads to title-data/test.json in the content folder.
            case "path out": first["queue"]![0]!["assets"]![1]!["url"] = "CrossPromo/../../title-data/test.json"; break;
            case "unknown app": first["queue"]![0]!["productId"] = "com.nembrik.unknown"; break;
            case "no store": title["apps"]![1]!.AsObject().Remove("googlePlay"); break;
            case "no offline": title["queues"]!.AsObject().Remove("offline"); break;
            case "tracking list": first["queue"]![0]!["analytics"]!.AsObject().Remove("onImpression"); break;
            case "tracking host": first["queue"]![0]!["analytics"]!["onClick"]![0]!["uri"] = "https://tracker.example/x"; break;
            // The creative id already belongs to an item for another app, so one id would stand
            // for two products.
            case "creative twice": title["queues"]!["default"]![4]!["queue"]![0]!["creativeId"] = "tiles_banner"; break;
            case "selector": first["selectorData"]!["timeoutMs"] = "15000"; break;
            case "more games page": title["moreGames"]!["htmlUrl"] = "CrossPromo/pages/gone.html"; break;
            case "title id": title["productId"] = "halvessa"; break;
            // The fixture's queue has one item; 64 clones bring it to 65, one more than the limit
            // of 64.
            case "long queue":
                for (int i = 0; i < 64; i++)
                    ((JsonArray)first["queue"]!).Add(first["queue"]![0]!.DeepClone());
                break;
        }
        // The random name keeps cases that run at the same time out of each other's folder.
        var content = Path.Combine(Path.GetTempPath(), "halvessa-cp-" + Guid.NewGuid().ToString("N"));
        try
        {
            WriteFiles(content);
            Directory.CreateDirectory(Path.Combine(content, "title-data"));
            // The target of the "path out" case must exist, or its refusal would only prove that a
            // missing file is noticed.
            File.WriteAllText(Path.Combine(content, "title-data", "test.json"), "{}");
            // The control: with the same folder the unspoiled title passes, so the error that
            // follows can come only from the one edit.
            Assert.Null(CrossPromoTitleCheck.Check(TitleData().ToJsonString(), content));
            var error = CrossPromoTitleCheck.Check(title.ToJsonString(), content);
            Assert.NotNull(error);
            Assert.Contains(expected, error);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public async Task A_bad_title_stops_the_start_and_an_admin_change_to_one_is_refused()
    {
        // Removing "offline" is enough to make the title invalid, and StartAsync has to throw
        // rather than return a server that would serve it.
        var title = TitleData();
        title["queues"]!.AsObject().Remove("offline");
        var error = await Assert.ThrowsAsync<ServerStartupException>(() => StartAsync(title: title));
        Assert.Contains("CrossPromoWaterfalls", error.Message);

        await using var backend = await StartAsync();
        // "[]" is well-formed JSON but not a title object, so the refusal has to come from the
        // check of this key and not from the JSON parser.
        using var refused = await backend.Http.PostAsync(new Uri(backend.Address, "Admin/SetTitleData"),
            new StringContent(JsonSerializer.Serialize(new { Key = CrossPromoTitle.TitleDataKey, Value = "[]" }), System.Text.Encoding.UTF8, "application/json"));
        Assert.False(refused.IsSuccessStatusCode);
        // The refused value must not have replaced the old one: a query on the "offline" queue is
        // still answered with 200.
        Assert.Equal(200, (await PostAsync(backend.Http, backend.Address, CrossPromoModule.QueuePath, Query("offline", "interstitial"))).Status);
    }

    /// <summary>The shipped title data passes, names only files the creatives tool made, and every creative file is listed.</summary>
    [Fact]
    public void The_shipped_title_uses_the_creatives_of_the_manifest()
    {
        var content = ServerContent();
        // The file maps title data keys to values, so the value is taken out from under its key to
        // get the text the check and the parser expect.
        var text = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "title-data", "cross-promo.json")))![CrossPromoTitle.TitleDataKey]!.ToJsonString();
        Assert.Null(CrossPromoTitleCheck.Check(text, content));

        var manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "files", "CrossPromo", "manifest.json"))).RootElement;
        // Manifest names are relative to the CrossPromo folder and the title's urls to its parent,
        // hence the prefix. ToDictionary throws when a file is listed twice.
        var listed = manifest.GetProperty("files").EnumerateArray().ToDictionary(f => "CrossPromo/" + f.GetProperty("file").GetString(), f => f);
        // The sizes must match to the byte, and a listed file that is missing fails as well,
        // because FileInfo.Length throws for it.
        foreach (var (file, entry) in listed)
            Assert.Equal(new FileInfo(Path.Combine(content, "files", file)).Length, entry.GetProperty("size").GetInt64());
        var title = CrossPromoTitle.Parse(text)!;
        // Gathers the url of each asset in all queues, plus the more-games page, which is named
        // outside the queues.
        var used = title.Queues!.Values.SelectMany(units => units).SelectMany(u => u.Queue!).SelectMany(i => i.Assets!).Select(a => a.Url!).Append(title.MoreGames!.HtmlUrl!);
        Assert.All(used, url => Assert.True(listed.ContainsKey(url), url + " is not in the manifest"));
        // These comparisons include the order, and "offline" must repeat the units of "default" in
        // the same order.
        Assert.Equal(["banner", "embedded", "interstitial", "rewarded", "interactiveIcons"], title.Queues["default"].Select(u => u.AdUnit));
        Assert.Equal(title.Queues["default"].Select(u => u.AdUnit), title.Queues["offline"].Select(u => u.AdUnit));
        Assert.Equal(["embedded", "interactiveIcons"], title.Queues["menu"].Select(u => u.AdUnit));
        // The sum covers the whole folder, manifest included, so files that no queue uses count
        // towards the limit of 20,000,000 bytes too.
        Assert.True(Directory.EnumerateFiles(Path.Combine(content, "files", "CrossPromo"), "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) < 20_000_000);
    }

    /// <summary>
    /// Climbs from the test binaries until a folder holds the shipped title data. Above the root of
    /// the drive Parent is null, which ends the loop and fails the assertion.
    /// </summary>
    private static string ServerContent()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "content", "server", "title-data", "cross-promo.json")))
            root = root.Parent;
        Assert.NotNull(root);
        return Path.Combine(root.FullName, "content", "server");
    }
}
