using Project.Analytics;
using Project.Services;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using UI.Windows;
using Veltrane;

namespace Game.Match;

/// <summary>
/// Entry 32: opens the result window with every result, gives it the local player's place and rewards, plays the
/// result sounds, marks the first tutorial finished, and sends the end of the match to analytics ("game_completed",
/// the attribution's "progression_N" for the first ten matches, the vendor's progression end).
/// </summary>
public sealed class GameShowResultWindowReactSystem(IEventBus bus, IDIContainer container, object context)
    : GameReactSystem<GameShowResultWindowEvent>(bus, container, context)
{
    /// <summary>Matches up to this total send their attribution event.</summary>
    public const int AttributionMatches = 10;

    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    protected override void Execute(List<GameShowResultWindowEvent> events)
    {
        foreach (var e in events)
            e.IsDestroyed = true;
        if (stateData is not { } state)
            return;
        var saves = Core.GetService<UserSaveDataService>();
        var local = state.playerScoreResultDatas.FirstOrDefault(r => r.playerID == state.GetPlayerID());
        if (MatchPresentation.GetLoadedWindow<BlackWindow>() is { IsHidden: false } black)
            black.HideWithoutTransition();
        var window = GameWindows.Get<GameResultWindow>(GameShowResultWindowCommand.ResultWindowKey);
        window?.Show(state.playerScoreResultDatas);
        if (local is null)
            return;
        window?.SetPlayerResultInfo(local.name, local.place, local.avatarSprite, state.playerTrophiesReward, state.playerScReward, state.playerBpTokensReward,
            WinStreakToShow(state));
        PlayResultSounds(local.place);
        if (saves?.FirstTutorialFinished is { Value: false } tutorial)
        {
            tutorial.Value = true;
            Core.GetService<SaveDataService>()?.TrySaveData(true);
        }
        SendAnalytics(state, local, saves);
    }

    /// <summary>None for a match without trophies; else the profile's streak, which counts this match only once the report is accepted.</summary>
    public static int WinStreakToShow(GameplayStateData state)
    {
        if (state.playerTrophiesReward < 1)
            return 0;
        var stored = Core.GetService<Tarvik.Backend.PlayerProfile.IPlayerProfileService>()?.GetLocalPlayerProfileFullData()?.ProfileUserData?.currentWinStreak ?? 0;
        return state.matchResultReported ? stored : stored + 1;
    }

    private static void PlayResultSounds(int place)
    {
        switch (place)
        {
            case >= 0 and <= 2:
                MatchPresentation.PlaySound("match_win");
                MatchPresentation.PlaySound("crowd_score");
                break;
            case >= 3 and <= 5:
                MatchPresentation.PlaySound("match_lose");
                MatchPresentation.PlaySound("crowd_miss");
                break;
            default:
                MatchPresentation.PlaySound("match_draw");
                break;
        }
    }

    private static void SendAnalytics(GameplayStateData state, PlayerScoreResultData local, UserSaveDataService? saves)
    {
        var data = new GameCompletedEventData { gameBasicEvent = MatchAnalytics.BasicData(GameModesService.StandardMode) };
        data.playerData = Record(local);
        data.opponentsData = state.playerScoreResultDatas.Where(r => r != local).Select(Record).ToList();
        Core.GetService<AnalyticsEventsWrapper>()?.GameCompleted(data);
        var played = saves?.PlayedMatchesInTotal ?? 0;
        if (played <= AttributionMatches)
            Core.GetService<AppsFlyerService>()?.SendEvent("progression_" + played.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Core.GetService<DevToDevAnalyticsService>()?.EndProgressionEvent("default", 1, local.place);
    }

    private static GameCompletedPlayerEventData Record(PlayerScoreResultData result) =>
        new() { place = result.place, points = result.score, sumTime = result.finishedTime };
}
