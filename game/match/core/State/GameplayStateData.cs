namespace Game.Match;

/// <summary>
/// The one record of a running match: its phase, mode and rounds, the players with their strokes and finish times
/// per round, the local player's match statistics and rewards. Built from the start request when the match cascade
/// initializes and read by every match system, command and window; the ranking is in the other half of the class.
/// </summary>
public partial class GameplayStateData
{
    public GameState gameState = GameState.ROUND_READY;

    /// <summary>"StandardMode", "Skillshot" or "TutorialMode".</summary>
    public string gameMode = "";

    /// <summary>-1 until the first round starts.</summary>
    public int currentRoundIndex = -1;

    /// <summary>Engine time at the round's start.</summary>
    public float roundStartTime;

    /// <summary>Physics time at the round's start.</summary>
    public float fixedRoundStartTime;

    /// <summary>Seconds left in the round.</summary>
    public float roundTimer = 60f;

    public bool roundTimerFinished;
    public int roundsCount = 1;
    public int playersCount = 1;
    public GameplayPlayerData playerData = new();

    /// <summary>The local player's rounds: the same object as its entry of <see cref="playersRoundsData"/>.</summary>
    public GameplayPlayerRoundsData playerRoundsData = new();

    public List<GameplayPlayerData> playersData = new();
    public List<GameplayPlayerRoundsData> playersRoundsData = new();

    /// <summary>The ranking, refilled in place by every <see cref="GetSortedPlayersSimpleScoresData"/>.</summary>
    public List<SimplePlayerScoreData> playersSimpleScoresData = new();

    /// <summary>The final results in place order, built by the results command.</summary>
    public List<PlayerScoreResultData> playerScoreResultDatas = new();

    /// <summary>Strokes of the local player's last finished hole (or the penalty of a hole left unfinished).</summary>
    public int lastStrokes;

    /// <summary>The local player's strokes over the match, set at the game end.</summary>
    public int totalStrokes;

    public int totalHoleInOne;
    public int totalHoleInTwo;
    public int totalHoleInThree;
    public int holeInOneInRow;
    public int maxHoleInOneInRow;
    public int holeCompleted;
    public int totalResetZoneHit;

    /// <summary>Reported with the match; nothing in the match counts emotes, so it stays 0.</summary>
    public int totalEmotesSent;

    /// <summary>The id the opponent search gave the match; the report names it.</summary>
    public string matchId = "";

    public int playerTrophiesReward;
    public int playerScReward;
    public int playerBpTokensReward;

    /// <summary>The backend accepted the match report.</summary>
    public bool matchResultReported;

    /// <summary>The backend refused the match report: nothing was granted, and nothing waits for it any more.</summary>
    public bool matchReportRefused;

    public bool podiumCharactersLoaded;

    /// <summary>A long absence has lost the match: its forced round end is queued, and unforced ends no longer count.</summary>
    public bool forcedFinishPending;

    public int GetPlayerID() => playerData.playerID;

    public GameplayPlayerData GetPlayerData() => playerData;

    public GameplayPlayerData? GetPlayerData(int playerID)
    {
        foreach (var player in playersData)
            if (player.playerID == playerID)
                return player;
        return null;
    }

    public void AddPlayerData(GameplayPlayerData data) => playersData.Add(data);

    public GameplayPlayerRoundsData GetPlayerRoundsData() => playerRoundsData;

    public GameplayPlayerRoundsData? GetPlayerRoundsData(int playerID)
    {
        foreach (var rounds in playersRoundsData)
            if (rounds.playerID == playerID)
                return rounds;
        return null;
    }

    public void AddPlayerRoundsData(GameplayPlayerRoundsData rounds) => playersRoundsData.Add(rounds);

    public void AddPlayerRoundData(int playerID, GameplayPlayerRoundData round) => GetPlayerRoundsData(playerID)?.AddPlayerRoundData(round);

    public GameplayPlayerRoundData GetPlayerRoundData(int roundIndex) => playerRoundsData.GetPlayerRoundData(roundIndex);

    public GameplayPlayerRoundData? GetPlayerRoundData(int playerID, int roundIndex) =>
        GetPlayerRoundsData(playerID) is { } rounds && roundIndex >= 0 && roundIndex < rounds.playerRoundsData.Count
            ? rounds.playerRoundsData[roundIndex]
            : null;

    public void AddPlayerRoundStrokes(int playerID, int roundIndex, int strokes)
    {
        if (GetPlayerRoundData(playerID, roundIndex) is { } round)
            round.strokesNumber += strokes;
    }

    public void SetPlayerRoundStrokes(int playerID, int roundIndex, int strokes)
    {
        if (GetPlayerRoundData(playerID, roundIndex) is { } round)
            round.strokesNumber = strokes;
    }

    public void SetPlayerRoundFinishedTime(int playerID, int roundIndex, float time)
    {
        if (GetPlayerRoundData(playerID, roundIndex) is { } round)
            round.roundFinishedTime = time;
    }

    public int GetPlayerRoundStrokes(int playerID, int roundIndex) => GetPlayerRoundData(playerID, roundIndex)?.strokesNumber ?? 0;

    /// <summary>Strokes over rounds 0 to <paramref name="roundsCount"/> - 1; -1 counts every recorded round.</summary>
    public int GetPlayerSumStrokes(int playerID, int roundsCount)
    {
        var sum = 0;
        foreach (var round in Rounds(playerID, roundsCount))
            sum += round.strokesNumber;
        return sum;
    }

    /// <summary>Finish times over rounds 0 to <paramref name="roundsCount"/> - 1; -1 counts every recorded round.</summary>
    public float GetPlayerSumRoundFinishedTime(int playerID, int roundsCount)
    {
        var sum = 0f;
        foreach (var round in Rounds(playerID, roundsCount))
            sum += round.roundFinishedTime;
        return sum;
    }

    /// <summary>Ends the current round for every ball not in the hole: the penalty replaces its strokes and the time
    /// since the round's start is its finish time.</summary>
    public void SetNotInHolePlayersStrokes(int notInHolePoints)
    {
        if (currentRoundIndex < 0)
            return;
        var elapsed = Runtime.Engine.Current.Time.Time - roundStartTime;
        foreach (var player in playersData)
        {
            if (player.isBallInHole || GetPlayerRoundData(player.playerID, currentRoundIndex) is not { } round)
                continue;
            round.strokesNumber = notInHolePoints;
            round.roundFinishedTime = elapsed;
            if (player.playerID == GetPlayerID())
                lastStrokes = notInHolePoints;
        }
    }

    private IEnumerable<GameplayPlayerRoundData> Rounds(int playerID, int roundsCount)
    {
        if (GetPlayerRoundsData(playerID) is not { } rounds)
            yield break;
        var count = roundsCount < 0 ? rounds.playerRoundsData.Count : Math.Min(roundsCount, rounds.playerRoundsData.Count);
        for (var i = 0; i < count; i++)
            yield return rounds.playerRoundsData[i];
    }
}
