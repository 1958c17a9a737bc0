/*
 * Runs the game's player profile service against a test server and compares the records it yields
 * with numbers worked out from the title data here. One test plays a match as a second player
 * through a bare PlayFab client, then asks for that player's card by id; the other watches the
 * logged-in player's own record change through login, a match and local spending. Replies arrive
 * by callback, so the helpers pump the fixture until one has come. The fixture has to complete its
 * login before a card is asked for.
 */
using System.Text.Json;
using Tarvik.Backend.Currencies;
using Tarvik.Backend.Currencies.PlayFab;
using Tarvik.Backend.Matchmaking;
using Tarvik.Backend.Matchmaking.PlayFab;
using Tarvik.Backend.PlayerProfile;
using Tarvik.Backend.PlayerProfile.PlayFab;
using Vendors.PlayFab;
using Veltrane;

namespace Backend.Tests.Contract;

/// <summary>"GetPlayerProfile" from the game's service against the real server: another player's card reads into
/// the game's profile record whole; the own record takes the coins ever credited from the wallet's pushes.</summary>
[Collection("Engine")]
public sealed class PlayerProfileContractTests
{
    /// <summary>
    /// The expected numbers below come from here: a new player starts with 100 SC, and place 0 at
    /// venue 0 pays 40 coins and 30 trophies, so one won match leaves 140 coins and 30 trophies.
    /// Changing a value here means changing those assertions too.
    /// </summary>
    private const string TitleData = """
        {"WalletConfig": {"startBalances": {"SC": 100, "HC": 5}},
         "progressionConfig": {"venues": [
           {"venueId": 0, "requiredTrophies": 0, "maxTrophies": 999, "winCurrencyPrize": [40], "bpTokensPerPlace": [0], "trophiesPerPlace": [30, 0, 0, 0, 0, 0]}]},
         "matchmakingConfig": {"roundsLimit": 5, "opponents": 5, "trophiesWindow": 200, "openMatchMinutes": 30, "minimumOpeningSeconds": 0, "minimumHoleSeconds": 0}}
        """;

