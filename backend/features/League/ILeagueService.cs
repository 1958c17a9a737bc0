using Veltrane;

namespace Tarvik.Backend.League;

/// <summary>The weekly league: the player's group ranking, its position and the end of the week.</summary>
public interface ILeagueService : ICoreService
{
    event Action? LeagueChanged;

    /// <summary>The position last shown to the player (1 is best); the popup queue updates it.</summary>
    int LastSeenPosition { get; set; }

    /// <summary>Runs "GetLeagueRanking" ("no_await"); the callback gets true and a leaderboard, or false and the failure.</summary>
    void GetRanking(Action<bool, object?>? callbackFunction);

    /// <summary>Seconds until the league week ends by server time.</summary>
    double GetRemainingTimeInS();

    /// <summary>Whether the end of a league week waits to be shown.</summary>
    bool IsLeagueEndToShow();

    /// <summary>The player's position in the group, 1 being the best.</summary>
    int GetCurrentPosition();
}
