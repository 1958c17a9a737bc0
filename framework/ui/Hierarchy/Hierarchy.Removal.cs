/*
 * Takes windows out of the hierarchy at two depths. Dropping hides a window and clears it from the
 * focus stack, history and render queue but leaves its key registered; removing also unregisters
 * it and cancels its tasks. Both change the lists shared with the rest of the class, and
 * afterwards the focus is settled on what remains.
 */
using Veltrane.UI.Internal;

namespace Veltrane.UI;

public abstract partial class Hierarchy
{
    /// <summary>Hides <paramref name="window"/> at once without hierarchy events and takes it out of focus, history and render queue.</summary>
    public void DropWindow(Window? window)
    {
        if (window is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(window)));
            return;
        }
        // Paired with the Unlock in Complete; if Complete never ran, this count would stay taken.
        CommandWorker.Lock();
        var completed = false;
        void Complete()
        {
            // A second run would release a lock count this drop does not own.
            if (completed)
                return;
            completed = true;
            // A window that is showing again by now keeps its places in the lists.
            if (!window.IsShowing)
                InternalDrop(window);
            CommandWorker.Unlock();
            // Another holder, such as an enclosing drop, still has the lock. With two nested
            // drops, only the one that frees the last count restores the top window and the focus.
            if (CommandWorker.IsLocked)
                return;
            if (TopHistoryWindow is Window top)
            {
                if (top.IsHidden)
                    top.Show();
                else if (top.IsVisible && top.IsDisabled)
                    top.Enable();
            }
            if (CurrentFocusedWindow is { IsFocused: false } focused)
            {
                focused.Focus();
                WindowFocused?.Invoke(focused);
            }
        }
        if ((!window.IsVisible || window.IsHiding) && !window.IsShowing)
            Complete();
        else
            ((IHierarchyManagedWindow)window).DropInternal(Complete);
    }

    public void DropWindowsFromGroup(string groupKey)
    {
        // The keys are copied first because a drop can show other windows and run handlers, which
        // may change the registry during the loop.
        var keys = windows.Where(pair => pair.Value.Group == groupKey).Select(pair => pair.Key).ToList();
        foreach (var key in keys)
            if (GetWindow(key) is Window window)
                DropWindow(window);
    }

    /// <summary>Unregisters the window: out of every list, deinitialized, its queued tasks removed and a running one aborted.</summary>
    public void RemoveWindow(string key)
    {
        if (key is null || !windows.TryGetValue(key, out var entry))
            return;
        var window = entry as Window;
        if (entry is IFocusable focusable)
            focusStack.Remove(focusable);
        if (entry is IHistoryTrigger trigger)
        {
            history.Remove(trigger);
            if (hideTransitions.Remove(trigger, out var transition))
                EndHistoryTransition(transition.From, transition.To);
        }
        if (window is not null)
            visibleWindows.Remove(window);
        windows.Remove(key);
        entry.KeyChanged -= OnWindowKeyChanged;
        // Runs after the window has left visibleWindows, so if this frees the last modal lock,
        // OnModalUnlock does not enable the window being removed.
        if (window is ModalWindow modal)
            modal.ReleaseModalLock();
        if (window is null)
            return;
        window.TryDeinitialize();
        CommandWorker.RemoveTask(t => ReferenceEquals(t.TargetElement, window));
        if (CommandWorker.CurrentTask is { } running && ReferenceEquals(running.TargetElement, window) && !running.IsFinished)
            running.Abort();
        while (focusTransitions.ContainsKey(window))
            TriggerFocusTransitionEnded(window);
        RemoveWindowInternal(window);
        FocusTopIfNeeded();
    }

    private void InternalDrop(Window window)
    {
        if (window is IFocusable focusable)
            focusStack.Remove(focusable);
        if (window is IHistoryTrigger trigger)
            history.Remove(trigger);
        visibleWindows.Remove(window);
    }
}
