namespace Game.Match;

/// <summary>One row of the ranking.</summary>
[Serializable]
public class SimplePlayerScoreData
{
    public int playerID;
    public string playerName = "";

    /// <summary>Strokes; 0 means no score.</summary>
    public int score;

    public float finishedTime;

    /// <summary>0-based.</summary>
    public int place;

    /// <summary>0-based place in the current round.</summary>
    public int roundPlace;

    public bool isBallInHole;

    /// <summary>The row is the local player's.</summary>
    public bool isPlayer;
}
