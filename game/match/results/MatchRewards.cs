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
/// itself from the same tables; these are the figures the result screen shows meanwhile.
/// </summary>
public static class MatchRewards
{
    private static readonly int[] FirstVenueTrophies = [35, 25, 15, 0, 0, 0];
    private static readonly int[] LaterVenueTrophies = [35, 25, 15, -10, -15, -20];

    /// <summary>Trophies for a place (0 = first) on a venue: a place past the sixth gets none; the total never goes below 0.</summary>
    public static int TrophiesForPlace(int venueId, int place, int currentTrophies)
    {
        var table = venueId <= 0 ? FirstVenueTrophies : LaterVenueTrophies;
        var trophies = place >= 0 && place < table.Length ? table[place] : 0;
        return Math.Max(trophies, -Math.Max(0, currentTrophies));
    }

    /// <summary>
    /// Sets the local player's trophies, soft currency and battle-pass tokens from its final place (the results'
    /// place, ties broken by finish time), and its total strokes. Tokens count only when the pool holds the whole
    /// reward and the player had played enough matches before this one.
    /// </summary>
    public static void SetPlayerMatchRewards(GameplayStateData state)
    {
        var local = state.playerScoreResultDatas.Find(r => r.playerID == state.GetPlayerID());
        var place = local?.place ?? Math.Max(0, state.playersData.Count - 1);
        var progression = Core.GetService<IProgressionService>();
        var trophies = Core.GetService<ITrophiesService>()?.TotalTrophies ?? 0;
        state.playerTrophiesReward = TrophiesForPlace(progression?.GetCurrentVenueId() ?? 0, place, trophies);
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
