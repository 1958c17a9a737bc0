namespace Tarvik.Backend.SpecialChests;

/// <summary>The free chests' configuration (node "PlayFabSpecialChestsConfig", title data "SpecialChestsConfig").</summary>
[Serializable]
public class SpecialChestsConfig
{
    /// <summary>Seconds from a claim to the next chest of the day.</summary>
    public int freeChestRefreshTime = 14400;

    /// <summary>Seconds of one day of chests, counted from 1970-01-01T12:00:00Z.</summary>
    public int freeChestsIntervalTime = 86400;

    public int maxFreeChestsPerDay = 2;

    /// <summary>The day's chests in order, as "Chest" rewards.</summary>
    public List<RewardData> freeChests = new();
}

/// <summary>The player's free chests of the day, pushed as "specialChestsUserData".</summary>
[Serializable]
public class SpecialChestsUserData : IEquatable<SpecialChestsUserData>
{
    public int currentFreeChest;
    public int claimedFreeChests;
    public bool freeChestReadyToClaim;
    public DateTime lastFreeChestRefreshTime;
    public DateTime lastFreeChestsIntervalTime;

    public bool Equals(SpecialChestsUserData? other) =>
        other is not null && currentFreeChest == other.currentFreeChest && claimedFreeChests == other.claimedFreeChests
        && freeChestReadyToClaim == other.freeChestReadyToClaim && lastFreeChestRefreshTime == other.lastFreeChestRefreshTime
        && lastFreeChestsIntervalTime == other.lastFreeChestsIntervalTime;

    public override bool Equals(object? obj) => Equals(obj as SpecialChestsUserData);

    public override int GetHashCode() => HashCode.Combine(currentFreeChest, claimedFreeChests, freeChestReadyToClaim);
}

/// <summary>The reply of "SpecialChestsClaimFreeChest".</summary>
[Serializable]
public class SpecialChestsClaimFreeChestResponse
{
    public List<RewardData>? rewards;
    public SpecialChestsUserData? userData;
}
