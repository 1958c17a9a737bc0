/*
 * Measures the time of single match frames without a display, in two scenarios on one engine. Run
 * starts the engine and the service framework, pumps frames until the framework reports back, then
 * calls Measure twice: six scripted shooters, and three players of whom two are bots, with a
 * camera rig. Measure builds a match through the MatchLifecycle calls in order, waits for the
 * round to start, warms up, times each frame and tears the match down. Both scenarios share the
 * engine and the error list, so each must clean up after itself.
 */
using System.Diagnostics;
using System.Globalization;
using Game.Match;
using Project;
using Project.Services;
using Runtime;
using Runtime.Physics;
using Runtime.Scenes;
using Veltrane;
using Veltrane.Platform;
using Tarvik.Addressables;
using Veltrane.Engine;
using Core = Veltrane.Core;

namespace Bench;

/// <summary>
/// Cost of one frame of a match headless: the project cascade and the match cascade on the packed configuration's
/// first arena with balls built in code, first six players in a running round shooting in turn, then the local player
/// idle beside two bots that play on their own while a camera brain shows a ball camera with every stage.
/// </summary>
public static class MatchBench
{
    private const int Players = 6;

    public static int Run(string[] args)
    {
        // A missing, non-numeric, zero or negative argument gives 3000 frames.
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 3000;
        // The fixed seed keeps runs comparable, and a fresh temporary folder keeps data saved by
        // an earlier run out of this one.
        using var engine = new Engine(new EngineOptions { Seed = 7, PersistentDataRoot = Directory.CreateTempSubdirectory("halvessa-bench-match-").FullName });
        EngineBinding.UseEngine(engine);
        var errors = new List<string>();
        // Errors are gathered rather than printed at once. Measure clears the list first, so its
        // count covers one scenario only.
        engine.Log.Logged += e =>
        {
            if (e.Type is Runtime.Logging.LogType.Error or Runtime.Logging.LogType.Exception)
                errors.Add(e.Message);
        };
        Game.GameTypes.Register(engine);
        Tarvik.Backend.BackendTypes.Register(engine);
        Type[] services = [typeof(ICallbackHostService), typeof(Veltrane.Data.IDataService), typeof(AddressablesService), typeof(ArenasManagementService),
            typeof(GameModesService), typeof(GameplayConfigsProviderService)];
        engine.Types.Register(services);
        Core.CoreInitializer.ServiceTypes = () => services;
        // Stays null until the callback reports, which lets the loop tell "not finished" from
        // "failed".
        bool? started = null;
        Core.Initialize(success => started = success);
        // Start-up gets at most 600 frames, with a short sleep after each so background work can
        // proceed. If no answer has come by then, started is still null and counts as a failure
        // below.
        for (var i = 0; i < 600 && started is null; i++)
        {
            engine.Frame(1f / 60f);
            Thread.Sleep(1);
        }
        if (started != true)
        {
            Console.Error.WriteLine("The framework did not start: " + string.Join("\n", errors));
            return 1;
        }
        try
        {
            // The second scenario runs even when the first fails; the exit code is 0 only if both
            // returned 0.
            var first = Measure(engine, errors, Players, scripted: true, rig: false, frames);
            var second = Measure(engine, errors, 3, scripted: false, rig: true, frames);
            return first == 0 && second == 0 ? 0 : 1;
        }
        finally
        {
            // Runs before the engine is disposed, since the using declaration ends with the
            // method.
            Core.Deinitialize();
        }
    }

