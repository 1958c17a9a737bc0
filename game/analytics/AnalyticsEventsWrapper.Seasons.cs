namespace Project.Analytics;

// The season's end events.
public partial class AnalyticsEventsWrapper
{
    public const string SEASONAL_REWARD = "seasonal_reward";

    /// <summary>"seasonal_reward": the season's chest was claimed, with the level its name carries (its first digits; -1 for none).</summary>
    public void OnSeasonalRewardClaimed(string chestName)
    {
        var digits = System.Text.RegularExpressions.Regex.Match(chestName ?? "", @"\d+", System.Text.RegularExpressions.RegexOptions.None, TimeSpan.FromSeconds(1));
        var level = digits.Success && int.TryParse(digits.Value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var parsed) ? parsed : -1;
        SendEvent(SEASONAL_REWARD, new Dictionary<string, object?> { ["chest_level"] = level }, AnalyticType.ALL);
    }
}
