using Project.Services;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace Game.Match;

/// <summary>
/// Entry 7: counts the round down on scaled time in a running standard round and closes it once at zero: the
/// scoreboard and the waiting label hidden, on the last level of a standard match the results and the podium
/// prepared, "timeOut" shown while the local ball is still out, then a short wait and the round's end.
/// </summary>
public sealed class GameUpdateRoundTimerSystem(IEventBus bus, IDIContainer container, object context)
    : GameSystem(bus, container, context), IExecuteSystem
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private GameplayArenaLevelsData? arenaLevelsData = null; // filled by the container

    [DIInject]
    private GolfBallsController? ballsController = null; // filled by the container

    public GolfBallsController? BallsController => ballsController;

    public void Execute()
    {
        if (stateData is not { } state || state.gameMode is GameModesService.TutorialMode or GameModesService.SkillshotMode)
            return;
        if (state.gameState != GameState.ROUND_IN_PROGRESS)
            return;
        state.roundTimer -= Runtime.Engine.Current.Time.DeltaTime;
        if (state.roundTimer > 0f || state.roundTimerFinished)
            return;
        state.roundTimerFinished = true;
        state.gameState = GameState.ROUND_PROCESSING;
        Queue(new GameEnableGamePlayersScoresListCommand(eventBus, diContainer, diContext, enabled: false, instant: false));
        Queue(new GameEnableWaitingOpponentsLabelCommand(eventBus, diContainer, diContext, enabled: false));
        if (state.gameMode == GameModesService.StandardMode && arenaLevelsData?.NextLevelAvailable() != true)
        {
            Queue(new GamePreparePlayersResultsCommand(eventBus, diContainer, diContext));
            Queue(new GamePreparePodiumCharactersCommand(eventBus, diContainer, diContext));
        }
        var localInHole = state.GetPlayerData().isBallInHole;
        if (!localInHole)
        {
            Queue(new GameShowAnnouncerWindowCommand(eventBus, diContainer, diContext, "timeOut", 1.5f, "incorrect", waitForHidden: true));
            Queue(new GameEnableGamePlayersScoresListCommand(eventBus, diContainer, diContext, enabled: true, instant: false));
        }
        Queue(new GameWaitSecondsCommand(localInHole ? 1.0f : 1.25f, eventBus, diContainer, diContext));
        Queue(new GameFinishRoundCommand(eventBus, diContainer, diContext, forceFinishedGame: false));
    }

    private void Queue(Tarvik.Systems.Commands.AbstractCommand command) => MatchCommands.Queue(eventBus, command);
}
