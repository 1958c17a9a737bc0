using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Server.Economy;
using Server.Functions;

namespace Server.Features.Matchmaking;

/// <summary>
/// The opponent search. "MatchmakingFindMatch" ({"MatchParams": {"gameMode": "Standard"}}) opens a match for the
/// player, closing any open one, with opponents from the other players who searched and are within the trophies
/// window, completed with made-up bot profiles; it replies {"matchId", "opponents": [{"name", "trophies",
/// "avatarId", "ballId", "isBot", "customData"}]}. "MatchmakingCancelMatch" ({"CancelParams": {}}) closes the open
/// match uncounted. A player has one open match: a new search closes the earlier one, which can no longer be
/// reported. An open match expires after the title data's <c>openMatchMinutes</c> (30); the sweeper removes its row
/// then. Every write here is by key (the match's id), so searches of different players never meet on PostgreSQL.
/// </summary>
public static class MatchmakingSearch
{
    public const string FindFunction = "MatchmakingFindMatch";
    public const string CancelFunction = "MatchmakingCancelMatch";
    public const string ProfileProjection = "matchmakingProfile";
    public const string StandardMode = "Standard";

    /// <summary>How long the reply of a reported match is kept, so a late resend from the device's outbox gets it again.</summary>
    public const int KeepDays = 7;

    private static readonly string[] BotNames =
        ["PuttPilot", "Birdie_Bex", "GreenGlider", "Ace_Ari", "HoleHunter", "TeeTimeTom", "ChipChamp", "Bogey_Bo", "ParPanda", "Fairway_Fi", "Sandy_Wedge", "IronIvy"];

    /// <param name="MinimumOpeningSeconds">The least a match takes from the search to its first putt: the opponents'
    /// reveal and the intro's flight, which no player can skip.</param>
    /// <param name="MinimumHoleSeconds">The least one hole takes: a hole in one's roll and the round's end.</param>
    /// <param name="PlayersInMatch">Players of a standard match (the player and the bots it plays): its last place is this less one.</param>
    public sealed record SearchConfig(
        [property: JsonPropertyName("opponents")] int Opponents = 5,
        [property: JsonPropertyName("trophiesWindow")] int TrophiesWindow = 200,
        [property: JsonPropertyName("openMatchMinutes")] int OpenMatchMinutes = 30,
        [property: JsonPropertyName("minimumOpeningSeconds")] double MinimumOpeningSeconds = 6,
        [property: JsonPropertyName("minimumHoleSeconds")] double MinimumHoleSeconds = 2,
        [property: JsonPropertyName("maxReportsPerHour")] int MaxReportsPerHour = 30,
        [property: JsonPropertyName("playersInMatch")] int PlayersInMatch = 3);

    public sealed record Profile(
        [property: JsonPropertyName("name")] string Name,
        [property: JsonPropertyName("trophies")] int Trophies,
        [property: JsonPropertyName("avatarId")] string AvatarId,
        [property: JsonPropertyName("ballId")] string BallId);

    public static ModuleBuilder Register(ModuleBuilder module) => module
        .Table(
            sqlite: "CREATE TABLE matchmaking_matches (match_id TEXT PRIMARY KEY, playfab_id TEXT NOT NULL, opened INTEGER NOT NULL, state TEXT NOT NULL, opponents TEXT NOT NULL)",
            postgres: "CREATE TABLE matchmaking_matches (match_id TEXT PRIMARY KEY, playfab_id TEXT NOT NULL, opened BIGINT NOT NULL, state TEXT NOT NULL, opponents TEXT NOT NULL)")
        .Sweep("DELETE FROM matchmaking_matches WHERE opened < @oldest", sweep => [("@oldest", sweep.UnixSeconds - OpenSeconds(sweep.TitleRecord<SearchConfig>(MatchmakingModule.ConfigKey)))])
        .Projection(ProfileProjection)
        .Function(FindFunction, Find, new FunctionOptions { Arguments = [FunctionArgument.Object("MatchParams")] })
        .Function(CancelFunction, Cancel);

    public static SearchConfig Config(FunctionContext context)
    {
        try
        {
            return TitleRecords.Read<SearchConfig>(context, MatchmakingModule.ConfigKey, TitleDataJson.Options) ?? new SearchConfig();
        }
        catch (JsonException)
        {
            // The title data's check refuses such a text at start; keep the defaults if it changed since.
            return new SearchConfig();
        }
    }

