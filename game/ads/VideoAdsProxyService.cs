using Runtime.Content;
using Veltrane;

namespace Ads.Services;

/// <summary>The thin layer in front of <see cref="VideoAdsWrapperService"/> that the two ad policies call.</summary>
[RegisteredType]
[InitializeAfterServices(typeof(VideoAdsWrapperService))]
public class VideoAdsProxyService : ICoreService
{
    private VideoAdsWrapperService? adsWrapperService;

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        IsInitialized = true;
        adsWrapperService = Core.GetService<VideoAdsWrapperService>();
    }

    public void Deinitialize() => IsInitialized = false;

    /// <summary>A rewarded request; without the wrapper it fails at once.</summary>
    public void ShowRewardedVideo(string placement, Action<AdvertisementResult, string> callback)
    {
        if (adsWrapperService is { } wrapper)
            wrapper.ShowVideo(placement, callback);
        else
            callback?.Invoke(AdvertisementResult.Failed, "");
    }

    public void ShowInterstitial(string placement, Action<AdvertisementResult, string> callback)
    {
        if (adsWrapperService is { } wrapper)
            wrapper.ShowInterstitial(placement, callback);
        else
            callback?.Invoke(AdvertisementResult.Failed, "");
    }

    /// <summary>The analytics action of an outcome: "finished", "failed", "canceled", empty for any other value.</summary>
    public static string GetAdvertisementResultActionString(AdvertisementResult result) => result switch
    {
        AdvertisementResult.Finished => "finished",
        AdvertisementResult.Failed => "failed",
        AdvertisementResult.Canceled => "canceled",
        _ => "",
    };
}
