/*
 * Holds the settings the revenue trackers start from: switches, plus one threshold list per
 * destination and revenue kind, each with its own on/off flag. Validate brings the lists into the
 * ascending, zero-first form that ThresholdCalculator steps through by index. IapRevenueTracking
 * gives the three purchase lists to its calculators, which may later swap them for remote lists
 * when importFirebaseConfig is set.
 */
using Runtime.Content;

namespace Veltrane.BusinessLogic.Configuration;

/// <summary>The node "businessLogic": the switches and revenue thresholds of the revenue tracking.</summary>
[Serializable]
[RegisteredType]
public class BusinessLogicConfigNode : ConfigNode
{
    public const string ConfigKey = "businessLogic";
    public const string DefaultNodeFileName = "Business Logic Config Node";

    /// <summary>Read the remote-configuration values and let them override the node.</summary>
    public bool importFirebaseConfig = true;
    public bool facebookMediationClickedEvents;
    public bool mmpMediationClickedEvents;
    public bool tiktokMediationClickedEvents;
    public bool useDynamicRevenueFb;
    public bool useDynamicRevenueMmp;
    public bool useDynamicRevenueTikTok;
    public bool facebookCrossPromotionClickedEvents;
    public bool mmpCrossPromotionClickedEvents;
    public bool tikTokCrossPromotionClickedEvents;

    public ThresholdCalculatorConfiguration firebaseAdRevenueThresholds = new([0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 1f, 2f], true);
    public ThresholdCalculatorConfiguration mmpAdRevenueThresholds = new([0f, 0.3f, 0.4f, 0.5f, 0.7f, 1f, 2f], false);
    public ThresholdCalculatorConfiguration facebookAdRevenueThresholds = new(AppEventsAdRevenueThresholds, true);
    public ThresholdCalculatorConfiguration tikTokAdRevenueThresholds = new(AppEventsAdRevenueThresholds, true);
    /// <summary>
    /// A list of just 0 has no index 1 to step to, so no purchase threshold fires until longer
    /// lists come from the node's data or the remote values.
    /// </summary>
    public ThresholdCalculatorConfiguration mmpIapRevenueThresholds = new([0f], false);
    public ThresholdCalculatorConfiguration facebookIapRevenueThresholds = new([0f], false);
    public ThresholdCalculatorConfiguration tikTokIapRevenueThresholds = new([0f], false);

    /// <summary>Not read by the program.</summary>
    public bool debugMode;

    public override string Key => ConfigKey;

    private static float[] AppEventsAdRevenueThresholds =>
        [0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f, 1.5f, 2f, 2.5f, 3f, 3.5f, 4f, 4.5f, 5f, 10f, 20f, 50f];

    public override bool Validate()
    {
        // A null configuration is skipped and stays null; ThresholdCalculator then uses an empty
        // list instead. A list such as [2, 0.5] becomes [0, 0.5, 2].
        foreach (var configuration in new[]
        {
            firebaseAdRevenueThresholds, mmpAdRevenueThresholds, facebookAdRevenueThresholds, tikTokAdRevenueThresholds,
            mmpIapRevenueThresholds, facebookIapRevenueThresholds, tikTokIapRevenueThresholds,
        })
            configuration?.Validate();
        // Lists are repaired, not rejected, so the result is the base class's alone.
        return base.Validate();
    }
}
