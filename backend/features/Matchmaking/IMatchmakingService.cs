using Veltrane;

namespace Tarvik.Backend.Matchmaking;

/// <summary>
/// Reports finished matches to the backend. A report is kept on the device until the backend answers it: a
/// transport or server failure is sent again, the same report with the same id, after 1, 2, 4 … up to 60 s, and a
/// report still unsent when the game closes goes out after the next login. The backend counts a report id once.
/// </summary>
public interface IMatchmakingService : ICoreService
{
    /// <summary>
    /// Reports a match with its parameters ("gameMode", "place", "doubleTrophies", "gameData"). The callback gets
    /// (true, <see cref="MatchReportReply"/>) once the backend accepted it, or (false, the error text) when the backend
    /// refused it, which ends it; failures that are retried reach <see cref="ReportFailed"/> only. The report's id is
    /// <paramref name="matchId"/>, the one <see cref="FindMatch"/> gave for this match: the backend counts only a
    /// match it opened for the player, once.
    /// </summary>
    void ReportMatch(Action<bool, object?>? callback, Dictionary<string, string> matchParams, string matchId);

    /// <summary>
    /// Asks the backend for a match ("gameMode" in <paramref name="matchParams"/>): the callback gets (true,
    /// <see cref="FoundMatch"/>) or (false, the error text). One try; a new search closes the backend's open match.
    /// </summary>
    void FindMatch(Action<bool, object?>? callback, Dictionary<string, string> matchParams);

    /// <summary>Closes the open match uncounted: (true, null) once the backend confirms, else (false, the error text).</summary>
    void CancelMatch(Action<bool, object?>? callback, Dictionary<string, string> cancelParams);

    /// <summary>The reports not answered yet, oldest first.</summary>
    IReadOnlyList<PendingMatchReport> PendingReports { get; }

    /// <summary>Reports sent and not answered yet: the quit waits a while for them before the backend goes.</summary>
    int ReportsInFlight { get; }

    event Action<PendingMatchReport, MatchReportReply>? ReportAccepted;

    event Action<PendingMatchReport, string>? ReportRefused;

    /// <summary>A send failed (report, error text) and is tried again after the delay.</summary>
    event Action<PendingMatchReport, string, TimeSpan>? ReportFailed;
}
