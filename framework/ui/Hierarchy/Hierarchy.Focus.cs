namespace Veltrane.UI;

public abstract partial class Hierarchy
{
    private readonly Dictionary<Window, int> focusTransitions = new(ReferenceEqualityComparer.Instance);

    public void NotifyWindowWillShow(Window window)
    {
        WindowWillShow?.Invoke(window);
        if (window is IFocusable)
            TriggerFocusTransitionStarted(window);
    }

    public void NotifyWindowWillHide(Window window)
    {
        WindowWillHide?.Invoke(window);
        if (window is IFocusable)
            TriggerFocusTransitionStarted(window);
    }

    public void WindowWasShown(Window window) => WindowShown?.Invoke(window);

    /// <summary>Releases the focus-transition count the window's show or hide took, if it took one.</summary>
    public void ShowOrHideEnded(Window window)
    {
        if (window is IFocusable)
            TriggerFocusTransitionEnded(window);
    }

    public void WindowWasEnabled(Window window) => WindowEnabled?.Invoke(window);

    public void WindowWasDisabled(Window window) => WindowDisabled?.Invoke(window);

    public void TriggerFocusTransitionStarted(Window window)
    {
        focusTransitions[window] = focusTransitions.GetValueOrDefault(window) + 1;
        focusTransitionSemaphore.Raise();
    }

    /// <summary>
    /// Ends one focus transition of <paramref name="window"/>. A show that fails before it started (the history
    /// refused it) took no count, so only counts actually taken are released.
    /// </summary>
    public void TriggerFocusTransitionEnded(Window window)
    {
        if (!focusTransitions.TryGetValue(window, out var count))
            return;
        if (count <= 1)
            focusTransitions.Remove(window);
        else
            focusTransitions[window] = count - 1;
        focusTransitionSemaphore.Release();
    }

    /// <summary>Re-sorts <paramref name="window"/> in the render queue: above every window drawn below it, latest on top among equals.</summary>
    public void UpdateRenderQueue(Window window)
    {
        ArgumentNullException.ThrowIfNull(window);
        visibleWindows.Remove(window);
        var index = visibleWindows.Count;
        for (var i = 0; i < visibleWindows.Count; i++)
        {
            var other = visibleWindows[i];
            if (other.RenderLayer > window.RenderLayer || (other.RenderLayer == window.RenderLayer && other.RenderOffset > window.RenderOffset))
            {
                index = i;
                break;
            }
        }
        visibleWindows.Insert(index, window);
        SortWindow(window, index);
    }

    /// <summary>Puts <paramref name="window"/> in the focus stack by its power; it takes the focus when it lands on top.</summary>
    public void Focus(IFocusable window)
    {
        ArgumentNullException.ThrowIfNull(window);
        var power = PowerOf(window);
        var current = CurrentFocusedWindow;
        IFocusable? previous = current is not null && !ReferenceEquals(current, window) && power >= PowerOf(current) ? current : null;
        focusStack.Remove(window);
        var index = focusStack.Count;
        while (index > 0 && PowerOf(focusStack[index - 1]) > power)
            index--;
        focusStack.Insert(index, window);
        if (previous is not null)
        {
            previous.Unfocus();
            WindowUnfocused?.Invoke(previous);
        }
        if (ReferenceEquals(CurrentFocusedWindow, window) && !window.IsFocused)
        {
            window.Focus();
            WindowFocused?.Invoke(window);
        }
    }

    /// <summary>Takes <paramref name="window"/> out of the focus stack; when it had the focus, the new top gets it.</summary>
    public void Unfocus(IFocusable window)
    {
        ArgumentNullException.ThrowIfNull(window);
        var index = focusStack.IndexOf(window);
        if (index < 0)
            return;
        var wasTop = index == focusStack.Count - 1;
        focusStack.RemoveAt(index);
        if (!wasTop)
            return;
        if (window.IsFocused)
        {
            window.Unfocus();
            WindowUnfocused?.Invoke(window);
        }
        FocusTopIfNeeded();
    }

    public void FocusWindow(IFocusable window) => Focus(window);

    public void UnfocusWindow(IFocusable window) => Unfocus(window);

    /// <summary>The back action: hides the focused window and returns the window that will be current afterwards.</summary>
    public IWindow? HideCurrentFocusedWindow()
    {
        var focused = CurrentFocusedWindow;
        IWindow? next = null;
        if (focused is IHistoryTrigger trigger && ReferenceEquals(TopHistoryWindow, trigger) && history.Count > 1)
            next = history[^2] as IWindow;
        else if (focusStack.Count > 1)
            next = focusStack[^2] as IWindow;
        (focused as IUIElement)?.Hide();
        return next;
    }

    private void FocusTopIfNeeded()
    {
        if (CurrentFocusedWindow is { IsFocused: false } top)
        {
            top.Focus();
            WindowFocused?.Invoke(top);
        }
    }

    private static int PowerOf(IFocusable window) => (window as IUIElement)?.HierarchyPower ?? 0;
}
