/*
 * Pins down how quality levels are read, chosen and announced, from the JSON text up to a running
 * engine. Parsing is tested alone on text from Table, then through QualitySettings.Load with a
 * broken file in a temporary content folder, where the built-in levels must take over. Tests that
 * start an engine give it a new temporary persistent folder and delete it in a finally block. The
 * last test covers the anisotropy a texture may request, which is separate from the cap a level
 * sets.
 */
using Runtime.Rendering;

namespace Runtime.Tests.Rendering;

/// <summary>The quality level table, what a level switches, and what textures ask of it.</summary>
[Collection("Engine")]
public sealed class QualityLevelTests
{
    [Fact]
    public void The_shipped_table_gives_the_three_levels_and_the_engine_starts_on_medium()
    {
        var persistent = Directory.CreateTempSubdirectory("halvessa-quality-").FullName;
        try
        {
            // The using declaration belongs to the try block, so the engine is disposed before the
            // finally block deletes its folder.
            using var engine = new Engine(new EngineOptions { PersistentDataRoot = persistent });
            var quality = engine.Quality;
            Assert.Equal(QualityLevels.BuiltIn, quality.Levels);
            // These are the values of the middle row below, at index 1.
            Assert.Equal((1, 0.75f, 2, true, 4, 4), (quality.GetQualityLevel(), quality.RenderScale, quality.PixelLightCount, quality.Mipmaps, quality.AnisotropyCap, quality.AntiAliasing));
            Assert.Equal(
                [(0.5f, 1, false, 1, 0), (0.75f, 2, true, 4, 4), (1f, 4, true, 16, 4)],
                quality.Levels.Select(l => (l.RenderScale, l.PixelLightCount, l.Mipmaps, l.AnisotropyCap, l.AntiAliasing)));
        }
        finally
        {
            Directory.Delete(persistent, recursive: true);
        }
    }

    [Fact]
    public void A_level_change_is_announced_once_and_only_the_expensive_form_moves_the_rebuild_count()
    {
        var quality = new QualitySettings();
        var changes = new List<int>();
        quality.LevelChanged += changes.Add;

        // The level moves from the starting one to 2 and is announced, but the expensive count
        // stays at 0.
        quality.SetQualityLevel(2, applyExpensiveChanges: false);
        Assert.Equal((2, 0), (quality.Level, quality.ExpensiveChanges));
        // Level 2 is already set, so nothing is announced, yet the expensive form still raises the
        // count to 1.
        quality.SetQualityLevel(2);
        quality.SetQualityLevel(0);
        // A level below the range is clamped to 0, which is already current: no third
        // announcement, but the count reaches 3.
        quality.SetQualityLevel(-4);

        Assert.Equal([2, 0], changes);
        Assert.Equal((0, 3, 0.5f, 0), (quality.Level, quality.ExpensiveChanges, quality.RenderScale, quality.AntiAliasing));
    }

