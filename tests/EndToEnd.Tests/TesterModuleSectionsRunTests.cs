using System.Text.RegularExpressions;
using Project;
using Runtime.UI.Elements;
using Veltrane;
using Veltrane.ModuleInfo.TesterGUI;
using Veltrane.TesterGUI;
using Veltrane.TesterGUI.Styles;

namespace EndToEnd.Tests;

/// <summary>The tester console's module sections in the real game with its embedded server.</summary>
[Collection("Engine")]
public sealed partial class TesterModuleSectionsRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-tester-modules-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static TesterGUIService Service => Core.GetService<TesterGUIService>()!;

    [GeneratedRegex(@"\[Backend\] Logged in as (?<id>[0-9A-F]+)\.")]
    private static partial Regex LoggedIn();

    // The count in a tracker's log title, "... Event Log (3)"; 0 before the first entry.
    private static int Count(string title) => title.EndsWith(')') ? int.Parse(title[(title.LastIndexOf('(') + 1)..^1], System.Globalization.CultureInfo.InvariantCulture) : 0;

    private static Foldout Open(FlowRig game, string name)
    {
        var foldout = Service.Binding!.Sections.First(s => s.Section.Name == name).Factory.Foldout!;
        foldout.value = true;
        game.Frames(3);
        return foldout;
    }

    // As a click in a frame does: what the button starts continues on the main thread.
    private static void Press(FlowRig game, VisualElement section, string text)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(game.Engine.MainThread);
        try
        {
            section.Query<Button>().Where(b => b.text == text).First().SendEvent(new ClickEvent());
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void The_module_check_marks_the_rows_from_the_servers_table_and_core_reinit_signs_in_as_the_same_player_again()
    {
        using var game = new FlowRig(folder, tester: true);
        var logins = new List<string>();
        game.Engine.Log.Logged += e =>
        {
            if (LoggedIn().Match(e.Message) is { Success: true } m)
                logins.Add(m.Groups["id"].Value);
        };
        game.PlayTutorial();
        game.Until(() => Core.GetService<Veltrane.TesterGUI.Launcher.TesterGUILauncherService>() is { Configuration: not null }, "the launcher's decision", 30);
        game.Engine.Input.Inject(Runtime.Input.InputEvent.KeyPress(Runtime.Input.KeyCode.F1));
        game.Frames(1);
        game.Engine.Input.Inject(Runtime.Input.InputEvent.KeyRelease(Runtime.Input.KeyCode.F1));
        game.Until(() => Service.IsVisible, "the console shown");

        var versions = Open(game, "Core Module Versions");
        var modules = (ModuleInfoFoldout)Service.ToolFoldouts!.Single(s => s is ModuleInfoFoldout);
        Press(game, versions, "Check online for updates");
        game.Until(() => modules.Checked, "the module rows marked (the button reads \"" + modules.updateButton?.text + "\")", 30);

        Label Last(string id) => modules.moduleElementDict[id].Query<Label>().ToList()[^1];
        Assert.Equal("Module is 2 versions behind (5 weeks older than newest) ", Last("advertisements").text);
        Assert.Equal(UIStyles.errorColor, modules.moduleElementDict["remote_config"].Query<Label>().ToList()[2].style.color);
        Assert.Equal(UIStyles.warningColor, Last("purchases").style.color);
        Assert.Equal("Core [1.0.0] (No known major issues)", modules.moduleElementDict["core"].Query<Label>().First().text);
        Assert.Equal(DisplayStyle.None, modules.updateButton!.style.display);

        // "Business Logic": a dummy fill raises the analytics log's count by one; the attribution's pairs in their order.
        var business = Open(game, "Business Logic");
        Foldout AnalyticsLog() => business.Query<Foldout>().Where(f => f.text.StartsWith("Basic Analytics Tracking Event Log", StringComparison.Ordinal)).First();
        var before = Count(AnalyticsLog().text);
        Press(game, business, "Track Dummy Ad Fill");
        game.Frames(2);
        Assert.Equal(before + 1, Count(AnalyticsLog().text));
        var additional = business.Query<Foldout>().Where(f => f.text == "Additional Data").First();
        var pairs = additional.contentContainer.Query<Label>().ToList().Select(l => l.text).ToList();
        Assert.Equal(["ads", " AL", "af", "6.15.2", "cp", "2.0.1 qz"], pairs);
        Assert.Equal(3, additional.Query<Button>().Where(b => b.text == "Copy").ToList().Count);

        // "Game Services": signed in by the stand-in, the two configured achievements, one reported to 100.
        var services = Open(game, "Game Services");
        var achievements = services.Query<Foldout>().Where(f => f.text == "Achievements").First();
        Assert.Contains("Logged in", services.Query<Label>().ToList().Select(l => l.text));
        Assert.Equal(["FirstWin Reached: False", "SecondArena Reached: False"], achievements.Query<Label>().ToList().Select(l => l.text).Where(t => t.Contains("Reached", StringComparison.Ordinal)));
        Press(game, achievements, "Set 100");
        game.Until(() => achievements.Query<Label>().ToList().Any(l => l.text == "FirstWin Reached: True"), "the first achievement reached", 10);

        // "Web Configurator": no result before a download by hand; the download succeeds against the server.
        var web = Open(game, "Web Configurator");
        Assert.Contains("Download status: : Unknown", web.Query<Label>().ToList().Select(l => l.text));
        Assert.Contains("Apply status: : Unknown", web.Query<Label>().ToList().Select(l => l.text));
        Press(game, web, "Download remote config");
        game.Until(() => web.Query<Label>().ToList().Any(l => l.text.StartsWith("Download status: : Success (", StringComparison.Ordinal)), "the download by hand", 30);
        var mode = web.Query<Label>().ToList().First(l => l.text.StartsWith("Tester Mode Status: ", StringComparison.Ordinal));
        var wasOn = mode.text.EndsWith("On", StringComparison.Ordinal);
        Press(game, web, "Toggle Tester Mode");
        Assert.Equal("Tester Mode Status: " + (wasOn ? "Off" : "On"), mode.text);
        Press(game, web, "Toggle Tester Mode");

        // "Core Reinit": every service stops and the framework starts again, signs in and reaches the menu.
        var cleanup = Open(game, "Cleanup");
        Assert.Single(logins);
        Press(game, cleanup, "Core Reinit");
        game.Until(() => logins.Count == 2 && Core.IsInitialized, "the second login", 60);
        game.InState(FlowStates.Menu);
        Assert.Equal(logins[0], logins[1]);
        // Hidden by the stop without forgetting that it was open: the new start shows it again.
        game.Until(() => Service.IsVisible, "the console shown again after the restart", 30);
    }
}

