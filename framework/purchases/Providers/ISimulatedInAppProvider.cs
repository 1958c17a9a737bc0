namespace Veltrane.Purchases;

/// <summary>The simulated store's extra controls: a purchase's result chosen beforehand, and subscriptions driven by hand.</summary>
public interface ISimulatedInAppProvider : IInAppPurchasesProvider
{
    /// <summary>Every later purchase of the product fails with <paramref name="reason"/>, before any payment.</summary>
    void SetProductToAlwaysFail(string productId, PurchaseFailureReason reason);

    /// <summary>Later purchases of the product go through the store as a player's do.</summary>
    void SetProductToAlwaysSucceed(string productId);

    /// <summary>The reason a purchase of the product is set to fail with, or null.</summary>
    PurchaseFailureReason? GetFailureReason(string productId);

    void StartSubscription(string productId);

    void RenewSubscription(string productId);

    void ExpireSubscription(string productId);

    void CancelSubscription(string productId);

    bool GetSubscriptionState(string productId);

    /// <summary>"Active since {0:u}, renewed {1} times", or null without a running subscription.</summary>
    string? GetSubscriptionInfo(string productId);
}
