namespace Project.Analytics;

public partial class AnalyticsEventsWrapper
{
    public const string SKILLSHOT_COMPLETED = "skillshot_completed";
    public const string SKILLSHOT_START = "skillshot_start";
    public const string SKILLSHOT_START_FAILED = "skillshot_start_failed";
    public const string SKILLSHOT_REWARD_NAME = "skillshot_reward";

    /// <summary>"skillshot_reward": the claimed reward of a skillshot run, its name and index, and the mode.</summary>
    public void SkillshotReward(bool isPremiumSkillshot, string modeName, string rewardName, int rewardIndex) =>
        SendEvent(SKILLSHOT_REWARD_NAME, new Dictionary<string, object?>
        {
            ["premium"] = isPremiumSkillshot ? "TRUE" : "FALSE",
            ["reward_name"] = rewardName,
            ["reward_index"] = rewardIndex,
            ["mode"] = modeName,
        }, AnalyticType.ALL);

    /// <summary>"skillshot_completed": the premium flag as "TRUE"/"FALSE", the points and the mode.</summary>
    public void SkillshotCompleted(bool premium, int result, string mode) =>
        SendEvent(SKILLSHOT_COMPLETED, new Dictionary<string, object?> { ["premium"] = premium ? "TRUE" : "FALSE", ["result"] = result, ["mode"] = mode }, AnalyticType.ALL);

    /// <summary>"skillshot_start": the mode, the premium flag and where the entry was started.</summary>
    public void SkillshotStart(bool premium, string mode, string source) =>
        SendEvent(SKILLSHOT_START, new Dictionary<string, object?> { ["premium"] = premium ? "TRUE" : "FALSE", ["mode"] = mode, ["source"] = source }, AnalyticType.ALL);

    /// <summary>"skillshot_start_failed" with its reason.</summary>
    public void SkillshotStartFailed(string reason) =>
        SendEvent(SKILLSHOT_START_FAILED, new Dictionary<string, object?> { ["reason"] = reason }, AnalyticType.ALL);
}
