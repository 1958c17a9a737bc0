/*
 * Tests the configurator's diff routes from catalog file to HTTP reply. Each test fills a content
 * folder, either with the catalog shipped in the repository or with a small one written on the
 * spot, and StartAsync loads it, so a bad catalog shows as a failed start and not as a failed
 * request. Requests then name a configuration by application, platform and version, or by uuid,
 * and the reply is the group diff merged with the diff of the matching experiment group. Admin
 * replacement and address throttling are checked on the same routes.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Server.Features.WebConfigurator;
using Server.Hosting;

namespace Server.Tests.WebConfigurator;

[ParallelSafe]
public sealed class WebConfiguratorServerTests
{
    /// <summary>
    /// Climbs from the test binaries' folder until a parent holds the shipped catalog, so it works
    /// from any build output depth inside the repository. Reaching the drive's root without a match
    /// leaves null and fails the assertion.
    /// </summary>
    private static string ShippedFolder()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !Directory.Exists(Path.Combine(root.FullName, "content", "server", WebConfiguratorCatalog.Folder)))
            root = root.Parent;
        Assert.NotNull(root);
        return Path.Combine(root.FullName, "content", "server", WebConfiguratorCatalog.Folder);
    }

    private static void CopyShipped(string content)
    {
        var from = ShippedFolder();
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Subfolders are kept, because the catalog names its diff files by path. File.Copy
            // throws if the target exists, so the content folder must not hold a catalog already.
            var to = Path.Combine(content, WebConfiguratorCatalog.Folder, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    /// <summary>
    /// Builds the JSON as text so that tests can send what a serializer would not, such as a
    /// repeated key. The extra text goes in just before the closing brace and must start with a
    /// comma. Other tests replace exact fragments of the result: change the spacing or a default
    /// here and their Replace finds nothing, leaving a valid body. The invariant culture keeps the
    /// decimal point a point on every machine.
    /// </summary>
    private static string Body(double seed = 0.25, string testerMode = "false", string? extra = null, string application = "halvessa", string platform = "linux", string version = "1.0.0", bool newUser = true) =>
        "{\"player_seed\": " + seed.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", \"has_consent\": true, \"is_editor\": false, \"parameters\": {\"tester-mode\": \"" + testerMode
        + "\", \"new-user\": " + (newUser ? "true" : "false") + "}, \"experiment_info\": {\"iteration\": 0, \"experiment_uuid\": \"\", \"experiment_diff_uuid\": \"\"}, \"application_id\": \"" + application + "\", \"platform_id\": \"" + platform
        + "\", \"version\": \"" + version + "\"" + extra + "}";

    private static async Task<(HttpStatusCode Status, string Text)> PostAsync(TestBackend backend, string path, string body)
    {
        // A leading slash would resolve the path from the host's root and drop any path that
        // Address carries.
        using var response = await backend.Http.PostAsync(new Uri(backend.Address, path.TrimStart('/')), new StringContent(body, Encoding.UTF8, "application/json"));
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_shipped_catalog_gives_each_seed_half_its_group_and_testers_their_experiment()
    {
        await using var backend = await TestBackend.StartAsync(content: CopyShipped);
        // The seed picks the half: 0.25 gives rcA and 0.75 gives rcB. With tester mode on, the
        // same 0.75 gives tp, so the tester experiment wins over the seed's group.
        var cases = new (double Seed, string Tester, string ShortId, int Refresh)[] { (0.25, "false", "rcA", 10), (0.75, "false", "rcB", 15), (0.75, "true", "tp", 5) };
        foreach (var (seed, tester, shortId, refresh) in cases)
        {
            var (status, text) = await PostAsync(backend, WebConfiguratorModule.GetDiffByNamePath, Body(seed, tester));
            Assert.Equal(HttpStatusCode.OK, status);
            var diff = JsonNode.Parse(text)!;
            Assert.Equal(refresh, (int)diff["BackendClientConfig"]!["intervalDataRefresh"]!);
            Assert.Equal(shortId, (string?)diff["diffInfo"]!["experimentDiffShortId"]);
            Assert.False(string.IsNullOrEmpty((string?)diff["diffInfo"]!["experimentUuid"]));
        }
        // A returning player is in no new-user experiment: the group diff alone.
        var returning = JsonNode.Parse((await PostAsync(backend, WebConfiguratorModule.GetDiffByNamePath, Body(0.25, newUser: false))).Text)!;
        // The experiment uuid is empty but the diff uuid is still that of the group diff. It is
        // written in the shipped catalog, so the two must change together.
        Assert.Equal(("", "5f0c2a8e-3d41-4b6a-9c1e-7a2d4e6f8b10"), ((string?)returning["diffInfo"]!["experimentUuid"], (string?)returning["diffInfo"]!["diffUuid"]));
        // The refresh interval comes from the experiments' diffs; the group diff does not carry
        // this section.
        Assert.Null(returning["BackendClientConfig"]);
        Assert.Equal((HttpStatusCode.NotFound, "No application 'other'."), await PostAsync(backend, WebConfiguratorModule.GetDiffByNamePath, Body(application: "other")));
        Assert.Equal(HttpStatusCode.NotFound, (await PostAsync(backend, WebConfiguratorModule.GetDiffByNamePath, Body(platform: "ios"))).Status);
        // The uuid route takes version_config_uuid in place of application, platform and version.
        // An unknown uuid gives 404, like an unknown application.
        var byUuid = """{"player_seed": 0.1, "has_consent": false, "is_editor": false, "parameters": {"tester-mode": "false"}, "experiment_info": {}, "version_config_uuid": "nope"}""";
        Assert.Equal(HttpStatusCode.NotFound, (await PostAsync(backend, WebConfiguratorModule.GetDiffPath, byUuid)).Status);
    }

    /// <summary>
    /// The text is appended to a valid body. The three cases are a key given twice, an unknown key,
    /// and a key that belongs to the uuid route but not to this one.
    /// </summary>
    [Theory]
    [InlineData(", \"player_seed\": 1", "\"player_seed\" is given twice")]
    [InlineData(", \"color\": 1", "\"color\" is not a key")]
    [InlineData(", \"version_config_uuid\": \"x\"", "\"version_config_uuid\" is not a key")]
    public async Task A_body_with_a_key_out_of_place_is_refused_naming_it(string extra, string expected)
    {
        await using var backend = await TestBackend.StartAsync(content: CopyShipped);
        var (status, text) = await PostAsync(backend, WebConfiguratorModule.GetDiffByNamePath, Body(extra: extra));
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains(expected, text);
    }

    /// <summary>
    /// The upper end of the seed's range is exclusive: 1.0 is refused just as -0.1 is.
    /// </summary>
    [Theory]
    [InlineData("1.0", "player_seed")]
    [InlineData("-0.1", "player_seed")]
    public async Task Bad_values_are_refused_naming_the_key(string seed, string key)
    {
        await using var backend = await TestBackend.StartAsync(content: CopyShipped);
        // Each body but the last is a valid one with a single change, paired with the text its
        // error must contain. Nested keys are named by path, as in parameters/secret. Only the
        // first body uses the theory's data.
        var bodies = new[]
        {
            (Body().Replace("\"player_seed\": 0.25", "\"player_seed\": " + seed), key),
            (Body().Replace("\"has_consent\": true", "\"has_consent\": \"no\""), "has_consent"),
            (Body().Replace("\"tester-mode\": \"false\"", "\"tester-mode\": \"false\", \"secret\": \"x\""), "parameters/secret"),
            (Body().Replace("\"tester-mode\": \"false\"", "\"tester-mode\": true"), "parameters/tester-mode"),
            (Body().Replace("\"iteration\": 0", "\"iteration\": \"0\""), "experiment_info/iteration"),
            (Body().Replace("\"version\": \"1.0.0\"", "\"version\": \"\""), "version"),
            ("[1]", "JSON object"),
        };
        foreach (var (body, named) in bodies)
        {
            var (status, text) = await PostAsync(backend, WebConfiguratorModule.GetDiffByNamePath, body);
            // The message carries the body, since a bare status would not tell which entry of the
            // loop failed.
            Assert.True(status == HttpStatusCode.BadRequest, $"{body}: {status} {text}");
            Assert.Contains(named, text);
        }
        // The padding alone is as long as the limit, so the whole body exceeds it. The reply is
        // 413 although pad is also an unknown key, so the size is judged first.
        var (large, _) = await PostAsync(backend, WebConfiguratorModule.GetDiffByNamePath, Body(extra: ", \"pad\": \"" + new string('x', DiffRequest.MaxBodyBytes) + "\""));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, large);
    }

    /// <summary>
    /// Returns the action that StartAsync runs on its content folder: it writes the catalog and the
    /// named diff files beside it.
    /// </summary>
    private static Action<string> Catalog(string catalog, params (string File, string Text)[] diffs) => content =>
    {
        var folder = Path.Combine(content, WebConfiguratorCatalog.Folder);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, WebConfiguratorCatalog.FileName), catalog);
        foreach (var (file, text) in diffs)
            File.WriteAllText(Path.Combine(folder, file), text);
    };

    /// <summary>
    /// A catalog with one application, one version and one experiment, where groups is the raw JSON
    /// of the experiment's group entries. Its group diff takes the uuid g unless a test passes
    /// another.
    /// </summary>
    private static string OneExperiment(string groups, string groupDiffUuid = "g") => $$"""
        {"applications": [{"id": "app", "platforms": [{"id": "linux", "versions": [{"version": "2.0", "groupDiff": {"uuid": "{{groupDiffUuid}}", "file": "group.json"}, "experiments": ["e"]}]}]}],
         "versionConfigs": [{"uuid": "vc", "application": "app", "platform": "linux", "version": "2.0"}],
         "experiments": [{"uuid": "e-uuid", "name": "e", "groups": [{{groups}}]}]}
        """;

    /// <summary>
    /// Each case breaks one rule: ranges 0 to 0.6 and 0.5 to 1 overlap, 1.5 lies past the end, and
    /// the diff uuid g is already the group diff's. The others point at a diff that is no object,
    /// touches a forbidden section, names a type, or leaves the folder.
    /// </summary>
    [Theory]
    [InlineData("""{"name": "A", "shortId": "a", "diffUuid": "d1", "seedFrom": 0, "seedTo": 0.6, "file": "a.json"}, {"name": "B", "shortId": "b", "diffUuid": "d2", "seedFrom": 0.5, "seedTo": 1, "file": "a.json"}""", "g", "experiments[0].groups[1]: its seed range overlaps")]
    [InlineData("""{"name": "A", "shortId": "a", "diffUuid": "d1", "seedFrom": 0, "seedTo": 1.5, "file": "a.json"}""", "g", "experiments[0].groups[0]: the seed range")]
    [InlineData("""{"name": "A", "shortId": "a", "diffUuid": "g", "seedFrom": 0, "seedTo": 1, "file": "a.json"}""", "g", "the uuid 'g' is used twice")]
    [InlineData("""{"name": "A", "shortId": "a", "diffUuid": "d1", "seedFrom": 0, "seedTo": 1, "file": "bad.json"}""", "g", "bad.json' must be a JSON object")]
    [InlineData("""{"name": "A", "shortId": "a", "diffUuid": "d1", "seedFrom": 0, "seedTo": 1, "file": "facade.json"}""", "g", "changes 'servicesFacade'")]
    [InlineData("""{"name": "A", "shortId": "a", "diffUuid": "d1", "seedFrom": 0, "seedTo": 1, "file": "typed.json"}""", "g", "type name 'a/handlerTypeName'")]
    [InlineData("""{"name": "A", "shortId": "a", "diffUuid": "d1", "seedFrom": 0, "seedTo": 1, "file": "../a.json"}""", "g", "lies outside")]
    public async Task A_bad_catalog_stops_the_start_naming_the_file_and_the_entry(string groups, string groupUuid, string expected)
    {
        // The same five files are written for each case, and the file named in groups decides
        // which one is used beside group.json.
        var error = await Assert.ThrowsAsync<ServerStartupException>(() => TestBackend.StartAsync(content: Catalog(OneExperiment(groups, groupUuid),
            ("group.json", "{}"), ("a.json", """{"a": 1}"""), ("bad.json", "[1]"), ("facade.json", """{"servicesFacade": {}}"""), ("typed.json", """{"a": {"handlerTypeName": "X"}}"""))));
        Assert.Contains(expected, error.Message);
        // The catalog is named even when the fault lies in a diff file, because its entry is what
        // led there.
        Assert.Contains(WebConfiguratorCatalog.FileName, error.Message);
    }

    [Fact]
    public async Task Requests_by_uuid_merge_the_group_diff_another_version_gets_nothing_and_a_debug_admin_replaces_a_diff()
    {
        var groups = """{"name": "A", "shortId": "a", "diffUuid": "d1", "seedFrom": 0, "seedTo": 1, "file": "a.json"}""";
        await using var backend = await TestBackend.StartAsync(content: Catalog(OneExperiment(groups), ("group.json", """{"a": {"x": 1, "y": 1}}"""), ("a.json", """{"a": {"y": 2}}""")));
        var byUuid = """{"player_seed": 0.5, "has_consent": true, "is_editor": false, "parameters": {"tester-mode": "false", "new-user": true, "culture": "en"}, "experiment_info": {"iteration": 0}, "version_config_uuid": "vc"}""";
        var (status, text) = await PostAsync(backend, WebConfiguratorModule.GetDiffPath, byUuid);
        Assert.Equal(HttpStatusCode.OK, status);
        // Objects merge key by key with the experiment last: x stays 1 from the group and y goes
        // from 1 to 2. The diffUuid is the experiment's d1, not the group's g. DeepEquals ignores
        // key order but allows no extra key.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""{"a": {"x": 1, "y": 2}, "diffInfo": {"experimentUuid": "e-uuid", "experimentDiffShortId": "a", "diffUuid": "d1", "groupName": "A"}}"""), JsonNode.Parse(text)), text);
        // The application and platform are known but only version 2.0 is listed. That gives 200
        // with an empty body, unlike the 404 for an unknown application.
        Assert.Equal((HttpStatusCode.OK, ""), await PostAsync(backend, WebConfiguratorModule.GetDiffByNamePath, Body(application: "app", version: "1.0")));

        // The new diff travels as a JSON string inside the JSON request, and the next request sees
        // it without a restart.
        await backend.AdminAsync("SetWebConfiguratorDiff", new { DiffUuid = "d1", Diff = """{"a": {"y": 3}}""" });
        Assert.Contains("\"y\":3", (await PostAsync(backend, WebConfiguratorModule.GetDiffPath, byUuid)).Text);
        // Sent directly so that the refusal's status can be read. A replacement is checked for
        // forbidden sections too, here logger.
        using var refused = await backend.Http.PostAsJsonAsync(new Uri(backend.Address, "Admin/SetWebConfiguratorDiff"), new { DiffUuid = "d1", Diff = """{"logger": {}}""" });
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
    }

    [Fact]
    public async Task Without_debug_the_admin_cannot_replace_a_diff()
    {
        await using var backend = await TestBackend.StartAsync(debug: false, content: CopyShipped);
        using var refused = await backend.Http.PostAsJsonAsync(new Uri(backend.Address, "Admin/SetWebConfiguratorDiff"),
            new { DiffUuid = "0d9e8f7a-6b5c-4d3e-a2f1-e0d9c8b7a601", Diff = "{}" });
        Assert.False(refused.IsSuccessStatusCode);
    }

    [Fact]
    public async Task Diff_requests_count_against_their_address_as_logins_do()
    {
        // Nobody logs in here, so the address budget is the one that runs out. With a burst of 3,
        // six quick calls are refused from about the fourth on.
        await using var backend = await TestBackend.StartAsync(content: CopyShipped, configure: o =>
        {
            o.ThrottleBurst = 3;
            o.ThrottlePerSecond = 1;
        });
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 6; i++)
            statuses.Add((await PostAsync(backend, WebConfiguratorModule.GetDiffByNamePath, Body())).Status);
        Assert.Equal(HttpStatusCode.OK, statuses[0]);
        Assert.Contains((HttpStatusCode)429, statuses);
    }
}
