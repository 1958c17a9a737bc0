/*
 * Closes the emulated provider base over each ad result type, so a class here supplies little more
 * than the result object. The base calls CreateResult on each Show that finds no ad on screen,
 * before it checks readiness, so a failed show has a result too. The interfaces a class carries
 * decide which configuration Initialize loads: ICrossPromoProvider is tested first, then
 * IBiddingProvider, and mediation is the fallback.
 */
namespace Veltrane.Advertisements.Dummy;

// Declared in the order mediation, cross-promotion, OpenRTB: discovery keeps it, so each unit's provider list does too.

public class DummyMediationInterstitialProvider : DummyProviderBase<IInterstitialAdResult>
{
    protected override IInterstitialAdResult CreateResult(string placement) => new InterstitialAdResult(placement) { ProviderType = GetType() };
}

public class DummyMediationRewardedProvider : DummyProviderBase<IRewardedAdResult>
{
    protected override IRewardedAdResult CreateResult(string placement) =>
        new RewardedAdResult(placement) { WasRewarded = configNode?.rewardsGranted ?? true, ProviderType = GetType() };
}

/// <summary>Never discovered: the app-open unit has no controller.</summary>
public class DummyMediationAppOpenProvider : DummyProviderBase<IAppOpenAdResult>
{
    protected override IAppOpenAdResult CreateResult(string placement) => new AppOpenAdResult(placement);
}

/// <summary>
/// Prepare returns at once while HasAds is true, since the banner already counts as ready.
/// </summary>
public class DummyMediationBannerProvider : DummyBannerProviderBase
{
    protected override IBannerAdResult CreateResult(string placement) => new BannerAdResult(placement) { ProviderType = GetType() };
}

public class DummyCrossPromoInterstitialProvider : DummyCrossPromoBase<IInterstitialAdResult>
{
    protected override IInterstitialAdResult CreateResult(string placement) => new InterstitialAdResult(placement) { ProviderType = GetType() };
}

public class DummyCrossPromoRewardedProvider : DummyCrossPromoBase<IRewardedAdResult>
{
    protected override IRewardedAdResult CreateResult(string placement) =>
        new RewardedAdResult(placement) { WasRewarded = configNode?.rewardsGranted ?? true, ProviderType = GetType() };
}

/// <summary>
/// Deriving from the banner base rules out DummyCrossPromoBase, so its interface members are
/// repeated here.
/// </summary>
public class DummyCrossPromoBannerProvider : DummyBannerProviderBase, ICrossPromoProvider
{
    public void AddTrackingParameter(string key, string value)
    {
    }

    public bool IsOfflineFill => false;

    protected override IBannerAdResult CreateResult(string placement) => new BannerAdResult(placement) { ProviderType = GetType() };
}

public class DummyOpenRtbRewardedProvider : DummyProviderBase<IRewardedAdResult>, IBiddingProvider
{
    /// <summary>
    /// The floor is only logged; it changes neither fill nor ExpectedRevenue.
    /// </summary>
    public void SetBidFloor(decimal bidFloor, string bidCurrency) => Log.ErrorFormat("[{0}] Setting bidding floor {1}", GetType().Name, bidFloor);

    protected override IRewardedAdResult CreateResult(string placement) =>
        new RewardedAdResult(placement) { WasRewarded = configNode?.rewardsGranted ?? true, ProviderType = GetType() };
}
