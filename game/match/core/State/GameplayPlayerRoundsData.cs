namespace Game.Match;

/// <summary>One player's result of one round.</summary>
[Serializable]
public class GameplayPlayerRoundData
{
    public int strokesNumber;

    /// <summary>Seconds from the round's start to the drop, or to the round's end for a ball left out.</summary>
    public float roundFinishedTime;
}

/// <summary>One player's rounds: entry i is round i, one appended per player at every round start.</summary>
[Serializable]
public class GameplayPlayerRoundsData
{
    public int playerID;
    public List<GameplayPlayerRoundData> playerRoundsData = new();

    public GameplayPlayerRoundData GetPlayerRoundData(int roundIndex) => playerRoundsData[roundIndex];

    public void AddPlayerRoundData(GameplayPlayerRoundData record) => playerRoundsData.Add(record);
}
