/*
 * Checks the game's loading window while a loader with timed steps runs, with a fake backend whose
 * readiness and player id the test controls. The rig's UI node preloads the game's window, and
 * Window fetches it through the framework's interface. Steps are held on engine time, so running
 * frames moves both the loader and the tips forward. The other tests call the window directly or
 * leave it hidden, to cover fixed tips, an empty tip list and progress that must be ignored.
 */
using Game.Tests.Fakes;
using Game.Tests.Match.Support;
using Runtime.Scenes;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;
using Tarvik.Systems.Loader;
using Tarvik.UI;
using UI.Windows;

namespace Game.Tests.SystemWindows;

using Core = Veltrane.Core;

/// <summary>The loading window over a real loader: the step text with its number, the tips, the version and player lines.</summary>
[Collection("Engine")]
public sealed class LoadingWindowTests
{
    // The game's loading window in place of the framework's, as the "UI" node of the game's configuration has it.
    private const string UiNode = """
        "UI": { "version": 2, "predefinedWindowsConfiguration": { "preloadedWindowsTemplatesPaths": ["UI/PredefinedWindows/ActivityWindow", "Windows/LoadingWindow", "Windows/CustomMessageDialogWindow"] } }
        """;

    private static MatchRig Rig() => SystemWindowsRig.Create([typeof(FakeBackendService)], UiNode);

    private static LoadingWindow Window() => Assert.IsType<LoadingWindow>(Core.UI!.GetWindow<Veltrane.UI.ILoadingWindow>());

    [Fact]
    public void A_loader_held_eight_seconds_names_each_step_with_its_number_turns_three_different_tips_and_writes_version_and_player_once_ready()
    {
        using var rig = Rig();
        var backend = Core.GetService<FakeBackendService>()!;
        // Set before the window is shown, so the version and player lines have nothing to write at
        // first.
        backend.IsReady = false;
        backend.PlayerId = null;
        var window = Window();
        window.ShowWithoutTransition();
        rig.Frames(1);
        var view = window.view!;
        Assert.False(view.progressSlider!.GameObject.ActiveSelf);
        var tips = new List<string?> { view.CurrentTip };

        var steps = new List<string>();
        // Runs as the loader's callback and keeps a step only when its text differs from the last
        // one. Many updates within one step thus leave a single entry such as "loadingMap 2/3".
        void Record()
        {
            var label = view.progressLabel!.Text;
            var step = $"{label.Entry.localizedStringKey} {string.Join("/", label.Parameters)}";
            if (steps.Count == 0 || steps[^1] != step)
                steps.Add(step);
        }
        // The middle step lasts eight seconds to give the tips time to turn; the short ones around
        // it show the numbering from 1/3 to 3/3.
        var loader = TestLoader.Start(bus => [new HeldStep(bus, "loadingWindows", rig.Engine, 0.1f), new HeldStep(bus, "loadingMap", rig.Engine, 8f), new HeldStep(bus, "loading_backend_login", rig.Engine, 0.1f)], Record);
        var readyAt = 0f;
        while (!loader.IsDone)
        {
            rig.Frames(1);
            // Ends a stuck loader with a failure after thirty seconds of engine time, where the
            // loop would otherwise run forever.
            Assert.True(rig.Engine.Time.UnscaledTime < 30f, "the loader did not end");
            if (view.CurrentTip != tips[^1])
                tips.Add(view.CurrentTip);
            // Zero means that the backend is not ready yet, so this branch runs once, in the first
            // frame past four seconds, while the long step still holds the loader.
            if (readyAt == 0f && rig.Engine.Time.UnscaledTime > 4f)
            {
                // Not before the backend is ready.
                Assert.False(view.gameInfoLabel!.GameObject.ActiveSelf);
                Assert.False(view.playerIdLabel!.GameObject.ActiveSelf);
                backend.IsReady = true;
                backend.PlayerId = "A1B2C3";
                readyAt = rig.Engine.Time.UnscaledTime;
            }
        }
        Assert.True(view.progressSlider.GameObject.ActiveSelf);
        Assert.Equal(["loadingWindows 1/3", "loadingMap 2/3", "loading_backend_login 3/3"], steps);
        // Eight seconds at a tip each 2.5 s: three rotations, every tip a new one.
        Assert.True(tips.Count >= 4, $"{tips.Count - 1} rotations");
        Assert.Equal(tips.Count, tips.Distinct().Count());
        Assert.All(tips, t => Assert.StartsWith("tip_0", t));
        Assert.Equal("GP " + rig.Engine.Device.ApplicationVersion, view.gameInfoLabel!.Text.Value);
        Assert.Equal("A1B2C3", view.playerIdLabel!.Text.Value);

        // Written once: a new player id later changes neither line.
        backend.PlayerId = "OTHER";
        // Forces one more update after the id has changed, so an id written again on each update
        // would show up here.
        window.UpdateView(1f, "loadingMap", "1", "1");
        Assert.Equal("A1B2C3", view.playerIdLabel.Text.Value);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Tips_stay_put_with_no_rotation_time_and_an_empty_list_hides_the_tip()
    {
        using var rig = Rig();
        var window = Window();
        var view = window.view!;
        // Zero turns rotation off; it is set before the window is shown so that the first tip is
        // already under that rule.
        view.tipUpdateTime = 0f;
        window.ShowWithoutTransition();
        rig.Frames(1);
        var first = view.CurrentTip;
        Assert.NotNull(first);
        // Six hundred updates, with progress going from 0 to 599/600, give a rotation ample chance
        // to happen.
        for (var i = 0; i < 600; i++)
        {
            window.UpdateView(i / 600f, "loadingMap", "1", "1");
            rig.Frames(1);
        }
        Assert.Equal(first, view.CurrentTip);
        Assert.True(view.tipLabel!.GameObject.ActiveSelf);

        view.loadingTipKeys.Clear();
        view.availableTips.Clear();
        // The window is closed and opened again so that a fresh opening meets the emptied lists.
        window.HideWithoutTransition();
        window.ShowWithoutTransition();
        rig.Frames(1);
        Assert.Null(view.CurrentTip);
        Assert.False(view.tipLabel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_hidden_loading_window_takes_no_progress()
    {
        using var rig = Rig();
        var window = Window();
        // The window is never shown here, so the loader's progress must leave its slider inactive
        // and log no error.
        TestLoader.Start(bus => [new HeldStep(bus, "loadingMap", rig.Engine, 0.05f)]);
        rig.Frames(5);
        Assert.False(window.view!.progressSlider!.GameObject.ActiveSelf);
        Assert.Empty(rig.Errors);
    }
}
