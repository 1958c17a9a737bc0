using Game.Match;
using Runtime;
using Runtime.Content;
using Runtime.Physics;

namespace Game.Tests.Match;

/// <summary>Every level file of the content folder loads cleanly and is fit for a match; the test course carries the level data.</summary>
[Collection("Engine")]
public sealed class LevelFileTests : IDisposable
{
    private readonly Engine engine;
    private readonly List<string> errors;

    public LevelFileTests() => engine = RepositoryContent.Engine(out errors);

    public void Dispose() => engine.Dispose();

    public static TheoryData<string> LevelFiles()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(RepositoryContent.LevelsFolder, "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Every_level_file_loads_without_content_errors_and_passes_the_validator(string name)
    {
        var template = engine.Resources.Load<Template>($"Levels/{name}");
        Assert.NotNull(template);
        var root = template.Instantiate();
        engine.Frame(0.02f);
        Assert.Empty(errors);
        Assert.Equal([], LevelValidator.Validate(root));
    }

    [Fact]
    public void The_test_course_names_its_spawns_hole_magnet_graph_and_lighting()
    {
        var root = engine.Resources.Load<Template>("Levels/TestCourse")!.Instantiate();
        Assert.Empty(errors);
        var level = root.GetComponent<Level>()!;
        var spawns = root.Transform.Find("Spawns")!;
        Assert.Equal(spawns.Children, level.spawnTransforms);
        Assert.Equal(6, level.spawnTransforms.Count);
        Assert.Empty(level.spawnPositions);
        Assert.True(level.showGizmos);
        Assert.False(level.DebugAI || level.DebugObjectsToHide);

        var trigger = root.Transform.Find("Cup/Hole/Trigger")!;
        Assert.Same(trigger.GetComponent<Hole>(), level.hole);
        Assert.True(trigger.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.False(level.hole!.scored);

        var magnetObject = root.Transform.Find("Cup/HoleMagnet")!;
        var magnet = magnetObject.GetComponent<HoleMagnet>()!;
        Assert.Equal((1.2f, 12f, 5f), (magnet.attractionRadius, magnet.pullForce, magnet.downwardPull));
        Assert.Equal(1 << 3, magnet.ballLayer.Value);
        Assert.Same(magnetObject.GetComponent<SphereCollider>(), magnet.sphereCol);

        Assert.Equal("TestCourse", level.levelZoneGraph.levelName);
        Assert.Empty(level.levelZoneGraph.nodes);
        Assert.Same(root.GetComponent<TemplateLightmapData>(), level.templateLightmapData);
    }
}
