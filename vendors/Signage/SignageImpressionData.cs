namespace Vendors.Signage;

/// <summary>The ad format of an impression: its id and its name ("static", "video").</summary>
public sealed record SignageAdFormat(string id, string name);

/// <summary>One billboard impression as the network reports it; revenue is in <see cref="currency"/>.</summary>
public sealed record SignageImpressionData(
    string placementId,
    string currency,
    double netRevenue,
    string lineItemType,
    SignageAdFormat adFormat,
    string gameId = "",
    string countryCode = "",
    string platform = "");

/// <summary>The network's events, raised on the main thread.</summary>
public static class SignageEvents
{
    /// <summary>Raised once per billboard impression.</summary>
    public static event Action<SignageImpressionData>? ImpressionEvent;

    public static void RaiseImpression(SignageImpressionData impression)
    {
        ArgumentNullException.ThrowIfNull(impression);
        ImpressionEvent?.Invoke(impression);
    }
}
