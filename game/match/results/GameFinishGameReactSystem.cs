using Project.Analytics;
using Project.Services;
using Tarvik.Backend.Matchmaking;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Veltrane;

namespace Game.Match;

/// <summary>
/// Entry 11: the end of the match, once. The first tutorial goes back to the menu; a standard match sets the local
/// player's rewards, counts the match, queues the podium and the result screen and reports the match (the
/// matchmaking service keeps the report until the backend answers); a skillshot reports its points and goes back to the menu.
/// </summary>
public sealed class GameFinishGameReactSystem(IEventBus bus, IDIContainer container, object context)
    : GameReactSystem<GameFinishGameEvent>(bus, container, context)
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private Project.LoadedArenaDataHolder? arenaDataHolder = null; // filled by the container (global)

    private Dictionary<string, string>? matchParams;

    /// <summary>The report's parameters, once built.</summary>
    public IReadOnlyDictionary<string, string>? MatchParams => matchParams;

    protected override void Execute(List<GameFinishGameEvent> events)
    {
        foreach (var e in events)
            e.IsDestroyed = true;
        if (stateData is not { } state || state.gameState == GameState.GAME_FINISHED)
            return;
        var saves = Core.GetService<UserSaveDataService>();
        state.gameState = GameState.GAME_FINISHED;
        if (diContainer.GetReference<ReplayController>(diContext) is { IsAlive: true, IsInitialized: true, IsPlayback: false, ReplayData: { } recording })
            Core.GetService<ReplayService>()?.SaveToReplayConfig(recording);
        // The first tutorial is its mode, not a profile without the flag: a debug match on a fresh profile is a
        // standard match, with its results and its report.
        if (state.gameMode == GameModesService.TutorialMode)
        {
            if (saves?.FirstTutorialFinished is { Value: false } tutorialFlag)
                tutorialFlag.Value = true;
            Core.GetService<SaveDataService>()?.TrySaveData(true);
            Core.GetService<AnalyticsEventsWrapper>()?.TutorialCompleted("firstTutorial", state.GetPlayerSumStrokes(state.GetPlayerID(), -1));
            MatchLog.Write($"[Match] The first tutorial ended after {state.GetPlayerSumStrokes(state.GetPlayerID(), -1)} strokes.");
            Queue(new GameLoadMainMenuCommand(EventBus));
            return;
        }
        switch (state.gameMode)
        {
            case GameModesService.StandardMode:
                FinishStandardMatch(state, saves);
                break;
            case GameModesService.SkillshotMode:
                FinishSkillshot(state);
                break;
        }
    }

    /// <summary>
    /// Reports the skillshot's points (unless a reported miss ended it) and goes back to the menu once the backend
    /// has answered. A refused report waits on the device, kept by the skillshot service, for the next login, so the
    /// points are never lost and the page holds the result back until the backend has it.
    /// </summary>
    private void FinishSkillshot(GameplayStateData state)
    {
        if (state.matchResultReported)
        {
            Queue(new GameLoadMainMenuCommand(EventBus));
            return;
        }
        var service = Core.GetService<Tarvik.Backend.Skillshot.ISkillshotService>();
        var modeName = service?.lastSkillshotMode?.Value ?? "";
        var premium = service?.lastSkillshotPremium?.Value ?? false;
        var points = state.GetPlayerSumStrokes(state.GetPlayerID(), -1);
        MatchLog.Write($"[Match] The {modeName} skillshot ended with {points} points.");
        SkillshotReports.Report(points, modeName, premium, (success, reply) =>
        {
            // A refused report waits with the skillshot service for the next login; the page holds the result back
            // meanwhile, and the player is told why.
            if (success)
                state.matchResultReported = true;
            else
                UI.Skillshot.SkillshotEntries.ShowError(SkillshotReports.ErrorKey(reply));
            Queue(new GameLoadMainMenuCommand(EventBus));
        });
    }

    private void FinishStandardMatch(GameplayStateData state, UserSaveDataService? saves)
    {
        // The results are normally prepared ahead of the last round's end; a match ended otherwise prepares them here.
        if (state.playerScoreResultDatas.Count == 0)
            MatchResults.Prepare(state, arenaDataHolder);
        // One place for what the screen shows and what the report claims: the backend grants by the latter.
        var place = MatchRewards.ReportedPlace(state);
        MatchRewards.SetPlayerMatchRewards(state, place);
        saves?.AddMatchOnArena(GameModeStakes.CurrentVenueId());
        if (saves is not null)
            saves.ShouldShowTierPositionChangeHud = true;
        Queue(new GameShowBlackWindowCommand(EventBus, diContainer, diContext, 0f));
        Queue(new GameDisableGameplayElementsCommand(EventBus, diContainer, diContext));
        Queue(new GameShowPodiumCharactersCommand(EventBus, diContainer, diContext));
        Queue(new GameHideBlackWindowCommand(EventBus, diContainer, diContext));
        Queue(new GameShowResultWindowCommand(EventBus, diContainer, diContext));
        MatchLog.Ended(state, place);
        ReportStandardMatchResult(state, place);
        // The report is in the matchmaking service's outbox now: the kept forfeit must not follow it.
        MatchForfeit.Forget();
    }

    private void ReportStandardMatchResult(GameplayStateData state, int place)
    {
        matchParams ??= MatchRewards.BuildMatchParams(place, MatchRewards.GetGameDataString(state));
        if (Core.GetService<IMatchmakingService>() is not { } matchmaking)
        {
            Log.Error("[GameFinishGameReactSystem] No matchmaking service runs: the match cannot be reported.");
            return;
        }
        matchmaking.ReportMatch((success, reply) => OnReported(state, success, reply), matchParams, state.matchId);
    }

    private static void OnReported(GameplayStateData state, bool success, object? reply)
    {
        if (!success)
        {
            // Refused: the backend granted nothing, and the result screen must not wait for ever.
            state.playerTrophiesReward = 0;
            state.playerScReward = 0;
            state.playerBpTokensReward = 0;
            state.matchReportRefused = true;
            return;
        }
        if (reply is MatchReportReply { rewards: { } granted } && (granted.trophies != state.playerTrophiesReward
            || granted.softCurrency != state.playerScReward || granted.battlePassTokens != state.playerBpTokensReward))
        {
            Log.Warning($"[GameFinishGameReactSystem] The backend granted {granted.trophies} trophies, {granted.softCurrency} coins and {granted.battlePassTokens} tokens where the match showed {state.playerTrophiesReward}, {state.playerScReward} and {state.playerBpTokensReward}; the backend's figures are shown.", Veltrane.FilteredLogger.Logger.DefaultPriority);
            state.playerTrophiesReward = granted.trophies;
            state.playerScReward = granted.softCurrency;
            state.playerBpTokensReward = granted.battlePassTokens;
        }
        state.matchResultReported = true;
    }
}
