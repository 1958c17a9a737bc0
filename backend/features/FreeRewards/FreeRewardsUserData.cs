namespace Tarvik.Backend.FreeRewards;

/// <summary>The player's free-rewards record, pushed as "freeRewardsUserData" (the part the video count needs).</summary>
[Serializable]
public class FreeRewardsUserData
{
    public int videosWatched;
}
