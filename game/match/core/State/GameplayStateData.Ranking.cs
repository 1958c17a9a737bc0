namespace Game.Match;

// The ranking: the scoreboard, the round analytics, the final place and the results all read it, each with its
// own pair of flags.
public partial class GameplayStateData
{
    /// <summary>
    /// Rebuilds <see cref="playersSimpleScoresData"/>: each player scored over the finished rounds, and over the
    /// current one too when <paramref name="forceAllRound"/> or its ball is in; balls in the hole first unless
    /// <paramref name="forceAllRound"/>; equal scores by finish time when <paramref name="timeWhenDraw"/>; a score of 0
    /// (nothing recorded) after every real score; the local player ahead of an equal opponent.
    /// </summary>
    public List<SimplePlayerScoreData> GetSortedPlayersSimpleScoresData(bool forceAllRound, bool timeWhenDraw)
    {
        var rows = new List<SimplePlayerScoreData>(playersData.Count);
        foreach (var player in playersData)
        {
            var rounds = forceAllRound || player.isBallInHole ? currentRoundIndex + 1 : currentRoundIndex;
            rows.Add(new SimplePlayerScoreData
            {
                playerID = player.playerID,
                playerName = player.playerName,
                score = GetPlayerSumStrokes(player.playerID, rounds),
                finishedTime = GetPlayerSumRoundFinishedTime(player.playerID, rounds),
                isBallInHole = player.isBallInHole,
                isPlayer = player.playerID == GetPlayerID(),
            });
        }
        var ballInHoleFirst = !forceAllRound;
        // A stable sort: equal opponents keep the start order, so the same match always ranks the same way.
        var sorted = rows.OrderBy(r => r, Comparer<SimplePlayerScoreData>.Create((a, b) => CompareScores(a, b, ballInHoleFirst, timeWhenDraw))).ToList();
        playersSimpleScoresData.Clear();
        playersSimpleScoresData.AddRange(sorted);
        for (var i = 0; i < playersSimpleScoresData.Count; i++)
            playersSimpleScoresData[i].place = i;
        if (currentRoundIndex >= 0)
            AssignRoundPlaces(currentRoundIndex);
        return playersSimpleScoresData;
    }

    /// <summary>The local player's 0-based place in a fresh ranking.</summary>
    public int GetPlayerPlace(bool forceAllRound, bool timeWhenDraw) => GetPlayerPlace(GetPlayerID(), forceAllRound, timeWhenDraw);

    /// <summary>That player's 0-based place in a fresh ranking; 0 for an id not in the match.</summary>
    public int GetPlayerPlace(int playerID, bool forceAllRound, bool timeWhenDraw)
    {
        var rows = GetSortedPlayersSimpleScoresData(forceAllRound, timeWhenDraw);
        for (var i = 0; i < rows.Count; i++)
            if (rows[i].playerID == playerID)
                return i;
        return 0;
    }

    internal static int CompareScores(SimplePlayerScoreData a, SimplePlayerScoreData b, bool ballInHoleFirst, bool timeWhenDraw)
    {
        if (ballInHoleFirst && a.isBallInHole != b.isBallInHole)
            return a.isBallInHole ? -1 : 1;
        if (timeWhenDraw && a.score == b.score && a.finishedTime != b.finishedTime)
            return a.finishedTime.CompareTo(b.finishedTime);
        if (a.score != b.score)
        {
            if (a.score == 0)
                return 1;
            if (b.score == 0)
                return -1;
            return a.score.CompareTo(b.score);
        }
        if (a.isPlayer != b.isPlayer)
            return a.isPlayer ? -1 : 1;
        return 0;
    }

    /// <summary>Places within one round: balls in first, fewer strokes, the local player, then the earlier finish.</summary>
    private void AssignRoundPlaces(int roundIndex)
    {
        var rows = new List<(int Id, int Strokes, float Time, bool InHole, bool IsPlayer)>(playersData.Count);
        foreach (var player in playersData)
        {
            var round = GetPlayerRoundData(player.playerID, roundIndex);
            rows.Add((player.playerID, round?.strokesNumber ?? 0, round?.roundFinishedTime ?? 0f, player.isBallInHole, player.playerID == GetPlayerID()));
        }
        var sorted = rows
            .OrderBy(r => r.InHole ? 0 : 1)
            .ThenBy(r => r.Strokes)
            .ThenBy(r => r.IsPlayer ? 0 : 1)
            .ThenBy(r => r.Time)
            .ToList();
        foreach (var row in playersSimpleScoresData)
            row.roundPlace = sorted.FindIndex(r => r.Id == row.playerID);
    }
}
