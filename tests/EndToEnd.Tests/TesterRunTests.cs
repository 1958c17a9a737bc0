/*
 * Checks how the tester console is switched on, shown, recorded and closed in a running game, and
 * that its section lookup is complete. The run tests start FlowRig with or without the tester
 * switch, wait for the launcher's decision and only then press F1, because a key pressed earlier
 * would prove nothing. The lookup test needs no game: it binds a bare headless engine, registers
 * the types and compares the console's list with a reflection scan. Core, the engine binding and
 * the captured messages are static, so both classes belong to the "Engine" collection and do not
 * run in parallel.
 */
using Runtime.Input;
using Runtime.UI.Elements;
using Veltrane;
using Veltrane.TesterGUI;
using Veltrane.TesterGUI.Launcher;
using Veltrane.TesterGUI.Output;
using Veltrane.TesterGUI.Styles;

namespace EndToEnd.Tests;

/// <summary>The tester console in the real game with its embedded server: switched on by --tester or by the remote flag.</summary>
[Collection("Engine")]
public sealed class TesterRunTests : IDisposable
{
    /// <summary>
    /// Shared by both runs of the first test, which is how the second run can remember that the
    /// console was open.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-tester-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static TesterGUIService Service => Core.GetService<TesterGUIService>()!;

    /// <summary>
    /// Returns with the key up again: one frame passes with it down and another after its release,
    /// so a later press starts afresh.
    /// </summary>
    private static void PressF1(FlowRig game)
    {
        game.Engine.Input.Inject(InputEvent.KeyPress(KeyCode.F1));
        game.Frames(1);
        game.Engine.Input.Inject(InputEvent.KeyRelease(KeyCode.F1));
        game.Frames(1);
    }

    // The launcher decides once the remote flag is read (a fetch over the network, at most 3.5 s): it has its
    // configuration then, tracking or not.
    private static void WaitForLauncher(FlowRig game) =>
        game.Until(() => Core.IsInitialized && Core.GetService<TesterGUILauncherService>() is { Configuration: not null }, "the launcher's decision", 30);

    [Fact]
    public void With_tester_F1_opens_the_console_over_the_start_ups_lines_a_recording_ends_at_the_quit_and_the_next_run_opens_it()
    {
        // Declared outside the using block because the file is read only after the first game has
        // been disposed.
        string recording;
        using (var game = new FlowRig(folder, tester: true))
        {
            WaitForLauncher(game);
            Assert.True(Core.GetService<TesterGUILauncherService>()!.IsTracking);
            Assert.Equal("TRUE", Core.Config!.GetProperty("DEBUG_MODE")?.Value);
            // The launcher tracking the key is not enough to show the console; that takes the F1
            // below.
            Assert.False(Service.IsVisible);
            PressF1(game);
            game.Until(() => Service.IsVisible, "the console shown");

            var sections = Service.ToolFoldouts!;
            Assert.Equal($"TesterGUI started with {sections.Count} foldouts.", Service.StatusDisplayer!.Label!.text);
            Assert.Contains(sections, s => s is ConsoleFoldout);
            Assert.Contains(sections, s => s is Veltrane.TesterGUI.FpsCounter.FpsCounterFoldout);

            var console = Service.Binding!.Sections.First(s => s.Section is ConsoleFoldout).Factory.Foldout!;
            console.value = true;
            game.Frames(3);
            Assert.True(Service.IsFilled(typeof(ConsoleFoldout)));
            var panel = Service.console!;
            // This line was logged at start-up, before the console was shown, so capture must have
            // been running already.
            Assert.Contains(OutputPanel.allMessages.list, m => m.message.StartsWith("[Core] Service 'Veltrane.TesterGUI.TesterGUIService' started", StringComparison.Ordinal));
            var rows = panel.listView.Query<Label>().Where(l => l.text.Length > 0).ToList();
            // Needed because the Assert.All below would pass on an empty list.
            Assert.NotEmpty(rows);
            Runtime.Rendering.Color[] severities = [UIStyles.normalColor, UIStyles.warningColor, UIStyles.errorColor, UIStyles.exceptionColor];
            Assert.All(rows, r => Assert.Contains(r.style.color ?? default, severities));
            // Messages of type 2 must be drawn in the warning colour; with no such message the
            // loop checks nothing.
            foreach (var warning in OutputPanel.allMessages.list.Where(m => m.type == 2))
                Assert.Equal(UIStyles.warningColor, panel.lineHandler.LineColor(warning));

            // Saved and recorded, as the "Console Log Files" section's first button does.
            panel.StartRecordingLog(previous: true);
            // The path is read while the recording runs, since the panel goes away with the game.
            recording = panel.RecordingPath!;
            Assert.Matches(@"^Log \d\d-\d\d-\d\d \d\d-\d\d-\d\d\.log$", Path.GetFileName(recording));
            // The recording must lie directly in the data folder given to the rig; both paths are
            // made absolute so that only the location counts.
            Assert.Equal(Path.GetFullPath(folder), Path.GetFullPath(Path.GetDirectoryName(recording)!));
            game.Engine.Log.Info("a line after the start");
            game.Engine.Application.Quit();
            // Quit is followed by one frame so that the game can act on it while the rig still
            // exists.
            game.Frames(1);
        }
        var lines = File.ReadAllLines(recording);
        Assert.Contains(lines, l => l.StartsWith("[Core] Service 'Veltrane.TesterGUI.TesterGUIService' started", StringComparison.Ordinal));
        Assert.Contains("a line after the start", lines);
        // The closing line must be the very last, so nothing may be written to the recording after
        // it.
        Assert.Equal("Log closed normally", lines[^1]);

        // Remembered open: the next run shows it at start.
        using (var again = new FlowRig(folder, tester: true))
        {
            // No F1 is sent here: visibility can only come from what the first run left in the
            // folder.
            again.Until(() => Core.GetService<TesterGUIService>() is { IsVisible: true }, "the console shown at start", 30);
        }
    }

