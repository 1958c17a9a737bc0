using Tarvik.Backend.Leaderboards;
using Tarvik.Backend.League;
using UI.Progression;

namespace Game.Tests.Progression;

/// <summary>The league ranking's zone separators, with the shipped ranges (top 3 above 60 points up two, up to 15th
/// above 20 up one, past 80th or without points down one).</summary>
[ParallelSafe]
public sealed class LeagueRankingListTests
{
    private static readonly LeaguePromotionRangeData[] Ranges =
    [
        new() { FromPos = 0, ToPos = 2, MinPoints = 60, TierChange = 2 },
        new() { FromPos = 3, ToPos = 14, MinPoints = 20, TierChange = 1 },
        new() { FromPos = 79, ToPos = 99, MinPoints = 0, TierChange = -1 },
    ];

    private static LeaderboardData Board(params long[] points) => new()
    {
        ranking = points.Select((p, i) => new RankingUserData { id = "p" + i, position = i, statValue = p }).ToList(),
    };

    /// <summary>The list as text: row positions, and "+2", "+1", "-1" for separators.</summary>
    private static string Layout(List<object> list) => string.Join(" ", list.Select(o => o is RankingUserData r ? r.position.ToString() : ((int)o).ToString("+0;-0;0")));

    [Fact]
    public void Separators_go_before_the_first_row_past_each_zone_and_a_row_can_take_two()
    {
        // 100 rows: the first three far ahead, then 70 points down to 21, then a few, the last with none.
        var points = Enumerable.Range(0, 100).Select(i => i < 3 ? 100L : i < 15 ? 50L : i < 99 ? 10L : 0L).ToArray();
        var list = new List<object>();
        var user = LeagueRankingList.Prepare(list, Board(points), 50, "League", 2, Ranges, 6);
        var text = Layout(list);
        Assert.StartsWith("0 1 2 +2 3 ", text);
        Assert.Contains(" 14 +1 15 ", text);
        // Row 15 has 10 points: outside the +1 zone; the -1 zone starts at 80 (past FromPos 79).
        Assert.Contains(" 79 -1 80 ", text);
        Assert.Equal(52, user);
        Assert.Equal("p50", ((RankingUserData)list[user]).id);
        Assert.All(list.OfType<RankingUserData>(), r => Assert.Equal("League", r.cachedRankingType));
    }

    [Fact]
    public void A_row_without_points_can_close_both_upper_zones_at_once()
    {
        var list = new List<object>();
        LeagueRankingList.Prepare(list, Board(100, 0, 0), 0, "League", 2, Ranges, 6);
        // Row 1: no points, out of the +2 zone (separator), then out of the +1 zone too, then inside the -1 zone.
        Assert.Equal("0 +2 +1 -1 1 2", Layout(list));
    }

    [Fact]
    public void Everyone_in_the_promotion_zone_puts_the_separators_at_the_end_in_configured_order()
    {
        var list = new List<object>();
        LeagueRankingList.Prepare(list, Board(100, 90, 80), 2, "League", 2, Ranges, 6);
        Assert.Equal("0 1 2 +2 +1 -1", Layout(list));
    }

    [Theory]
    [InlineData(0, "0 1 2 +2 +1")]
    [InlineData(5, "0 1 2 -1")]
    public void The_lowest_tier_has_no_demotion_and_the_highest_no_promotion_separator(int tier, string layout)
    {
        var list = new List<object>();
        LeagueRankingList.Prepare(list, Board(100, 90, 80), 0, "League", tier, Ranges, 6);
        Assert.Equal(layout, Layout(list));
    }

    [Fact]
    public void A_separator_above_the_player_moves_the_pinned_row_down_and_one_below_does_not()
    {
        var list = new List<object>();
        Assert.Equal(4, LeagueRankingList.Prepare(list, Board(100, 100, 100, 50, 50), 3, "League", 2, Ranges, 6));
        Assert.Equal(1, LeagueRankingList.Prepare(list, Board(100, 100, 100, 50, 50), 1, "League", 2, Ranges, 6));
    }
}