/// <summary>"CrashTest" of the tester console's "Cleanup", confirmed in the built game run as its own process.</summary>
[ParallelSafe]
public sealed class TesterCrashRunTests
{
    // F1 once the launcher has decided, "Cleanup" opened, its "CrashTest" confirmation opened and confirmed, at the
    // places the console lays them out in 1280 x 720 (the tester tour's test checks the same layout).
    private const string Script = """
        wait backend login 90
        300 key F1 down
        302 key F1 up
        wait tester shown 60
        20 move 215 553
        22 down 215 553
        24 up 215 553
        wait section CleanupFoldout 30
        20 move 223 466
        22 down 223 466
        24 up 223 466
        40 move 230 424
        42 down 230 424
        44 up 230 424
        600 quit
        """;

    [Fact]
    public void Confirming_the_crash_test_ends_the_game_with_an_error_and_a_crash_report_under_granted_consent()
    {
        using var game = new GameRun();
        var script = Path.Combine(game.DataFolder, "crash-test.txt");
        File.WriteAllText(script, Script);
        var run = game.Run(3000, "--tester", "--consent", "granted", "--input-script", script);

        Assert.True(run.Code != 0, run.ToString());
        var reports = Directory.GetFiles(Path.Combine(game.DataFolder, "crash-reports"), "crash-*.txt");
        Assert.Contains(reports, r => File.ReadAllText(r).Contains(Veltrane.TesterGUI.CleanupFoldout.CrashMessage, StringComparison.Ordinal));
        Assert.Contains("[Cleanup] Starting crash test (Android only)", run.Output, StringComparison.Ordinal);
    }
}
