using System.Numerics;
using Game.Match;
using Game.Tests.Match.Support;
using Project.Services;
using Runtime.Scenes;
using Tests.Support;
using Veltrane;

namespace Game.Tests.Match.Camera;

using Camera = Runtime.Rendering.Camera;

/// <summary>
/// The intro fly-through in a running match: the first level names a stored path, the second one a path nobody
/// stored. The intro camera holds the view from the prepare command, flies to the ball camera and hands it back;
/// the missing path is a warning and a round that starts at once; the frame-rate benchmark runs once.
/// </summary>
[Collection("Engine")]
public sealed class IntroFlightTests : IDisposable
{
    private const string Arenas = """
        "ArenasConfig": { "ArenaLevelsPrefabsPath": "Levels/", "Arenas": [
            { "ArenaId": "TestArena", "SceneName": "TestArena", "BallNotInHolePoints": 10,
              "AvailableLevels": [ { "levelName": "Level1" }, { "levelName": "Level2" } ] } ],
          "ArenasLevels": [
            { "Name": "Level1", "PrefabName": "TestCourse", "SpawnPosition": { "X": 0, "Y": 0, "Z": 0 }, "AvailableIntroCameraPaths": ["TestCourse_Intro"] },
            { "Name": "Level2", "PrefabName": "TestCourse", "SpawnPosition": { "X": 100, "Y": 0, "Z": 0 }, "AvailableIntroCameraPaths": ["Nowhere_Intro"] } ] }
        """;

    private readonly MatchRig rig = new([typeof(CameraPathConfigsProviderService), typeof(PerformanceQualityConfigProviderService), typeof(PerformanceQualityService)], arenas: Arenas);

    public IntroFlightTests()
    {
        new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        rig.Start(players: 1, rounds: 2, levels: ["Level1", "Level2"], playerViews: true);
    }

    public void Dispose() => rig.Dispose();

    private CameraPathController Intro => rig.Container.GetReference<CameraPathController>(rig.Cascade)!;

    private GolfBallCameraController BallCamera => rig.Container.GetReference<GolfBallCameraController>(rig.Cascade)!;

    [Fact]
    public void The_intro_holds_the_view_flies_to_the_ball_camera_and_a_level_without_a_stored_path_starts_at_once()
    {
        var benchmarks = () => rig.Log.Messages.Count(m => m.StartsWith("Benchmark ended", StringComparison.Ordinal));
        Assert.True(Core.GetService<PerformanceQualityService>()!.IsBenchmarkNeeded());

        rig.Until(() => Intro.IntroCamera!.Enabled, "the intro prepared");
        var first = Intro.CameraWaypoints[0];
        rig.Frames(2);
        Assert.Same(Intro.IntroCamera, rig.Engine.CameraRig.Live);
        Assert.Equal(first.Position, Intro.IntroCamera!.Transform.Position);
        Assert.Equal(GameState.ROUND_READY, rig.State.gameState);

        rig.Until(() => Intro.IsPlaying, "the fly-through");
        var target = Intro.FlightTarget!.Value.Position;
        Assert.True(Vector3.Distance(target, BallCamera.GetCameraPosition()) < 0.05f);
        rig.UntilRound(0);
        // The round starts as the camera arrives at the ball camera's framing, which then has the view again.
        Assert.True(Vector3.Distance(target, Intro.IntroCamera.Transform.Position) < 1e-3f, $"arrived at {Intro.IntroCamera.Transform.Position}, not {target}");
        Assert.False(Intro.IntroCamera.Enabled);
        rig.Frames(1);
        Assert.Same(BallCamera.BallCamera, rig.Engine.CameraRig.Live);
        Assert.Equal(1, benchmarks());
        Assert.False(Core.GetService<PerformanceQualityService>()!.IsBenchmarkNeeded());

        // The second level names a path that is not stored.
        rig.Hole(0);
        rig.Until(() => rig.LevelsData.currentLevelName == "Level2", "the second level");
        rig.UntilRound(1);
        Assert.Contains(rig.Log.Warnings, w => w.Contains("'Level2'") && w.Contains("'Nowhere_Intro'"));
        Assert.False(Intro.IntroCamera.Enabled);
        Assert.Null(Intro.PreparedPath);
        Assert.Equal(1, benchmarks());
    }
}
