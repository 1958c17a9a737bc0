using Veltrane.Utility;
using Vendors.Store;

namespace Veltrane.Purchases;

/// <summary>What the backend's store gives the purchase service: its own purchase (paid, validated, granted) and its
/// word when the server refuses a paid transaction.</summary>
public interface IPurchaseValidationHost
{
    /// <summary>Buys a product as a player does (the server's check, the payment, the receipt's validation); the
    /// callback gets whether it was granted. Set by the backend's store service when it takes the store.</summary>
    Action<string, Action<bool>>? RealMoneyPurchaseHandler { get; set; }

    /// <summary>The server refused the transaction, or its reply could not be read.</summary>
    void ReportValidationFailed(StoreTransaction transaction);
}

/// <summary>The providers of the purchase service, its operations over them, and the events of a purchase's steps.</summary>
public sealed partial class InAppPurchasesService : IPurchaseValidationHost
{
    private List<IInAppPurchasesProvider>? providerList;
    private bool initializingProducts;
    private bool restoring;

    /// <summary>The stores the service sells through, in configuration order (the simulated store alone here); null
    /// before the start.</summary>
    public IReadOnlyList<IInAppPurchasesProvider>? providers => providerList;

    /// <summary>The simulated store's provider, or null.</summary>
    public ISimulatedInAppProvider? Simulated => providerList?.OfType<ISimulatedInAppProvider>().FirstOrDefault();

    public Action<string, Action<bool>>? RealMoneyPurchaseHandler { get; set; }

    public event Action<IPurchase>? SubscriptionStarted;

    public event Action<IPurchase>? SubscriptionRenewed;

    public event Action<ProductEventArgs>? SubscriptionEnded;

    public event Action<IPurchase>? PurchaseValidationSucceeded;

    public event Action<IPurchase>? PurchaseValidationFailed;

    public event Action<IPurchase>? PurchaseFinalizationSucceeded;

    public event Action<ProductPurchaseEventArgs>? PurchaseFinalizationFailed;

    public event Action? ProductsInitializationStarted;

    public event Action? ProductsInitializationFailed;

    public event Action? RestorePurchasesStarted;

    public event Action<RestorePurchasesFailedEventArgs>? RestorePurchasesFailed;

    private void CreateProviders(SimulatedStore current, TimeProvider clock)
    {
        var node = Core.Config?.GetConfigNode<SimulatedInAppProviderNode>(SimulatedInAppProviderNode.ConfigKey);
        providerList = [new SimulatedInAppProvider(this, current, clock, node)];
    }

    private void ClearProviders()
    {
        providerList = null;
        finishedProducts.Clear();
        initializingProducts = false;
        restoring = false;
    }

    /// <summary>Asks every provider to describe its products, unless that is under way.</summary>
    public void InitializeProducts()
    {
        if (providerList is not { } list || initializingProducts)
            return;
        initializingProducts = true;
        ProductsInitializationStarted?.Invoke();
        if (!list.Any(p => Enum.GetValues<ProductType>().Any(t => p.GetProductsByType(t) is { Count: > 0 })))
        {
            initializingProducts = false;
            Log.Error("[Purchases] No provider has products configured.");
            ProductsInitializationFailed?.Invoke();
            return;
        }
        foreach (var provider in list)
            provider.InitializeProducts();
        initializingProducts = false;
    }

    /// <summary>Asks every provider to hand back earlier purchases, unless a restore is under way.</summary>
    public void RestorePurchases(bool shouldConsume)
    {
        if (providerList is not { } list || restoring)
            return;
        restoring = true;
        RestorePurchasesStarted?.Invoke();
        var waiting = list.Count;
        foreach (var provider in list)
        {
            provider.RestorePurchases(shouldConsume, error =>
            {
                if (error is not null)
                {
                    Log.Error($"[Purchases] {provider.Id} could not restore its purchases: {error}");
                    RestorePurchasesFailed?.Invoke(new RestorePurchasesFailedEventArgs(provider.Id, error));
                }
                if (--waiting == 0)
                    restoring = false;
            });
        }
        if (list.Count == 0)
            restoring = false;
    }

