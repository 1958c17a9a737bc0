using UI.Progression;

namespace Game.Tests.Progression;

/// <summary>The trophy road's button walk, collect rule and slider midpoints.</summary>
[ParallelSafe]
public sealed class TrophyRoadRulesTests
{
    private static TrophyRoadRewardData Reward(int index, int trophies, int collect) => new() { roadIndex = index, trophiesRequired = trophies, isCollectable = true, collectIndex = collect };

    private static TrophyRoadRewardData Arena(int index, int trophies) => new() { roadIndex = index, trophiesRequired = trophies, unlockedArenaName = "arena" + index };

    private static TrophyRoadRewardData Tier(int index, int score) => new() { roadIndex = index, trophiesRequired = score, seasonTierName = "tier" + index };

    // Rewards at 20, 50 and 80 trophies, an arena at 100, a season tier at 120, a reward at 150.
    private static readonly TrophyRoadRewardData[] Road = [Reward(0, 20, 0), Reward(1, 50, 1), Reward(2, 80, 2), Arena(3, 100), Tier(4, 120), Reward(5, 150, 3)];

    [Theory]
    [InlineData(new[] { true }, 90, 90, 1, true)]
    [InlineData(new[] { true, false, true }, 90, 90, 1, true)]
    [InlineData(new bool[0], 10, 10, 0, false)]
    [InlineData(new[] { true, true, true }, 110, 110, 4, false)]
    // The season tier goes by the season score when it is the smaller.
    [InlineData(new[] { true, true, true }, 130, 110, 4, false)]
    [InlineData(new[] { true, true, true }, 130, 130, 5, false)]
    [InlineData(new[] { true, true, true, true }, 200, 200, -1, false)]
    // Arena reached after being the milestone: the walk moves on.
    [InlineData(new[] { true, true, true }, 99, 99, 3, false)]
    [InlineData(new[] { true, true, true }, 100, 99, 4, false)]
    public void The_button_shows_the_first_open_reward_or_unreached_milestone(bool[] claimed, int max, int season, int index, bool collect)
    {
        Assert.Equal((index, collect), TrophyRoadRules.ButtonMilestone(Road, claimed, max, season));
    }

    [Fact]
    public void A_reward_past_the_next_unclaimed_one_is_passed_over()
    {
        // Road order differs from collect order: the reward collected fourth comes before the third on the road.
        TrophyRoadRewardData[] road = [Reward(0, 20, 0), Reward(1, 30, 3), Reward(2, 40, 1)];
        Assert.Equal((2, true), TrophyRoadRules.ButtonMilestone(road, [true], 60, 60));
    }

    [Theory]
    [InlineData(new[] { true, false, true }, 1, 500, true)]
    [InlineData(new[] { true, false, true }, 0, 500, false)]
    [InlineData(new[] { true, false, true }, 2, 500, false)]
    [InlineData(new[] { true, false, true }, 3, 500, false)]
    [InlineData(new[] { true, true }, 2, 79, false)]
    [InlineData(new[] { true, true }, 2, 80, true)]
    [InlineData(new[] { true, true, true, true }, 4, 9999, false)]
    [InlineData(new bool[0], 0, 20, true)]
    public void Only_the_first_unclaimed_reward_in_collect_order_can_be_collected(bool[] claimed, int collectIndex, int maxTrophies, bool button)
    {
        int[] needed = [20, 50, 80, 150];
        Assert.Equal(button, TrophyRoadRules.HasCollectButton(collectIndex, claimed, needed, maxTrophies));
    }

    [Theory]
    // The first row (previous 0): from half its requirement; the requirement in the middle.
    [InlineData(100, 0, 200, 49, false, 0f)]
    [InlineData(100, 0, 200, 50, true, 0f)]
    [InlineData(100, 0, 200, 75, true, 0.25f)]
    [InlineData(100, 0, 200, 100, true, 0.5f)]
    [InlineData(100, 0, 200, 125, true, 0.75f)]
    [InlineData(100, 0, 200, 150, false, 1f)]
    // The last row (next = its own): on it only below the requirement; at it empty, above it full.
    [InlineData(100, 50, 100, 90, true, 0.3f)]
    [InlineData(100, 50, 100, 100, false, 0f)]
    [InlineData(100, 50, 100, 101, false, 1f)]
    // Halves rounded toward zero.
    [InlineData(101, 0, 200, 50, true, 0f)]
    [InlineData(101, 0, 200, 150, false, 1f)]
    public void The_slider_places_the_trophies_between_the_midpoints(int required, int previous, int next, int trophies, bool onSlider, float value)
    {
        var (on, at) = TrophyRoadRules.Slider(required, previous, next, trophies);
        Assert.Equal(onSlider, on);
        Assert.Equal(value, at, 3);
    }

    private static Configs.ComponentData Part(string id, string type, int order, int arena = 1, bool enabled = true, string upgrade = "common") =>
        new() { ItemData = new Tarvik.Backend.Inventory.ItemData { itemId = id, type = type, sortOrder = order, arenaChests = arena, enabled = enabled, upgradeType = upgrade } };

    [Fact]
    public void An_arenas_card_shows_its_own_enabled_components_not_starters_by_type_rank_then_sort_order()
    {
        var all = new[]
        {
            Part("food2", "food", 2), Part("hat", "hat", 9), Part("bat1", "bat", 5), Part("food1", "food", 1), Part("ball", "default_ball", 3),
            Part("bag", "bag", 0), Part("wrap", "wrap", 4), Part("kit", "carekit", 6),
            // Not this arena's, not enabled, a starter, an empty slot's placeholder: never shown.
            Part("other", "bat", 0, arena: 2), Part("off", "bat", 0, enabled: false), Part("starter", "bat", 0, upgrade: "starter"),
            Part("none", "bag", 0, upgrade: "empty"),
        };
        Assert.Equal(["hat", "ball", "bat1", "wrap", "bag", "kit", "food1", "food2"], TrophyRoadRules.ArenaComponents(all, 1).Select(c => c.ItemId));
        Assert.Empty(TrophyRoadRules.ArenaComponents(all, 5));
    }
}
