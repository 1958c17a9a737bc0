/*
 * Tests the league's rules as plain functions, without a server. Shipped loads the real
 * LeagueConfig.json from the repository, and the cases run LeagueGroups.NewTier, RewardAt and
 * Compare, and LeagueConfig.Check, on it or on entries made by hand. Changing the shipped ranges,
 * tiers or chests can therefore break these cases though no code changed.
 */
using System.Text.Json;
using Server.Features.League;

namespace Server.Tests.League;

/// <summary>The week's end rules of the shipped league (groups of 100, six tiers), the ranking's order and the
/// configuration's refusals.</summary>
[ParallelSafe]
public sealed class LeagueRulesTests
{
    /// <summary>
    /// Reads the file anew on each call. The settings sit under a LeagueConfig member, so that
    /// element is cut out before it is deserialized.
    /// </summary>
    private static LeagueConfig Shipped()
    {
        var text = File.ReadAllText(Path.Combine(Repository(), "content", "server", "title-data", "live-ops", "LeagueConfig.json"));
        return JsonSerializer.Deserialize<LeagueConfig>(JsonDocument.Parse(text).RootElement.GetProperty("LeagueConfig").GetRawText())!;
    }

    /// <summary>
    /// Climbs from the test binaries' folder until a parent holds the solution file, so it works
    /// from whatever depth the build output has. Reaching the drive's root without finding it
    /// throws.
    /// </summary>
    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Halvessa.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("No repository above the tests.");
    }

    /// <summary>
    /// Positions count from 0. The cases sit on both sides of each edge: 14 still rises and 15
    /// stays, 79 stays and 80 falls. The result is held within tiers 0 to 5, so tier 4 with a
    /// change of 2 ends at 5.
    /// </summary>
    [Theory]
    // Tier 2, points above every range's minimum.
    [InlineData(2, 0, 100, 4)]
    [InlineData(2, 3, 100, 3)]
    [InlineData(2, 14, 100, 3)]
    [InlineData(2, 15, 100, 2)]
    [InlineData(2, 79, 100, 2)]
    [InlineData(2, 80, 100, 1)]
    // 55 points at position 1 miss the top zone's 60 yet pass the next one's 20; no points at all demote anywhere.
    [InlineData(2, 1, 55, 3)]
    [InlineData(2, 1, 60, 3)]
    [InlineData(2, 0, 0, 1)]
    [InlineData(2, 20, 20, 2)]
    // The lowest tier ignores demotions and the highest promotions.
    [InlineData(0, 99, 0, 0)]
    [InlineData(5, 0, 100, 5)]
    [InlineData(4, 0, 100, 5)]
    public void A_final_position_moves_the_player_by_the_first_range_that_holds_it(int tier, int position, long points, int newTier)
    {
        Assert.Equal(newTier, LeagueGroups.NewTier(Shipped(), tier, position, points));
    }

    /// <summary>
    /// Position 19 is the last with a chest and 20 the first without. First place with 0 points
    /// gets none, so a point is needed whatever the position.
    /// </summary>
    [Theory]
    [InlineData(0, 12, "Gold")]
    [InlineData(1, 12, "Silver")]
    [InlineData(4, 1, "Silver")]
    [InlineData(19, 1, "Support")]
    [InlineData(20, 12, null)]
    [InlineData(0, 0, null)]
    public void The_chest_is_the_positions_range_for_a_player_with_a_point(int position, long points, string? chest)
    {
        Assert.Equal(chest, LeagueGroups.RewardAt(Shipped(), position, points)?.Name);
    }

    [Fact]
    public void The_ranking_goes_by_points_then_real_players_then_who_got_there_first_then_the_id()
    {
        // Bots carry time 0, earlier than any real entry here. Bot a still lands behind the real
        // players on 10 points, which shows that being real is compared before time.
        RankedEntry Real(string id, long points, long at) => new(id, points, at, false, "", "");
        RankedEntry Bot(string id, long points) => new(id, points, 0, true, "", "");
        var entries = new List<RankedEntry> { Bot("bot:a", 10), Real("late", 10, 200), Bot("bot:b", 12), Real("b", 10, 100), Real("a", 10, 100), Real("low", 3, 1) };
        entries.Sort(LeagueGroups.Compare);
        // Entries a and b tie on points and time and went in as b, a, so only the id can order
        // them. List.Sort is not stable, so without that last key tied entries could come out in
        // any order.
        Assert.Equal(["bot:b", "a", "b", "late", "bot:a", "low"], entries.Select(e => e.Id));
    }

    /// <summary>
    /// Each case replaces one member of a valid league. Tier ids start at 0, a range must stay
    /// within positions 0 to 99, a later promotion range may not give more than an earlier one, a
    /// chest must exist, and the bots' minimum may not exceed their maximum.
    /// </summary>
    [Theory]
    [InlineData("\"tiers\": [{\"Id\": 1}]", "tiers[0].Id")]
    [InlineData("\"promotionRanges\": [{\"FromPos\": 0, \"ToPos\": 100, \"TierChange\": 1}]", "promotionRanges[0]")]
    [InlineData("\"promotionRanges\": [{\"FromPos\": 0, \"ToPos\": 2, \"TierChange\": 1}, {\"FromPos\": 3, \"ToPos\": 9, \"TierChange\": 2}]", "promotionRanges[1].TierChange")]
    [InlineData("\"rewardRanges\": [{\"StartPos\": 0, \"EndPos\": 0, \"Chest\": \"Platinum\"}]", "rewardRanges[0].Chest")]
    [InlineData("\"rewardRanges\": [{\"StartPos\": -1, \"EndPos\": 0, \"Chest\": \"Gold\"}]", "rewardRanges[0]")]
    [InlineData("\"botPointsPerDay\": [5, 2]", "botPointsPerDay")]
    public void A_league_that_does_not_fit_is_refused_naming_the_member(string member, string named)
    {
        var good = JsonSerializer.Serialize(Shipped());
        var node = System.Text.Json.Nodes.JsonNode.Parse(good)!.AsObject();
        var change = System.Text.Json.Nodes.JsonNode.Parse("{" + member + "}")!.AsObject();
        // A JsonNode can have only one parent, so the value is detached before it is assigned.
        // ToList takes a copy first, because removing while enumerating would throw.
        foreach (var (key, value) in change.ToList())
        {
            change.Remove(key);
            node[key] = value;
        }
        const string chests = """{"chestsWithRarityDraws": [{"chestId": "Gold", "level": 1}, {"chestId": "Silver", "level": 1}, {"chestId": "Support", "level": 1}]}""";
        // The unchanged league must pass against the same chests, so the refusal below can only
        // come from the replaced member.
        Assert.Null(LeagueConfig.Check(good, chests, checkChests: true));
        Assert.StartsWith(named, LeagueConfig.Check(node.ToJsonString(), chests, checkChests: true));
    }
}
