/*
 * Measures how long the game takes to reach its menu and sets that against an empty program's
 * process time. Run first plays a throwaway profile into the tutorial in this process and marks
 * the tutorial finished; the later game runs reuse that folder, so this step must come first.
 * Launch then times separate processes, using an input script whose mark line on the output is the
 * finishing signal, while Start and Wait drive an engine inside this process for the warm figure.
 * Times gathers each series sorted, which Median and Report depend on.
 */
using System.Diagnostics;
using System.Globalization;
using Halvessa;
using Project;
using Project.Services;
using Runtime;
using Veltrane;

namespace Bench;

/// <summary>
/// Time from the start of the game to its menu as a player meets it: a new process (<c>dotnet Halvessa.dll</c>, and the
/// published build when there is one) on a profile that has played the tutorial, timed from the process's start until
/// the menu is shown and takes input (the home page's Play button can be pressed; a "wait menu ready" line of an input
/// script, then its "mark" line on the output). The floor is a new process of an empty program of the same framework.
/// The in-process figure (the start-up inside a warm process, to the menu state) is kept beside them.
/// </summary>
public static class StartupBench
{
    private const string PublishHint = "dotnet publish app -c Release -r linux-x64 -p:PublishReadyToRun=true";

    public static int Run(string[] args)
    {
        // A missing, unreadable, zero or negative count falls back to 5, so every series has at
        // least one sample to index.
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
            var script = Path.Combine(folder, "to-the-menu.txt");
            // The mark word must match the one passed to Launch below, and the quit is needed
            // because Launch waits for the process to exit by itself with code 0.
            File.WriteAllText(script, "wait menu ready 60\n1 mark menu\n1 quit\n");

            var floorDll = Path.Combine(AppContext.BaseDirectory, "Floor.dll");
            // With no mark to look for, the floor is timed to the process's exit, whereas the game
            // runs are timed to their mark line.
            var floor = Times(runs, () => Launch("dotnet", [floorDll], null));
            Report("floor: a new process of an empty program (dotnet Floor.dll)", floor);

            var gameDll = Path.Combine(AppContext.BaseDirectory, "Halvessa.dll");
            string[] gameArgs = ["--headless", "--data-dir", folder, "--input-script", script];
            var plain = Times(runs, () => Launch("dotnet", [gameDll, .. gameArgs], "menu"));
            Report("cold start to the menu, headless: dotnet Halvessa.dll", plain);

            double[]? published = null;
            if (PublishedGame() is { } executable)
            {
                published = Times(runs, () => Launch(executable, gameArgs, "menu"));
                Report($"cold start to the menu, headless: the published build ({Path.GetRelativePath(Repository(), executable)})", published);
            }
            else
            {
                Console.WriteLine($"published build: none under app/bin/Release (make it with: {PublishHint})");
            }

            var inProcess = Times(runs, () =>
            {
                // Each run builds its own engine and backend on the shared profile; the watch is
                // read once Start has returned, after their teardown.
                var watch = Stopwatch.StartNew();
                Start(folder, engine => Wait(engine, () => FlowScriptWaits.IsInState(FlowStates.Menu), "the menu"));
                return watch.Elapsed.TotalMilliseconds;
            });
            Report("in a warm process, to the menu state (the start-up alone)", inProcess);

            var floorMedian = Median(floor);
            // Uses the published build's median when there is one, else that of the plain run.
            // With medians of 600 ms and a floor of 50 ms it prints 12.00.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"ratio: {Median(published ?? plain) / floorMedian:F2} ({(published is null ? "dotnet Halvessa.dll" : "the published build")} over the floor; dotnet Halvessa.dll {Median(plain) / floorMedian:F2})"));
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double[] Times(int runs, Func<double> run)
    {
        var times = new double[runs];
        for (var i = 0; i < runs; i++)
            times[i] = run();
        Array.Sort(times);
        return times;
    }

    /// <summary>
    /// Takes the upper middle without averaging: index 2 for 5 runs, and also index 2 for 4. The
    /// array must be sorted and not empty.
    /// </summary>
    private static double Median(double[] sorted) => sorted[sorted.Length / 2];

    private static void Report(string what, double[] sorted) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: min {sorted[0]:0} ms, median {Median(sorted):0} ms, max {sorted[^1]:0} ms over {sorted.Length} runs"));

    /// <summary>Starts a process and times it until its output shows "[Script] mark WORD" (or, with none, until it exits).</summary>
    private static double Launch(string file, string[] arguments, string? mark)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Repository() };
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        // Started before the process, so creating it counts towards the time.
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{file} did not start.");
        var seen = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        var output = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            // A null line signals the end of the stream.
            if (e.Data is null)
                return;
            // The two streams' handlers can run at the same time on different threads, and
            // StringBuilder does not allow that unlocked.
            lock (output)
                output.AppendLine(e.Data);
            // The space after the word keeps a longer word with the same beginning from matching.
            // TrySetResult keeps the first match and ignores later ones.
            if (mark is not null && e.Data.StartsWith($"[Script] mark {mark} ", StringComparison.Ordinal))
                seen.TrySetResult(watch.Elapsed.TotalMilliseconds);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (output)
                    output.AppendLine(e.Data);
        };
        // Both streams are drained while the process runs; a full pipe would otherwise block it
        // and it would never exit.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not end within 120 s:\n{output}");
        }
        // Read before the second wait, so draining the output does not add to the time.
        var exited = watch.Elapsed.TotalMilliseconds;
        // The wait with a timeout can return before the last output lines are handled. This
        // overload also waits for the end of both streams, without which the mark could be missed
        // below.
        process.WaitForExit();
        if (mark is null)
            return exited;
        // A run that crashes or never prints its mark stops the bench instead of giving a sample.
        if (process.ExitCode != 0 || !seen.Task.IsCompleted)
            throw new InvalidOperationException($"{file} ended with {process.ExitCode} before the menu took input:\n{output}");
        return seen.Task.Result;
    }

    private static string? PublishedGame()
    {
        // Must agree with the configuration and runtime in PublishHint, or a fresh publish is not
        // found here.
        var path = Path.Combine(Repository(), "app", "bin", "Release", "net10.0", "linux-x64", "publish", "Halvessa");
        return File.Exists(path) ? path : null;
    }

    private static string Repository()
    {
        // Climbs from the bench's own binaries to the folder holding the solution file, so the
        // result does not depend on where the bench was started, except in the fallback.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Halvessa.slnx")))
                return dir.FullName;
        return Environment.CurrentDirectory;
    }

    private static void Start(string folder, Action<Engine> until)
    {
        using var engine = new Engine(new EngineOptions { Headless = true, PersistentDataRoot = folder, Clock = TimeProvider.System });
        Game.GameTypes.Register(engine);
        Tarvik.Backend.BackendTypes.Register(engine);
        ServiceAvailability.Apply(engine);
        // The backend comes before the game is attached because its address is needed there. On
        // the way out the login goes first, then the backend, then the engine, even when the
        // callback throws.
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
        // Throws on a timeout so that a start-up that never got there is not counted as a measured
        // time.
        if (!engine.RunUntil(condition, TimeSpan.FromSeconds(60)))
            throw new TimeoutException($"The game did not reach {what} within 60 s.");
    }
}
