/*
 * Runs match reports against a live test server and compares the granted trophies and coins with
 * rows from JSON files in the repository. Rows and Places read those files, and xUnit turns a row
 * into one run of the matching test. A run first writes the venue table into the server's title
 * data, then logs in a new player, finds a match and reports its result under the id it was given.
 * The server in Rig is shared, so the title data left by one run stays until the next run
 * overwrites it.
 */
using System.Text.Json.Nodes;
using Server.Tests.Guilds;
using Server.Tests.LiveOps;

namespace Server.Tests.FeatureTests;

/// <summary>
/// The trophies "MatchmakingReportMatchResult" grants by venue table, place and total before the match, against the
/// rows the game's result screen is held to as well (tests/Support/trophies-per-place.json).
/// </summary>
[ParallelSafe]
public sealed class TrophiesPerPlaceTests(TrophiesPerPlaceTests.Rig server) : IClassFixture<TrophiesPerPlaceTests.Rig>
{
    /// <summary>One server for every row: each row sets its own venue table and plays with a new player.</summary>
    public sealed class Rig : IAsyncLifetime
    {
        /// <summary>
        /// A fragment of object members without outer braces, so it cannot be parsed alone and is
        /// only usable as an addition to other title data. Its single venue pays 0 for trophies and
        /// currency; the tests replace progressionConfig before they play.
        /// </summary>
        private const string Matchmaking = """
            "matchmakingConfig": {"roundsLimit": 5, "opponents": 5, "trophiesWindow": 200, "openMatchMinutes": 30, "minimumOpeningSeconds": 0, "minimumHoleSeconds": 0},
            "progressionConfig": {"venues": [{"venueId": 0, "requiredTrophies": 0, "maxTrophies": 99999, "winCurrencyPrize": [0], "bpTokensPerPlace": [0], "trophiesPerPlace": [0]}]}
            """;

        public TestBackend Backend { get; private set; } = null!;

        public async Task InitializeAsync() =>
            Backend = await TestBackend.StartAsync(debug: true, functions: GuildsRig.SetTrophiesFunction, titleData: LiveOpsRig.TitleData(extra: Matchmaking));

        public async Task DisposeAsync() => await Backend.DisposeAsync();
    }

