/*
 * Checks how a device's memory, model and measured frame rate lead to a graphics level, and how
 * that level reaches the engine's quality setting, target frame rate and texture anisotropy. Tests
 * start a rig with either a small example configuration or the repository's own, create the
 * project context, and fire PerformanceChangeEvent or run the benchmark. Events take effect on a
 * following frame, so Fire advances one. Restarting the rig shows which values were stored.
 */
using Configs;
using Game.Tests.Fakes;
using Game.Tests.Support;
using Project;
using Project.Analytics;
using Project.Services;
using Runtime.Rendering;

namespace Game.Tests.Services;

using Core = Veltrane.Core;

/// <summary>Which graphics level a device gets, how a level is applied, and what is stored across runs.</summary>
[Collection("Engine")]
public sealed class PerformanceQualityTests
{
    // The limits of the worked example: LOW under 3000 MB or 30 fps, MEDIUM under 50 fps, no data for HIGH.
    private const string Example = """
        "PerformanceQualityConfig": { "qualityConfigVersion": "1", "defaultQuality": "HIGH", "performanceQualityData": [
          { "qualityLevelTypes": "LOW", "limits": { "memory": 3000, "FPS": 30 }, "anisotropicLevel": 1, "targetFPS": 30 },
          { "qualityLevelTypes": "MEDIUM", "limits": { "FPS": 50 }, "anisotropicLevel": 4, "targetFPS": 45 } ],
          "deviceSpecifics": [ { "deviceIDs": [ "Slow Board 1" ], "data": { "qualityLevelTypes": "LOW", "anisotropicLevel": 2, "targetFPS": 20 } } ] }
        """;

    /// <summary>
    /// Copied into the rig's content because the anisotropy checks need the real texture list and
    /// the textures it names.
    /// </summary>
    private static readonly string[] Assets = ["Resources/Configs/QualityAnisotropicConfig.json", "Resources/Course/Textures"];

    /// <summary>
    /// Looked up at each use, so that after a restart the tests read the service of the new start
    /// and not one kept from before.
    /// </summary>
    private static PerformanceQualityService Service => Core.GetService<PerformanceQualityService>()!;

    private static GameRig Rig(string node, int memory = 16000, string model = "Test Desktop", Type[]? more = null) =>
        new(SaveDataServiceTests.NoTimeServer + ", " + node, [typeof(PerformanceQualityConfigProviderService), typeof(PerformanceQualityService), .. more ?? []], copy: Assets, device: (model, memory));

