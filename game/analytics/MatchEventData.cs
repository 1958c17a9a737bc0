namespace Project.Analytics;

/// <summary>The fields every match event shares.</summary>
[Serializable]
public class GameBasicEventData
{
    /// <summary>The zero-based arena (venue) index; events send it plus 1.</summary>
    public int tour_id;

    public int attemptGlobal;
    public int attemptArena;
    public string gameMode = "";
    public bool isAi;
    public bool collisions_balls;
}

/// <summary>One player's result of a round.</summary>
[Serializable]
public class GamePlayerRoundEventData
{
    public int place;
    public int roundPlace;
    public int points;
    public float finishedTime;
    public bool isInHole;
}

/// <summary>The end of a round: the local player's result, the opponents' kept but not sent.</summary>
[Serializable]
public class RoundCompletedEventData
{
    public int round_id;
    public string level_id = "";
    public GameBasicEventData gameBasicEvent = new();
    public GamePlayerRoundEventData playerRoundEventData = new();
    public List<GamePlayerRoundEventData> opponentsRoundEventData = new();
}

/// <summary>One player's result of a match.</summary>
[Serializable]
public class GameCompletedPlayerEventData
{
    public int place;
    public int points;
    public float sumTime;
}

/// <summary>The end of a match: the local player's result, the opponents' kept but not sent.</summary>
[Serializable]
public class GameCompletedEventData
{
    public GameBasicEventData gameBasicEvent = new();
    public GameCompletedPlayerEventData playerData = new();
    public List<GameCompletedPlayerEventData> opponentsData = new();
}
