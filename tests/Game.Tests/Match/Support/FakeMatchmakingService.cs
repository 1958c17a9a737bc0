using Game.Tests.Fakes;
using Tarvik.Backend.Matchmaking;

namespace Game.Tests.Match.Support;

/// <summary>A matchmaking service that keeps the reports it is given and answers them when the test says.</summary>
public sealed class FakeMatchmakingService : FakeFeature, IMatchmakingService
{
    public List<(Dictionary<string, string> Params, Action<bool, object?>? Callback)> Reports { get; } = new();

    /// <summary>Accept every report at once with these rewards; null leaves them unanswered.</summary>
    public MatchReportRewards? AcceptAtOnce { get; set; }

    public IReadOnlyList<PendingMatchReport> PendingReports => [];

    public int ReportsInFlight => 0;

    public event Action<PendingMatchReport, MatchReportReply>? ReportAccepted { add { } remove { } }

    public event Action<PendingMatchReport, string>? ReportRefused { add { } remove { } }

    public event Action<PendingMatchReport, string, TimeSpan>? ReportFailed;

    /// <summary>The last report's send failed and will be retried, as the real service tells it.</summary>
    public void Fail(string error = "ConnectionError") =>
        ReportFailed?.Invoke(new PendingMatchReport { ReportId = ReportedMatchIds.LastOrDefault() ?? "" }, error, TimeSpan.FromSeconds(1));

    /// <summary>The match id of each report, in the order of <see cref="Reports"/>.</summary>
    public List<string> ReportedMatchIds { get; } = new();

    public void ReportMatch(Action<bool, object?>? callback, Dictionary<string, string> matchParams, string matchId)
    {
        Reports.Add((matchParams, callback));
        ReportedMatchIds.Add(matchId);
        if (AcceptAtOnce is { } rewards)
            callback?.Invoke(true, new MatchReportReply { rewards = rewards });
    }

    /// <summary>The search's answer: the found match, or null for a failure with <see cref="FindError"/>.</summary>
    public FoundMatch? Found { get; set; } = new() { matchId = "match-1" };

    public string FindError { get; set; } = "matchmakingFailed";

    public List<Action<bool, object?>?> Cancels { get; } = new();

    /// <summary>The parameters of each search asked for.</summary>
    public List<Dictionary<string, string>> Searches { get; } = new();

    /// <summary>Keep the searches' callbacks in <see cref="PendingSearches"/> instead of answering at once.</summary>
    public bool DeferSearches { get; set; }

    public List<Action<bool, object?>?> PendingSearches { get; } = new();

    public void FindMatch(Action<bool, object?>? callback, Dictionary<string, string> matchParams)
    {
        Searches.Add(matchParams);
        if (DeferSearches)
        {
            PendingSearches.Add(callback);
            return;
        }
        if (Found is { } found)
            callback?.Invoke(true, found);
        else
            callback?.Invoke(false, FindError);
    }

    public void CancelMatch(Action<bool, object?>? callback, Dictionary<string, string> cancelParams) => Cancels.Add(callback);
}
