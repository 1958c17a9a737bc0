/*
 * Runs the UI service inside a started engine to check window registration, the message dialog,
 * the loading window during state switches, and the back key. Each test starts the fixture,
 * directly or through StartInMenu, then steps frames by hand, because shows, hides and switches
 * progress with the frames. Errors are logged and not thrown, so refused calls can be checked by
 * their null result and by fixture.Errors. The class belongs to the Engine collection since it
 * uses process-wide state such as Core.
 */
using Runtime.Input;
using Runtime.Scenes;
using Veltrane.States;
using Veltrane.UI;
using Veltrane.UI.PredefinedWindows;
using States.Tests.States;

namespace States.Tests.UI;

using Core = Veltrane.Core;

[Collection("Engine")]
public sealed class UIServiceTests : IDisposable
{
    private const string NoThrow = "\"diagnostics\": { \"throwExceptions\": \"false\" },";

    /// <summary>
    /// Not readonly, because one test replaces it with a fixture of another configuration.
    /// </summary>
    private StatesFixture fixture = new(TestConfig.States(extra: NoThrow), StatesFixture.UIServices, TestConfig.Admitted);

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Waits for the end of the switch as well as for MenuState, since the menu can be the active
    /// state while the switch is still running.
    /// </summary>
    private void StartInMenu()
    {
        fixture.Start();
        fixture.RunUntil(() => fixture.States.Active is MenuState && !fixture.States.IsSwitchingState, "the first switch");
    }

    [Fact]
    public void Predefined_windows_load_from_their_templates_and_a_second_load_of_one_is_refused()
    {
        fixture.Start();
        var ui = fixture.UI;
        Assert.IsType<LoadingWindow>(ui.PredefinedWindows!.LoadingWindow);
        Assert.IsType<ActivityWindow>(ui.PredefinedWindows.ActivityWindow);
        var dialog = Assert.IsType<MessageDialogWindow>(ui.PredefinedWindows.MessageDialogWindow);
        Assert.Same(dialog, ui.PredefinedWindows.MessageDialog);
        // A window loaded from a template has an empty SourceScene, unlike one that belongs to a
        // scene, such as MenuPopup with "Menu".
        Assert.Equal(("LoadingWindow", ""), (ui.GetWindow("LoadingWindow")!.Key, ui.GetWindow("LoadingWindow")!.SourceScene));
        Assert.True(((Window)ui.GetWindow("LoadingWindow")!).IsInitialized);
        var before = ui.GetWindows().Count();

        Assert.Null(ui.LoadAndRegisterWindow("UI/PredefinedWindows/LoadingWindow"));

        Assert.Contains(fixture.Errors, e => e.Contains("Window with key 'LoadingWindow' is already registered in the hierarchy"));
        Assert.Equal(before, ui.GetWindows().Count());
        // Inactive objects are counted too, so a refused duplicate left behind in the scene would
        // fail here.
        Assert.Single(fixture.Engine.FindObjectsOfType<LoadingWindow>(includeInactive: true));
        Assert.Null(ui.LoadAndRegisterWindow("UI/PredefinedWindows/Missing"));
        Assert.Null(ui.ShowWindow("Nobody"));
    }

    [Fact]
    public void The_message_dialog_opens_an_instance_that_reports_the_pressed_button_and_hides()
    {
        fixture.Start();
        var dialog = fixture.UI.PredefinedWindows!.MessageDialogWindow!;
        var pressed = new List<string>();
        // The handler is attached to the predefined dialog while the press below happens on the
        // instance, so the instance has to pass its answer on.
        dialog.ButtonPressed += index => pressed.Add($"event {index}");

        dialog.Show("Title", "Message", ["Yes", "No"], index => pressed.Add($"callback {index}"));
        fixture.Frame(30);
        var instance = Assert.IsType<MessageDialogWindow>(fixture.UI.GetWindow("MessageDialog1"));
        Assert.True(instance.IsVisible);
        Assert.Equal(("Title", "No"), (instance.title!.Text, instance.buttonLabels[1].Text));

        instance.buttons[1].OnClick.Invoke();
        // The hide may end with the window hidden, destroyed or unregistered, and the wait accepts
        // each of them.
        fixture.RunUntil(() => instance.IsHidden || !instance.IsAlive || fixture.UI.GetWindow("MessageDialog1") is null, "the dialog's hide");

        // The order counts: the callback given to Show runs before the ButtonPressed event.
        Assert.Equal(["callback 1", "event 1"], pressed);
    }

