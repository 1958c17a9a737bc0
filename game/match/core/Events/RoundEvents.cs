using Tarvik.EventBus;

namespace Game.Match;

// The round flow's events, fired on the project bus. None is kept in the collector; handlers mark what they
// consume destroyed.

/// <summary>Fired by <see cref="GameStartRoundCommand"/>: a round starts.</summary>
public class GameStartRoundEvent : EventData;

/// <summary>Fired by <see cref="GameFinishRoundCommand"/>: the round is over; the match ends after it when forced.</summary>
public class GameFinishRoundEvent : EventData
{
    public bool forceFinishMatch;
}

/// <summary>Fired by the round end when no level is left or the finish is forced: the match ends.</summary>
public class GameFinishGameEvent : EventData;

/// <summary>Fired once per player by <see cref="GameResetPlayersForNewRoundCommand"/>: put the ball on its spawn point.</summary>
public class GameResetPlayerForNewRoundReactEvent : EventData
{
    public int playerID;
}

/// <summary>Asks the scoreboard to refresh.</summary>
public class GameUpdatePlayersScoresViewEvent : EventData;

/// <summary>Asks the result system to open the result window.</summary>
public class GameShowResultWindowEvent : EventData;

/// <summary>Fired by the pause trigger on resume with the time away, in seconds of real time.</summary>
public class ReturnFromPauseEvent : EventData
{
    public float TimeInPause;
}
