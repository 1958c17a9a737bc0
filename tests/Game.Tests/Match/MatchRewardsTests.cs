using Game.Match;

namespace Game.Tests.Match;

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

    [Theory]
    [InlineData(0, 0, 0, 35)]
    [InlineData(0, 5, 0, 0)]
    [InlineData(1, 5, 500, -20)]
    [InlineData(1, 5, 12, -12)]  // the total never goes below 0
    [InlineData(1, 3, 0, 0)]
    [InlineData(1, 6, 500, 0)]
    public void Trophies_follow_the_venue_and_the_place_and_never_take_the_total_below_zero(int venue, int place, int current, int expected) =>
        Assert.Equal(expected, MatchRewards.TrophiesForPlace(venue, place, current));
}
