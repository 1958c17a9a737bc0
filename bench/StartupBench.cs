using System.Diagnostics;
using System.Globalization;
using Halvessa;
using Project;
using Project.Services;
using Runtime;
using Veltrane;

namespace Bench;

/// <summary>
/// Time from the start of the game to its menu, headless against the embedded server, as the application starts
/// it: the engine, the server, the framework and its services, the login, the start-up state and the menu's
/// scene. A first run leaves a profile that has played the tutorial, so each timed run goes straight to the menu.
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 5;
        var folder = Directory.CreateTempSubdirectory("halvessa-bench-startup-").FullName;
        try
        {
            // The profile: through the start-up into the first tutorial, which is then marked as done.
            Start(folder, engine =>
            {
                Wait(engine, () => FlowScriptWaits.IsInState(FlowStates.Match), "the first tutorial");
                Core.GetService<UserSaveDataService>()!.FirstTutorialFinished!.Value = true;
                Core.GetService<SaveDataService>()!.TrySaveData(true);
                engine.RunFrames(30, 1f / 60f);
            });
            var times = new List<double>();
            for (var run = 0; run < runs; run++)
            {
                var watch = Stopwatch.StartNew();
                Start(folder, engine => Wait(engine, () => FlowScriptWaits.IsInState(FlowStates.Menu), "the menu"));
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"start-up to the menu, headless, embedded server: median {times[times.Count / 2]:0} ms over {runs} runs (fastest {times[0]:0} ms, slowest {times[^1]:0} ms)"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Start(string folder, Action<Engine> until)
    {
        using var engine = new Engine(new EngineOptions { Headless = true, PersistentDataRoot = folder, Clock = TimeProvider.System });
        Game.GameTypes.Register(engine);
        Tarvik.Backend.BackendTypes.Register(engine);
        ServiceAvailability.Apply(engine);
        var backend = Backend.Start(engine, null);
        try
        {
            GameStart.Attach(engine, backend.Address, offline: false, playsGame: true);
            using var login = Framework.Start(engine, backend.Address);
            until(engine);
            Framework.Stop(engine);
        }
        finally
        {
            backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static void Wait(Engine engine, Func<bool> condition, string what)
    {
        if (!engine.RunUntil(condition, TimeSpan.FromSeconds(60)))
            throw new TimeoutException($"The game did not reach {what} within 60 s.");
    }
}
