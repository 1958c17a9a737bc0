/*
 * Checks how a bake is stored and read back: the engine's lightmap list, a renderer's index and
 * placement, a light's bake type, the sky colours, the quality level and the shader lookup. Each
 * test case gets a fresh engine from the field initializer, and Dispose ends it. Game objects are
 * created without naming an engine yet are found through it, as RenderSettings.Of(engine) shows,
 * so the engine has to be alive before a test makes its first object. Scene loads finish only
 * while frames run, which the tests drive through RunUntil.
 */
using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Tests.Content;
using Runtime.Tests.Fixtures;

namespace Runtime.Tests.Rendering;

/// <summary>The engine's lightmap list, what renderers and lights keep of a bake, the sky and the quality level.</summary>
[Collection("Engine")]
public sealed class LightmappingTests : IDisposable
{
    private readonly Engine engine = TestEngines.Create();

    /// <summary>
    /// Runs after each test case, and for the content test it runs on an engine that the test has
    /// already disposed, so a second Dispose must do no harm.
    /// </summary>
    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_renderer_reads_a_lightmap_only_through_an_index_that_names_one_with_a_colour_texture()
    {
        var settings = engine.LightmapSettings;
        var atlas = new Texture2D(4, 4, "Atlas");
        // Slot 0 has a colour texture, slot 1 has data without one and slot 2 is null, so the list
        // has three entries but only one usable lightmap.
        settings.Lightmaps = [new LightmapData { LightmapColor = atlas }, new LightmapData(), null];
        var renderer = new GameObject("Piece").AddComponent<MeshRenderer>();

        Assert.Equal((Renderer.NotLightmapped, new Vector4(1, 1, 0, 0)), (renderer.LightmapIndex, renderer.LightmapScaleOffset));
        // Indices -1, 3 and 65534 lie outside the three slots. They must give null just as the
        // empty slots 1 and 2 do, rather than throw.
        foreach (var (index, lit) in new[] { (-1, false), (0, true), (1, false), (2, false), (3, false), (65534, false) })
        {
            renderer.LightmapIndex = index;
            Assert.True(lit == renderer.LightmapIn(settings) is { }, $"index {index}");
        }
        // The list hands out copies.
        settings.Lightmaps[0] = null;
        // The null went into a copied array, so the stored list still has the atlas. To change the
        // list, assign a whole new array.
        Assert.Same(atlas, settings.Get(0)!.LightmapColor);
    }

