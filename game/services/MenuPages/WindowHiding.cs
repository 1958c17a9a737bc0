using Veltrane;
using Veltrane.UI;
using Veltrane.UI.Internal;

namespace Project.Services;

/// <summary>Clearing stacked windows away before the menu jumps somewhere.</summary>
internal static class WindowHiding
{
    /// <summary>Drops the hidden windows from the history, then hides every visible focusable window without hierarchy events.</summary>
    public static void HideAllWindows()
    {
        if (Core.UI is not { } ui)
            return;
        foreach (var entry in ui.GetWindowsHistory())
            if (entry is IUIElement { IsVisible: false })
                ui.RemoveWindowFromHistory(entry);
        foreach (var window in ui.GetWindows<IFocusable>().ToList())
            if (window is UIElement { IsVisible: true } element)
                element.Hide(new HideCallArgs { TriggerHierarchyEvents = false });
    }
}
