using Veltrane;

namespace Tarvik.Backend.MysteryRewards;

/// <summary>The mystery reward: drawn, granted or cancelled on the server.</summary>
public interface IMysteryRewardsService : ICoreService
{
    /// <summary>Claims it; the callback gets true and the list of <see cref="RewardData"/>, or false and the failure.</summary>
    void MysteryRewardsGetReward(Action<bool, object?>? callbackFunction);

    void MysteryRewardsCancelReward(Action<bool, object?>? callbackFunction);

    void DebugMysteryRewardsReset(Action<bool, object?>? callbackFunction);
}

/// <summary>The server's record of the mystery reward; it reaches the game only as the cancel and reset replies.</summary>
[Serializable]
public class MysteryRewardsUserData
{
    public RewardData? pendingReward;
    public int mysteryCounter;
    public long mysteryIntervalStartTicks;
    public int mysteryRewardsThisInterval;
    public long extraGoldIntervalStartTicks;
    public int extraGoldThisInterval;
}

[Serializable]
public class MysteryRewardsConfig
{
    public float extraGoldRandomValue;
    public string[] mysteryChests = Array.Empty<string>();
    public int mysteryRewardsInterval;
    public int mysteryRewardsPerInterval;
    public List<MysteryRewardData> rewardsData = new();
    public string[] goldChests = Array.Empty<string>();
    public int extraGoldInterval;
    public int extraGoldPerInterval;
}

[Serializable]
public class MysteryRewardData
{
    public bool forcedFirst;
    public string rewardType = "";
    public string reward = "";
    public float chance;
    public int minAmount;
    public int maxAmount;
}
