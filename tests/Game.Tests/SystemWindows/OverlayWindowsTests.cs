/*
 * Opens each overlay through the UI service in a system-windows rig, steps frames and reads the
 * alpha of its images to see where a fade or blink stands. Values are taken in the middle of a
 * fade and compared after a hide or a second show, which tells a stopped, continued or restarted
 * animation apart. The back-key test also stacks a dialog under the waiting window and checks
 * which one holds the focus.
 */
using Game.Tests.Match.Support;
using Project;
using UI.Chests;
using UI.Windows;
using Veltrane;
using Tarvik.UI;
using Veltrane.UI;

namespace Game.Tests.SystemWindows;

using Core = Veltrane.Core;

/// <summary>The waiting, black and no-internet overlays: their fades, their blink and the back key under them.</summary>
[Collection("Engine")]
public sealed class OverlayWindowsTests
{
    [Fact]
    public void A_waiting_window_hidden_inside_its_fade_stops_where_it_was_and_the_next_show_starts_from_clear()
    {
        using var rig = SystemWindowsRig.Create();
        var window = Core.UI!.GetOrLoadWindow<WaitingWindow>()!;
        window.Show(0f);
        rig.Frames(6);
        var dimmed = window.view!.backgroundImage!.Color.A;
        // The margin of 0.05 at both ends proves that the hide falls inside the fade; at either
        // end the test would show nothing.
        Assert.InRange(dimmed, 0.05f, WaitingWindow.ShownAlpha - 0.05f);
        ((IWaitingWindow)window).Hide();
        rig.Until(() => window.IsHidden, "the hide", 2f);
        var stopped = window.view.backgroundImage.Color.A;
        // A fade that outlived the hide would move the alpha during these frames.
        rig.Frames(30);
        Assert.Equal(stopped, window.view.backgroundImage.Color.A);
        Assert.Equal(stopped, window.view.spinnerImage!.Color.A);

        window.Show(0f);
        // Read before a frame runs, so it is Show itself that clears both images and not the first
        // step of the fade.
        Assert.Equal((0f, 0f), (window.view.backgroundImage.Color.A, window.view.spinnerImage.Color.A));
        rig.Frames(1);
        // One frame from clear must stay well below what six frames reached, whereas a fade
        // carried on from the old value would be above it.
        Assert.True(window.view.backgroundImage.Color.A < dimmed / 2, "the second show began from alpha 0");
        rig.Frames(30);
        Assert.Equal(WaitingWindow.ShownAlpha, window.view.backgroundImage.Color.A, 3);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_black_window_shows_at_once_fades_its_cover_after_the_delay_its_spinner_later_and_fades_out_on_hide()
    {
        using var rig = SystemWindowsRig.Create();
        var black = Core.UI!.GetOrLoadWindow<BlackWindow>()!;
        var view = black.view!;
        // The spinner check below needs this delay: at zero, cover and spinner could fill
        // together.
        Assert.True(view.spinnerAdditionalShowDelay > 0f);
        black.Show(0.5f);
        rig.Frames(24);
        // Up and blocking, but still clear while the delay runs.
        Assert.False(black.IsHidden);
        Assert.Equal(0f, view.backgroundImage!.Color.A);
        rig.Until(() => view.backgroundImage.Color.A >= 1f, "the cover", 2f);
        Assert.True(view.spinnerImage!.Color.A < 1f, "the spinner comes after the cover");
        rig.Until(() => view.spinnerImage.Color.A >= 1f, "the spinner", 2f);
        Assert.Equal(0f, view.backgroundImage.Color.R);

        black.Hide();
        rig.Frames(3);
        // Partly clear after three frames means the cover fades on hide and does not vanish at
        // once.
        Assert.InRange(view.backgroundImage.Color.A, 0.01f, 0.99f);
        rig.Until(() => black.IsHidden, "the hide", 2f);
        // The bound is 0.2 and not 0, because the window may count as hidden just before the last
        // step of the fade.
        Assert.True(view.backgroundImage.Color.A < 0.2f, $"the cover faded out ({view.backgroundImage.Color.A})");
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Back_changes_nothing_under_the_black_window_or_under_the_waiting_window_in_the_menu()
    {
        using var rig = SystemWindowsRig.Create();
        var black = Core.UI!.GetOrLoadWindow<BlackWindow>()!;
        black.Show(0f);
        rig.Frames(30);
        Core.RequestBack();
        rig.Frames(30);
        Assert.True(black.IsVisible);
        // Removes the black window at once, so that it cannot hold the focus in the second half of
        // the test.
        black.HideWithoutTransition();
        rig.Frames(2);

        // The menu state's own rule, under a modal that back would otherwise close.
        var menu = new MainState();
        var dialog = Core.UI!.GetOrLoadWindow<CustomMessageDialogWindow>()!;
        dialog.Show("warning", "serverError", ["okText"]);
        rig.Frames(30);
        var waiting = Core.UI!.GetOrLoadWindow<WaitingWindow>()!;
        waiting.Show(0f);
        rig.Frames(30);
        // Without this focus the request below would reach the dialog, and the waiting window's
        // rule would go untested.
        Assert.Same(waiting, Core.UI!.GetCurrentFocusedWindow());
        // Calls the state directly, since the rule under test is the menu's own answer to back.
        menu.ProcessBackRequest();
        rig.Frames(30);
        Assert.True(waiting.IsVisible);
        ((IWaitingWindow)waiting).Hide();
        rig.Frames(30);
        // The dialog holds the focus now, and it must be answered too.
        Assert.IsType<CustomMessageDialogWindow>(Core.UI!.GetCurrentFocusedWindow());
        menu.ProcessBackRequest();
        rig.Frames(30);
        Assert.IsType<CustomMessageDialogWindow>(Core.UI!.GetCurrentFocusedWindow());
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_no_internet_blink_runs_once_when_shown_twice_and_starts_from_clear_after_a_hide()
    {
        using var rig = SystemWindowsRig.Create();
        var window = Core.UI!.GetOrLoadWindow<WaitForInternetWindow>()!;
        window.Show();
        rig.Frames(20);
        // The sequence object is kept so that a later comparison by reference can tell a continued
        // blink from a new one.
        var blink = window.view!.BlinkSequence;
        Assert.NotNull(blink);
        var alpha = window.view.iconImage!.Color.A;
        Assert.True(alpha > 0f);
        window.Show();
        rig.Frames(1);
        Assert.Same(blink, window.view.BlinkSequence);
        Assert.True(window.view.iconImage.Color.A >= alpha, "the blink went on instead of restarting");

        window.Hide();
        rig.Until(() => window.IsHidden, "the hide", 2f);
        // The hide must drop the sequence, or the next show would take the blink as still running
        // and not start it from clear.
        Assert.Null(window.view.BlinkSequence);
        window.Show();
        rig.Frames(1);
        Assert.NotNull(window.view.BlinkSequence);
        Assert.True(window.view.iconImage.Color.A < 0.1f, $"the icon starts from clear ({window.view.iconImage.Color.A})");
        // Only the alpha is animated, so the icon's colour must still be white after the blink
        // starts again.
        Assert.Equal((1f, 1f, 1f), (window.view.iconImage.Color.R, window.view.iconImage.Color.G, window.view.iconImage.Color.B));
        Assert.Empty(rig.Errors);
    }
}
