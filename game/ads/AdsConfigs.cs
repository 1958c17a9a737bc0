using Runtime.Content;
using Veltrane;

namespace Ads.Configs;

/// <summary>The interstitial rules of one A/B group.</summary>
[Serializable]
[RegisteredType]
public class InterstitialsVariantData
{
    public string groupName = "";
    public bool interstitialsEnabled;
    public bool interstitialsDisabledForPayers;
    public int matchesRequiredForInterstitials;

    /// <summary>Seconds of game time from the end of one interstitial to the next.</summary>
    public float interstitialsCooldownTime;
}

/// <summary>The node "InterstitialsConfig": interstitial rules by A/B group and the remove-ads popup's schedule.</summary>
[Serializable]
[RegisteredType]
public class InterstitialsConfig : ConfigNode
{
    public const string ConfigKey = "InterstitialsConfig";

    public List<InterstitialsVariantData> variants = new();
    public int firstRemoveAdsPopupShowGames = 6;
    public int firstRemoveAdsPopupIntervalInDays = 3;
    public int removeAdsPopupIntervalInDays = 7;

    public override string Key => ConfigKey;

    /// <summary>The variant at <paramref name="index"/>, the first one outside the list, null without any.</summary>
    public InterstitialsVariantData? GetVariantData(int index) =>
        index >= 0 && index < variants.Count ? variants[index] : variants.FirstOrDefault();
}

/// <summary>Whether one A/B group sees rewarded videos.</summary>
[Serializable]
[RegisteredType]
public class RewardedVideosVariantData
{
    public string variantName = "";
    public bool rewardedVideosEnabled;
}

/// <summary>The node "RewardedVideosConfig": rewarded videos on or off by A/B group.</summary>
[Serializable]
[RegisteredType]
public class RewardedVideosConfig : ConfigNode
{
    public const string ConfigKey = "RewardedVideosConfig";

    public List<RewardedVideosVariantData> variants = new();

    public override string Key => ConfigKey;

    /// <summary>The variant at <paramref name="index"/>, the first one outside the list, null without any.</summary>
    public RewardedVideosVariantData? GetVariantData(int index) =>
        index >= 0 && index < variants.Count ? variants[index] : variants.FirstOrDefault();
}
