/*
 * Tests the modification header on diff replies and the upload routes that test tools use on a
 * debug server. A small catalog with one group diff and one experiment diff is written for each
 * backend, with the modified values passed in as JSON fragments. The header tests read the reply
 * to a fixed request. The upload test first sends what must be refused, then valid uploads, and
 * last reads the list back, so that order matters to its final counts.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Server.Features.WebConfigurator;

namespace Server.Tests.WebConfigurator;

/// <summary>The diff replies' modification header and the remote-configuration test tools' upload routes.</summary>
[ParallelSafe]
public sealed class WebConfiguratorTestToolsServerTests
{
    /// <summary>
    /// The seed falls in the only experiment group, which spans 0 to 1, so the reply merges both
    /// diffs and either date can be the newest.
    /// </summary>
    private const string Seeded = """{"player_seed": 0.25, "has_consent": true, "is_editor": false, "parameters": {"tester-mode": "false", "new-user": false}, "experiment_info": {}, "version_config_uuid": "vc"}""";

    /// <summary>
    /// Both arguments are pasted in right after a file value, so each must be empty or start with a
    /// comma.
    /// </summary>
    private static Action<string> Catalog(string groupModified, string experimentModified) => content =>
    {
        var folder = Path.Combine(content, WebConfiguratorCatalog.Folder);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, WebConfiguratorCatalog.FileName), $$"""
            {"applications": [{"id": "app", "platforms": [{"id": "linux", "versions": [{"version": "2.0", "groupDiff": {"uuid": "g", "file": "group.json"{{groupModified}}}, "experiments": ["e"]}]}]}],
             "versionConfigs": [{"uuid": "vc", "application": "app", "platform": "linux", "version": "2.0"}],
             "experiments": [{"uuid": "e-uuid", "name": "e", "groups": [{"name": "A", "shortId": "a", "diffUuid": "d1", "seedFrom": 0, "seedTo": 1, "file": "a.json"{{experimentModified}}}]}]}
            """);
        File.WriteAllText(Path.Combine(folder, "group.json"), """{"a": {"x": 1}}""");
        File.WriteAllText(Path.Combine(folder, "a.json"), """{"a": {"y": 2}}""");
    };

    private static async Task<(HttpStatusCode Status, string Text, string? Header)> PostAsync(TestBackend backend, string path, string body, string type = "application/json", string? ticket = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(backend.Address, path.TrimStart('/')))
        {
            Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)),
        };
        request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(type);
        if (ticket is not null)
            request.Headers.Add("X-Authorization", ticket);
        using var response = await backend.Http.SendAsync(request);
        // The header is null when missing, and Single throws if it carries more than one value.
        var header = response.Headers.TryGetValues(WebConfiguratorModule.ModificationHeader, out var values) ? values.Single() : null;
        return (response.StatusCode, await response.Content.ReadAsStringAsync(), header);
    }

    /// <summary>
    /// The group's date is the newer one in the first row and the experiment's in the second, so
    /// neither a fixed choice nor the diff merged last would pass both. The expected form has no
    /// leading zero in month or day and a 24-hour clock, as in 3/4/2026 23:59:59.
    /// </summary>
    public static TheoryData<string, string, string> Headers => new()
    {
        // The newest of the diffs merged into the reply.
        { ", \"modified\": \"2026-12-18T11:20:35Z\"", ", \"modified\": \"2026-12-01T08:00:00Z\"", "12/18/2026 11:20:35" },
        { ", \"modified\": \"2026-03-02T09:05:07Z\"", ", \"modified\": \"2026-03-04T23:59:59Z\"", "3/4/2026 23:59:59" },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public async Task A_diff_reply_names_the_newest_modification_of_its_diffs_in_invariant_form(string group, string experiment, string expected)
    {
        await using var backend = await TestBackend.StartAsync(content: Catalog(group, experiment));
        var (status, _, header) = await PostAsync(backend, WebConfiguratorModule.GetDiffPath, Seeded);
        Assert.Equal((HttpStatusCode.OK, expected), (status, header));
    }

    [Fact]
    public async Task Without_a_modification_the_servers_start_is_named_and_a_bad_one_stops_the_start()
    {
        // The header holds whole seconds, so a start at 10:00:05.9 reads as 10:00:05. The second
        // taken off here and the one below keep that from failing the range.
        var started = DateTime.UtcNow.AddSeconds(-1);
        await using (var backend = await TestBackend.StartAsync(content: Catalog("", "")))
        {
            var (_, _, header) = await PostAsync(backend, WebConfiguratorModule.GetDiffPath, Seeded);
            var at = DateTime.ParseExact(header!, "M/d/yyyy H:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(at, started.AddSeconds(-1), DateTime.UtcNow.AddSeconds(1));
        }
        // The start itself fails, and the message names the field by its path in the catalog.
        var error = await Assert.ThrowsAsync<Server.Hosting.ServerStartupException>(() => TestBackend.StartAsync(content: Catalog(", \"modified\": \"yesterday\"", "")));
        Assert.Contains("groupDiff.modified", error.Message);
    }

    [Fact]
    public async Task The_upload_routes_answer_only_a_signed_in_player_of_a_debug_server_refuse_what_does_not_fit_and_keep_the_last_twenty()
    {
        // Without debug the route answers 404 even for a known uuid, not the 401 that a debug
        // server gives when no ticket is sent.
        await using (var plain = await TestBackend.StartAsync(debug: false, content: Catalog("", "")))
            Assert.Equal(HttpStatusCode.NotFound, (await PostAsync(plain, WebConfiguratorTestUploads.UploadConfigPrefix + "vc", "{}", "application/octet-stream")).Status);

        await using var backend = await TestBackend.StartAsync(content: Catalog("", ""));
        // A real session ticket, so that the cases below which carry it fail for their body or
        // uuid and not for their sender.
        var ticket = (await backend.LoginDeviceAsync()).Login.SessionTicket;
        (string Path, string Body, HttpStatusCode Status, string? Ticket)[] refused =
        [
            // Nobody signed in, or a made-up ticket: nothing is kept.
            (WebConfiguratorTestUploads.UploadConfigPrefix + "vc", "{}", HttpStatusCode.Unauthorized, null),
            (WebConfiguratorTestUploads.UploadConfigPrefix + "vc", "{}", HttpStatusCode.Unauthorized, "made-up"),
            (WebConfiguratorTestUploads.UploadTimePrefix + "d1", "{\"modificationTimeStamp\": \"2026-12-18T11:20:35\"}", HttpStatusCode.Unauthorized, null),
            (WebConfiguratorTestUploads.UploadConfigPrefix + "vc", "[1, 2]", HttpStatusCode.BadRequest, ticket),
            (WebConfiguratorTestUploads.UploadConfigPrefix + "vc", "not json", HttpStatusCode.BadRequest, ticket),
            (WebConfiguratorTestUploads.UploadConfigPrefix + "nope", "{}", HttpStatusCode.NotFound, ticket),
            (WebConfiguratorTestUploads.UploadConfigPrefix + "vc", "{\"a\": \"" + new string('x', WebConfiguratorTestUploads.MaxConfigBytes) + "\"}", HttpStatusCode.BadRequest, ticket),
            (WebConfiguratorTestUploads.UploadTimePrefix + "d1", "{\"modificationTimeStamp\": 5}", HttpStatusCode.BadRequest, ticket),
            (WebConfiguratorTestUploads.UploadTimePrefix + "unknown", "{\"modificationTimeStamp\": \"2026-12-18T11:20:35\"}", HttpStatusCode.NotFound, ticket),
        ];
        // The oversized config is refused with 400, not with the 413 of the diff routes. An
        // unknown uuid gives 404 even though its body is valid.
        foreach (var (path, body, status, by) in refused)
            Assert.Equal(status, (await PostAsync(backend, path, body, "application/octet-stream", by)).Status);

        // Two more than are kept, numbered 0 to 21, so the first two have to fall out.
        for (var i = 0; i < 22; i++)
            Assert.Equal(HttpStatusCode.OK, (await PostAsync(backend, WebConfiguratorTestUploads.UploadConfigPrefix + "vc", $$"""{"n": {{i}}}""", "application/octet-stream", ticket)).Status);
        // Sent as application/json while the configs went as octet-stream; both are accepted.
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(backend, WebConfiguratorTestUploads.UploadTimePrefix + "d1", "{\"modificationTimeStamp\": \"2026-12-18T11:20:35\"}", ticket: ticket)).Status);

        var (listed, text, _) = await PostAsync(backend, WebConfiguratorTestUploads.ListPath, "{}");
        Assert.Equal(HttpStatusCode.OK, listed);
        // Reads the list whether it sits under a data key or at the top level.
        var data = JsonNode.Parse(text)!["data"] ?? JsonNode.Parse(text)!;
        var uploads = data["Uploads"]!.AsArray();
        // Numbers 2 to 21 remain, oldest first, and each body is compared as the exact text that
        // was sent.
        Assert.Equal(Enumerable.Range(2, 20).Select(i => $$"""{"n": {{i}}}"""), uploads.Select(u => (string)u!["Body"]!));
        // Time reports are listed apart from the configs. Single also shows that none of the
        // refused reports was kept.
        Assert.Equal("2026-12-18T11:20:35", (string)data["TimeReports"]!.AsArray().Single()!["ModificationTimeStamp"]!);
    }
}
