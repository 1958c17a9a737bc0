namespace Project.Analytics;

public partial class AnalyticsEventsWrapper
{
    public const string INTERSTITIAL_VIDEO = "interstitial_video";
    public const string REWARDED_VIDEO = "rewarded_video";

    /// <summary>"interstitial_video": what became of an interstitial request ("finished", "failed", "canceled"), where and from which source.</summary>
    public void Interstitial(string placementId, string action, string context, string adSource) =>
        SendEvent(INTERSTITIAL_VIDEO, new Dictionary<string, object?> { ["action"] = action, ["placement_id"] = placementId, ["context"] = context, ["ad_source"] = adSource },
            AnalyticType.ALL);

    /// <summary>"rewarded_video": a request's "attempt" and then its outcome, with the placement and the source.</summary>
    public void RewardedVideo(string placementId, string action, string adSource) =>
        SendEvent(REWARDED_VIDEO, new Dictionary<string, object?> { ["action"] = action, ["placement_id"] = placementId, ["ad_source"] = adSource }, AnalyticType.ALL);
}
