using Project.Services;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems.Commands;

namespace Game.Match;

/// <summary>
/// Entry 8: time spent away from a standard match counts against the player, since the bots play on. Up to 20 s
/// comes off a running round's clock; more loses the match once: the waiting commands are dropped (the running one
/// finishes), the local player scores nothing and every opponent one stroke per round, and the results, the podium
/// and a forced round end are queued. Skillshot, the tutorial, a finished match and an absence before the first
/// round cost nothing.
/// </summary>
public sealed class GameAfterPauseSystem(IEventBus bus, IDIContainer container, object context)
    : GameReactSystem<ReturnFromPauseEvent>(bus, container, context)
{
    /// <summary>An absence of strictly more than this many seconds loses the match.</summary>
    public const float MaxTimeAway = 20f;

    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private GameplayTutorialData? tutorialData = null; // filled by the container

    [DIInject]
    private CommandQueue? commandQueue = null; // filled by the container (global)

    protected override void Execute(List<ReturnFromPauseEvent> events)
    {
        foreach (var e in events)
            e.IsDestroyed = true;
        if (stateData is not { } state || state.gameState == GameState.GAME_FINISHED || state.gameMode != GameModesService.StandardMode)
            return;
        if (tutorialData is { IsTutorial: true } || state.forcedFinishPending)
            return;
        var away = events[0].TimeInPause;
        if (away > MaxTimeAway)
        {
            // Before round 0 there is nothing to lose: no round has been played.
            if (state.currentRoundIndex >= 0)
                LoseMatch(state);
            return;
        }
        if (state.gameState != GameState.ROUND_IN_PROGRESS)
            return;
        state.roundTimer = away < state.roundTimer ? state.roundTimer - away : 0f;
    }

    private void LoseMatch(GameplayStateData state)
    {
        state.forcedFinishPending = true;
        // What was queued to close the round or change the level must not run after the loss.
        commandQueue?.ClearWaiting();
        foreach (var rounds in state.playersRoundsData)
        {
            var isLocal = rounds.playerID == state.GetPlayerID();
            foreach (var round in rounds.playerRoundsData)
                round.strokesNumber = isLocal ? 0 : 1;
            if (state.GetPlayerData(rounds.playerID) is { } player)
                player.isBallInHole = true;
        }
        Queue(new GamePreparePlayersResultsCommand(EventBus, diContainer, diContext));
        Queue(new GamePreparePodiumCharactersCommand(EventBus, diContainer, diContext));
        Queue(new GameFinishRoundCommand(EventBus, diContainer, diContext, forceFinishedGame: true));
    }
}
