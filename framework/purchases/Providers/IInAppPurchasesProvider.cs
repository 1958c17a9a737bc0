namespace Veltrane.Purchases;

/// <summary>One store the purchase service sells through.</summary>
public interface IInAppPurchasesProvider
{
    string Id { get; }

    /// <summary>True once the store has described its products.</summary>
    bool ProductsInitialized { get; }

    /// <summary>The ids of the store's products of that type, in catalogue order.</summary>
    IReadOnlyList<string>? GetProductsByType(ProductType productType);

    /// <summary>Whether a subscription of that product is running.</summary>
    bool IsSubscriptionActive(string productId);

    /// <summary>Asks the store to describe its products (once, however often asked).</summary>
    void InitializeProducts();

    /// <summary>Hands back purchases made earlier; <paramref name="done"/> gets null on success, else why not.</summary>
    void RestorePurchases(bool shouldConsume, Action<string?> done);
}

/// <summary>The base of the providers: the subscription groups of the provider's configuration node.</summary>
public abstract class InAppPurchasesProvider : IInAppPurchasesProvider
{
    private readonly List<SubscriptionGroupDefinition> subscriptionGroups;

    protected InAppPurchasesProvider(IEnumerable<SubscriptionGroupDefinition>? groups) =>
        subscriptionGroups = (groups ?? []).Where(g => g is not null).ToList();

    public IReadOnlyList<SubscriptionGroupDefinition> SubscriptionGroups => subscriptionGroups;

    public abstract string Id { get; }

    public abstract bool ProductsInitialized { get; }

    public abstract IReadOnlyList<string>? GetProductsByType(ProductType productType);

    public abstract bool IsSubscriptionActive(string productId);

    public abstract void InitializeProducts();

    public abstract void RestorePurchases(bool shouldConsume, Action<string?> done);
}
