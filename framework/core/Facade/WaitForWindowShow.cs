using Runtime.Routines;
using Veltrane.UI;

namespace Veltrane;

/// <summary>A routine wait that shows a window and lasts until it is visible (or can no longer become so).</summary>
public sealed class WaitForWindowShow : CustomWait
{
    public readonly IUIElement? window;

    public WaitForWindowShow(IUIElement? window)
    {
        this.window = window;
        window?.Show();
    }

    /// <summary>Shows the window the UI service knows under <paramref name="key"/>.</summary>
    public WaitForWindowShow(string key)
        : this(Core.UI?.GetWindow(key))
    {
    }

    public override bool KeepWaiting =>
        window is not null && !window.IsVisible && (window.IsShowing || window.IsRegisteredInShowQueue);
}
