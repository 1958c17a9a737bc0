/*
 * Checks what Init does with a level's lightmaps, renderer entries and baked lights in the
 * engine's LightmapSettings, and how the saver records renderer values and restores them. Scene
 * and level lightmaps are written as strings of letters, each letter standing for one cached
 * texture, so expected lists can be compared as text. A test sets up the scene, builds a level
 * with the Level helper, adds any further baked data and only then calls Init. xUnit makes a new
 * instance for each case, so no engine, log or texture carries over.
 */
using System.Numerics;
using Game.Match;
using Runtime;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Game.Tests.Match;

/// <summary>A level's baked lighting merged into the engine's lightmaps, and the authoring helper that saves it.</summary>
[Collection("Engine")]
public sealed class TemplateLightmapDataTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions());
    private readonly LogCapture log;
    private readonly Dictionary<char, Texture2D> textures = new();

    /// <summary>
    /// The capture needs the engine, which exists by now because field initializers run before the
    /// constructor body.
    /// </summary>
    public TemplateLightmapDataTests() => log = new LogCapture(engine);

    public void Dispose()
    {
        // The log is attached to the engine, so it is released while the engine still exists.
        log.Dispose();
        engine.Dispose();
    }

    /// <summary>
    /// Returns the same object for a letter throughout a test, so a 'B' in the scene and a 'B' in a
    /// level are one shared texture, not two that look alike.
    /// </summary>
    private Texture2D Texture(char name) => textures.TryGetValue(name, out var t) ? t : textures[name] = new Texture2D(2, 2, name.ToString());

    /// <summary>Scene lightmaps as letters ("AB"), each its colour texture.</summary>
    private string SceneLetters() => string.Concat(engine.LightmapSettings.Lightmaps.Select(l => l?.LightmapColor?.Name ?? "?"));

    /// <summary>A level root with one renderer per entry of <paramref name="entries"/>: a digit is the entry's level lightmap, 'x' a renderer deleted since.</summary>
    private (TemplateLightmapData Data, List<MeshRenderer> Renderers) Level(string lightmaps, string entries)
    {
        var root = new GameObject("Level");
        var data = root.AddComponent<TemplateLightmapData>();
        data.m_Lightmaps = lightmaps.Select(Texture).ToArray();
        var renderers = new List<MeshRenderer>();
        var infos = new List<TemplateLightmapData.RendererInfo>();
        foreach (var (entry, i) in entries.Select((e, i) => (e, i)))
        {
            var go = PrimitiveObjects.Create(PrimitiveType.Quad, $"Piece{i}");
            go.Transform.SetParent(root.Transform, false);
            var renderer = go.GetComponent<MeshRenderer>()!;
            renderers.Add(renderer);
            // A digit turns into its value, '1' - '0' = 1. An 'x' gets index 0, which is in range,
            // so only the missing renderer can make Init skip it. The offset's third part is i /
            // 10, so piece 2 has 0.2 and a mix-up between entries would show.
            infos.Add(new TemplateLightmapData.RendererInfo
            {
                renderer = renderer,
                lightmapIndex = entry == 'x' ? 0 : entry - '0',
                lightmapOffsetScale = new Vector4(0.5f, 0.25f, i / 10f, 0.5f),
            });
            // Destroyed only after the entry has recorded it, which leaves the entry pointing at a
            // dead renderer. The frame run below lets the deletion take effect before the test
            // calls Init.
            if (entry == 'x')
                GameObject.Destroy(go);
        }
        data.m_RendererInfo = infos.ToArray();
        engine.Frame(0.02f);
        return (data, renderers);
    }

    /// <summary>
    /// In "shared and new together" the scene holds A and the level brings C and A: C is appended
    /// at 1 and A is found at 0, so level indices 0 and 1 become 1 and 0.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> Merges() => new()
    {
        // case, scene before, level lightmaps, renderer entries, scene after, renderer indices after ('-' untouched)
        { "a new atlas is appended", "A", "B", "00", "AB", "11" },
        { "into an empty list", "", "AB", "01", "AB", "01" },
        { "a shared atlas is reused", "AB", "B", "0", "AB", "1" },
        { "the last of two matches wins", "BAB", "B", "0", "BAB", "2" },
        { "shared and new together", "A", "CA", "01", "AC", "10" },
        { "a missing renderer is logged and skipped", "", "A", "0x0", "A", "0-0" },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void Init_merges_the_level_lightmaps_into_the_engine_list_and_points_the_renderers_at_them(string @case, string before, string lightmaps, string entries, string after, string indices)
    {
        engine.LightmapSettings.Lightmaps = before.Select(c => new LightmapData { LightmapColor = Texture(c) }).ToArray();
        // Starts in another mode than the one expected, so the NonDirectional check below proves
        // that Init set it.
        engine.LightmapSettings.LightmapsMode = LightmapsMode.CombinedDirectional;
        var (data, renderers) = Level(lightmaps, entries);

        data.Init();

        // Passing the case name as the message makes a failure say which row broke.
        Assert.True(after == SceneLetters(), @case);
        Assert.Equal(LightmapsMode.NonDirectional, engine.LightmapSettings.LightmapsMode);
        for (var i = 0; i < renderers.Count; i++)
        {
            // The deleted piece keeps its place in the renderer list, so positions still match the
            // entries and the index named in the warning.
            if (indices[i] == '-')
            {
                Assert.Equal(Renderer.NotLightmapped, renderers[i].LightmapIndex);
                Assert.Contains($"Missing renderer for index: {i}", log.Warnings);
                continue;
            }
            Assert.Equal(indices[i] - '0', renderers[i].LightmapIndex);
            Assert.Equal(new Vector4(0.5f, 0.25f, i / 10f, 0.5f), renderers[i].LightmapScaleOffset);
        }
        if (!indices.Contains('-'))
            Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// The second level lists its entries in reverse, so its renderers must get 1 and 0: the
    /// indices come from finding A and B in the scene list, not from the order of the pieces.
    /// </summary>
    [Fact]
    public void The_same_level_placed_twice_adds_its_lightmaps_once()
    {
        var (first, _) = Level("AB", "01");
        first.Init();
        var (second, renderers) = Level("AB", "10");
        second.Init();

        Assert.Equal("AB", SceneLetters());
        Assert.Equal([1, 0], renderers.Select(r => r.LightmapIndex));
    }

    [Fact]
    public void Directional_lightmaps_and_shadow_masks_are_taken_only_when_there_is_one_per_lightmap()
    {
        var (full, _) = Level("AB", "01");
        // Two directional maps match the two lightmaps and are used; one mask for two lightmaps is
        // a mismatch, so even the first lightmap goes without it.
        full.m_LightmapsDir = [Texture('d'), Texture('e')];
        full.m_ShadowMasks = [Texture('m')];
        full.Init();

        var added = engine.LightmapSettings.Lightmaps;
        Assert.Equal(["d", "e"], added.Select(l => l!.LightmapDir!.Name));
        Assert.All(added, l => Assert.Null(l!.ShadowMask));
    }

    [Fact]
    public void A_level_without_renderer_entries_changes_nothing()
    {
        engine.LightmapSettings.Lightmaps = [new LightmapData { LightmapColor = Texture('A') }];
        engine.LightmapSettings.LightmapsMode = LightmapsMode.CombinedDirectional;
        // The level does carry lightmap B, but with no renderer entries Init neither appends it
        // nor switches the mode.
        var (data, _) = Level("B", "");

        data.Init();

        Assert.Equal("A", SceneLetters());
        Assert.Equal(LightmapsMode.CombinedDirectional, engine.LightmapSettings.LightmapsMode);
    }

    [Fact]
    public void An_entry_naming_a_lightmap_the_level_lacks_is_logged_and_stays_lit_in_real_time()
    {
        // The level has one lightmap, so 0 is its only valid index. Entry 1 asks for 5 and is left
        // out, while entry 0 is still applied.
        var (data, renderers) = Level("A", "05");

        data.Init();

        Assert.Equal([0, Renderer.NotLightmapped], renderers.Select(r => r.LightmapIndex));
        Assert.Contains(log.Warnings, w => w.Contains("'Piece1' (entry 1) names lightmap 5", StringComparison.Ordinal));
    }

    [Fact]
    public void Baked_lights_get_their_baking_output_and_then_light_only_what_is_not_lightmapped()
    {
        var (data, _) = Level("A", "0");
        var sun = new GameObject("Sun").AddComponent<Light>();
        data.m_LightInfo = [new TemplateLightmapData.LightInfo { light = sun, lightmapBaketype = (int)LightmapBakeType.Mixed, mixedLightingMode = (int)MixedLightingMode.Subtractive }];
        // Confirms that the light reaches lightmapped objects before Init, so the opposite answer
        // afterwards is due to the baking output.
        Assert.True(sun.LightsInRealTime(lightmapped: true));

        data.Init();

        Assert.Equal(new LightBakingOutput(true, LightmapBakeType.Mixed, MixedLightingMode.Subtractive, 0, 0), sun.BakingOutput);
        Assert.False(sun.LightsInRealTime(lightmapped: true));
        Assert.True(sun.LightsInRealTime(lightmapped: false));
    }

    [Fact]
    public void The_saver_keeps_every_lightmapped_renderer_under_it_and_puts_the_values_back()
    {
        var root = new GameObject("Level");
        var saver = root.AddComponent<LightmapDataSaverUtil>();
        var lit = PrimitiveObjects.Create(PrimitiveType.Cube, "Lit").GetComponent<MeshRenderer>()!;
        var hidden = PrimitiveObjects.Create(PrimitiveType.Cube, "Hidden").GetComponent<MeshRenderer>()!;
        var plain = PrimitiveObjects.Create(PrimitiveType.Cube, "Plain").GetComponent<MeshRenderer>()!;
        foreach (var r in new[] { lit, hidden, plain })
            r.Transform.SetParent(root.Transform, false);
        // An inactive object must still be saved. "Plain" is never given a lightmap index, so it
        // must be missing from the saved list.
        hidden.GameObject.SetActive(false);
        (lit.LightmapIndex, lit.LightmapScaleOffset) = (0, new Vector4(0.5f, 0.5f, 0f, 0.5f));
        (hidden.LightmapIndex, hidden.LightmapScaleOffset) = (2, new Vector4(0.25f, 0.25f, 0.5f, 0f));

        saver.SaveLightmapData();
        Assert.Equal([lit, hidden], saver.LightmapInfos.Select(i => i.Renderer));
        Assert.Equal([0, 2], saver.LightmapInfos.Select(i => i.LightmapIndex));

        // Wipes the live values so that the check after loading can only pass if they come from
        // the saved record.
        lit.LightmapIndex = Renderer.NotLightmapped;
        lit.LightmapScaleOffset = Vector4.Zero;
        // A renderer deleted since the save is passed over.
        GameObject.Destroy(hidden.GameObject);
        // Lets the deletion take effect, so that loading meets an entry whose renderer is gone and
        // must still restore the other.
        engine.Frame(0.02f);
        saver.LoadLightmapData();

        Assert.Equal((0, new Vector4(0.5f, 0.5f, 0f, 0.5f)), (lit.LightmapIndex, lit.LightmapScaleOffset));
        Assert.Equal(Renderer.NotLightmapped, plain.LightmapIndex);
    }
}
