using System.Text.Json;
using System.Text.Json.Nodes;
using Runtime.Content;
using Veltrane;
using Veltrane.PlayFab;
using Veltrane.Purchases;
using Veltrane.Serialization.Json;
using Vendors.PlayFab;
using Vendors.Store;

namespace Tarvik.Backend.StorePurchase.PlayFab;

/// <summary>The server's answer under "storeCatalogData".</summary>
[Serializable]
public class StoreCatalogData
{
    public List<CatalogItemData>? items;
}

/// <summary>The arguments of "StoreValidatePurchase": the store's signed receipt, or for a transaction paid before
/// receipts, the transaction id the server recorded.</summary>
public class ValidatePurchaseArgs
{
    public string productId { get; set; } = "";

    public string? receipt { get; set; }

    public string transactionId { get; set; } = "";
}

/// <summary>The arguments of "StoreCheckPurchase".</summary>
public class CheckPurchaseArgs
{
    public string productId { get; set; } = "";
}

/// <summary>The reply of "StoreValidatePurchase"; its "userData" is handed to the features as it came.</summary>
[Serializable]
public class StoreValidatePurchaseResponse
{
    public List<RewardData>? rewards;

    /// <summary>The transaction was fulfilled before: the reply is the stored one and nothing was granted now.</summary>
    public bool repeated;

    /// <summary>The server's verified amount of the purchase, USD as invariant decimal text; none when the catalogue has none.</summary>
    public string? baseCost;
}

/// <summary>
/// The store on the backend: the catalogue the server sends with the application data, the platform store's product
/// information, and the real-money purchase: the server is asked first whether the player may buy the product now
/// ("StoreCheckPurchase": an offer that closed or is bought out is refused before any payment), the platform store
/// takes the payment and signs its receipt, "StoreValidatePurchase" grants the receipt once, and only then is the
/// transaction finished. A transaction left unfinished (no reply, a crash) is validated again after every login; the
/// server answers a fulfilled one with its stored reply, so nothing is granted twice.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService), typeof(IInAppPurchasesService), typeof(PlayFabClientHost))]
public class PlayFabBackendStoreService : BackendFeatureService, IBackendStoreService
{
    public const string CatalogKey = "storeCatalogData";
    public const string ValidateFunction = "StoreValidatePurchase";
    public const string RewardsSource = "store";

    public const string CheckFunction = "StoreCheckPurchase";

    /// <summary>The server's refusal of a transaction it has no record of for this player and product: it never will.</summary>
    public const string PurchaseUnknown = "purchaseUnknown";

    /// <summary>Refusals of a validation that no later try changes: the receipt is not this player's for this product,
    /// or the goods could not be bought when it was paid (the server keeps it as owed a refund).</summary>
    public static readonly IReadOnlySet<string> FinalRefusals = new HashSet<string>(StringComparer.Ordinal)
    {
        PurchaseUnknown, "purchaseReceiptInvalid", "offerNotAvailable", "offerBoughtOut",
    };

    private const string Tag = "Store";

    private readonly HashSet<string> validating = new(StringComparer.Ordinal);
    private IInAppPurchasesService? purchases;

    public List<CatalogItemData>? CatalogItemsData { get; private set; }

    /// <summary>Transactions whose validation is in flight.</summary>
    public IReadOnlyCollection<string> Validating => validating;

    protected override BackendHooks? Hooks(IBackendService backend) => BackendHooks.Attach(backend, login: OnLoginSucceeded, applicationData: OnApplicationDataReceived);

    protected override void Stop()
    {
        if (purchases is not null && purchases.Payment == PayAsync)
            purchases.Payment = null;
        if (purchases is IPurchaseValidationHost host && host.RealMoneyPurchaseHandler == BuyForTester)
            host.RealMoneyPurchaseHandler = null;
        validating.Clear();
        purchases = null;
    }

    /// <summary>The platform store, with this service as its payment channel; looked up at use, whichever service started first.</summary>
    private IInAppPurchasesService? Purchases
    {
        get
        {
            if (!IsInitialized)
                return null;
            purchases ??= Core.GetService<IInAppPurchasesService>();
            if (purchases is not null && purchases.Payment != PayAsync)
                purchases.Payment = PayAsync;
            // The tester console's purchases go the player's way: checked, paid and granted by the server.
            if (purchases is IPurchaseValidationHost host && host.RealMoneyPurchaseHandler != BuyForTester)
                host.RealMoneyPurchaseHandler = BuyForTester;
            return purchases;
        }
    }

    public CatalogItemData? GetCatalogItemData(string itemId) => itemId is null ? null : CatalogItemsData?.FirstOrDefault(i => i.itemId == itemId);

    public IProduct? GetProductInfo(string productId) => productId is not null ? Purchases?.GetProduct(productId) : null;

    public void PurchaseItemForRealMoney(string productId, Action<bool, List<RewardData>?>? callback)
    {
        if (CatalogItemsData?.FirstOrDefault(i => i.itemName == productId) is null || GetProductInfo(productId) is null || Purchases is not { } store)
        {
            Log.Error($"[{Tag}] {productId} cannot be bought: the catalogue or the store does not know it.");
            callback?.Invoke(false, new List<RewardData>());
            return;
        }
        if (Backend is not { } backend)
        {
            callback?.Invoke(false, new List<RewardData>());
            return;
        }
        // The server says first whether the player may buy it now: nobody pays for what would not be granted.
        backend.ExecuteFunction(CheckFunction, new CheckPurchaseArgs { productId = productId },
            _ => Pay(store, productId, callback),
            error =>
            {
                Log.Warning($"[{Tag}] {productId} cannot be bought now: {error}.", Veltrane.FilteredLogger.Logger.DefaultPriority);
                callback?.Invoke(false, new List<RewardData>());
            });
    }