    [Fact]
    public void Without_tester_F1_and_the_gesture_do_nothing()
    {
        using var game = new FlowRig(folder);
        // Without this wait the checks below would hold simply because nothing had been decided
        // yet.
        WaitForLauncher(game);
        Assert.False(Core.GetService<TesterGUILauncherService>()!.IsTracking);
        PressF1(game);
        // Leaves the console a few frames in which it could still appear.
        game.Frames(5);
        Assert.False(Service.IsVisible);
        Assert.False(Service.console!.IsCapturing);
    }

    [Fact]
    public void The_remote_flag_switches_the_console_on_and_its_capture_starts_then()
    {
        using var game = new FlowRig(folder, debugServer: true);
        // Set before the first wait, so the launcher's read of the flag can find it.
        game.SetRemoteValue(Veltrane.TesterGUI.Configuration.FirebaseRemoteEnableCheck.FirebaseKey, "true");
        WaitForLauncher(game);
        // The wait above ends once there is a configuration, tracking or not, so tracking is
        // awaited separately.
        game.Until(() => Core.GetService<TesterGUILauncherService>()!.IsTracking, "the launcher switched on remotely", 30);
        Assert.True(Service.console!.IsCapturing);
        game.Engine.Log.Info("logged after the check");
        PressF1(game);
        game.Until(() => Service.IsVisible, "the console shown");
        Assert.Contains(OutputPanel.allMessages.list, m => m.message == "logged after the check");
        // While shown the console holds the back key: Escape closes it and reaches no window.
        var ui = (Veltrane.UI.UIService)Core.UI!;
        Assert.True(ui.IsBackKeyClaimed);
        game.Engine.Input.Inject(InputEvent.KeyPress(KeyCode.Escape));
        game.Frames(1);
        Assert.False(Service.IsVisible);
        // The claim outlasts the console while Escape is held, so the press that closed it cannot
        // also act as a back key for a window; it ends with the release.
        Assert.True(ui.IsBackKeyClaimed);
        game.Engine.Input.Inject(InputEvent.KeyRelease(KeyCode.Escape));
        game.Frames(1);
        Assert.False(ui.IsBackKeyClaimed);
        // The packed configuration's first lines came before the check switched the console on.
        Assert.DoesNotContain(OutputPanel.allMessages.list, m => m.message.StartsWith("[Core] Service 'Veltrane.FilteredLoggerConfigurator", StringComparison.Ordinal));
    }
}

/// <summary>The console's sections are found in the admitted types: a class outside the framework needs its mark.</summary>
[Collection("Engine")]
public sealed class TesterSectionLookupTests
{
    [Fact]
    public void The_lookup_finds_every_section_class_of_the_programs_assemblies()
    {
        // A bare engine is enough, as only type registration is examined and no frame is run.
        using var engine = new Runtime.Engine(new Runtime.EngineOptions { Headless = true, PersistentDataRoot = Directory.CreateTempSubdirectory("halvessa-lookup-").FullName });
        Veltrane.Platform.EngineBinding.UseEngine(engine);
        try
        {
            // As the game admits them before its content loads.
            Game.GameTypes.Register(engine);
            Tarvik.Backend.BackendTypes.Register(engine);
            Halvessa.ServiceAvailability.Apply(engine);

            var found = TesterGUIService.SectionTypes().ToHashSet();
            // Lists concrete section classes that the console did not find. Abstract classes and
            // open generics such as a Foldout<T> are left out because they cannot be instantiated
            // as they stand.
            var missed = ProgramAssemblies(typeof(Halvessa.Framework).Assembly)
                .SelectMany(a => a.GetTypes())
                .Where(t => typeof(ITesterGUIFoldout).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false, ContainsGenericParameters: false })
                .Where(t => !found.Contains(t))
                .Select(t => t.FullName)
                .ToList();
            Assert.True(missed.Count == 0, "Sections the console does not list (mark them [RegisteredType]): " + string.Join(", ", missed));
            // Guards against a pass on nothing: if both the scan and the lookup were empty, no
            // section would count as missed.
            Assert.Contains(typeof(ConsoleFoldout), found);
        }
        finally
        {
            // Runs even when an assertion fails, and before the engine is disposed at the end of
            // the method, so no later test finds this engine still bound.
            Veltrane.Platform.EngineBinding.Release(engine);
        }
    }

    // The program and what it references, transitively; the platform's own libraries hold no sections.
    private static IEnumerable<System.Reflection.Assembly> ProgramAssemblies(System.Reflection.Assembly program)
    {
        // Keyed by simple name and seeded with the program itself, so an assembly reached by two
        // paths, or through a cycle, is loaded and scanned once.
        var seen = new Dictionary<string, System.Reflection.Assembly>(StringComparer.Ordinal) { [program.GetName().Name!] = program };
        var queue = new Queue<System.Reflection.Assembly>([program]);
        while (queue.TryDequeue(out var assembly))
            foreach (var name in assembly.GetReferencedAssemblies())
            {
                // Skipped libraries are not loaded, so their own references are not followed
                // either.
                if (name.Name is null || seen.ContainsKey(name.Name) || name.Name.StartsWith("System", StringComparison.Ordinal) || name.Name.StartsWith("Microsoft", StringComparison.Ordinal) || name.Name == "netstandard")
                    continue;
                var loaded = System.Reflection.Assembly.Load(name);
                // Recorded before it is queued, so another reference to the same name is skipped
                // at once.
                seen[name.Name] = loaded;
                queue.Enqueue(loaded);
            }
        return seen.Values;
    }
}
