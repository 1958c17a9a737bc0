using System.Text;
using Runtime.Content;
using Veltrane.Platform;
using Veltrane.Utility;
using Vendors.Store;

namespace Veltrane.Purchases;

/// <summary>The node "StoreStandInConfig": how the platform store's stand-in ends a purchase. With <see cref="sheet"/>
/// the player chooses on the purchase sheet; otherwise it ends with <see cref="outcome"/> ("finished", "failed",
/// "canceled") at once, as headless runs and tests need.</summary>
[Serializable]
[RegisteredType]
public class StoreStandInConfig : ConfigNode
{
    public const string ConfigKey = "StoreStandInConfig";

    public string outcome = "finished";
    public bool sheet;

    /// <summary>The currency the store prices in (ISO code); empty: the machine's region's, USD without one.</summary>
    public string currency = "";

    public override string Key => ConfigKey;
}

/// <summary>
/// The products of the platform store (the stand-in over the store catalogue file, "server/title-data/store.json"
/// in the content): asked for at start, described a second later, so screens first show their products
/// uninitialized. A missing or unreadable catalogue is logged and leaves the store without products.
/// </summary>
[RegisteredType]
public sealed partial class InAppPurchasesService : CoreService, IInAppPurchasesService
{
    public const string CatalogueFile = "server/title-data/store.json";

    /// <summary>The stand-in store's own record of unfinished transactions, under the persistent data folder.</summary>
    public const string TransactionsFile = "store/unfinished-transactions.json";

    private readonly Dictionary<string, StoreProduct> products = new(StringComparer.Ordinal);
    private SimulatedStore? store;

    /// <summary>Raised on the main thread once the store has described its products.</summary>
    public event Action? ProductsInitialized;

    public bool IsProductsInitialized => store?.ProductsInitialized ?? false;

    public IProduct? GetProduct(string productId) => productId is null ? null : products.GetValueOrDefault(productId);

    /// <summary>The sheet on screen, for a look at it; null when none.</summary>
    public PurchaseSheet? Sheet => sheet is { IsAlive: true } ? sheet : null;

    private PurchaseSheet? sheet;
    private StoreStandInConfig settings = new();

    /// <summary>Takes the payment for a product (the simulated store's payment endpoint, which signs the receipt); set
    /// by whoever holds the player's session. Without it every purchase fails.</summary>
    public Func<string, CancellationToken, Task<StorePayment>>? Payment
    {
        get => payment;
        set
        {
            payment = value;
            if (store is not null)
                store.Payment = value;
        }
    }

    private Func<string, CancellationToken, Task<StorePayment>>? payment;

    public IReadOnlyList<StoreTransaction> UnfinishedTransactions => store?.UnfinishedTransactions ?? [];

    public void FinishTransaction(string transactionId)
    {
        if (store is not { } current)
            return;
        var held = current.UnfinishedTransactions.FirstOrDefault(t => t.TransactionId == transactionId);
        current.FinishTransaction(transactionId);
        ReportFinished(transactionId, held);
    }

    public event Action<IPurchase>? PurchaseUpdated;

    public void ReportFulfilled(StoreTransaction transaction, string? baseCost)
    {
        ArgumentNullException.ThrowIfNull(transaction);
        if (!RememberReported(transaction.TransactionId))
            return;
        // A product that left the catalogue is still reported: the money was taken and verified.
        IProduct product = (IProduct?)products.GetValueOrDefault(transaction.ProductId) ?? new UnlistedProduct(transaction.ProductId);
        var purchase = new Purchase(product, transaction.TransactionId, PurchaseState.Succeeded, baseCost ?? "");
        ThreadUtility.ExecuteOnMainThread(() =>
        {
            PurchaseValidationSucceeded?.Invoke(purchase);
            PurchaseUpdated?.Invoke(purchase);
        });
    }

    /// <summary>The preference holding the transactions reported last, so a transaction validated again (its reply
    /// lost before, or the game ended before it was finished) is reported once.</summary>
    public const string ReportedTransactionsKey = "store_reported_transactions";

    public const int ReportedTransactionsKept = 64;

    /// <summary>False when the transaction was reported already.</summary>
    private static bool RememberReported(string transactionId)
    {
        var preferences = EngineBinding.Preferences;
        var reported = preferences.GetString(ReportedTransactionsKey, "").Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
        if (reported.Contains(transactionId, StringComparer.Ordinal))
            return false;
        reported.Add(transactionId);
        preferences.SetString(ReportedTransactionsKey, string.Join(' ', reported.TakeLast(ReportedTransactionsKept)));
        if (!preferences.Save())
            Log.Error($"[Purchases] The reported purchase {transactionId} could not be remembered; validated again, it would be reported again.");
        return true;
    }

    public void Purchase(string productId, Action<StorePurchaseResult> onResult)
    {
        var current = store;
        if (current?.Find(productId) is not { } product)
        {
            onResult(StorePurchaseResult.Fail(StorePurchaseState.Failed, $"The store has no product '{productId}'."));
            return;
        }
        onResult = ReportingFailures(productId, onResult);
        // A tester's chosen failure ends the purchase before the sheet and before any payment.
        if (Simulated?.GetFailureReason(productId) is { } reason)
        {
            onResult(StorePurchaseResult.Fail(reason == PurchaseFailureReason.UserCancelled ? StorePurchaseState.Canceled : StorePurchaseState.Failed,
                $"The simulated store was set to fail {productId}: {reason}."));
            return;
        }
        if (settings.sheet)
        {
            if (Sheet is not null)
            {
                onResult(StorePurchaseResult.Fail(StorePurchaseState.Failed, "Another purchase is on screen."));
                return;
            }
            sheet = PurchaseSheet.Show(product, outcome =>
            {
                sheet = null;
                Pay(current, productId, outcome, onResult);
            });
            return;
        }
        Pay(current, productId, StoreOutcomes.Parse(settings.outcome) ?? StoreOutcome.Finished, onResult);
    }

