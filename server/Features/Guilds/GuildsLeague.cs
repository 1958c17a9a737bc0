/*
 * Keeps the current league in a single database row, closes it once its end has passed, and
 * answers the status and ranking calls. Closing happens on demand: a caller awaits
 * CloseIfEndedAsync before it works with league data, and that method takes the lock, reads the
 * league again and hands over to Close. Close records places, moves tiers and raises the flag that
 * ReportEndShown later clears for one player. Leaderboard and Ranking only read, taking positions
 * from the order of the store's queries.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Server.Economy;
using Server.Functions;

namespace Server.Features.Guilds;

/// <summary>The weekly guild league: one league at a time, ending every <c>leagueHoursInterval</c> hours from the
/// first start in title data. The first call after an end closes it under the league's lock: within each tier
/// (its ranking) guilds are placed by league points, the promotion ranges move them between tiers, and every member
/// is to be shown the result until they report it shown.</summary>
public static class GuildsLeague
{
    /// <summary>
    /// Shared by the timed and the forced close, so the two cannot close the same league at once.
    /// </summary>
    private const string LockName = "guilds-league";

    private sealed record LeagueRow(int LeagueId, long EndMs);

    private static LeagueRow Current(FunctionContext context, GuildsRules rules)
    {
        // The row is first written by Close. Until then the league is worked out from title data
        // as number 1, ending one interval after the first start.
        var stored = context.Query("SELECT league_id, end_time FROM guilds_league WHERE id = 1", r => new LeagueRow(r.GetInt32(0), r.GetInt64(1))).FirstOrDefault();
        if (stored != null)
            return stored;
        GuildsDates.TryParseUtc(rules.Server.LeagueFirstStart, out var start);
        return new LeagueRow(1, new DateTimeOffset(start).ToUnixTimeMilliseconds() + IntervalMs(rules));
    }

    /// <summary>
    /// Multiplied as a double so that part hours work: 0.5 gives 1,800,000 ms.
    /// </summary>
    private static long IntervalMs(GuildsRules rules) => (long)(rules.Server.LeagueHoursInterval * 3600_000d);

    public static int CurrentId(GuildCall call) => Current(call.Context, call.Rules).LeagueId;

    public static JsonObject StatusJson(FunctionContext context, GuildsRules rules)
    {
        var league = Current(context, rules);
        return new JsonObject
        {
            ["LeagueId"] = league.LeagueId,
            ["LeagueEndTime"] = DateTimeOffset.FromUnixTimeMilliseconds(league.EndMs).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
            ["HoursInterval"] = rules.Server.LeagueHoursInterval,
        };
    }

    public static async ValueTask CloseIfEndedAsync(GuildCall call)
    {
        // Checked first without the lock, so calls made during a running league do not wait for
        // each other. A league whose end equals the current time has ended.
        if (Current(call.Context, call.Rules).EndMs > call.NowMs)
            return;
        await call.Context.LockAsync(LockName);
        // Another call may have closed the league while this one waited for the lock. Without a
        // second read it would be closed twice, ranking guilds on points already reset.
        var league = Current(call.Context, call.Rules);
        if (league.EndMs > call.NowMs)
            return;
        var end = league.EndMs;
        var interval = IntervalMs(call.Rules);
        // Skips ends that passed with no call, keeping to the schedule: with an end of 100, an
        // interval of 10 and a time of 125, the next end is 130. Only one close runs and the
        // league number rises by one. The interval must be positive for the loop to finish.
        while (end <= call.NowMs)
            end += interval;
        Close(call, league.LeagueId + 1, end);
    }

    /// <summary>
    /// The caller must hold the league lock.
    /// </summary>
    private static void Close(GuildCall call, int nextId, long nextEndMs)
    {
        var context = call.Context;
        // At least 1, because Math.Clamp throws when its upper bound is below its lower one, as an
        // empty tier list would cause.
        var tiers = Math.Max(1, call.Rules.League.Tiers.Count);
        // The groups only supply the tiers that hold guilds; InTier then gives each tier's guilds
        // in order of points, and places restart at 1.
        foreach (var tier in GuildsStore.All(context).GroupBy(g => g.LeagueTier))
        {
            var position = 0;
            foreach (var guild in GuildsStore.InTier(context, tier.Key))
            {
                position++;
                var range = call.Rules.League.PromotionRanges.FirstOrDefault(r => position >= r.FromPos && position <= r.ToPos);
                // The first range holding the place decides, both ends included. With places 1 to
                // 3, 100 points needed and a change of 1, a second-placed guild with 150 points
                // moves up, while one with 80 stays.
                var change = range != null && guild.LeagueScore >= range.MinPoints ? range.TierChange : 0;
                // Guilds at either end stay there: with five tiers, tier 4 plus 1 remains 4 and
                // tier 0 minus 1 remains 0.
                var newTier = Math.Clamp(guild.LeagueTier + change, 0, tiers - 1);
                // The right-hand league_tier is the value before this update, so league_last_tier
                // keeps the old tier although the same statement replaces it.
                context.Execute("UPDATE guilds_guilds SET league_last_tier = league_tier, league_tier = @t, league_position = @p, league_score = 0, league_id = @l WHERE id = @id",
                    ("@t", newTier), ("@p", position), ("@l", nextId), ("@id", guild.Id));
                context.Execute("UPDATE guilds_members SET league_end_to_show = 1 WHERE guild_id = @g", ("@g", guild.Id));
            }
        }
        context.Execute("INSERT INTO guilds_league (id, league_id, end_time) VALUES (1, @l, @e) ON CONFLICT (id) DO UPDATE SET league_id = excluded.league_id, end_time = excluded.end_time",
            ("@l", nextId), ("@e", nextEndMs));
    }

    /// <summary>
    /// Closes without looking at the end time, and the new league runs a full interval from now
    /// rather than on the old schedule.
    /// </summary>
    public static async ValueTask<FunctionOutcome> ForceNext(FunctionContext context)
    {
        var (call, refusal) = GuildCall.Begin(context, null, "fakePlayerId");
        if (call == null)
            return refusal!;
        await context.LockAsync(LockName);
        var league = Current(context, call.Rules);
        Close(call, league.LeagueId + 1, call.NowMs + IntervalMs(call.Rules));
        var status = StatusJson(context, call.Rules);
        // Close's write is applied with the call, so the status read above may still show the old
        // league; the new number and end are put in by hand.
        status["LeagueId"] = league.LeagueId + 1;
        status["LeagueEndTime"] = DateTimeOffset.FromUnixTimeMilliseconds(call.NowMs + IntervalMs(call.Rules)).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        return FunctionOutcome.Ok(new JsonObject { ["guildsLeagueStatusData"] = status });
    }

    public static async ValueTask<FunctionOutcome> ReportEndShown(FunctionContext context)
    {
        var (call, refusal) = GuildCall.Begin(context, null, "fakePlayerId");
        if (call == null)
            return refusal!;
        await CloseIfEndedAsync(call);
        var guild = await GuildsMembership.LockedOwnGuildAsync(call);
        var reply = new JsonObject { ["guildsLeagueStatusData"] = StatusJson(context, call.Rules) };
        if (guild != null)
        {
            context.Execute("UPDATE guilds_members SET league_end_to_show = 0 WHERE player_id = @p", ("@p", call.ActorId));
            // The reply is built from the object loaded before the update, so without this line it
            // would still ask the game to show the result.
            guild.Member(call.ActorId)!.LeagueEndToShow = false;
            reply["guildData"] = guild.ToJson(call.ActorId);
        }
        return FunctionOutcome.Ok(reply);
    }

    /// <summary>Clears the shown flag of every member of the first <c>number</c> guilds.</summary>
    public static ValueTask<FunctionOutcome> ForceReportShown(FunctionContext context, NumberArgs args)
    {
        if (args.Number < 0)
            return ValueTask.FromResult(LiveOpsArgs.Invalid("number", "must be 0 or more"));
        // The first guilds are those lowest by id; 0 touches none, and a number above the guild
        // count takes them all.
        foreach (var guild in GuildsStore.All(context).Take(args.Number))
            context.Execute("UPDATE guilds_members SET league_end_to_show = 0 WHERE guild_id = @g", ("@g", guild.Id));
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject()));
    }

    private static JsonObject Row(Guild guild, long value, int position) => new() { ["statValue"] = value, ["position"] = position, ["guildShortData"] = guild.ShortJson() };

    public static ValueTask<FunctionOutcome> Leaderboard(FunctionContext context, LeaderboardArgs args, bool local)
    {
        var byLeague = args.StatName switch
        {
            "score" => false,
            "leagueScore" => true,
            _ => (bool?)null,
        };
        if (byLeague == null)
            return ValueTask.FromResult(LiveOpsArgs.Invalid("StatName", "must be \"score\" or \"leagueScore\""));
        if (args.StartPos < 0)
            return ValueTask.FromResult(LiveOpsArgs.Invalid("StartPos", "must be 0 or more"));
        if (args.MaxCount is < 1 or > 100)
            return ValueTask.FromResult(LiveOpsArgs.Invalid("MaxCount", "must be 1 to 100"));
        var own = GuildsStore.Membership(context, context.PlayFabId);
        var ownGuild = own == null ? null : GuildsStore.Find(context, own.GuildId, whole: false);
        string? country = null;
        if (local)
        {
            // The caller's own guild decides the country, and the argument counts only for a
            // player without a guild. An empty country filters nothing in Ranked, so the list then
            // covers all countries.
            country = ownGuild?.Country ?? args.Country ?? "";
            if (country.Length > 8)
                return ValueTask.FromResult(LiveOpsArgs.Invalid("Country", "must be a country code"));
        }
        var ranked = GuildsStore.Ranked(context, byLeague.Value, country);
        var ranking = new JsonArray();
        // StartPos counts from 0 and positions from 1: a start of 20 with a count of 10 gives
        // places 21 to 30. A start past the end gives an empty list.
        for (int i = args.StartPos; i < ranked.Count && ranking.Count < args.MaxCount; i++)
            ranking.Add(Row(ranked[i], byLeague.Value ? ranked[i].LeagueScore : ranked[i].Score, i + 1));
        var reply = new JsonObject { ["ranking"] = ranking };
        // Searches the whole ranked list rather than the page, so the caller's guild gets its
        // place even when it is not among the rows sent.
        var index = ownGuild == null ? -1 : ranked.ToList().FindIndex(g => g.Id == ownGuild.Id);
        if (index >= 0)
            reply["userGuildRanking"] = Row(ranked[index], byLeague.Value ? ranked[index].LeagueScore : ranked[index].Score, index + 1);
        return ValueTask.FromResult(FunctionOutcome.Ok(reply));
    }

    /// <summary>The caller's guild among the guilds of its tier, by league points.</summary>
    public static ValueTask<FunctionOutcome> Ranking(FunctionContext context)
    {
        var own = GuildsStore.Membership(context, context.PlayFabId);
        var guild = own == null ? null : GuildsStore.Find(context, own.GuildId, whole: false);
        if (guild == null)
            return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject { ["resultType"] = (int)GuildsRequestResultType.NotInAnyGuild, ["ranking"] = new JsonArray() }));
        var tier = GuildsStore.InTier(context, guild.LeagueTier);
        var ranking = new JsonArray();
        JsonObject? mine = null;
        // Runs through the whole tier although only the first 100 rows are listed, so a guild in
        // place 250 still gets its own row.
        for (int i = 0; i < tier.Count; i++)
        {
            var row = Row(tier[i], tier[i].LeagueScore, i + 1);
            // Built a second time because a JSON node can have only one parent; putting the same
            // row in both the list and the reply would throw.
            if (tier[i].Id == guild.Id)
                mine = Row(tier[i], tier[i].LeagueScore, i + 1);
            if (i < 100)
                ranking.Add(row);
        }
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject { ["resultType"] = (int)GuildsRequestResultType.Success, ["ranking"] = ranking, ["userGuildRanking"] = mine }));
    }
}
