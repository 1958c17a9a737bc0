namespace Game.Match;

/// <summary>The phase of a running match.</summary>
public enum GameState
{
    ROUND_READY = 0,
    ROUND_IN_PROGRESS = 1,
    ROUND_PROCESSING = 2,
    GAME_FINISHED = 3,
}
