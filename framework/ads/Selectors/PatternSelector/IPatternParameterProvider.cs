namespace Veltrane.Advertisements.Selectors.PatternSelector;

/// <summary>The pattern selector's parameters for one unit, with its two pattern players and the paying-user state.</summary>
public interface IPatternParameterProvider
{
    /// <summary>Raised when the parameters or the current player change.</summary>
    Action? ParametersChanged { get; set; }

    bool EcpmOn { get; }

    bool PayerPatternOn { get; }

    string PayerPatternString { get; }

    string DefaultPatternString { get; }

    /// <summary>Revenue threshold per thousand impressions.</summary>
    double EcpmThreshold { get; }

    /// <summary>The house-ad unit's name ("Interstitial").</summary>
    string AdUnit { get; }

    bool DidUserBuySomething { get; }

    bool PersistData { get; }

    bool UseOpenRtbInNoFill { get; }

    /// <summary>US dollars.</summary>
    float OpenRtbBidFloor { get; }

    IPatternPlayer<PatternEntry>? PayerPatternPlayer { get; }

    IPatternPlayer<PatternEntry>? DefaultPatternPlayer { get; }

    /// <summary>The player a finished ad advances.</summary>
    IPatternPlayer<PatternEntry>? CurrentPlayer { get; set; }

    /// <summary>The time limit of every preparation the selector waits for, in milliseconds.</summary>
    int TimeoutMs { get; }

    void OnSuccessfulImpression();

    Task EnsureConfigLoaded(CancellationToken cancellationToken);

    void ReportSelectedProvider(MissedImpressionReport report);
}
