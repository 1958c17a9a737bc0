/*
 * Checks how camera configuration turns into actual placements: choosing or blending entries by
 * screen ratio, applying window offsets, picking focus points and moving intro paths with their
 * level. Most tests build small configurations in code and compare the results with
 * hand-calculated values. Methods that take no screen size read it from the running engine, so
 * those tests bind an engine with a chosen size first. One test instead loads the shipped
 * configuration through the two provider services and checks what remains after they are
 * deinitialized.
 */
using System.Numerics;
using Game.Match;
using Game.Tests.Support;
using Project.Services;
using Runtime.Scenes;

namespace Game.Tests.Services.Camera;

using Core = Veltrane.Core;

/// <summary>Camera placements by screen ratio, window and offsets; focus points; the ball camera and intro path assets.</summary>
[Collection("Engine")]
public sealed class CameraConfigTests
{
    /// <summary>
    /// The ratios are deliberately out of order (1.78, 1.5, 2.17), so a lookup that trusted the
    /// list order would pick the wrong neighbours. The tests share this object and only read it.
    /// </summary>
    private static readonly CameraConfig Ratios = new()
    {
        menuTransitionCameraData =
        [
            new MenuTransitionCameraConfigurationData
            {
                windowKey = "MainWindow",
                cameraData =
                [
                    Placement(1.78f, new Vector3(0, 2, -4), new Vector3(10, 0, 0), 50),
                    Placement(1.5f, new Vector3(0, 3, -6), new Vector3(20, 0, 0), 60),
                    Placement(2.17f, new Vector3(0, 1, -3), new Vector3(5, 0, 0), 40),
                ],
            },
        ],
    };

    private static AspectRatioCameraConfigurationData Placement(float ratio, Vector3 position, Vector3 rotation, float fov) =>
        new() { aspectRatio = ratio, Position = position, Rotation = rotation, FoV = fov };

