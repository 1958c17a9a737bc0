/*
 * Forwards window lookups, focus and history calls to the hierarchy that BuildUI creates, and
 * keeps no state here. Without a hierarchy, before start or after shutdown, lookups give null or
 * an empty result and the forwarded commands do nothing. Subscribing to an event is stricter and
 * throws then, while unsubscribing is skipped. ShowWindow, HideWindow and PushWindowToHistory
 * resolve their key through GetWindow before acting.
 */
namespace Veltrane.UI;

// Window queries, focus, history and the hierarchy's events.
public partial class UIService
{
    public IWindow? GetWindow(string key) => hierarchy?.GetWindow(key);

    /// <summary>
    /// Derived types and implemented interfaces match too; when several windows do, the first in
    /// the hierarchy's order wins.
    /// </summary>
    public IWindow? GetWindow(Type windowType) => hierarchy?.GetWindows().FirstOrDefault(windowType.IsInstanceOfType);

    public T? GetWindow<T>() where T : class => hierarchy?.GetWindow<T>();

    public T? GetWindow<T>(string key) where T : class => hierarchy?.GetWindow<T>(key);

    public IEnumerable<T> GetWindows<T>() where T : class => hierarchy?.GetWindows<T>() ?? [];

    public IEnumerable<IWindow> GetWindows() => hierarchy?.GetWindows() ?? [];

    public IEnumerable<IWindow> GetWindows(Type type) => hierarchy?.GetWindows(type) ?? [];

    public object? GetCurrentFocusedWindow() => hierarchy?.CurrentFocusedWindow;

    public IHistoryTrigger? GetTopHistoryWindow() => hierarchy?.TopHistoryWindow;

    /// <summary>
    /// ToList copies the history, so changing the returned list does not touch the hierarchy's own.
    /// </summary>
    public List<IHistoryTrigger> GetWindowsHistory() => hierarchy?.WindowsHistory.ToList() ?? [];

    public void HideCurrentFocusedWindow() => hierarchy?.HideCurrentFocusedWindow();

    public void DropWindowsFromGroup(string groupKey) => hierarchy?.DropWindowsFromGroup(groupKey);

    /// <summary>
    /// Both failures are logged and leave the history as it was: a key that finds nothing, which
    /// includes a call before start, and a window that is no IHistoryTrigger.
    /// </summary>
    public void PushWindowToHistory(string windowKey)
    {
        var window = GetWindow(windowKey);
        if (window is null)
        {
            Log.ErrorFormat("Can't push window '{0}' to the history, because it can't be found in Core!", windowKey);
            return;
        }
        if (window is not IHistoryTrigger trigger)
        {
            Log.ErrorFormat("Can't push window '{0}' to the history, because it's not valid history trigger", windowKey);
            return;
        }
        // The hierarchy cannot be null here: without one GetWindow gives null, and that case has
        // returned.
        hierarchy!.AddWindowToHistory(trigger);
    }

    public void RemoveWindowFromHistory(IHistoryTrigger window) => hierarchy?.RemoveWindowFromHistory(window);

    public IWindow? ShowWindow(string key)
    {
        var window = GetWindow(key);
        window?.Show();
        return window;
    }

    public IWindow? HideWindow(string key)
    {
        var window = GetWindow(key);
        window?.Hide();
        return window;
    }

    /// <summary>
    /// Handlers are held by the hierarchy, so they do not carry over to one built by a later start.
    /// Once Deinitialize has cleared the field, removing is a no-op, which lets late teardown code
    /// unsubscribe without an exception.
    /// </summary>
    public event Action<IWindow>? WindowHidden { add => RequireHierarchy().WindowHidden += value; remove { if (hierarchy is { } h) h.WindowHidden -= value; } }

    public event Action<IWindow>? WindowShown { add => RequireHierarchy().WindowShown += value; remove { if (hierarchy is { } h) h.WindowShown -= value; } }

    public event Action<IWindow>? WindowDisabled { add => RequireHierarchy().WindowDisabled += value; remove { if (hierarchy is { } h) h.WindowDisabled -= value; } }

    public event Action<IWindow>? WindowEnabled { add => RequireHierarchy().WindowEnabled += value; remove { if (hierarchy is { } h) h.WindowEnabled -= value; } }

    public event Action<IWindow>? WindowWillShow { add => RequireHierarchy().WindowWillShow += value; remove { if (hierarchy is { } h) h.WindowWillShow -= value; } }

    public event Action<IWindow>? WindowWillHide { add => RequireHierarchy().WindowWillHide += value; remove { if (hierarchy is { } h) h.WindowWillHide -= value; } }

    public event Action<IFocusable>? WindowFocused { add => RequireHierarchy().WindowFocused += value; remove { if (hierarchy is { } h) h.WindowFocused -= value; } }

    public event Action<IFocusable>? WindowUnfocused { add => RequireHierarchy().WindowUnfocused += value; remove { if (hierarchy is { } h) h.WindowUnfocused -= value; } }

    public event Action<IHistoryTrigger?, IHistoryTrigger?>? HistoryTransitionWillStart
    {
        add => RequireHierarchy().HistoryTransitionWillStart += value;
        remove { if (hierarchy is { } h) h.HistoryTransitionWillStart -= value; }
    }

    public event Action<IHistoryTrigger?, IHistoryTrigger?>? HistoryTransitionEnded
    {
        add => RequireHierarchy().HistoryTransitionEnded += value;
        remove { if (hierarchy is { } h) h.HistoryTransitionEnded -= value; }
    }

    /// <summary>
    /// A second name for HistoryTransitionWillStart: both reach the same hierarchy event, so a
    /// handler added under one can be removed under the other.
    /// </summary>
    public event Action<IHistoryTrigger?, IHistoryTrigger?>? TransitionWillStart
    {
        add => HistoryTransitionWillStart += value;
        remove => HistoryTransitionWillStart -= value;
    }

    public event Action<IHistoryTrigger?, IHistoryTrigger?>? TransitionEnded
    {
        add => HistoryTransitionEnded += value;
        remove => HistoryTransitionEnded -= value;
    }
}
