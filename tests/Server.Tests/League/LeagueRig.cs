/*
 * Builds the JSON title data that league tests start a server with, and wraps the client calls
 * they make against it. TitleData joins the league, chest and match fragments into one string for
 * LiveOpsRig. OkAsync then carries the calls: it checks the reply's envelope and unpacks the
 * payload, and PlayAsync, UserDataAsync, RankingAsync and CardAsync build on it. No state is kept
 * here, so what a call sees depends on the server and on the matches reported before it.
 */
using System.Text.Json.Nodes;
using Server.Tests.LiveOps;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests.League;

/// <summary>Title data for the league and a few moves of a player: matches reported as played, reads of its records.</summary>
public static class LeagueRig
{
    /// <summary>The shipped league with <paramref name="groupSize"/> and <paramref name="matchesRequired"/> as given.</summary>
    public static string League(int groupSize = 100, int matchesRequired = 2) => $$"""
        "LeagueConfig": {"firstLeagueStart": "2026-01-05T12:00:00Z", "leagueHoursInterval": 168, "matchesRequired": {{matchesRequired}}, "groupSize": {{groupSize}},
          "pointsByPlace": [12, 8, 5, 3, 2, 1],
          "tiers": [{"Id": 0, "LocaleKey": "leagueTier0", "CardsBonus": 0}, {"Id": 1, "LocaleKey": "leagueTier1", "CardsBonus": 0.05}, {"Id": 2, "LocaleKey": "leagueTier2", "CardsBonus": 0.1},
            {"Id": 3, "LocaleKey": "leagueTier3", "CardsBonus": 0.15}, {"Id": 4, "LocaleKey": "leagueTier4", "CardsBonus": 0.2}, {"Id": 5, "LocaleKey": "leagueTier5", "CardsBonus": 0.25}],
          "promotionRanges": [{"FromPos": 0, "ToPos": {{Math.Min(2, groupSize - 1)}}, "MinPoints": 60, "TierChange": 2}, {"FromPos": {{Math.Min(3, groupSize - 1)}}, "ToPos": {{Math.Min(14, groupSize - 1)}}, "MinPoints": 20, "TierChange": 1},
            {"FromPos": {{Math.Min(79, groupSize - 1)}}, "ToPos": {{groupSize - 1}}, "MinPoints": 0, "TierChange": -1}],
          "rewardRanges": [{"StartPos": 0, "EndPos": 0, "Chest": "Gold"}, {"StartPos": 1, "EndPos": {{Math.Min(4, groupSize - 1)}}, "Chest": "Silver"}],
          "botNames": ["Ada", "Bram", "Cleo"], "botPointsPerDay": [2, 14]}
        """;

    /// <summary>
    /// Minimum and maximum currency are equal and no cards are drawn, so a Gold chest pays exactly
    /// 70 and a Silver one exactly 30. Tests compare balances against these numbers.
    /// </summary>
    public const string Chests = """
        "chestsConfig": {"chestsWithRarityDraws": [
          {"chestId": "Gold", "level": 1, "minSoftCurrency": 70, "maxSoftCurrency": 70, "cardsCount": 0, "possibleDraws": []},
          {"chestId": "Silver", "level": 1, "minSoftCurrency": 30, "maxSoftCurrency": 30, "cardsCount": 0, "possibleDraws": []}]}
        """;

    /// <summary>
    /// The zero minimum times let a match be reported right after it is found, and the high hourly
    /// limit leaves room for many reports. The venue pays no win currency, so balance changes in a
    /// test don't come from matches.
    /// </summary>
    public const string Matches = """
        "matchmakingConfig": {"roundsLimit": 5, "opponents": 5, "trophiesWindow": 200, "openMatchMinutes": 30,
          "minimumOpeningSeconds": 0, "minimumHoleSeconds": 0, "maxReportsPerHour": 1000, "playersInMatch": 6},
        "progressionConfig": {"venues": [{"venueId": 0, "requiredTrophies": 0, "maxTrophies": 99999, "winCurrencyPrize": [0], "bpTokensPerPlace": [0], "trophiesPerPlace": [30, 20, 10, 0, 0, 0]}]}
        """;

    /// <summary>
    /// Each fragment is a list of JSON members without outer braces, joined by commas. Pass extra
    /// in the same form, with no leading or trailing comma.
    /// </summary>
    public static string TitleData(int groupSize = 100, int matchesRequired = 2, string? extra = null) =>
        LiveOpsRig.TitleData(extra: League(groupSize, matchesRequired) + ", " + Chests + ", " + Matches + (extra is null ? "" : ", " + extra));

    /// <summary>
    /// Fails the test when the function reports no success, with the whole envelope in the message.
    /// Use it only where the call must succeed.
    /// </summary>
    public static async Task<JsonNode> OkAsync(PlayFabClient client, string function, string parameters = "{}")
    {
        var envelope = await EnvelopeAsync(client, function, parameters);
        Assert.True(envelope.GetProperty("success").GetBoolean(), $"{function} failed: {envelope}");
        // The envelope carries its data as a string that itself holds JSON, hence the second
        // parse.
        return JsonNode.Parse(envelope.GetProperty("data").GetString()!)!;
    }

    /// <summary>A standard match searched and reported at <paramref name="place"/>; the report's reply.</summary>
    public static async Task<JsonNode> PlayAsync(PlayFabClient client, int place)
    {
        // The id from the search is sent back as the report's ReportId, so the search has to come
        // first.
        var match = (await OkAsync(client, "MatchmakingFindMatch", """{"MatchParams": {"gameMode": "Standard"}}"""))["matchId"]!.GetValue<string>();
        return await OkAsync(client, "MatchmakingReportMatchResult",
            $$"""{"MatchParams": {"gameMode": "Standard", "place": "{{place}}", "doubleTrophies": "false", "gameData": "1,0,0,0,0,0,0,0"}, "ReportId": "{{match}}"}""");
    }

    /// <summary>
    /// Asks for the league flag alone. The result is null when the reply holds no league data.
    /// </summary>
    public static async Task<JsonNode> UserDataAsync(PlayFabClient client) =>
        (await OkAsync(client, "ApplicationIntervalDataRefresh", """{"flags":["LeagueStatusData"]}"""))["userData"]!["leagueUserData"]!;

    public static async Task<JsonNode> RankingAsync(PlayFabClient client) => await OkAsync(client, "GetLeagueRanking");

    /// <summary>The player's public profile card as another, new player reads it.</summary>
    public static async Task<JsonNode> CardAsync(LiveOpsRig rig)
    {
        // Logs in a fresh account on every call, so the card is read through the public path and
        // not by its owner.
        var (reader, _) = await rig.Backend.LoginDeviceAsync();
        return await OkAsync(reader, "GetPlayerProfile", $$"""{"playerID": "{{rig.PlayFabId}}"}""");
    }
}
