/*
 * Drives the tester console service on a headless engine. Each test builds a TesterRig, whose
 * constructor starts the framework, then acts on it through service calls, injected keys or
 * clicks. Opening and input take effect as frames run, so the tests advance frames before
 * asserting. The nested section classes reach the console through the type registry, and a JSON
 * node decides which of them are shown. The remembered open state is read from the engine
 * preferences. Services are reached through static state, so a rig must be disposed before the
 * next one starts.
 */
using System.Text.Json.Nodes;
using Runtime.Content;
using Runtime.Input;
using Runtime.UI.Elements;
using Veltrane.Platform;
using Veltrane.TesterGUI;
using Veltrane.TesterGUI.Configuration;
using Rect = Runtime.Scenes.Rect;

namespace Framework.Tests.TesterGUI;

/// <summary>The console service: its sections found by type, opening and hiding, the remembered state, the back key and the frame-rate forwarding.</summary>
[Collection("Engine")]
public sealed class TesterServiceTests
{
    /// <summary>
    /// Its label is lowercase, so a test can tell the filled content "facebook" from the foldout's
    /// title "Facebook".
    /// </summary>
    [RegisteredType]
    public sealed class FacebookSection : ITesterGUIFoldout
    {
        public string Name => "Facebook";

        public void FillContent(IElementFactory factory) => factory.AddLabel("facebook");
    }

    /// <summary>
    /// Throws while filling, not while being constructed, so it still takes its place in the
    /// toolbar and counts as a started section.
    /// </summary>
    [RegisteredType]
    public sealed class FirebaseSdkSection : ITesterGUIFoldout
    {
        public string Name => "FirebaseSDK";

        public void FillContent(IElementFactory factory) => throw new InvalidOperationException("no SDK here");
    }

    [RegisteredType]
    public sealed class FirebaseRemoteConfigSection : ITesterGUIFoldout
    {
        public string Name => "Firebase Remote Config";

        public void FillContent(IElementFactory factory) => factory.AddLabel("remote");
    }

    [RegisteredType]
    public sealed class FirebaseCrashlyticsSection : ITesterGUIFoldout
    {
        public string Name => "FirebaseCrashlytics";

        public void FillContent(IElementFactory factory) => factory.AddLabel("crashes");
    }

    /// <summary>
    /// Fails before a Name can be read, so the service can report it only by its type name. It must
    /// raise FailedFoldouts without stopping the sections around it.
    /// </summary>
    [RegisteredType]
    public sealed class BrokenSection : ITesterGUIFoldout
    {
        public BrokenSection() => throw new InvalidOperationException("cannot start");

        public string Name => "Broken";

        public void FillContent(IElementFactory factory)
        {
        }
    }

    /// <summary>
    /// Off unless the configuration lists it. The constructor counts instances, which proves that a
    /// hidden class is not even created rather than created and left out.
    /// </summary>
    [RegisteredType]
    [DefaultVisibility(false)]
    public sealed class HiddenSection : ITesterGUIFoldout
    {
        /// <summary>
        /// Static, so it outlives a rig: a test that reads it must set it to zero before the
        /// console starts.
        /// </summary>
        public static int Made;

        public HiddenSection() => Made++;

        public string Name => "Hidden";

        public void FillContent(IElementFactory factory) => factory.AddLabel("hidden");
    }

    /// <summary>
    /// Registered like the others but impossible to instantiate. It must be passed over silently:
    /// it is missing from the expected names, and FailedFoldouts stays at 1, which is the broken
    /// section alone.
    /// </summary>
    [RegisteredType]
    public abstract class AbstractSection : ITesterGUIFoldout
    {
        public string Name => "Abstract";

        public void FillContent(IElementFactory factory)
        {
        }
    }

    private static readonly Type[] Sections = [typeof(FacebookSection), typeof(FirebaseSdkSection), typeof(FirebaseRemoteConfigSection),
        typeof(FirebaseCrashlyticsSection), typeof(BrokenSection), typeof(HiddenSection), typeof(AbstractSection)];

