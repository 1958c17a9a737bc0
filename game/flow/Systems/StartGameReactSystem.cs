using System.Collections;
using Project.Services;
using Tarvik.EventBus;
using Tarvik.Systems;
using Veltrane;

namespace Project.Systems;

/// <summary>
/// A start request takes the application into the match state; the request itself stays in the collector, where
/// the match reads its set-up, until the way back to the menu consumes it. A request that comes while the states
/// are switching (the start-up asking for the first tutorial as it is entered) switches once that switch has ended.
/// A request for an arena that is not on the device waits for the downloader: downloaded, the match starts; left
/// for later, the request is dropped and the menu stays, saying content is missing. Requests that come meanwhile
/// are dropped.
/// </summary>
public sealed class StartGameReactSystem(IEventBus eventBus) : ReactiveSystem<StartGameRequestEvent>(eventBus)
{
    private StartGameRequestEvent? awaitingContent;

    /// <summary>A request waits for its arena's download.</summary>
    public bool IsAwaitingContent => awaitingContent is not null;

    protected override void Execute(List<StartGameRequestEvent> events)
    {
        if (events.Count == 0 || ProjectDIContainer.Instance?.GetReference<ProjectSessionData>() is not { IsGameState: false } session)
            return;
        if (awaitingContent is not null)
        {
            foreach (var late in events)
                late.IsDestroyed = true;
            return;
        }
        var request = events[0];
        if (!ArenaContent.IsOnDevice(request.ArenaId))
        {
            awaitingContent = request;
            foreach (var other in events.Skip(1))
                other.IsDestroyed = true;
            ArenaContent.Ensure(request.ArenaId, downloaded =>
            {
                awaitingContent = null;
                if (!downloaded)
                {
                    request.IsDestroyed = true;
                    return;
                }
                if (ProjectDIContainer.Instance?.GetReference<ProjectSessionData>() is { IsGameState: false } current)
                    Start(current, request);
            });
            return;
        }
        Start(session, request);
    }

    /// <summary>The location of the vendor's progression for a standard match, as its end reports it.</summary>
    public const string ProgressionLocation = "default";

    private static void Start(ProjectSessionData session, StartGameRequestEvent request)
    {
        // The match's loading starts now: from here until the menu is back the application is in the game.
        session.IsGameState = true;
        if (request.gameMode == GameModesService.StandardMode)
        {
            Core.GetService<Project.Analytics.AnalyticsEventsWrapper>()?.GameStart(Game.Match.MatchAnalytics.BasicData(request.gameMode));
            Core.GetService<Project.Analytics.DevToDevAnalyticsService>()?.StartProgressionEvent(ProgressionLocation, 1);
        }
        if (Core.States is { IsSwitchingState: true } && Core.Host?.StartRoutine(SwitchWhenSettled()) is not null)
            return;
        Core.States?.SwitchState(FlowStates.Match);
    }

    private static IEnumerator SwitchWhenSettled()
    {
        while (Core.States is { IsSwitchingState: true })
            yield return null;
        Core.States?.SwitchState(FlowStates.Match);
    }
}