    private void BuyForTester(string productId, Action<bool> done) => PurchaseItemForRealMoney(productId, (ok, _) => done(ok));

    private void Pay(IInAppPurchasesService store, string productId, Action<bool, List<RewardData>?>? callback)
    {
        store.Purchase(productId, result =>
        {
            if (result.State != StorePurchaseState.Succeeded || result.Transaction is not { } transaction)
            {
                if (result.State == StorePurchaseState.Canceled)
                    Log.Info($"[{Tag}] The purchase of {productId} was cancelled.", Veltrane.FilteredLogger.Logger.DefaultPriority);
                else
                    Log.Error($"[{Tag}] The purchase of {productId} failed: {result.Error}");
                callback?.Invoke(false, new List<RewardData>());
                return;
            }
            Validate(transaction, callback);
        });
    }

    /// <summary>Asks the server to grant a paid transaction; finishes it once the reply has been applied.</summary>
    private void Validate(StoreTransaction transaction, Action<bool, List<RewardData>?>? callback)
    {
        if (Backend is not { } backend || !validating.Add(transaction.TransactionId))
        {
            callback?.Invoke(false, new List<RewardData>());
            return;
        }
        var args = new ValidatePurchaseArgs
        {
            productId = transaction.ProductId,
            receipt = string.IsNullOrEmpty(transaction.Receipt) ? null : transaction.Receipt,
            transactionId = transaction.TransactionId,
        };
        backend.ExecuteFunction(ValidateFunction, args, reply =>
        {
            validating.Remove(transaction.TransactionId);
            if (!TryRead(reply, out var response, out var userData))
            {
                // Granted on the server but unreadable here: the transaction stays, and the next login's validation
                // gets the stored reply.
                Log.Error($"[{Tag}] The reply to {ValidateFunction} for {transaction.ProductId} cannot be read; the transaction is validated again after the next login.", Veltrane.FilteredLogger.Logger.DefaultPriority);
                (purchases as IPurchaseValidationHost)?.ReportValidationFailed(transaction);
                callback?.Invoke(false, new List<RewardData>());
                return;
            }
            var rewards = response.rewards ?? new List<RewardData>();
            // A repeated reply was counted when it was first granted: its rewards are not announced again.
            if (!response.repeated && rewards.Count > 0)
                backend.HandleRewards(rewards, RewardsSource);
            callback?.Invoke(true, rewards);
            // A stored reply too: when the first reply was lost, this is the device's first word of the purchase.
            // The store reports a transaction once.
            purchases?.ReportFulfilled(transaction, response.baseCost);
            // After the callback: what a screen changed locally meanwhile is settled by the server's records.
            if (userData is not null)
                backend.UpdateLocalUserData(userData);
            purchases?.FinishTransaction(transaction.TransactionId);
        }, error =>
        {
            validating.Remove(transaction.TransactionId);
            (purchases as IPurchaseValidationHost)?.ReportValidationFailed(transaction);
            if (FinalRefusals.Contains(error))
            {
                Log.Error($"[{Tag}] The server will not grant transaction {transaction.TransactionId} of {transaction.ProductId} ({error}); the store forgets it.");
                purchases?.FinishTransaction(transaction.TransactionId);
            }
            else
            {
                Log.Warning($"[{Tag}] {ValidateFunction} for {transaction.ProductId} failed ({error}); the transaction is validated again after the next login.", Veltrane.FilteredLogger.Logger.DefaultPriority);
            }
            callback?.Invoke(false, new List<RewardData>());
        });
    }

    private static bool TryRead(string reply, out StoreValidatePurchaseResponse response, out string? userData)
    {
        response = new StoreValidatePurchaseResponse();
        userData = null;
        try
        {
            if (JsonNode.Parse(reply) is not JsonObject node)
                return false;
            response = Json.DeserializeFromString<StoreValidatePurchaseResponse>(reply) ?? response;
            userData = node["userData"] is JsonObject data ? data.ToJsonString() : null;
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The simulated platform store's payment: its endpoint signs the receipt for the logged-in player.</summary>
    private async Task<StorePayment> PayAsync(string productId, CancellationToken cancellation)
    {
        var client = Core.GetService<PlayFabClientHost>()?.Client ?? throw new StorePaymentException("The store cannot reach its server.");
        var result = await client.StorePurchaseAsync(new StorePurchaseRequest { ProductId = productId }, cancellation).ConfigureAwait(false);
        if (result.Error is { } error)
            throw new StorePaymentException($"The payment was not taken: {error.ErrorMessage}");
        return new StorePayment(result.Result!.TransactionId, result.Result.Receipt);
    }

    private void OnLoginSucceeded(Veltrane.GameBackend.ILoginResult _)
    {
        if (Purchases is not { } store)
            return;
        foreach (var transaction in store.UnfinishedTransactions)
        {
            if (!validating.Contains(transaction.TransactionId))
                Validate(transaction, null);
        }
    }

    public void OnApplicationDataReceived(PropertyTree data)
    {
        if (UserDataEntries.TryRead<StoreCatalogData>(data, CatalogKey, Tag, wholeNumbersOnly: false, out var catalogue))
            CatalogItemsData = catalogue.items?.Where(i => i is not null).ToList() ?? new List<CatalogItemData>();
    }
}
