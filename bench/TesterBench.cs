/*
 * Measures what the tester console costs per captured log entry and per frame, each against a
 * baseline taken in the same process. Run builds a headless engine over a temporary data folder,
 * makes its main thread the current synchronization context, then calls Start, Capture and
 * ShownFrames in that order on the one engine. Capture takes the console off the log for its
 * baseline and sets it up again, which ShownFrames relies on. Both measurements share the static
 * OutputPanel.allMessages, so each empties it before filling it.
 */
using System.Globalization;
using Runtime;
using Runtime.Content;
using Veltrane;
using Veltrane.Serialization.Json;
using Veltrane.TesterGUI;
using Veltrane.TesterGUI.Output;

namespace Bench;

/// <summary>
/// The tester console's costs, headless, through its real services: 100,000 log entries captured by the console
/// beside the same entries appended to a plain list by a handler of the same log event; and the whole frame with the
/// console shown over 3,100 entries while ten entries a frame arrive, beside the same frames with it hidden. Each
/// with "ratio: X" and the bytes allocated.
/// </summary>
public static class TesterBench
{
    private const int Entries = 100_000;
    private const int Frames = 600;
    private const float Delta = 1f / 60f;

    private const string ConfigText = """
        { "logger": { "releaseBuildFilterSettings": { "outputType": "Veltrane.FilteredLogger.Output.EngineConsoleOutput", "typeFilter": 7, "autogenerateCategories": false },
            "customCategories": [], "groupedCategories": [] },
          "TesterGUIConfigNode": { "generalConfiguration": { "disableTesterGUI": false, "useFirebaseRemoteConfig": false, "rememberStateBetweenSessions": false } } }
        """;

    public static int Run(string[] args)
    {
        var content = FolderContentSource.FindRoot(AppContext.BaseDirectory) ?? FolderContentSource.FindRoot(Environment.CurrentDirectory)
            ?? throw new InvalidOperationException("No content folder above the bench.");
        // The process id keeps two benches running at once out of each other's data.
        var folder = Path.Combine(Path.GetTempPath(), "halvessa-bench", "tester-" + Environment.ProcessId);
        using var engine = new Engine(new EngineOptions { ContentRoot = content, Headless = true, ScreenWidth = 1280, ScreenHeight = 720, PersistentDataRoot = folder });
        Veltrane.Platform.EngineBinding.UseEngine(engine);
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(engine.MainThread);
        try
        {
            Start(engine);
            Capture(engine);
            ShownFrames(engine);
        }
        finally
        {
            var stopped = false;
            // Deinitialize answers through a callback, so the engine is driven until it comes,
            // while the main-thread context and the engine binding are still in place. This
            // happens after a failed measurement too.
            Core.Deinitialize(() => stopped = true);
            engine.RunUntil(() => stopped, 100);
            SynchronizationContext.SetSynchronizationContext(previous);
            Veltrane.Platform.EngineBinding.Release(engine);
            Directory.Delete(folder, recursive: true);
        }
        return 0;
    }

    private static void Start(Engine engine)
    {
        Core.CoreInitializer.UseConfig(new Config(JsonParser.ParseJsonToPropertyTree(ConfigText, 0, out _)));
        Core.CoreInitializer.ServiceTypes = () =>
        [
            typeof(Veltrane.FilteredLoggerConfigurator.ILoggerConfiguratorService), typeof(Veltrane.Engine.ICallbackHostService), typeof(TesterGUIService),
            typeof(Veltrane.TesterGUI.Launcher.TesterGUILauncherService), typeof(Veltrane.TesterGUI.FpsCounter.FpsCounterService),
        ];
        // Null means no answer yet, false a failed start. Comparing with true below makes a wait
        // that ended without an answer throw as well.
        bool? started = null;
        Core.Initialize(success => started = success);
        engine.RunUntil(() => started.HasValue, 100);
        if (started != true)
            throw new InvalidOperationException("The framework did not start.");
        engine.RunFrames(3, Delta);
    }

