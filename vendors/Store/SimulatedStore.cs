using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vendors.Store;

/// <summary>A product as the platform store lists it.</summary>
public sealed class StoreProductDefinition
{
    [JsonPropertyName("productId")] public string ProductId { get; set; } = "";

    /// <summary>The name the purchase sheet shows.</summary>
    [JsonPropertyName("title")] public string Title { get; set; } = "";

    /// <summary>The store's localized price text ("160.00 JPY").</summary>
    [JsonPropertyName("price")] public string Price { get; set; } = "";

    [JsonPropertyName("priceAmount")] public double PriceAmount { get; set; }

    [JsonPropertyName("currencyCode")] public string CurrencyCode { get; set; } = "";

    /// <summary>"Consumable", "NonConsumable" or "Subscription".</summary>
    [JsonPropertyName("type")] public string Type { get; set; } = "Consumable";

    /// <summary>The price in US dollars, which a store of another region than the listed price's charges.</summary>
    [JsonPropertyName("baseCost")] public decimal? BaseCost { get; set; }
}

/// <summary>
/// The platform store on this machine: the products of the store catalogue file (title data "StoreCatalog", which the
/// backend also reads), answered as a store answers, some time after it was asked. A purchase is paid through the
/// payment channel (the simulated store's payment endpoint, which signs the transaction's receipt); a paid transaction
/// stays unfinished with its receipt, in the store's own file, until the game finishes it, and is handed back at the
/// next start.
/// </summary>
public sealed class SimulatedStore
{
    public const string CatalogueKey = "StoreCatalog";

    /// <summary>How long the store takes to describe its products after the game asks.</summary>
    public static readonly TimeSpan DefaultInitializationDelay = TimeSpan.FromSeconds(1);

    private readonly Dictionary<string, StoreProductDefinition> products;
    private readonly TimeProvider time;
    private readonly TimeSpan delay;
    private Task? initializing;

    private readonly StoreTransactionsFile? transactions;

    /// <param name="transactionsFile">Where unfinished transactions are kept; none kept across starts when null.</param>
    public SimulatedStore(IEnumerable<StoreProductDefinition> products, TimeProvider time, TimeSpan? initializationDelay = null, string? transactionsFile = null)
    {
        transactions = transactionsFile is null ? null : new StoreTransactionsFile(transactionsFile);
        this.products = new Dictionary<string, StoreProductDefinition>(StringComparer.Ordinal);
        foreach (var product in products)
            this.products.TryAdd(product.ProductId, product);
        this.time = time;
        delay = initializationDelay ?? DefaultInitializationDelay;
    }

    /// <summary>True once the store has described its products.</summary>
    public bool ProductsInitialized { get; private set; }

    public IReadOnlyCollection<StoreProductDefinition> Products => products.Values;

    /// <summary>Takes the payment for a product: answers the transaction and its signed receipt, or throws
    /// <see cref="StorePaymentException"/>.</summary>
    public Func<string, CancellationToken, Task<StorePayment>>? Payment { get; set; }

    /// <summary>Paid transactions the game has not finished yet, oldest first (read from the file at construction).</summary>
    public IReadOnlyList<StoreTransaction> UnfinishedTransactions => transactions?.Unfinished ?? memoryUnfinished;

    /// <summary>What went wrong reading the transactions file, or null (the file was set aside and the store starts without it).</summary>
    public string? TransactionsFileProblem => transactions?.Problem;

    private readonly List<StoreTransaction> memoryUnfinished = [];

