using Veltrane.Utility;

namespace Veltrane.ServerTime;

/// <summary>The engine's real time since start-up, noted on the main thread when created.</summary>
public sealed class EngineTimeSpanSource : ISpanSource
{
    private double receivedTimestamp = double.NaN;

    public EngineTimeSpanSource() => ThreadUtility.ExecuteOnMainThread(() => receivedTimestamp = Now());

    public double SecondsSinceReceived => double.IsNaN(receivedTimestamp) ? 0 : Now() - receivedTimestamp;

    private static double Now() => Platform.EngineBinding.Engine.Time.RealtimeSinceStartupAsDouble;
}

/// <summary>A monotonic count on the bound engine's clock, readable from any thread (the system tick count's role).</summary>
public sealed class TickCount : ISpanSource
{
    private readonly TimeProvider clock = Platform.EngineBinding.Clock;
    private readonly long received;

    public TickCount() => received = clock.GetTimestamp();

    public double SecondsSinceReceived => clock.GetElapsedTime(received).TotalSeconds;
}
