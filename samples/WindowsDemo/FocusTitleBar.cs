/*
 * Paints an image by the focus of one window at a time. Follow subscribes and applies the present
 * focus at once, later events pass through Apply, and Unfollow detaches; the demo's windows call
 * the two from Initialize and Deinitialize.
 */
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Veltrane.UI;

namespace Halvessa;

/// <summary>Colours a window's title bar by its focus, following the window's focus events.</summary>
public sealed class FocusTitleBar : Component
{
    public Image? image;
    public Color focusedColor = new(0.18f, 0.49f, 0.88f);
    public Color unfocusedColor = new(0.48f, 0.51f, 0.58f);

    private FocusableWindow? followed;

    public Color CurrentColor => IsFocusedLook ? focusedColor : unfocusedColor;

    /// <summary>Whether the bar shows the focused colour now.</summary>
    public bool IsFocusedLook { get; private set; }

    public void Follow(FocusableWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        // Leaves the former window first, so following the same window twice does not subscribe
        // twice.
        Unfollow();
        followed = window;
        window.Focused += OnFocused;
        window.Unfocused += OnUnfocused;
        Apply(window.IsFocused);
    }

    public void Unfollow()
    {
        if (followed is null)
            return;
        followed.Focused -= OnFocused;
        followed.Unfocused -= OnUnfocused;
        followed = null;
    }

    private void OnFocused() => Apply(true);

    private void OnUnfocused() => Apply(false);

    private void Apply(bool focused)
    {
        IsFocusedLook = focused;
        // The look is recorded even without a living image, so CurrentColor still follows the
        // focus.
        if (image is { IsAlive: true } bar)
            bar.Color = CurrentColor;
    }
}