    /// <summary>
    /// A ratio between two entries gives both, the lower first, with the blend measured from the
    /// lower: 1.6 lies 0.1 into the 0.28 between 1.5 and 1.78, about 0.357. A ratio beyond either
    /// end (1.2 or 2.4) uses the end entry alone. So does one very near an entry: 1.77 takes 1.78
    /// without blending. A single entry always goes with a blend of 0.
    /// </summary>
    public static TheoryData<int, int, float[], float> Screens => new()
    {
        // width, height: the ratios used, and the blend between two
        { 1600, 1000, [1.5f, 1.78f], (1.6f - 1.5f) / (1.78f - 1.5f) },
        { 1770, 1000, [1.78f], 0f },
        { 2400, 1000, [2.17f], 0f },
        { 1200, 1000, [1.5f], 0f },
        { 1490, 1000, [1.5f], 0f },
        { 2000, 1000, [1.78f, 2.17f], (2f - 1.78f) / (2.17f - 1.78f) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_uses_the_entry_of_its_ratio_or_blends_the_two_around_it(int width, int height, float[] ratios, float lerp)
    {
        var closest = Ratios.GetClosest(width, height, Ratios.menuTransitionCameraData[0].cameraData, out var t);

        Assert.Equal(ratios, closest.Select(c => c.aspectRatio));
        Assert.Equal(lerp, t, 5);
    }

    [Fact]
    public void The_blend_is_linear_in_position_rotation_and_field_of_view_and_the_offsets_turn_then_move_the_placement()
    {
        // The placement methods below take no screen size, so the engine is given one whose ratio,
        // 1.6, falls between two entries.
        using var bound = new BoundEngine(folder => BoundEngine.Options(folder, screenWidth: 1600, screenHeight: 1000));
        var t = (1.6f - 1.5f) / (1.78f - 1.5f);

        // With zero offsets this is the pure blend: t is about 0.357, which gives a position near
        // (0, 2.64, -5.29), a pitch near 16.4 degrees and a field of view near 56.4.
        var plain = Ratios.GetTransitionCameraConfigurationData("MainWindow", Vector3.Zero, Vector3.Zero)!;
        // The same blend turned by 90 degrees about y and then moved by 1 along x ends near
        // (-4.29, 2.64, 0). Moving before turning would give a different point, so the order is
        // part of what is tested.
        var turned = Ratios.GetTransitionCameraConfigurationData("MainWindow", new Vector3(1, 0, 0), new Vector3(0, 90, 0))!;

        AssertClose(Vector3.Lerp(new Vector3(0, 3, -6), new Vector3(0, 2, -4), t), plain.Position);
        AssertClose(Vector3.Lerp(new Vector3(20, 0, 0), new Vector3(10, 0, 0), t), plain.Rotation);
        Assert.Equal(60 + (50 - 60) * t, plain.FoV, 4);
        // A quarter turn about y takes a point behind the origin (-z) to its left (-x), then the offset moves it.
        AssertClose(new Vector3(plain.Position.Z + 1, plain.Position.Y, 0), turned.Position);
        // With the offset taken off again, the flat positions before and after must be at right
        // angles, so their dot product is zero.
        Assert.Equal(0f, Vector3.Dot(new Vector3(plain.Position.X, 0, plain.Position.Z), new Vector3(turned.Position.X - 1, 0, turned.Position.Z)), 4);
        // The rotation offset is added to the Euler angles axis by axis, in degrees.
        AssertClose(plain.Rotation + new Vector3(0, 90, 0), turned.Rotation);
        // A window key without an entry gives null and no default placement, so callers have to
        // handle it.
        Assert.Null(Ratios.GetTransitionCameraConfigurationData("ResultWindow", Vector3.Zero, Vector3.Zero));
    }

    [Fact]
    public void The_main_page_flight_has_one_point_per_configured_point_with_its_time()
    {
        // The ratio is exactly 1.5, the only one each point has, so the expected values are the
        // stored ones with no blending.
        using var bound = new BoundEngine(folder => BoundEngine.Options(folder, screenWidth: 1500, screenHeight: 1000));
        var config = new CameraConfig
        {
            mainWindowPointsData =
            [
                new() { AnimationTime = 3, CameraConfigurationDatas = [Placement(1.5f, new Vector3(1, 2, 3), new Vector3(0, 10, 0), 55)] },
                new() { AnimationTime = 4, CameraConfigurationDatas = [Placement(1.5f, new Vector3(4, 5, 6), new Vector3(0, 20, 0), 45)] },
            ],
        };

        var points = config.GetMainWindowCameraConfigurationData();

        Assert.Equal([(3f, new Vector3(1, 2, 3), 55f), (4f, new Vector3(4, 5, 6), 45f)], points.Select(p => (p.AnimationTime, p.Position, p.FoV)));
    }

    [Fact]
    public void The_focus_point_is_the_last_box_holding_the_ball_else_the_ball_itself_in_the_levels_placement()
    {
        using var bound = new BoundEngine();
        var level = new GameObject("Level");
        // The level is moved 100 along x so that a result shows whether its placement was applied.
        // Box limits and ball positions are given in the level's own coordinates, and the returned
        // points include the placement.
        level.Transform.Position = new Vector3(100, 0, 0);
        var focus = new CameraFocusConfig
        {
            CameraFocusDatas =
            [
                new CameraFocusDatas { Name = "Other" },
                new CameraFocusDatas
                {
                    Name = "TestCourse",
                    LevelTransform = level.Transform,
                    CameraFocusData =
                    [
                        new CameraFocusData { CameraFocusPosition = new Vector3(0, 0, 4), LimitZ = true, MinZ = -2, MaxZ = 10 },
                        new CameraFocusData { CameraFocusPosition = new Vector3(0, 0, 14), LimitZ = true, MinZ = 8, MaxZ = 22, LimitX = true, MinX = -2, MaxX = 2 },
                    ],
                },
            ],
        };
        // The wanted entry comes second, after "Other", so the lookup has to go by name and not
        // take the first.
        var set = focus.GetCameraFocusData("TestCourse")!;

        // z 3 lies within the first box (-2 to 10) but below the second (8 to 22), so the first
        // box's focus (0, 0, 4) is used, moved by the level to x 100.
        Assert.Equal(new Vector3(100, 0, 4), set.GetCurrentFocusPoint(new Vector3(0, 0, 3)));
        // Both boxes hold z 9: the later one wins.
        Assert.Equal(new Vector3(100, 0, 14), set.GetCurrentFocusPoint(new Vector3(1, 0, 9)));
        // Outside every box (x limited in the second, z in both): the ball itself.
        Assert.Equal(new Vector3(108, 0.5f, 20), set.GetCurrentFocusPoint(new Vector3(8, 0.5f, 20)));
        // z 30 is past both boxes, although x 0 would fit the second.
        Assert.Equal(new Vector3(100, 0, 30), set.GetCurrentFocusPoint(new Vector3(0, 0, 30)));
        Assert.Null(focus.GetCameraFocusData("testcourse"));
        // Without the scale, y 3 is outside the limits 1 to 2. With a y scale of 2 the limits
        // correspond to 2 to 4 and hold it. Only y is limited, so x and z do not matter.
        Assert.True(new CameraFocusData { LimitY = true, MinY = 1, MaxY = 2 }.IsPositionValid(new Vector3(0, 3, 0), new Vector3(1, 2, 1)));
    }

    [Fact]
    public void The_ball_camera_tuning_is_the_first_unless_a_named_one_is_forced()
    {
        var config = new GolfBallCameraConfig { ballCameraConfigDatas = [new() { name = "default" }, new() { name = "close" }] };

        // While the force flag is off, the requested name is ignored and the first entry is
        // returned, even though "close" exists.
        Assert.Equal("default", config.GetBallCameraConfigData("close")!.name);
        config.forceGolfBallCameraData = true;
        Assert.Equal("close", config.GetBallCameraConfigData("close")!.name);
        // Once forcing is on, an unknown name gives null and does not fall back to the first
        // entry.
        Assert.Null(config.GetBallCameraConfigData("missing"));
        Assert.Null(new GolfBallCameraConfig().GetBallCameraConfigData(""));
    }

    [Fact]
    public void An_intro_path_follows_its_levels_placement_and_keeps_the_stored_path()
    {
        using var bound = new BoundEngine();
        var path = new CameraPathData
        {
            CameraWaypoints = [new CameraPathWaypointData { Position = new Vector3(0, 2, 1), Rotation = new Vector3(10, 0, 0), FieldOfView = 50, PauseAfterTween = 1, DurationMultiplier = 2 }],
        };

        var moved = path.GetTransformedCameraWaypoints(new Vector3(5, 0, 0), new Vector3(0, 90, 0), new Vector3(2, 1, 2)).Single();

        // Scaled to (0, 2, 2), turned a quarter about y to (2, 2, 0), moved by 5 along x.
        AssertClose(new Vector3(7, 2, 0), moved.Position);
        // The level's turn is added to the waypoint's own rotation, while field of view, pause and
        // duration multiplier pass through untouched by the scale.
        Assert.Equal((new Vector3(10, 90, 0), 50f, 1f, 2f), (moved.Rotation, moved.FieldOfView, moved.PauseAfterTween, moved.DurationMultiplier));
        // The result must be a new set of waypoints: writing into the stored path would move it
        // further with each call.
        Assert.Equal(new Vector3(0, 2, 1), path.CameraWaypoints[0].Position);
    }

    [Fact]
    public void The_shipped_camera_configuration_loads_in_the_providers_and_the_ball_camera_goes_with_a_stop()
    {
        // Only three nodes of the shipped configuration are passed in; the config resources are
        // copied into the rig so that the providers can load them.
        using var rig = new GameRig(ShippedNodes("CameraConfig", "CameraFocusConfig", "ArenasConfig"),
            [typeof(GameplayConfigsProviderService), typeof(CameraPathConfigsProviderService)], copy: ["Resources/Configs"], withData: false);
        var provider = Core.GetService<GameplayConfigsProviderService>()!;
        var paths = Core.GetService<CameraPathConfigsProviderService>()!;

        Assert.Equal(["MainWindow", "ResultWindow", "CharacterCustomizationWindow", "InventoryWindow", "bat", "wrap", "bag", "InventoryOverral", "head", "body", "legs", "CharacterPreview", "default_ball"], provider.cameraConfig!.menuTransitionCameraData.Select(d => d.windowKey));
        // Each window needs the same three ratios in rising order, so a window added with a
        // missing or differently rounded ratio fails here.
        Assert.All(provider.cameraConfig.menuTransitionCameraData, d => Assert.Equal([1.333f, 1.778f, 2.167f], d.cameraData.Select(c => c.aspectRatio)));
        Assert.Equal(4, provider.cameraConfig.mainWindowPointsData.Count);
        Assert.Equal(3, provider.cameraFocusConfig!.GetCameraFocusData("TestCourse")!.CameraFocusData.Count);
        var tuning = provider.ballCameraConfig!.GetBallCameraConfigData("")!;
        Assert.NotNull(tuning.lookAtVertDampMovingCurve);
        Assert.NotNull(tuning.dragRotationSpeedCurve);
        Assert.True(provider.ballCameraConfig.GetBallShakeCameraConfigData().enableShakeCamera);
        // Every intro path a level names is stored, with waypoints.
        var levels = Core.Config!.GetDeserializedPropertyTree<ArenasConfig>(ArenasConfig.ConfigKey)!.ArenasLevels.Where(l => l.Name == "TestCourse");
        var names = levels.SelectMany(l => l.AvailableIntroCameraPaths).ToList();
        Assert.Equal(2, names.Count);
        Assert.All(names, n => Assert.NotEmpty(paths.GetIntroCameraPathData(n)!.CameraWaypoints));
        Assert.Null(paths.GetIntroCameraPathData("Nowhere"));
        // Checked after the "Nowhere" lookup as well, so an unknown path name must give null
        // without logging an error.
        Assert.Empty(rig.Log.Errors);

        ((Veltrane.ICoreServiceBase)provider).Deinitialize();
        ((Veltrane.ICoreServiceBase)paths).Deinitialize();

        // Stopping releases the ball camera configuration and the intro paths, but the camera and
        // focus configurations stay readable afterwards.
        Assert.Null(provider.ballCameraConfig);
        Assert.NotNull(provider.cameraConfig);
        Assert.NotNull(provider.cameraFocusConfig);
        Assert.Null(paths.GetIntroCameraPathData(names[0]));
    }

    /// <summary>The packed configuration's nodes of these keys, as configuration members.</summary>
    internal static string ShippedNodes(params string[] keys)
    {
        // A key missing from the file makes GetProperty throw, so the test stops here with the
        // cause. The raw text of each node is joined before the document is disposed, giving
        // members such as "ArenasConfig": {...} without outer braces.
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Root, "Resources", "Core", "config.json")));
        return string.Join(", ", keys.Select(k => $"\"{k}\": {document.RootElement.GetProperty(k).GetRawText()}"));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // Turning and blending leave small float errors, so points count as equal within 0.0001
        // units, and the message prints both when they are not.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
