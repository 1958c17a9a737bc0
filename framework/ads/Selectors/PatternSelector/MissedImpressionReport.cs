/*
 * Carries the facts of one missed mediation ad from selection to analytics. PatternSelector
 * creates it when the pick gives way, then sets the offline flag and the final reason once a house
 * ad is the answer. After that ad has succeeded, ParametersLoader sends ToDictionary's result as
 * the event.
 */
using System.Globalization;

namespace Veltrane.Advertisements.Selectors.PatternSelector;

/// <summary>An ad mediation was picked for but did not fill, so a house ad took its place.</summary>
public class MissedImpressionReport
{
    public readonly float realtimeSinceStartup;
    public readonly Type? providerType;
    public readonly string adUnitName;
    public readonly string placement;
    /// <summary>
    /// Decides whether the report is sent at all: PatternSelector discards it when this is true.
    /// </summary>
    public bool wasOfflineFillCp;

    public MissedImpressionReport(float realtimeSinceStartup, string placement, Type? providerType, string adUnit, SelectionReason crossPromoSelectionReason)
    {
        this.realtimeSinceStartup = realtimeSinceStartup;
        this.placement = placement ?? "";
        this.providerType = providerType;
        adUnitName = adUnit ?? "";
        CrossPromoSelectionReason = crossPromoSelectionReason;
    }

    public SelectionReason CrossPromoSelectionReason { get; set; }

    /// <summary>The event's parameters, in the order the dashboards read them.</summary>
    public Dictionary<string, object> ToDictionary()
    {
        var unit = adUnitName.Replace("AdResult", "", StringComparison.Ordinal);
        if (unit.StartsWith('I'))
            unit = unit[1..];
        return new Dictionary<string, object>
        {
            ["providerType"] = providerType?.Name ?? "",
            ["adPlacement"] = placement,
            ["adUnitName"] = unit,
            ["timeSinceStartup"] = realtimeSinceStartup.ToString(CultureInfo.InvariantCulture),
            ["reason"] = CrossPromoSelectionReason.ToString(),
            ["wasOfflineFillCp"] = wasOfflineFillCp ? "True" : "False",
        };
    }
}
