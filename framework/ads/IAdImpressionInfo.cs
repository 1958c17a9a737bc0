namespace Veltrane.Advertisements;

/// <summary>One paid ad impression as the mediation reports it.</summary>
public interface IAdImpressionInfo
{
    string Mediation { get; }

    string AdNetwork { get; }

    string AdFormat { get; }

    string AdUnitId { get; }

    string Placement { get; }

    /// <summary>The revenue of this one impression, USD.</summary>
    double Revenue { get; }
}

/// <summary>An impression reported by a mediation adapter.</summary>
public sealed class AdImpressionInfo(string mediation, string placement, double revenue, string adNetwork, string adFormat, string adUnitId) : IAdImpressionInfo
{
    public string Mediation { get; } = mediation ?? "";

    public string AdNetwork { get; } = adNetwork ?? "";

    public string AdFormat { get; } = adFormat ?? "";

    public string AdUnitId { get; } = adUnitId ?? "";

    public string Placement { get; } = placement ?? "";

    public double Revenue { get; } = revenue;
}
