using Project.Services;
using Runtime;
using Runtime.Rendering.Rig;
using Runtime.Scenes;
using Runtime.Tweening;
using Tarvik.DIContainer;
using Core = Veltrane.Core;

namespace Game.Match;

/// <summary>
/// The level's intro fly-through: a second camera of the rig that takes the view at the first waypoint of the
/// level's path (moved into the level's placement), flies the path and ends on the ball camera's framing, then
/// gives the view back. A level without a usable path leaves the ball camera in charge.
/// </summary>
public sealed class CameraPathController : Component
{
    /// <summary>The stored template the match makes the intro camera from.</summary>
    public const string TemplatePath = "Game/IntroCamera";

    [DIInject] private GolfBallCameraController? ballCameraController = null; // filled by the container
    [DIInject] private GameplayArenaLevelsData? arenaLevelsData = null; // filled by the container

    [SerializeField] private VirtualCamera? virtualCamera;

    private CameraPathData? cameraPathData;
    private List<CameraPathWaypointData> cameraWaypoints = new();
    private Sequence? sequence;
    private bool isInitialized;

    public VirtualCamera? IntroCamera => virtualCamera;

    /// <summary>The path prepared last; null when the level had none.</summary>
    public CameraPathData? PreparedPath => cameraPathData;

    public IReadOnlyList<CameraPathWaypointData> CameraWaypoints => cameraWaypoints;

    public bool IsPlaying => sequence is { IsActive: true };

    /// <summary>Seconds since the running flight started; −1 with none running.</summary>
    public float FlightElapsed => sequence is { IsActive: true } running ? running.Elapsed : -1f;

    /// <summary>How far the running flight has got, 0 to 1; −1 with none running.</summary>
    public float FlightProgress => sequence is { IsActive: true } running
        ? (running.Duration > 0f ? Math.Clamp(running.Elapsed / running.Duration, 0f, 1f) : 1f)
        : -1f;

    /// <summary>The ball camera's pose and lens the last flight was built to end on.</summary>
    public CameraState? FlightTarget { get; private set; }

    public bool IsInitialized => isInitialized;

    public void SetIntroCamera(VirtualCamera camera) => virtualCamera = camera;

    public void Initialize(IDIContainer diContainer, object diContext)
    {
        if (isInitialized)
            return;
        diContainer.Fetch(this, diContext, true);
        if (virtualCamera is not null)
            virtualCamera.Enabled = false;
        isInitialized = true;
    }

    /// <summary>Keeps the path, moves it into the current level's placement and puts the intro camera, with the view, on its first waypoint.</summary>
    public void PrepareCameraParameters(CameraPathData? path)
    {
        Stop();
        cameraPathData = path;
        cameraWaypoints = new List<CameraPathWaypointData>();
        if (path is null || virtualCamera is null)
        {
            if (virtualCamera is not null)
                virtualCamera.Enabled = false;
            return;
        }
        var level = arenaLevelsData?.currentArenaLevelData;
        var scale = Core.GetService<ArenasManagementService>()?.arenasConfig?.ArenasLevelsScaler ?? System.Numerics.Vector3.One;
        cameraWaypoints = path.GetTransformedCameraWaypoints(level?.SpawnPosition ?? default, level?.SpawnRotation ?? default, scale);
        CameraPathFlight.Prepare(virtualCamera, cameraWaypoints);
    }

    /// <summary>
    /// Flies the prepared path and calls <paramref name="callback"/> on arrival at the ball camera's framing; false
    /// (and no callback) when no path is prepared, so the caller goes on at once.
    /// </summary>
    public bool StartLevelIntroSequence(Action? callback)
    {
        if (cameraPathData is null || virtualCamera is null || !virtualCamera.Enabled)
            return false;
        Stop();
        var target = ballCameraController is { IsAlive: true } ball
            ? new CameraState(ball.GetCameraPosition(), Runtime.Maths.Rotations.Euler(ball.GetCameraRotation()), ball.FieldOfView)
            : virtualCamera.State;
        FlightTarget = target;
        sequence = CameraPathFlight.Build(virtualCamera, cameraPathData, cameraWaypoints, target, callback);
        return true;
    }

    /// <summary>Resolves the current level's path and prepares it; false when the level has no usable path (logged).</summary>
    public bool PrepareCameraPathSequence()
    {
        var path = ResolvePath(arenaLevelsData);
        PrepareCameraParameters(path);
        return path is not null;
    }

    public void StartCameraPathSequence() => StartLevelIntroSequence(null);

    /// <summary>
    /// The current level's intro path: one of the names the level lists (the only one without a draw; of several, a
    /// choice seeded by the match's seed, the level and the levels still to play, so the rest of the match draws the same whatever
    /// the intro), looked up in the stored paths. A level without names, or a name no path has, is a warning and null.
    /// </summary>
    public static CameraPathData? ResolvePath(GameplayArenaLevelsData? levels)
    {
        var levelName = levels?.currentLevelName ?? "";
        var entry = levels?.currentArenaLevelData ?? Core.GetService<ArenasManagementService>()?.GetArenaLevelData(levelName);
        if (entry?.AvailableIntroCameraPaths is not { Count: > 0 } names)
        {
            Runtime.Engine.Current.Log.Warning($"[CameraPathController] The level '{levelName}' names no intro camera path: no fly-through.");
            return null;
        }
        var name = names.Count == 1 ? names[0] : names[Choice(levelName, levels?.availableArenaLevels.Count ?? 0, names.Count)];
        if (Core.GetService<CameraPathConfigsProviderService>()?.GetIntroCameraPathData(name) is { } path)
            return path;
        Runtime.Engine.Current.Log.Warning($"[CameraPathController] The level '{levelName}' names the intro camera path '{name}', which no stored path has: no fly-through.");
        return null;
    }

    private static int Choice(string level, int left, int count)
    {
        var hash = 2166136261u;
        foreach (var c in level)
            hash = (hash ^ c) * 16777619u;
        return new EngineRandom(Runtime.Engine.Current.Random.Seed ^ (int)hash ^ left).Range(0, count);
    }

    private void Stop()
    {
        if (sequence is { IsActive: true } running)
            running.Kill();
        sequence = null;
    }

    protected override void OnDestroy() => Stop();
}