    /// <summary>
    /// Buys the product through the provider with that id as a player's purchase goes: the backend checks, the store
    /// takes the payment, the server grants what the signed receipt proves. False, with the error logged, when the
    /// provider or the product is unknown or nothing can take the purchase.
    /// </summary>
    public bool Purchase(string providerId, string productId, Action<bool>? done = null)
    {
        if (providerList?.FirstOrDefault(p => p.Id == providerId) is not { } provider)
            return Refuse($"[Purchases] There is no purchase provider '{providerId}'.");
        if (GetProduct(productId) is not { } product || !Enum.GetValues<ProductType>().Any(t => provider.GetProductsByType(t)?.Contains(productId) == true))
            return Refuse($"[Purchases] {providerId} has no product '{productId}'.");
        if (!product.Initialized)
            return Refuse($"[Purchases] {productId} cannot be bought before the store has described its products.");
        if (RealMoneyPurchaseHandler is not { } handler)
            return Refuse($"[Purchases] {productId} cannot be bought: nothing holds the player's session to take the purchase.");
        handler(productId, ok => done?.Invoke(ok));
        return true;

        bool Refuse(string error)
        {
            Log.Error(error);
            done?.Invoke(false);
            return false;
        }
    }

    public void ReportValidationFailed(StoreTransaction transaction)
    {
        ArgumentNullException.ThrowIfNull(transaction);
        var purchase = new Purchase(ProductOrUnlisted(transaction.ProductId), transaction.TransactionId, PurchaseState.Failed, "");
        ThreadUtility.ExecuteOnMainThread(() => PurchaseValidationFailed?.Invoke(purchase));
    }

    /// <summary>The result handed on, a failed or cancelled one first reported as a failed purchase.</summary>
    private Action<StorePurchaseResult> ReportingFailures(string productId, Action<StorePurchaseResult> onResult) => result =>
    {
        if (result.State != StorePurchaseState.Succeeded)
        {
            var purchase = new Purchase(ProductOrUnlisted(productId), "", PurchaseState.Failed, "");
            ThreadUtility.ExecuteOnMainThread(() => PurchaseUpdated?.Invoke(purchase));
        }
        onResult(result);
    };

    /// <summary>Transactions finished in this run, by id, so a second finish still names its product.</summary>
    private readonly Dictionary<string, string> finishedProducts = new(StringComparer.Ordinal);

    private void ReportFinished(string transactionId, StoreTransaction? held)
    {
        if (held is null)
        {
            var known = transactionId is not null && finishedProducts.TryGetValue(transactionId, out var id) ? id : "";
            var failed = new ProductPurchaseEventArgs(known, transactionId ?? "", PurchaseFailureReason.AlreadyFinalized, $"The store holds no transaction {transactionId}.");
            ThreadUtility.ExecuteOnMainThread(() => PurchaseFinalizationFailed?.Invoke(failed));
            return;
        }
        finishedProducts[held.TransactionId] = held.ProductId;
        var purchase = new Purchase(ProductOrUnlisted(held.ProductId), held.TransactionId, PurchaseState.Succeeded, "");
        ThreadUtility.ExecuteOnMainThread(() => PurchaseFinalizationSucceeded?.Invoke(purchase));
    }

    internal void RaiseSubscriptionStarted(string productId)
    {
        var purchase = new Purchase(ProductOrUnlisted(productId), "", PurchaseState.Succeeded, "");
        SubscriptionStarted?.Invoke(purchase);
    }

    internal void RaiseSubscriptionRenewed(string productId)
    {
        var purchase = new Purchase(ProductOrUnlisted(productId), "", PurchaseState.Succeeded, "");
        SubscriptionRenewed?.Invoke(purchase);
    }

    internal void RaiseSubscriptionEnded(string productId) => SubscriptionEnded?.Invoke(new ProductEventArgs(productId));
}
