/*
 * Keeps two tables, one of each player's current trophies and one of closed seasons' scores, and
 * answers the global and local board functions from them. Writes come from three places:
 * KeepTrophies before a commit, the season-closed handler, and Board itself when the caller asks
 * for a new country. Both functions go through Board, which checks the arguments and then either
 * hands a Version to SeasonBoard or ranks the live table. Positions count from 0 throughout, and
 * Row turns each ranked player into the JSON sent back.
 */
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Server.Economy;
using Server.Functions;

namespace Server.Features.Leaderboards;

/// <summary>The arguments of the trophy boards.</summary>
public sealed record LeaderboardArgs(
    [property: JsonPropertyName("StatName")] string? StatName,
    [property: JsonPropertyName("StartPos")] int StartPos,
    [property: JsonPropertyName("MaxCount")] int MaxCount,
    [property: JsonPropertyName("Version")] int? Version = null,
    [property: JsonPropertyName("Country")] string? Country = null);

/// <summary>
/// The trophy boards: every player's trophies, kept by a commit step after each writing call that changed them, with
/// the country the player last asked the local board of; and each season's final scores, written when a season closes
/// for a player. Rows carry the name and avatar of the public card; the caller's own row comes wherever it stands.
/// </summary>
public sealed class LeaderboardsModule : IServerModule
{
    /// <summary>
    /// Board refuses a request whose StatName differs from this, case included.
    /// </summary>
    public const string StatName = "Trophies";
    /// <summary>
    /// Bounds the OFFSET a request can make the database skip through.
    /// </summary>
    public const int MaxStart = 100_000;
    private const string ProfileProjection = "playerProfile";

    public string Name => "Leaderboards";

    /// <summary>
    /// The two schemas differ only in reached_at: Unix milliseconds overflow a 32-bit Postgres
    /// INTEGER, so it is BIGINT there, while SQLite's INTEGER holds 64 bits. A season's score is
    /// inserted with DO NOTHING, so closing the same season again for a player keeps the first
    /// score.
    /// </summary>
    public void Register(ModuleBuilder module) => module
        .Table(
            sqlite: "CREATE TABLE leaderboards_trophies (playfab_id TEXT NOT NULL PRIMARY KEY, trophies INTEGER NOT NULL, reached_at INTEGER NOT NULL, country TEXT NOT NULL);"
                + " CREATE INDEX leaderboards_trophies_rank ON leaderboards_trophies(trophies, reached_at);"
                + " CREATE INDEX leaderboards_trophies_country ON leaderboards_trophies(country, trophies);"
                + " CREATE TABLE leaderboards_seasons (season_id INTEGER NOT NULL, playfab_id TEXT NOT NULL, score INTEGER NOT NULL, PRIMARY KEY (season_id, playfab_id));"
                + " CREATE INDEX leaderboards_seasons_rank ON leaderboards_seasons(season_id, score)",
            postgres: "CREATE TABLE leaderboards_trophies (playfab_id TEXT NOT NULL PRIMARY KEY, trophies INTEGER NOT NULL, reached_at BIGINT NOT NULL, country TEXT NOT NULL);"
                + " CREATE INDEX leaderboards_trophies_rank ON leaderboards_trophies(trophies, reached_at);"
                + " CREATE INDEX leaderboards_trophies_country ON leaderboards_trophies(country, trophies);"
                + " CREATE TABLE leaderboards_seasons (season_id INTEGER NOT NULL, playfab_id TEXT NOT NULL, score INTEGER NOT NULL, PRIMARY KEY (season_id, playfab_id));"
                + " CREATE INDEX leaderboards_seasons_rank ON leaderboards_seasons(season_id, score)")
        .BeforeCommit(KeepTrophies)
        .SeasonClosed((context, season, score) => context.Execute(
            "INSERT INTO leaderboards_seasons (season_id, playfab_id, score) VALUES (@s, @p, @score) ON CONFLICT (season_id, playfab_id) DO NOTHING",
            ("@s", season), ("@p", context.PlayFabId), ("@score", score)))
        .Function<LeaderboardArgs>("GetGlobalLeaderboard", (context, args) => ValueTask.FromResult(Board(context, args, local: false)))
        .Function<LeaderboardArgs>("GetLocalLeaderboard", (context, args) => ValueTask.FromResult(Board(context, args, local: true)));

    /// <summary>
    /// ReachedAt is in Unix milliseconds; Country is empty until the player asks for a local board.
    /// </summary>
    private sealed record Stored(int Trophies, long ReachedAt, string Country);

