using UI.Progression;

namespace Game.Tests.Progression;

/// <summary>The week-end popup's banner, tier change and tier rows (three rows, six tiers).</summary>
[ParallelSafe]
public sealed class WeekEndLayoutTests
{
    [Theory]
    // Promoted by three tiers: the change is 2, the top row the higher tier itself.
    [InlineData(4, 1, 2, "promotedUp", WeekEndLayout.Promoted, new[] { 4, 3, 2 })]
    [InlineData(2, 1, 1, "promotedUp", WeekEndLayout.Promoted, new[] { 3, 2, 1 })]
    [InlineData(2, 2, 0, "stayInDivision", WeekEndLayout.Stayed, new[] { 3, 2, 1 })]
    [InlineData(1, 2, -1, "downgrade", WeekEndLayout.Demoted, new[] { 3, 2, 1 })]
    // At the bottom the rows never run under tier 0; at the top the extra tier is clamped to the last.
    [InlineData(0, 0, 0, "stayInDivision", WeekEndLayout.Stayed, new[] { 2, 1, 0 })]
    [InlineData(5, 5, 0, "stayInDivision", WeekEndLayout.Stayed, new[] { 5, 4, 3 })]
    public void The_banner_and_the_rows_follow_the_tier_change(int current, int last, int change, string key, int colour, int[] rows)
    {
        Assert.Equal(change, WeekEndLayout.Change(current, last));
        Assert.Equal((key, colour), WeekEndLayout.Banner(change));
        Assert.Equal(rows, WeekEndLayout.RowTiers(current, last, 3, 6));
    }

    [Fact]
    public void Rows_beyond_the_tiers_stay_empty_rather_than_indexing_below_tier_zero()
    {
        Assert.Equal([1, 0, -1, -1], WeekEndLayout.RowTiers(0, 0, 4, 2));
    }

    [Theory]
    [InlineData(10, 10, true)]
    [InlineData(10, 9, true)]
    [InlineData(10, 8, false)]
    public void A_league_two_weeks_behind_skips_the_tiers_step(int current, int user, bool shown)
    {
        Assert.Equal(shown, WeekEndLayout.ShowsNextStep(current, user));
    }
}

/// <summary>The ranking-rise popup's slots, ten rows in view.</summary>
[ParallelSafe]
public sealed class PositionChangeSlotsTests
{
    [Theory]
    // From 40th to 35th: 35th in the middle slot, the row rising from half a list below.
    [InlineData(40, 35, 30, 10, 5)]
    // Near the top the list starts at the first entry: from 3rd to 1st, slot 3 to slot 1.
    [InlineData(3, 1, 0, 3, 1)]
    // A long climb starts at most half a list below.
    [InlineData(90, 20, 15, 10, 5)]
    [InlineData(12, 5, 0, 9, 5)]
    public void The_new_rank_sits_in_the_middle_and_the_old_one_at_most_half_a_list_below(int last, int current, int first, int start, int target)
    {
        Assert.Equal((first, start, target), PositionChangeSlots.For(10, last, current));
    }
}
