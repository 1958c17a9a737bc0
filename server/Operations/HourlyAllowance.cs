namespace Server.Operations;

/// <summary>
/// At most so many of something an hour per key (the accounts one address makes), on this instance: each key keeps the
/// times of its last uses in the hour, so a key holds no more than the allowance, and keys idle for an hour are dropped.
/// </summary>
public sealed class HourlyAllowance(TimeProvider time, int perHour)
{
    private static readonly TimeSpan Window = TimeSpan.FromHours(1);

    private readonly Dictionary<string, Queue<DateTimeOffset>> uses = new(StringComparer.Ordinal);
    private DateTimeOffset nextSweep = DateTimeOffset.MinValue;

    /// <summary>Keys with uses in the last hour.</summary>
    public int KeyCount
    {
        get
        {
            lock (uses)
                return uses.Count;
        }
    }

    /// <summary>Takes one use; when none is left, the wait until one is.</summary>
    public TimeSpan? TryTake(string key)
    {
        var now = time.GetUtcNow();
        lock (uses)
        {
            SweepIfDue(now);
            if (!uses.TryGetValue(key, out var queue))
                uses[key] = queue = new Queue<DateTimeOffset>();
            while (queue.Count > 0 && now - queue.Peek() >= Window)
                queue.Dequeue();
            if (queue.Count >= perHour)
                return queue.Peek() + Window - now;
            queue.Enqueue(now);
            return null;
        }
    }

    /// <summary>Gives back the last use of the key taken (it was not needed after all).</summary>
    public void GiveBack(string key)
    {
        lock (uses)
        {
            if (uses.TryGetValue(key, out var queue) && queue.Count > 0)
            {
                // The newest use is the last in the queue: rebuild without it.
                var kept = queue.Take(queue.Count - 1).ToList();
                queue.Clear();
                foreach (var use in kept)
                    queue.Enqueue(use);
            }
        }
    }

    private void SweepIfDue(DateTimeOffset now)
    {
        if (now < nextSweep)
            return;
        nextSweep = now + TimeSpan.FromMinutes(1);
        foreach (var (key, queue) in uses.ToList())
        {
            while (queue.Count > 0 && now - queue.Peek() >= Window)
                queue.Dequeue();
            if (queue.Count == 0)
                uses.Remove(key);
        }
    }
}
