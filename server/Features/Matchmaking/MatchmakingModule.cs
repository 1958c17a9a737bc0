using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Server.Economy;
using Server.Functions;

namespace Server.Features.Matchmaking;

/// <summary>
/// "MatchmakingReportMatchResult" ({"MatchParams": {...}, "ReportId": "..."}): a finished standard match, "ReportId"
/// being the id of a match the player opened with the search. The claim is checked (a claim that does not hold, or an
/// id naming no match of the player's, is refused with "matchReportRefused", writing nothing), then the server
/// decides from its title data alone: trophies by venue and place (the total never below 0), soft currency, a win
/// (place 0 to 2) or a loss and the win streak; then every module registered for a reported match takes its part
/// (the battle pass its tokens, the chests the ad chest the place leaves), all in the call's one transaction. The
/// reply is the changed user data and the rewards; a report id seen before gets its stored reply and changes nothing.
/// A report comes only for the player's one open match, no sooner than the least time its own claim could take
/// ("matchTooShort", never for the last place), and at most <c>maxReportsPerHour</c> an hour ("matchRateLimited").
/// </summary>
public sealed class MatchmakingModule : IServerModule
{
    public const string ReportFunction = "MatchmakingReportMatchResult";
    public const string Refused = "matchReportRefused";
    public const string TooShort = "matchTooShort";
    public const string RateLimited = "matchRateLimited";
    public const string ConfigKey = "matchmakingConfig";

    public sealed record MatchmakingConfig([property: JsonPropertyName("roundsLimit")] int RoundsLimit);

    public string Name => "Matchmaking";

    public void Register(ModuleBuilder module) => MatchmakingSearch.Register(module)
        .Table(
            sqlite: "CREATE TABLE matchmaking_reports (playfab_id TEXT NOT NULL, report_id TEXT NOT NULL, reply TEXT NOT NULL, at INTEGER NOT NULL, PRIMARY KEY (playfab_id, report_id))",
            postgres: "CREATE TABLE matchmaking_reports (playfab_id TEXT NOT NULL, report_id TEXT NOT NULL, reply TEXT NOT NULL, at BIGINT NOT NULL, PRIMARY KEY (playfab_id, report_id))")
        // The sweeper finds expired matches by their opening, a search its player's open match by the player.
        .Table(
            sqlite: "CREATE INDEX matchmaking_matches_opened ON matchmaking_matches(opened); CREATE INDEX matchmaking_matches_player ON matchmaking_matches(playfab_id, state)",
            postgres: "CREATE INDEX matchmaking_matches_opened ON matchmaking_matches(opened); CREATE INDEX matchmaking_matches_player ON matchmaking_matches(playfab_id, state)")
        .Sweep("DELETE FROM matchmaking_reports WHERE at < @oldest", sweep => [("@oldest", sweep.UnixSeconds - MatchmakingSearch.KeepDays * 86400L)])
        .TitleData(ConfigKey, CheckConfig)
        .Function(ReportFunction, Report, new FunctionOptions { Arguments = [FunctionArgument.Object("MatchParams"), FunctionArgument.Text("ReportId")] });

    private static async ValueTask<FunctionOutcome> Report(FunctionContext context)
    {
        var tables = ProgressionTables.Read(context);
        var config = TitleRecords.Read<MatchmakingConfig>(context, ConfigKey, TitleDataJson.Options);
        // Without its tables the server cannot decide: a fault of the server, which the client sends again later.
        if (tables is null || config is null)
            return Fail($"The server's title data lacks \"{ProgressionTables.TitleDataKey}\" or \"{ConfigKey}\".");
        if (MatchReportClaim.Read(context.Parameters, config.RoundsLimit, out var reason) is not { } claim)
            return Fail(Refused, reason);
        var stored = context.Query("SELECT reply FROM matchmaking_reports WHERE playfab_id = @player AND report_id = @report",
            reader => reader.GetString(0), ("@player", context.PlayFabId), ("@report", claim.ReportId));
        if (stored.Count > 0)
            return FunctionOutcome.Ok(stored[0]);
        var search = MatchmakingSearch.Config(context);
        // Only the player's one open match counts, once: a made-up id, an expired match or one a later search
        // closed would be free rewards.
        if (MatchmakingSearch.OpenMatch(context) is not { } open || open.MatchId != claim.ReportId)
            return Fail(Refused, $"\"ReportId\" names no open match of this player (a new search closes the earlier one; a match stays open {search.OpenMatchMinutes} minutes).");
        var now = new DateTimeOffset(context.Now).ToUnixTimeSeconds();
        var lastHour = context.Query("SELECT COUNT(*) FROM matchmaking_reports WHERE playfab_id = @player AND at > @since",
            reader => reader.GetInt64(0), ("@player", context.PlayFabId), ("@since", now - 3600))[0];
        if (lastHour >= search.MaxReportsPerHour)
            return Fail(RateLimited, $"{lastHour} matches were reported in the last hour; at most {search.MaxReportsPerHour} are.");
        // A claim is accepted only once the least time it could take has passed on the server's clock; the last place
        // (a match given up) gains nothing by being early.
        var least = search.MinimumOpeningSeconds + claim.HoleCompleted * search.MinimumHoleSeconds;
        var lastPlace = claim.Place >= Math.Max(1, search.PlayersInMatch) - 1;
        if (!lastPlace && now - open.Opened < least)
            return Fail(TooShort, $"A match of {claim.HoleCompleted} holes takes at least {least:0.#} s; this one was opened {now - open.Opened} s ago.");
        MatchmakingSearch.MarkReported(context, claim.ReportId);
        var reply = await DecideAsync(context, claim, tables);
        var replyText = reply.ToJsonString();
        context.Execute("INSERT INTO matchmaking_reports (playfab_id, report_id, reply, at) VALUES (@player, @report, @reply, @at)",
            ("@player", context.PlayFabId), ("@report", claim.ReportId), ("@reply", replyText), ("@at", now));
        return FunctionOutcome.Ok(replyText);
    }

