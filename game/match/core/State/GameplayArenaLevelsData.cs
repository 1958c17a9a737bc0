using Project.Services;

namespace Game.Match;

/// <summary>The level being played and the levels still to play, in play order (the next is item 0).</summary>
public class GameplayArenaLevelsData
{
    public string currentLevelName = "";
    public Level? currentLevel;
    public ArenaLevelData? currentArenaLevelData;
    public List<string> availableArenaLevels = new();

    /// <summary>
    /// The match's own generator for the levels' spawn order, seeded once per match: the draws of everything else
    /// (and how many frames a load takes) never change which spawn point a player gets.
    /// </summary>
    public Random spawnRandom = new(0);

    public bool NextLevelAvailable() => availableArenaLevels is { Count: > 0 };
}
