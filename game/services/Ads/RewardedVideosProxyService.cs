using Ads.Configs;
using Runtime.Content;
using Veltrane;

namespace Ads.Services;

/// <summary>
/// Rewarded videos, on or off by the A/B variant of "RewardedVideosConfig". One request holds the callback; a
/// second while one runs replaces it, and the network drops the second video, so the first outcome reaches the
/// second caller.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IVideoAdsProxyService))]
public class RewardedVideosProxyService : ICoreService
{
    private Action<AdvertisementResult>? rewardedVideoCallback;
    private int configGroupIndex;
    private IVideoAdsProxyService? videoAds;

    public bool IsInitialized { get; private set; }

    public bool IsAdShowing { get; private set; }

    public string CurrentRewardedVideoPlacement { get; private set; } = "";

    public RewardedVideosConfig Config => Core.Config?.GetDeserializedPropertyTree<RewardedVideosConfig>(RewardedVideosConfig.ConfigKey) ?? new RewardedVideosConfig();

    public void Initialize()
    {
        videoAds = Core.GetService<IVideoAdsProxyService>();
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        rewardedVideoCallback = null;
        IsAdShowing = false;
        IsInitialized = false;
    }

    public void SetTestGroup(int groupIndex) => configGroupIndex = groupIndex;

    public bool IsRewardedVideoEnabled() => Config.GetVariantData(configGroupIndex) is { rewardedVideosEnabled: true } && videoAds?.AdsAvailable != false;

    public bool ShouldShowVideoIcon() => true;

    public bool IsRewardAvailableWithoutVideo() => false;

    /// <summary>
    /// Shows the video for the placement and true when rewarded videos are on for the variant; otherwise false and
    /// no call back. Without an ad network the video fails at once.
    /// </summary>
    public bool TryShowRewardedVideo(string placement, Action<AdvertisementResult>? callback)
    {
        if (!IsRewardedVideoEnabled())
            return false;
        rewardedVideoCallback = callback;
        CurrentRewardedVideoPlacement = placement;
        if (IsAdShowing)
            return true;
        IsAdShowing = true;
        if (videoAds?.ShowRewardedVideo(placement, (result, _) => OnVideoEnded(result)) != true)
            OnVideoEnded(AdvertisementResult.Failed);
        return true;
    }

    private void OnVideoEnded(AdvertisementResult result)
    {
        IsAdShowing = false;
        CurrentRewardedVideoPlacement = "";
        var callback = rewardedVideoCallback;
        rewardedVideoCallback = null;
        callback?.Invoke(result);
    }
}