    /// <summary>
    /// Each row pairs a table with the text its error must contain. The rows built by Table break a
    /// single member of the low level and leave the rest valid, so the message can be tied to that
    /// member. The limits show against the accepted levels: 4 pixel lights and an anisotropy cap of
    /// 16 pass, 5 and 32 do not.
    /// </summary>
    public static TheoryData<string, string> BrokenTables => new()
    {
        { "[1, 2, 3]", "$.levels must be an array" },
        { """{ "levels": [] }""", "$.levels holds 0 levels; it must hold 3" },
        { Table(low: """ "name": "Lowest", "renderScale": 0.5, "pixelLightCount": 1, "mipmaps": false, "anisotropyCap": 1, "antiAliasing": 0 """), "$.levels[0].name must be \"Low\"" },
        { Table(low: """ "name": "Low", "renderScale": 0, "pixelLightCount": 1, "mipmaps": false, "anisotropyCap": 1, "antiAliasing": 0 """), "$.levels[0].renderScale" },
        { Table(low: """ "name": "Low", "renderScale": 0.5, "pixelLightCount": 5, "mipmaps": false, "anisotropyCap": 1, "antiAliasing": 0 """), "$.levels[0].pixelLightCount" },
        { Table(low: """ "name": "Low", "renderScale": 0.5, "pixelLightCount": 1, "mipmaps": "no", "anisotropyCap": 1, "antiAliasing": 0 """), "$.levels[0].mipmaps" },
        { Table(low: """ "name": "Low", "renderScale": 0.5, "pixelLightCount": 1, "mipmaps": false, "anisotropyCap": 32, "antiAliasing": 0 """), "$.levels[0].anisotropyCap" },
        { Table(low: """ "name": "Low", "renderScale": 0.5, "pixelLightCount": 1, "mipmaps": false, "anisotropyCap": 1, "antiAliasing": 3 """), "$.levels[0].antiAliasing" },
        { "{ levels", "not JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_table_is_refused_naming_the_member(string json, string error)
    {
        var (levels, message) = QualityLevels.Parse(json);
        Assert.Null(levels);
        Assert.Contains(error, message);
    }

    [Fact]
    public void A_broken_table_in_the_content_is_reported_and_the_built_in_levels_are_used()
    {
        var folder = Directory.CreateTempSubdirectory("halvessa-quality-").FullName;
        try
        {
            var core = Path.Combine(folder, "content", "Resources", "Core");
            Directory.CreateDirectory(core);
            File.WriteAllText(Path.Combine(folder, "content", "README.md"), "test content");
            File.WriteAllText(Path.Combine(core, "QualityLevels.json"), Table(low: """ "name": "Low", "renderScale": 2, "pixelLightCount": 1, "mipmaps": false, "anisotropyCap": 1, "antiAliasing": 0 """));
            using var engine = new Engine(new EngineOptions { ContentRoot = Path.Combine(folder, "content"), PersistentDataRoot = Path.Combine(folder, "persistent") });
            // Load is called directly with a log that already has a subscriber, because a handler
            // on the engine's own log could be attached only after its constructor had finished.
            var log = new Logging.EngineLog();
            var errors = new List<string>();
            log.Logged += e => errors.Add(e.Message);

            var quality = QualitySettings.Load(engine.Resources, log);

            Assert.Equal(QualityLevels.BuiltIn, quality.Levels);
            Assert.Equal(QualityLevels.BuiltIn, engine.Quality.Levels);
            Assert.Equal(["Resources/Core/QualityLevels.json: $.levels[0].renderScale must be a number above 0 and at most 1; the built-in quality levels are used."], errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_texture_asks_for_anisotropy_from_0_to_16()
    {
        var texture = new Texture2D(2, 2);
        Assert.Equal(1, texture.AnisoLevel);
        // Pairs of requested and kept values: 0 is allowed, 40 is clamped down to 16 and -2 up to
        // 0.
        foreach (var (asked, kept) in new[] { (0, 0), (9, 9), (16, 16), (40, 16), (-2, 0) })
        {
            texture.AnisoLevel = asked;
            Assert.Equal(kept, texture.AnisoLevel);
        }
    }

    /// <summary>
    /// Builds a table of three levels around the given members of the low one, passed without their
    /// braces. With two dollar signs a single brace is literal JSON and the doubled pair inserts
    /// the argument. Medium and High repeat the built-in values, so an error can come only from the
    /// low level.
    /// </summary>
    private static string Table(string low) => $$"""
        { "levels": [ { {{low}} },
          { "name": "Medium", "renderScale": 0.75, "pixelLightCount": 2, "mipmaps": true, "anisotropyCap": 4, "antiAliasing": 4 },
          { "name": "High", "renderScale": 1, "pixelLightCount": 4, "mipmaps": true, "anisotropyCap": 16, "antiAliasing": 4 } ] }
        """;
}
