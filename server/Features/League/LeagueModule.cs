using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Server.Economy;
using Server.Functions;

namespace Server.Features.League;

/// <summary>Feature state "league": the last league whose end the player reported seen, and the debug tool's shift of
/// the player's league clock.</summary>
public sealed class LeagueState
{
    [JsonPropertyName("shown")] public int ShownLeagueId { get; set; }

    [JsonPropertyName("shift")] public long ShiftSeconds { get; set; }
}

/// <summary>
/// The weekly league of "LeagueConfig": a reported standard match of a player past <c>matchesRequired</c> matches
/// adds the place's points to the player's row of the running league, which is made in the newest group of the
/// player's tier with room (under the group's shared lock). A group is ranked with bots in its free places. A league
/// that has ended is never written again, so each player's result is worked out from the table when read; the
/// player reports its end seen once ("ReportLeagueEndShown"), which grants the position's chest.
/// </summary>
public sealed class LeagueModule : IServerModule
{
    public const string StatusMember = "leagueStatusData";
    public const string UserDataMemberName = "leagueUserData";
    public const string RefreshFlag = "LeagueStatusData";
    public const string StateKey = "league";
    public const string NothingToShow = "leagueEndNotToShow";
    public const string RewardSource = "league";
    public const int NoPosition = 99;
    public const string ProfileCardMemberName = "leagueTierId";

    public string Name => "League";

    public void Register(ModuleBuilder module) => module
        .Table(
            sqlite: "CREATE TABLE league_groups (league_id INTEGER NOT NULL, tier INTEGER NOT NULL, group_no INTEGER NOT NULL, members INTEGER NOT NULL, PRIMARY KEY (league_id, tier, group_no));"
                + " CREATE TABLE league_members (playfab_id TEXT NOT NULL, league_id INTEGER NOT NULL, tier INTEGER NOT NULL, group_no INTEGER NOT NULL, points INTEGER NOT NULL, points_at INTEGER NOT NULL, PRIMARY KEY (playfab_id, league_id));"
                + " CREATE INDEX league_members_group ON league_members(league_id, tier, group_no)",
            postgres: "CREATE TABLE league_groups (league_id INTEGER NOT NULL, tier INTEGER NOT NULL, group_no INTEGER NOT NULL, members INTEGER NOT NULL, PRIMARY KEY (league_id, tier, group_no));"
                + " CREATE TABLE league_members (playfab_id TEXT NOT NULL, league_id INTEGER NOT NULL, tier INTEGER NOT NULL, group_no INTEGER NOT NULL, points BIGINT NOT NULL, points_at BIGINT NOT NULL, PRIMARY KEY (playfab_id, league_id));"
                + " CREATE INDEX league_members_group ON league_members(league_id, tier, group_no)")
        .TitleData(LeagueConfig.TitleDataKey, value => LeagueConfig.Check(value, null, checkChests: false),
            [ChestsCatalogue.TitleDataKey], (value, other) => LeagueConfig.Check(value, other(ChestsCatalogue.TitleDataKey), checkChests: true))
        .ApplicationDataMember(StatusMember, Status)
        .ReplyMember(StatusMember, RefreshFlag, atStart: false, Status)
        .UserDataMember(UserDataMemberName, UserData, RefreshFlag)
        .MatchReported(AddPointsAsync)
        .Bonus(ChestsCatalogue.CardsBonus, CardsBonus)
        .ProfileCardMember(ProfileCardMemberName, context => JsonValue.Create(Config(context) is { } config ? CurrentTier(Read(context, config)) : 0))
        .Function("GetLeagueRanking", GetRanking)
        .Function("ReportLeagueEndShown", ReportEndShown)
        .Function("DebugLeagueForceEnd", ForceEnd, new FunctionOptions { DebugOnly = true });

    public static LeagueConfig? Config(FunctionContext context) => TitleRecords.Read<LeagueConfig>(context, LeagueConfig.TitleDataKey, TitleDataJson.Options);

    private static LeagueState State(FunctionContext context) => PlayerEconomy.Read<LeagueState>(context, StateKey);

    /// <summary>The server's now as the player's league sees it (moved on by the debug tool only).</summary>
    private static DateTime Now(FunctionContext context) => context.Now.AddSeconds(State(context).ShiftSeconds);

    private static long Millis(DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    /// <summary>The player's last two rows, the newest first.</summary>
    private static IReadOnlyList<LeagueRow> LastRows(FunctionContext context) =>
        context.Query("SELECT league_id, tier, group_no, points, points_at FROM league_members WHERE playfab_id = @p ORDER BY league_id DESC LIMIT 2",
            r => new LeagueRow(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2), r.GetInt64(3), r.GetInt64(4)), ("@p", context.PlayFabId));

