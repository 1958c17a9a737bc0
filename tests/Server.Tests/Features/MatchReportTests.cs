/*
 * Plays match reports against a server whose clock the tests move by hand, and checks which are
 * accepted, which are refused and what the accepted ones earn. Each test starts its own rig, opens
 * a match with SearchAsync, advances the clock and sends a Report body built around the returned
 * match id. That id ties the two calls together, so a search has to come before its report, and a
 * later search makes an unreported earlier id useless. The timing and hourly-limit tests run once
 * per entry in Stores; the number-format and sweeper tests run on SQLite alone.
 */
using System.Text.Json.Nodes;
using Server.Tests.LiveOps;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests.FeatureTests;

/// <summary>
/// A match report counts only as played: for the player's one open match, no sooner than its claim could take on the
/// server's clock (6 s of opening and 2 s a hole here, as shipped), at most 30 an hour, with strictly written numbers.
/// On SQLite and on PostgreSQL.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class MatchReportTests(PostgresFixture postgres)
{
    /// <summary>
    /// Members without outer braces, because they are handed to LiveOpsRig.TitleData as an extra
    /// fragment. The zero-based place indexes trophiesPerPlace: place 0 earns 30 and place 2, the
    /// last of three players, earns 10. The single venue reaches up to 99999 trophies, so thirty
    /// forfeits at 10 each stay inside it.
    /// </summary>
    private const string TitleData = """
        "matchmakingConfig": {"roundsLimit": 5, "opponents": 5, "trophiesWindow": 200, "openMatchMinutes": 30,
          "minimumOpeningSeconds": 6, "minimumHoleSeconds": 2, "maxReportsPerHour": 30, "playersInMatch": 3},
        "progressionConfig": {"venues": [{"venueId": 0, "requiredTrophies": 0, "maxTrophies": 99999, "winCurrencyPrize": [20, 10, 5], "bpTokensPerPlace": [0], "trophiesPerPlace": [30, 20, 10]}]}
        """;

    public static TheoryData<bool> Stores => [false, true];

    /// <summary>
    /// Null selects SQLite, and a database from the shared fixture selects PostgreSQL, so one test
    /// body serves both stores.
    /// </summary>
    private Task<LiveOpsRig> StartAsync(bool onPostgres) => LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: TitleData), database: onPostgres ? postgres.NewDatabase() : null);

    private static async Task<string> SearchAsync(LiveOpsRig rig) =>
        (await rig.OkAsync("MatchmakingFindMatch", """{"MatchParams": {"gameMode": "Standard"}}"""))["matchId"]!.GetValue<string>();

    /// <summary>
    /// Place and game data are inserted as text without escaping, which lets the format test send
    /// malformed numbers exactly as written; a double quote in either would break the JSON.
    /// ReportId must be the id returned by the search being reported.
    /// </summary>
    private static string Report(string matchId, string place, string gameData = "9,3,0,1,1,0,0,0") =>
        $$"""{"MatchParams": {"gameMode": "Standard", "place": "{{place}}", "doubleTrophies": "false", "gameData": "{{gameData}}"}, "ReportId": "{{matchId}}"}""";

    private static int Trophies(JsonNode reply) => reply["rewards"]!["trophies"]!.GetValue<int>();

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task A_report_comes_no_sooner_than_its_claim_could_take_a_last_place_at_once_and_only_for_the_open_match(bool onPostgres)
    {
        await using var rig = await StartAsync(onPostgres);
        // First place with three holes: 6 + 3 x 2 = 12 s at least.
        var match = await SearchAsync(rig);
        // Time since the search runs 1 s, 11 s and then 12 s: two refusals below the bound and an
        // acceptance exactly on it. The refusals must leave the match open, or the third report
        // could not succeed.
        rig.Clock.Advance(TimeSpan.FromSeconds(1));
        await rig.RefusedAsync("MatchmakingReportMatchResult", Report(match, "0"), "matchTooShort");
        rig.Clock.Advance(TimeSpan.FromSeconds(10));
        await rig.RefusedAsync("MatchmakingReportMatchResult", Report(match, "0"), "matchTooShort");
        rig.Clock.Advance(TimeSpan.FromSeconds(1));
        var accepted = await rig.OkAsync("MatchmakingReportMatchResult", Report(match, "0"));
        Assert.Equal(30, Trophies(accepted));
        // Sent again, it gets the same reply and counts once.
        Assert.Equal(accepted.ToJsonString(), (await rig.OkAsync("MatchmakingReportMatchResult", Report(match, "0"))).ToJsonString());

        // A match given up at once: the last place is never too short.
        var forfeit = await SearchAsync(rig);
        // Place 2 is last among three players, so the clock need not move between search and
        // report; it earns trophiesPerPlace[2], which is 10.
        Assert.Equal(10, Trophies(await rig.OkAsync("MatchmakingReportMatchResult", Report(forfeit, "2", "0,0,0,0,0,0,0,0"))));

        // A new search closes the earlier match, which can no longer be reported; an open one expires after 30 minutes.
        var earlier = await SearchAsync(rig);
        var later = await SearchAsync(rig);
        // A minute clears the 12 s bound, so the refusal below is about the closed match and not
        // about time.
        rig.Clock.Advance(TimeSpan.FromMinutes(1));
        await rig.RefusedAsync("MatchmakingReportMatchResult", Report(earlier, "0"), "matchReportRefused");
        // The later match is now 31 minutes old, past the 30 of openMatchMinutes.
        rig.Clock.Advance(TimeSpan.FromMinutes(30));
        await rig.RefusedAsync("MatchmakingReportMatchResult", Report(later, "1"), "matchReportRefused");
        // 30 for the win plus 10 for the forfeit: the repeated report and the refused ones added
        // nothing.
        Assert.Equal(40, (await rig.UserDataAsync())["trophiesUserData"]!["totalTrophies"]!.GetValue<int>());
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task Thirty_reports_an_hour_are_accepted_and_the_thirty_first_is_refused_until_the_hour_has_passed(bool onPostgres)
    {
        await using var rig = await StartAsync(onPostgres);
        // Forfeits need no waiting, so the thirty reports land at 0, 10 and so on up to 290 s, all
        // within one hour.
        for (var i = 0; i < 30; i++)
        {
            var forfeit = await SearchAsync(rig);
            await rig.OkAsync("MatchmakingReportMatchResult", Report(forfeit, "2", "0,0,0,0,0,0,0,0"));
            rig.Clock.Advance(TimeSpan.FromSeconds(10));
        }
        var match = await SearchAsync(rig);
        // Twenty seconds exceed the 12 s minimum, so it is the hourly limit that refuses this
        // report, sent at 320 s.
        rig.Clock.Advance(TimeSpan.FromSeconds(20));
        await rig.RefusedAsync("MatchmakingReportMatchResult", Report(match, "0"), "matchRateLimited");
        // Once the first of them has left the hour, a report is taken again.
        rig.Clock.Advance(TimeSpan.FromMinutes(55));
        // The clock stands at 3620 s. The match opened at 300 s has outlived its 30 minutes, so a
        // new one is needed; its report goes out at 3640 s, when the earliest reports are more
        // than an hour old.
        match = await SearchAsync(rig);
        rig.Clock.Advance(TimeSpan.FromSeconds(20));
        await rig.OkAsync("MatchmakingReportMatchResult", Report(match, "0"));
    }

    /// <summary>
    /// The place cases are a leading zero, a fraction, a word, a sign, a leading space and a number
    /// beyond 32 bits; the gameData cases are a leading zero, an exponent and an empty last entry.
    /// </summary>
    [Theory]
    [InlineData("00", "9,3,0,1,1,0,0,0")]
    [InlineData("1.5", "9,3,0,1,1,0,0,0")]
    [InlineData("first", "9,3,0,1,1,0,0,0")]
    [InlineData("-1", "9,3,0,1,1,0,0,0")]
    [InlineData(" 1", "9,3,0,1,1,0,0,0")]
    [InlineData("99999999999", "9,3,0,1,1,0,0,0")]
    [InlineData("0", "9,03,0,1,1,0,0,0")]
    [InlineData("0", "9,3,0,1,1,0,0,1e2")]
    [InlineData("0", "9,3,0,1,1,0,0,")]
    public async Task A_number_not_written_plainly_is_invalid_params_and_writes_nothing(string place, string gameData)
    {
        await using var rig = await StartAsync(onPostgres: false);
        var match = await SearchAsync(rig);
        // A minute is enough for first place, so time cannot be what the call fails on.
        rig.Clock.Advance(TimeSpan.FromMinutes(1));
        var before = rig.Snapshot();
        var result = await rig.Client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "MatchmakingReportMatchResult", FunctionParameter = Report(match, place, gameData) });
        Assert.Equal(PlayFabErrorCode.InvalidParams, result.Error?.Error);
        Assert.Equal(400, result.Error!.HttpCode);
        Assert.Equal(before, rig.Snapshot());
        // Out of range, but written plainly: a refusal, as before.
        await rig.RefusedAsync("MatchmakingReportMatchResult", Report(match, "6"), "matchReportRefused");
        // Succeeds only because neither the invalid call nor the refusal closed the match.
        await rig.OkAsync("MatchmakingReportMatchResult", Report(match, "0"));
    }

    [Fact]
    public async Task The_sweeper_removes_expired_matches_and_old_reports_and_the_call_log_past_its_week()
    {
        await using var rig = await StartAsync(onPostgres: false);
        var store = rig.Backend.Services.Store;
        // The table name goes straight into the SQL, so pass only fixed names, as here. The count
        // is read as a 64-bit value, hence the long literals in the comparisons.
        long Count(string table) => store.QueryModuleTables($"SELECT COUNT(*) FROM {table}", r => r.GetInt64(0), []).Single();
        var match = await SearchAsync(rig);
        rig.Clock.Advance(TimeSpan.FromMinutes(1));
        await rig.OkAsync("MatchmakingReportMatchResult", Report(match, "0"));
        // Leaves a second match open and unreported for the sweeper to find expired.
        await SearchAsync(rig);
        // Flushed first so that the calls made so far are in the table; the check for more than
        // zero gives the later zero its meaning.
        await rig.Backend.Services.CallLog.FlushAsync();
        var logged = Count("function_calls");
        Assert.True(logged > 0);

        rig.Clock.Advance(TimeSpan.FromMinutes(31));
        rig.Backend.Services.Sweeper.Sweep();
        // The open match is 31 minutes old, past its 30, and is swept; the report, of the same
        // age, stays.
        Assert.Equal((0L, 1L), (Count("matchmaking_matches"), Count("matchmaking_reports")));
        rig.Clock.Advance(TimeSpan.FromDays(7));
        // Seven more days put both the report and the logged calls past a week.
        rig.Backend.Services.Sweeper.Sweep();
        Assert.Equal((0L, 0L), (Count("matchmaking_reports"), Count("function_calls")));
    }
}
