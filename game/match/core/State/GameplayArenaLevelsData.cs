using Project.Services;

namespace Game.Match;

/// <summary>The level being played and the levels still to play, in play order (the next is item 0).</summary>
public class GameplayArenaLevelsData
{
    public string currentLevelName = "";
    public Level? currentLevel;
    public ArenaLevelData? currentArenaLevelData;
    public List<string> availableArenaLevels = new();

    public bool NextLevelAvailable() => availableArenaLevels is { Count: > 0 };
}
