/*
 * Runs the web handler, the diff client and the cache against a LocalServer that serves a small
 * catalogue and its diff files. Nodes() points the configuration at that server, FacadeRig starts
 * the listed services, and the tests read the outcome through Core. The group diff sets a/x to 1,
 * and testers also get an experiment that sets a/y to 5. One test lets the handler do the work and
 * then restarts with the server gone; the other names no handler and calls the service itself.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Game.Tests.Support;
using Project.ConfigDiff;
using Vendors.Analytics;
using Veltrane;
using Veltrane.Firebase;
using Veltrane.WebConfigurator;

namespace Game.Tests.RemoteConfig;

using Core = Veltrane.Core;

/// <summary>The web handler and the diff client against the game's real server, over starts with and without it.</summary>
[Collection("Engine")]
public sealed class WebConfiguratorOnServerTests
{
    /// <summary>
    /// The file names refer to files beside the catalogue. The seed range 0 to 1 spans the seeds a
    /// player can get, so a tester lands in group T whatever the seed.
    /// </summary>
    private const string Catalog = """
        {"applications": [{"id": "halvessa", "platforms": [{"id": "linux", "versions": [
            {"version": "*", "groupDiff": {"uuid": "group-1", "file": "group.json"}, "experiments": ["testers"]}]}]}],
         "experiments": [{"uuid": "exp-testers", "name": "testers", "testersOnly": true, "groups": [
            {"name": "T", "shortId": "t1", "diffUuid": "testers-diff", "seedFrom": 0, "seedTo": 1, "file": "testers.json"}]}]}
        """;

    private static LocalServer StartServer() => LocalServer.Start(content: content =>
    {
        var folder = Path.Combine(content, "web-configurator");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "catalog.json"), Catalog);
        File.WriteAllText(Path.Combine(folder, "group.json"), """{"a": {"x": "1"}}""");
        File.WriteAllText(Path.Combine(folder, "testers.json"), """{"a": {"y": "5"}}""");
    });

    /// <summary>
    /// An empty handler name leaves downloading and applying to the test. Both values under "a"
    /// start at 0, so a changed value shows which diff reached the configuration.
    /// </summary>
    private static string Nodes(Uri server, string handler = "Veltrane.WebConfigurator.WebConfiguratorRemoteConfigHandler") => $$"""
        "servicesFacade": { "remoteConfigHandlerTypeName": "{{handler}}" },
        "ConfigServiceConfigNode": { "panelApplicationId": "halvessa", "waitForConsentBeforeDiffDownload": true,
          "webRequestConfiguration": { "requestUrl": "{{server}}api/v1/", "timeoutSeconds": 10 } },
        "diffInfo": { "diffUuid": "" },
        "a": { "x": "0", "y": "0" }
        """;

    private static readonly Type[] Services =
        [typeof(Veltrane.Engine.ICallbackHostService), typeof(FirebaseService), typeof(WebConfiguratorService), typeof(ConfigDiffService)];

    /// <summary>
    /// Looked up on each use, so after a restart it gives the new run's service and not the old
    /// one.
    /// </summary>
    private static WebConfiguratorService Service => Core.GetService<WebConfiguratorService>()!;

    private static string? Value(string path) => Core.Config!.GetProperty(path)?.Value;

    /// <summary>
    /// Call this before running frames: the groupDiff event is written when the diff is applied,
    /// and a sink set later would miss it.
    /// </summary>
    private static MemoryAnalyticsSink FirebaseRecords()
    {
        var sink = new MemoryAnalyticsSink();
        Core.GetService<FirebaseService>()!.Client!.Sink = sink;
        // Consent given, so the stand-in SDK writes the events it would otherwise hold.
        Core.GetService<FirebaseService>()!.SetConsent(true);
        return sink;
    }

    [Fact]
    public void The_diff_is_applied_in_place_cached_tagged_and_an_offline_start_applies_the_cache()
    {
        // Not a using declaration, because the server must be gone before the restart below; the
        // finally block ends it even when an assertion fails.
        var server = StartServer();
        using var rig = new FacadeRig(Nodes(server.Address), Services);
        try
        {
            var records = FirebaseRecords();
            // Taken before the diff arrives. That this same object later reads group-1 shows the
            // patch changes the node in place.
            var node = Service.RemoteDiffConfigNode!;
            var updated = 0;
            var applied = 0;
            node.UpdatedExternally += () => updated++;
            Service.ConfigDiffApplied += () => applied++;
            rig.Until(() => Service.HasAppliedConfigDiff, "the applied diff");

            // The group file holds x alone, so y keeps its starting 0.
            Assert.Equal(("1", "0"), (Value("a/x"), Value("a/y")));
            Assert.Equal("group-1", node.diffUuid);
            Assert.Equal((1, 1), (updated, applied));
            Assert.Contains("\"group-1\"", File.ReadAllText(Path.Combine(rig.PersistentPath, ConfigDiffCache.FileName)));
            var groupDiff = Assert.Single(records.Records, r => r.Kind == AnalyticsRecordKind.CustomEvent);
            Assert.Equal(("groupDiff", "group-1"), (groupDiff.Name, groupDiff["uuid"]));
            Assert.Contains(records.Records, r => r is { Kind: AnalyticsRecordKind.UserProperty, Name: "groupDiffUuid" } && (string)r["value"]! == "group-1");

            // The game's own merge stands aside while a handler of the framework owns the permanent patch.
            Core.GetService<ConfigDiffService>()!.ResolveConfigDiffs();
            // The flag is set although this service has merged nothing itself.
            Assert.True(Core.GetService<ConfigDiffService>()!.IsConfigDiffApplied);
            Assert.Contains(rig.Log.Messages, m => m.Contains("[ConfigDiff] WebConfiguratorRemoteConfigHandler applies the remote patch; title-data and A/B diffs are not merged"));
        }
        finally
        {
            server.Dispose();
        }

        rig.Restart();
        // Checked before any frame runs, so the value comes from what the first run stored, not
        // from a download.
        Assert.Equal("1", Value("a/x"));
        rig.Until(() => Service.HasAppliedConfigDiff, "the cached diff");
        Assert.Equal(("1", "group-1"), (Value("a/x"), Service.RemoteDiffConfigNode!.diffUuid));
        // Proves that the second run did try the server and failed, and so used the cache.
        Assert.Contains(rig.Log.Errors, e => e.StartsWith("Failure during fetching config from", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_downloads_before_the_reply_make_one_request_and_tester_mode_is_served_the_testers_experiment()
    {
        using var server = StartServer();
        using var rig = new FacadeRig(Nodes(server.Address, handler: ""), Services);
        // Set before the download, since the tester flag in the request decides whether the server
        // adds the experiment.
        Service.TesterMode = true;
        var calls = new List<string>();
        Service.DownloadConfigDiff((ok, text) => calls.Add("first " + ok + " " + text));
        // No frame runs between the two calls, so the first is still pending and this one joins
        // it.
        Service.DownloadConfigDiff((ok, text) => calls.Add("second " + ok + " " + text));
        rig.Until(() => calls.Count == 2, "both callbacks");
        Assert.StartsWith("first True {", calls[0]);
        // Cutting off the caller's own word leaves " True {...}", which must be the same for both.
        Assert.Equal(calls[0][("first".Length)..], calls[1][("second".Length)..]);
        Assert.Equal(1, RequestCount(server));

        // Without a handler the download changes no values until this call. The one reply carries
        // both diffs: x from the group, y from the experiment.
        Service.ApplyConfigDiff(Service.GetLastDownloadedConfigDiff());
        Assert.Equal(("1", "5", "t1"), (Value("a/x"), Value("a/y"), Service.RemoteDiffConfigNode!.experimentDiffShortId));
    }

    /// <summary>
    /// Asks the server how many requests it received, since two callbacks on the client side cannot
    /// tell one request from two.
    /// </summary>
    private static long RequestCount(LocalServer server)
    {
        using var http = new HttpClient();
        using var response = http.PostAsJsonAsync(new Uri(server.Address, "Admin/WebConfiguratorRequestCount"), new { }).GetAwaiter().GetResult();
        var body = JsonDocument.Parse(response.Content.ReadAsStringAsync().GetAwaiter().GetResult()).RootElement;
        return body.GetProperty("data").GetProperty("Requests").GetInt64();
    }
}
