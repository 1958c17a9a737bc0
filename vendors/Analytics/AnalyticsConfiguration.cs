namespace Vendors.Analytics;

/// <summary>How loudly the SDK logs.</summary>
public enum AnalyticsLogLevel
{
    No = 0,
    Error = 1,
    Warning = 2,
    Info = 3,
    Debug = 4,
}

/// <summary>The platforms the SDK has application keys for.</summary>
public enum AnalyticsPlatform
{
    Android = 0,
    IOS = 1,
    Desktop = 2,
}

/// <summary>What the SDK is started with.</summary>
public sealed class AnalyticsConfiguration
{
    public string ApplicationVersion { get; init; } = "";

    public bool TrackingAvailability { get; init; } = true;

    public AnalyticsLogLevel LogLevel { get; init; } = AnalyticsLogLevel.Warning;

    /// <summary>The player's level when the SDK starts.</summary>
    public int CurrentLevel { get; init; } = 1;

    public string UserId { get; init; } = "";
}
