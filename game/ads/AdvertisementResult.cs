namespace Ads.Services;

/// <summary>How a video ad ended.</summary>
public enum AdvertisementResult
{
    Finished = 0,
    Failed = 1,
    Canceled = 2,
}
