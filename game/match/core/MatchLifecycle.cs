using Project;
using Project.Services;
using Runtime.Content;
using Runtime.Scenes;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems.Commands;
using Veltrane;

namespace Game.Match;

/// <summary>
/// A match's creation, initialization, opening and tear-down, written once: the into-match and back-to-menu
/// loading steps call these in their order, and so do the tests.
/// </summary>
public static class MatchLifecycle
{
    /// <summary>The cascade's stored template.</summary>
    public const string CascadeTemplate = "GameSystemsCascade";

    /// <summary>
    /// Instantiates the cascade from its template, registers the controller with itself as its context and a new
    /// <see cref="GameplayContextsHolder"/> naming it in the global context.
    /// </summary>
    public static GameSystemsCascadeController CreateCascade(IDIContainer container)
    {
        var template = Runtime.Engine.Current.Resources.Load<Template>(CascadeTemplate)
            ?? throw new InvalidOperationException($"The match cascade's template '{CascadeTemplate}' is missing from the resources.");
        var controller = template.Instantiate().GetComponent<GameSystemsCascadeController>()
            ?? throw new InvalidOperationException($"The template '{CascadeTemplate}' has no {nameof(GameSystemsCascadeController)} on its root.");
        container.Register(controller, controller);
        container.Register(new GameplayContextsHolder { GameContext = controller });
        return controller;
    }

    /// <summary>
    /// Registers the levels of the match (in play order) and places the first that can be placed; the others stay
    /// to play. Unknown names are logged and skipped. <paramref name="seed"/> seeds the match's spawn order.
    /// </summary>
    public static GameplayArenaLevelsData RegisterLevels(IDIContainer container, object context, IEnumerable<string> levelNames, int seed = 0)
    {
        var arenas = Core.GetService<ArenasManagementService>();
        var levels = new GameplayArenaLevelsData { availableArenaLevels = levelNames.ToList(), spawnRandom = new Random(seed) };
        container.Register(levels, context);
        while (levels.NextLevelAvailable())
        {
            var name = levels.availableArenaLevels[0];
            levels.availableArenaLevels.RemoveAt(0);
            if (MatchLevels.PlaceLevel(name, levels, arenas) is { } level)
            {
                container.Register(level, context);
                break;
            }
        }
        MatchLevels.DropUnplaceableLevels(levels, arenas);
        if (levels.currentLevel is null)
            Log.Error("[MatchLifecycle] None of the match's levels can be placed: the match has no course.");
        return levels;
    }

    /// <summary>
    /// The object "GameplayControllers" with the balls container (the balls in start order under it, frozen) and the
    /// pause trigger, all registered in the match context.
    /// </summary>
    public static GameObject CreateControllers(IDIContainer container, object context, IEnumerable<GolfBallController> balls)
    {
        var root = new GameObject(GameClearDiContainerSystem.ControllersObjectName);
        var ballsController = new GameObject("GolfBallsController").AddComponent<GolfBallsController>();
        ballsController.Transform.SetParent(root.Transform, false);
        foreach (var ball in balls)
        {
            ball.Transform.SetParent(ballsController.Transform, true);
            ball.GetComponent<GolfBallMoveController>()?.FreezeBall(true);
            ballsController.AddBallController(ball);
        }
        var pauseTrigger = new GameObject(nameof(GamePauseTriggerBehaviour)).AddComponent<GamePauseTriggerBehaviour>();
        pauseTrigger.Transform.SetParent(root.Transform, false);
        container.Register(ballsController, context);
        container.Register(pauseTrigger, context);
        if (CreateReplayController() is { } replay)
        {
            replay.Transform.SetParent(root.Transform, false);
            container.Register(replay, context);
        }
        return root;
    }

    /// <summary>The aim view's stored template.</summary>
    public const string DirectionViewTemplate = "Game/GolfBallDirectionView";

