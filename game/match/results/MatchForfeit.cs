using Project.Services;
using Tarvik.Backend.Matchmaking;
using Veltrane;

namespace Game.Match;

/// <summary>
/// Leaving a started standard match before its end gives it up: the match is reported with the last place and the
/// game data so far, so walking out is no free way out of a losing match. The tutorial and skillshot stay free to
/// leave. The back-to-menu step calls it before the tear-down.
/// </summary>
public static class MatchForfeit
{
    /// <summary>Reports the match as lost when it is a started, unfinished standard match; true when it did.</summary>
    public static bool ForfeitIfRunning(GameplayStateData? state, GameplayTutorialData? tutorial)
    {
        if (state is null || state.gameMode != GameModesService.StandardMode || state.gameState == GameState.GAME_FINISHED
            || state.currentRoundIndex < 0 || tutorial is { IsTutorial: true })
            return false;
        state.gameState = GameState.GAME_FINISHED;
        state.totalStrokes = state.GetPlayerSumStrokes(state.GetPlayerID(), -1);
        var lastPlace = Math.Max(0, state.playersData.Count - 1);
        Core.GetService<UserSaveDataService>()?.AddMatchOnArena(GameModeStakes.CurrentVenueId());
        var matchParams = MatchRewards.BuildMatchParams(lastPlace, MatchRewards.GetGameDataString(state));
        if (Core.GetService<IMatchmakingService>() is { } matchmaking)
            matchmaking.ReportMatch(null, matchParams, state.matchId);
        else
            Log.Error("[MatchForfeit] No matchmaking service runs: the abandoned match cannot be reported.");
        return true;
    }
}
