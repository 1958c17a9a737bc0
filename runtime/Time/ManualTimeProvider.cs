/*
 * Keeps a wall time and a timestamp that move only inside Advance, which also runs the timer
 * callbacks on the calling thread. Advance repeatedly picks the earliest timer due by its end
 * time, moves the clock to that due time, re-arms or drops the timer, then calls it. Timers join
 * the shared list through Change and leave it through Dispose. One gate guards the clock, the list
 * and the schedules.
 */
namespace Runtime.Time;

/// <summary>
/// A clock that moves only when told: headless frames and tests advance it, so delays, time-outs and
/// stopwatches built on it are exact and repeatable.
/// </summary>
public sealed class ManualTimeProvider : TimeProvider
{
    private readonly object gate = new();
    private readonly List<ManualTimer> timers = new();
    private DateTimeOffset utcNow;
    private long timestamp;

    public ManualTimeProvider(DateTimeOffset? start = null)
    {
        utcNow = start ?? new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
    }

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    /// <summary>
    /// One timestamp unit is one TimeSpan tick, so Advance adds tick differences to the timestamp
    /// without converting.
    /// </summary>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override DateTimeOffset GetUtcNow()
    {
        lock (gate) return utcNow;
    }

    public override long GetTimestamp()
    {
        lock (gate) return timestamp;
    }

    /// <summary>Moves the clock forward and fires every timer that fell due, in due order.</summary>
    public void Advance(TimeSpan delta)
    {
        if (delta < TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(delta), "Time only moves forward.");
        DateTimeOffset end;
        lock (gate)
        {
            end = utcNow + delta;
        }
        // Searches afresh each pass because a callback may add, change or dispose timers; one it
        // sets due by the end fires in this same call. A timer repeating every second from 1 s
        // fires at 1, 2 and 3 under Advance(3.5) from zero, and the clock stops at 3.5.
        while (true)
        {
            ManualTimer? due = null;
            lock (gate)
            {
                // The strict comparison gives a tie to the timer listed first.
                foreach (var t in timers)
                    if (t.Due <= end && (due is null || t.Due < due.Due))
                        due = t;
                if (due is null)
                {
                    timestamp += (end - utcNow).Ticks;
                    utcNow = end;
                    return;
                }
                // A timer already due, such as one set with a zero delay, fires without moving the
                // clock.
                if (due.Due > utcNow)
                {
                    timestamp += (due.Due - utcNow).Ticks;
                    utcNow = due.Due;
                }
                due.Reschedule();
            }
            // Called with the gate released, so other threads can use the clock while the callback
            // runs.
            due.Fire();
        }
    }

    public void Advance(double seconds) => Advance(TimeSpan.FromTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond)));

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new ManualTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    private sealed class ManualTimer : ITimer
    {
        private readonly ManualTimeProvider owner;
        private readonly TimerCallback callback;
        private readonly object? state;
        private TimeSpan period;

        public ManualTimer(ManualTimeProvider owner, TimerCallback callback, object? state)
        {
            this.owner = owner;
            this.callback = callback;
            this.state = state;
        }

        public DateTimeOffset Due { get; private set; }

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (owner.gate)
            {
                // Removing first keeps a timer in the list at most once. An infinite due time
                // leaves it out, idle until changed again.
                owner.timers.Remove(this);
                this.period = period;
                if (dueTime == Timeout.InfiniteTimeSpan)
                    return true;
                Due = owner.utcNow + dueTime;
                owner.timers.Add(this);
            }
            return true;
        }

        // Called under the owner's lock.
        public void Reschedule()
        {
            owner.timers.Remove(this);
            // A zero or infinite period means one shot; re-arming with zero would keep the timer
            // due and Advance would not end.
            if (period != Timeout.InfiniteTimeSpan && period > TimeSpan.Zero)
            {
                Due += period;
                owner.timers.Add(this);
            }
        }

        public void Fire() => callback(state);

        public void Dispose()
        {
            lock (owner.gate) owner.timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
