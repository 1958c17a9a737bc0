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
/// </summary>
public sealed class MatchmakingModule : IServerModule
{
    public const string ReportFunction = "MatchmakingReportMatchResult";
    public const string Refused = "matchReportRefused";
    public const string ConfigKey = "matchmakingConfig";

    public sealed record MatchmakingConfig([property: JsonPropertyName("roundsLimit")] int RoundsLimit);

    public string Name => "Matchmaking";

    public void Register(ModuleBuilder module) => MatchmakingSearch.Register(module)
        .Table(
            sqlite: "CREATE TABLE matchmaking_reports (playfab_id TEXT NOT NULL, report_id TEXT NOT NULL, reply TEXT NOT NULL, at INTEGER NOT NULL, PRIMARY KEY (playfab_id, report_id))",
            postgres: "CREATE TABLE matchmaking_reports (playfab_id TEXT NOT NULL, report_id TEXT NOT NULL, reply TEXT NOT NULL, at BIGINT NOT NULL, PRIMARY KEY (playfab_id, report_id))")
        .TitleData(ConfigKey, CheckConfig)
        .Function(ReportFunction, Report);

    private static ValueTask<FunctionOutcome> Report(FunctionContext context)
    {
        var tables = ProgressionTables.Read(context);
        var config = TitleRecords.Read<MatchmakingConfig>(context, ConfigKey);
        // Without its tables the server cannot decide: a fault of the server, which the client sends again later.
        if (tables is null || config is null)
            return ValueTask.FromResult(FunctionOutcome.Fail($"The server's title data lacks \"{ProgressionTables.TitleDataKey}\" or \"{ConfigKey}\"."));
        if (MatchReportClaim.Read(context.Parameters, config.RoundsLimit, out var reason) is not { } claim)
            return ValueTask.FromResult(FunctionOutcome.Fail(Refused, reason));
        var stored = context.Query("SELECT reply FROM matchmaking_reports WHERE playfab_id = @player AND report_id = @report",
            reader => reader.GetString(0), ("@player", context.PlayFabId), ("@report", claim.ReportId));
        if (stored.Count > 0)
            return ValueTask.FromResult(FunctionOutcome.Ok(stored[0]));
        // Only a match the search opened for this player counts, once: a made-up id would be free rewards.
        if (!MatchmakingSearch.ClaimForReport(context, claim.ReportId))
            return ValueTask.FromResult(FunctionOutcome.Fail(Refused,
                $"\"ReportId\" names no match this player opened in the last {MatchmakingSearch.KeepDays} days and has not reported or cancelled."));
        var reply = Decide(context, claim, tables);
        var replyText = reply.ToJsonString();
        context.Execute("DELETE FROM matchmaking_reports WHERE playfab_id = @player AND at < @oldest",
            ("@player", context.PlayFabId), ("@oldest", new DateTimeOffset(context.Now).ToUnixTimeSeconds() - MatchmakingSearch.KeepDays * 86400L));
        context.Execute("INSERT INTO matchmaking_reports (playfab_id, report_id, reply, at) VALUES (@player, @report, @reply, @at)",
            ("@player", context.PlayFabId), ("@report", claim.ReportId), ("@reply", replyText), ("@at", new DateTimeOffset(context.Now).ToUnixTimeSeconds()));
        return ValueTask.FromResult(FunctionOutcome.Ok(replyText));
    }

    /// <summary>The rewards of the match and the player's new records, written through the context; the reply.</summary>
    public static JsonObject Decide(FunctionContext context, MatchReportClaim claim, ProgressionTables tables)
    {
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
            return JsonSerializer.Deserialize<MatchmakingConfig>(value) is { RoundsLimit: > 0 } ? null : "needs \"roundsLimit\" above 0";
        }
        catch (JsonException e)
        {
            return $"is not a matchmaking configuration: {e.Message}";
        }
    }
}