    /// <summary>
    /// Buys <paramref name="productId"/> with the outcome the player chose (on the sheet, or by the run's settings).
    /// A finished purchase is paid, recorded as unfinished and answered as succeeded with its transaction.
    /// </summary>
    public async Task<StorePurchaseResult> PurchaseAsync(string productId, StoreOutcome outcome, CancellationToken cancellation = default)
    {
        if (Find(productId) is null)
            return StorePurchaseResult.Fail(StorePurchaseState.Failed, $"The store has no product '{productId}'.");
        if (outcome == StoreOutcome.Canceled)
            return StorePurchaseResult.Fail(StorePurchaseState.Canceled, "The player cancelled the purchase.");
        if (outcome == StoreOutcome.Failed)
            return StorePurchaseResult.Fail(StorePurchaseState.Failed, "The payment was declined.");
        if (Payment is not { } pay)
            return StorePurchaseResult.Fail(StorePurchaseState.Failed, "The store cannot take payments: it has no payment channel.");
        StorePayment payment;
        try
        {
            payment = await pay(productId, cancellation).ConfigureAwait(false);
        }
        catch (StorePaymentException e)
        {
            return StorePurchaseResult.Fail(StorePurchaseState.Failed, e.Message);
        }
        var transaction = new StoreTransaction { TransactionId = payment.TransactionId, ProductId = productId, Receipt = payment.Receipt };
        if (transactions is not null)
            transactions.Add(transaction);
        else
            lock (memoryUnfinished)
                memoryUnfinished.Add(transaction);
        return new StorePurchaseResult(StorePurchaseState.Succeeded, transaction, null);
    }

    /// <summary>The game has granted the transaction: the store forgets it.</summary>
    public void FinishTransaction(string transactionId)
    {
        if (transactions is not null)
            transactions.Remove(transactionId);
        else
            lock (memoryUnfinished)
                memoryUnfinished.RemoveAll(t => t.TransactionId == transactionId);
    }

    /// <summary>The listed product with that id, or null.</summary>
    public StoreProductDefinition? Find(string productId) => products.GetValueOrDefault(productId);

    /// <summary>Asks the store for its products; completes when they are described (once, however often asked).</summary>
    public Task InitializeAsync() => initializing ??= Describe();

    private async Task Describe()
    {
        await Task.Delay(delay, time).ConfigureAwait(false);
        ProductsInitialized = true;
    }

    /// <summary>The products of a catalogue file ({"StoreCatalog": {"products": [...]}}); a file that does not fit says where.</summary>
    public static IReadOnlyList<StoreProductDefinition> ReadCatalogue(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty(CatalogueKey, out var catalogue))
                throw new InvalidDataException($"The store catalogue has no \"{CatalogueKey}\" object.");
            var parsed = catalogue.Deserialize<Catalogue>() ?? throw new InvalidDataException($"\"{CatalogueKey}\" is not a catalogue.");
            for (var i = 0; i < parsed.Products.Count; i++)
                if (parsed.Products[i] is not { ProductId.Length: > 0 })
                    throw new InvalidDataException($"\"{CatalogueKey}\".products[{i}] has no productId.");
            return parsed.Products;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The store catalogue is not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>
    /// The products as a store of the region whose currency is <paramref name="currency"/> lists them: a price listed
    /// in another currency is charged in US dollars from its base cost (kept as listed when it has none).
    /// </summary>
    public static IReadOnlyList<StoreProductDefinition> PricedIn(IReadOnlyList<StoreProductDefinition> products, string currency) =>
        products.Select(p => string.Equals(p.CurrencyCode, currency, StringComparison.OrdinalIgnoreCase) || p.BaseCost is not { } usd
            ? p
            : new StoreProductDefinition
            {
                ProductId = p.ProductId, Title = p.Title, Type = p.Type, BaseCost = usd, CurrencyCode = "USD", PriceAmount = (double)usd,
                Price = usd.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " USD",
            }).ToList();

    /// <summary>The currency of the machine's region; USD when it names none (the invariant region of a bare system).</summary>
    public static string RegionCurrency()
    {
        try
        {
            var region = System.Globalization.RegionInfo.CurrentRegion;
            return region.TwoLetterISORegionName is "IV" or "" || region.ISOCurrencySymbol is not { Length: 3 } code || code == "XDR" ? "USD" : code;
        }
        catch (ArgumentException)
        {
            return "USD";
        }
    }

    private sealed class Catalogue
    {
        [JsonPropertyName("products")] public List<StoreProductDefinition> Products { get; set; } = [];
    }
}
