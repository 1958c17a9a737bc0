using Runtime.Content;
using Veltrane;
using Veltrane.Data;
using Veltrane.GameBackend;
using Veltrane.Platform;

namespace Tarvik.Backend.Matchmaking.PlayFab;

/// <summary>
/// Reports matches through the cloud function "MatchmakingReportMatchResult" ({"MatchParams", "ReportId"}, sent at
/// once). Each report is kept in the device's local data until the backend answers it, so it outlives the match and
/// the run: a failed send is repeated after 1, 2, 4 … 60 s of the engine's clock, reports left from an earlier run
/// go out after the login. The backend's refusal ("matchReportRefused") ends a report; it is logged with it.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService), typeof(IDataService))]
public partial class PlayFabMatchmakingService : BackendFeatureService, IMatchmakingService
{
    /// <summary>The longest wait between two sends of a report, in seconds.</summary>
    public const double MaxRetryDelaySeconds = 60;

    private readonly List<Entry> entries = new();
    private IDataService? dataService;
    private ContainerBinding? outboxBinding;

    public IReadOnlyList<PendingMatchReport> PendingReports => entries.Select(e => e.Report).ToList();

    public int ReportsInFlight => entries.Count(e => e.InFlight);

    public event Action<PendingMatchReport, MatchReportReply>? ReportAccepted;

    public event Action<PendingMatchReport, string>? ReportRefused;

    public event Action<PendingMatchReport, string, TimeSpan>? ReportFailed;

    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, login: OnLoginSucceeded);

    protected override void Start()
    {
        dataService = Core.Data;
        outboxBinding = ContainerBinding.Start(dataService, _ => LocalContainer, _ => LoadOutbox());
    }

    protected override void Stop()
    {
        outboxBinding?.Stop();
        outboxBinding = null;
        // The reports stay on the device; only this run's sending stops.
        foreach (var entry in entries)
            entry.Stop();
        entries.Clear();
        dataService = null;
        outbox = null;
    }

    public void ReportMatch(Action<bool, object?>? callback, Dictionary<string, string> matchParams, string matchId)
    {
        ArgumentNullException.ThrowIfNull(matchParams);
        if (string.IsNullOrEmpty(matchId))
        {
            // The backend would refuse it: a match the search never opened counts for nothing.
            Log.Error($"[Matchmaking] A match without the search's match id cannot be reported ({Describe(new PendingMatchReport { MatchParams = matchParams })}).");
            callback?.Invoke(false, MatchmakingDefinedStrings.ReportRefused);
            return;
        }
        var entry = new Entry(new PendingMatchReport { ReportId = matchId, MatchParams = new Dictionary<string, string>(matchParams) }, callback);
        entries.Add(entry);
        SaveOutbox();
        if (Backend is { IsReady: true })
            Send(entry);
    }

    private void OnLoginSucceeded(ILoginResult login) => SendIdle();

    /// <summary>Sends every report not in flight now (a waiting retry goes at once: the login shows the backend is back).</summary>
    private void SendIdle()
    {
        foreach (var entry in entries.ToList())
            if (!entry.InFlight)
                Send(entry);
    }

    private void Send(Entry entry)
    {
        entry.Stop();
        if (Backend is not { } backend || !entries.Contains(entry))
            return;
        entry.InFlight = true;
        var arguments = new MatchReportArguments { MatchParams = entry.Report.MatchParams, ReportId = entry.Report.ReportId };
        backend.ExecuteFunction(MatchmakingDefinedStrings.ReportFunction, arguments,
            reply => OnReportAnswered(entry, reply), error => OnReportFailed(entry, error));
    }

    private void OnReportAnswered(Entry entry, string reply)
    {
        entry.InFlight = false;
        if (!entries.Remove(entry))
            return;
        SaveOutbox();
        MatchReportReply parsed;
        try
        {
            parsed = ReadReply(reply, out var userData);
            if (userData is not null)
                Backend?.UpdateLocalUserData(userData);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The backend has counted the match; a reply we cannot read must not count it again.
            Log.Error($"[Matchmaking] The reply to report {entry.Report.ReportId} cannot be read: {e.Message}");
            parsed = new MatchReportReply();
        }
        var place = entry.Report.MatchParams.GetValueOrDefault(MatchmakingDefinedStrings.PlaceKey) ?? "?";
        Log.Info($"[Matchmaking] Report {entry.Report.ReportId} (place {place}, 0 is first) accepted: {parsed.rewards.trophies} trophies, {parsed.rewards.softCurrency} coins and {parsed.rewards.battlePassTokens} battle-pass tokens granted.", Veltrane.FilteredLogger.Logger.DefaultPriority);
        ReportAccepted?.Invoke(entry.Report, parsed);
        entry.Callback?.Invoke(true, parsed);
    }

    private void OnReportFailed(Entry entry, string error)
    {
        entry.InFlight = false;
        if (!entries.Contains(entry))
            return;
        if (error == MatchmakingDefinedStrings.ReportRefused)
        {
            entries.Remove(entry);
            SaveOutbox();
            Log.Error($"[Matchmaking] The backend refused report {entry.Report.ReportId} ({Describe(entry.Report)}): {error}. It is dropped.");
            ReportRefused?.Invoke(entry.Report, error);
            entry.Callback?.Invoke(false, error);
            return;
        }
        entry.Failures++;
        var delay = TimeSpan.FromSeconds(Math.Min(MaxRetryDelaySeconds, Math.Pow(2, entry.Failures - 1)));
        ReportFailed?.Invoke(entry.Report, error, delay);
        entry.Schedule(delay, () => Send(entry));
    }

    private static string Describe(PendingMatchReport report) => string.Join(", ", report.MatchParams.Select(p => $"{p.Key}={p.Value}"));

    /// <summary>One report of this run: its callback (none for a report of an earlier run), its failures and its retry timer.</summary>
    private sealed class Entry(PendingMatchReport report, Action<bool, object?>? callback)
    {
        private ITimer? timer;

        public PendingMatchReport Report { get; } = report;

        public Action<bool, object?>? Callback { get; } = callback;

        public bool InFlight { get; set; }

        public int Failures { get; set; }

        /// <summary>Runs <paramref name="send"/> on the main thread once <paramref name="delay"/> of the engine's clock has passed.</summary>
        public void Schedule(TimeSpan delay, Action send)
        {
            Stop();
            var engine = EngineBinding.Engine;
            timer = EngineBinding.Clock.CreateTimer(_ => engine.MainThread.Post(_ => send(), null), null, delay, Timeout.InfiniteTimeSpan);
        }

        public void Stop()
        {
            timer?.Dispose();
            timer = null;
        }
    }
}
