using System.Collections;
using Tarvik.EventBus;
using Tarvik.Systems;
using Veltrane;

namespace Project.Systems;

/// <summary>
/// A start request takes the application into the match state; the request itself stays in the collector, where
/// the match reads its set-up, until the way back to the menu consumes it. A request that comes while the states
/// are switching (the start-up asking for the first tutorial as it is entered) switches once that switch has ended.
/// </summary>
public sealed class StartGameReactSystem(IEventBus eventBus) : ReactiveSystem<StartGameRequestEvent>(eventBus)
{
    protected override void Execute(List<StartGameRequestEvent> events)
    {
        if (events.Count == 0 || ProjectDIContainer.Instance?.GetReference<ProjectSessionData>() is not { IsGameState: false } session)
            return;
        // The match's loading starts now: from here until the menu is back the application is in the game.
        session.IsGameState = true;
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
