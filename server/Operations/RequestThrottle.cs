using System.Collections.Concurrent;

namespace Server.Operations;

/// <summary>Token buckets: one per client address for calls without a session (and for failed session checks), one
/// per player and kind of token for the rest, so players behind one address do not use up each other's allowance and
/// a player's sessions share one. Buckets that have refilled are dropped, so made-up keys cost no memory for long.</summary>
public sealed class RequestThrottle
{
    private static readonly TimeSpan SweepInterval = TimeSpan.FromSeconds(1);

    private readonly TimeProvider time;
    private readonly Allowance address;
    private readonly Allowance session;
    private long lastSweep;

    public RequestThrottle(TimeProvider time, int addressBurst, int addressPerSecond, int sessionBurst, int sessionPerSecond)
    {
        this.time = time;
        address = new Allowance(Math.Max(1, addressBurst), Math.Max(1, addressPerSecond));
        session = new Allowance(Math.Max(1, sessionBurst), Math.Max(1, sessionPerSecond));
        lastSweep = time.GetTimestamp();
    }

    /// <summary>Buckets held now, for both kinds.</summary>
    public int BucketCount => address.Buckets.Count + session.Buckets.Count;

    /// <summary>Takes one call from the address's allowance; when none is left, the real wait until one is.</summary>
    public TimeSpan? TryTakeAddress(string client) => TryTake(address, client);

    /// <summary>Takes one call from the allowance of a checked player (its key names the player and the kind of token).</summary>
    public TimeSpan? TryTakeSession(string player) => TryTake(session, player);

    private TimeSpan? TryTake(Allowance allowance, string key)
    {
        var now = time.GetTimestamp();
        SweepIfDue(now);
        while (true)
        {
            var bucket = allowance.Buckets.GetOrAdd(key, _ => new Bucket { Tokens = allowance.Burst, Stamp = now });
            lock (bucket)
            {
                // A sweep took it out meanwhile: take a fresh one.
                if (bucket.Removed)
                    continue;
                var elapsed = time.GetElapsedTime(bucket.Stamp, now).TotalSeconds;
                bucket.Tokens = Math.Min(allowance.Burst, bucket.Tokens + Math.Max(0, elapsed) * allowance.PerSecond);
                bucket.Stamp = now;
                if (bucket.Tokens >= 1)
                {
                    bucket.Tokens -= 1;
                    return null;
                }
                return TimeSpan.FromSeconds((1 - bucket.Tokens) / allowance.PerSecond);
            }
        }
    }

    private void SweepIfDue(long now)
    {
        var last = Interlocked.Read(ref lastSweep);
        if (time.GetElapsedTime(last, now) < SweepInterval || Interlocked.CompareExchange(ref lastSweep, now, last) != last)
            return;
        foreach (var allowance in new[] { address, session })
        {
            foreach (var (key, bucket) in allowance.Buckets)
            {
                lock (bucket)
                {
                    if (bucket.Tokens + time.GetElapsedTime(bucket.Stamp, now).TotalSeconds * allowance.PerSecond < allowance.Burst)
                        continue;
                    bucket.Removed = true;
                    allowance.Buckets.TryRemove(new KeyValuePair<string, Bucket>(key, bucket));
                }
            }
        }
    }

    private sealed record Allowance(double Burst, double PerSecond)
    {
        public ConcurrentDictionary<string, Bucket> Buckets { get; } = new(StringComparer.Ordinal);
    }

    private sealed class Bucket
    {
        public double Tokens;
        public long Stamp;
        public bool Removed;
    }
}
