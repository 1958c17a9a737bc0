namespace Veltrane.Advertisements.Selectors.PatternSelector;

/// <summary>Why a selection answered a house ad; the tracking text goes with the ad, the fallback fills are reported.</summary>
public enum SelectionReason
{
    CrossPromoNotSelected = 0,
    PreFill = 1,
    NoFill = 2,
    EcpmFill = 3,
    PatternFill = 4,
    PayerPatternFill = 5,
    FallbackFill = 6,
    OfflineFill = 7,
    MisconfigurationFill = 8,
}

public static class CrossPromoSelectionReasonExtensions
{
    public static string GetTrackingString(this SelectionReason reason) => reason switch
    {
        SelectionReason.PreFill => "pre-fill",
        SelectionReason.NoFill => "no-fill",
        SelectionReason.EcpmFill => "ecpm-fill",
        SelectionReason.PatternFill => "pattern-fill",
        SelectionReason.PayerPatternFill => "payer-pattern-fill",
        SelectionReason.FallbackFill => "fallback-fill",
        SelectionReason.OfflineFill => "offline-fill",
        SelectionReason.MisconfigurationFill => "misconfiguration-fill",
        _ => "unknown",
    };

    /// <summary>The analytics event of a report; the payer pattern's keeps its hyphen, as the dashboards know it.</summary>
    public static string GetFirebaseEventName(this SelectionReason reason) => reason switch
    {
        SelectionReason.PreFill => "cp_pre_fill",
        SelectionReason.NoFill => "cp_no_fill",
        SelectionReason.EcpmFill => "cp_ecpm_fill",
        SelectionReason.PatternFill => "cp_pattern_fill",
        SelectionReason.PayerPatternFill => "cp_payer-pattern_fill",
        SelectionReason.FallbackFill => "cp_fallback_fill",
        SelectionReason.OfflineFill => "cp_offline_fill",
        SelectionReason.MisconfigurationFill => "cp_misconfiguration_fill",
        _ => "cp_unknown",
    };

    /// <summary>The reasons a house ad stood in for mediation: only these are reported.</summary>
    public static bool IsFallbackFill(this SelectionReason reason) =>
        reason is SelectionReason.PreFill or SelectionReason.NoFill or SelectionReason.FallbackFill or SelectionReason.OfflineFill or SelectionReason.MisconfigurationFill;
}