    /// <summary>
    /// Takes the node as raw text from the repository's configuration and turns it back into a JSON
    /// member that can be joined to others. Tests using it assert real values, so changing the
    /// shipped levels means changing their expected numbers.
    /// </summary>
    private static string Shipped()
    {
        var config = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Root, "Resources", "Core", "config.json")));
        return "\"PerformanceQualityConfig\": " + config.RootElement.GetProperty("PerformanceQualityConfig").GetRawText();
    }

    private static List<Texture2D?> Textures => Core.GetService<PerformanceQualityConfigProviderService>()!.GetAnisotropicTextures();

    /// <summary>
    /// The events are fired together before the single frame runs, so several in one call land in
    /// the same frame.
    /// </summary>
    private static void Fire(GameRig rig, params PerformanceChangeEvent[] events)
    {
        foreach (var e in events)
            ProjectEventBus.Instance!.Fire(e);
        rig.Frames(1);
    }

    /// <summary>
    /// Breaking one limit is enough: 2048 MB is under 3000 and gives LOW even at 60 fps, and 20 fps
    /// gives LOW even with 6144 MB. 42 fps passes LOW's 30 but not MEDIUM's 50. A value of -1 means
    /// not measured and skips the frame rate limits; otherwise 6144 MB with -1 would give LOW and
    /// not HIGH.
    /// </summary>
    [Theory]
    [InlineData(2048, 60, QualityLevelTypes.LOW)]
    [InlineData(2048, -1, QualityLevelTypes.LOW)]
    [InlineData(6144, 42, QualityLevelTypes.MEDIUM)]
    [InlineData(6144, 20, QualityLevelTypes.LOW)]
    [InlineData(6144, 58, QualityLevelTypes.HIGH)]
    [InlineData(6144, -1, QualityLevelTypes.HIGH)]
    public void The_lowest_level_whose_limits_hold_the_device_else_the_default(int memory, int fps, QualityLevelTypes expected)
    {
        using var rig = Rig(Example, memory);
        Assert.Equal(expected, Core.GetService<PerformanceQualityConfigProviderService>()!.GetLevelBasedOnDeviceParams(fps));
    }

    [Fact]
    public void A_listed_model_gets_its_own_data_whatever_it_measured_and_the_screens_see_what_was_applied()
    {
        // 64000 MB and 200 fps would give HIGH by the limits, so the engine level 0 can only come
        // from the model's entry. Its 20 fps and anisotropy 2 also differ from the 30 and 1 of the
        // general LOW data.
        using var rig = Rig(Example, memory: 64000, model: "Slow Board 1");
        var (container, _, _) = rig.ProjectContext();

        Fire(rig, new PerformanceChangeEvent { measuredFPS = 200 });

        Assert.Equal(0, rig.Engine.Quality.GetQualityLevel());
        Assert.Equal(20, rig.Engine.Application.TargetFrameRate);
        Assert.All(Textures, t => Assert.Equal(2, t!.AnisoLevel));
        var related = container.GetReference<PerformanceRelatedData>()!;
        Assert.Equal(("Slow Board 1", 200, DevicePlatform.Android, 20), (related.DeviceId, related.MeasuredFPS, related.DevicePlatform, related.QualityData!.targetFPS));
        Assert.Equal(200, Service.measuredFPS!.Value);
    }

    [Fact]
    public void The_shipped_levels_apply_their_frame_rate_anisotropy_and_engine_level_and_only_the_last_event_of_a_frame_counts()
    {
        using var rig = Rig(Shipped());
        var (_, bus, _) = rig.ProjectContext();
        // Assert.All passes on an empty list, so the count and the null check come first to give
        // the later texture checks something to prove.
        Assert.Equal(2, Textures.Count);
        Assert.All(Textures, Assert.NotNull);
        var saves = 0;
        // Registered after the context exists, so only saves asked for by the events below are
        // counted; two events in one frame must cause one.
        bus.Register<DataSaveAllRequestEvent>(_ => saves++);

        Fire(rig, new PerformanceChangeEvent { forceQuality = QualityLevelTypes.LOW }, new PerformanceChangeEvent { forceQuality = QualityLevelTypes.HIGH });

        Assert.Equal((2, 60), (rig.Engine.Quality.GetQualityLevel(), rig.Engine.Application.TargetFrameRate));
        Assert.All(Textures, t => Assert.Equal(16, t!.AnisoLevel));
        Assert.Equal(QualityLevelTypes.HIGH, Service.chosenQuality!.Value);
        Assert.Equal(1, saves);

        Fire(rig, new PerformanceChangeEvent { forceQuality = QualityLevelTypes.MEDIUM });
        Assert.Equal(1, rig.Engine.Quality.GetQualityLevel());
        Assert.All(Textures, t => Assert.Equal(4, t!.AnisoLevel));
    }

    [Fact]
    public void The_settings_cycle_goes_high_low_medium_and_the_choice_is_applied_again_at_the_next_start()
    {
        // An unset choice, NONE, enters the cycle at HIGH.
        Assert.Equal(
            [QualityLevelTypes.LOW, QualityLevelTypes.MEDIUM, QualityLevelTypes.HIGH, QualityLevelTypes.HIGH],
            new[] { QualityLevelTypes.HIGH, QualityLevelTypes.LOW, QualityLevelTypes.MEDIUM, QualityLevelTypes.NONE }.Select(PerformanceQualityService.NextQualityInCycle));

        using var rig = Rig(Shipped(), memory: 2048);
        rig.ProjectContext();
        Assert.Equal(0, rig.Engine.Quality.GetQualityLevel());
        var level = QualityLevelTypes.LOW;
        // Starting from LOW, the steps are MEDIUM, HIGH, LOW, MEDIUM, HIGH, which are engine
        // levels 1, 2, 0, 1, 2. Ending on HIGH matters for the restart below.
        foreach (var expected in new[] { 1, 2, 0, 1, 2 })
        {
            level = PerformanceQualityService.NextQualityInCycle(level);
            Fire(rig, new PerformanceChangeEvent { forceQuality = level });
            Assert.Equal(expected, rig.Engine.Quality.GetQualityLevel());
        }

        rig.Restart();
        // After the restart the engine is at level 1 until the project context is created, and
        // only then is the stored choice applied. HIGH wins although 2048 MB alone gave level 0 at
        // the first start.
        Assert.Equal(1, rig.Engine.Quality.GetQualityLevel());
        rig.ProjectContext();
        Assert.Equal(2, rig.Engine.Quality.GetQualityLevel());
        Assert.Equal(QualityLevelTypes.HIGH, Service.chosenQuality!.Value);
    }

    [Fact]
    public void The_benchmark_measures_uncapped_stores_its_average_and_a_new_configuration_version_measures_again()
    {
        using var rig = Rig(Shipped(), more: [typeof(AnalyticsConfigsProviderService), typeof(DevToDevAnalyticsService), typeof(AnalyticsEventsWrapper)]);
        rig.ProjectContext();
        using var analytics = new FakeAnalytics();
        Assert.True(Service.IsBenchmarkNeeded());
        Assert.Equal(1, rig.Engine.Quality.GetQualityLevel());

        Service.StartBenchmark(10f, 100);
        // The target is raised to 300 so that the usual cap does not hide what the device can
        // reach.
        Assert.Equal(300, rig.Engine.Application.TargetFrameRate);
        // The average is frames over seconds since the start: (190 - 100) / (12 - 10) = 45.
        Service.EndBenchmark(12f, 190);
        rig.Frames(1);

        Assert.Contains("Benchmark ended with average fps 45 | benchmark length 2", rig.Log.Messages);
        Assert.Equal(45, Service.measuredFPS!.Value);
        Assert.False(Service.IsBenchmarkNeeded());
        Assert.Equal((1, 60), (rig.Engine.Quality.GetQualityLevel(), rig.Engine.Application.TargetFrameRate));
        var sent = Assert.Single(analytics.Events, e => e.Name == AnalyticsEventsWrapper.BENCHMARK_COMPLETED);
        Assert.Equal((45, 1280, 720), ((int)sent.Parameters["fps"], (int)sent.Parameters["screen_width"], (int)sent.Parameters["screen_height"]));

        // Ended again without a new start, so the first start still counts: (200 - 100) / (14 -
        // 10) = 25, low enough for level 0.
        Service.EndBenchmark(14f, 200);
        rig.Frames(1);
        Assert.Equal(0, rig.Engine.Quality.GetQualityLevel());
        Assert.Equal(25, Service.measuredFPS!.Value);

        rig.Restart();
        Assert.Equal(25, Service.measuredFPS!.Value);
        var config = Path.Combine(GameRig.Content(rig.Bound.Folder), "Resources", "Core", "config.json");
        // Edits the rig's own copy, not the repository's file. Replace changes nothing if the text
        // is spaced differently, and the check for a needed benchmark would then fail.
        File.WriteAllText(config, File.ReadAllText(config).Replace("\"qualityConfigVersion\": \"1\"", "\"qualityConfigVersion\": \"2\"", StringComparison.Ordinal));
        rig.Restart();
        Assert.True(Service.IsBenchmarkNeeded());
        Assert.Equal("2", Service.lastConfigVersion!.Value);
    }

    /// <summary>
    /// HIGH is requested but has no data in either row. In the first the default MEDIUM has some,
    /// so its 50 fps and anisotropy 8 apply. In the second only LOW has data, which is not used as
    /// a substitute: the built-in 60 fps and anisotropy 1 apply at engine level 1.
    /// </summary>
    [Theory]
    [InlineData("""[ { "qualityLevelTypes": "MEDIUM", "anisotropicLevel": 8, "targetFPS": 50 } ]""", 1, 50, 8, "the default level's data")]
    [InlineData("""[ { "qualityLevelTypes": "LOW", "anisotropicLevel": 2, "targetFPS": 30 } ]""", 1, 60, 1, "the built-in data")]
    public void A_level_without_data_applies_the_default_levels_else_built_in_data_with_an_error(string data, int level, int fps, int aniso, string what)
    {
        // The doubled dollar sign makes {{data}} the inserted value, so the single braces remain
        // plain JSON.
        using var rig = Rig($$"""
            "PerformanceQualityConfig": { "defaultQuality": "MEDIUM", "performanceQualityData": {{data}} }
            """);
        rig.ProjectContext();

        Fire(rig, new PerformanceChangeEvent { forceQuality = QualityLevelTypes.HIGH });

        Assert.Equal((level, fps), (rig.Engine.Quality.GetQualityLevel(), rig.Engine.Application.TargetFrameRate));
        Assert.All(Textures, t => Assert.Equal(aniso, t!.AnisoLevel));
        // The error has to name both the level that was asked for and the data used in its place,
        // so the two fallbacks can be told apart in the log.
        Assert.Contains(rig.Log.Errors, e => e.Contains("no data for the level HIGH", StringComparison.Ordinal) && e.Contains(what, StringComparison.Ordinal));
    }
}
