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

/// <summary>One shot of a match, for "player_hit_ball".</summary>
public class PlayerHitBallEventData
{
    public int round_id;
    public string level_id = "";
    public System.Numerics.Vector3 hitDirection;
    public float hitPower;
    public float roundTime;
    public System.Numerics.Vector3 ballPosition;
    public int points;
    public GameBasicEventData gameBasicEvent = new();
}

/// <summary>What a tutorial step may add to its event: the round, and the result of the possession.</summary>
public class TutorialOptionalEventData
{
    public int? roundId;
    public string possessionResult = "";
}
