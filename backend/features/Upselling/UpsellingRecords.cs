namespace Tarvik.Backend.Upselling;

/// <summary>The ladder: one entry per level, in order.</summary>
[Serializable]
public class UpsellingConfig
{
    public List<UpsellingRewards> rewards = new();
}

/// <summary>One level of the ladder.</summary>
[Serializable]
public class UpsellingRewards
{
    public string offerName = "";

    /// <summary>Gems to buy since the previous level to unlock this one.</summary>
    public int gemsToRecharge;

    /// <summary>The value the screens show for the level.</summary>
    public int offerValue;

    public List<RewardData> rewards = new();
}

/// <summary>The player's offer record, pushed under "upsellingUserData".</summary>
[Serializable]
public class UpsellingUserData
{
    /// <summary>Gems bought toward the current level.</summary>
    public int CurrentGems;

    /// <summary>Levels claimed so far, and the index of the current level.</summary>
    public int RechargeLevel;

    public bool UpsellingOfferActive;
}

[Serializable]
public class UpsellingClaimRewardResponse
{
    public List<RewardData>? Rewards;
    public UpsellingUserData? UserData;
}

[Serializable]
public class UpsellingUpdateUserDataResponse
{
    public UpsellingUserData? UserData;
}

/// <summary>The record the server reads (title data "UpsellingConfig"): the offer's catalogue item and the ladder.</summary>
[Serializable]
public class UpsellingServerConfig
{
    public string upsellingStoreKey = "";
    public List<UpsellingRewards> rewards = new();
}
