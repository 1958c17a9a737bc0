using System.Globalization;
using Runtime.Content;
using Vendors.Store;

namespace Veltrane.Purchases;

/// <summary>The node "SimulatedInAppProvider": the simulated store's subscription groups.</summary>
[Serializable]
[RegisteredType]
public class SimulatedInAppProviderNode : ConfigNode
{
    public const string ConfigKey = "SimulatedInAppProvider";

    public List<SubscriptionGroupDefinition> subscriptionGroups = [];

    public override string Key => ConfigKey;
}

/// <summary>
/// The simulated store as a provider of the purchase service. Its products are the store catalogue's; a purchase set
/// to fail fails in the service before any payment. Subscriptions are kept for the run only: the desktop store sells
/// none of its own, so a tester starts, renews and ends them here, and the service raises its subscription events.
/// Restoring has nothing to do: the backend validates the store's unfinished transactions after every login.
/// </summary>
public sealed class SimulatedInAppProvider : InAppPurchasesProvider, ISimulatedInAppProvider
{
    public const string ProviderId = "simulated";

    private readonly SimulatedStore store;
    private readonly TimeProvider clock;
    private readonly InAppPurchasesService service;
    private readonly Dictionary<string, PurchaseFailureReason> failing = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Subscription> subscriptions = new(StringComparer.Ordinal);

    private sealed class Subscription(DateTimeOffset started)
    {
        public DateTimeOffset Started { get; } = started;

        public int Renewals { get; set; }
    }

    internal SimulatedInAppProvider(InAppPurchasesService service, SimulatedStore store, TimeProvider clock, SimulatedInAppProviderNode? node)
        : base(node?.subscriptionGroups)
    {
        this.service = service;
        this.store = store;
        this.clock = clock;
    }

    public override string Id => ProviderId;

    public override bool ProductsInitialized => store.ProductsInitialized;

    public override IReadOnlyList<string> GetProductsByType(ProductType productType) =>
        store.Products.Where(p => InAppPurchasesService.ParseType(p.Type) == productType).Select(p => p.ProductId).ToList();

    public override bool IsSubscriptionActive(string productId) => GetSubscriptionState(productId);

    public override void InitializeProducts() => _ = store.InitializeAsync();

    public override void RestorePurchases(bool shouldConsume, Action<string?> done) => done(null);

    public void SetProductToAlwaysFail(string productId, PurchaseFailureReason reason)
    {
        ArgumentNullException.ThrowIfNull(productId);
        failing[productId] = reason;
    }

    public void SetProductToAlwaysSucceed(string productId)
    {
        ArgumentNullException.ThrowIfNull(productId);
        failing.Remove(productId);
    }

    public PurchaseFailureReason? GetFailureReason(string productId) =>
        productId is not null && failing.TryGetValue(productId, out var reason) ? reason : null;

    public void StartSubscription(string productId)
    {
        ArgumentNullException.ThrowIfNull(productId);
        subscriptions[productId] = new Subscription(clock.GetUtcNow());
        service.RaiseSubscriptionStarted(productId);
    }

    public void RenewSubscription(string productId)
    {
        if (productId is null || !subscriptions.TryGetValue(productId, out var running))
        {
            Log.Warning($"[Purchases] {productId} has no simulated subscription to renew; start one first.");
            return;
        }
        running.Renewals++;
        service.RaiseSubscriptionRenewed(productId);
    }

    public void ExpireSubscription(string productId) => End(productId);

    public void CancelSubscription(string productId) => End(productId);

    private void End(string productId)
    {
        if (productId is null || !subscriptions.Remove(productId))
            return;
        service.RaiseSubscriptionEnded(productId);
    }

    public bool GetSubscriptionState(string productId) => productId is not null && subscriptions.ContainsKey(productId);

    public string? GetSubscriptionInfo(string productId) =>
        productId is not null && subscriptions.TryGetValue(productId, out var running)
            ? string.Format(CultureInfo.InvariantCulture, "Active since {0:u}, renewed {1} times", running.Started.UtcDateTime, running.Renewals)
            : null;
}
