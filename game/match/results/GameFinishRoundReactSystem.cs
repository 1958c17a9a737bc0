using Project;
using Project.Analytics;
using Project.Services;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Veltrane;

namespace Game.Match;

/// <summary>
/// Entry 10: the end of a round. It reports the round to analytics, then ends the match (no level left, or a
/// forced finish) or gives the balls left out the arena's penalty and queues the change to the next level and the
/// next round. A finished match has no more rounds to end, and once a long absence has lost the match only its
/// forced end counts.
/// </summary>
public sealed class GameFinishRoundReactSystem(IEventBus bus, IDIContainer container, object context)
    : GameReactSystem<GameFinishRoundEvent>(bus, container, context)
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private GameplayArenaLevelsData? arenaLevelsData = null; // filled by the container

    [DIInject]
    private LoadedArenaDataHolder? arenaDataHolder = null; // filled by the container (global)

    protected override void Execute(List<GameFinishRoundEvent> events)
    {
        foreach (var e in events)
            e.IsDestroyed = true;
        if (stateData is not { } state || state.gameState == GameState.GAME_FINISHED)
            return;
        var forced = events[0].forceFinishMatch;
        if (state.forcedFinishPending)
        {
            if (!events.Exists(e => e.forceFinishMatch))
                return;
            forced = true;
        }
        SendRoundCompletedAnalyticsEvent(state);
        MatchLog.RoundEnded(state);
        if (forced || arenaLevelsData?.NextLevelAvailable() != true)
        {
            EventBus.Fire(new GameFinishGameEvent());
            return;
        }
        state.SetNotInHolePlayersStrokes(MatchResults.BallNotInHolePoints(arenaDataHolder));
        Queue(new GameHideGameplayWindowCommand(EventBus, diContainer, diContext));
        Queue(new GameShowBlackWindowCommand(EventBus, diContainer, diContext, 0f));
        Queue(new GameLoadNextArenaLevelCommand(EventBus, diContainer, diContext));
        Queue(new GamePrepareCameraPathCommand(EventBus, diContainer, diContext));
        Queue(new GameResetPlayersForNewRoundCommand(EventBus, diContainer, diContext));
        Queue(new PrepareReplayRoundCommand(EventBus, diContainer, diContext));
        Queue(new GameWaitSecondsCommand(0.1f, EventBus, diContainer, diContext));
        Queue(new GameResetPlayerCameraCommand(EventBus, diContainer, diContext));
        Queue(new GameHideBlackWindowCommand(EventBus, diContainer, diContext));
        Queue(new GameWaitSecondsCommand(0.1f, EventBus, diContainer, diContext));
        Queue(new GameSetGameStateCommand(EventBus, diContainer, diContext, GameState.ROUND_READY));
        var roundText = MatchPresentation.Format("roundFormat", (state.currentRoundIndex + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), state.roundsCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Queue(new GameShowAnnouncerWindowCommand(EventBus, diContainer, diContext, roundText, 1.0f, "ready", waitForHidden: true));
        Queue(new GameStartCameraPathCommand(EventBus, diContainer, diContext));
        Queue(new GameStartRoundCommand(EventBus, diContainer, diContext));
        Queue(new GameShowAnnouncerWindowCommand(EventBus, diContainer, diContext, "start", 1.0f, "start", waitForHidden: false));
    }

    /// <summary>"round_completed", from the ranking over every round before the penalties of this round are set.</summary>
    private void SendRoundCompletedAnalyticsEvent(GameplayStateData state)
    {
        if (Core.GetService<AnalyticsEventsWrapper>() is not { } analytics)
            return;
        var data = new RoundCompletedEventData
        {
            round_id = state.currentRoundIndex,
            level_id = arenaLevelsData?.currentLevelName ?? "",
            gameBasicEvent = MatchAnalytics.BasicData(state.gameMode),
        };
        foreach (var row in state.GetSortedPlayersSimpleScoresData(forceAllRound: true, timeWhenDraw: false))
        {
            var record = new GamePlayerRoundEventData
            {
                place = row.place,
                roundPlace = row.roundPlace,
                points = row.score,
                finishedTime = row.finishedTime,
                isInHole = row.isBallInHole,
            };
            if (row.isPlayer)
                data.playerRoundEventData = record;
            else
                data.opponentsRoundEventData.Add(record);
        }
        analytics.RoundCompleted(data);
    }
}
