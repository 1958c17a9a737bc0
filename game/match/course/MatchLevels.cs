using Project.Services;
using Runtime.Content;
using Runtime.Maths;
using Veltrane;

namespace Game.Match;

/// <summary>
/// Placing the levels of a match: the into-match step places the first, the next-level command each later one, the
/// same way. A level name the arenas configuration does not know, or whose template is missing, is logged and
/// skipped, so the levels still to play are always levels that can be placed.
/// </summary>
public static class MatchLevels
{
    /// <summary>
    /// Instantiates the level named <paramref name="levelName"/> at its configured place, rotation and the arenas'
    /// level scale, initializes it and makes it the current level; null (logged) when it cannot be placed.
    /// </summary>
    public static Level? PlaceLevel(string levelName, GameplayArenaLevelsData arenaLevelsData, ArenasManagementService? arenas)
    {
        if (Find(levelName, arenas, out var entry, out var template) is { } problem)
        {
            Log.Error(problem);
            return null;
        }
        var instance = template!.Instantiate();
        if (instance.GetComponent<Level>() is not { } level)
        {
            Log.Error($"[MatchLevels] The template of level '{levelName}' has no Level component on its root: skipped.");
            Runtime.Scenes.GameObject.Destroy(instance);
            return null;
        }
        instance.Transform.Position = entry!.SpawnPosition;
        instance.Transform.Rotation = Rotations.Euler(entry.SpawnRotation);
        instance.Transform.LocalScale = arenas?.arenasConfig?.ArenasLevelsScaler ?? System.Numerics.Vector3.One;
        level.Initialize(arenaLevelsData.spawnRandom);
        arenaLevelsData.currentLevel = level;
        arenaLevelsData.currentArenaLevelData = entry;
        arenaLevelsData.currentLevelName = levelName;
        return level;
    }

    /// <summary>Takes out of the levels still to play every name that cannot be placed, each logged once.</summary>
    public static void DropUnplaceableLevels(GameplayArenaLevelsData arenaLevelsData, ArenasManagementService? arenas)
    {
        arenaLevelsData.availableArenaLevels ??= new List<string>();
        arenaLevelsData.availableArenaLevels.RemoveAll(name =>
        {
            if (Find(name, arenas, out _, out _) is not { } problem)
                return false;
            Log.Error(problem);
            return true;
        });
    }

    /// <summary>The path of a level's template: the configured folder followed by its template name.</summary>
    public static string TemplatePath(ArenasManagementService? arenas, ArenaLevelData entry) => (arenas?.GetArenaLevelsPrefabsPath() ?? "") + entry.PrefabName;

    private static string? Find(string levelName, ArenasManagementService? arenas, out ArenaLevelData? entry, out Template? template)
    {
        template = null;
        entry = arenas?.GetArenaLevelData(levelName);
        if (entry is null)
            return $"[MatchLevels] Level '{levelName}' is not in \"{ArenasConfig.ConfigKey}\" (key \"ArenasLevels\"): skipped.";
        var path = TemplatePath(arenas, entry);
        template = Runtime.Engine.Current.Resources.Load<Template>(path);
        return template is null ? $"[MatchLevels] Level '{levelName}' has no template at '{path}': skipped." : null;
    }
}
