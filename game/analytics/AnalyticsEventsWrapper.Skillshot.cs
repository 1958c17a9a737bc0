namespace Project.Analytics;

public partial class AnalyticsEventsWrapper
{
    public const string SKILLSHOT_COMPLETED = "skillshot_completed";
    public const string SKILLSHOT_START = "skillshot_start";
    public const string SKILLSHOT_START_FAILED = "skillshot_start_failed";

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
