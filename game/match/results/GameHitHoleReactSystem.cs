using Project.Services;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Veltrane;

namespace Game.Match;

/// <summary>
/// Entry 19: balls dropping into the hole. Each ball is taken out of play; in a running round its finish is
/// recorded, the local player is told how it went and its hole statistics are kept, the first ball in cuts the
/// others' time to the stake's short round time, and the round ends when every ball is in (in the last round of
/// a standard match after preparing the results and the podium).
/// </summary>
public sealed class GameHitHoleReactSystem(IEventBus bus, IDIContainer container, object context)
    : GameReactSystem<GameHitHoleEvent>(bus, container, context)
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private GolfBallsController? ballsController = null; // filled by the container

    [DIInject]
    private GameplayArenaLevelsData? arenaLevelsData = null; // filled by the container

    /// <summary>The first tutorial is its own mode; a debug match on a fresh profile plays as any standard match.</summary>
    private bool FirstTutorialFinished => stateData?.gameMode != GameModesService.TutorialMode;

    protected override void Execute(List<GameHitHoleEvent> events)
    {
        if (stateData is not { } state)
        {
            foreach (var e in events)
                e.IsDestroyed = true;
            return;
        }
        var stateAtStart = state.gameState;
        var localIn = false;
        foreach (var e in events)
        {
            e.IsDestroyed = true;
            TakeOutOfPlay(e.playerID);
            if (stateAtStart == GameState.ROUND_IN_PROGRESS)
                RecordFinish(state, e.playerID);
            if (e.playerID == state.GetPlayerID())
                localIn = true;
        }
        var hole = arenaLevelsData?.currentLevel is { IsAlive: true } level ? level.GetHoleObject() : null;
        if (stateAtStart != GameState.ROUND_IN_PROGRESS)
        {
            MatchPresentation.PlaySound("ball_hit_border", hole?.GameObject);
            return;
        }
        var allIn = state.playersData.TrueForAll(p => p.isBallInHole);
        if (allIn && state.gameMode == GameModesService.StandardMode && FirstTutorialFinished && arenaLevelsData?.NextLevelAvailable() != true)
        {
            Queue(new GamePreparePlayersResultsCommand(EventBus, diContainer, diContext));
            Queue(new GamePreparePodiumCharactersCommand(EventBus, diContainer, diContext));
        }
        if (localIn)
        {
            Queue(new GameEnableGamePlayersScoresListCommand(EventBus, diContainer, diContext, enabled: false, instant: false));
            var strokes = state.GetPlayerRoundStrokes(state.GetPlayerID(), state.currentRoundIndex);
            Queue(new GameShowAnnouncerWindowCommand(EventBus, diContainer, diContext, MatchPresentation.Format("holeIn", strokes), 1.5f, "", waitForHidden: true));
            UpdateAdditionalPlayerGameData(state, strokes);
            // A holed skillshot is the best shot there is: it scores as a ball resting on the hole, not its one stroke.
            if (state.gameMode == GameModesService.SkillshotMode)
                state.SetPlayerRoundStrokes(state.GetPlayerID(), state.currentRoundIndex, GameUpdateSkillshotGameModeSystem.GetSkillshotPoints(0f));
            Queue(new GameEnableGamePlayersScoresListCommand(EventBus, diContainer, diContext, enabled: true, instant: false));
            if (state.gameState == GameState.ROUND_IN_PROGRESS && !allIn)
                Queue(new GameEnableWaitingOpponentsLabelCommand(EventBus, diContainer, diContext, enabled: true));
        }
        hole?.PlayHoleEffect();
        MatchPresentation.PlaySound("opponent_hit_hole", hole?.GameObject);
        if (localIn)
            MatchPresentation.PlaySound("crowd_score");
        EventBus.Fire(new GameUpdatePlayersScoresViewEvent());
        if (allIn)
        {
            state.gameState = GameState.ROUND_PROCESSING;
            Queue(new GameEnableWaitingOpponentsLabelCommand(EventBus, diContainer, diContext, enabled: false));
            FireFinishRound(state, localIn || state.GetPlayerData().isBallInHole);
        }
        if (state.gameState == GameState.ROUND_IN_PROGRESS)
        {
            var shortTime = GameModeStakes.Standard().shortRoundTime;
            if (state.roundTimer > shortTime)
                state.roundTimer = shortTime;
        }
    }

    /// <summary>The local player's hole statistics; runs of holes in one count from two in a row.</summary>
    public static void UpdateAdditionalPlayerGameData(GameplayStateData state, int strokes)
    {
        state.holeCompleted++;
        if (strokes == 3)
            state.totalHoleInThree++;
        else if (strokes == 2)
            state.totalHoleInTwo++;
        else if (strokes == 1)
        {
            state.totalHoleInOne++;
            if (state.lastStrokes == 1)
            {
                state.holeInOneInRow++;
                state.maxHoleInOneInRow = Math.Max(state.maxHoleInOneInRow, state.holeInOneInRow);
            }
            else
            {
                state.holeInOneInRow = 1;
            }
        }
        state.lastStrokes = strokes;
    }

    private void TakeOutOfPlay(int playerID)
    {
        if (ballsController?.GetBallController(playerID) is not { } ball)
            return;
        ball.EnableGolfBallController(false);
        if (arenaLevelsData?.currentLevel is { IsAlive: true } level)
            ball.BallMoveController?.SetPosition(level.GetHolePosition(), resetVelocity: false);
    }

    private static void RecordFinish(GameplayStateData state, int playerID)
    {
        if (state.GetPlayerData(playerID) is not { } player)
            return;
        player.isBallInHole = true;
        state.SetPlayerRoundFinishedTime(playerID, state.currentRoundIndex, Runtime.Engine.Current.Time.Time - state.roundStartTime);
        // A ball that drops in before its owner's first stroke (pushed in, say) still played the hole: one stroke,
        // since 0 means "no score" to the ranking.
        if (state.GetPlayerRoundStrokes(playerID, state.currentRoundIndex) == 0)
            state.SetPlayerRoundStrokes(playerID, state.currentRoundIndex, 1);
    }

    private void FireFinishRound(GameplayStateData state, bool localInHole)
    {
        if (FirstTutorialFinished)
            Queue(new GameWaitSecondsCommand(localInHole ? 1.0f : 1.25f, EventBus, diContainer, diContext));
        else
            Queue(new GameShowAnnouncerWindowCommand(EventBus, diContainer, diContext, "youAreReady", 1.5f, "", waitForHidden: true));
        Queue(new GameFinishRoundCommand(EventBus, diContainer, diContext, forceFinishedGame: false));
    }
}
