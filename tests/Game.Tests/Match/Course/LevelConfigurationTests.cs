/*
 * Validates the repository's real config.json and camera paths against what the first arena's
 * levels need. The constructor registers the game and backend types and parses the file; the
 * helpers then read typed sections from it. Two of them serve as predicates for LevelValidator,
 * which returns a list of problems, empty when a level is complete.
 */
using Game.Match;
using Project.Services;
using Tarvik.Backend;
using Veltrane;
using Veltrane.Serialization.Json;

namespace Game.Tests.Match.Course;

/// <summary>The packed configuration knows every level of the first arena, and the validator says what it lacks.</summary>
[Collection("Engine")]
public sealed class LevelConfigurationTests : IDisposable
{
    private readonly BoundEngine bound = new(folder => BoundEngine.Options(folder, contentRoot: RepositoryContent.Root));
    private readonly Config config;

    public LevelConfigurationTests()
    {
        GameTypes.Register(bound.Engine);
        BackendTypes.Register(bound.Engine);
        var text = File.ReadAllText(Path.Combine(RepositoryContent.Root, "Resources", "Core", "config.json"));
        config = new Config(JsonParser.ParseJsonToPropertyTree(text, 0, out _));
    }

    public void Dispose() => bound.Dispose();

    /// <summary>
    /// A missing section, a missing set and an empty set all fail the pattern and give false.
    /// </summary>
    private bool HasFocusSet(string name) => config.GetDeserializedPropertyTree<CameraFocusConfig>(CameraFocusConfig.ConfigKey)?.GetCameraFocusData(name) is { CameraFocusData.Count: > 0 };

    /// <summary>
    /// A path needs at least two waypoints to count. Comparing with true turns a missing asset into
    /// false instead of null.
    /// </summary>
    private bool HasIntroPath(string name) =>
        bound.Engine.Resources.Load<CameraPathConfig>("Configs/IntroCameraPathsConfig")?.CameraPaths.Any(p => p.Name == name && p.CameraWaypoints.Count >= 2) == true;

    private ArenasConfig Arenas => config.GetDeserializedPropertyTree<ArenasConfig>(ArenasConfig.ConfigKey)!;

    [Fact]
    public void The_forest_plays_its_five_levels_the_tutorial_never_at_random_and_each_is_configured()
    {
        var forest = Arenas.Arenas.Single(a => a.ArenaId == "Forest");
        // Order matters in this and the next comparison: the flags match the names by position, so
        // the single false belongs to the tutorial.
        Assert.Equal(["ForestTutorial", "Forest01", "Forest02", "Forest03", "Forest04"], forest.AvailableLevels.Select(l => l.levelName));
        Assert.Equal([false, true, true, true, true], forest.AvailableLevels.Select(l => l.enableOnRandomize));
        foreach (var level in forest.AvailableLevels)
        {
            Assert.Equal([], LevelValidator.ValidateConfiguration(level.levelName, Arenas, HasFocusSet, HasIntroPath));
            // The level file is found by the entry's PrefabName, which need not equal the level's
            // name.
            Assert.True(File.Exists(Path.Combine(RepositoryContent.LevelsFolder, Arenas.ArenasLevels.Single(l => l.Name == level.levelName).PrefabName + ".json")));
        }
    }

    [Fact]
    public void A_level_without_its_entry_focus_set_or_intro_paths_is_reported()
    {
        var arenas = Arenas;
        // Each call breaks one thing and searches the problems for its message, so other problems
        // in the list do not fail the test.
        Assert.Contains(LevelValidator.ValidateConfiguration("Nowhere", arenas), p => p.Contains("has no entry for level 'Nowhere'", StringComparison.Ordinal));
        Assert.Contains(LevelValidator.ValidateConfiguration("Forest01", arenas, hasFocusSet: _ => false), p => p.Contains("camera focus set 'Forest01'", StringComparison.Ordinal));
        Assert.Contains(LevelValidator.ValidateConfiguration("Forest01", arenas, hasIntroPath: _ => false), p => p.Contains("intro camera path 'Forest01_Intro'", StringComparison.Ordinal));
        // This edits the loaded object in place, so it comes last and uses a level the earlier
        // checks did not touch.
        arenas.ArenasLevels.Single(l => l.Name == "Forest02").AvailableIntroCameraPaths.Clear();
        Assert.Contains(LevelValidator.ValidateConfiguration("Forest02", arenas), p => p.Contains("names no intro camera path", StringComparison.Ordinal));
    }
}
