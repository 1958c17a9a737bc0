namespace Veltrane.Advertisements.Selectors;

/// <summary>How the SDK selector mixes house ads in; <see cref="VelsdkSelectorAdUnitConfig.crossPromoAdMode"/> is carried, not consulted.</summary>
public enum CrossPromoAdMode
{
    Disabled = 0,
    NoFillOnly = 1,
    Interval = 2,
}

/// <summary>
/// One ad type's rules of the SDK selector. <see cref="cpAdInterval"/>: −1 mediation only, 0 house ads only when
/// mediation has no fill, 1 house ads always, n ≥ 2 a house ad first after n − 1 other ads, n ≤ −2 a house ad first
/// while the maximum allows.
/// </summary>
[Serializable]
public class VelsdkSelectorAdUnitConfig
{
    public int mediationTimeout = 15000;
    public int retryCount = 3;
    public int cpAdInterval;

    /// <summary>House ads per selector and run; 0 or less: no limit.</summary>
    public int crossPromoMaxNumber;

    /// <summary>Mediation earning less than this per thousand impressions yields to house ads.</summary>
    public double revenueThreshold;

    public CrossPromoAdMode crossPromoAdMode = CrossPromoAdMode.NoFillOnly;

    public bool CrossPromoPossibleFirst => true;
}

/// <summary>The node "VelsdkSelectorConfigNode": the SDK selector's rules per ad type, which remote values may override at start.</summary>
[Serializable]
public class VelsdkSelectorConfigNode : ConfigNode
{
    public const string ConfigKey = "VelsdkSelectorConfigNode";

    public bool importFirebaseConfig = true;
    public int firebaseConfigWaitTimeoutMs = 10000;
    public VelsdkSelectorAdUnitConfig? interstitialConfiguration;
    public VelsdkSelectorAdUnitConfig? rewardedVideoConfiguration;
    public VelsdkSelectorAdUnitConfig? bannerConfiguration;
    public int waitBeforeRetry = 100;

    public override string Key => ConfigKey;

    /// <summary>The node's configuration for the result type, or null.</summary>
    public VelsdkSelectorAdUnitConfig? ForResultType(Type resultType) => resultType switch
    {
        var t when t == typeof(IInterstitialAdResult) => interstitialConfiguration,
        var t when t == typeof(IRewardedAdResult) => rewardedVideoConfiguration,
        var t when t == typeof(IBannerAdResult) => bannerConfiguration,
        _ => null,
    };
}