    private static ValueTask<FunctionOutcome> Find(FunctionContext context)
    {
        var mode = context.Parameters.ValueKind == JsonValueKind.Object && context.Parameters.TryGetProperty("MatchParams", out var p)
            && p.ValueKind == JsonValueKind.Object && p.TryGetProperty("gameMode", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString() : null;
        if (mode != StandardMode)
            return ValueTask.FromResult(FunctionOutcome.Fail("matchmakingUnknownMode", $"\"MatchParams\".\"gameMode\" must be \"{StandardMode}\"."));
        var config = Config(context);
        var now = new DateTimeOffset(context.Now).ToUnixTimeSeconds();
        // One open match a player: the earlier one can no longer be reported.
        CloseOpen(context, "replaced");

        var trophies = PlayerEconomy.Trophies(context);
        var own = new Profile(context.DisplayName ?? "", trophies, UserProfile.ChosenAvatar(context) ?? "", "");
        context.SetPublicProjection(ProfileProjection, JsonSerializer.Serialize(own));

        var random = new Random();
        var opponents = new JsonArray();
        var others = context.ListPublicProjection(ProfileProjection, 500)
            .Where(e => e.PlayFabId != context.PlayFabId)
            .Select(e => Read(e.Value))
            .Where(o => o is not null && Math.Abs(o.Trophies - trophies) <= config.TrophiesWindow)
            .OrderBy(_ => random.Next())
            .Take(config.Opponents)
            .ToList();
        foreach (var other in others)
            opponents.Add(Opponent(other!, isBot: false));
        var names = BotNames.OrderBy(_ => random.Next()).ToList();
        for (var i = opponents.Count; i < config.Opponents; i++)
        {
            var bot = new Profile(names[i % names.Count], Math.Max(0, trophies + random.Next(-config.TrophiesWindow, config.TrophiesWindow + 1)),
                random.Next(1, 8).ToString(System.Globalization.CultureInfo.InvariantCulture), "");
            opponents.Add(Opponent(bot, isBot: true));
        }
        var matchId = Guid.NewGuid().ToString("N");
        context.Execute("INSERT INTO matchmaking_matches (match_id, playfab_id, opened, state, opponents) VALUES (@id, @player, @at, 'open', @opponents)",
            ("@id", matchId), ("@player", context.PlayFabId), ("@at", now), ("@opponents", opponents.ToJsonString()));
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject { ["matchId"] = matchId, ["opponents"] = opponents }));
    }

    private static ValueTask<FunctionOutcome> Cancel(FunctionContext context)
    {
        var closed = CloseOpen(context, "cancelled");
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject { ["cancelled"] = closed > 0 }));
    }

    private static long OpenSeconds(SearchConfig? config) => Math.Max(1, (config ?? new SearchConfig()).OpenMatchMinutes) * 60L;

    /// <summary>The player's open, unexpired match, with when it was opened (Unix seconds); null when none.</summary>
    public static (string MatchId, long Opened)? OpenMatch(FunctionContext context)
    {
        var oldest = new DateTimeOffset(context.Now).ToUnixTimeSeconds() - OpenSeconds(Config(context));
        var found = context.Query("SELECT match_id, opened FROM matchmaking_matches WHERE playfab_id = @player AND state = 'open' AND opened >= @oldest",
            r => (r.GetString(0), r.GetInt64(1)), ("@player", context.PlayFabId), ("@oldest", oldest));
        return found.Count > 0 ? found[0] : null;
    }

    /// <summary>Marks the player's open match reported (by its key), in the call's writes.</summary>
    public static void MarkReported(FunctionContext context, string matchId) =>
        context.Execute("UPDATE matchmaking_matches SET state = 'reported' WHERE match_id = @id AND state = 'open'", ("@id", matchId));

    private static int CloseOpen(FunctionContext context, string state)
    {
        var open = context.Query("SELECT match_id FROM matchmaking_matches WHERE playfab_id = @player AND state = 'open'",
            r => r.GetString(0), ("@player", context.PlayFabId));
        // By key: the player's row alone, never a scan other players' searches would meet.
        foreach (var id in open)
            context.Execute("UPDATE matchmaking_matches SET state = @state WHERE match_id = @id AND state = 'open'", ("@state", state), ("@id", id));
        return open.Count;
    }

    private static Profile? Read(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<Profile>(json, TitleDataJson.Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static JsonObject Opponent(Profile profile, bool isBot) => new()
    {
        ["name"] = profile.Name,
        ["trophies"] = profile.Trophies,
        ["avatarId"] = profile.AvatarId,
        ["ballId"] = profile.BallId,
        ["isBot"] = isBot,
        ["customData"] = "{}",
    };
}
