namespace Veltrane.Utility;

/// <summary>Elapsed time since construction, read from a <see cref="TimeProvider"/> (the bound engine's clock unless given).</summary>
public sealed class TimeTracker(TimeProvider? timeProvider = null)
{
    private readonly TimeProvider clock = timeProvider ?? Diagnostics.Performance.TimeProvider;
    private readonly long start = (timeProvider ?? Diagnostics.Performance.TimeProvider).GetTimestamp();

    public int Millis => (int)clock.GetElapsedTime(start).TotalMilliseconds;

    public string ElapsedMs => Millis + "ms";

    public override string ToString() => ElapsedMs;
}
