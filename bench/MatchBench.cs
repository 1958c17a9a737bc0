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
/// Cost of one frame of a match headless: the project cascade and the match cascade with six players in a running
/// round on the packed configuration's first arena, balls built in code, every player shooting now and then.
/// </summary>
public static class MatchBench
{
    private const int Players = 6;

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 3000;
        using var engine = new Engine(new EngineOptions { Seed = 7, PersistentDataRoot = Directory.CreateTempSubdirectory("halvessa-bench-match-").FullName });
        EngineBinding.UseEngine(engine);
        var errors = new List<string>();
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
        bool? started = null;
        Core.Initialize(success => started = success);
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
            var (arena, level) = FirstArena();
            var container = ProjectBootstrap.CreateProjectContext(engine);
            var bus = ProjectEventBus.Instance!;
            container.GetReference<LoadedArenaDataHolder>()!.ArenaData = Core.GetService<ArenasManagementService>()!.GetArenaData(arena);
            engine.Frame(1f / 60f);

            var request = new StartGameRequestEvent { PlayersCount = Players, RoundsCount = 1, ArenaId = arena, gameMode = GameModesService.StandardMode };
            for (var i = 0; i < Players; i++)
                request.PlayersStartData.playersGameplayData.Add(new GameplayPlayerData { playerID = i, playerName = "P" + i, isAI = i > 0 });
            bus.Fire(request);
            var cascade = MatchLifecycle.CreateCascade(container);
            MatchLifecycle.RegisterLevels(container, cascade, [level]);
            MatchLifecycle.CreateControllers(container, cascade, Enumerable.Range(0, Players).Select(Ball));
            MatchLifecycle.CreatePool(container);
            MatchLifecycle.Initialize(cascade);
            MatchLifecycle.QueueOpening(bus, container, cascade);
            MatchLifecycle.QueueOpeningAfterLoading(bus, container, cascade, 1);
            var state = container.GetReference<GameplayStateData>(cascade)!;
            for (var i = 0; i < 6000 && state.gameState != GameState.ROUND_IN_PROGRESS; i++)
                engine.Frame(1f / 60f);
            if (state.gameState != GameState.ROUND_IN_PROGRESS)
            {
                Console.Error.WriteLine("The round did not start.");
                return 1;
            }

            var frame = 0;
            void Step()
            {
                // One shot every ten frames, players in turn, and the clock held so the round runs on.
                if (frame++ % 10 == 0)
                    bus.Fire(new GameHitBallEvent { playerID = frame / 10 % Players, worldDirection = new System.Numerics.Vector3(0f, 0f, 1f), power = 0.3f });
                state.roundTimer = 60f;
                engine.Frame(1f / 60f);
            }
            Figures.WarmUp(Step, 300);
            var samples = new List<double>(frames);
            for (var i = 0; i < frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                Step();
                samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"match: one frame headless, {Players} players mid-round on '{level}', {frames} frames"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  per frame: median {Figures.Median(samples):F1} us, p95 {Figures.Percentile(samples, 0.95):F1} us, strokes counted {state.GetPlayerSumStrokes(0, -1)} (local), {errors.Count} errors logged"));
            MatchLifecycle.TearDown(container, bus);
            return 0;
        }
        finally
        {
            Core.Deinitialize();
        }
    }

    private static (string Arena, string Level) FirstArena()
    {
        var arenas = Core.GetService<ArenasManagementService>()!;
        var arena = arenas.GetFirstArenaData() ?? throw new InvalidOperationException("The packed configuration has no arena.");
        return (arena.ArenaId, arena.AvailableLevels[0].levelName);
    }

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
