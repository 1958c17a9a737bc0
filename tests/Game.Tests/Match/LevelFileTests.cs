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

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Balls_placed_on_every_spawn_point_rest_there(string name)
    {
        var root = engine.Resources.Load<Template>($"Levels/{name}")!.Instantiate();
        var balls = new List<(Rigidbody Body, System.Numerics.Vector3 Spawn)>();
        foreach (var spawn in root.GetComponent<Level>()!.spawnTransforms)
        {
            var go = new Runtime.Scenes.GameObject("Ball") { Layer = LevelValidator.BallColliderLayer };
            go.Transform.Position = spawn.Position;
            go.AddComponent<SphereCollider>().Radius = LevelValidator.MinSpawnSpacing / 2f;
            var body = go.AddComponent<Rigidbody>();
            body.FreezeRotation = true;
            balls.Add((body, spawn.Position));
        }
        // Five seconds: a spawn on a slope, in a seam or against scenery shows as a ball that drifts. (Once the
        // obstacles have their drivers, this covers their sweep too.)
        engine.RunFrames(250, 0.02f);
        foreach (var (body, spawn) in balls)
            Assert.True(System.Numerics.Vector3.Distance(body.Position, spawn) < 0.05f, $"the ball placed at {spawn} was moved to {body.Position}");
    }

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void Every_level_carries_a_bake_of_all_its_static_renderers(string name)
    {
        var root = engine.Resources.Load<Template>($"Levels/{name}")!.Instantiate();
        var data = root.GetComponent<TemplateLightmapData>()!;
        var bake = root.GetComponent<LightmapBakeInfo>();
        Assert.True(bake is not null && data.m_RendererInfo.Length > 0, $"{name} has no baked lighting: {LevelValidator.BakeCommand(name)}");
        var lit = LevelLightmapGeometry.StaticRenderers(root).Where(r => r.Lightmapped).Select(r => (Runtime.Rendering.Renderer)r.Renderer);
        Assert.Equal(lit.ToHashSet(), data.m_RendererInfo.Select(i => i.renderer!).ToHashSet());
        Assert.NotNull(engine.Resources.Load<Template>(bake!.environment));
    }

    [Fact]
    public void The_preview_shows_a_level_lit_by_its_lightmaps_under_the_sun_it_was_baked_with()
    {
        var preview = Game.Debug.LevelPreview.Build(engine, "TestCourse");
        Assert.Empty(errors);
        var data = preview.Root.GetComponent<TemplateLightmapData>()!;
        Assert.Single(engine.LightmapSettings.Lightmaps);
        Assert.Same(data.m_Lightmaps[0], engine.LightmapSettings.Lightmaps[0]!.LightmapColor);
        Assert.All(data.m_RendererInfo, i => Assert.Equal(0, i.renderer!.LightmapIndex));
        var sun = Assert.Single(Runtime.Rendering.Light.AllLights(engine));
        Assert.Equal(Runtime.Rendering.LightmapBakeType.Mixed, sun.LightmapBakeType);
        Assert.True(Runtime.Rendering.RenderSettings.Of(engine)!.SkyGradient);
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
