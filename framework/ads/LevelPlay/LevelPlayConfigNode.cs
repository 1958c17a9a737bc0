namespace Veltrane.Advertisements.LevelPlay;

/// <summary>
/// The node "LevelPlayConfigNode": the mediation's app key and the consent service it follows, its switches, the ad
/// unit ids of each type, the ad unit manager's settings and the revenue segments.
/// </summary>
[Serializable]
public class LevelPlayConfigNode : ConfigNode
{
    public const string ConfigKey = "LevelPlayConfigNode";
    public const string DefaultServiceId = "Kq7mZr2Lw";

    public List<AdapterUseChoice> appleAdapters = [];
    public List<AdapterUseChoice> androidAdapters = [];
    public string appKey = "invalid";

    /// <summary>Another ad network's app id: carried, never read.</summary>
    public string networkAppId = "invalid";

    public string segmentName = "istestwithbid";
    public bool enableTestSuite = true;
    public bool enableMediationLogs;
    public string serviceId = DefaultServiceId;
    public bool shouldTrackNetworkState = true;
    public bool automaticRewardedLoading = true;
    public bool startMediationOnInitialization = true;
    public bool interstitialDynamicSegmentation;
    public bool rewardedDynamicSegmentation;
    public AdUnitsConfiguration? adUnitsConfiguration = new();
    public AdUnitManagerConfiguration? adUnitManagerConfiguration = new();

    public List<DynamicSegment> dynamicSegments =
    [
        new("HighestValuable", 300, 300),
        new("HigherValuable", 130, 150),
        new("HighValuable", 70, 90),
        new("Valuable", 50, 60),
        new("LowValuable", 30, 30),
        new("LowerValuable", 20, 20),
        new("LowestValuable", 0, 0),
    ];

    public override string Key => ConfigKey;

    /// <summary>The editor's check: the segments in descending order of their threshold, the ids looked at.</summary>
    public override bool Validate()
    {
        dynamicSegments = [.. (dynamicSegments ?? []).OrderByDescending(s => s.appleThreshold)];
        adUnitsConfiguration?.Validate();
        return base.Validate();
    }

    /// <summary>The ids of the type's units, trimmed; an empty list gives one empty id.</summary>
    public List<string> GetAdUnitIds<T>() where T : IAdResult
    {
        if (adUnitsConfiguration is null)
        {
            Log.Error("[LevelPlay] no ad unit configuration");
            adUnitsConfiguration = new AdUnitsConfiguration();
        }
        string ids;
        if (typeof(IRewardedAdResult).IsAssignableFrom(typeof(T)))
            ids = adUnitsConfiguration.rewardedIds;
        else if (typeof(T) == typeof(IInterstitialAdResult))
            ids = adUnitsConfiguration.interstitialIds;
        else if (typeof(T) == typeof(IBannerAdResult))
            ids = adUnitsConfiguration.bannerIds;
        else
            throw new ArgumentException("Invalid type provided " + typeof(T).Name);
        if (string.IsNullOrEmpty(ids))
            return [""];
        return ids.Split(',').Select(id => id.Trim()).ToList();
    }
}

/// <summary>The ad unit ids of each type, each a comma-separated list.</summary>
[Serializable]
public class AdUnitsConfiguration
{
    public const string NoIdsError = "[LevelPlay] no identifiers are set, ads will not work! Please use Nembrik IDs Importer to fetch updated identifiers. If this error persist, please contact ids team.";

    public string interstitialIds = "";
    public string rewardedIds = "";
    public string bannerIds = "";

    public bool Validate()
    {
        if (string.IsNullOrEmpty(interstitialIds) && string.IsNullOrEmpty(rewardedIds) && string.IsNullOrEmpty(bannerIds))
        {
            Log.Error(NoIdsError);
            return false;
        }
        return true;
    }
}

/// <summary>A revenue segment: the eCPM (USD a thousand impressions) a user's ads must stay at or below to be filed under it.</summary>
[Serializable]
public class DynamicSegment
{
    public string segmentName = "";
    public double appleThreshold;
    public double androidThreshold;

    public DynamicSegment()
    {
    }

    public DynamicSegment(string segmentName, double appleThreshold, double androidThreshold)
    {
        this.segmentName = segmentName;
        this.appleThreshold = appleThreshold;
        this.androidThreshold = androidThreshold;
    }
}

/// <summary>Whether a mediation network's adapter goes into the build.</summary>
[Serializable]
public class AdapterUseChoice
{
    public string adapterName = "";
    public bool use = true;
    public bool isRequired;
    public bool isDefault;
}
