using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.MysteryRewards.PlayFay;

/// <summary>The mystery reward's thin client: three cloud functions; the granted rewards reach the game through the
/// backend's rewards, tagged with the source the server gave the first one.</summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService))]
public class PlayFabMysteryRewardsService : BackendFeatureService, IMysteryRewardsService
{
    public void MysteryRewardsGetReward(Action<bool, object?>? callbackFunction) =>
        BackendHooks.Call<List<RewardData>>(Backend, "MysteryRewardsGetReward", null, rewards =>
        {
            if (rewards is { Count: > 0 })
                Backend?.HandleRewards(rewards, rewards[0].source ?? "");
        }, callbackFunction);

    public void MysteryRewardsCancelReward(Action<bool, object?>? callbackFunction) => Call("MysteryRewardsCancelReward", callbackFunction);

    public void DebugMysteryRewardsReset(Action<bool, object?>? callbackFunction) => Call("DebugMysteryRewardsReset", callbackFunction);

    private void Call(string function, Action<bool, object?>? callbackFunction) =>
        BackendHooks.Call<MysteryRewardsUserData>(Backend, function, null, _ => { }, callbackFunction);
}
