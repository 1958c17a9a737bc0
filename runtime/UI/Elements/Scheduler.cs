namespace Runtime.UI.Elements;

/// <summary>Times of one run of a scheduled item, in milliseconds of the engine's unscaled clock.</summary>
public readonly record struct TimerState(long start, long now)
{
    /// <summary>Milliseconds since the item last ran (since it was scheduled, for the first run).</summary>
    public long deltaTime => now - start;
}

/// <summary>Schedules actions on an element (<c>element.schedule</c>).</summary>
public interface IVisualElementScheduler
{
    /// <summary>Runs <paramref name="action"/> at the panel's next update (or later, as the item is then told).</summary>
    IVisualElementScheduledItem Execute(Action action);

    IVisualElementScheduledItem Execute(Action<TimerState> action);
}

/// <summary>A scheduled action. It runs only while its element is in an enabled document's tree.</summary>
public interface IVisualElementScheduledItem
{
    VisualElement element { get; }

    /// <summary>Still due to run (not paused, not finished, not stopped by its condition).</summary>
    bool isActive { get; }

    /// <summary>The first run waits this many milliseconds from now.</summary>
    IVisualElementScheduledItem StartingIn(long delayMs);

    /// <summary>Runs again every this many milliseconds (0: once).</summary>
    IVisualElementScheduledItem Every(long intervalMs);

    /// <summary>Stops before the first run at which <paramref name="stopCondition"/> holds.</summary>
    IVisualElementScheduledItem Until(Func<bool> stopCondition);

    /// <summary>Runs once more, this many milliseconds from now.</summary>
    void ExecuteLater(long delayMs);

    void Pause();

    /// <summary>Runs again after its delay, counted from now.</summary>
    void Resume();
}

internal sealed class ScheduledItem(VisualElement owner, Action<TimerState> action) : IVisualElementScheduledItem
{
    private const long TicksPerMs = TimeSpan.TicksPerMillisecond;
    private long delay;
    private long interval;
    private Func<bool>? until;
    private bool active = true;
    // Engine ticks; long.MinValue: not yet armed (set at the first update that sees the item).
    private long due = long.MinValue;
    private long last = long.MinValue;

    public VisualElement element => owner;

    public bool isActive => active;

    /// <summary>Ran its last time (once, or stopped by its condition): never runs again.</summary>
    internal bool Finished { get; private set; }

    public IVisualElementScheduledItem StartingIn(long delayMs)
    {
        delay = Math.Max(0, delayMs) * TicksPerMs;
        Arm();
        return this;
    }

    public IVisualElementScheduledItem Every(long intervalMs)
    {
        interval = Math.Max(0, intervalMs) * TicksPerMs;
        return this;
    }

    public IVisualElementScheduledItem Until(Func<bool> stopCondition)
    {
        until = stopCondition;
        return this;
    }

    public void ExecuteLater(long delayMs)
    {
        delay = Math.Max(0, delayMs) * TicksPerMs;
        Resume();
    }

    public void Pause()
    {
        if (!active)
            return;
        active = false;
        owner.panel?.Scheduler.Remove(this);
    }

    public void Resume()
    {
        Arm();
        if (active)
            return;
        Finished = false;
        active = true;
        owner.panel?.Scheduler.Add(this);
    }

    /// <summary>The first run is due its delay after now; before the element has a panel, after its first update.</summary>
    private void Arm() => due = owner.panel is { } p ? p.Scheduler.Now + delay : long.MinValue;

    /// <summary>Runs the item when due; false once it is done.</summary>
    internal bool Tick(long now, Action<Exception, IVisualElementScheduledItem> fail)
    {
        if (!active)
            return false;
        if (due == long.MinValue)
            due = now + delay;
        if (now < due)
            return true;
        if (until is not null && until())
            return Finish();
        var state = new TimerState((last == long.MinValue ? due - delay : last) / TicksPerMs, now / TicksPerMs);
        last = now;
        try
        {
            action(state);
        }
        catch (Exception e)
        {
            fail(e, this);
        }
        if (!active)
            return false;
        if (interval <= 0)
            return Finish();
        // Due times step by the interval, not by when a frame happened to come, so ten runs a second stay ten.
        due += interval;
        if (due <= now)
            due = now + interval;
        return true;
    }

    private bool Finish()
    {
        active = false;
        Finished = true;
        return false;
    }
}

/// <summary>A panel's scheduled items, run once per update of its document on the engine's unscaled clock.</summary>
internal sealed class PanelScheduler(Runtime.Logging.EngineLog log)
{
    private readonly List<ScheduledItem> items = new();
    private ScheduledItem[] snapshot = [];

    /// <summary>Engine ticks of the unscaled clock at the last update.</summary>
    public long Now { get; private set; }

    public int Count => items.Count;

    public void Add(ScheduledItem item)
    {
        if (!items.Contains(item))
            items.Add(item);
    }

    public void Remove(ScheduledItem item) => items.Remove(item);

    public void Clear() => items.Clear();

    public void Tick(long now)
    {
        Now = now;
        if (items.Count == 0)
            return;
        // Over a copy: an action may schedule (it runs next update), pause or remove items.
        if (snapshot.Length < items.Count)
            snapshot = new ScheduledItem[Math.Max(items.Count, snapshot.Length * 2)];
        var count = items.Count;
        items.CopyTo(snapshot);
        for (var i = 0; i < count; i++)
        {
            var item = snapshot[i];
            snapshot[i] = null!;
            if (!items.Contains(item))
                continue;
            if (!item.Tick(now, Fail))
            {
                items.Remove(item);
                if (item.Finished)
                    item.element.ForgetScheduled(item);
            }
        }
    }

    private void Fail(Exception e, IVisualElementScheduledItem item) => log.Exception(e, item.element.ToString());
}
