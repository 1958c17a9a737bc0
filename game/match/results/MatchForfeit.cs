using System.Text.Json;
using Project.Services;
using Tarvik.Backend.Matchmaking;
using Veltrane;

namespace Game.Match;

/// <summary>
/// Leaving a started standard match before its end gives it up: the match is reported with the last place of its
/// players, as the match's end would place a player behind all of them, and the game data so far, so walking out
/// is no free way out of a losing match. The tutorial and skillshot stay free to leave. The back-to-menu step
/// calls it before the tear-down. A match the process never finished (killed, crashed) is kept on the device from
/// its first round on and given up the same way at the next start.
/// </summary>
public static class MatchForfeit
{
    /// <summary>The stored property of the running match's forfeit (a <see cref="PendingMatchReport"/> in JSON), in the local container.</summary>
    public const string UnfinishedMatchKey = "MatchForfeit-unfinishedMatch";

    /// <summary>Reports the match as lost when it is a started, unfinished standard match; true when it did.</summary>
    public static bool ForfeitIfRunning(GameplayStateData? state, GameplayTutorialData? tutorial)
    {
        if (state is null || state.gameMode != GameModesService.StandardMode || state.gameState == GameState.GAME_FINISHED
            || state.currentRoundIndex < 0 || tutorial is { IsTutorial: true })
            return false;
        state.gameState = GameState.GAME_FINISHED;
        state.totalStrokes = state.GetPlayerSumStrokes(state.GetPlayerID(), -1);
        Core.GetService<UserSaveDataService>()?.AddMatchOnArena(GameModeStakes.CurrentVenueId());
        var report = Report(state);
        Forget();
        MatchLog.Write($"[Match] Left before its end: the match is given up, place {LastPlace(state) + 1} of {state.playersData.Count}.");
        Send(report);
        return true;
    }

    /// <summary>The last place of the match's players: where the match's end puts a player behind all of them.</summary>
    public static int LastPlace(GameplayStateData state) => Math.Max(0, state.playersData.Count - 1);

    /// <summary>
    /// Keeps the running standard match's forfeit on the device (each round start: the game data so far), so a
    /// run that never reaches the match's end or the way back still gives it up at the next start.
    /// </summary>
    public static void Keep(GameplayStateData state)
    {
        if (state.gameMode != GameModesService.StandardMode || state.matchId.Length == 0 || Stored() is not { } stored)
            return;
        state.totalStrokes = state.GetPlayerSumStrokes(state.GetPlayerID(), -1);
        stored.Value = JsonSerializer.Serialize(Report(state));
        Save();
    }

    /// <summary>The match ended or was given up: nothing is left to report at the next start.</summary>
    public static void Forget()
    {
        if (Stored() is not { Value.Length: > 0 } stored)
            return;
        stored.Value = "";
        Save();
    }

    /// <summary>
    /// At start: the forfeit of a match an earlier run left unfinished goes to the matchmaking service's outbox
    /// (sent once logged in); true when there was one. An unreadable record is logged and dropped.
    /// </summary>
    public static bool ReportLeftOver()
    {
        if (Stored() is not { Value.Length: > 0 } stored)
            return false;
        PendingMatchReport? report = null;
        try
        {
            report = JsonSerializer.Deserialize<PendingMatchReport>(stored.Value);
        }
        catch (JsonException e)
        {
            Log.Error($"[MatchForfeit] The unfinished match kept on the device cannot be read and is dropped: {e.Message}");
        }
        Forget();
        if (report is not { ReportId.Length: > 0 })
            return false;
        MatchLog.Write($"[Match] The last run left match {report.ReportId} unfinished: it is given up, reported at place {report.MatchParams.GetValueOrDefault(MatchmakingDefinedStrings.PlaceKey)} (0 is first).");
        Send(report);
        return true;
    }

    private static PendingMatchReport Report(GameplayStateData state) => new()
    {
        ReportId = state.matchId,
        MatchParams = MatchRewards.BuildMatchParams(LastPlace(state), MatchRewards.GetGameDataString(state)),
    };

    private static void Send(PendingMatchReport report)
    {
        if (Core.GetService<IMatchmakingService>() is { } matchmaking)
            matchmaking.ReportMatch(null, report.MatchParams, report.ReportId);
        else
            Log.Error("[MatchForfeit] No matchmaking service runs: the abandoned match cannot be reported.");
    }

    private static string? Container => Core.Data is { } data ? data.DefaultLocalContainerKey ?? data.DefaultContainerKey : null;

    private static SmartProperty<string>? Stored() => Core.Data?.GetProperty(UnfinishedMatchKey, "", Container);

    private static void Save()
    {
        if (Container is { } container)
            Core.Data?.SaveImmediately(container);
    }
}