    [Fact]
    public void Lightmap_index_and_placement_are_kept_by_copies_and_read_from_content()
    {
        var renderer = new GameObject("Piece").AddComponent<MeshRenderer>();
        renderer.LightmapIndex = 3;
        renderer.LightmapScaleOffset = new Vector4(0.25f, 0.5f, 0.125f, 0f);
        var copy = engine.Instantiate(renderer.GameObject).GetComponent<MeshRenderer>()!;
        Assert.Equal((3, new Vector4(0.25f, 0.5f, 0.125f, 0f)), (copy.LightmapIndex, copy.LightmapScaleOffset));

        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("Resources"));
        // Content names the component by its full type name and its fields in camel case, with the
        // vector as an array of four numbers.
        File.WriteAllText(folder.File("Resources/Lit.json"), """
            { "kind": "template", "root": { "name": "Lit", "components": [
              { "type": "Runtime.Rendering.MeshRenderer", "fields": { "lightmapIndex": 2, "lightmapScaleOffset": [0.5, 0.25, 0, 0.75] } } ] } }
            """);
        // The first engine ends before the second starts, so the loaded template is instantiated
        // with only the reader alive.
        engine.Dispose();
        using var reader = new Engine(new EngineOptions { ContentRoot = folder.Path, PersistentDataRoot = folder.File("data") });
        var loaded = reader.Resources.Load<Runtime.Content.Template>("Lit")!.Instantiate().GetComponent<MeshRenderer>()!;
        Assert.Equal((2, new Vector4(0.5f, 0.25f, 0f, 0.75f)), (loaded.LightmapIndex, loaded.LightmapScaleOffset));
    }

    [Fact]
    public void A_single_scene_load_drops_the_lightmaps_and_an_additive_one_keeps_them()
    {
        engine.LightmapSettings.Lightmaps = [new LightmapData { LightmapColor = new Texture2D(1, 1) }];
        // A mode other than the one expected at the end, so the last assertion can pass only if
        // the single load resets it.
        engine.LightmapSettings.LightmapsMode = LightmapsMode.CombinedDirectional;

        var additive = engine.Scenes.LoadSceneAsync("Extra", SceneLoadMode.Additive);
        Assert.True(engine.RunUntil(() => additive.IsDone, TimeSpan.FromSeconds(30)));
        Assert.Equal(1, engine.LightmapSettings.Count);

        var single = engine.Scenes.LoadSceneAsync("Other");
        Assert.True(engine.RunUntil(() => single.IsDone, TimeSpan.FromSeconds(30)));
        Assert.Equal(0, engine.LightmapSettings.Count);
        Assert.Equal(LightmapsMode.NonDirectional, engine.LightmapSettings.LightmapsMode);
    }

    /// <summary>
    /// Mixed is the one type whose answer depends on the surface: it is drawn on surfaces without a
    /// lightmap and skipped on those that have one.
    /// </summary>
    public static TheoryData<LightmapBakeType, bool, bool> RealTime() => new()
    {
        // bake type, on a lightmapped surface, drawn in real time
        { LightmapBakeType.Realtime, false, true },
        { LightmapBakeType.Realtime, true, true },
        { LightmapBakeType.Mixed, false, true },
        { LightmapBakeType.Mixed, true, false },
        { LightmapBakeType.Baked, false, false },
        { LightmapBakeType.Baked, true, false },
    };

    [Theory]
    [MemberData(nameof(RealTime))]
    public void A_light_is_drawn_in_real_time_unless_a_lightmap_already_holds_it(LightmapBakeType type, bool lightmapped, bool drawn)
    {
        var light = new GameObject("Sun").AddComponent<Light>();
        Assert.Equal(LightmapBakeType.Realtime, light.LightmapBakeType);
        light.LightmapBakeType = type;
        Assert.Equal(drawn, light.LightsInRealTime(lightmapped));

        // What a level's bake says of the light wins over its own setting.
        light.LightmapBakeType = LightmapBakeType.Realtime;
        // The light's own setting was just put back to Realtime, so in the Mixed and Baked rows
        // the expected result can come only from the baking output.
        light.BakingOutput = new LightBakingOutput(true, type, MixedLightingMode.Subtractive, 0, 0);
        Assert.Equal(type, light.EffectiveBakeType);
        Assert.Equal(drawn, light.LightsInRealTime(lightmapped));
    }

    [Fact]
    public void The_sky_runs_from_the_bottom_colour_through_the_horizon_to_the_top()
    {
        var settings = new GameObject("Settings").AddComponent<RenderSettings>();
        settings.SkyTopColor = new Color(0f, 0f, 1f);
        settings.SkyHorizonColor = new Color(1f, 1f, 1f);
        settings.SkyBottomColor = new Color(0f, 1f, 0f);

        Assert.Equal(settings.SkyTopColor, settings.SkyColorAt(1f));
        Assert.Equal(settings.SkyHorizonColor, settings.SkyColorAt(0f));
        Assert.Equal(settings.SkyBottomColor, settings.SkyColorAt(-1f));
        // Heights above 1 are clamped to the top colour, and NaN falls back to the horizon.
        Assert.Equal(settings.SkyTopColor, settings.SkyColorAt(7f));
        Assert.Equal(settings.SkyHorizonColor, settings.SkyColorAt(float.NaN));
        // Red is 1 at the horizon and 0 at the top, so eleven samples from 0 to 1 must never rise.
        // This checks the direction of the blend without fixing its curve.
        var up = Enumerable.Range(0, 11).Select(i => settings.SkyColorAt(i / 10f).R).ToList();
        Assert.Equal(up.OrderDescending(), up);
        Assert.Same(settings, RenderSettings.Of(engine));
    }

    [Fact]
    public void The_quality_level_switches_anti_aliasing_off_only_at_the_lowest()
    {
        var quality = engine.Quality;
        Assert.Equal((1, 4), (quality.Level, quality.AntiAliasing));
        // Levels are clamped to 0 to 2, so -3 becomes 0 and 9 becomes 2. Each change also sets the
        // sample count that belongs to the level.
        foreach (var (level, expected, samples) in new[] { (0, 0, 0), (2, 2, 4), (1, 1, 4), (-3, 0, 0), (9, 2, 4) })
        {
            quality.SetQualityLevel(level);
            Assert.Equal((expected, samples), (quality.Level, quality.AntiAliasing));
        }
        // The sample count can be set apart from the level, but a count of 3 is refused.
        quality.AntiAliasing = 8;
        Assert.Equal(8, quality.AntiAliasing);
        Assert.Throws<ArgumentOutOfRangeException>(() => quality.AntiAliasing = 3);
    }

    /// <summary>
    /// A known name comes back unchanged; an unknown or empty one gives null instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("Standard", "Standard")]
    [InlineData("Character", "Character")]
    [InlineData("Unlit/Color", "Unlit/Color")]
    [InlineData("Legacy Shaders/Diffuse", null)]
    [InlineData("", null)]
    public void Shaders_are_found_by_the_names_the_host_draws(string name, string? found) => Assert.Equal(found, Shaders.Find(name));
}
