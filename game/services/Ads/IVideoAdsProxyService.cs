using Veltrane;

namespace Ads.Services;

/// <summary>
/// Where the ad policy shows its videos: the ad mediation's wrapper. Each call reports once with the result and the
/// ad source, or returns false when nothing will be shown (no network, ads off, a video already up).
/// </summary>
public interface IVideoAdsProxyService : ICoreService
{
    bool ShowInterstitial(string placement, Action<AdvertisementResult, string> onResult);

    bool ShowRewardedVideo(string placement, Action<AdvertisementResult, string> onResult);
}
