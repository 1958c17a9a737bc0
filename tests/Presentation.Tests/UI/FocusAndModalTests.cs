/*
 * Exercises how windows share the focus and how modals lock what lies below them. Each test builds
 * windows through UIFixture, shows them, and reads the outcome from the windows and the shared
 * Hierarchy. ShowWithoutTransition takes effect within the call, whereas Show and Hide need
 * frames, so Settle has to run before their end state is asserted. The click tests send pointer
 * positions through the fixture instead of calling the windows directly.
 */
using System.Numerics;
using Runtime.Scenes;
using Runtime.UI;
using Veltrane.UI;

namespace Presentation.Tests.UI;

[Collection("Engine")]
public sealed class FocusAndModalTests : IDisposable
{
    private readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Waits for both the focus change and the running command, because the asserts read focus and
    /// enabled state as well as visibility. It does not look at tasks still waiting in the worker,
    /// so it suits tests that issue one show or hide and then settle.
    /// </summary>
    private void Settle() => ui.Engine.RunUntil(() => !ui.Hierarchy.IsFocusInTransition && ui.Hierarchy.CommandWorker.CurrentTask is null, 300, UIFixture.Dt);

    [Fact]
    public void A_modal_over_a_screen_disables_everything_but_itself_and_over_modal_huds_until_it_hides()
    {
        var screen = ui.Window<StandardWindow>("Screen");
        var hud = ui.Window<HudWindow>("Hud");
        // The two HUDs differ only in hudLayer, so the pair shows that this setting alone decides
        // which of them stays enabled under the modal.
        var overModal = ui.Window<HudWindow>("OverModal", w => w.hudLayer = HudLayer.OverModal);
        var modal = ui.Window<ModalWindow>("Modal");
        var buttonObject = GameObject.CreateUI("Button");
        // The test never changes the button itself. Its state going from Normal to Disabled and
        // back therefore shows that locking the screen reaches the controls inside it.
        buttonObject.Transform.SetParent(screen.Transform, false);
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        screen.ShowWithoutTransition();
        hud.ShowWithoutTransition();
        overModal.ShowWithoutTransition();
        Assert.Equal(SelectionState.Normal, button.CurrentSelectionState);

        modal.Show();
        Settle();

        Assert.True(modal.IsVisible && modal.IsEnabled);
        Assert.Same(modal, ui.Hierarchy.CurrentFocusedWindow);
        Assert.False(screen.IsEnabled);
        Assert.False(hud.IsEnabled);
        Assert.True(overModal.IsEnabled);
        Assert.False(screen.CanvasGroup!.Interactable);
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        Assert.True(ui.Hierarchy.IsLockedByModal);

        modal.Hide();
        Settle();

        Assert.True(modal.IsHidden);
        Assert.False(ui.Hierarchy.IsLockedByModal);
        Assert.True(screen.IsEnabled && hud.IsEnabled && overModal.IsEnabled);
        Assert.True(screen.CanvasGroup!.Interactable);
        // The window layer's part ends here: the button below reads interactable again.
        Assert.Equal(SelectionState.Normal, button.CurrentSelectionState);
        Assert.Same(screen, ui.Hierarchy.CurrentFocusedWindow);
        Assert.True(screen.IsFocused);
    }

    [Fact]
    public void The_lower_of_two_modals_is_disabled_under_the_upper_and_enabled_again_when_it_leaves()
    {
        var screen = ui.Window<StandardWindow>("Screen");
        var lower = ui.Window<ModalWindow>("Lower");
        var upper = ui.Window<ModalWindow>("Upper");
        screen.ShowWithoutTransition();
        lower.Show();
        Settle();
        Assert.True(lower.IsEnabled);

        upper.Show();
        Settle();
        Assert.False(lower.IsEnabled);
        Assert.True(upper.IsEnabled);
        // The lock counts open modals instead of being on or off: it is 2 here and 0 once both
        // have gone.
        Assert.Equal(2, ui.Hierarchy.ModalLockDepth);

        upper.Hide();
        Settle();
        Assert.True(lower.IsEnabled);
        Assert.True(lower.IsFocused);
        // The lower modal still holds its lock, so the screen must stay disabled although the
        // upper modal has left.
        Assert.False(screen.IsEnabled);

        lower.Hide();
        Settle();
        Assert.True(screen.IsEnabled && screen.IsFocused);
        Assert.Equal(0, ui.Hierarchy.ModalLockDepth);
    }