    /// <summary>
    /// One match's frames: with <paramref name="scripted"/> every player shoots in turn every ten frames; otherwise
    /// the bots play on their own (the local player idle). With <paramref name="rig"/> a camera brain shows a ball
    /// camera with every stage following the local ball.
    /// </summary>
    private static int Measure(Engine engine, List<string> errors, int players, bool scripted, bool rig, int frames)
    {
        errors.Clear();
        var (arena, level) = FirstArena();
        var container = ProjectBootstrap.CreateProjectContext(engine);
        var bus = ProjectEventBus.Instance!;
        container.GetReference<LoadedArenaDataHolder>()!.ArenaData = Core.GetService<ArenasManagementService>()!.GetArenaData(arena);
        engine.Frame(1f / 60f);

        var request = new StartGameRequestEvent { PlayersCount = players, RoundsCount = 1, ArenaId = arena, gameMode = GameModesService.StandardMode };
        // Player 0 is the local one and is not a bot. In the unscripted scenario ids 1 and up are
        // bots; in the scripted one nobody is, so the shots come from Step.
        for (var i = 0; i < players; i++)
            request.PlayersStartData.playersGameplayData.Add(new GameplayPlayerData { playerID = i, playerName = "P" + i, isAI = !scripted && i > 0 });
        bus.Fire(request);
        var cascade = MatchLifecycle.CreateCascade(container);
        MatchLifecycle.RegisterLevels(container, cascade, [level]);
        // The ball sequence is lazy: each ball is created as CreateControllers enumerates it, and
        // enumerating it twice would create a second set.
        var controllers = MatchLifecycle.CreateControllers(container, cascade, Enumerable.Range(0, players).Select(Ball));
        MatchLifecycle.CreatePool(container);
        MatchLifecycle.Initialize(cascade);
        MatchLifecycle.QueueOpening(bus, container, cascade);
        MatchLifecycle.QueueOpeningAfterLoading(bus, container, cascade, 1);
        var state = container.GetReference<GameplayStateData>(cascade)!;
        // The opening gets up to 6000 frames, or 100 seconds of game time, to reach a running
        // round.
        for (var i = 0; i < 6000 && state.gameState != GameState.ROUND_IN_PROGRESS; i++)
            engine.Frame(1f / 60f);
        if (state.gameState != GameState.ROUND_IN_PROGRESS)
        {
            Console.Error.WriteLine("The round did not start.");
            return 1;
        }
        // Needs the ball controllers created above, as the camera follows the ball of player 0.
        GameObject? rigRoot = rig ? BuildRig(engine, container.GetReference<GolfBallsController>(cascade)!.GetBallController(0)!.Transform) : null;

        var frame = 0;
        // One frame of play, used for warm-up and timing alike. The counter is raised before the
        // player is picked: count 0 gives 1 / 10 = 0, so player 0 shoots; count 10 gives 11 / 10 =
        // 1, player 1; count 60 gives 6 % 6 = 0, player 0 again. Each of six players thus shoots
        // once in 60 frames. The counter runs on from warm-up into the timed frames.
        void Step()
        {
            // The clock held so the round runs on.
            if (scripted && frame++ % 10 == 0)
                bus.Fire(new GameHitBallEvent { playerID = frame / 10 % players, worldDirection = new System.Numerics.Vector3(0f, 0f, 1f), power = 0.3f });
            state.roundTimer = 60f;
            engine.Frame(1f / 60f);
        }
        Figures.WarmUp(Step, 300);
        // Sized in advance so that the list does not grow between timed frames.
        var samples = new List<double>(frames);
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Step();
            // Milliseconds times 1000 are microseconds, so 0.25 ms is stored as 250.
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0);
        }
        var what = scripted ? $"{players} players shooting in turn" : $"the local player idle and {players - 1} bots playing, with the camera rig";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"match: one frame headless, {what}, mid-round on '{level}', {frames} frames"));
        var bots = string.Join(", ", Enumerable.Range(1, players - 1).Select(id => state.GetPlayerSumStrokes(id, -1)));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  per frame: median {Figures.Median(samples):F1} us, p95 {Figures.Percentile(samples, 0.95):F1} us, strokes counted {state.GetPlayerSumStrokes(0, -1)} (local), {bots} (others), {errors.Count} errors logged"));
        // Shows up to three different messages, while the count printed above includes repeats.
        foreach (var message in errors.Distinct().Take(3))
            Console.WriteLine("  error: " + message);
        // The next scenario uses the same engine, so the match, the rig and the controllers are
        // removed here and one more frame is run after the destroy calls.
        MatchLifecycle.TearDown(container, bus);
        GameObject.Destroy(rigRoot);
        GameObject.Destroy(controllers);
        engine.Frame(1f / 60f);
        return 0;
    }

    /// <summary>
    /// Puts both cameras under one root, so Measure has a single object to destroy.
    /// </summary>
    private static GameObject BuildRig(Engine engine, Transform ball)
    {
        var root = new GameObject("Bench camera rig");
        var main = new GameObject("Main Camera");
        main.Transform.SetParent(root.Transform, false);
        main.AddComponent<Runtime.Rendering.Camera>();
        main.AddComponent<Runtime.Rendering.Rig.CameraBrain>();
        var ballCamera = new GameObject("Ball camera");
        ballCamera.Transform.SetParent(root.Transform, false);
        var virtualCamera = ballCamera.AddComponent<Runtime.Rendering.Rig.VirtualCamera>();
        // The ball is both the point followed and the point aimed at, which gives the follow and
        // aim stages below their target.
        virtualCamera.Follow = virtualCamera.LookAt = ball;
        ballCamera.AddComponent<Runtime.Rendering.Rig.OrbitalFollow>();
        ballCamera.AddComponent<Runtime.Rendering.Rig.AimComposer>();
        ballCamera.AddComponent<Runtime.Rendering.Rig.NoiseChannel>().Profile = engine.Resources.Load<Runtime.Rendering.Rig.NoiseSettings>("Configs/CameraNoise/Handheld");
        ballCamera.AddComponent<Runtime.Rendering.Rig.ImpulseListener>();
        return root;
    }

    /// <summary>
    /// Throws when there is no arena; an arena with an empty level list fails on the index.
    /// </summary>
    private static (string Arena, string Level) FirstArena()
    {
        var arenas = Core.GetService<ArenasManagementService>()!;
        var arena = arenas.GetFirstArenaData() ?? throw new InvalidOperationException("The packed configuration has no arena.");
        return (arena.ArenaId, arena.AvailableLevels[0].levelName);
    }

    /// <summary>
    /// Builds a ball without a template, so the references between body, collider, mover and
    /// controller have to be assigned by hand.
    /// </summary>
    private static GolfBallController Ball(int index)
    {
        var ball = new GameObject("Ball " + index) { Layer = 3 };
        var collider = ball.AddComponent<SphereCollider>();
        collider.Radius = 0.05f;
        var body = ball.AddComponent<Rigidbody>();
        body.Mass = 0.05f;
        var mover = ball.AddComponent<GolfBallMoveController>();
        mover.rb = body;
        mover.ballCollider = collider;
        var controller = ball.AddComponent<GolfBallController>();
        controller.ballMoveController = mover;
        return controller;
    }
}
