using Project.Analytics;
using Project.Services;
using Veltrane;

namespace Game.Match;

/// <summary>The common fields of the match's analytics events.</summary>
public static class MatchAnalytics
{
    /// <summary>The venue, the matches played in all and on the venue, the mode, bots as opponents, ball collisions.</summary>
    public static GameBasicEventData BasicData(string gameMode)
    {
        var venue = GameModeStakes.CurrentVenueId();
        var saves = Core.GetService<UserSaveDataService>();
        return new GameBasicEventData
        {
            tour_id = venue,
            attemptGlobal = saves?.PlayedMatchesInTotal ?? 0,
            attemptArena = saves?.GetMatchesOnArena(venue) ?? 0,
            gameMode = gameMode,
            isAi = true,
            collisions_balls = Core.GetService<GameControlsService>()?.IsBallsCollisionsEnabled() ?? false,
        };
    }
}