    [Fact]
    public void A_screen_shown_under_a_focused_modal_waits_below_it_for_the_focus()
    {
        var modal = ui.Window<ModalWindow>("Modal");
        var screen = ui.Window<StandardWindow>("Screen");
        modal.ShowWithoutTransition();
        // Showing the screen later does not let it take the focus from the modal. It becomes
        // focused and enabled only when the modal hides, with no further call on the screen.
        screen.ShowWithoutTransition();

        Assert.Same(modal, ui.Hierarchy.CurrentFocusedWindow);
        Assert.False(screen.IsFocused);
        Assert.False(screen.IsEnabled);

        modal.HideWithoutTransition();
        Assert.True(screen.IsFocused && screen.IsEnabled);
    }

    [Fact]
    public void A_click_on_an_unfocused_free_window_focuses_it_and_brings_it_to_the_front()
    {
        // The left window's anchors stop at half the width and the right window's start there, so
        // the click at (200, 300) reaches only the left one.
        var left = ui.Window<FreeWindow>("Left", w => w.RectTransform!.AnchorMax = new Vector2(0.5f, 1f));
        var right = ui.Window<FreeWindow>("Right", w => w.RectTransform!.AnchorMin = new Vector2(0.5f, 0f));
        left.ShowWithoutTransition();
        right.ShowWithoutTransition();
        ui.Frame();
        Assert.True(right.IsFocused);
        Assert.Equal([left, right], ui.Hierarchy.VisibleWindows);

        ui.Click(new Vector2(200, 300));

        Assert.True(left.IsFocused);
        Assert.False(right.IsFocused);
        // RenderOffset follows the place in VisibleWindows, which runs from back to front. The
        // click turns [left, right] into [right, left], giving right 0 and left 1, and the sibling
        // order has to agree.
        Assert.Equal(1, left.RenderOffset);
        Assert.Equal(0, right.RenderOffset);
        Assert.Equal([right, left], ui.Hierarchy.VisibleWindows);
        Assert.True(left.Transform.GetSiblingIndex() > right.Transform.GetSiblingIndex());
    }

    [Fact]
    public void A_click_on_the_modal_close_button_hides_it_and_the_window_below_gets_the_focus_back()
    {
        var screen = ui.Window<StandardWindow>("Screen");
        var modal = ui.Window<ModalWindow>("Modal", w =>
        {
            // The modal covers only the middle half of the canvas in each direction. The click at
            // (100, 100) therefore misses it and must leave it open, while the one at (400, 300)
            // hits the close button.
            w.RectTransform!.AnchorMin = new Vector2(0.25f, 0.25f);
            w.RectTransform.AnchorMax = new Vector2(0.75f, 0.75f);
        });
        var close = Runtime.Scenes.GameObject.CreateUI("Close");
        close.Transform.SetParent(modal.Transform, false);
        close.RectTransform!.SizeDelta = new Vector2(80, 40);
        close.AddComponent<Runtime.UI.Image>();
        close.AddComponent<Runtime.UI.Button>().OnClick.AddListener(modal.Hide);
        screen.Show();
        Settle();
        modal.Show();
        Settle();

        ui.Click(new Vector2(100, 100));
        Assert.True(modal.IsVisible);
        ui.Click(new Vector2(400, 300));
        Settle();

        Assert.True(modal.IsHidden);
        Assert.True(screen.IsFocused && screen.IsEnabled);
    }

    [Fact]
    public void The_back_action_hides_the_focused_window_and_names_the_one_that_follows()
    {
        var a = ui.Window<StandardWindow>("A");
        var b = ui.Window<StandardWindow>("B");
        a.ShowWithoutTransition();
        b.Show();
        Settle();

        // The return value names the successor as soon as the hide is requested, before any frame
        // has run. With B over A it is A, which gets the focus once B has gone.
        var next = ui.Hierarchy.HideCurrentFocusedWindow();
        Settle();

        Assert.Same(a, next);
        Assert.True(a.IsVisible && a.IsFocused);
        Assert.True(b.IsHidden);
    }
}
