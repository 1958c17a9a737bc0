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

/// <summary>A purchase the store service reports.</summary>
public sealed record Purchase(IProduct Product, string TransactionId, PurchaseState State, string BaseCost, bool Restored = false) : IPurchase;
