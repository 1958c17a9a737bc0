using Veltrane.UI.Internal;

namespace Veltrane.UI;

public abstract partial class Hierarchy
{
    // Every history transition that starts is ended exactly once: by the show that carries it, or by the end of
    // the hide that started it when no show took it over.
    private readonly Dictionary<ShowCallArgs, (IHistoryTrigger? From, IHistoryTrigger? To)> showTransitions = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<IHistoryTrigger, (IHistoryTrigger? From, IHistoryTrigger? To)> hideTransitions = new(ReferenceEqualityComparer.Instance);

    public IHistoryTrigger? TopHistoryWindow => history.Count > 0 ? history[^1] : null;

    /// <summary>A copy of the history, bottom first.</summary>
    public List<IHistoryTrigger> WindowsHistory => new(history);

    /// <summary>0 for the top, 1 for the entry below and so on; -1 when absent.</summary>
    public int GetHistoryPosition(IHistoryTrigger window)
    {
        var index = history.IndexOf(window);
        return index < 0 ? -1 : history.Count - 1 - index;
    }

    /// <summary>Inserts (or moves) <paramref name="window"/> above every entry of equal or lower power; returns the index of the entry below it, -1 for none.</summary>
    public int AddWindowToHistory(IHistoryTrigger window)
    {
        ArgumentNullException.ThrowIfNull(window);
        history.Remove(window);
        var index = history.Count;
        while (index > 0 && history[index - 1].HierarchyPower > window.HierarchyPower)
            index--;
        history.Insert(index, window);
        return index - 1;
    }

    public void RemoveWindowFromHistory(IHistoryTrigger window) => history.Remove(window);

    public void RebuildWindowHistory(IHistoryTrigger window)
    {
        history.Clear();
        history.Add(window);
    }

    /// <summary>
    /// A standard window's show enters the history: it runs at once when the history is empty or the window is its
    /// top; otherwise the window below decides when it continues (after its own hide, or together with it).
    /// </summary>
    public void RegisterHistoryTriggerShow(StandardWindow window, ShowCallArgs args, Action continueShow, Action failShow)
    {
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(args);
        if (history.Count == 0)
        {
            history.Add(window);
            StartShowTransition(args, null, window);
            continueShow();
            return;
        }
        if (ReferenceEquals(TopHistoryWindow, window))
        {
            continueShow();
            return;
        }
        var below = AddWindowToHistory(window);
        if (below < 0)
        {
            StartShowTransition(args, null, window);
            continueShow();
            return;
        }
        var previous = history[below];
        if (!ReferenceEquals(TopHistoryWindow, window))
        {
            // A window of lower power than the top waits below it: it shows without moving the history.
            continueShow();
            return;
        }
        StartShowTransition(args, previous, window);
        previous.ReactOnShowCall(window, continueShow, failShow);
    }

    /// <summary>A standard window's hide moves the history: as the top it leaves it and the window below reacts.</summary>
    public void HistoryTriggerHide(StandardWindow window, HideCallArgs args)
    {
        ArgumentNullException.ThrowIfNull(window);
        ArgumentNullException.ThrowIfNull(args);
        if (args.TriggerHierarchyEvents)
        {
            if (history.Count == 0)
            {
                Exceptions.Throw(new InvalidOperationException(
                    "History call trigger was called, but no window is present in history! (call from window: " + window.Key + ")"));
                return;
            }
            if (!history.Contains(window))
            {
                Exceptions.Throw(new InvalidOperationException(
                    "History call trigger was called but the window is not present in history(" + window.Key + ")"));
                return;
            }
        }
        if (ReferenceEquals(TopHistoryWindow, window))
        {
            history.RemoveAt(history.Count - 1);
            if (args.TriggerHierarchyEvents && TopHistoryWindow is { } next)
            {
                StartHideTransition(window, next);
                next.ReactOnHideCall(window);
            }
            else
                StartHideTransition(window, null);
            return;
        }
        if (args.callType != CallType.History)
            history.Remove(window);
    }

    /// <summary>The hide of <paramref name="window"/> ended: a transition it started and no show took over ends now.</summary>
    public void HistoryHideEnded(StandardWindow window)
    {
        if (hideTransitions.Remove(window, out var transition))
            EndHistoryTransition(transition.From, transition.To);
    }

    /// <summary>The transition started by the hide of <paramref name="hiding"/> will end with the show <paramref name="args"/>.</summary>
    public void HandHistoryTransitionToShow(IHistoryTrigger hiding, IHistoryTrigger showing, ShowCallArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!hideTransitions.Remove(hiding, out var transition))
            return;
        showTransitions[args] = transition;
        // A show that never runs (cancelled in the queue) still ends the transition.
        args.AddFailCallback(() => EndHistoryTransitionOf(args));
    }

    /// <summary>Ends the history transition the show <paramref name="args"/> carries, if any.</summary>
    public void EndHistoryTransitionOf(ShowCallArgs args)
    {
        if (showTransitions.Remove(args, out var transition))
            EndHistoryTransition(transition.From, transition.To);
    }

    private void StartShowTransition(ShowCallArgs args, IHistoryTrigger? from, IHistoryTrigger to)
    {
        StartHistoryTransition(from, to);
        showTransitions[args] = (from, to);
        args.AddFailCallback(() => EndHistoryTransitionOf(args));
    }

    private void StartHideTransition(IHistoryTrigger from, IHistoryTrigger? to)
    {
        if (hideTransitions.Remove(from, out var stale))
            EndHistoryTransition(stale.From, stale.To);
        StartHistoryTransition(from, to);
        hideTransitions[from] = (from, to);
    }

    private void StartHistoryTransition(IHistoryTrigger? from, IHistoryTrigger? to)
    {
        if (historyTransitionsSemaphore.IsUnlocked)
            HistoryTransitionWillStart?.Invoke(from, to);
        historyTransitionsSemaphore.Raise();
    }

    private void EndHistoryTransition(IHistoryTrigger? from, IHistoryTrigger? to)
    {
        if (historyTransitionsSemaphore.IsUnlocked)
            return;
        historyTransitionsSemaphore.Release();
        if (historyTransitionsSemaphore.IsUnlocked)
            HistoryTransitionEnded?.Invoke(from, to);
    }
}
