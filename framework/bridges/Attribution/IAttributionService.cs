namespace Veltrane.Attribution;

/// <summary>The attribution vendor as the game uses it: the install's conversion data, named events, purchases, ad
/// revenue and the additional data sent with the launch report.</summary>
[ServiceIdentifyingType]
public interface IAttributionService : ICoreService
{
    event Action<IReadOnlyDictionary<string, object>>? ConversionDataReceived;

    event Action<string>? ConversionDataFailed;

    /// <summary>A deferred deep link was found (members added after the first form have bodies, so fakes keep compiling).</summary>
    event Action<IReadOnlyDictionary<string, object>>? DeepLinkDataReceived
    {
        add { }
        remove { }
    }

    /// <summary>No deep link, or the look-up failed: "Deep link not found" or "Deep link Error:  " and the kind.</summary>
    event Action<string>? DeepLinkDataFailed
    {
        add { }
        remove { }
    }

    /// <summary>The vendor SDK has started (after the consents and the additional data).</summary>
    event Action? AttributionProviderStarted;

    ConversionStatus ConversionDataStatus { get; }

    bool IsAttributionProviderStarted { get; }

    /// <summary>The vendor SDK's own device id.</summary>
    string UniqueDeviceId { get; }

    /// <summary>The last conversion data of this run, or null.</summary>
    IReadOnlyDictionary<string, object>? ConversionData { get; }

    DeepLinkStatus DeepLinkDataStatus => DeepLinkStatus.Unspecified;

    /// <summary>The last deep link of this run, or null.</summary>
    IReadOnlyDictionary<string, object>? DeepLinkData => null;

    /// <summary>Starts the SDK when the consents allow; otherwise it starts once they arrive.</summary>
    void StartAttributionProvider();

    void SetCustomUserId(string customUserId);

    void SendEvent(string eventName);

    void SendEvent(string eventName, IReadOnlyDictionary<string, string>? parameters);

    void TrackPurchase(double revenue, string currency, string contentId);

    void TrackCustomPurchase(double revenue, string currency, string contentId, string purchaseSource);

    void LogAdRevenue(string monetizationNetwork, AdRevenueMediation mediation, double revenue, string revenueCurrency,
        IReadOnlyDictionary<string, string>? revenueParameters);

    /// <summary>Pairs sent with the launch report; an empty map sends nothing.</summary>
    void SetAdditionalData(IReadOnlyDictionary<string, string>? additionalData);
}

public enum ConversionStatus
{
    Unspecified = 0,
    Received = 1,
    Failed = 2,
}

public enum DeepLinkStatus
{
    Unspecified = 0,
    Found = 1,
    NotFound = 2,
    Error = 3,
}

/// <summary>Who mediated an ad whose revenue is reported.</summary>
public enum AdRevenueMediation
{
    LevelPlay = 0,
    SecondaryMediation = 1,
    Custom = 2,
    Direct = 3,

    /// <summary>Not reported to the attribution vendor.</summary>
    Other = 4,
}
