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
/// match uncounted. An open match expires after the title data's minutes. A match the player opened (open, expired
/// or replaced by a later search, not cancelled) can be reported once within <see cref="KeepDays"/> days; its row
/// is kept that long so a late resend from the device's outbox still finds it.
/// </summary>
public static class MatchmakingSearch
{
    public const string FindFunction = "MatchmakingFindMatch";
    public const string CancelFunction = "MatchmakingCancelMatch";
    public const string ProfileProjection = "matchmakingProfile";
    public const string StandardMode = "Standard";

    /// <summary>How long a match id is kept for its report.</summary>
    public const int KeepDays = 7;

    private static readonly string[] BotNames =
        ["PuttPilot", "Birdie_Bex", "GreenGlider", "Ace_Ari", "HoleHunter", "TeeTimeTom", "ChipChamp", "Bogey_Bo", "ParPanda", "Fairway_Fi", "Sandy_Wedge", "IronIvy"];

    public sealed record SearchConfig(
        [property: JsonPropertyName("opponents")] int Opponents = 5,
        [property: JsonPropertyName("trophiesWindow")] int TrophiesWindow = 200,
        [property: JsonPropertyName("openMatchMinutes")] int OpenMatchMinutes = 30);

    public sealed record Profile(
        [property: JsonPropertyName("name")] string Name,
        [property: JsonPropertyName("trophies")] int Trophies,
        [property: JsonPropertyName("avatarId")] string AvatarId,
        [property: JsonPropertyName("ballId")] string BallId);

    public static ModuleBuilder Register(ModuleBuilder module) => module
        .Table(
            sqlite: "CREATE TABLE matchmaking_matches (match_id TEXT PRIMARY KEY, playfab_id TEXT NOT NULL, opened INTEGER NOT NULL, state TEXT NOT NULL, opponents TEXT NOT NULL)",
            postgres: "CREATE TABLE matchmaking_matches (match_id TEXT PRIMARY KEY, playfab_id TEXT NOT NULL, opened BIGINT NOT NULL, state TEXT NOT NULL, opponents TEXT NOT NULL)")
        .Projection(ProfileProjection)
        .Function(FindFunction, Find)
        .Function(CancelFunction, Cancel);

    public static SearchConfig Config(FunctionContext context)
    {
        try
        {
            return TitleRecords.Read<SearchConfig>(context, MatchmakingModule.ConfigKey) ?? new SearchConfig();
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
        CloseOpen(context, "replaced");
        context.Execute("DELETE FROM matchmaking_matches WHERE opened < @oldest", ("@oldest", now - KeepDays * 86400L));

        var trophies = PlayerEconomy.Trophies(context);
        var own = new Profile(context.Caller.DisplayName ?? "", trophies, "", "");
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

    /// <summary>The player's open, unexpired match id, or null.</summary>
    public static string? OpenMatch(FunctionContext context)
    {
        var oldest = new DateTimeOffset(context.Now).ToUnixTimeSeconds() - Config(context).OpenMatchMinutes * 60L;
        var found = context.Query("SELECT match_id FROM matchmaking_matches WHERE playfab_id = @player AND state = 'open' AND opened >= @oldest",
            r => r.GetString(0), ("@player", context.PlayFabId), ("@oldest", oldest));
        return found.Count > 0 ? found[0] : null;
    }

    /// <summary>
    /// Marks the player's match <paramref name="matchId"/> reported; false when the player opened no such match in
    /// the last <see cref="KeepDays"/> days, cancelled it or reported it already.
    /// </summary>
    public static bool ClaimForReport(FunctionContext context, string matchId)
    {
        var oldest = new DateTimeOffset(context.Now).ToUnixTimeSeconds() - KeepDays * 86400L;
        var found = context.Query("SELECT match_id FROM matchmaking_matches WHERE match_id = @id AND playfab_id = @player AND state IN ('open', 'replaced') AND opened >= @oldest",
            r => r.GetString(0), ("@id", matchId), ("@player", context.PlayFabId), ("@oldest", oldest));
        if (found.Count == 0)
            return false;
        context.Execute("UPDATE matchmaking_matches SET state = 'reported' WHERE match_id = @id AND playfab_id = @player", ("@id", matchId), ("@player", context.PlayFabId));
        return true;
    }

    private static int CloseOpen(FunctionContext context, string state)
    {
        var open = context.Query("SELECT match_id FROM matchmaking_matches WHERE playfab_id = @player AND state = 'open'",
            r => r.GetString(0), ("@player", context.PlayFabId));
        if (open.Count > 0)
            context.Execute("UPDATE matchmaking_matches SET state = @state WHERE playfab_id = @player AND state = 'open'",
                ("@state", state), ("@player", context.PlayFabId));
        return open.Count;
    }

    private static Profile? Read(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<Profile>(json);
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
