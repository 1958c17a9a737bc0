using System.Diagnostics;

namespace Server.Tests.Guilds;

/// <summary>Time the machine kept this process off the CPU: a thread of its own, which waits on nothing of the server,
/// sleeps a millisecond at a time and notes how much later than that it woke. A latency bound on the server then
/// counts only the rest; on an idle machine nothing is taken off.</summary>
internal sealed class CpuStalls : IDisposable
{
    /// <summary>A wake-up later than this past its sleep counts as a stall (the timer's own slack stays the server's).</summary>
    private static readonly long Slack = Stopwatch.Frequency / 1000;

    private readonly List<(long From, long To)> stalls = new();
    private readonly Thread thread;
    private volatile bool stopping;

    public CpuStalls()
    {
        thread = new Thread(Watch) { IsBackground = true, Name = "cpu stalls" };
        thread.Start();
    }

    private void Watch()
    {
        var wanted = Stopwatch.Frequency / 1000;
        while (!stopping)
        {
            var before = Stopwatch.GetTimestamp();
            Thread.Sleep(1);
            var after = Stopwatch.GetTimestamp();
            if (after - before > wanted + Slack)
                lock (stalls)
                    stalls.Add((before + wanted + Slack, after));
        }
    }

    /// <summary>The stalled part of the span between two timestamps.</summary>
    public TimeSpan Within(long from, long to)
    {
        long total = 0;
        lock (stalls)
        {
            foreach (var (start, end) in stalls)
                total += Math.Max(0, Math.Min(end, to) - Math.Max(start, from));
        }
        return TimeSpan.FromSeconds((double)total / Stopwatch.Frequency);
    }

    public void Dispose()
    {
        stopping = true;
        thread.Join();
    }
}