    /// <summary>What the player's league records say now.</summary>
    private sealed record View(int CurrentLeague, LeagueRow? Current, LeagueRow? Ended, LeagueResult? EndedResult, bool EndToShow);

    private static View Read(FunctionContext context, LeagueConfig config)
    {
        var current = config.LeagueAt(Now(context));
        var rows = LastRows(context);
        var running = rows.FirstOrDefault(r => r.LeagueId == current);
        var ended = rows.FirstOrDefault(r => r.LeagueId < current);
        var result = ended is null ? null : LeagueGroups.Result(context, config, ended);
        var toShow = ended is not null && ended.LeagueId > State(context).ShownLeagueId;
        return new View(current, running, ended, result, toShow);
    }

    /// <summary>The tier the player plays the running league in: the row's, else the one the last league they finished moved them to.</summary>
    private static int CurrentTier(View view) => view.Current?.Tier ?? view.EndedResult?.NewTier ?? 0;

    private static JsonNode? Status(FunctionContext context) => Config(context) is { } config ? StatusOf(config, Now(context)) : null;

    private static JsonObject StatusOf(LeagueConfig config, DateTime now)
    {
        var league = config.LeagueAt(now);
        return new JsonObject { ["LeagueId"] = league, ["LeagueEndTime"] = IsoDate.Write(config.LeagueEnd(league)) };
    }

    private static JsonNode? UserData(FunctionContext context) => Config(context) is { } config ? UserDataOf(context, config, Read(context, config)) : null;

    private static JsonObject UserDataOf(FunctionContext context, LeagueConfig config, View view)
    {
        if (view.EndToShow)
        {
            return new JsonObject
            {
                ["LeagueId"] = view.Ended!.LeagueId,
                ["Tier"] = view.EndedResult!.NewTier,
                ["LastTier"] = view.Ended.Tier,
                ["Position"] = view.EndedResult.Position,
                ["LeagueEndToShow"] = true,
                ["RewardToClaim"] = view.EndedResult.Reward is { } reward ? JsonSerializer.SerializeToNode(reward) : null,
            };
        }
        var position = NoPosition;
        if (view.Current is { } row)
            position = Math.Max(0, LeagueGroups.PositionOf(LeagueGroups.Ranking(context, config, row.LeagueId, row.Tier, row.Group, Now(context), withNames: false), context.PlayFabId));
        return new JsonObject
        {
            ["LeagueId"] = view.Current?.LeagueId ?? view.Ended?.LeagueId ?? 0,
            ["Tier"] = CurrentTier(view),
            ["LastTier"] = view.Ended?.Tier ?? CurrentTier(view),
            ["Position"] = position,
            ["LeagueEndToShow"] = false,
            ["RewardToClaim"] = null,
        };
    }

    private static float CardsBonus(FunctionContext context)
    {
        if (Config(context) is not { } config)
            return 0f;
        var tier = CurrentTier(Read(context, config));
        return tier >= 0 && tier < config.Tiers.Count ? config.Tiers[tier].CardsBonus : 0f;
    }

