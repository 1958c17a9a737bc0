using Tarvik.EventBus;
using Tarvik.Systems;
using Veltrane;

namespace Project.Systems;

/// <summary>
/// A start request takes the application into the match state; the request itself stays in the collector, where
/// the match reads its set-up, until the way back to the menu consumes it.
/// </summary>
public sealed class StartGameReactSystem(IEventBus eventBus) : ReactiveSystem<StartGameRequestEvent>(eventBus)
{
    protected override void Execute(List<StartGameRequestEvent> events)
    {
        if (events.Count == 0 || ProjectDIContainer.Instance?.GetReference<ProjectSessionData>() is { IsGameState: true })
            return;
        // The match's loading starts now: from here until the menu is back the application is in the game.
        if (ProjectDIContainer.Instance?.GetReference<ProjectSessionData>() is { } session)
            session.IsGameState = true;
        Core.States?.SwitchState(FlowStates.Match);
    }
}