    /// <summary>
    /// Walks up from the folder the tests run in until a folder holds Halvessa.slnx, so the lookup
    /// does not depend on the build's output path. Reaching the root of the drive leaves null,
    /// which becomes an exception that names the missing file.
    /// </summary>
    private static string Repository()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "Halvessa.slnx")))
            folder = folder.Parent;
        return folder?.FullName ?? throw new DirectoryNotFoundException("No Halvessa.slnx above the test folder.");
    }

    /// <summary>
    /// xUnit calls this while it collects the tests, before a server is needed. A missing key or a
    /// value of the wrong type throws here rather than failing a single row.
    /// </summary>
    public static TheoryData<string, int[], int, int, int> Rows()
    {
        var path = Path.Combine(Repository(), "tests", "Support", "trophies-per-place.json");
        var rows = new TheoryData<string, int[], int, int, int>();
        foreach (var row in JsonNode.Parse(File.ReadAllText(path))!["rows"]!.AsArray())
            rows.Add((string)row!["case"]!, row["table"]!.AsArray().Select(n => (int)n!).ToArray(), (int)row["place"]!, (int)row["current"]!, (int)row["trophies"]!);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public async Task The_match_report_grants_the_trophies_of_the_venues_table_and_never_takes_the_total_below_zero(string @case, int[] table, int place, int current, int expected)
    {
        // Same venue as in the server's starting data, with only trophiesPerPlace taken from the
        // row. Its range of 0 to 99999 keeps the venue open to the totals a row starts from.
        var venues = new JsonObject
        {
            ["venues"] = new JsonArray(new JsonObject
            {
                ["venueId"] = 0, ["requiredTrophies"] = 0, ["maxTrophies"] = 99999,
                ["winCurrencyPrize"] = new JsonArray(0), ["bpTokensPerPlace"] = new JsonArray(0),
                ["trophiesPerPlace"] = new JsonArray(table.Select(n => (JsonNode?)n).ToArray()),
            }),
        };
        // The table must be in place before the match is found and reported. Rows can share the
        // one key because xUnit runs the tests of a class one after another.
        await server.Backend.AdminAsync("SetTitleData", new { Key = "progressionConfig", Value = venues.ToJsonString() });
        var (client, _) = await server.Backend.LoginDeviceAsync();
        await Ok(client, "TestSetTrophies", $$"""{"trophies": {{current}}}""");
        var match = (await Ok(client, "MatchmakingFindMatch", """{"MatchParams": {"gameMode": "Standard"}}"""))["matchId"]!.GetValue<string>();

        // Place and doubleTrophies travel as texts, not as a number and a boolean, and ReportId
        // must carry the id from MatchmakingFindMatch.
        var reply = await Ok(client, "MatchmakingReportMatchResult",
            $$"""{"MatchParams": {"gameMode": "Standard", "place": "{{place}}", "doubleTrophies": "false", "gameData": "3,1,0,0,1,0,0,0"}, "ReportId": "{{match}}"}""");

        var trophies = reply["rewards"]!["trophies"]!.GetValue<int>();
        Assert.True(trophies == expected, $"{@case}: {trophies} trophies, expected {expected}");
        // The reward is the change really applied, not the raw table entry. A player with 3
        // trophies and a table entry of -10 can lose only 3, so the row expects -3 and the total
        // ends at 0.
        Assert.Equal(current + expected, reply["userData"]!["trophiesUserData"]!["totalTrophies"]!.GetValue<int>());
    }

    /// <summary>The places of tests/Support/match-places.json, which the game's result screen is held to as well.</summary>
    public static TheoryData<string, int, int, int> Places()
    {
        var rows = new TheoryData<string, int, int, int>();
        foreach (var row in JsonNode.Parse(File.ReadAllText(Path.Combine(Repository(), "tests", "Support", "match-places.json")))!["rows"]!.AsArray())
            rows.Add((string)row!["case"]!, (int)row["place"]!, (int)row["trophies"]!, (int)row["coins"]!);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Places))]
    public async Task A_place_reported_on_the_shipped_first_venue_grants_the_trophies_and_coins_the_game_shows(string @case, int place, int trophies, int coins)
    {
        // Reads the progression file from the repository's content folder, so a change to the
        // first venue's prizes there must be matched in match-places.json.
        var shipped = JsonNode.Parse(File.ReadAllText(Path.Combine(Repository(), "content", "server", "title-data", "progression.json")))!["progressionConfig"]!;
        await server.Backend.AdminAsync("SetTitleData", new { Key = "progressionConfig", Value = shipped.ToJsonString() });
        var (client, _) = await server.Backend.LoginDeviceAsync();
        var match = (await Ok(client, "MatchmakingFindMatch", """{"MatchParams": {"gameMode": "Standard"}}"""))["matchId"]!.GetValue<string>();

        var rewards = (await Ok(client, "MatchmakingReportMatchResult",
            $$"""{"MatchParams": {"gameMode": "Standard", "place": "{{place}}", "doubleTrophies": "false", "gameData": "3,1,0,0,1,0,0,0"}, "ReportId": "{{match}}"}"""))["rewards"]!;

        // Compares both rewards as one pair, so a failure prints the whole rewards object instead
        // of stopping at the first wrong number.
        Assert.True((trophies, coins) == (rewards["trophies"]!.GetValue<int>(), rewards["softCurrency"]!.GetValue<int>()), $"{@case}: the server granted {rewards.ToJsonString()}");
    }

    /// <summary>
    /// Fails with the full envelope when the function reports no success. The data field is a text
    /// that itself holds JSON, hence the second parse.
    /// </summary>
    private static async Task<JsonNode> Ok(Vendors.PlayFab.PlayFabClient client, string function, string parameters)
    {
        var envelope = await TestBackend.EnvelopeAsync(client, function, parameters);
        Assert.True(envelope.GetProperty("success").GetBoolean(), $"{function}: {envelope.GetRawText()}");
        return JsonNode.Parse(envelope.GetProperty("data").GetString()!)!;
    }
}
