using System.Globalization;

namespace Vendors.LevelPlay;

/// <summary>What the SDK tells of one ad: its unit, format, the network that filled it and its revenue (USD an impression).</summary>
public sealed class LevelPlayAdInfo
{
    public LevelPlayAdInfo(string adUnitId, string adFormat, string adNetwork, double? revenue, string? placement = null)
    {
        AdUnitId = adUnitId;
        AdFormat = adFormat;
        AdNetwork = adNetwork;
        Revenue = revenue;
        Placement = placement;
        InstanceName = adUnitId;
    }

    public string AdUnitId { get; }

    public string AdFormat { get; }

    public string AdNetwork { get; }

    /// <summary>The network's instance; the stand-in names it after the unit.</summary>
    public string InstanceName { get; }

    public double? Revenue { get; }

    public string? Placement { get; }

    /// <summary>The same ad as shown at a placement.</summary>
    public LevelPlayAdInfo At(string? placement) => new(AdUnitId, AdFormat, AdNetwork, Revenue, placement);

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} revenue {3}", AdFormat, AdUnitId, AdNetwork, Revenue?.ToString(CultureInfo.InvariantCulture) ?? "none");
}

/// <summary>Why a load or a display failed.</summary>
public sealed class LevelPlayAdError(string adUnitId, int errorCode, string errorMessage)
{
    public const int NoFillCode = 509;
    public const int LoadAlreadyCalledCode = 627;
    public const int NotInitializedCode = 510;
    public const int NoAdToShowCode = 625;
    public const int PlacementCappedCode = 524;
    public const int DisplayFailedCode = 520;

    public string AdUnitId { get; } = adUnitId;

    public int ErrorCode { get; } = errorCode;

    public string ErrorMessage { get; } = errorMessage;

    public override string ToString() => $"{ErrorCode} {ErrorMessage}";
}

/// <summary>The reward of a rewarded ad.</summary>
public sealed class LevelPlayReward(string name, int amount)
{
    public string Name { get; } = name;

    public int Amount { get; } = amount;
}

/// <summary>What a successful start reports.</summary>
public sealed class LevelPlayConfiguration(bool isAdQualityEnabled)
{
    public bool IsAdQualityEnabled { get; } = isAdQualityEnabled;
}

/// <summary>Why the start failed.</summary>
public sealed class LevelPlayInitError(int errorCode, string errorMessage)
{
    public int ErrorCode { get; } = errorCode;

    public string ErrorMessage { get; } = errorMessage;

    public override string ToString() => $"{ErrorCode} {ErrorMessage}";
}

/// <summary>One paid impression.</summary>
public sealed class LevelPlayImpressionData(string? placement, double? revenue, string adNetwork, string adFormat, string instanceName, string adUnitId)
{
    public string? Placement { get; } = placement;

    public double? Revenue { get; } = revenue;

    public string AdNetwork { get; } = adNetwork;

    public string AdFormat { get; } = adFormat;

    public string InstanceName { get; } = instanceName;

    public string AdUnitId { get; } = adUnitId;
}

/// <summary>A revenue segment the user is filed under.</summary>
public sealed class LevelPlaySegment
{
    public string? SegmentName { get; set; }
}
