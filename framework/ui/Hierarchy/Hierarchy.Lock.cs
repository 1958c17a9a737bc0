using Veltrane.UI.Internal;

namespace Veltrane.UI;

public abstract partial class Hierarchy
{
    /// <summary>Takes one count of the modal lock; the first count disables every visible window (over-modal HUDs refuse).</summary>
    public void Lock()
    {
        modalWindowsSemaphore.Raise();
        if (CurrentFocusedWindow is ModalWindow modal)
            modal.Disable();
    }

    /// <summary>Releases one count; the last one re-enables every visible window.</summary>
    public void Unlock()
    {
        modalWindowsSemaphore.Release();
        if (CurrentFocusedWindow is ModalWindow modal)
            modal.Enable();
    }

    private void OnModalLock()
    {
        foreach (var window in VisibleSnapshot())
            if (window.IsVisible && window.IsEnabled)
                window.DisableFromHierarchy(new DisableCallArgs { CallType = EnableCallType.UiLock });
    }

    private void OnModalUnlock()
    {
        foreach (var window in VisibleSnapshot())
            if (window.IsVisible && !window.IsEnabled)
                window.EnableFromHierarchy(new EnableCallArgs { CallType = EnableCallType.UiLock });
    }

    private List<Window> VisibleSnapshot() => visibleWindows.Where(w => w.IsAlive).ToList();
}
