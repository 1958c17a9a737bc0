namespace Veltrane.Attribution;

public enum ConversionStatus
{
    Unspecified = 0,
    Received = 1,
    Failed = 2,
}

/// <summary>The attribution (MMP) service: its events, ad revenue reports and the install's conversion data.</summary>
[ServiceIdentifyingType]
public interface IAttributionService : ICoreService
{
    void SendEvent(string eventName);

    void LogAdRevenue(string monetizationNetwork, AdRevenueMediation mediation, double revenue, string revenueCurrency, Dictionary<string, string> revenueParameters);

    ConversionStatus ConversionDataStatus { get; }

    /// <summary>The install's conversion data, keys as the attribution vendor defines them ("af_status", "media_source", ...).</summary>
    IDictionary<string, object>? ConversionData { get; }

    event Action<IDictionary<string, object>>? ConversionDataReceived;

    event Action<string>? ConversionDataFailed;
}
