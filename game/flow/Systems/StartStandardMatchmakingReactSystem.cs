using Tarvik.EventBus;
using Tarvik.Systems;

namespace Project.Systems;

/// <summary>
/// Answers Play: until the opponent search exists, a matchmaking request starts a one-player standard match at
/// once. Several requests in one pass start one match, and none while a match is being started or played.
/// </summary>
public sealed class StartStandardMatchmakingReactSystem(IEventBus eventBus) : ReactiveSystem<StartStandardMatchmakingRequestEvent>(eventBus)
{
    protected override void Execute(List<StartStandardMatchmakingRequestEvent> events)
    {
        foreach (var request in events)
            request.IsDestroyed = true;
        if (ProjectDIContainer.Instance?.GetReference<ProjectSessionData>() is { IsGameState: true })
            return;
        EventBus.Fire(MatchRequests.StandardMatch());
    }
}
