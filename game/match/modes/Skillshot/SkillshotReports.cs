using Project.Analytics;
using Tarvik.Backend.DailyMissions;
using Tarvik.Backend.Skillshot;
using Tarvik.Backend.Skillshot.PlayFab;
using Veltrane;

namespace Game.Match;

/// <summary>
/// Reports a skillshot's points to the skillshot service, which keeps a report the backend did not take on the
/// device and sends it again after the next login; the server's one open attempt makes it count once.
/// </summary>
public static class SkillshotReports
{
    public const string MissionType = "PlayEvent";
    public const string MissionParameter = "skillshot";

    /// <summary>Sends the points; a success is counted for the analytics and the daily missions before <paramref name="onReply"/>.</summary>
    public static void Report(int points, string modeName, bool premium, Action<bool, object?> onReply)
    {
        if (Core.GetService<ISkillshotService>() is not { } service)
        {
            Log.Error("[SkillshotReports] No skillshot service runs: the skillshot's points cannot be reported.");
            onReply(false, "error");
            return;
        }
        service.SkillshotReportResult(points, modeName, premium, (success, reply) =>
        {
            if (success)
            {
                Core.GetService<AnalyticsEventsWrapper>()?.SkillshotCompleted(premium, points, modeName);
                Core.GetService<IDailyMissionsService>()?.IncreaseMissionProgressLocally(MissionType, 1, MissionParameter);
            }
            onReply(success, reply);
        });
    }

    /// <summary>The text key of a failed reply: the reply's own error key, else "error".</summary>
    public static string ErrorKey(object? reply) => reply is string { Length: > 0 } text ? text : "error";

    /// <summary>Whether a report of the last started entry still waits on the device for the backend.</summary>
    public static bool IsLastReportWaiting()
    {
        if (Core.GetService<ISkillshotService>() is not PlayFabSkillshotService service)
            return false;
        return service.IsReportQueued(service.lastSkillshotMode?.Value ?? "", service.lastSkillshotPremium?.Value ?? false);
    }
}
