namespace Veltrane.Advertisements.Configuration;

/// <summary>How one ad unit is run: its selector and when its controller prepares by itself.</summary>
[Serializable]
public class AdvertisementsAdUnitConfiguration
{
    /// <summary>The unit's display name (its result interface's <see cref="AdUnitNameAttribute"/>).</summary>
    public string? adUnitName;

    /// <summary>The short name of the unit's result interface ("IRewardedAdResult"): the key the configuration is found by.</summary>
    public string? adUnitResultType;

    /// <summary>The full name of the selector type, generic over the result type, closed with the unit's interface when created.</summary>
    public string? selectorType = AdvertisementsConfigNode.PatternSelectorTypeName;

    public bool autoPrepare = true;
    public bool autoPrepareOnFinished = true;
    public bool autoRetryOnPrepareFailed = true;

    public bool AutoPrepareOnFinished => autoPrepare || autoPrepareOnFinished;

    public bool AutoPrepareOnPrepareFailed => autoPrepare || autoRetryOnPrepareFailed;
}