    /// <summary>The place's points on the player's row of the running league; the row is made first, in the newest
    /// group of the player's tier with room, chosen under that tier's lock so players joining at once fill it once.</summary>
    private static async ValueTask AddPointsAsync(FunctionContext context, MatchResult match)
    {
        if (Config(context) is not { } config || match.MatchesPlayedBefore + 1 < config.MatchesRequired)
            return;
        var points = match.Place >= 0 && match.Place < config.PointsByPlace.Count ? config.PointsByPlace[match.Place] : 0;
        var now = Now(context);
        var at = Millis(now);
        var view = Read(context, config);
        LeagueRow row;
        if (view.Current is { } current)
        {
            row = current with { Points = current.Points + points, PointsAt = at };
            context.Execute("UPDATE league_members SET points = @points, points_at = @at WHERE playfab_id = @p AND league_id = @l",
                ("@points", row.Points), ("@at", at), ("@p", context.PlayFabId), ("@l", row.LeagueId));
        }
        else
        {
            var league = view.CurrentLeague;
            var tier = CurrentTier(view);
            await context.LockAsync($"league-{league}-{tier}");
            var newest = context.Query("SELECT group_no, members FROM league_groups WHERE league_id = @l AND tier = @t ORDER BY group_no DESC LIMIT 1",
                r => (Group: r.GetInt32(0), Members: r.GetInt32(1)), ("@l", league), ("@t", tier)).FirstOrDefault();
            int group;
            if (newest == default || newest.Members >= config.GroupSize)
            {
                group = newest == default ? 0 : newest.Group + 1;
                context.Execute("INSERT INTO league_groups (league_id, tier, group_no, members) VALUES (@l, @t, @g, 1)", ("@l", league), ("@t", tier), ("@g", group));
            }
            else
            {
                group = newest.Group;
                context.Execute("UPDATE league_groups SET members = members + 1 WHERE league_id = @l AND tier = @t AND group_no = @g", ("@l", league), ("@t", tier), ("@g", group));
            }
            row = new LeagueRow(league, tier, group, points, at);
            context.Execute("INSERT INTO league_members (playfab_id, league_id, tier, group_no, points, points_at) VALUES (@p, @l, @t, @g, @points, @at)",
                ("@p", context.PlayFabId), ("@l", league), ("@t", tier), ("@g", group), ("@points", (long)points), ("@at", at));
        }
        // The reads see the rows as committed: the pushed record ranks the row as this call writes it.
        var data = UserDataOf(context, config, view);
        if (!view.EndToShow)
        {
            var ranking = LeagueGroups.Ranking(context, config, row.LeagueId, row.Tier, row.Group, now, withNames: false,
                new RankedEntry(context.PlayFabId, row.Points, row.PointsAt, false, "", ""));
            data["LeagueId"] = row.LeagueId;
            data["Tier"] = row.Tier;
            data["Position"] = Math.Max(0, LeagueGroups.PositionOf(ranking, context.PlayFabId));
        }
        match.UserData[UserDataMemberName] = data;
    }

    /// <summary>The group of the league the player's records show: the one whose end is to show, else the running one.</summary>
    private static ValueTask<FunctionOutcome> GetRanking(FunctionContext context)
    {
        var reply = new JsonObject { ["ranking"] = new JsonArray(), ["userRanking"] = null };
        if (Config(context) is not { } config)
            return ValueTask.FromResult(FunctionOutcome.Ok(reply));
        var view = Read(context, config);
        var row = view.EndToShow ? view.Ended : view.Current;
        if (row is null)
            return ValueTask.FromResult(FunctionOutcome.Ok(reply));
        var at = view.EndToShow ? config.LeagueEnd(row.LeagueId) : Now(context);
        var ranking = LeagueGroups.Ranking(context, config, row.LeagueId, row.Tier, row.Group, at, withNames: true);
        var rows = new JsonArray();
        for (var i = 0; i < ranking.Count; i++)
        {
            rows.Add(LeagueGroups.Row(ranking[i], i));
            if (ranking[i].Id == context.PlayFabId)
                reply["userRanking"] = LeagueGroups.Row(ranking[i], i);
        }
        reply["ranking"] = rows;
        return ValueTask.FromResult(FunctionOutcome.Ok(reply));
    }

    private static ValueTask<FunctionOutcome> ReportEndShown(FunctionContext context)
    {
        if (Config(context) is not { } config)
            return ValueTask.FromResult(FunctionOutcome.Fail(NothingToShow));
        var view = Read(context, config);
        if (!view.EndToShow)
            return ValueTask.FromResult(FunctionOutcome.Fail(NothingToShow));
        var state = State(context);
        state.ShownLeagueId = view.Ended!.LeagueId;
        PlayerEconomy.Write(context, StateKey, state);
        var granted = view.EndedResult!.Reward is { } reward ? RewardGrant.Apply(context, [reward], RewardSource) : [];
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject
        {
            ["Status"] = StatusOf(config, Now(context)),
            ["Rewards"] = JsonSerializer.SerializeToNode(granted),
            ["UserData"] = UserDataOf(context, config, view with { EndToShow = false }),
        }));
    }

    /// <summary>Ends the player's running league for them now: their league clock moves on to its end.</summary>
    private static ValueTask<FunctionOutcome> ForceEnd(FunctionContext context)
    {
        if (Config(context) is not { } config)
            return ValueTask.FromResult(FunctionOutcome.Fail("leagueNotConfigured"));
        var now = Now(context);
        var state = State(context);
        state.ShiftSeconds += (long)Math.Ceiling((config.LeagueEnd(config.LeagueAt(now)) - now).TotalSeconds);
        PlayerEconomy.Write(context, StateKey, state);
        var view = Read(context, config);
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject
        {
            [StatusMember] = StatusOf(config, Now(context)),
            ["userData"] = new JsonObject { [UserDataMemberName] = UserDataOf(context, config, view) },
        }));
    }
}
