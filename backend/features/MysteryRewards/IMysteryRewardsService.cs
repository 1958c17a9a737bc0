using Veltrane;

namespace Tarvik.Backend.MysteryRewards;

/// <summary>The mystery reward: claimed or cancelled on the server.</summary>
public interface IMysteryRewardsService : ICoreService
{
    /// <summary>Claims it; the callback gets true and the list of <see cref="RewardData"/>, or false and the failure.</summary>
    void MysteryRewardsGetReward(Action<bool, object?>? callbackFunction);

    void MysteryRewardsCancelReward(Action<bool, object?>? callbackFunction);
}
