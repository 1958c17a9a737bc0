/*
 * Measures elapsed time under string keys that callers share through one static dictionary.
 * StartExecution stores a running measurement, EndExecution stops it, and the TryGet methods read
 * it before or after that. Entries stay after being stopped, so a result can be read later.
 */
using System.Collections.Concurrent;
namespace Veltrane.Diagnostics;

/// <summary>Named stopwatches on the bound engine's clock.</summary>
public static class Performance
{
    public static ConcurrentDictionary<string, Execution> RegisteredExecutions { get; } = new(StringComparer.Ordinal);

    public static TimeProvider TimeProvider => Platform.EngineBinding.Clock;

    /// <summary>
    /// Starting a key again replaces its earlier measurement.
    /// </summary>
    public static void StartExecution(string key) => RegisteredExecutions[key] = new Execution(TimeProvider.GetTimestamp());

    public static void EndExecution(string key)
    {
        // Ending a key that was never started does nothing.
        if (!RegisteredExecutions.TryGetValue(key, out var execution))
            return;
        execution.Stop(TimeProvider.GetTimestamp());
        if (!Log.IsCreated)
        {
            var elapsed = execution.Elapsed(TimeProvider);
            // The cast drops fractions: 12.9 ms prints as 12 ms with 129000 ticks of 100 ns.
            EngineConsole.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "{0} Execution of \"{1}\" took {2} ms ({3} ticks)", "Performance:", key, (long)elapsed.TotalMilliseconds, elapsed.Ticks));
        }
    }

    public static bool TryGetExecutionTimeTicks(string key, out long ticks)
    {
        var found = RegisteredExecutions.TryGetValue(key, out var execution);
        // A measurement still running gives the time so far.
        ticks = found ? execution!.Elapsed(TimeProvider).Ticks : 0;
        return found;
    }

    public static bool TryGetExecutionTimeSeconds(string key, out double seconds)
    {
        var found = RegisteredExecutions.TryGetValue(key, out var execution);
        seconds = found ? execution!.Elapsed(TimeProvider).TotalSeconds : 0;
        return found;
    }

    public static void BeginProfilerSample(string sampleName)
    {
    }

    public static void EndProfilerSample()
    {
    }

    /// <summary>One named measurement: running from its start until stopped.</summary>
    public sealed class Execution(long startTimestamp)
    {
        /// <summary>
        /// Null while running; Elapsed then measures up to the present moment.
        /// </summary>
        private long? stopTimestamp;

        public void Stop(long timestamp) => stopTimestamp = timestamp;

        public TimeSpan Elapsed(TimeProvider provider) => provider.GetElapsedTime(startTimestamp, stopTimestamp ?? provider.GetTimestamp());
    }
}
