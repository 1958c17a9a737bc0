using Ads.Configs;
using Project.Analytics;
using Runtime.Content;
using Tarvik.Backend.DailyMissions;
using Veltrane;
using Veltrane.Advertisements;

namespace Ads.Services;

/// <summary>
/// Rewarded videos, on or off by the A/B variant of "RewardedVideosConfig". Every request reports its attempt and
/// its outcome to analytics; a finished video credits the "WatchAd" daily mission on the device (the server counts
/// the video itself when it grants for it). A request while one runs reports its attempt and returns true but is
/// never called back: the running one keeps its caller, and one video grants one reward.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(VideoAdsProxyService), typeof(IDailyMissionsService), typeof(AnalyticsEventsWrapper))]
public class RewardedVideosProxyService : ICoreService
{
    public const string WatchAdTaskType = "WatchAd";

    private int configGroupIndex;
    private Action<AdvertisementResult>? rewardedVideoCallback;
    private string currentRewardedVideoPlacement = "";
    private VideoAdsProxyService? videoAdsProxy;
    private IDailyMissionsService? dailyMissions;
    private bool adsOff;

    public bool IsInitialized { get; private set; }

    public bool IsAdShowing { get; private set; }

    /// <summary>The node as the configuration holds it now.</summary>
    public RewardedVideosConfig Config => Core.Config?.GetDeserializedPropertyTree<RewardedVideosConfig>(RewardedVideosConfig.ConfigKey) ?? new RewardedVideosConfig();

    public void Initialize()
    {
        if (Config.variants.Count == 0)
            Log.Warning($"[{nameof(RewardedVideosProxyService)}] \"{RewardedVideosConfig.ConfigKey}\" has no variant: no rewarded videos are shown.", Veltrane.FilteredLogger.Logger.DefaultPriority);
        videoAdsProxy = Core.GetService<VideoAdsProxyService>();
        dailyMissions = Core.GetService<IDailyMissionsService>();
        adsOff = AdsStandInConfig.Current == AdsStandInOutcome.Off;
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        rewardedVideoCallback = null;
        IsAdShowing = false;
        IsInitialized = false;
    }

    public void SetTestGroup(int groupIndex) => configGroupIndex = groupIndex;

    public bool IsRewardedVideoEnabled() => !adsOff && Config.GetVariantData(configGroupIndex) is { rewardedVideosEnabled: true };

    public bool ShouldShowVideoIcon() => true;

    public bool IsRewardAvailableWithoutVideo() => false;

    /// <summary>
    /// Shows the video for the placement and true when rewarded videos are on for the variant; otherwise false and
    /// no call back. The callback gets the outcome once.
    /// </summary>
    public bool TryShowRewardedVideo(string placement, Action<AdvertisementResult>? callback)
    {
        Core.GetService<AnalyticsEventsWrapper>()?.RewardedVideo(placement, "attempt", "");
        if (!IsRewardedVideoEnabled())
            return false;
        if (IsAdShowing)
            return true;
        rewardedVideoCallback = callback;
        currentRewardedVideoPlacement = placement;
        IsAdShowing = true;
        if (videoAdsProxy is { } proxy)
            proxy.ShowRewardedVideo(placement, OnVideoEnded);
        else
            OnVideoEnded(AdvertisementResult.Failed, "");
        return true;
    }

    private void OnVideoEnded(AdvertisementResult result, string adSource)
    {
        IsAdShowing = false;
        Core.GetService<AnalyticsEventsWrapper>()?.RewardedVideo(currentRewardedVideoPlacement, VideoAdsProxyService.GetAdvertisementResultActionString(result), adSource);
        if (result == AdvertisementResult.Finished)
            CreditWatchAdMission();
        currentRewardedVideoPlacement = "";
        var callback = rewardedVideoCallback;
        rewardedVideoCallback = null;
        callback?.Invoke(result);
    }

    // Local only: the server refuses a client's "WatchAd" progress and counts the videos it grants for.
    private void CreditWatchAdMission()
    {
        if ((dailyMissions ??= Core.GetService<IDailyMissionsService>()) is not { } missions)
            return;
        if (missions.Config?.dailyMissions.FirstOrDefault(m => m.taskType == WatchAdTaskType) is not { } mission)
            return;
        if (missions.UserData?.dailyMissionsProgress.Any(p => p.missionId == mission.missionId) == true)
            missions.IncreaseMissionProgressLocally(WatchAdTaskType, 1, "");
    }
}
