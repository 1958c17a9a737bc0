using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vendors.Store;

/// <summary>A product as the platform store lists it.</summary>
public sealed class StoreProductDefinition
{
    [JsonPropertyName("productId")] public string ProductId { get; set; } = "";

    /// <summary>The store's localized price text ("160.00 JPY").</summary>
    [JsonPropertyName("price")] public string Price { get; set; } = "";

    [JsonPropertyName("priceAmount")] public double PriceAmount { get; set; }

    [JsonPropertyName("currencyCode")] public string CurrencyCode { get; set; } = "";

    /// <summary>"Consumable", "NonConsumable" or "Subscription".</summary>
    [JsonPropertyName("type")] public string Type { get; set; } = "Consumable";
}

/// <summary>
/// The platform store on this machine: the products of the store catalogue file (title data "storeCatalog", which the
/// backend also reads), answered as a store answers, some time after it was asked. Paying belongs to the purchase
/// flow, which this stand-in does not run.
/// </summary>
public sealed class SimulatedStore
{
    public const string CatalogueKey = "storeCatalog";

    /// <summary>How long the store takes to describe its products after the game asks.</summary>
    public static readonly TimeSpan DefaultInitializationDelay = TimeSpan.FromSeconds(1);

    private readonly Dictionary<string, StoreProductDefinition> products;
    private readonly TimeProvider time;
    private readonly TimeSpan delay;
    private Task? initializing;

    public SimulatedStore(IEnumerable<StoreProductDefinition> products, TimeProvider time, TimeSpan? initializationDelay = null)
    {
        this.products = new Dictionary<string, StoreProductDefinition>(StringComparer.Ordinal);
        foreach (var product in products)
            this.products.TryAdd(product.ProductId, product);
        this.time = time;
        delay = initializationDelay ?? DefaultInitializationDelay;
    }

    /// <summary>True once the store has described its products.</summary>
    public bool ProductsInitialized { get; private set; }

    public IReadOnlyCollection<StoreProductDefinition> Products => products.Values;

    /// <summary>The listed product with that id, or null.</summary>
    public StoreProductDefinition? Find(string productId) => products.GetValueOrDefault(productId);

    /// <summary>Asks the store for its products; completes when they are described (once, however often asked).</summary>
    public Task InitializeAsync() => initializing ??= Describe();

    private async Task Describe()
    {
        await Task.Delay(delay, time).ConfigureAwait(false);
        ProductsInitialized = true;
    }

    /// <summary>The products of a catalogue file ({"storeCatalog": {"products": [...]}}); a file that does not fit says where.</summary>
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

    private sealed class Catalogue
    {
        [JsonPropertyName("products")] public List<StoreProductDefinition> Products { get; set; } = [];
    }
}
