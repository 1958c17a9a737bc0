using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Server.Features.BattlePass;
using Server.Features.Chests;
using Server.Features.Currencies;
using Server.Features.LiveOps;
using Server.Features.Progression;
using Server.Functions;

namespace Server.Features.Matchmaking;

/// <summary>
/// "MatchmakingReportMatchResult" ({"MatchParams": {...}, "ReportId": "..."}): a finished standard match, "ReportId"
/// being the id of a match the player opened with the search. The claim is checked (a claim that does not hold, or an
/// id naming no match of the player's, is refused with "matchReportRefused", writing nothing), then the server
/// decides from its title data alone: trophies by venue and place (the total never below 0), soft currency,
/// battle-pass tokens (only when the pool holds the whole reward and enough matches were played before), a win
/// (place 0 to 2) or a loss and the win streak, and the ad chest the place leaves (ChestsModule), all in the call's one transaction. The reply is the changed user
/// data and the rewards; a report id seen before gets its stored reply and changes nothing.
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
        var tables = ProgressionModule.Tables(context);
        var config = context.GetTitleData([ConfigKey]).TryGetValue(ConfigKey, out var text) ? JsonSerializer.Deserialize<MatchmakingConfig>(text) : null;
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
        var battlePass = BattlePassModule.Current(context);
        var venue = tables.Venues[tables.VenueIndexFor(trophies.TotalTrophies)];

        var before = trophies.TotalTrophies;
        trophies.TotalTrophies = Math.Max(0, before + ProgressionTables.AtPlace(venue.TrophiesPerPlace, claim.Place));
        trophies.MaxTrophies = Math.Max(trophies.MaxTrophies, trophies.TotalTrophies);
        var trophiesWon = trophies.TotalTrophies - before;

        var softCurrency = ProgressionTables.AtPlaceClamped(venue.WinCurrencyPrize, claim.Place);
        Wallet.Credit(context, Wallet.SoftCurrency, Math.Max(0, softCurrency));

        var tokens = ProgressionTables.AtPlaceClamped(venue.BpTokensPerPlace, claim.Place);
        var tokensGranted = BattlePassModule.SpendForMatch(context, battlePass, tokens, profile.MatchesPlayed);

        if (claim.Place <= 2)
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

        MissionProgress.Count(context, MissionProgress.PlayMatches, null, 1);
        if (claim.Place <= 2)
            MissionProgress.Count(context, MissionProgress.WinMatches, null, 1);
        if (profile.CurrentWinStreak >= 2)
            MissionProgress.Count(context, MissionProgress.WinInRowMatches, null, 1);
        MissionProgress.Count(context, MissionProgress.GainTrophies, null, trophiesWon);
        PlayerEconomy.Write(context, PlayerEconomy.TrophiesStateKey, trophies);
        VenueArrivals.Record(context, tables, trophies.TotalTrophies);
        PlayerEconomy.Write(context, PlayerEconomy.ProfileStateKey, profile);
        BattlePassModule.Write(context, battlePass);
        var userData = new JsonObject
        {
            [ProgressionModule.TrophiesMember] = JsonSerializer.SerializeToNode(trophies),
            [ProgressionModule.ProfileMember] = JsonSerializer.SerializeToNode(profile),
            [BattlePassModule.UserDataMemberName] = JsonSerializer.SerializeToNode(battlePass),
            [CurrenciesModule.UserDataMemberName] = Wallet.ToUserData(Wallet.Read(context)),
        };
        if (ChestsModule.OfferAfterMatch(context, claim.Place) is not null)
            userData[ChestsModule.UserDataMemberName] = ChestsModule.UserData(ChestsModule.Read(context));
        return new JsonObject
        {
            ["userData"] = userData,
            ["rewards"] = new JsonObject
            {
                ["trophies"] = trophiesWon,
                ["softCurrency"] = softCurrency,
                ["battlePassTokens"] = tokensGranted,
            },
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
