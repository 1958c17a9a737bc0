using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Server.Economy;
using Server.Functions;

namespace Server.Features.League;

/// <summary>A player's row of one league: the group they were placed in and the points they made there.</summary>
public sealed record LeagueRow(int LeagueId, int Tier, int Group, long Points, long PointsAt);

/// <summary>One entry of a group's ranking: a real member or a bot, with the points it holds at the ranking's time.</summary>
public sealed record RankedEntry(string Id, long Points, long PointsAt, bool IsBot, string Name, string AvatarId);

/// <summary>Where a player finished a league: the final position, the tier it moves them to and the chest it earns.</summary>
public sealed record LeagueResult(int Position, long Points, int NewTier, RewardEntry? Reward);

/// <summary>
/// The groups of a league: their rankings (real members from the table, bots worked out from a seed and the clock,
/// never stored) and a finished league's results, read from the rows no call changes once the league has ended.
/// </summary>
public static class LeagueGroups
{
    public const string BotPrefix = "bot:";
    private const string ProfileProjection = "playerProfile";

    public static string BotId(int league, int tier, int group, int index) =>
        string.Create(CultureInfo.InvariantCulture, $"{BotPrefix}{league}:{tier}:{group}:{index}");

    /// <summary>The group's ranking at <paramref name="at"/> (bots stop gaining at the league's end), best first;
    /// <paramref name="pending"/> is the caller's row as this call writes it (the reads see only what is committed).</summary>
    public static List<RankedEntry> Ranking(FunctionContext context, LeagueConfig config, int league, int tier, int group, DateTime at, bool withNames, RankedEntry? pending = null)
    {
        var members = context.Query("SELECT playfab_id, points, points_at FROM league_members WHERE league_id = @l AND tier = @t AND group_no = @g",
            r => (Id: r.GetString(0), Points: r.GetInt64(1), At: r.GetInt64(2)), ("@l", league), ("@t", tier), ("@g", group));
        var entries = new List<RankedEntry>(config.GroupSize);
        if (pending is not null)
            entries.Add(pending);
        foreach (var member in members)
        {
            if (member.Id == pending?.Id)
                continue;
            var (name, avatar) = withNames ? Card(context, member.Id) : ("", "");
            entries.Add(new RankedEntry(member.Id, member.Points, member.At, false, name, avatar));
        }
        var end = config.LeagueEnd(league);
        var days = Math.Max(0, (long)Math.Floor(((at < end ? at : end) - config.LeagueStart(league)).TotalDays));
        var secret = context.SharedSecret(SeededDraw.SecretSetting);
        for (var i = 0; entries.Count < config.GroupSize; i++)
        {
            var random = BotRandom(secret, league, tier, group, i);
            var pace = random.Next(config.BotPointsPerDay[0], config.BotPointsPerDay[1] + 1);
            var name = config.BotNames[random.Next(config.BotNames.Count)];
            var avatar = (1 + random.Next(7)).ToString(CultureInfo.InvariantCulture);
            entries.Add(new RankedEntry(BotId(league, tier, group, i), pace * days, 0, true, name, avatar));
        }
        entries.Sort(Compare);
        return entries;
    }

    /// <summary>Points descending, then real members before bots, then who reached their points first, then the id.</summary>
    public static int Compare(RankedEntry a, RankedEntry b)
    {
        var order = b.Points.CompareTo(a.Points);
        if (order == 0)
            order = a.IsBot.CompareTo(b.IsBot);
        if (order == 0)
            order = a.PointsAt.CompareTo(b.PointsAt);
        return order != 0 ? order : string.CompareOrdinal(a.Id, b.Id);
    }

    private static Random BotRandom(string secret, int league, int tier, int group, int index)
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"{secret}/league/{league}/{tier}/{group}/{index}");
        return new Random(BitConverter.ToInt32(SHA256.HashData(Encoding.UTF8.GetBytes(text)), 0));
    }

    private static (string Name, string Avatar) Card(FunctionContext context, string playerId)
    {
        if (context.GetPublicProjection(ProfileProjection, playerId) is not { } text)
            return ("", "");
        try
        {
            var card = JsonNode.Parse(text);
            return (card?["userDisplayName"]?.GetValue<string>() ?? "", card?["userAvatar"]?.ToString() ?? "");
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            return ("", "");
        }
    }

    /// <summary>The tier change of a final position: the first range, in configured order, that holds it.</summary>
    public static int TierChange(LeagueConfig config, int position, long points)
    {
        foreach (var range in config.PromotionRanges)
        {
            if (Holds(range, position, points))
                return range.TierChange;
        }
        return 0;
    }

    /// <summary>A promotion range holds the positions up to its end with more than its points (the range before it
    /// takes the better ones first); a demotion range the positions past its start, and any position with too few points.</summary>
    public static bool Holds(LeaguePromotionRange range, int position, long points) => range.TierChange < 0
        ? (range.FromPos > 0 && position > range.FromPos) || points <= range.MinPoints
        : position <= range.ToPos && points > range.MinPoints;

    public static int NewTier(LeagueConfig config, int tier, int position, long points) =>
        Math.Clamp(tier + TierChange(config, position, points), 0, config.Tiers.Count - 1);

    /// <summary>The chest of the position's reward range, for a player who made at least one point.</summary>
    public static RewardEntry? RewardAt(LeagueConfig config, int position, long points)
    {
        if (points < 1)
            return null;
        var range = config.RewardRanges.FirstOrDefault(r => position >= r.StartPos && position <= r.EndPos);
        return range is null ? null : new RewardEntry { RewardType = RewardEntry.Chest, Name = range.Chest, Count = 1 };
    }

    public static int PositionOf(List<RankedEntry> ranking, string playerId) => ranking.FindIndex(e => e.Id == playerId);

    /// <summary>The player's result of a league that has ended.</summary>
    public static LeagueResult Result(FunctionContext context, LeagueConfig config, LeagueRow row)
    {
        var ranking = Ranking(context, config, row.LeagueId, row.Tier, row.Group, config.LeagueEnd(row.LeagueId), withNames: false);
        var position = Math.Max(0, PositionOf(ranking, context.PlayFabId));
        return new LeagueResult(position, row.Points, NewTier(config, row.Tier, position, row.Points), RewardAt(config, position, row.Points));
    }

    public static JsonObject Row(RankedEntry entry, int position) => new()
    {
        ["statValue"] = entry.Points,
        ["id"] = entry.Id,
        ["name"] = entry.Name,
        ["guildName"] = "",
        ["avatarId"] = entry.AvatarId,
        ["position"] = position,
        ["nicknamePreset"] = "",
    };
}
