namespace Veltrane.Advertisements.Rewarded;

/// <summary>The rewarded unit: fullscreen like the interstitial; a result without a provider's is neither a success nor rewarded.</summary>
public class RewardedController : AdUnitController<IRewardedAdResult>, IRewardedController
{
    public RewardedController()
    {
        WillShow += RaiseFullscreenAdShown;
        Finished += RaiseFullscreenAdHidden;
    }

    protected override IRewardedAdResult GetDefaultResult() => new RewardedAdResult(currentPlacement);
}
