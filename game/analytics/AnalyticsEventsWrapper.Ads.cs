namespace Project.Analytics;

public partial class AnalyticsEventsWrapper
{
    public const string INTERSTITIAL_VIDEO = "interstitial_video";
    public const string REWARDED_VIDEO = "rewarded_video";
    public const string AD_CROSS_PROMO_NAME = "cross_promo";
    public const string AD_SIGNAGE_NAME = "signage_ad";

    /// <summary>"cross_promo": a house-ad placement's action; the promoted application only when there is one.</summary>
    public void CrossPromo(string placementId, string action, string applicationId)
    {
        var parameters = new Dictionary<string, object?> { ["placement_id"] = placementId, ["action"] = action };
        if (!string.IsNullOrEmpty(applicationId))
            parameters["application_id"] = applicationId;
        SendEvent(AD_CROSS_PROMO_NAME, parameters, AnalyticType.ALL);
    }

    /// <summary>"signage_ad": billboard impressions of one arena, one by one or batched (the revenue narrowed to a float).</summary>
    public void SignageAd(string placementId, string adFormat, string signageId, string lineItemType, double netRevenue, string currency, int count) =>
        SendEvent(AD_SIGNAGE_NAME, new Dictionary<string, object?>
        {
            ["placement_id"] = placementId, ["ad_format"] = adFormat, ["signage_id"] = signageId, ["line_item_type"] = lineItemType,
            ["net_revenue"] = (float)netRevenue, ["currency_code"] = currency, ["count"] = count,
        }, AnalyticType.ALL);

    /// <summary>"interstitial_video": what became of an interstitial request ("finished", "failed", "canceled"), where and from which source.</summary>
    public void Interstitial(string placementId, string action, string context, string adSource) =>
        SendEvent(INTERSTITIAL_VIDEO, new Dictionary<string, object?> { ["action"] = action, ["placement_id"] = placementId, ["context"] = context, ["ad_source"] = adSource },
            AnalyticType.ALL);

    /// <summary>"rewarded_video": a request's "attempt" and then its outcome, with the placement and the source.</summary>
    public void RewardedVideo(string placementId, string action, string adSource) =>
        SendEvent(REWARDED_VIDEO, new Dictionary<string, object?> { ["action"] = action, ["placement_id"] = placementId, ["ad_source"] = adSource }, AnalyticType.ALL);
}
