using System.Text.Json.Nodes;
using Game.Match;

namespace Game.Tests.Match;

[ParallelSafe]
public sealed class MatchRewardsTests
{
    [Theory]
    [InlineData(12, 10, 5, 3, 0)]   // the pool lacks two tokens: nothing, not the ten it has
    [InlineData(12, 12, 3, 3, 12)]
    [InlineData(6, 30, 2, 3, 0)]    // too few matches before this one
    [InlineData(6, 30, 3, 3, 6)]
    [InlineData(0, 30, 9, 3, 0)]
    [InlineData(6, 30, 0, 0, 6)]
    public void Battle_pass_tokens_come_whole_from_a_pool_that_holds_them_after_enough_matches(int reward, int pool, int played, int needed, int expected) =>
        Assert.Equal(expected, MatchRewards.BattlePassTokens(reward, pool, played, needed));

    /// <summary>The rows the server's match report is held to as well (tests/Support/trophies-per-place.json).</summary>
    public static TheoryData<string, int[], int, int, int> TrophiesRows()
    {
        var path = Path.Combine(RepositoryContent.Root, "..", "tests", "Support", "trophies-per-place.json");
        var rows = new TheoryData<string, int[], int, int, int>();
        foreach (var row in JsonNode.Parse(File.ReadAllText(path))!["rows"]!.AsArray())
            rows.Add((string)row!["case"]!, row["table"]!.AsArray().Select(n => (int)n!).ToArray(), (int)row["place"]!, (int)row["current"]!, (int)row["trophies"]!);
        return rows;
    }

    [Theory]
    [MemberData(nameof(TrophiesRows))]
    public void Trophies_follow_the_venues_table_and_never_take_the_total_below_zero(string @case, int[] table, int place, int current, int expected)
    {
        var trophies = MatchRewards.TrophiesForPlace(table, place, current);
        Assert.True(trophies == expected, $"{@case}: {trophies} trophies, expected {expected}");
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]   // the server refuses both claims; the screen shows none meanwhile
    public void A_place_outside_the_match_gives_no_trophies(int place) =>
        Assert.Equal(0, MatchRewards.TrophiesForPlace([35, 25, 15, -10, -15, -20], place, 100));
}
