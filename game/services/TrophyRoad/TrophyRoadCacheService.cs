using Runtime.Content;
using Veltrane;
using Veltrane.Data;

namespace Project.Services;

/// <summary>
/// The trophy road's stored values that the popup queue and the trophy-road screens share: the highest venue whose
/// new-arena popup was shown and whether the first-opening animation has played.
/// </summary>
[RegisteredType]
[RequiredServices(typeof(IDataService))]
public class TrophyRoadCacheService : DataRequiredService
{
    /// <summary>Stored: the highest venue index for which the new-arena popup has been shown.</summary>
    public SmartProperty<int>? MaxUnlockedArena { get; private set; }

    /// <summary>Stored: whether the trophy road's first-opening animation has played.</summary>
    public SmartProperty<bool>? ShowcaseAnimationPlayed { get; private set; }

    protected override void InitializeWithData()
    {
        var cloud = DataService!.DefaultCloudContainerKey;
        MaxUnlockedArena = DataService.GetProperty("TrophyRoad-MaxUnlockedArena", 0, cloud);
        ShowcaseAnimationPlayed = DataService.GetProperty("Game_TRShowcaseAnimPlayed", false, cloud);
    }
}
