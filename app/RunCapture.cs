using Runtime.Hosting;

namespace Halvessa;

/// <summary>What a run's mode tells the host: its own recorded input, when its picture is taken and how it is judged,
/// and when its scene is ready (the script's "wait scene ready").</summary>
public sealed record RunCapture
{
    /// <summary>The input the mode plays unless --input-script gives another.</summary>
    public string? InputScript { get; init; }

    /// <summary>With --screenshot: the picture is of the first frame after which this holds.</summary>
    public Func<bool>? Due { get; init; }

    /// <summary>Judges the picture: null when it shows what it should, else what is wrong.</summary>
    public Func<FrameCapture, string?>? Check { get; init; }

    public Func<bool>? Ready { get; init; }
}
