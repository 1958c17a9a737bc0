namespace Veltrane.CrossPromo;

/// <summary>Where the placement queues come from.</summary>
public interface IWaterfallsSource
{
    bool IsInitialized { get; }

    void Initialize(Func<AdUnit, IAdUnitController?> getAdController);

    void PrepareQueueByName(string queueName, bool cache);

    void Deinitialize();

    Task<IAdSignature> GetSkAdNetworkSignatureAsync(string promotedAppId, AdUnit adUnit, ushort fidelityType);

    /// <summary>The queue's selector parameters; safe to call from any thread.</summary>
    Task<SelectorData?> GetPatternSelectorDataAsync(AdUnit adUnit, string queueName, CancellationToken cancellationToken, TimeSpan? timeout = null);
}

/// <summary>A source that also fetches the more-games page.</summary>
public interface IMoreGamesWaterfallSource
{
    void AttachMoreGamesController(IMoreGamesController controller);
}

/// <summary>An install signature of the other mobile platform (never requested here).</summary>
public interface IAdSignature
{
    string Signature { get; }

    string Nonce { get; }

    long Timestamp { get; }

    ushort CampaignId { get; }

    string PromotedAppId { get; }

    string PromotingAppId { get; }
}
