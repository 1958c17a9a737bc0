namespace Veltrane.Purchases;

public enum PurchaseState
{
    Unspecified = 0,
    Succeeded = 1,
    Failed = 2,
    Pending = 3,
}

public enum ProductType
{
    None = 0,
    Consumable = 1,
    NonConsumable = 2,
    Subscription = 3,
}

/// <summary>A purchase as the store service reports it when it changes state.</summary>
public interface IPurchase
{
    /// <summary>The store handed back a purchase made earlier (a restore), not a new one.</summary>
    bool Restored { get; }

    PurchaseState State { get; }

    IProduct Product { get; }

    /// <summary>The verified base amount of the purchase (USD) as invariant decimal text; empty when none is known.</summary>
    string BaseCost { get; }

    string TransactionId { get; }

    /// <summary>The store's purchase token; the desktop store's transaction id.</summary>
    string Token => TransactionId;
}

/// <summary>An event about one product, such as a subscription that ended.</summary>
public class ProductEventArgs : EventArgs
{
    public ProductEventArgs(string productId) => ProductId = productId ?? "";

    public string ProductId { get; }
}

/// <summary>Restoring the purchases of one store failed.</summary>
public class RestorePurchasesFailedEventArgs : EventArgs
{
    public RestorePurchasesFailedEventArgs(string providerId, string message)
    {
        ProviderId = providerId ?? "";
        Message = message ?? "";
    }

    /// <summary>The store (purchase provider) whose restore failed.</summary>
    public string ProviderId { get; }

    /// <summary>What the store said.</summary>
    public string Message { get; }
}

/// <summary>A purchase the store service reports.</summary>
public sealed record Purchase(IProduct Product, string TransactionId, PurchaseState State, string BaseCost, bool Restored = false) : IPurchase;
