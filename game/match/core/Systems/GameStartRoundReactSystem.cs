using Project.Services;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using UI.Windows;

namespace Game.Match;

/// <summary>
/// Entry 9: starts a round (once for any number of start events in a frame): the state and round counter, the clock
/// from the "StandardMode" stake of the current venue, one empty round record per player, the HUD, and the balls
/// unfrozen.
/// </summary>
public sealed class GameStartRoundReactSystem(IEventBus bus, IDIContainer container, object context)
    : GameReactSystem<GameStartRoundEvent>(bus, container, context)
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private GolfBallsController? ballsController = null; // filled by the container

    private GameplayWindow? cachedGameplayWindow;

    protected override void Execute(List<GameStartRoundEvent> events)
    {
        foreach (var e in events)
            e.IsDestroyed = true;
        // A start left over from a match that has already ended starts nothing.
        if (stateData is not { } state || state.gameState == GameState.GAME_FINISHED || state.forcedFinishPending)
            return;
        var time = Runtime.Engine.Current.Time;
        state.gameState = GameState.ROUND_IN_PROGRESS;
        state.currentRoundIndex++;
        state.roundStartTime = time.Time;
        state.fixedRoundStartTime = time.FixedTime;
        state.roundTimerFinished = false;
        state.roundTimer = GameModeStakes.Standard().roundTime;
        var window = GameplayWindow();
        window?.ResetRoundTimerView();
        window?.EnableRoundTimerView(state.gameMode == GameModesService.StandardMode);
        foreach (var player in state.playersData)
            state.AddPlayerRoundData(player.playerID, new GameplayPlayerRoundData());
        // From the first round on, a run that ends here gives the match up at its next start.
        MatchForfeit.Keep(state);
        MatchLog.RoundStarted(state, diContainer.GetReference<GameplayArenaLevelsData>(diContext)?.currentLevelName ?? "?");
        window?.SetMainScoreLabel("-");
        EventBus.Fire(new GameUpdatePlayersScoresViewEvent());
        if (ballsController is { IsAlive: true } balls)
            foreach (var ball in balls.GetBallControllers())
                ball.BallMoveController?.FreezeBall(false);
        diContainer.GetReference<ReplayController>(diContext)?.StartRound();
        if (window is not null)
        {
            window.Show();
            if (!window.IsGameplayInitialized)
                window.Initialize(diContainer, diContext);
            window.EnablePlayersScoreList(false, instant: true);
        }
    }

    private GameplayWindow? GameplayWindow() =>
        cachedGameplayWindow is { IsAlive: true } ? cachedGameplayWindow : cachedGameplayWindow = MatchPresentation.GetOrLoadWindow<GameplayWindow>();
}
