using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Game.Match;
using Halvessa;
using Project;
using Project.Services;
using Runtime;
using Runtime.Input;
using Veltrane;
using Veltrane.States;

namespace Bench;

/// <summary>
/// The real frame as a player meets it headless: the game started as the application starts it (engine, embedded
/// server, framework, states), on a profile that has played the tutorial. First the menu idle on the home page, then a
/// standard match on a Forest level against five of the search's bots, through the real states, HUD, event system and
/// canvases; the local ball is putted by the bench whenever it can be. Each frame is 1/60 s of game time, run back to
/// back; the match is timed from the first stroke to the round's end. Allocations are the main thread's.
/// </summary>
public static class RealMatchBench
{
    private const float Delta = 1f / 60f;
    private const string Level = "Forest01";
    // The search gives five opponents; a standard match plays two of them, the bench all five.
    private const int Bots = 5;
    private const double BudgetMs = 1000.0 / 60.0;

    public static int Run(string[] args)
    {
        var menuFrames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 600;
        var folder = Directory.CreateTempSubdirectory("halvessa-bench-real-match-").FullName;
        try
        {
            // The profile: through the start-up into the first tutorial, which is then marked as done.
            using (var first = new Game(folder))
            {
                first.Wait(() => FlowScriptWaits.IsInState(FlowStates.Match), "the first tutorial");
                Core.GetService<UserSaveDataService>()!.FirstTutorialFinished!.Value = true;
                Core.GetService<SaveDataService>()!.TrySaveData(true);
                first.Engine.RunFrames(30, Delta);
            }

            using var game = new Game(folder);
            game.Wait(FlowScriptWaits.IsMenuReady, "the menu");
            var menu = game.Run(menuFrames, () => false);
            Report($"menu idle on the home page, {menu.Count} frames", menu);

            // Play starts the usual standard match, on the bench's level once.
            MatchRequests.DebugStartLevel = Level;
            MatchRequests.DebugStartWithOpponents = true;
            MatchRequests.DebugStartOpponents = Bots;
            Core.UI!.GetWindow<UI.Windows.MainWindow>()!.OnPlayPressed();
            game.Wait(() => FlowScriptWaits.IsInState(FlowStates.Match), "the match");
            game.Wait(FlowScriptWaits.IsBallReady, "the first round ready to putt");
            var state = game.State!;
            var players = state.playersCount;
            var round = state.currentRoundIndex;
            var strokes = 0;
            game.Putt(ref strokes);
            // Frames to the round's end; the putts the bench makes are frames of the match too.
            var match = game.Run(60 * 60 * 5, () =>
            {
                if (state.gameState != GameState.ROUND_IN_PROGRESS || state.currentRoundIndex != round)
                    return true;
                if (!game.Putting && FlowScriptWaits.IsBallReady())
                    game.Putt(ref strokes);
                return false;
            });
            Report($"match on {Level}, {players} players ({players - 1} bots), {strokes} strokes by the bench, first stroke to the round's end, {match.Count} frames", match);
            if (game.Errors.Count > 0)
                Console.Error.WriteLine("errors logged:\n" + string.Join("\n", game.Errors.Take(10)));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"ratio: {Figures.Median(match.Times) / BudgetMs:F3} (median match frame / the {BudgetMs:F1} ms budget; p99 {Figures.Percentile(match.Times, 0.99) / BudgetMs:F3})"));
            return game.Errors.Count == 0 ? 0 : 1;
        }
        finally
        {
            MatchRequests.DebugStartLevel = null;
            MatchRequests.DebugStartWithOpponents = false;
            MatchRequests.DebugStartOpponents = null;
            Directory.Delete(folder, recursive: true);
        }
    }

    // Per frame: its time, the main thread's allocation, whether the main thread compiled methods (first calls, which
    // it waits for), whether any thread did (tier-up in the background, taking a core) and whether a collection ran:
    // what tells a slow frame's own work from the runtime's and the machine's.
    // The processor time the main thread spent in the frame (Linux) tells its own work from the time it waited for a
    // core on a loaded machine.
    private sealed record Frames(List<double> Times, List<long> Bytes, List<bool> Compiled, List<bool> TieredUp, List<bool> Collected, List<double> Cpu)
    {
        public int Count => Times.Count;
    }

    private const double SlowMs = 2.0;

    private static void Report(string what, Frames run)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: median {Figures.Median(run.Times):F3} ms, p95 {Figures.Percentile(run.Times, 0.95):F3} ms, p99 {Figures.Percentile(run.Times, 0.99):F3} ms, max {run.Times.Max():F3} ms; allocated per frame median {Figures.Median(run.Bytes.Select(b => (double)b).ToList()):F0} B, mean {run.Bytes.Average():F0} B"));
        int slow = 0, compiled = 0, tieredUp = 0, collected = 0;
        var quiet = new List<double>(run.Count);
        for (var i = 0; i < run.Count; i++)
        {
            if (run.Times[i] > SlowMs)
            {
                slow++;
                if (run.Compiled[i])
                    compiled++;
                else if (run.Collected[i])
                    collected++;
                else if (run.TieredUp[i])
                    tieredUp++;
            }
            if (!run.Compiled[i] && !run.Collected[i] && !run.TieredUp[i])
                quiet.Add(run.Times[i]);
        }
        if (run.Cpu.Any(c => c > 0))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  main thread's processor time per frame: median {Figures.Median(run.Cpu):F3} ms, p99 {Figures.Percentile(run.Cpu, 0.99):F3} ms, max {run.Cpu.Max():F3} ms, {run.Cpu.Count(c => c > SlowMs)} frames over {SlowMs:F0} ms"));
        if (Environment.GetEnvironmentVariable("BENCH_SLOW_FRAMES") == "1")
            for (var i = 0; i < run.Count; i++)
                if (run.Times[i] > SlowMs)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    frame {i}: {run.Times[i]:F3} ms, processor {run.Cpu[i]:F3} ms, {run.Bytes[i]} B{(run.Compiled[i] ? ", compiled" : "")}{(run.TieredUp[i] ? ", tier-up" : "")}{(run.Collected[i] ? ", collection" : "")}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  frames over {SlowMs:F0} ms: {slow} ({compiled} compiled on the main thread, {collected} more had a collection, {tieredUp} more a compile on another thread, {slow - compiled - collected - tieredUp} none of these); the {quiet.Count} frames with none: p99 {(quiet.Count > 0 ? Figures.Percentile(quiet, 0.99) : 0):F3} ms"));
    }

    /// <summary>The game in this process as the application starts it, headless, with its embedded server.</summary>
    private sealed class Game : IDisposable
    {
        private readonly Backend backend;
        private readonly IDisposable login;

        public Game(string folder)
        {
            Engine = new Engine(new EngineOptions { Headless = true, ScreenWidth = 1280, ScreenHeight = 720, PersistentDataRoot = folder, Clock = TimeProvider.System });
            Engine.Log.Logged += e =>
            {
                if (e.Type is Runtime.Logging.LogType.Error or Runtime.Logging.LogType.Exception)
                    Errors.Add(e.Message);
            };
            global::Game.GameTypes.Register(Engine);
            Tarvik.Backend.BackendTypes.Register(Engine);
            ServiceAvailability.Apply(Engine);
            backend = Backend.Start(Engine, null);
            GameStart.Attach(Engine, backend.Address, offline: false, playsGame: true);
            login = Framework.Start(Engine, backend.Address);
        }

        public Engine Engine { get; }

        public List<string> Errors { get; } = [];

        public GameplayStateData? State =>
            (Core.States as StateService)?.CurrentState is GameplayState { Cascade: { } cascade } ? ProjectDIContainer.Instance?.GetReference<GameplayStateData>(cascade) : null;

        private GameplayPlayerInputData? Input =>
            (Core.States as StateService)?.CurrentState is GameplayState { Cascade: { } cascade } ? ProjectDIContainer.Instance?.GetReference<GameplayPlayerInputData>(cascade) : null;

        public void Wait(Func<bool> condition, string what)
        {
            if (!Engine.RunUntil(condition, TimeSpan.FromSeconds(120)))
                throw new TimeoutException($"The game did not reach {what} within 120 s:\n{string.Join("\n", Errors)}");
        }

        /// <summary>Frames back to back, each timed and its main-thread allocation counted, until <paramref name="done"/>
        /// (asked before each frame) or <paramref name="most"/> frames.</summary>
        public Frames Run(int most, Func<bool> done)
        {
            var run = new Frames(new List<double>(most), new List<long>(most), new List<bool>(most), new List<bool>(most), new List<bool>(most), new List<double>(most));
            for (var i = 0; i < most && !done(); i++)
            {
                // One event of a drag a frame, as a mouse gives them.
                if (pending.TryDequeue(out var e))
                    Engine.Input.Inject(e);
                var methods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
                var allMethods = System.Runtime.JitInfo.GetCompiledMethodCount();
                var collections = GC.CollectionCount(0);
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var cpu = ThreadCpu.Milliseconds();
                var start = Stopwatch.GetTimestamp();
                Engine.Frame(Delta);
                run.Times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                run.Cpu.Add(ThreadCpu.Milliseconds() - cpu);
                run.Bytes.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
                run.Compiled.Add(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) != methods);
                run.TieredUp.Add(System.Runtime.JitInfo.GetCompiledMethodCount() != allMethods);
                run.Collected.Add(GC.CollectionCount(0) != collections);
            }
            return run;
        }

        private readonly Queue<InputEvent> pending = new();

        /// <summary>Whether a drag is still being given, an event a frame.</summary>
        public bool Putting => pending.Count > 0;

        /// <summary>Presses on the local ball, pulls back down the screen and lets go, as the mouse would, over the
        /// next frames.</summary>
        public void Putt(ref int strokes)
        {
            var ball = Input!.BallOnScreenPosition;
            var at = new Vector2(ball.X, ball.Y);
            const float pull = 100f;
            pending.Enqueue(InputEvent.Move(at.X, at.Y));
            pending.Enqueue(InputEvent.Down(at.X, at.Y, 0));
            for (var step = 1; step <= 10; step++)
                pending.Enqueue(InputEvent.Move(at.X, at.Y - pull * step / 10f));
            pending.Enqueue(InputEvent.Up(at.X, at.Y - pull, 0));
            strokes++;
        }

        public void Dispose()
        {
            try
            {
                Framework.Stop(Engine);
            }
            finally
            {
                login.Dispose();
                backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
                Engine.Dispose();
            }
        }
    }

    /// <summary>The calling thread's processor time (CLOCK_THREAD_CPUTIME_ID); 0 where it cannot be read.</summary>
    private static unsafe class ThreadCpu
    {
        private const int ThreadCpuClock = 3;

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, long* time);

        private static readonly bool Available = OperatingSystem.IsLinux();

        public static double Milliseconds()
        {
            if (!Available)
                return 0;
            var time = stackalloc long[2];
            return ClockGetTime(ThreadCpuClock, time) == 0 ? time[0] * 1e3 + time[1] / 1e6 : 0;
        }
    }
}
