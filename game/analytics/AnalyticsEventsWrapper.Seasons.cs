namespace Project.Analytics;

// The season's end events.
public partial class AnalyticsEventsWrapper
{
    public const string SEASONAL_REWARD_CLAIMED = "seasonal_reward_claimed";

    /// <summary>"seasonal_reward_claimed": the season's reward was claimed, with its chest (empty for another reward).</summary>
    public void OnSeasonalRewardClaimed(string chestName) =>
        SendEvent(SEASONAL_REWARD_CLAIMED, new Dictionary<string, object?> { ["chest"] = chestName }, AnalyticType.ALL);
}
