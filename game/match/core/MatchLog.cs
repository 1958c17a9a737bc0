/*
 * Turns the match state into single log lines through three entry points, for a round's start, a
 * round's end and the match's end, which all pass their text to Write. Rounds and places are
 * counted from 0 in the state and from 1 in the text. The methods only format what the state holds
 * at the time of the call.
 */
using System.Globalization;
using Veltrane;

namespace Game.Match;

/// <summary>
/// The lines a run's log tells a match by: its start (mode, levels, players), each round's end for the local
/// player (place, strokes) and the match's end. What the backend granted is the matchmaking service's line.
/// </summary>
public static class MatchLog
{
    /// <summary>
    /// Round index 0 gives the match's opening line with the player names; index 2 of 5 rounds
    /// gives "Round 3 of 5".
    /// </summary>
    public static void RoundStarted(GameplayStateData state, string level)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.currentRoundIndex == 0)
            Write($"[Match] {state.gameMode} match started on {level}, {Rounds(state)}: {Players(state.playersData.Count)} ({string.Join(", ", state.playersData.Select(p => p.playerName))}).");
        else
            Write($"[Match] Round {state.currentRoundIndex + 1} of {state.roundsCount} started on {level}.");
    }

    /// <summary>
    /// Call it before currentRoundIndex moves on, since both the round number and the strokes are
    /// read with it.
    /// </summary>
    public static void RoundEnded(GameplayStateData state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // Without a row for the local player this is null, and the line then prints place 1.
        var local = state.GetSortedPlayersSimpleScoresData(forceAllRound: false, timeWhenDraw: true).FirstOrDefault(r => r.isPlayer);
        var strokes = state.GetPlayerRoundStrokes(state.GetPlayerID(), state.currentRoundIndex);
        var holed = state.GetPlayerData().isBallInHole ? "holed" : "not holed";
        Write($"[Match] Round {state.currentRoundIndex + 1} of {state.roundsCount} ended: place {(local?.roundPlace ?? 0) + 1} of {state.playersData.Count}, {Strokes(strokes)}, {holed}.");
    }

    /// <summary>
    /// The place counts from 0: passing 0 prints "place 1".
    /// </summary>
    public static void Ended(GameplayStateData state, int place)
    {
        ArgumentNullException.ThrowIfNull(state);
        Write($"[Match] The {state.gameMode} match ended: place {place + 1} of {state.playersData.Count}, {Strokes(state.totalStrokes)} in all.");
    }

    public static void Write(string line) => Log.Info(line, Veltrane.FilteredLogger.Logger.DefaultPriority);

    private static string Rounds(GameplayStateData state) => state.roundsCount == 1 ? "1 round" : $"{state.roundsCount.ToString(CultureInfo.InvariantCulture)} rounds";

    private static string Players(int count) => count == 1 ? "1 player" : $"{count.ToString(CultureInfo.InvariantCulture)} players";

    private static string Strokes(int strokes) => strokes == 1 ? "1 stroke" : $"{strokes.ToString(CultureInfo.InvariantCulture)} strokes";
}