    /// <summary>
    /// Builds the node that sets sections on or off by simple type name, not by display name.
    /// TesterRig appends its own "off" entries for the framework's module sections to the same
    /// list, after these, so an entry given here has to win over a later one for the same type.
    /// </summary>
    private static JsonObject Visibility(params (string Name, bool Enabled)[] entries) => new()
    {
        ["enabledStatusConfiguration"] = new JsonObject
        {
            ["foldoutStatus"] = new JsonArray(entries.Select(e => (JsonNode)new JsonObject { ["foldoutName"] = e.Name, ["enabled"] = e.Enabled }).ToArray()),
        },
    };

    /// <summary>
    /// Each row holds the entries, the expected names in order and the number of HiddenSection
    /// instances. "FPS Counter" shows the sort rule: by character code 'P' comes before 'a' and it
    /// would precede "Facebook", while by culture it follows "FirebaseSDK".
    /// </summary>
    public static TheoryData<(string, bool)[], string[], int> VisibilityCases => new()
    {
        // By name in the invariant culture, not by character code; the hidden and the broken section are not there.
        { [], ["Console", "Facebook", "Firebase Remote Config", "FirebaseCrashlytics", "FirebaseSDK", "FPS Counter"], 0 },
        // The list turns a hidden class on and a shown one off, by its simple type name.
        { [("HiddenSection", true), ("FpsCounterFoldout", false), ("ConsoleLogReplayFoldout", true)],
            ["Console", "Console Log Files", "Facebook", "Firebase Remote Config", "FirebaseCrashlytics", "FirebaseSDK", "Hidden"], 1 },
    };

    [Theory]
    [MemberData(nameof(VisibilityCases))]
    public void The_toolbar_holds_every_shown_section_class_sorted_by_name(
        (string, bool)[] entries, string[] expected, int hiddenMade)
    {
        // The rows run in one process, so a count left by the row that creates the section would
        // spoil the other.
        HiddenSection.Made = 0;
        using var rig = new TesterRig(Visibility(entries), sections: Sections);
        rig.Show();

        Assert.Equal(expected, rig.Service.ToolFoldouts!.Select(s => s.Name));
        Assert.Equal(hiddenMade, HiddenSection.Made);
        // The broken constructor is left out, said once, and not counted on the status line.
        Assert.Single(rig.Bound.Log.Errors, e => e.StartsWith("[TesterGUIService] Error while  creating foldout of type " + typeof(BrokenSection).FullName + ": cannot start.", StringComparison.Ordinal));
        // Only the constructor failure counts here. FirebaseSdkSection throws in FillContent and
        // is still among the expected names, so the second row reads "started with 7 foldouts"
        // with it included.
        Assert.Equal(1, rig.Service.FailedFoldouts);
        Assert.Equal($"TesterGUI started with {expected.Length} foldouts.", rig.Service.StatusDisplayer!.Label!.text);
    }

    [Fact]
    public void A_section_whose_fill_throws_shows_the_failure_and_the_others_still_fill()
    {
        // Filling when the console opens means no section has to be expanded first, so one Show
        // reaches the throwing section and its neighbours alike.
        using var rig = new TesterRig(new JsonObject { ["generalConfiguration"] = new JsonObject { ["fillContentMoment"] = "OnTesterGUIOpened" } }, sections: Sections);
        rig.Show();

        var failed = rig.Section("FirebaseSDK");
        var labels = failed.contentContainer.Query<Label>().ToList();
        var texts = labels.Select(l => l.text).ToList();
        // The failure is drawn as consecutive labels: this heading, then the exception's message
        // right after it. IndexOf gives -1 when the heading is missing, so the check on the next
        // line must come before at + 1 is used as an index.
        var at = texts.IndexOf("Exception when filling content:");
        Assert.True(at >= 0, string.Join(" | ", texts));
        Assert.Equal("no SDK here", texts[at + 1]);
        Assert.Contains("Stack Trace", texts);
        Assert.Contains(texts, t => t.Contains(nameof(FirebaseSdkSection.FillContent), StringComparison.Ordinal));
        Assert.Equal(Veltrane.TesterGUI.Styles.UIStyles.exceptionColor, labels[at + 1].style.color);
        Assert.Contains(rig.Section("Facebook").Query<Label>(), l => l.text == "facebook");
        // Crashlytics sorts before FirebaseSDK and Facebook does too, so this shows the sections
        // are filled in spite of the failure, not that filling resumes after it.
        Assert.True(rig.Service.IsFilled(typeof(FirebaseCrashlyticsSection)));
    }

