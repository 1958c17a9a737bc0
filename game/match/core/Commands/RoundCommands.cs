using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Game.Match;

/// <summary>Fires <see cref="GameStartRoundEvent"/>; ready at once.</summary>
public sealed class GameStartRoundCommand(IEventBus bus, IDIContainer? container, object? context) : GameCommand(bus, container, context)
{
    public override void PerformCommand()
    {
        eventBus.Fire(new GameStartRoundEvent());
        isReady = true;
    }
}

/// <summary>Fires <see cref="GameFinishRoundEvent"/>, forcing the match's end when asked; ready at once.</summary>
public sealed class GameFinishRoundCommand(IEventBus bus, IDIContainer? container, object? context, bool forceFinishedGame)
    : GameCommand(bus, container, context)
{
    public bool ForceFinishedGame => forceFinishedGame;

    public override void PerformCommand()
    {
        eventBus.Fire(new GameFinishRoundEvent { forceFinishMatch = forceFinishedGame });
        isReady = true;
    }
}

/// <summary>Sets the match's state; ready at once.</summary>
public sealed class GameSetGameStateCommand(IEventBus bus, IDIContainer? container, object? context, GameState gameState)
    : GameCommand(bus, container, context)
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    public GameState GameState => gameState;

    public override void PerformCommand()
    {
        if (stateData is not null)
            stateData.gameState = gameState;
        isReady = true;
    }
}

/// <summary>One <see cref="GameResetPlayerForNewRoundReactEvent"/> per player, in list order; ready at once.</summary>
public sealed class GameResetPlayersForNewRoundCommand(IEventBus bus, IDIContainer? container, object? context)
    : GameCommand(bus, container, context)
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    public override void PerformCommand()
    {
        foreach (var player in stateData?.playersData ?? [])
            eventBus.Fire(new GameResetPlayerForNewRoundReactEvent { playerID = player.playerID });
        isReady = true;
    }
}

/// <summary>Fires <see cref="GameResetPlayerCameraEvent"/>; ready at once.</summary>
public sealed class GameResetPlayerCameraCommand(IEventBus bus, IDIContainer? container, object? context) : GameCommand(bus, container, context)
{
    public override void PerformCommand()
    {
        eventBus.Fire(new GameResetPlayerCameraEvent());
        isReady = true;
    }
}

/// <summary>
/// Puts the intro camera at the start of the level's fly-through; the first fly-through of a profile also measures
/// the frame rate. A level without a usable path is logged and leaves the ball camera in charge. Ready at once.
/// </summary>
public sealed class GamePrepareCameraPathCommand(IEventBus bus, IDIContainer? container, object? context) : GameCommand(bus, container, context)
{
    [DIInject]
    private GameplayArenaLevelsData? arenaLevelsData = null; // filled by the container

    [DIInject]
    private CameraPathController? cameraPathController = null; // filled by the container; only with the player's views

    public override void PerformCommand()
    {
        if (cameraPathController is { IsAlive: true } controller)
        {
            var path = CameraPathController.ResolvePath(arenaLevelsData);
            controller.PrepareCameraParameters(path);
            if (path is not null && Veltrane.Core.GetService<Project.Services.PerformanceQualityService>() is { } quality && quality.IsBenchmarkNeeded())
            {
                var engine = Runtime.Engine.Current;
                quality.StartBenchmark(engine.Time.Time, engine.Time.FrameCount);
            }
        }
        isReady = true;
    }
}

/// <summary>Flies the prepared intro; ready when it arrives at the ball camera, or at once without a path.</summary>
public sealed class GameStartCameraPathCommand(IEventBus bus, IDIContainer? container, object? context) : GameCommand(bus, container, context)
{
    [DIInject]
    private CameraPathController? cameraPathController = null; // filled by the container; only with the player's views

    public override void PerformCommand()
    {
        if (cameraPathController is not { IsAlive: true } controller || !controller.StartLevelIntroSequence(OnArrived))
            isReady = true;
    }

    private void OnArrived()
    {
        if (Veltrane.Core.GetService<Project.Services.PerformanceQualityService>() is { } quality && quality.IsBenchmarkNeeded())
        {
            var engine = Runtime.Engine.Current;
            quality.EndBenchmark(engine.Time.Time, engine.Time.FrameCount);
        }
        isReady = true;
    }
}

/// <summary>Fires <see cref="Project.LoadMenuRequestEvent"/>, the way back to the menu; ready at once.</summary>
public sealed class GameLoadMainMenuCommand(IEventBus bus) : GameCommand(bus, null, null, fetch: false)
{
    public override void PerformCommand()
    {
        eventBus.Fire(new Project.LoadMenuRequestEvent());
        isReady = true;
    }
}

/// <summary>Hides every ball and the current level; ready at once.</summary>
public sealed class GameDisableGameplayElementsCommand(IEventBus bus, IDIContainer? container, object? context)
    : GameCommand(bus, container, context)
{
    [DIInject]
    private GolfBallsController? golfBallsController = null; // filled by the container

    [DIInject]
    private GameplayArenaLevelsData? arenaLevelsData = null; // filled by the container

    public override void PerformCommand()
    {
        if (golfBallsController is { IsAlive: true } balls)
            foreach (var ball in balls.GetBallControllers())
                if (ball is { IsAlive: true })
                    ball.EnableGolfBallController(false);
        if (arenaLevelsData?.currentLevel is { IsAlive: true } level)
            level.SetActive(false);
        isReady = true;
    }
}
