/*
 * Checks the module-version report route through a real test backend whose title data is the
 * hand-written table below. Each test starts its own backend; where one comes up, a JSON body is
 * posted and the status and raw text of the answer are examined. The first test reads the reply
 * entry by entry, the theory expects a plain-text reason for each body that breaks a limit or
 * lacks a member, and the last test alters the table so that the backend must not start at all.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Server.Features.ModuleVersions;

namespace Server.Tests.ModuleVersions;

/// <summary>The installer route of the tester console's module-version check.</summary>
[ParallelSafe]
public sealed class ModuleVersionsServerTests
{
    /// <summary>
    /// The tests depend on the exact contents: core has three public releases with an alpha one
    /// between them, ads has a single alpha release, and purchases holds the one release whose
    /// status is 2. The start test finds that status by its literal text, spacing included, so
    /// reformatting the table would leave it unaltered there.
    /// </summary>
    private const string Table = """
        {"moduleVersions": {
          "core": {"releases": [
            {"version": "1.0.0", "stream": "public", "releaseDate": "2026-09-01T10:00:00Z", "status": 0},
            {"version": "1.1.0", "stream": "public", "releaseDate": "2026-09-20T10:00:00Z", "status": 0},
            {"version": "1.2.0-beta", "stream": "alpha", "releaseDate": "2026-09-30T10:00:00Z", "status": 0},
            {"version": "1.2.0", "stream": "public", "releaseDate": "2026-10-06T10:00:00Z", "status": 0}]},
          "ads": {"releases": [{"version": "2.0.0/5", "stream": "alpha", "releaseDate": "2026-08-01T00:00:00Z", "status": 3, "details": "Crashes on start"}]},
          "purchases": {"releases": [{"version": "1.0.0", "stream": "public", "releaseDate": "2026-08-01T00:00:00Z", "status": 2, "details": "Restores twice"}]}
        }}
        """;

    /// <summary>
    /// Entries keep the order of the arguments and repeated ids stay separate, which the order
    /// check in the first test relies on.
    /// </summary>
    private static string Report(params (string Id, string Version, string Stream)[] entries) =>
        new JsonObject { ["entries"] = new JsonArray(entries.Select(e => (JsonNode)new JsonObject { ["moduleId"] = e.Id, ["version"] = e.Version, ["stream"] = e.Stream }).ToArray()) }.ToJsonString();

    /// <summary>
    /// The body comes back unparsed because a refusal is plain text while a success is JSON, which
    /// the caller parses itself.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Text)> PostAsync(TestBackend backend, string body)
    {
        // With its leading slash the path would resolve against the host's root and drop any path
        // that the backend's address carries.
        using var response = await backend.Http.PostAsync(new Uri(backend.Address, ModuleVersionsModule.ReportPath.TrimStart('/')), new StringContent(body, Encoding.UTF8, "application/json"));
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task The_reply_gives_each_known_module_its_release_and_the_newer_public_ones()
    {
        await using var backend = await TestBackend.StartAsync(debug: false, titleData: Table);
        var (status, text) = await PostAsync(backend, Report(("core", "1.0.0", "public"), ("unknown", "1.0.0", "public"), ("ads", "2.0.0/5", "alpha"),
            ("purchases", "0.9.0", "public"), ("core", "1.2.0", "public")));
        Assert.Equal(HttpStatusCode.OK, status);
        var entries = JsonNode.Parse(text)!["entries"]!.AsArray();

        // The unknown module has no entry; the others keep the report's order.
        Assert.Equal(["core", "ads", "purchases", "core"], entries.Select(e => (string)e!["moduleId"]!));
        // Core 1.0.0 has the public releases 1.1.0 and 1.2.0 above it, hence a count of 2 with
        // 1.2.0 as the latest.
        var behind = entries[0]!;
        Assert.Equal(("1.0.0", "public", "2026-09-01T10:00:00Z"), ((string)behind["currentVersion"]!, (string)behind["currentStream"]!, (string)behind["currentVersionReleaseDate"]!));
        // The alpha release above it does not count.
        Assert.Equal(("1.2.0", "2026-10-06T10:00:00Z", 2), ((string)behind["latestNewerPublicVersion"]!, (string)behind["latestNewerPublicVersionReleaseDate"]!, (int)behind["newerPublicVersionsCount"]!));
        Assert.Equal((3, "Crashes on start", 0), ((int)entries[1]!["status"]!, (string)entries[1]!["statusDetails"]!, (int)entries[1]!["newerPublicVersionsCount"]!));
        // A version the table does not know: status 0 and no date, yet the newer public release is named.
        var unknownVersion = entries[2]!;
        Assert.Equal((0, null, 1), ((int)unknownVersion["status"]!, unknownVersion["currentVersionReleaseDate"], (int)unknownVersion["newerPublicVersionsCount"]!));
        // Core 1.2.0 is the highest public release. The indexer gives null for an absent member as
        // well as for a JSON null, so either form passes.
        Assert.Null(entries[3]!["latestNewerPublicVersion"]);
    }

    /// <summary>
    /// Each body breaks one rule: 65 entries against 64, 129 characters against 128, an absent
    /// version, a number where the id should be text (reported as missing), no entries member, and
    /// 70,000 spaces that are valid JSON and fail on size alone.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "{\"entries\": [" + string.Join(",", Enumerable.Repeat("{\"moduleId\": \"core\", \"version\": \"1.0.0\", \"stream\": \"public\"}", 65)) + "]}", "entries holds over 64 modules." },
        { Report(("core", "1.0.0", new string('s', 129))), "entries[0].stream is over 128 characters." },
        { "{\"entries\": [{\"moduleId\": \"core\", \"version\": \"1.0.0\", \"stream\": \"public\"}, {\"moduleId\": \"core\", \"stream\": \"public\"}]}", "entries[1].version is missing." },
        { "{\"entries\": [{\"moduleId\": 4, \"version\": \"1.0.0\", \"stream\": \"public\"}]}", "entries[0].moduleId is missing." },
        { "{\"modules\": []}", "entries is missing." },
        { "{\"entries\": [" + new string(' ', 70_000) + "]}", "The body is over 65536 bytes." },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_report_that_does_not_fit_is_refused_naming_what(string body, string message)
    {
        await using var backend = await TestBackend.StartAsync(debug: false, titleData: Table);
        var (status, text) = await PostAsync(backend, body);
        Assert.Equal((HttpStatusCode.BadRequest, message), (status, text));
    }

    [Fact]
    public async Task A_table_with_a_status_out_of_range_stops_the_start()
    {
        var bad = Table.Replace("\"status\": 2", "\"status\": 9", StringComparison.Ordinal);
        // The exception's type is left open; what counts is that its message names the title-data
        // key.
        var e = await Assert.ThrowsAnyAsync<Exception>(() => TestBackend.StartAsync(debug: false, titleData: bad));
        Assert.Contains("moduleVersions", e.Message, StringComparison.Ordinal);
    }
}