    /// <summary>
    /// Null when the player has no row yet; the primary key allows no more than one.
    /// </summary>
    private static Stored? Own(FunctionContext context) =>
        context.Query("SELECT trophies, reached_at, country FROM leaderboards_trophies WHERE playfab_id = @p",
            r => new Stored(r.GetInt32(0), r.GetInt64(1), r.GetString(2)), ("@p", context.PlayFabId)).FirstOrDefault();

    /// <summary>
    /// The kind is set to UTC without shifting the clock value, because DateTimeOffset would read
    /// an unspecified kind as the server's local time.
    /// </summary>
    private static long Millis(FunctionContext context) => new DateTimeOffset(DateTime.SpecifyKind(context.Now, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    /// <summary>Writes the caller's trophies when they differ from the board's (a player reaching a count later ranks after those who reached it first).</summary>
    private static void KeepTrophies(FunctionContext context)
    {
        int trophies;
        try
        {
            trophies = PlayerEconomy.Trophies(context);
        }
        catch (System.Text.Json.JsonException)
        {
            // Trophies that cannot be parsed leave the stored row as it was, and the exception
            // does not reach the commit.
            return;
        }
        var own = Own(context);
        if (own is not null && own.Trophies == trophies)
            return;
        // A new row starts with no country. On conflict the country is left out of the update, so
        // a trophy change does not take the player off their local board.
        context.Execute("INSERT INTO leaderboards_trophies (playfab_id, trophies, reached_at, country) VALUES (@p, @t, @at, '') "
            + "ON CONFLICT (playfab_id) DO UPDATE SET trophies = excluded.trophies, reached_at = excluded.reached_at",
            ("@p", context.PlayFabId), ("@t", trophies), ("@at", Millis(context)));
    }

    /// <summary>
    /// All arguments are checked before the first query. A Version is handled ahead of Country, so
    /// a season request needs no country, and a global request ignores one.
    /// </summary>
    private static FunctionOutcome Board(FunctionContext context, LeaderboardArgs args, bool local)
    {
        if (args.StatName != StatName)
            return LiveOpsArgs.Invalid("StatName", $"must be \"{StatName}\"");
        if (args.StartPos is < 0 or > MaxStart)
            return LiveOpsArgs.Invalid("StartPos", $"must be 0 to {MaxStart}");
        if (args.MaxCount is < 1 or > 100)
            return LiveOpsArgs.Invalid("MaxCount", "must be 1 to 100");
        if (args.Version is { } version)
            return local ? LiveOpsArgs.Invalid("Version", "is for the global board only") : FunctionOutcome.Ok(SeasonBoard(context, version, args));
        string? country = null;
        if (local)
        {
            // A missing country fails the length pattern too, and lowercase letters are refused,
            // since the filter compares the stored code exactly.
            if (args.Country is not { Length: 2 } code || !code.All(char.IsAsciiLetterUpper))
                return LiveOpsArgs.Invalid("Country", "must be two letters A-Z");
            country = code;
        }
        var stored = Own(context);
        // Read afresh rather than taken from the row, which may still hold an older count. When
        // the two differ, the caller is ranked as having reached the new count now, behind those
        // already on it.
        var trophies = PlayerEconomy.Trophies(context);
        // The caller as this call leaves them: with the country asked for, and the trophies they hold.
        var me = new Stored(trophies, stored is not null && stored.Trophies == trophies ? stored.ReachedAt : Millis(context), country ?? stored?.Country ?? "");
        // True for a caller with no row or an empty country as well; asking again for the same
        // country writes nothing. An existing row changes only its country here, its trophies
        // being KeepTrophies' work.
        if (local && me.Country != stored?.Country)
        {
            context.Execute("INSERT INTO leaderboards_trophies (playfab_id, trophies, reached_at, country) VALUES (@p, @t, @at, @c) "
                + "ON CONFLICT (playfab_id) DO UPDATE SET country = excluded.country",
                ("@p", context.PlayFabId), ("@t", me.Trophies), ("@at", me.ReachedAt), ("@c", me.Country));
        }
        // Everyone else from the table; the caller is placed by a count of better rows.
        var filter = local ? " AND country = @c" : "";
        // The tie-breaks must mirror the ORDER BY of the page query below: more trophies, then
        // earlier reached_at, then lower id. If they drift apart, the caller's position no longer
        // fits the rows around it.
        var position = (int)context.Query("SELECT COUNT(*) FROM leaderboards_trophies WHERE playfab_id <> @p" + filter
            + " AND (trophies > @t OR (trophies = @t AND (reached_at < @at OR (reached_at = @at AND playfab_id < @p))))",
            r => r.GetInt64(0), ("@p", context.PlayFabId), ("@t", me.Trophies), ("@at", me.ReachedAt), ("@c", me.Country))[0];
        // The page query leaves the caller out, so every row after them sits one place earlier in
        // it. With the caller at 3 and StartPos 5, the player at position 5 is the one at offset
        // 4.
        var offset = args.StartPos > position ? args.StartPos - 1 : args.StartPos;
        var others = context.Query("SELECT playfab_id, trophies FROM leaderboards_trophies WHERE playfab_id <> @p" + filter
            + " ORDER BY trophies DESC, reached_at, playfab_id LIMIT @n OFFSET @o",
            r => (Id: r.GetString(0), Value: (long)r.GetInt32(1)), ("@p", context.PlayFabId), ("@c", me.Country), ("@n", args.MaxCount), ("@o", offset));
        var ranking = new JsonArray();
        var next = 0;
        // Merges the caller into the page. With StartPos 2, MaxCount 3 and the caller at 3, it
        // takes others[0], the caller, then others[1]. It stops early once the others run out and
        // the caller's place is not next.
        for (var at = args.StartPos; ranking.Count < args.MaxCount; at++)
        {
            if (at == position)
                ranking.Add(Row(context, context.PlayFabId, me.Trophies, at));
            else if (next < others.Count)
                ranking.Add(Row(context, others[next].Id, others[next++].Value, at));
            else
                break;
        }
        return FunctionOutcome.Ok(new JsonObject { ["ranking"] = ranking, ["userRanking"] = Row(context, context.PlayFabId, me.Trophies, position) });
    }

    /// <summary>
    /// Unlike the live board, the caller stays in the page query, so positions simply run on from
    /// StartPos. Equal scores are ordered by id alone.
    /// </summary>
    private static JsonObject SeasonBoard(FunctionContext context, int season, LeaderboardArgs args)
    {
        var rows = context.Query("SELECT playfab_id, score FROM leaderboards_seasons WHERE season_id = @s ORDER BY score DESC, playfab_id LIMIT @n OFFSET @o",
            r => (Id: r.GetString(0), Value: (long)r.GetInt32(1)), ("@s", season), ("@n", args.MaxCount), ("@o", args.StartPos));
        var ranking = new JsonArray();
        for (var i = 0; i < rows.Count; i++)
            ranking.Add(Row(context, rows[i].Id, rows[i].Value, args.StartPos + i));
        JsonObject? own = null;
        // Matches exactly one row; a caller with no score for the season gets a null userRanking.
        if (context.Query("SELECT score FROM leaderboards_seasons WHERE season_id = @s AND playfab_id = @p", r => r.GetInt32(0), ("@s", season), ("@p", context.PlayFabId)) is [var score])
        {
            // Uses the same order as the page query: with scores a 900, b 900 and c 800, b has one
            // better row and stands at 1.
            var position = (int)context.Query("SELECT COUNT(*) FROM leaderboards_seasons WHERE season_id = @s AND (score > @score OR (score = @score AND playfab_id < @p))",
                r => r.GetInt64(0), ("@s", season), ("@score", score), ("@p", context.PlayFabId))[0];
            own = Row(context, context.PlayFabId, score, position);
        }
        return new JsonObject { ["ranking"] = ranking, ["userRanking"] = own };
    }

    /// <summary>
    /// Name and avatar stay empty when the player has no public card.
    /// </summary>
    private static JsonObject Row(FunctionContext context, string playerId, long value, int position)
    {
        string name = "", avatar = "";
        if (context.GetPublicProjection(ProfileProjection, playerId) is { } text)
        {
            try
            {
                var card = JsonNode.Parse(text);
                name = card?["userDisplayName"]?.GetValue<string>() ?? "";
                // ToString accepts an avatar stored as a number or a string, while a name that is
                // not a string throws and is caught below.
                avatar = card?["userAvatar"]?.ToString() ?? "";
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException)
            {
                // A card that cannot be read leaves the row nameless rather than failing the board.
            }
        }
        return new JsonObject
        {
            ["statValue"] = value,
            ["id"] = playerId,
            ["name"] = name,
            ["guildName"] = "",
            ["avatarId"] = avatar,
            ["position"] = position,
            ["nicknamePreset"] = "",
        };
    }
}
