/*
 * Calls the server's report function through a PlayFab client and compares its replies and the
 * stored user data with the game's own calculation. The test framework makes a new instance for
 * each case, so each case has its own backend, started in InitializeAsync and stopped in
 * DisposeAsync. A test creates a player, opens a match for an id, reports under that id and
 * unwraps the reply with Data. The refusal tests also read the user data before and after, to show
 * that nothing was counted.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Match;
using Game.Tests.Support;
using Vendors.PlayFab;

namespace Game.Tests.Match;

/// <summary>The server's match report over the repository's title data, against the game's own figures.</summary>
[ParallelSafe]
public sealed class MatchReportServerTests : IAsyncLifetime
{
    private const string Function = "MatchmakingReportMatchResult";
    private readonly HttpClient http = new();
    /// <summary>
    /// Filled by InitializeAsync, which runs before the test body.
    /// </summary>
    private LocalBackend backend = null!;

    public async Task InitializeAsync() => backend = await LocalBackend.StartNewAsync(debug: true);

    public async Task DisposeAsync()
    {
        await backend.DisposeAsync();
        http.Dispose();
    }

    /// <summary>
    /// A random device id with CreateAccount set makes a new account at each call, so one test can
    /// use several players with no history.
    /// </summary>
    private async Task<PlayFabClient> PlayerAsync()
    {
        var client = new PlayFabClient(http, TimeProvider.System, new PlayFabSettings { TitleId = "HALV", ServerAddress = backend.Address });
        var login = await client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "device-" + Guid.NewGuid().ToString("N"), CreateAccount = true });
        Assert.True(login.IsSuccess, login.Error?.GenerateErrorReport());
        return client;
    }

    /// <summary>
    /// Checks only that the call itself went through. Whether the function accepted the request is
    /// in the returned envelope, which the caller has to read.
    /// </summary>
    private static async Task<JsonElement> CallAsync(PlayFabClient client, string function, object parameters)
    {
        var result = await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = function, FunctionParameter = JsonSerializer.Serialize(parameters) });
        Assert.True(result.IsSuccess, result.Error?.GenerateErrorReport());
        // The function's result is JSON held in a string. The clone does not depend on the
        // document it was parsed from.
        return JsonDocument.Parse(result.Result!.FunctionResult!).RootElement.Clone();
    }

    /// <summary>Reports a match; without <paramref name="reportId"/> a match is opened by the search first, as Play does.</summary>
    private static async Task<JsonElement> ReportAsync(PlayFabClient client, int place, string gameData = "3,1,0,0,1,0,0,0", string? reportId = null,
        Dictionary<string, string>? matchParams = null) =>
        await CallAsync(client, Function, new { MatchParams = matchParams ?? MatchRewards.BuildMatchParams(place, gameData), ReportId = reportId ?? await OpenMatchAsync(client) });

    /// <summary>
    /// Opening a match closes the one the same player had open before, so the order of calls
    /// matters when a test holds two ids.
    /// </summary>
    private static async Task<string> OpenMatchAsync(PlayFabClient client) =>
        Data(await CallAsync(client, "MatchmakingFindMatch", new { MatchParams = new { gameMode = "Standard" } })).GetProperty("matchId").GetString()!;

    /// <summary>
    /// Unwraps a successful envelope, whose data field is itself JSON in a string and needs a
    /// second parse. Since it fails on a refusal, some tests call it only as a check and drop the
    /// result.
    /// </summary>
    private static JsonElement Data(JsonElement envelope)
    {
        Assert.True(envelope.GetProperty("success").GetBoolean(), envelope.GetRawText());
        return JsonDocument.Parse(envelope.GetProperty("data").GetString()!).RootElement.Clone();
    }

    /// <summary>
    /// Returns the raw text, so that comparing two snapshots catches a change anywhere in the user
    /// data.
    /// </summary>
    private static async Task<string> UserDataAsync(PlayFabClient client) =>
        Data(await CallAsync(client, "ApplicationStartClient", new { })).GetProperty("userData").GetRawText();

    /// <summary>
    /// Reads the table from the repository's title data, so the expected figures follow the file
    /// when it is edited.
    /// </summary>
    private static int[] ShippedTrophiesPerPlace(int venue) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Root, "server", "title-data", "progression.json")))!["progressionConfig"]!["venues"]![venue]!["trophiesPerPlace"]!
            .AsArray().Select(n => (int)n!).ToArray();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public async Task Trophies_by_place_on_the_server_equal_the_games_and_a_seventh_place_is_refused(int venue)
    {
        // Places 0 to 5 are real ones; 6 is the seventh and must be refused.
        for (var place = 0; place <= 6; place++)
        {
            // A new player for each place keeps one result from changing the total that the next
            // one starts from.
            var client = await PlayerAsync();
            // Follows the player's total, which the game's formula needs because a loss may not
            // take it below zero. At 35 a win, eleven wins give 385 and the twelfth 420, past the
            // 400 of the second venue.
            var trophies = 0;
            // The second venue starts at 400 trophies: twelve wins take the player there.
            while (venue == 1 && trophies < 400)
                trophies += Data(await ReportAsync(client, 0)).GetProperty("rewards").GetProperty("trophies").GetInt32();
            var reply = await ReportAsync(client, place);
            var expected = MatchRewards.TrophiesForPlace(ShippedTrophiesPerPlace(venue), place, trophies);
            if (place == 6)
            {
                // For the seventh place the game gives nothing and the server refuses, so there
                // are no rewards to compare.
                Assert.Equal(0, expected);
                Assert.Equal("matchReportRefused", reply.GetProperty("errorMessage").GetString());
                continue;
            }
            var rewards = Data(reply).GetProperty("rewards");
            Assert.True(expected == rewards.GetProperty("trophies").GetInt32(), $"venue {venue}, place {place}: the game says {expected}, the server {rewards}");
        }
    }

    /// <summary>
    /// Columns are mode, place, doubleTrophies and gameData. Rows depart from the accepted claim
    /// Standard, 0, false, 3,1,0,0,1,0,0,0. Two of them have seven and nine figures instead of
    /// eight, and one has 1000 where another test shows that 999 passes.
    /// </summary>
    public static TheoryData<string, string, string, string> BadClaims => new()
    {
        { "Skillshot", "0", "false", "3,1,0,0,1,0,0,0" },
        { "Standard", "6", "false", "3,1,0,0,1,0,0,0" },
        { "Standard", "0", "true", "3,1,0,0,1,0,0,0" },
        { "Standard", "0", "false", "3,1,0,0,1,0,0" },
        { "Standard", "0", "false", "3,1,0,0,1,0,0,0,0" },
        { "Standard", "0", "false", "1000,1,0,0,1,0,0,0" },
        { "Standard", "0", "false", "3,2,1,1,1,0,0,0" },
        { "Standard", "0", "false", "3,6,0,0,0,0,0,0" },
        { "Standard", "0", "false", "3,2,1,0,0,2,0,0" },
        { "Standard", "0", "false", "" },
    };

    [Theory]
    [MemberData(nameof(BadClaims))]
    public async Task A_claim_that_does_not_hold_is_refused_and_changes_nothing(string mode, string place, string doubleTrophies, string gameData)
    {
        var client = await PlayerAsync();
        // An accepted report first gives the player results that a wrongly counted claim would
        // change.
        Data(await ReportAsync(client, 1));
        // Taken before ReportAsync opens the next match, so opening a match must leave the user
        // data alone too.
        var before = await UserDataAsync(client);
        // Written out by hand because BuildMatchParams takes only a place and the game data, while
        // the rows also vary the other two fields.
        var claim = new Dictionary<string, string> { ["gameMode"] = mode, ["place"] = place, ["doubleTrophies"] = doubleTrophies, ["gameData"] = gameData };
        var reply = await ReportAsync(client, 0, matchParams: claim);
        Assert.False(reply.GetProperty("success").GetBoolean());
        Assert.Equal("matchReportRefused", reply.GetProperty("errorMessage").GetString());
        Assert.Equal(before, await UserDataAsync(client));
    }

    /// <summary>Figures the game never writes: a sign, a space, a leading zero, a fraction.</summary>
    public static TheoryData<string, string> MalformedClaims => new()
    {
        { "-1", "3,1,0,0,1,0,0,0" },
        { "1 ", "3,1,0,0,1,0,0,0" },
        { "00", "3,1,0,0,1,0,0,0" },
        { "0", "3, 1,0,0,1,0,0,0" },
        { "0", "3,1,0,0,-1,0,0,0" },
        { "0", "3,1.5,0,0,1,0,0,0" },
    };

    [Theory]
    [MemberData(nameof(MalformedClaims))]
    public async Task A_claim_with_a_figure_not_written_plainly_is_invalid_params_and_changes_nothing(string place, string gameData)
    {
        var client = await PlayerAsync();
        Data(await ReportAsync(client, 1));
        var before = await UserDataAsync(client);
        // Calls the client directly, since CallAsync would fail the test here: a malformed figure
        // makes the call itself fail, whereas a well-formed but untrue claim comes back as an
        // envelope with success false.
        var result = await client.ExecuteFunctionAsync(new ExecuteFunctionRequest
        {
            FunctionName = Function,
            FunctionParameter = JsonSerializer.Serialize(new { MatchParams = new Dictionary<string, string>(MatchRewards.BuildMatchParams(0, gameData)) { ["place"] = place }, ReportId = await OpenMatchAsync(client) }),
        });
        Assert.Equal(PlayFabErrorCode.InvalidParams, result.Error?.Error);
        Assert.Equal(before, await UserDataAsync(client));
    }

    [Fact]
    public async Task A_report_sent_again_gets_its_first_reply_and_counts_once_and_the_limits_themselves_pass()
    {
        var client = await PlayerAsync();
        // Opened once and passed to both reports; without an id ReportAsync would open a second
        // match and nothing would be repeated.
        var id = await OpenMatchAsync(client);
        // The figures sit at their limits, 999 for instance, and must still pass.
        var first = Data(await ReportAsync(client, 0, "999,5,3,1,1,3,999,999", id));
        var after = await UserDataAsync(client);
        var again = Data(await ReportAsync(client, 0, "999,5,3,1,1,3,999,999", id));
        // Compared as raw text: the repeat has to return the first reply unchanged, not a newly
        // worked out one.
        Assert.Equal(first.GetRawText(), again.GetRawText());
        Assert.Equal(after, await UserDataAsync(client));
        var userData = JsonNode.Parse(after)!;
        Assert.Equal(35, (int)userData["trophiesUserData"]!["totalTrophies"]!);
        Assert.Equal(1, (int)userData["profileUserData"]!["matchesWon"]!);
        Assert.Equal(1, (int)userData["profileUserData"]!["currentWinStreak"]!);
    }

    [Theory]
    [InlineData("made up")]
    [InlineData("another player's")]
    [InlineData("cancelled")]
    [InlineData("empty")]
    public async Task A_report_naming_no_match_the_player_opened_is_refused_and_changes_nothing(string match)
    {
        var client = await PlayerAsync();
        Data(await ReportAsync(client, 1));
        // The default arm gives an id that is not null, so ReportAsync sends it as it stands
        // instead of opening a match.
        var id = match switch
        {
            "made up" => Guid.NewGuid().ToString("N"),
            "another player's" => await OpenMatchAsync(await PlayerAsync()),
            "cancelled" => await OpenMatchAsync(client),
            _ => "",
        };
        // The match was really opened and then cancelled, so its id is one the server has handed
        // out to this player.
        if (match == "cancelled")
            Data(await CallAsync(client, "MatchmakingCancelMatch", new { CancelParams = new { } }));
        var before = await UserDataAsync(client);
        var reply = await ReportAsync(client, 0, reportId: id);
        Assert.False(reply.GetProperty("success").GetBoolean());
        Assert.Equal("matchReportRefused", reply.GetProperty("errorMessage").GetString());
        Assert.Equal(before, await UserDataAsync(client));
    }

    [Fact]
    public async Task A_match_replaced_by_a_later_search_is_refused_and_the_open_one_counts_once()
    {
        var client = await PlayerAsync();
        // A report waiting in the outbox while the player already searched again: the earlier match is closed.
        var earlier = await OpenMatchAsync(client);
        // This second search closes the earlier match, though that one was never reported or
        // cancelled.
        var current = await OpenMatchAsync(client);
        var refused = await ReportAsync(client, 0, reportId: earlier);
        Assert.Equal("matchReportRefused", refused.GetProperty("errorMessage").GetString());
        // The refusal of the earlier id must not use up the open match, which still pays the full
        // 35.
        var first = Data(await ReportAsync(client, 0, reportId: current));
        Assert.Equal(35, first.GetProperty("rewards").GetProperty("trophies").GetInt32());
        var after = await UserDataAsync(client);
        Assert.Equal(35, (int)JsonNode.Parse(after)!["trophiesUserData"]!["totalTrophies"]!);
        // Sent again, even with another claim: the stored reply, nothing counted.
        Assert.Equal(first.GetRawText(), Data(await ReportAsync(client, 5, reportId: current)).GetRawText());
        Assert.Equal(after, await UserDataAsync(client));
    }

    [Fact]
    public async Task Wins_losses_streaks_currency_and_tokens_follow_the_title_data()
    {
        var client = await PlayerAsync();
        int Reward(JsonElement reply, string name) => Data(reply).GetProperty("rewards").GetProperty(name).GetInt32();
        // Three matches must be played before tokens are given.
        var tokens = new List<int>();
        var currency = new List<int>();
        // The fourth report is the first with three matches before it, so tokens start there: 2
        // for place 4, then 6 for the win. Currency has no such wait and follows the place from
        // the first match, 40 for place 0 down to 5 for place 4.
        foreach (var place in new[] { 0, 1, 2, 4, 0 })
        {
            var reply = await ReportAsync(client, place);
            tokens.Add(Reward(reply, "battlePassTokens"));
            currency.Add(Reward(reply, "softCurrency"));
        }
        Assert.Equal([0, 0, 0, 2, 6], tokens);
        Assert.Equal([40, 30, 20, 5, 40], currency);
        var profile = JsonNode.Parse(await UserDataAsync(client))!["profileUserData"]!;
        // Places 0, 1 and 2 count as wins and place 4 as a loss. The streak grows to 3, falls to
        // nothing at the loss and is 1 after the last win.
        Assert.Equal((4, 1, 3, 1), ((int)profile["matchesWon"]!, (int)profile["matchesLost"]!, (int)profile["bestWinStreak"]!, (int)profile["currentWinStreak"]!));
    }

    [Fact]
    public async Task The_games_search_record_reads_the_servers_found_match()
    {
        var client = await PlayerAsync();
        // Sends the game's own argument type rather than an anonymous object, so its property
        // names are tested against the server as well.
        var reply = Data(await CallAsync(client, "MatchmakingFindMatch", new Tarvik.Backend.Matchmaking.FindMatchArguments { MatchParams = new() { ["gameMode"] = "Standard" } }));
        // The serializer matches names by exact case by default, so a field spelled differently on
        // either side would stay unset and fail the checks below.
        var found = JsonSerializer.Deserialize<Tarvik.Backend.Matchmaking.FoundMatch>(reply.GetRawText())!;
        Assert.Equal(reply.GetProperty("matchId").GetString(), found.matchId);
        // Five opponents and the player fill the six places, 0 to 5.
        Assert.Equal(5, found.opponents.Count);
        Assert.All(found.opponents, o => Assert.True(o.isBot && o.name.Length > 0 && o.customData == "{}"));
        Assert.True(Data(await CallAsync(client, "MatchmakingCancelMatch", new Tarvik.Backend.Matchmaking.CancelMatchArguments())).GetProperty("cancelled").GetBoolean());
    }
}
