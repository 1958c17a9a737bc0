using Project.Services;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Veltrane;

namespace Game.Match;

/// <summary>
/// Replaces the current level with the next one of the levels still to play (which shrinks by one), places it as
/// the first level was placed and registers it in the match context; ready at once.
/// </summary>
public sealed class GameLoadNextArenaLevelCommand(IEventBus bus, IDIContainer? container, object? context) : GameCommand(bus, container, context)
{
    [DIInject]
    private GameplayArenaLevelsData? arenaLevelsData = null; // filled by the container

    [DIInject]
    private GameplayPlayerCameraData? playerCameraData = null; // filled by the container

    public override void PerformCommand()
    {
        isReady = true;
        if (arenaLevelsData is not { } levels)
            return;
        diContainer?.Unregister(typeof(Level), diContext);
        if (levels.currentLevel is { IsAlive: true } current)
            Runtime.Scenes.GameObject.Destroy(current.GameObject);
        levels.currentLevel = null;
        var arenas = Core.GetService<ArenasManagementService>();
        while (levels.NextLevelAvailable())
        {
            var name = levels.availableArenaLevels[0];
            levels.availableArenaLevels.RemoveAt(0);
            if (MatchLevels.PlaceLevel(name, levels, arenas) is { } level)
            {
                diContainer?.Register(level, diContext);
                break;
            }
        }
        MatchLevels.DropUnplaceableLevels(levels, arenas);
        if (playerCameraData is not null)
        {
            playerCameraData.cameraFocusVelocity = 0f;
            playerCameraData.isCameraFocusing = false;
        }
    }
}
