namespace Vendors.Ads;

/// <summary>How every ad of the stand-in network ends; set by the app's "--ads" switch.</summary>
public enum AdOutcome
{
    /// <summary>Watched to the end.</summary>
    Finished = 0,

    /// <summary>Started and broke off with an error.</summary>
    Failed = 1,

    /// <summary>Closed by the player before the end.</summary>
    Canceled = 2,

    /// <summary>The network had no ad to show: the request fails at once, without an overlay.</summary>
    NoFill = 3,

    /// <summary>Ads are switched off for this player: nothing is shown.</summary>
    Off = 4,
}

/// <summary>The stand-in's settings: what its ads end with and how long the countdown runs.</summary>
public sealed class AdsOptions
{
    public AdOutcome Outcome { get; set; } = AdOutcome.Finished;

    /// <summary>Seconds of real time an overlay stays up before it reports.</summary>
    public float Seconds { get; set; } = 3f;

    /// <summary>"finished", "failed", "canceled", "nofill" or "off"; null for anything else.</summary>
    public static AdOutcome? ParseOutcome(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "finished" => AdOutcome.Finished,
        "failed" => AdOutcome.Failed,
        "canceled" or "cancelled" => AdOutcome.Canceled,
        "nofill" => AdOutcome.NoFill,
        "off" => AdOutcome.Off,
        _ => null,
    };
}
