using Project;
using Runtime.Rendering;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace Game.Match;

/// <summary>
/// Entry 30: keeps the local ball in view. Ten times a second of game time it tests the line from the ball camera to
/// the local ball and lets the "HideFromCamera" obstacles on it take the arena's see-through material; it stops once
/// the game is finished and leaves what is hidden then to go with the level.
/// </summary>
public sealed class GameObstacleHidingSystem(IEventBus bus, IDIContainer container, object context)
    : GameSystem(bus, container, context), IExecuteSystem
{
    public const float UpdateFrequency = 0.1f;

    [DIInject] private GameplayStateData? stateData = null; // filled by the container
    [DIInject] private GolfBallsController? ballsController = null; // filled by the container
    [DIInject] private GolfBallCameraController? ballCameraController = null; // filled by the container; only with the player's views
    [DIInject] private LoadedArenaDataHolder? arenaDataHolder = null; // filled by the container (global)

    private GolfBallMoveController? golfBallMoveController;
    private ObstacleHiding? hiding;
    private bool isInitialized;
    private float updateTimer;

    public IReadOnlyDictionary<Runtime.Scenes.GameObject, OriginalMaterialData> TransparentObjects =>
        hiding?.TransparentObjects ?? new Dictionary<Runtime.Scenes.GameObject, OriginalMaterialData>();

    public override void Initialize()
    {
        base.Initialize();
        var engine = Runtime.Engine.Current;
        hiding = new ObstacleHiding(engine);
        FindLocalBall();
        if (arenaDataHolder is not null)
            arenaDataHolder.HiddenObjectMaterial = LoadedArena(engine)?.GetHiddenObjectMaterial();
        isInitialized = true;
    }

    public void Execute()
    {
        if (!isInitialized || stateData is null || stateData.gameState == GameState.GAME_FINISHED)
            return;
        var engine = Runtime.Engine.Current;
        updateTimer += engine.Time.DeltaTime;
        if (updateTimer < UpdateFrequency)
            return;
        updateTimer = 0f;
        // The arena's scene may come after the cascade: until the material is there, no test.
        if (arenaDataHolder is { HiddenObjectMaterial: null } holder)
            holder.HiddenObjectMaterial = LoadedArena(engine)?.GetHiddenObjectMaterial();
        if (ballCameraController is not { IsAlive: true } camera || arenaDataHolder?.HiddenObjectMaterial is not { } material)
            return;
        if (golfBallMoveController is not { IsAlive: true })
            FindLocalBall();
        if (golfBallMoveController is not { IsAlive: true } ball)
            return;
        hiding!.Test(engine, camera.GetCameraPosition(), ball.Transform.Position, material);
    }

    private void FindLocalBall()
    {
        if (stateData is not null)
            golfBallMoveController = ballsController?.GetBallController(stateData.GetPlayerID())?.ballMoveController;
    }

    private Arena? LoadedArena(Runtime.Engine engine) =>
        arenaDataHolder?.Arena?.GetComponent<Arena>() ?? engine.FindObjectOfType<Arena>();
}
