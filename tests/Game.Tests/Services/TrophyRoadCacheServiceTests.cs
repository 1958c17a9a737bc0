/*
 * Tests how the cached trophy road is merged from three sources: reward thresholds, arena unlocks
 * and season tiers. Before each test the constructor fills the progression, seasons and rewards
 * services of a freshly started rig, which must happen before the first read because the road is
 * built then and kept. The tests read it through Road and turn entries into short texts with
 * Describe, so order, kind and indices are compared together.
 */
using Game.Tests.Fakes;
using Game.Tests.Support;
using Project.Services;
using Tarvik.Addressables;
using Tarvik.Backend;
using Tarvik.Backend.Progression;
using Tarvik.Backend.Seasons;
using Tarvik.Backend.TrophyRoad;
using Veltrane;

namespace Game.Tests.Services;

using Core = Veltrane.Core;

[Collection("Engine")]
public sealed class TrophyRoadCacheServiceTests : IDisposable
{
    // Four standard arenas and one that is not on the road.
    private const string Catalogue = """
        "ArenasConfig": { "Arenas": [
            { "ArenaId": "Forest", "SceneName": "Forest" }, { "ArenaId": "Practice", "SceneName": "Practice", "IsStandardArena": false },
            { "ArenaId": "Canyon", "SceneName": "Canyon" }, { "ArenaId": "Lagoon", "SceneName": "Lagoon" }, { "ArenaId": "Summit", "SceneName": "Summit" } ] }
        """;

    private readonly GameRig rig = new(Catalogue,
        [typeof(AddressablesService), typeof(ArenasManagementService), typeof(FakeProgressionService), typeof(FakeSeasonsService), typeof(Rewards), typeof(TrophyRoadCacheService)],
        beforeStart: engine => engine.Types.Register([typeof(Rewards)]));

    public TrophyRoadCacheServiceTests()
    {
        // Venues pair by position with the standard arenas only. Practice is skipped, so venue 2
        // at 250 trophies is Lagoon, the fourth catalogue entry.
        Core.GetService<FakeProgressionService>()!.Venues = [Venue(0), Venue(100), Venue(250), Venue(400)];
        Core.GetService<FakeSeasonsService>()!.Tiers = [new() { TierName = "Bronze", RequiredScore = 250 }, new() { TierName = "Silver", RequiredScore = 500 }];
        var rewards = Core.GetService<Rewards>()!;
        // Thresholds and List are parallel: SC needs 250, HC 50 and Chest 300. They are out of
        // order, so a reward's collectIndex differs from its place on the road.
        rewards.Thresholds = [250, 50, 300];
        rewards.List = [Reward("SC", 100), Reward("HC", 5), Reward("Chest", 1)];
    }

    public void Dispose() => rig.Dispose();

    private static TrophyRoadCacheService Road => Core.GetService<TrophyRoadCacheService>()!;

    private static VenueData Venue(int trophies) => new() { requiredTrophies = trophies };

    private static RewardData Reward(string name, int count) => new() { name = name, count = count };

    /// <summary>
    /// The kind is decided in order: collectable first, then a non-empty arena name, and what is
    /// left counts as a season tier.
    /// </summary>
    private static string Describe(UI.Progression.TrophyRoadRewardData r) =>
        $"{r.roadIndex}:{r.trophiesRequired} " + (r.isCollectable ? $"reward {r.collectIndex} {r.rewardData?.name}" : r.unlockedArenaName != "" ? $"arena {r.venueId} {r.unlockedArenaName}" : $"tier {r.seasonTierName}");

    [Fact]
    public void Rewards_arena_unlocks_and_season_tiers_make_one_road_by_trophies_with_equal_ones_in_a_fixed_order()
    {
        Assert.Equal(
        [
            "0:0 arena 0 Forest", "1:50 reward 1 HC", "2:100 arena 1 Canyon",
            // At 250 trophies: the reward, then the arena, then the tier.
            "3:250 reward 0 SC", "4:250 arena 2 Lagoon", "5:250 tier Bronze",
            "6:300 reward 2 Chest", "7:400 arena 3 Summit", "8:500 tier Silver",
        ], Road.GetRewardsList().Select(Describe));
    }

    [Fact]
    public void A_position_outside_the_road_gives_none_and_builds_the_road_first()
    {
        Assert.Null(Road.GetTrophyReward(-1));
        // Three rewards, four arenas and two tiers make nine entries, so valid positions run from
        // 0 to 8.
        Assert.Equal(9, Road.GetRewardsList().Count);
        Assert.Null(Road.GetTrophyReward(9));
        Assert.Equal("Silver", Road.GetTrophyReward(8)!.seasonTierName);
    }

    [Fact]
    public void The_road_is_kept_until_it_is_prepared_again()
    {
        // ToList fixes the texts now, so the later comparison does not depend on the service's own
        // list.
        var first = Road.GetRewardsList().Select(Describe).ToList();
        Core.GetService<FakeSeasonsService>()!.Tiers.Clear();
        Assert.Equal(first, Road.GetRewardsList().Select(Describe));
        Road.PrepareTrophyRoadList();
        // Nine entries less the two cleared tiers.
        Assert.Equal(7, Road.GetRewardsList().Count);
    }

    [Fact]
    public void A_new_player_has_seen_no_new_arena_and_no_showcase()
    {
        Assert.Equal(0, Road.MaxUnlockedArena!.Value);
        Assert.False(Road.ShowcaseAnimationPlayed!.Value);
    }

    /// <summary>
    /// Returns the very lists the test assigns, so the constructor can set them after the engine
    /// has started.
    /// </summary>
    public sealed class Rewards : FakeFeature, ITrophyRoadService
    {
        public List<int> Thresholds = new();
        public List<RewardData> List = new();

        public List<RewardData> GetAllRewards() => List;

        public List<int> GetTrophiesNeeded() => Thresholds;

        public global::Veltrane.SmartProperty<int>? LastSeenTrophies => null;

        public void UpdateLastSeenTrophies()
        {
        }
    }
}
