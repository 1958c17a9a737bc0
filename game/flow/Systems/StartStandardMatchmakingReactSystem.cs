using Tarvik.Backend.Matchmaking;
using Tarvik.EventBus;
using Tarvik.Systems;
using Veltrane;

namespace Project.Systems;

/// <summary>
/// Answers Play: until the search window exists, a matchmaking request asks the backend to open a match and then
/// starts a one-player standard match under the match id it gave, so the match's report is one the backend counts.
/// Several requests in one pass start one search, and none while a search runs or a match is being started or
/// played. A failed search starts nothing (logged). The app's debug start (--match) comes this way too.
/// </summary>
public sealed class StartStandardMatchmakingReactSystem(IEventBus eventBus) : ReactiveSystem<StartStandardMatchmakingRequestEvent>(eventBus)
{
    private bool searching;

    protected override void Execute(List<StartStandardMatchmakingRequestEvent> events)
    {
        foreach (var request in events)
            request.IsDestroyed = true;
        if (searching || ProjectDIContainer.Instance?.GetReference<ProjectSessionData>() is { IsGameState: true })
            return;
        if (Core.GetService<IMatchmakingService>() is not { } matchmaking)
        {
            Log.Warning("[StartStandardMatchmakingReactSystem] No matchmaking service runs: the match starts without a match id and cannot be reported.", Veltrane.FilteredLogger.Logger.DefaultPriority);
            EventBus.Fire(MatchRequests.StandardOrDebugMatch());
            return;
        }
        searching = true;
        matchmaking.FindMatch((success, reply) =>
        {
            searching = false;
            if (!success || reply is not FoundMatch found)
            {
                Log.Error($"[StartStandardMatchmakingReactSystem] The backend opened no match ({reply}); the match does not start.");
                return;
            }
            if (ProjectDIContainer.Instance?.GetReference<ProjectSessionData>() is { IsGameState: true })
                return;
            var request = MatchRequests.StandardOrDebugMatch();
            request.MatchId = found.matchId;
            EventBus.Fire(request);
        }, new Dictionary<string, string> { [MatchmakingDefinedStrings.GameModeKey] = MatchmakingDefinedStrings.StandardGameMode });
    }
}
