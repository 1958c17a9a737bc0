using System.Globalization;
using Project.Analytics;
using Project.Services;
using Tarvik.Backend.DailyMissions;
using Tarvik.Backend.Skillshot;
using Veltrane;

namespace Game.Match;

/// <summary>
/// Reports a skillshot's points to the skillshot service, and keeps a report the backend did not take in the
/// device's local data until a later send gets through, so points are never dropped. The server closes the open
/// attempt with the first report it takes, so a resent report counts once: its refusal for want of an attempt
/// means an earlier copy arrived.
/// </summary>
public static class SkillshotReports
{
    /// <summary>The server's refusal of a report with no open attempt.</summary>
    public const string NoAttemptError = "skillshotNoAttempt";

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

    /// <summary>Whether a report waits for the backend.</summary>
    public static bool HasQueued => Queued() is not null;

    /// <summary>Keeps the report for a later send (one waits at most: an entry can only start once its report is in).</summary>
    public static void Enqueue(int points, string modeName, bool premium)
    {
        if (Core.GetService<UserSaveDataService>()?.QueuedSkillshotReport is not { } stored)
        {
            Log.Error($"[SkillshotReports] No device data to keep the skillshot report of {points} points in: it is lost.");
            return;
        }
        stored.Value = string.Join(",", points.ToString(CultureInfo.InvariantCulture), premium ? "1" : "0", modeName);
        Core.GetService<SaveDataService>()?.TrySaveData(true);
    }

    /// <summary>
    /// Sends the waiting report, if any; it is forgotten once the backend took it (or had taken an earlier copy).
    /// <paramref name="done"/> hears whether nothing waits any more.
    /// </summary>
    public static void SendQueued(Action<bool>? done = null)
    {
        if (Queued() is not { } report)
        {
            done?.Invoke(true);
            return;
        }
        Report(report.Points, report.Mode, report.Premium, (success, reply) =>
        {
            var settled = success || ErrorKey(reply) == NoAttemptError;
            if (settled)
                Clear();
            else
                Log.Warning($"[SkillshotReports] The waiting skillshot report was refused again ({ErrorKey(reply)}); it is kept for the next login.");
            done?.Invoke(settled);
        });
    }

    private static void Clear()
    {
        if (Core.GetService<UserSaveDataService>()?.QueuedSkillshotReport is { } stored)
        {
            stored.Value = "";
            Core.GetService<SaveDataService>()?.TrySaveData(true);
        }
    }

    private static (int Points, bool Premium, string Mode)? Queued()
    {
        var text = Core.GetService<UserSaveDataService>()?.QueuedSkillshotReport?.Value;
        if (string.IsNullOrEmpty(text))
            return null;
        var parts = text.Split(',', 3);
        if (parts.Length == 3 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var points) && parts[1] is "0" or "1")
            return (points, parts[1] == "1", parts[2]);
        Log.Error($"[SkillshotReports] The kept skillshot report \"{text}\" is not \"points,premium,mode\"; it is dropped.");
        Clear();
        return null;
    }
}
