/*
 * Checks matchmaking searches and cancels through device-logged clients, with a fresh backend for
 * each test. One test follows how the opponent list fills with earlier searchers and then bots;
 * the other follows a player's single open match through two searches and two cancels. Replies
 * come as an envelope whose data is JSON text, which Data unwraps before a test reads its members.
 */
using System.Text.Json;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests;

[ParallelSafe]
public sealed class MatchmakingSearchTests
{
    private const string TitleData = """{"matchmakingConfig": {"roundsLimit": 5, "opponents": 5, "trophiesWindow": 200, "openMatchMinutes": 30}}""";
    private const string Standard = """{"MatchParams": {"gameMode": "Standard"}}""";

    /// <summary>
    /// The envelope's data member is a string holding JSON, so it is parsed a second time. Clone
    /// returns an element that does not depend on the JsonDocument it came from.
    /// </summary>
    private static JsonElement Data(JsonElement envelope) => JsonDocument.Parse(envelope.GetProperty("data").GetString()!).RootElement.Clone();

    [Fact]
    public async Task A_search_finds_five_opponents_players_who_searched_first_then_made_up_bots()
    {
        await using var backend = await StartAsync(titleData: TitleData);
        var (first, _) = await backend.LoginDeviceAsync();
        // Nobody else has searched on this backend yet, so all five places must go to bots.
        var alone = Data(await EnvelopeAsync(first, "MatchmakingFindMatch", Standard));
        Assert.Equal(32, alone.GetProperty("matchId").GetString()!.Length);
        var bots = alone.GetProperty("opponents").EnumerateArray().ToList();
        Assert.Equal(5, bots.Count);
        Assert.All(bots, o =>
        {
            Assert.True(o.GetProperty("isBot").GetBoolean());
            // A new player has 0 trophies; a window of 200 around that, cut off at zero, gives 0
            // to 200.
            Assert.InRange(o.GetProperty("trophies").GetInt32(), 0, 200);
            Assert.False(string.IsNullOrEmpty(o.GetProperty("name").GetString()));
            Assert.Equal("{}", o.GetProperty("customData").GetString());
        });

        // The second player's reply is not read: the search is made so that the third player can
        // find them.
        var (second, _) = await backend.LoginDeviceAsync();
        await EnvelopeAsync(second, "MatchmakingFindMatch", Standard);
        var (third, _) = await backend.LoginDeviceAsync();
        var found = Data(await EnvelopeAsync(third, "MatchmakingFindMatch", Standard)).GetProperty("opponents").EnumerateArray().ToList();
        Assert.Equal(5, found.Count);
        // The first and second players are the two real opponents, and bots fill the other three
        // places.
        Assert.Equal(2, found.Count(o => !o.GetProperty("isBot").GetBoolean()));
    }

    [Fact]
    public async Task One_match_is_open_per_player_a_cancel_closes_it_and_other_modes_are_refused()
    {
        await using var backend = await StartAsync(titleData: TitleData);
        var (client, _) = await backend.LoginDeviceAsync();
        var a = Data(await EnvelopeAsync(client, "MatchmakingFindMatch", Standard)).GetProperty("matchId").GetString();
        var b = Data(await EnvelopeAsync(client, "MatchmakingFindMatch", Standard)).GetProperty("matchId").GetString();
        Assert.NotEqual(a, b);
        Assert.True(Data(await EnvelopeAsync(client, "MatchmakingCancelMatch", """{"CancelParams": {}}""")).GetProperty("cancelled").GetBoolean());
        // The new search closed the first match: one cancel leaves nothing open.
        Assert.False(Data(await EnvelopeAsync(client, "MatchmakingCancelMatch", """{"CancelParams": {}}""")).GetProperty("cancelled").GetBoolean());

        // An unserved mode still yields a function result: the refusal is read from success being
        // false inside the envelope, not from a failed call.
        var refused = Ok(await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "MatchmakingFindMatch", FunctionParameter = """{"MatchParams": {"gameMode": "Ranked"}}""" }));
        var envelope = JsonDocument.Parse(refused.FunctionResult!).RootElement;
        Assert.False(envelope.GetProperty("success").GetBoolean());
    }
}
