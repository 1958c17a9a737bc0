using Veltrane;

namespace Ads.Services;

/// <summary>
/// Where the ad policy shows its videos: the ad mediation's wrapper. Each call reports once with the result and the
/// ad source, or returns false when nothing will be shown (no network, ads off, a video already up).
/// </summary>
public interface IVideoAdsProxyService : ICoreService
{
    /// <summary>False when the network serves this player no ads at all (the stand-in's "off"): the policies then count ads as off for the variant.</summary>
    bool AdsAvailable { get; }

    bool ShowInterstitial(string placement, Action<AdvertisementResult, string> onResult);

    bool ShowRewardedVideo(string placement, Action<AdvertisementResult, string> onResult);
}