    private static void Pay(SimulatedStore current, string productId, StoreOutcome outcome, Action<StorePurchaseResult> onResult)
    {
        var engine = EngineBinding.Engine;
        current.PurchaseAsync(productId, outcome).ContinueWith(task => engine.MainThread.Post(_ =>
        {
            onResult(task.IsCompletedSuccessfully ? task.Result
                : StorePurchaseResult.Fail(StorePurchaseState.Failed, task.Exception?.GetBaseException().Message ?? "The purchase was interrupted."));
        }, null), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    protected override void Initialize()
    {
        var engine = EngineBinding.Engine;
        settings = Core.Config?.GetDeserializedPropertyTree<StoreStandInConfig>(StoreStandInConfig.ConfigKey) ?? new StoreStandInConfig();
        if (StoreOutcomes.Parse(settings.outcome) is null)
            Log.Error($"[Purchases] \"{StoreStandInConfig.ConfigKey}\": outcome \"{settings.outcome}\" is none of finished, failed, canceled; purchases finish.");
        var transactions = Path.Combine(engine.Storage.PersistentDataPath, TransactionsFile);
        var currency = string.IsNullOrWhiteSpace(settings.currency) ? SimulatedStore.RegionCurrency() : settings.currency.Trim().ToUpperInvariant();
        store = new SimulatedStore(SimulatedStore.PricedIn(ReadCatalogue(engine.Content.Source), currency), EngineBinding.Clock, transactionsFile: transactions) { Payment = payment };
        if (store.TransactionsFileProblem is { } problem)
            Log.Error($"[Purchases] {problem}");
        foreach (var definition in store.Products)
            products[definition.ProductId] = new StoreProduct(definition, store);
        CreateProviders(store, EngineBinding.Clock);
        var current = store;
        store.InitializeAsync().ContinueWith(_ => engine.MainThread.Post(__ =>
        {
            if (ReferenceEquals(current, store))
                ProductsInitialized?.Invoke();
        }, null), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    protected override void Deinitialize()
    {
        if (Sheet is { } open)
            Runtime.Scenes.GameObject.Destroy(open.GameObject);
        sheet = null;
        store = null;
        products.Clear();
        ClearProviders();
    }

    private static IReadOnlyList<StoreProductDefinition> ReadCatalogue(IContentSource content)
    {
        if (content.Read(CatalogueFile) is not { } bytes)
        {
            Log.Warning($"[Purchases] The store catalogue {CatalogueFile} is missing: the store lists no products.", Veltrane.FilteredLogger.Logger.DefaultPriority);
            return [];
        }
        try
        {
            return SimulatedStore.ReadCatalogue(Encoding.UTF8.GetString(bytes));
        }
        catch (InvalidDataException e)
        {
            Log.Error($"[Purchases] {content.Locate(CatalogueFile)}: {e.Message} The store lists no products.");
            return [];
        }
    }

    /// <summary>"160.00 JPY" as "160 JPY", "1.50 EUR" as "1.5 EUR": zero decimals dropped from the number in the text.</summary>
    public static string TrimPrice(string price)
    {
        if (string.IsNullOrEmpty(price))
            return price;
        var builder = new StringBuilder(price.Length);
        var i = 0;
        while (i < price.Length)
        {
            if (!char.IsAsciiDigit(price[i]))
            {
                builder.Append(price[i++]);
                continue;
            }
            var start = i;
            while (i < price.Length && (char.IsAsciiDigit(price[i]) || (price[i] == '.' && i + 1 < price.Length && char.IsAsciiDigit(price[i + 1]))))
                i++;
            var number = price[start..i];
            if (number.Contains('.'))
                number = number.TrimEnd('0').TrimEnd('.');
            builder.Append(number);
        }
        return builder.ToString();
    }

    /// <summary>The catalogue's "type" ("Consumable", "NonConsumable", "Subscription"); <see cref="ProductType.None"/> for anything else.</summary>
    public static ProductType ParseType(string? type) => type?.Trim().ToLowerInvariant() switch
    {
        "consumable" => ProductType.Consumable,
        "nonconsumable" => ProductType.NonConsumable,
        "subscription" => ProductType.Subscription,
        _ => ProductType.None,
    };

    /// <summary>The catalogue's product of that id, or one that names the id alone.</summary>
    internal IProduct ProductOrUnlisted(string productId) => (IProduct?)products.GetValueOrDefault(productId) ?? new UnlistedProduct(productId);

    private sealed record UnlistedProduct(string Id) : IProduct
    {
        public string StoreId => Id;
        public bool Initialized => false;
        public string Price => "";
        public string TrimmedPrice => "";
        public double PriceAmount => 0;
        public string CurrencyCode => "";
        public ProductType Type => ProductType.None;
    }

    private sealed class StoreProduct(StoreProductDefinition definition, SimulatedStore store) : IProduct
    {
        public string Id => definition.ProductId;
        public string StoreId => definition.ProductId;
        public bool Initialized => store.ProductsInitialized;
        public string Price => Initialized ? definition.Price : "";
        public string TrimmedPrice => TrimPrice(Price);
        public double PriceAmount => Initialized ? definition.PriceAmount : 0;
        public string CurrencyCode => Initialized ? definition.CurrencyCode : "";
        public ProductType Type => ParseType(definition.Type);

        public override string ToString() => $"{Id} {(Initialized ? definition.Price : "(not initialized)")}";
    }
}