    private static FunctionOutcome Fail(string key, string? data = null) => FunctionOutcome.Fail(key, data);

    /// <summary>The rewards of the match and the player's new records, written through the context; the reply.</summary>
    public static async ValueTask<JsonObject> DecideAsync(FunctionContext context, MatchReportClaim claim, ProgressionTables tables)
    {
        foreach (var opening in context.Economy.BeforeMatchHandlers)
            opening(context);
        var trophies = PlayerEconomy.Read<TrophiesState>(context, PlayerEconomy.TrophiesStateKey);
        var profile = PlayerEconomy.Read<ProfileState>(context, PlayerEconomy.ProfileStateKey);
        var match = new MatchResult(claim.Place, tables.Venues[tables.VenueIndexFor(trophies.TotalTrophies)], profile.MatchesPlayed);

        var before = trophies.TotalTrophies;
        trophies.TotalTrophies = Math.Max(0, before + ProgressionTables.AtPlace(match.Venue.TrophiesPerPlace, claim.Place));
        trophies.MaxTrophies = Math.Max(trophies.MaxTrophies, trophies.TotalTrophies);
        var trophiesWon = trophies.TotalTrophies - before;

        var softCurrency = ProgressionTables.AtPlaceClamped(match.Venue.WinCurrencyPrize, claim.Place);
        Wallet.Credit(context, Wallet.SoftCurrency, Math.Max(0, softCurrency));

        if (match.Won)
        {
            profile.MatchesWon++;
            profile.CurrentWinStreak++;
            profile.BestWinStreak = Math.Max(profile.BestWinStreak, profile.CurrentWinStreak);
        }
        else
        {
            profile.MatchesLost++;
            profile.CurrentWinStreak = 0;
        }
        profile.MaxTrophies = Math.Max(profile.MaxTrophies, trophies.MaxTrophies);

        // The missions see the trophies before this match: a slot the match unlocks counts from the next one.
        MissionProgress.Count(context, MissionProgress.PlayMatches, null, 1);
        if (match.Won)
            MissionProgress.Count(context, MissionProgress.WinMatches, null, 1);
        if (profile.CurrentWinStreak >= 2)
            MissionProgress.Count(context, MissionProgress.WinInRowMatches, null, 1);
        MissionProgress.Count(context, MissionProgress.GainTrophies, null, trophiesWon);
        PlayerEconomy.Write(context, PlayerEconomy.TrophiesStateKey, trophies);
        VenueArrivals.Record(context, tables, trophies.TotalTrophies);
        PlayerEconomy.Write(context, PlayerEconomy.ProfileStateKey, profile);

        match.UserData[PlayerEconomy.TrophiesMember] = JsonSerializer.SerializeToNode(trophies);
        match.UserData[PlayerEconomy.ProfileMember] = JsonSerializer.SerializeToNode(profile);
        match.Rewards["trophies"] = trophiesWon;
        match.Rewards["softCurrency"] = softCurrency;
        foreach (var reported in context.Economy.MatchHandlers)
            reported(context, match);
        foreach (var reported in context.Economy.LockingMatchHandlers)
            await reported(context, match);
        // Last, so it holds whatever the modules credited for the match too.
        match.UserData[Wallet.UserDataMember] = Wallet.ToUserData(Wallet.Read(context));
        return new JsonObject
        {
            ["userData"] = match.UserData,
            ["rewards"] = match.Rewards,
        };
    }

    private static string? CheckConfig(string? value)
    {
        if (value == null)
            return null;
        try
        {
            if (JsonSerializer.Deserialize<MatchmakingConfig>(value, TitleDataJson.Options) is not { RoundsLimit: > 0 })
                return "needs \"roundsLimit\" above 0";
            var search = JsonSerializer.Deserialize<MatchmakingSearch.SearchConfig>(value, TitleDataJson.Options)!;
            if (search.OpenMatchMinutes < 1 || search.MaxReportsPerHour < 1 || search.PlayersInMatch < 1)
                return "needs \"openMatchMinutes\", \"maxReportsPerHour\" and \"playersInMatch\" of 1 or more";
            if (!(search.MinimumOpeningSeconds >= 0) || !(search.MinimumHoleSeconds >= 0))
                return "needs \"minimumOpeningSeconds\" and \"minimumHoleSeconds\" of 0 or more";
            return null;
        }
        catch (JsonException e)
        {
            return $"is not a matchmaking configuration: {e.Message}";
        }
    }
}