    /// <summary>
    /// The local player's views under "GameplayControllers": the aim view from its template, the ball camera and the
    /// intro camera, all registered in the match context (the controllers' initialization binds them to the local ball).
    /// </summary>
    public static void CreatePlayerViews(IDIContainer container, object context, GameObject controllers)
    {
        var engine = Runtime.Engine.Current;
        if (engine.Resources.Load<Template>(DirectionViewTemplate)?.Instantiate(controllers.Transform)?.GetComponent<GolfBallDirectionViewController>() is { } view)
            container.Register(view, context);
        else
            engine.Log.Error($"[MatchLifecycle] The aim view's template '{DirectionViewTemplate}' is missing or has no {nameof(GolfBallDirectionViewController)}: the player cannot aim.");
        var camera = CreateBallCamera(engine);
        camera.Transform.SetParent(controllers.Transform, false);
        container.Register(camera, context);
        var intro = CreateIntroCamera(engine);
        intro.Transform.SetParent(controllers.Transform, false);
        container.Register(intro, context);
    }

    /// <summary>The intro fly-through's camera from its template; without it, one made in code.</summary>
    public static CameraPathController CreateIntroCamera(Runtime.Engine engine)
    {
        if (engine.Resources.Load<Template>(CameraPathController.TemplatePath)?.Instantiate()?.GetComponent<CameraPathController>() is { } made)
            return made;
        engine.Log.Error($"[MatchLifecycle] The intro camera's template '{CameraPathController.TemplatePath}' is missing or has no {nameof(CameraPathController)}: one is made in code.");
        var controller = new GameObject(nameof(CameraPathController)).AddComponent<CameraPathController>();
        var rig = new GameObject("IntroCamera");
        rig.Transform.SetParent(controller.Transform, false);
        var camera = rig.AddComponent<Runtime.Rendering.Rig.VirtualCamera>();
        camera.Enabled = false;
        camera.Priority = 100;
        controller.SetIntroCamera(camera);
        return controller;
    }

    /// <summary>The ball camera from its template; without it, one made in code with the same stages.</summary>
    public static GolfBallCameraController CreateBallCamera(Runtime.Engine engine)
    {
        if (engine.Resources.Load<Template>(GolfBallCameraController.TemplatePath)?.Instantiate()?.GetComponent<GolfBallCameraController>() is { } made)
            return made;
        engine.Log.Error($"[MatchLifecycle] The ball camera's template '{GolfBallCameraController.TemplatePath}' is missing or has no {nameof(GolfBallCameraController)}: one is made in code.");
        var controller = new GameObject(nameof(GolfBallCameraController)).AddComponent<GolfBallCameraController>();
        var rig = new GameObject("BallCamera");
        rig.Transform.SetParent(controller.Transform, false);
        var camera = rig.AddComponent<Runtime.Rendering.Rig.VirtualCamera>();
        camera.Enabled = false;
        rig.AddComponent<Runtime.Rendering.Rig.OrbitalFollow>();
        rig.AddComponent<Runtime.Rendering.Rig.AimComposer>();
        rig.AddComponent<Runtime.Rendering.Rig.NoiseChannel>().Profile = engine.Resources.Load<Runtime.Rendering.Rig.NoiseSettings>("Configs/CameraNoise/Handheld");
        rig.AddComponent<Runtime.Rendering.Rig.ImpulseListener>();
        var impulse = new GameObject("BallCameraImpulse");
        impulse.Transform.SetParent(controller.Transform, false);
        controller.SetRig(camera, impulse.AddComponent<Runtime.Rendering.Rig.ImpulseSource>());
        return controller;
    }

    /// <summary>The replay tool's controller from its template, only while replays are enabled.</summary>
    public static ReplayController? CreateReplayController()
    {
        if (Veltrane.Core.GetService<Project.Services.ReplayService>()?.IsReplayEnabled() != true)
            return null;
        var engine = Runtime.Engine.Current;
        if (engine.Resources.Load<GameObject>(ReplayControllerTemplate) is { } template
            && engine.Instantiate(template).GetComponent<ReplayController>() is { } made)
            return made;
        Veltrane.Log.Error($"[REPLAY] The template '{ReplayControllerTemplate}' has no {nameof(ReplayController)}: one is made in code.");
        return new GameObject(nameof(ReplayController)).AddComponent<ReplayController>();
    }

    public const string ReplayControllerTemplate = "Game/ReplayController";

    public static GameplayObjectsPool CreatePool(IDIContainer container)
    {
        var pool = new GameplayObjectsPool();
        container.Register(pool);
        return pool;
    }

    /// <summary>The loading step "initializeGameplay": builds the systems once and runs the initialize list.</summary>
    public static void Initialize(GameSystemsCascadeController controller) => controller.Initialize();

