using Veltrane.Utility;

namespace Veltrane.ServerTime;

/// <summary>The engine's real time since start-up, noted on the main thread when created.</summary>
public sealed class EngineTimeSpanSource : ISpanSource
{
    private double receivedTimestamp = double.NaN;

    public EngineTimeSpanSource() => ThreadUtility.ExecuteOnMainThread(() => receivedTimestamp = Now());

    public double SecondsSinceReceived => double.IsNaN(receivedTimestamp) ? 0 : Now() - receivedTimestamp;

    private static double Now() => Runtime.Engine.CurrentOrNull?.Time.RealtimeSinceStartupAsDouble ?? 0;
}

/// <summary>The system's millisecond tick count (32-bit, wrapping).</summary>
public sealed class TickCount : ISpanSource
{
    private readonly int ticksWhenReceived = Environment.TickCount;

    public double SecondsSinceReceived => unchecked((uint)(Environment.TickCount - ticksWhenReceived)) / 1000.0;
}