    /// <summary>
    /// Creates a fresh account under a random device id, searches for a match, reports place 0 in
    /// it and returns the account's PlayFab id. It talks to the server through its own client, so
    /// nothing it does reaches the services the fixture sets up.
    /// </summary>
    private static async Task<string> PlayOneMatchAsync(Uri server)
    {
        using var http = new HttpClient();
        var client = new PlayFabClient(http, TimeProvider.System, new PlayFabSettings { TitleId = "HALV", ServerAddress = server });
        var login = await client.LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "other-" + Guid.NewGuid().ToString("N"), CreateAccount = true });
        Assert.True(login.IsSuccess, login.Error?.GenerateErrorReport());
        var found = await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "MatchmakingFindMatch", FunctionParameter = """{"MatchParams": {"gameMode": "Standard"}}""" });
        // The function's result is JSON whose "data" member is a string holding JSON again, hence
        // the two parses before matchId can be read.
        var data = JsonDocument.Parse(JsonDocument.Parse(found.Result!.FunctionResult!).RootElement.GetProperty("data").GetString()!).RootElement;
        // The report has to name the match just found, so the search's matchId goes in as
        // ReportId. With the $$ prefix only double braces interpolate, and the single JSON braces
        // stay literal.
        var report = await client.ExecuteFunctionAsync(new ExecuteFunctionRequest
        {
            FunctionName = "MatchmakingReportMatchResult",
            FunctionParameter = $$"""{"MatchParams": {"gameMode": "Standard", "place": "0", "doubleTrophies": "false", "gameData": "3,1,0,0,1,0,0,0"}, "ReportId": "{{data.GetProperty("matchId").GetString()}}"}""",
        });
        // The function states its own outcome inside the result, so its success flag is read
        // there; on failure the whole reply becomes the message.
        Assert.True(JsonDocument.Parse(report.Result!.FunctionResult!).RootElement.GetProperty("success").GetBoolean(), report.Result.FunctionResult);
        return login.Result!.PlayFabId!;
    }

    // The engine's tests run on their own thread; the other player's calls need none of it.
    private static string PlayOneMatch(Uri server) => Task.Run(() => PlayOneMatchAsync(server)).GetAwaiter().GetResult();

    /// <summary>
    /// Turns the service's callback into a return value. The answer is nullable so that null means
    /// "not called yet", which keeps a failed reply or a null one apart from no reply.
    /// </summary>
    private static (bool Success, object? Reply) Ask(FacadeFixture fixture, string id)
    {
        (bool, object?)? answer = null;
        Core.GetService<IPlayerProfileService>()!.GetPlayerProfileFullData(id, (ok, reply) => answer = (ok, reply));
        fixture.Pump(() => answer is not null, what: "the profile reply");
        return answer!.Value;
    }

    [Fact]
    public void Another_player_s_card_reads_into_the_profile_record_and_an_unknown_id_fails()
    {
        using var server = TestServer.Start(TitleData);
        var other = PlayOneMatch(server.Address);
        // The fixture comes after the other player's match, so the card already has a result to
        // show when it is asked for.
        using var fixture = new FacadeFixture(server.Address, services: typeof(PlayFabPlayerProfileService));
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin()).Result.IsSuccessful);

        var (success, reply) = Ask(fixture, other);

        Assert.True(success, reply?.ToString());
        var data = Assert.IsType<PlayerProfileFullData>(reply);
        // 30 trophies are the prize for place 0, and 100 + 40 = 140 coins. Nothing was spent, so
        // the current and the total amount agree.
        Assert.Equal((30L, 140L, 140L, 1), (data.currentTrophies, data.currentSoft, data.totalSoft, data.ProfileUserData!.matchesWon));
        // The season score follows the 30 trophies, while the best and last season read as -1, not
        // 0.
        Assert.Equal((30, -1, -1), (data.SeasonsUserData!.CurrentSeasonScore, data.SeasonsUserData.BestSeasonScore, data.SeasonsUserData.LastSeasonScore));
        Assert.Equal("default_1", data.InventoryUserData!.equippedSet);
        Assert.True(data.customData!.ContainsKey("v_u") && data.customData.ContainsKey("p_u"));
        Assert.Equal("", data.guildUserData!.guildId);
        // Checked before the unknown id is asked for, so it covers the login and the successful
        // read only.
        Assert.Empty(fixture.Log.Errors);

        // A failed request still calls back: the flag is false and the reply carries the error in
        // place of a record.
        var (unknownSuccess, error) = Ask(fixture, "00000000DEADBEEF");
        Assert.False(unknownSuccess);
        Assert.Contains("playerNotFound", error?.ToString());
    }

    /// <summary>
    /// Like Ask, for any service call, but it requires success and casts the reply to T. A reply of
    /// another type throws at the cast; a null reply passes when T is a reference type, as with the
    /// match report.
    /// </summary>
    private static T Call<T>(FacadeFixture fixture, Action<Action<bool, object?>> call, string what)
    {
        (bool Success, object? Reply)? answer = null;
        call((ok, reply) => answer = (ok, reply));
        fixture.Pump(() => answer is not null, what: what);
        Assert.True(answer!.Value.Success, answer.Value.Reply?.ToString());
        return (T)answer.Value.Reply!;
    }

    [Fact]
    public void The_own_record_shows_the_coins_ever_credited_once_the_server_pushed_them_and_spending_leaves_them()
    {
        using var server = TestServer.Start(TitleData);
        using var fixture = new FacadeFixture(server.Address, services: [typeof(PlayFabCurrencyService), typeof(PlayFabMatchmakingService), typeof(PlayFabPlayerProfileService)]);
        var profiles = Core.GetService<IPlayerProfileService>()!;
        // A function, not a value, so each assertion reads the record afresh.
        var own = () => (profiles.GetLocalPlayerProfileFullData()!.currentSoft, profiles.GetLocalPlayerProfileFullData()!.totalSoft);
        // Before login no push has come: the coins read 0 and the total -1.
        Assert.Equal((0L, -1L), own());

        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin()).Result.IsSuccessful);
        // The wallet counts from the start balance.
        Assert.Equal((100L, 100L), own());

        var matchmaking = Core.GetService<IMatchmakingService>()!;
        var found = Call<FoundMatch>(fixture, done => matchmaking.FindMatch(done, new() { ["gameMode"] = "Standard" }), "the search");
        // The report uses the matchId of the search before it; its prize of 40 takes both amounts
        // from 100 to 140.
        Call<object?>(fixture, done => matchmaking.ReportMatch(done, new() { ["gameMode"] = "Standard", ["place"] = "0", ["doubleTrophies"] = "false", ["gameData"] = "3,1,0,0,1,0,0,0" }, found.matchId), "the report");
        Assert.Equal((140L, 140L), own());

        var currency = Core.GetService<ICurrencyService>()!;
        // Only credits raise the total: the coins go 140 - 30 + 5 = 115, while the total skips the
        // -30 and goes 140 + 5 = 145.
        currency.AddCurrencyToLocalState(CurrencyDefinedStrings.SoftCurrency, -30, "test");
        currency.AddCurrencyToLocalState(CurrencyDefinedStrings.SoftCurrency, 5, "test");
        Assert.Equal((115L, 145L), own());
        Assert.Empty(fixture.Log.Errors);
    }
}
