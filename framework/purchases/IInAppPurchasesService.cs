namespace Veltrane.Purchases;

/// <summary>A product of the platform store as the store describes it.</summary>
public interface IProduct
{
    /// <summary>The game's product id.</summary>
    string Id { get; }

    /// <summary>The store's product id.</summary>
    string StoreId { get; }

    /// <summary>True once the store has answered for the product; before that its price is unknown.</summary>
    bool Initialized { get; }

    /// <summary>The store's localized price text ("160.00 JPY"); empty until initialized.</summary>
    string Price { get; }

    /// <summary>The price without trailing zero decimals ("160 JPY").</summary>
    string TrimmedPrice { get; }

    double PriceAmount { get; }

    /// <summary>ISO currency code.</summary>
    string CurrencyCode { get; }

    ProductType Type { get; }
}

/// <summary>The platform store's products and purchases.</summary>
public interface IInAppPurchasesService : ICoreService
{
    /// <summary>The first product with that id, or null.</summary>
    IProduct? GetProduct(string productId);

    /// <summary>Buys the product; <paramref name="onResult"/> runs on the main thread with the paid transaction, or why there is none.</summary>
    void Purchase(string productId, Action<Vendors.Store.StorePurchaseResult> onResult);

    /// <summary>Takes the payment (the simulated store's payment endpoint), answering the transaction and its signed receipt.</summary>
    Func<string, CancellationToken, Task<Vendors.Store.StorePayment>>? Payment { get; set; }

    /// <summary>Paid transactions not finished yet, also those of earlier runs.</summary>
    IReadOnlyList<Vendors.Store.StoreTransaction> UnfinishedTransactions { get; }

    /// <summary>The transaction was granted: the store forgets it.</summary>
    void FinishTransaction(string transactionId);

    /// <summary>Raised on the main thread when a purchase changes state; a purchase the backend fulfils counts once.</summary>
    event Action<IPurchase>? PurchaseUpdated;

    /// <summary>Raised on the main thread when a subscription renews.</summary>
    event Action<IPurchase>? SubscriptionRenewed;

    /// <summary>Raised on the main thread when a subscription starts.</summary>
    event Action<IPurchase>? SubscriptionStarted
    {
        add { }
        remove { }
    }

    /// <summary>Raised on the main thread when a subscription ends (expired or cancelled).</summary>
    event Action<ProductEventArgs>? SubscriptionEnded
    {
        add { }
        remove { }
    }

    /// <summary>Raised on the main thread when restoring the purchases of a store fails.</summary>
    event Action<RestorePurchasesFailedEventArgs>? RestorePurchasesFailed
    {
        add { }
        remove { }
    }

    /// <summary>
    /// The backend fulfilled the transaction, verifying <paramref name="baseCost"/> (USD, invariant decimal text, empty
    /// when unknown): raises <see cref="PurchaseUpdated"/> with the purchase succeeded, once per transaction on this
    /// device, however often it is validated.
    /// </summary>
    void ReportFulfilled(Vendors.Store.StoreTransaction transaction, string? baseCost);
}
