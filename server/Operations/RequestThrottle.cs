using System.Collections.Concurrent;

namespace Server.Operations;

/// <summary>A token bucket per client address: a burst allowance that refills at a steady rate.</summary>
public sealed class RequestThrottle
{
    private readonly ConcurrentDictionary<string, Bucket> buckets = new(StringComparer.Ordinal);
    private readonly TimeProvider time;
    private readonly int burst;
    private readonly int perSecond;

    public RequestThrottle(TimeProvider time, int burst, int perSecond)
    {
        this.time = time;
        this.burst = Math.Max(1, burst);
        this.perSecond = Math.Max(1, perSecond);
    }

    /// <summary>Takes one request from the client's allowance; when none is left, the seconds to wait.</summary>
    public int? TryTake(string client)
    {
        var bucket = buckets.GetOrAdd(client, _ => new Bucket { Tokens = burst, Stamp = time.GetTimestamp() });
        lock (bucket)
        {
            var now = time.GetTimestamp();
            var elapsed = time.GetElapsedTime(bucket.Stamp, now).TotalSeconds;
            bucket.Tokens = Math.Min(burst, bucket.Tokens + elapsed * perSecond);
            bucket.Stamp = now;
            if (bucket.Tokens >= 1)
            {
                bucket.Tokens -= 1;
                return null;
            }
            return Math.Max(1, (int)Math.Ceiling((1 - bucket.Tokens) / perSecond));
        }
    }

    private sealed class Bucket
    {
        public double Tokens;
        public long Stamp;
    }
}