    /// <summary>
    /// The loading end step's first part: opens the command queue, covers the screen and queues the first round's
    /// set-up (intro prepared, balls on their spawn points, camera reset).
    /// </summary>
    public static void QueueOpening(IEventBus bus, IDIContainer container, object context)
    {
        if (container.GetReference<CommandQueue>() is { } queue)
            queue.IsOpened = true;
        MatchPresentation.GetOrLoadWindow<IBlackWindow>(PopupWindowKeys.BlackWindow)?.Show(0f);
        MatchCommands.Queue(bus, new GamePrepareCameraPathCommand(bus, container, context));
        MatchCommands.Queue(bus, new GameResetPlayersForNewRoundCommand(bus, container, context));
        MatchCommands.Queue(bus, new PrepareReplayRoundCommand(bus, container, context));
        MatchCommands.Queue(bus, new GameWaitSecondsCommand(0.1f, bus, container, context));
        MatchCommands.Queue(bus, new GameResetPlayerCameraCommand(bus, container, context));
    }

    /// <summary>
    /// The loading end step's second part, once the loading window has gone: uncovers the screen, announces the
    /// match ("ready" for one round, else round 1 of the count), flies the intro and starts round 0; "start" follows
    /// once the first tutorial is behind the player.
    /// </summary>
    public static void QueueOpeningAfterLoading(IEventBus bus, IDIContainer container, object context, int roundsCount)
    {
        MatchCommands.Queue(bus, new GameHideBlackWindowCommand(bus, container, context));
        MatchCommands.Queue(bus, new GameWaitSecondsCommand(0.1f, bus, container, context));
        var text = roundsCount == 1 ? "ready" : MatchPresentation.Format("roundFormat", "1", roundsCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        MatchCommands.Queue(bus, new GameShowAnnouncerWindowCommand(bus, container, context, text, 1f, "ready", waitForHidden: true));
        MatchCommands.Queue(bus, new GameStartCameraPathCommand(bus, container, context));
        // The first skillshot explains itself before its round.
        if (container.GetReference<GameplayStateData>(context) is { gameMode: Project.Services.GameModesService.SkillshotMode }
            && Core.GetService<Tarvik.Backend.Skillshot.ISkillshotService>()?.skillshotInfoSeen is { Value: false })
            MatchCommands.Queue(bus, new GameShowSkillshotInfoWindowCommand(bus, container, context));
        MatchCommands.Queue(bus, new GameStartRoundCommand(bus, container, context));
        if (container.GetReference<GameplayStateData>(context) is not { gameMode: Project.Services.GameModesService.TutorialMode })
            MatchCommands.Queue(bus, new GameShowAnnouncerWindowCommand(bus, container, context, "start", 1f, "start", waitForHidden: false));
    }

    /// <summary>
    /// The back-to-menu step "clearingResources": gives up a standard match left before its end (see
    /// <see cref="MatchForfeit"/>), closes and force-clears the command queue, clears and unregisters the pool, tears
    /// the cascade down (its tear-down systems destroy the match's objects and clear its context), destroys it and
    /// puts the time scale back to 1. Nothing happens without a running match.
    /// </summary>
    public static void TearDown(IDIContainer container, IEventBus bus)
    {
        if (container.GetReference<GameplayContextsHolder>()?.GameContext is GameSystemsCascadeController running)
            MatchForfeit.ForfeitIfRunning(container.GetReference<GameplayStateData>(running), container.GetReference<GameplayTutorialData>(running));
        if (container.GetReference<CommandQueue>() is { } queue)
            queue.IsOpened = false;
        bus.Fire(new CommandQueueForceClearEvent());
        if (container.GetReference<GameplayObjectsPool>() is { } pool)
        {
            pool.Clear();
            container.Unregister(typeof(GameplayObjectsPool));
        }
        if (container.GetReference<GameplayContextsHolder>()?.GameContext is GameSystemsCascadeController controller)
        {
            container.Unregister(typeof(GameSystemsCascadeController), controller);
            controller.Deinitialize();
            if (controller.GameObject.IsAlive)
                GameObject.Destroy(controller.GameObject);
        }
        // An announcement still running ("start" does not wait for its end) must not stay over the menu.
        Core.UI?.GetWindow<UI.Windows.AnnouncerWindow>()?.HideNow();
        Runtime.Engine.Current.Time.TimeScale = 1f;
    }
}
