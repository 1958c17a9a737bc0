using Runtime.Routines;
using Veltrane.UI;

namespace Veltrane;

/// <summary>A routine wait that hides a window and lasts until it is hidden (or can no longer become so).</summary>
public sealed class WaitForWindowHide : CustomWait
{
    public readonly IUIElement? window;

    public WaitForWindowHide(IUIElement? window)
    {
        this.window = window;
        window?.Hide();
    }

    /// <summary>Hides the window the UI service knows under <paramref name="key"/>.</summary>
    public WaitForWindowHide(string key)
        : this(Core.UI?.GetWindow(key))
    {
    }

    public override bool KeepWaiting =>
        window is not null && !window.IsHidden && (window.IsHiding || window.IsRegisteredInHideQueue);
}
