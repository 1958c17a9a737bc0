/*
 * Carries an impression reported from outside the ad service in the IAdImpressionInfo shape, as
 * BusinessLogicFoldout does for its test button. The constructor sets everything once, and the
 * properties have no setters.
 */
using Veltrane.Advertisements;
using Veltrane.Attribution;

namespace Veltrane.BusinessLogic;

/// <summary>An impression that did not come through the ad service.</summary>
public sealed class CustomAdImpressionInfo : IAdImpressionInfo
{
    public const string LevelPlayMediation = "LevelPlay";
    public const string SecondaryMediationName = "SecondaryMediation";
    public const string CustomMediation = "Custom";

    public CustomAdImpressionInfo(AdRevenueMediation mediation, string placement, double revenue, string adNetwork, string adFormat, string adUnitId)
    {
        // Values other than the two named ones, even a number the enum does not define, become
        // "Custom" instead of throwing.
        Mediation = mediation switch
        {
            AdRevenueMediation.LevelPlay => LevelPlayMediation,
            AdRevenueMediation.SecondaryMediation => SecondaryMediationName,
            _ => CustomMediation,
        };
        // Null texts become empty, so readers need no null check; the revenue is stored as given.
        Placement = placement ?? "";
        Revenue = revenue;
        AdNetwork = adNetwork ?? "";
        AdFormat = adFormat ?? "";
        AdUnitId = adUnitId ?? "";
    }

    public string Mediation { get; }

    public string AdNetwork { get; }

    public string AdFormat { get; }

    public string AdUnitId { get; }

    public string Placement { get; }

    public double Revenue { get; }
}