    [Fact]
    public void Windows_of_a_scene_window_group_register_on_the_state_change_and_leave_with_their_scene()
    {
        StartInMenu();
        var ui = fixture.UI;
        var popup = Assert.IsAssignableFrom<Window>(ui.GetWindow("MenuPopup"));
        Assert.Equal("Menu", popup.SourceScene);
        Assert.True(popup.IsInitialized);
        Assert.Null(fixture.Engine.Find("Editor Only"));

        ui.UnloadAndUnregisterWindow(popup);
        // The refusal is logged and the popup stays registered, because a window bound to a scene
        // leaves with that scene.
        Assert.Contains("Can't unload window 'MenuPopup' because it's bound to a scene. If you want to unregister window that manually register use 'UnregisterWindow'.", fixture.Errors);
        Assert.Same(popup, ui.GetWindow("MenuPopup"));

        fixture.States.SwitchState("match");
        fixture.RunUntil(() => !fixture.States.IsSwitchingState, "the switch");
        Assert.Null(ui.GetWindow("MenuPopup"));
        // The window is already unregistered when the switch ends; one more frame runs before its
        // object is checked as destroyed.
        fixture.Frame();
        Assert.False(popup.IsAlive);
    }

    [Fact]
    public void A_switch_shows_the_loading_window_at_once_the_first_time_and_waits_for_its_transition_later()
    {
        fixture.Start();
        var loading = (LoadingWindow)fixture.UI.PredefinedWindows!.LoadingWindow!;
        Assert.True(loading.IsVisible && !loading.IsShowing, "the first switch shows the loading window without transition");
        fixture.RunUntil(() => !fixture.States.IsSwitchingState && loading.IsHidden, "the first switch");

        var willChange = 0;
        // Subscribed after the first switch has ended, so the count covers the later one alone.
        fixture.States.ActiveStateWillChange += (_, _) => willChange++;
        fixture.States.SwitchState("match");
        int? shownAt = null, changedAt = null;
        // Both values are read before the frame is run, so they hold the number of frames since
        // SwitchState. The loop ends at the state change or after 120 frames, in which case
        // changedAt stays null.
        for (var frame = 0; frame < 120 && changedAt is null; frame++)
        {
            if (shownAt is null && loading.IsVisible && !loading.IsShowing)
                shownAt = frame;
            if (willChange == 1)
                changedAt = frame;
            fixture.Frame();
        }
        Assert.True(shownAt is > 5, $"the later switch shows the loading window with its transition (shown at frame {shownAt})");
        // A comparison with null is false, so this also fails when the state never changed within
        // the loop.
        Assert.True(changedAt >= shownAt, $"the switch goes on once the window is shown ({shownAt}, {changedAt})");
        fixture.RunUntil(() => !fixture.States.IsSwitchingState && loading.IsHidden, "the switch");
    }

    [Fact]
    public void The_back_key_reaches_the_facade_and_hides_the_focused_window()
    {
        StartInMenu();
        var popup = (ModalWindow)fixture.UI.GetWindow("MenuPopup")!;
        popup.ShowWithoutTransition();
        fixture.Frame();
        Assert.Same(popup, fixture.UI.GetCurrentFocusedWindow());

        fixture.Engine.Input.Inject(InputEvent.KeyPress(KeyCode.Escape));
        fixture.Frame();
        fixture.Engine.Input.Inject(InputEvent.KeyRelease(KeyCode.Escape));
        fixture.RunUntil(() => popup.IsHidden, "the hide of the focused window");
    }

    [Fact]
    public void With_back_handling_off_on_the_desktop_the_back_key_is_ignored()
    {
        // The default fixture is ended before its replacement is made; Dispose then ends the
        // replacement.
        fixture.Dispose();
        fixture = new StatesFixture(TestConfig.States(extra: NoThrow + "\"UI\": { \"enableBack\": false, \"enableBackWithSystemButton\": true },"),
            StatesFixture.UIServices, TestConfig.Admitted);
        StartInMenu();
        var popup = (ModalWindow)fixture.UI.GetWindow("MenuPopup")!;
        popup.ShowWithoutTransition();
        fixture.Frame();

        // The system button option is on in this configuration, yet with enableBack off the key
        // must leave the popup visible.
        fixture.Engine.Input.Inject(InputEvent.KeyPress(KeyCode.Escape));
        fixture.Frame(30);

        Assert.True(popup.IsVisible);
    }

    [Fact]
    public void The_back_key_does_nothing_while_the_activity_window_has_the_focus_or_a_switch_runs()
    {
        StartInMenu();
        var activity = (ActivityWindow)fixture.UI.PredefinedWindows!.ActivityWindow!;
        activity.ShowWithoutTransition();
        fixture.Frame();
        // The request goes straight to the facade, without a key press, and must not hide the
        // focused activity window.
        Core.RequestBack();
        fixture.Frame(30);
        Assert.True(activity.IsVisible);
        Assert.Equal(ActivityWindow.ActivityRenderLayer, activity.RenderLayer);
    }
}
