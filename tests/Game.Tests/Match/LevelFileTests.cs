/*
 * Runs the shipped level files through the real content loader and checks that they load, pass the
 * validator, hold balls still on their spawn points and carry a complete light bake. The theories
 * take their cases from the levels folder, so a new level is covered without touching the code.
 * The facts use the test course alone, for the preview's lighting, the brightness stored in its
 * lightmaps and the wiring of its components. Each case has its own engine, made in the
 * constructor and disposed after it.
 */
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
    /// <summary>
    /// Handed out together with the engine and read after loading, so the tests can tell a level
    /// that loaded cleanly from one that loaded with complaints.
    /// </summary>
    private readonly List<string> errors;

    public LevelFileTests() => engine = RepositoryContent.Engine(out errors);

    public void Dispose() => engine.Dispose();

    public static TheoryData<string> LevelFiles()
    {
        var data = new TheoryData<string>();
        // Ordinal order keeps the cases in the same sequence whatever order the file system lists
        // them in. The bare file name is the case, as the resource path is "Levels/" plus that
        // name.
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
        // Checked after instantiating and running a frame, so errors raised in those steps count
        // as well as those of the load.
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
            // With this radius two balls at the smallest allowed spacing just touch. All balls are
            // in the level at once, so spawns set closer than that would push each other away and
            // fail here.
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
        // Comes before the uses of the bake record below, which rely on it being there; the
        // message carries the command that makes the missing bake.
        Assert.True(bake is not null && data.m_RendererInfo.Length > 0, $"{name} has no baked lighting: {LevelValidator.BakeCommand(name)}");
        var lit = LevelLightmapGeometry.StaticRenderers(root).Where(r => r.Lightmapped).Select(r => (Runtime.Rendering.Renderer)r.Renderer);
        // Compared as sets, in both directions: a lightmapped static renderer without an entry
        // fails, and so does an entry whose renderer is not among them. Order does not matter.
        Assert.Equal(lit.ToHashSet(), data.m_RendererInfo.Select(i => i.renderer!).ToHashSet());
        Assert.NotNull(engine.Resources.Load<Template>(bake!.environment));
    }

    [Fact]
    public void The_preview_shows_a_level_lit_by_its_lightmaps_under_the_sun_it_was_baked_with()
    {
        var preview = Game.Debug.LevelPreview.Build(engine, "TestCourse");
        Assert.Empty(errors);
        var data = preview.Root.GetComponent<TemplateLightmapData>()!;
        // The preview must install the level's own texture object, not an equal one. With a single
        // lightmap, 0 is the one index a renderer can have.
        Assert.Single(engine.LightmapSettings.Lightmaps);
        Assert.Same(data.m_Lightmaps[0], engine.LightmapSettings.Lightmaps[0]!.LightmapColor);
        Assert.All(data.m_RendererInfo, i => Assert.Equal(0, i.renderer!.LightmapIndex));
        var sun = Assert.Single(Runtime.Rendering.Light.AllLights(engine));
        Assert.Equal(Runtime.Rendering.LightmapBakeType.Mixed, sun.LightmapBakeType);
        Assert.True(Runtime.Rendering.RenderSettings.Of(engine)!.SkyGradient);
    }

    [Fact]
    public void The_baked_light_is_darker_in_a_border_s_shadow_than_on_the_open_grass_beside_it()
    {
        var preview = Game.Debug.LevelPreview.Build(engine, "TestCourse");
        engine.Frame(0.02f);
        // The probe gives two points on the ground, or null when no border casts a usable shadow;
        // that must fail the test, as there would be nothing to compare.
        var (shadow, sunlit) = preview.BorderShadowProbe() ?? throw new Xunit.Sdk.XunitException("no border's shadow on visible ground");

        var dark = BakedLight(preview.Root, shadow);
        var open = BakedLight(preview.Root, sunlit);
        // The sun gives the open grass about twice what the sky alone gives the shadow.
        Assert.True(dark < 0.6f * open, $"baked light {dark} in the shadow at {shadow}, {open} in the open at {sunlit}");
    }

    /// <summary>The lightmap's light (0..2) at a point of the level's ground, read through the renderer drawn there.</summary>
    private static float BakedLight(Runtime.Scenes.GameObject root, System.Numerics.Vector3 point)
    {
        // Vertices are in mesh space, so the point is taken there first. The triangle under it
        // gives the second UV set's coordinate, the renderer's entry places that in the atlas, and
        // one texel is read. The first matching triangle decides.
        foreach (var info in root.GetComponent<TemplateLightmapData>()!.m_RendererInfo)
        {
            var renderer = info.renderer!;
            var mesh = renderer.GetComponent<Runtime.Rendering.MeshFilter>()!.SharedMesh!;
            System.Numerics.Matrix4x4.Invert(renderer.Transform.LocalToWorldMatrix, out var toLocal);
            var local = System.Numerics.Vector3.Transform(point, toLocal);
            var v = mesh.Vertices;
            var uv2 = mesh.Uv2;
            var t = mesh.Triangles;
            for (var i = 0; i < t.Length; i += 3)
            {
                // Flat ground: barycentrics in the horizontal plane, and the point on the triangle's height.
                var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
                // Twice the signed area of the triangle seen from above. It is near zero for
                // upright or degenerate triangles, which cannot hold a ground point and would make
                // the divisions below blow up.
                var d = (b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z);
                if (MathF.Abs(d) < 1e-9f)
                    continue;
                // For a = (0, 0), b = (1, 0), c = (0, 1) and the point (0.25, 0.5), d is 1, wb
                // 0.25, wc 0.5 and wa 0.25. A negative weight means the point lies outside.
                var wb = ((local.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (local.Z - a.Z)) / d;
                var wc = ((b.X - a.X) * (local.Z - a.Z) - (local.X - a.X) * (b.Z - a.Z)) / d;
                var wa = 1f - wb - wc;
                // The weights ignore height, so a box's underside would match as well as its top.
                // Comparing heights within 0.01 keeps the face the point really lies on.
                var height = a.Y * wa + b.Y * wb + c.Y * wc;
                if (wa < 0f || wb < 0f || wc < 0f || MathF.Abs(height - local.Y) > 0.01f)
                    continue;
                var uv = uv2[t[i]] * wa + uv2[t[i + 1]] * wb + uv2[t[i + 2]] * wc;
                var so = info.lightmapOffsetScale;
                var texture = root.GetComponent<TemplateLightmapData>()!.m_Lightmaps[info.lightmapIndex];
                // X and Y of the placement scale, Z and W shift. A coordinate of 0.5 with scale
                // 0.25 and offset 0.5 lands at 0.625, texel 640 of a texture 1024 wide.
                var x = (int)((uv.X * so.X + so.Z) * texture.Width);
                var y = (int)((uv.Y * so.Y + so.W) * texture.Height);
                var p = texture.GetPixel(x, y);
                // The weights add up to 1, so a grey texel keeps its value: 128 becomes about 0.5,
                // then is multiplied by the encoded range.
                return (0.299f * p.R + 0.587f * p.G + 0.114f * p.B) / 255f * Runtime.Rendering.LightmapSettings.EncodedRange;
            }
        }
        // Returning 0 here would look like deep shadow and let the comparison pass, so a missed
        // point has to fail loudly.
        throw new Xunit.Sdk.XunitException($"no lightmapped renderer of the level lies at {point}");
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
        // The positions stay empty in the file because Level.Initialize fills them from the
        // transforms when a match starts.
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
        // A mask with the bit of layer 3 alone, the ball layer the validator expects a magnet to
        // act on.
        Assert.Equal(1 << 3, magnet.ballLayer.Value);
        Assert.Same(magnetObject.GetComponent<SphereCollider>(), magnet.sphereCol);

        Assert.Equal("TestCourse", level.levelZoneGraph.levelName);
        // The validator tests add their own zones to this graph and count on finding it empty.
        Assert.Empty(level.levelZoneGraph.nodes);
        Assert.Same(root.GetComponent<TemplateLightmapData>(), level.templateLightmapData);
    }
}
