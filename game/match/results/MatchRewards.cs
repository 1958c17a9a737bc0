using System.Globalization;
using Project.Services;
using Tarvik.Backend.BattlePass;
using Tarvik.Backend.Matchmaking;
using Tarvik.Backend.Progression;
using Tarvik.Backend.Trophies;
using Veltrane;

namespace Game.Match;

/// <summary>
/// What a standard match gives the local player and what the match report says. The backend decides the rewards
/// itself from the same tables, the venues it sends; these are the figures the result screen shows meanwhile.
/// </summary>
public static class MatchRewards
{
    /// <summary>
    /// Trophies a place (0 = first) gives from a venue's table: a place outside the table gives none, and the total
    /// after the match is never below 0, as the backend decides them.
    /// </summary>
    public static int TrophiesForPlace(IReadOnlyList<int> trophiesPerPlace, int place, int currentTrophies)
    {
        var trophies = place >= 0 && place < trophiesPerPlace.Count ? trophiesPerPlace[place] : 0;
        return Math.Max(0, currentTrophies + trophies) - currentTrophies;
    }

    /// <summary>The trophies of the current venue's table; 0, logged, while no table has come from the backend.</summary>
    private static int VenueTrophiesForPlace(IProgressionService? progression, int place, int currentTrophies)
    {
        if (progression?.GetVenueDataList() is not { Count: > 0 } venues)
        {
            Log.Error("[MatchRewards] No venue table (\"" + ProgressionConfig.ApplicationDataKey + "\") has come from the backend: the match shows 0 trophies until the backend answers its report.");
            return 0;
        }
        var venue = venues[Math.Clamp(progression.GetCurrentVenueId(), 0, venues.Count - 1)];
        return TrophiesForPlace(venue?.trophiesPerPlace ?? [], place, currentTrophies);
    }

    /// <summary>
    /// The place the report gives the backend, which grants by it: the local player's index over all rounds with
    /// no finish-time tie-break, ahead of any opponent of the same total.
    /// </summary>
    public static int ReportedPlace(GameplayStateData state) => state.GetPlayerPlace(forceAllRound: true, timeWhenDraw: false);

    /// <summary>
    /// Sets the local player's trophies, soft currency and battle-pass tokens from the place the report gives
    /// (<see cref="ReportedPlace"/>; a forfeit's is the last), so the result screen shows what the backend grants,
    /// and its total strokes. Tokens count only when the pool holds the whole reward and the player had played
    /// enough matches before this one.
    /// </summary>
    public static void SetPlayerMatchRewards(GameplayStateData state, int place)
    {
        var local = state.playerScoreResultDatas.Find(r => r.playerID == state.GetPlayerID());
        var progression = Core.GetService<IProgressionService>();
        var trophies = Core.GetService<ITrophiesService>()?.TotalTrophies ?? 0;
        state.playerTrophiesReward = VenueTrophiesForPlace(progression, place, trophies);
        state.playerScReward = progression?.GetRewardFromMatch(ProgressionRules.CurrencyReward, place) ?? 0;
        var tokens = progression?.GetRewardFromMatch(ProgressionRules.BattlePassTokensReward, place) ?? 0;
        var battlePass = Core.GetService<IBattlePassService>();
        var pool = battlePass?.BattlePassUserData?.tokens ?? 0;
        var played = Core.GetService<UserSaveDataService>()?.PlayedMatchesInTotal ?? 0;
        var needed = battlePass?.BattlePassConfig?.matchesForTokenUsage ?? 0;
        state.playerBpTokensReward = BattlePassTokens(tokens, pool, played, needed);
        state.totalStrokes = local?.score ?? state.GetPlayerSumStrokes(state.GetPlayerID(), -1);
    }

    /// <summary>
    /// The battle-pass tokens a place earns: the whole reward when the pool holds it and the player had already
    /// played <paramref name="matchesForTokenUsage"/> matches before this one, else none.
    /// </summary>
    public static int BattlePassTokens(int reward, int pool, int playedBefore, int matchesForTokenUsage) =>
        reward > 0 && pool >= reward && playedBefore >= matchesForTokenUsage ? reward : 0;

    /// <summary>The report's eight figures: strokes, holes finished, in one, two and three, the longest run of holes in one, reset-zone falls, emotes.</summary>
    public static string GetGameDataString(GameplayStateData state) => string.Join(",", new[]
    {
        state.totalStrokes, state.holeCompleted, state.totalHoleInOne, state.totalHoleInTwo, state.totalHoleInThree,
        state.maxHoleInOneInRow, state.totalResetZoneHit, state.totalEmotesSent,
    }.Select(n => n.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The report's parameters, in their order.</summary>
    public static Dictionary<string, string> BuildMatchParams(int place, string gameData) => new()
    {
        [MatchmakingDefinedStrings.GameModeKey] = MatchmakingDefinedStrings.StandardGameMode,
        [MatchmakingDefinedStrings.PlaceKey] = place.ToString(CultureInfo.InvariantCulture),
        [MatchmakingDefinedStrings.DoubleTrophiesKey] = "false",
        [MatchmakingDefinedStrings.GameDataKey] = gameData,
    };
}