    [Fact]
    public void Showing_twice_in_a_frame_builds_the_console_once()
    {
        using var rig = new TesterRig();
        var opened = 0;
        // Counts only changes to visible; a hide event would add 0.
        rig.Service.OnVisibilityChanged += visible => opened += visible ? 1 : 0;
        rig.Service.Show();
        rig.Service.Show();
        // Show only requests the opening. The console is built in a later frame, which leaves room
        // for the second call to arrive while the first is still pending.
        Assert.False(rig.Service.IsVisible);
        rig.Frames(3);

        Assert.True(rig.Service.IsVisible);
        Assert.Equal(1, opened);
        Assert.Single(rig.Root.Query<VisualElement>(Veltrane.TesterGUI.Styles.UIObjectNames.ToolbarPanelName));
        // Two are the console's own sections, "Console" and "FPS Counter": no test sections are
        // registered and the rig switches the other module sections off.
        Assert.Equal(2, rig.Service.Binding!.Sections.Count);
    }

    /// <summary>
    /// Pairs of allowClosingWithBack and whether the console is still open after Escape; the second
    /// is the opposite of the first.
    /// </summary>
    public static TheoryData<bool, bool> BackKey => new() { { true, false }, { false, true } };

    [Theory]
    [MemberData(nameof(BackKey))]
    public void Escape_closes_the_console_unless_the_launcher_forbids_it(bool allowClosingWithBack, bool staysOpen)
    {
        using var rig = new TesterRig(new JsonObject { ["launcherConfiguration"] = new JsonObject { ["allowClosingWithBack"] = allowClosingWithBack } });
        rig.Show();
        rig.Key(KeyCode.Escape);

        Assert.Equal(staysOpen, rig.Service.IsVisible);
        // The preference follows the visible state: "1" while open, "0" once closed with the key.
        Assert.Equal(staysOpen ? "1" : "0", EngineBinding.Preferences.GetString(TesterGUIConfigNode.VisibilityPrefsKey));
        // Closed with the back key, it opens again.
        rig.Key(KeyCode.F1);
        rig.Frames(2);
        // F1 toggles, so the two rows end up reversed: the console closed by Escape opens, and the
        // one that ignored Escape now closes.
        Assert.Equal(!staysOpen, rig.Service.IsVisible);
    }

    [Fact]
    public void The_close_button_remembers_a_closed_console_and_a_framework_restart_does_not()
    {
        using var rig = new TesterRig();
        rig.Show();
        Assert.Equal("1", EngineBinding.Preferences.GetString(TesterGUIConfigNode.VisibilityPrefsKey));

        // The framework stops with the console open: it stays remembered open, and the next start opens it.
        rig.Restart();
        // No Show is called after the restart. The start itself reads the stored "1" and opens the
        // console within the frames that Start runs.
        Assert.True(rig.Service.IsVisible);

        rig.Click(rig.Service.Binding!.CloseButton!);
        Assert.False(rig.Service.IsVisible);
        Assert.Equal("0", EngineBinding.Preferences.GetString(TesterGUIConfigNode.VisibilityPrefsKey));
        // Closing disables the document but keeps it, so Handler.Doc is still there to be asked.
        Assert.False(rig.Handler.Doc!.Enabled);
        rig.Restart();
        Assert.False(rig.Service.IsVisible);
    }

    [Fact]
    public void A_status_while_the_console_is_hidden_is_dropped()
    {
        using var rig = new TesterRig();
        rig.Service.DisplayStatus("too early");
        rig.Show();
        // The dropped text is not queued for later: opening writes its own start message, and it
        // does so again on the second opening below.
        Assert.Equal("TesterGUI started with 2 foldouts.", rig.Service.StatusDisplayer!.Label!.text);
        rig.Service.Hide();
        rig.Service.DisplayStatus("while hidden");
        rig.Show();
        Assert.Equal("TesterGUI started with 2 foldouts.", rig.Service.StatusDisplayer!.Label!.text);
    }

