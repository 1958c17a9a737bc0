using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Game.Match;
using Game.Match.AI;
using Project.Services;
using Runtime;
using Runtime.Content;
using Runtime.Scenes;
using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Bench;

/// <summary>
/// Cost of one bot plan on each first-arena level headless: the planner on the level's zone graph with the runtime's
/// physics for its line of sight, from a ball at every zone's centre in turn, looking two or three zones ahead (the
/// deepest table the configuration ships). Prints the median and the 95th percentile per level.
/// </summary>
public static class AiPlanBench
{
    public static int Run(string[] args)
    {
        var plans = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 4000;
        using var engine = new Engine(new EngineOptions { Seed = 7, PersistentDataRoot = Directory.CreateTempSubdirectory("halvessa-bench-ai-plan-").FullName });
        Veltrane.Platform.EngineBinding.UseEngine(engine);
        Game.GameTypes.Register(engine);
        var bench = new GameObject("Bench");
        var planner = new GameAiPrepareToShotReactSystem(bench.AddComponent<EventBus>(), bench.AddComponent<DIContainer>(), new object());
        var state = new GameplayStateData { gameState = GameState.ROUND_IN_PROGRESS, playersCount = 2 };
        for (var id = 0; id < 2; id++)
            state.AddPlayerData(new GameplayPlayerData { playerID = id, isAI = id > 0 });
        state.playerData = state.playersData[0];
        var bot = state.playersData[1];
        Console.WriteLine("level     zones  median us  p95 us  (per plan)");
        foreach (var name in new[] { "Forest01", "Forest02", "Forest03", "Forest04" })
        {
            var level = engine.Resources.Load<Template>("Levels/" + name)?.Instantiate();
            if (level?.GetComponent<Level>() is not { } component)
            {
                Console.Error.WriteLine($"No level {name}.");
                return 1;
            }
            engine.RunFrames(2, 1f / 60f);
            var aiData = new GameplayAiDataDataHolder
            {
                aiGameplayData = new AiGameplayData
                {
                    difficultyPerTrophiesData = [new DifficultyPerTrophiesData { trophiesRange = new(0, 1_000_000), lookAheadZonesMinMax = new(2, 4) }],
                    powerPerDistance = [new HitPowerData { distanceMinMax = new(0, 1000), powerMinMax = new(0.5f, 0.5f) }],
                },
            };
            foreach (var node in component.GetAiLevelGraphData().nodes)
            {
                node.Initialize(level.Transform);
                aiData.aiZoneNodes[node.id] = node;
                aiData.orderedZoneNodes.Add(node);
            }
            planner.Configure(state, aiData, new AiGameplayConfig(), trophies: 0);
            var starts = aiData.orderedZoneNodes.Select(z => z.centerPosition + new Vector3(0f, 0.15f, 0f)).ToList();
            var ticks = new long[plans];
            for (var i = 0; i < plans; i++)
            {
                var t = Stopwatch.GetTimestamp();
                planner.PlanShot(bot, starts[i % starts.Count]);
                ticks[i] = Stopwatch.GetTimestamp() - t;
            }
            // The first pass over the zones warms the code up; it is left out.
            var sorted = ticks.Skip(starts.Count).Order().ToArray();
            double Us(long x) => x * 1e6 / Stopwatch.Frequency;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-9} {starts.Count,5}  {Us(sorted[sorted.Length / 2]),9:0.0}  {Us(sorted[(int)(sorted.Length * 0.95)]),6:0.0}"));
            GameObject.Destroy(level);
            engine.Frame(1f / 60f);
        }
        return 0;
    }
}
