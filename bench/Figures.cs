using System.Diagnostics;

namespace Bench;

/// <summary>Summary statistics of repeated measurements, and the warm-up every timed mode runs first.</summary>
public static class Figures
{
    /// <summary>How long code runs before it is timed: tiered compilation recompiles hot methods in the background
    /// after their first calls, and figures taken before that settles are several times the steady cost.</summary>
    public static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(2);

    public static double Median(IReadOnlyList<double> samples) => Percentile(samples, 0.5);

    /// <summary>The nearest-rank percentile (p in 0..1).</summary>
    public static double Percentile(IReadOnlyList<double> samples, double p)
    {
        if (samples.Count == 0)
            return double.NaN;
        var sorted = samples.Order().ToArray();
        var rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>Runs <paramref name="action"/> for at least <see cref="WarmUpTime"/> and <paramref name="minimumRuns"/>
    /// times, then waits a moment so the last recompilations queued in the background finish.</summary>
    public static void WarmUp(Action action, int minimumRuns = 10)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < minimumRuns || watch.Elapsed < WarmUpTime; i++)
            action();
        Thread.Sleep(200);
    }

    /// <summary>Bytes allocated on this thread while <paramref name="action"/> runs.</summary>
    public static long Allocated(Action action)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Times <paramref name="runs"/> runs of <paramref name="action"/> one by one (microseconds) and counts the bytes they allocate.</summary>
    public static (List<double> Samples, long Bytes) Measure(Action action, int runs)
    {
        var samples = new List<double>(runs);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < runs; i++)
        {
            var start = Stopwatch.GetTimestamp();
            action();
            samples.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
        }
        return (samples, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    public static string Megabytes(double bytes) => (bytes / (1024.0 * 1024.0)).ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + " MB";
}