    [Fact]
    public void A_switched_off_console_does_not_open_at_start_or_by_gesture_but_opens_when_asked()
    {
        // The two settings contradict each other on purpose: disableTesterGUI has to win over
        // showOnStartup.
        using var rig = new TesterRig(new JsonObject { ["generalConfiguration"] = new JsonObject { ["disableTesterGUI"] = true, ["showOnStartup"] = true } });
        Assert.False(rig.Service.IsVisible);
        // The launcher is what listens for the opening key and gestures. When it does not track,
        // F1 below has no effect, while a direct Show still works.
        Assert.False(rig.Launcher.IsTracking);
        rig.Key(KeyCode.F1);
        rig.Frames(2);
        Assert.False(rig.Service.IsVisible);

        rig.Show();
        Assert.True(rig.Service.IsVisible);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_frame_rate_graph_takes_a_normalized_rectangle_and_nothing_without_a_counter(bool counter)
    {
        using var rig = new TesterRig(fps: counter);
        rig.Service.SetFPSPosition(new Rect(0.1f, 0.2f, 0.5f, 0.3f));
        rig.Service.ShowFPSCounter();
        rig.Service.PlaceFPSMarker("here");
        // Without the service the three calls above must simply do nothing. The test returns here
        // because rig.Fps would be null.
        if (!counter)
        {
            Assert.Null(Veltrane.Core.GetService<Veltrane.TesterGUI.FpsCounter.FpsCounterService>());
            return;
        }
        var graph = rig.Fps.Displayer!;
        // Showing reads the stored edges (the bottom band by default): the rectangle set afterwards holds.
        rig.Service.SetFPSPosition(new Rect(0.1f, 0.2f, 0.5f, 0.3f));
        // The rectangle is x, y, width, height and the graph keeps edges: 0.1 + 0.5 = 0.6 and 0.2
        // + 0.3 = 0.5.
        Assert.Equal((0.1f, 0.6f, 0.2f, 0.5f), (graph.XStart, graph.XEnd, graph.YStart, graph.YEnd));
        // The same fractions on the 1280 x 720 screen: 128 and 640 are 0.1 and 0.5 of the width,
        // 144 and 216 are 0.2 and 0.3 of the height.
        Assert.Equal(new Rect(128f, 144f, 640f, 216f), Round(graph.CurrentRect));
        // No frame has run since PlaceFPSMarker, so the newest sample is still the marker's,
        // stored as -1.
        Assert.Equal(-1f, rig.Fps.Samples!.LastAddedValue);
    }

    /// <summary>
    /// Scaling fractions in single precision can miss a whole pixel by a tiny amount, and Rect is
    /// compared exactly.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));

    [Fact]
    public void A_consent_dialog_opened_over_the_shown_console_takes_the_click_on_its_save()
    {
        using var rig = new TesterRig();
        rig.Show();
        // Null until the callback runs, so a click that never arrives differs from one reported as
        // false.
        bool? saved = null;
        var dialog = Vendors.Consent.ConsentManagementDialog.Show([new("ads", "Ads")], new Dictionary<string, Vendors.Consent.ConsentDecision>(), (_, save) => saved = save);
        rig.Frames(2);

        rig.Engine.UI.ForceUpdateCanvases();
        var save = Runtime.UI.UIGeometry.ScreenRect(dialog.SaveButton!.GameObject.RectTransform!);
        var point = new System.Numerics.Vector2(save.X + save.Width / 2, save.Y + save.Height / 2);
        var top = Runtime.UI.EventSystem.Current!.RaycastAll(point)[0].GameObject!;
        // The front hit may be a child drawn on the button, such as its caption, so a descendant
        // counts as well.
        Assert.True(top == dialog.SaveButton.GameObject || top.Transform.IsChildOf(dialog.SaveButton.GameObject.Transform), top.Name);
        rig.Click(point);
        Assert.True(saved);
        // The click must stop at the dialog and leave the console beneath it open.
        Assert.True(rig.Service.IsVisible);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_settings_open_button_shows_while_the_launcher_tracks_and_a_click_on_it_opens_the_console(bool disabled, bool shown)
    {
        using var rig = new TesterRig(new JsonObject { ["generalConfiguration"] = new JsonObject { ["disableTesterGUI"] = disabled } });
        // The game's own event system, as the menu has it.
        new Runtime.Scenes.GameObject("InputEvents").AddComponent<Runtime.UI.EventSystem>();
        var canvas = Runtime.UI.OverlayParts.TopCanvas(Runtime.Scenes.GameObject.CreateUI("Settings"), 500, raycasts: true);
        // Covers the whole canvas, so the click at 640, 360, the middle of the screen, lands on
        // it.
        var image = Runtime.UI.OverlayParts.Cover("Open", canvas.RectTransform!, Runtime.Rendering.Color.Grey);
        image.GameObject.AddComponent<Runtime.UI.Button>();
        var open = image.GameObject.AddComponent<Veltrane.TesterGUI.Launcher.OpenTesterGUIButton>();
        rig.Frames(2);
        Assert.Equal(shown, open.IsShown);

        rig.Click(new System.Numerics.Vector2(640, 360));
        rig.Frames(2);
        Assert.Equal(shown, rig.Service.IsVisible);
    }

    [Fact]
    public void A_second_status_within_the_fade_replaces_the_text_and_starts_it_again_from_full_opacity()
    {
        using var rig = new TesterRig();
        rig.Show();
        var status = rig.Service.StatusDisplayer!;
        rig.Service.DisplayStatus("first");
        rig.Frames(10);
        // Makes sure the second status arrives in mid-fade; at 0 or 1 the restart would prove
        // nothing.
        Assert.InRange(status.FadePhase, 0.01f, 0.99f);
        Assert.True(status.Label!.style.opacity < 1f);
        rig.Service.DisplayStatus("second");
        // Checked before another frame runs: DisplayStatus itself resets the phase to 0 and the
        // opacity to 1.
        Assert.Equal(("second", 0f, 1f), (status.Label.text, status.FadePhase, status.Label.style.opacity!.Value));
        // It fades to 0.4 in half a second of game time.
        rig.Frames(45);
        Assert.Equal(1f, status.FadePhase);
        Assert.Equal(0.4f, status.Label.style.opacity!.Value, 3);
    }

    [Fact]
    public void The_console_takes_the_input_from_the_games_event_system_and_gives_it_back_and_warns_of_another_one()
    {
        using var rig = new TesterRig();
        var game = new Runtime.Scenes.GameObject("InputEvents").AddComponent<Runtime.UI.EventSystem>();
        rig.Frames();
        rig.Show();
        Assert.False(game.Enabled);
        Assert.Same(rig.Handler.ConsoleEvents, Runtime.UI.EventSystem.Current);
        var warning = rig.Root.Q<Runtime.UI.Elements.Button>("InputEventsActive")!;
        Assert.Equal(Runtime.UI.Elements.DisplayStyle.None, warning.style.display);

        // Something turns the game's on while the console is up: the warning shows within its half-second check, and its click turns it off.
        game.Enabled = true;
        // The wait is bounded by the wall clock. The short sleep lets real time pass between
        // frames, and after five seconds the loop gives up so that the assertion fails instead of
        // hanging.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (warning.style.display == Runtime.UI.Elements.DisplayStyle.None && DateTime.UtcNow < until)
        {
            rig.Frames();
            Thread.Sleep(10);
        }
        // A null display means the style is no longer set to None, so the warning is drawn.
        Assert.Null(warning.style.display);
        rig.Click(warning);
        Assert.False(game.Enabled);

        rig.Service.Hide();
        rig.Frames();
        // Handed back enabled, although the click on the warning had just switched it off.
        Assert.True(game.Enabled);
        Assert.Same(game, Runtime.UI.EventSystem.Current);
    }
}
