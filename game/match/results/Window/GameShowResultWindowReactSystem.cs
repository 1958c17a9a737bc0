using Project.Analytics;
using Project.Services;
using Tarvik.Backend.BattlePass;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using UI.Windows;
using Veltrane;

namespace Game.Match;

/// <summary>
/// Entry 32: opens the result window with every result, gives it the local player's place and rewards, plays the
/// result sounds, marks the first tutorial finished, and sends the end of the match to analytics (the battle-pass
/// tokens, "game_completed", the attribution's "progression_N" for the first ten matches, the vendor's progression end).
/// </summary>
public sealed class GameShowResultWindowReactSystem(IEventBus bus, IDIContainer container, object context)
    : GameReactSystem<GameShowResultWindowEvent>(bus, container, context)
{
    /// <summary>Matches up to this total send their attribution event.</summary>
    public const int AttributionMatches = 10;

    /// <summary>The source the battle-pass tokens event names for a match's tokens.</summary>
    public const string TokensSource = "tokens";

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
        if (MatchPresentation.GetLoadedWindow<IBlackWindow>() is { IsHidden: false } black)
            black.HideWithoutTransition();
        // The match settings never stay over the result screen.
        if (Core.UI?.GetWindow(GameDeinitializeUiSystem.SettingsWindowKey) is Veltrane.UI.UIElement { IsHidden: false } settings)
            settings.HideWithoutTransition();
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

    /// <summary>The sounds of a final place, in order: the podium places win, the rest lose, anything else is a draw.</summary>
    public static string[] ResultSounds(int place) => place switch
    {
        >= 0 and <= 2 => ["match_win", "crowd_score"],
        >= 3 and <= 5 => ["match_lose", "crowd_miss"],
        _ => ["match_draw"],
    };

    private static void PlayResultSounds(int place)
    {
        foreach (var sound in ResultSounds(place))
            MatchPresentation.PlaySound(sound);
    }

    /// <summary>The attribution event of the <paramref name="played"/>-th match: only the first ten send one.</summary>
    public static string? AttributionEvent(int played) =>
        played <= AttributionMatches ? "progression_" + played.ToString(System.Globalization.CultureInfo.InvariantCulture) : null;

    /// <summary>What the battle-pass tokens event reports for a match's token reward.</summary>
    public readonly record struct TokensReport(int TokensWon, int MaxTokens, bool LevelUp, int Level);

    /// <summary>
    /// The tokens event of a match: none once the standard track is done and the season repeats no reward; else
    /// whether the reward reaches the next level's experience (the repeatable threshold past the standard track).
    /// </summary>
    public static TokensReport? BattlePassTokens(BattlePassSeasonRewardsData season, BattlePassUserData user, bool standardMaxLevelReached, int tokenReward)
    {
        if (standardMaxLevelReached && !season.repeatableRewardEnabled)
            return null;
        var needed = standardMaxLevelReached || season.experienceNeeded is not { } levels || user.level + 1 >= levels.Count
            ? season.repeatableExperienceNeeded
            : levels[user.level + 1];
        var total = user.experience + tokenReward;
        var levelUp = total >= needed;
        return new TokensReport(tokenReward, levelUp ? total - season.repeatableExperienceNeeded : total, levelUp, levelUp ? user.level + 1 : user.level);
    }

    private static void SendAnalytics(GameplayStateData state, PlayerScoreResultData local, UserSaveDataService? saves)
    {
        if (Core.GetService<IBattlePassService>() is { BattlePassUserData: { } user } battlePass
            && BattlePassTokens(battlePass.GetCurrentSeasonRewardsData(), user, battlePass.IsStandardRewardsMaxLevelReached(), state.playerBpTokensReward) is { } tokens)
            Core.GetService<AnalyticsEventsWrapper>()?.BattlePassTokensReceived(tokens.TokensWon, tokens.MaxTokens, tokens.LevelUp, TokensSource, tokens.Level);
        var data = new GameCompletedEventData { gameBasicEvent = MatchAnalytics.BasicData(GameModesService.StandardMode) };
        data.playerData = Record(local);
        data.opponentsData = state.playerScoreResultDatas.Where(r => r != local).Select(Record).ToList();
        Core.GetService<AnalyticsEventsWrapper>()?.GameCompleted(data);
        if (AttributionEvent(saves?.PlayedMatchesInTotal ?? 0) is { } attribution)
            Core.GetService<Veltrane.Attribution.IAttributionService>()?.SendEvent(attribution);
        Core.GetService<DevToDevAnalyticsService>()?.EndProgressionEvent("default", 1, local.place);
    }

    private static GameCompletedPlayerEventData Record(PlayerScoreResultData result) =>
        new() { place = result.place, points = result.score, sumTime = result.finishedTime };
}
