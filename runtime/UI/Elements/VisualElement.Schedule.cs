/*
 * Keeps the element's scheduled items in its own list and hands them to the panel's scheduler
 * while attached. Detaching takes them out of that scheduler but not out of the list, so the next
 * attach, even to another panel, adds the active ones again.
 */
namespace Runtime.UI.Elements;

public partial class VisualElement : IVisualElementScheduler
{
    private List<ScheduledItem>? scheduled;

    /// <summary>Runs actions later, or repeatedly, while the element is shown.</summary>
    public IVisualElementScheduler schedule => this;

    IVisualElementScheduledItem IVisualElementScheduler.Execute(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Schedule(_ => action());
    }

    IVisualElementScheduledItem IVisualElementScheduler.Execute(Action<TimerState> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Schedule(action);
    }

    private ScheduledItem Schedule(Action<TimerState> action)
    {
        var item = new ScheduledItem(this, action);
        (scheduled ??= new List<ScheduledItem>()).Add(item);
        // With no panel yet, the item only waits in the list until AttachScheduled hands it over.
        panel?.Scheduler.Add(item);
        return item;
    }

    /// <summary>
    /// Attach must set panel before calling this.
    /// </summary>
    private void AttachScheduled()
    {
        if (scheduled is null)
            return;
        scheduled.RemoveAll(static i => i.Finished);
        foreach (var item in scheduled)
            if (item.isActive)
                panel!.Scheduler.Add(item);
    }

    internal void ForgetScheduled(ScheduledItem item) => scheduled?.Remove(item);

    /// <summary>
    /// Runs before Detach clears panel, which the loop still needs.
    /// </summary>
    private void DetachScheduled()
    {
        if (scheduled is null)
            return;
        foreach (var item in scheduled)
            panel!.Scheduler.Remove(item);
    }
}
