using Runtime.Content;
using Tarvik.Backend.Progression;
using Tarvik.Backend.Seasons;
using Tarvik.Backend.TrophyRoad;
using UI.Progression;
using Veltrane;
using Veltrane.Data;

namespace Project.Services;

/// <summary>
/// The trophy road: the feature's collectable rewards, the unlocks of the standard arenas and the current season's
/// tiers on one track ordered by trophies, built on first use and kept; and the stored values that the popup queue
/// and the trophy-road screens share: the highest venue whose new-arena popup was shown and whether the
/// first-opening animation has played.
/// </summary>
[RegisteredType]
[RequiredServices(typeof(IDataService))]
public class TrophyRoadCacheService : DataRequiredService
{
    private readonly List<TrophyRoadRewardData> rewardsList = new();
    private ITrophyRoadService? trophyRoadService;
    private IProgressionService? progressionService;
    private ISeasonsService? seasonsService;
    private ArenasManagementService? arenasService;

    /// <summary>Stored: the highest venue index for which the new-arena popup has been shown.</summary>
    public SmartProperty<int>? MaxUnlockedArena { get; private set; }

    /// <summary>Stored: whether the trophy road's first-opening animation has played.</summary>
    public SmartProperty<bool>? ShowcaseAnimationPlayed { get; private set; }

    public override void Initialize()
    {
        base.Initialize();
        trophyRoadService = Core.GetService<ITrophyRoadService>();
        progressionService = Core.GetService<IProgressionService>();
        seasonsService = Core.GetService<ISeasonsService>();
        arenasService = Core.GetService<ArenasManagementService>();
    }

    /// <summary>The road, built first when it is empty.</summary>
    public List<TrophyRoadRewardData> GetRewardsList()
    {
        if (rewardsList.Count == 0)
            PrepareTrophyRoadList();
        return rewardsList;
    }

    /// <summary>The milestone at that position (building the road first when it is empty); null outside the road.</summary>
    public TrophyRoadRewardData? GetTrophyReward(int roadIndex)
    {
        var road = GetRewardsList();
        return roadIndex >= 0 && roadIndex < road.Count ? road[roadIndex] : null;
    }

    /// <summary>
    /// Rebuilds the road: rewards, arena unlocks, then season tiers, ordered by trophies; milestones at equal trophies
    /// keep that order, so the road looks the same every time. A source that is missing adds nothing (reported once).
    /// </summary>
    public void PrepareTrophyRoadList()
    {
        var road = new List<TrophyRoadRewardData>();
        if ((trophyRoadService ?? MissingServices.Need<ITrophyRoadService>("the trophy road's rewards")) is { } trophyRoad)
        {
            var rewards = trophyRoad.GetAllRewards();
            var thresholds = trophyRoad.GetTrophiesNeeded();
            for (var i = 0; i < thresholds.Count; i++)
                road.Add(new TrophyRoadRewardData { trophiesRequired = thresholds[i], rewardData = i < rewards.Count ? rewards[i] : null, isCollectable = true, collectIndex = i });
        }
        var arenas = arenasService ?? MissingServices.Need<ArenasManagementService>("the trophy road's arena unlocks");
        var progression = progressionService ?? MissingServices.Need<IProgressionService>("the trophy road's arena unlocks");
        if (arenas is not null && progression is not null)
        {
            var standard = arenas.GetAllStandardArenasData();
            var venues = progression.GetVenueDataList();
            for (var i = 0; i < standard.Count; i++)
            {
                if (i >= venues.Count)
                {
                    Log.ErrorFormat("[TrophyRoadCacheService] The standard arena '{0}' has no venue {1} in the progression: it is left off the road.", standard[i].ArenaId, i);
                    continue;
                }
                road.Add(new TrophyRoadRewardData
                {
                    trophiesRequired = venues[i].requiredTrophies,
                    unlockedArenaName = arenas.GetArenaData(standard[i].ArenaId)?.ArenaId ?? standard[i].ArenaId,
                    venueId = i,
                });
            }
        }
        if ((seasonsService ?? MissingServices.Need<ISeasonsService>("the trophy road's season tiers")) is { } seasons)
        {
            foreach (var tier in seasons.GetAllTiersList())
                road.Add(new TrophyRoadRewardData { trophiesRequired = tier.RequiredScore, seasonTierName = tier.TierName });
        }
        rewardsList.Clear();
        rewardsList.AddRange(road.OrderBy(r => r.trophiesRequired));
        for (var i = 0; i < rewardsList.Count; i++)
            rewardsList[i].roadIndex = i;
    }

    protected override void InitializeWithData()
    {
        var cloud = DataService!.DefaultCloudContainerKey;
        MaxUnlockedArena = DataService.GetProperty("TrophyRoad-MaxUnlockedArena", 0, cloud);
        ShowcaseAnimationPlayed = DataService.GetProperty("Game_TRShowcaseAnimPlayed", false, cloud);
    }
}