    private static void Capture(Engine engine)
    {
        // Built before the timing, so formatting the numbers counts in neither figure.
        var messages = Enumerable.Range(0, Entries).Select(i => "[Bench] entry " + i.ToString(CultureInfo.InvariantCulture) + " of the capture").ToArray();
        var console = Core.GetService<TesterGUIService>()!.console!;
        void Logged()
        {
            OutputPanel.allMessages.Clear();
            foreach (var m in messages)
                engine.Log.Info(m);
        }
        // The console's capture off for the baseline: a handler of the same event appending to a list.
        var plain = new List<string>(Entries);
        void Append(Runtime.Logging.LogEntry e) => plain.Add(e.Message);
        void Listed()
        {
            // Clear keeps the capacity given at construction, so the baseline's bytes include no
            // growth of the list.
            plain.Clear();
            foreach (var m in messages)
                engine.Log.Info(m);
        }
        Figures.WarmUp(Logged, minimumRuns: 3);
        var (captured, capturedBytes) = Figures.Measure(Logged, 10);
        // The console must be off the log before Append is subscribed, or the baseline would pay
        // for both. Append is removed before Setup, so the later frames don't carry it.
        console.Teardown();
        engine.Log.Logged += Append;
        Figures.WarmUp(Listed, minimumRuns: 3);
        var (listed, listedBytes) = Figures.Measure(Listed, 10);
        engine.Log.Logged -= Append;
        console.Setup();
        // Samples are in microseconds, hence the division by 1000. The bytes cover all ten runs:
        // 200,000,000 would print as 200,000,000 / 10 / 100,000 = 200 bytes an entry.
        Print($"tester capture: {Entries} log entries into the console (kept {OutputPanel.allMessages.Count}): median {Figures.Median(captured) / 1000:F2} ms, allocated {capturedBytes / 10.0 / Entries:F0} bytes an entry");
        Print($"tester capture: the same entries appended to a plain list by a handler of the same event: median {Figures.Median(listed) / 1000:F2} ms, allocated {listedBytes / 10.0 / Entries:F0} bytes an entry; ratio: {Figures.Median(captured) / Figures.Median(listed):F2}");
    }

    private static void ShownFrames(Engine engine)
    {
        var service = Core.GetService<TesterGUIService>()!;
        OutputPanel.allMessages.Clear();
        for (var i = 0; i < 3100; i++)
            engine.Log.Info("[Bench] standing entry " + i.ToString(CultureInfo.InvariantCulture));
        var texts = Enumerable.Range(0, 10).Select(i => "[Bench] a frame's entry " + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        // One sample is the logging of ten entries plus the whole engine frame, so the same
        // logging is in the shown and the hidden figures alike.
        void Frame()
        {
            foreach (var t in texts)
                engine.Log.Info(t);
            engine.Frame(Delta);
        }
        service.Show();
        // Waiting for the console to report itself visible keeps its opening out of the measured
        // frames.
        engine.RunUntil(() => service.IsVisible, 100);
        engine.RunFrames(3, Delta);
        Figures.WarmUp(Frame, minimumRuns: Frames);
        var (shown, shownBytes) = Figures.Measure(Frame, Frames);
        var rows = service.console!.listView.itemElementCount;
        service.Hide();
        engine.RunFrames(3, Delta);
        Figures.WarmUp(Frame, minimumRuns: Frames);
        var (hidden, hiddenBytes) = Figures.Measure(Frame, Frames);
        // The entry count is read after both measurements, so it reflects the entries logged by
        // the warm-ups and the frames, not just the standing 3,100.
        Print($"tester frame: the console shown over {OutputPanel.allMessages.Count} entries ({rows} rows), 10 entries a frame, {Frames} frames: median {Figures.Median(shown):F1} us, p95 {Figures.Percentile(shown, 0.95):F1} us per frame, allocated {shownBytes / (double)Frames:F0} bytes per frame");
        Print($"tester frame: the same frames with the console hidden: median {Figures.Median(hidden):F1} us, p95 {Figures.Percentile(hidden, 0.95):F1} us, allocated {hiddenBytes / (double)Frames:F0} bytes per frame; ratio: {Figures.Median(shown) / Figures.Median(hidden):F2}");
    }

    /// <summary>
    /// A FormattableString parameter defers formatting to this point, so decimals print with a
    /// point whatever the machine's culture; a string parameter would arrive already formatted.
    /// </summary>
    private static void Print(FormattableString line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));
}
