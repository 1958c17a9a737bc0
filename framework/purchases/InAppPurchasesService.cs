using System.Text;
using Runtime.Content;
using Veltrane.Platform;
using Vendors.Store;

namespace Veltrane.Purchases;

/// <summary>
/// The products of the platform store (the stand-in over the store catalogue file, "server/title-data/store.json"
/// in the content): asked for at start, described a second later, so screens first show their products
/// uninitialized. A missing or unreadable catalogue is logged and leaves the store without products.
/// </summary>
[RegisteredType]
public sealed class InAppPurchasesService : CoreService, IInAppPurchasesService
{
    public const string CatalogueFile = "server/title-data/store.json";

    private readonly Dictionary<string, StoreProduct> products = new(StringComparer.Ordinal);
    private SimulatedStore? store;

    /// <summary>Raised on the main thread once the store has described its products.</summary>
    public event Action? ProductsInitialized;

    public bool IsProductsInitialized => store?.ProductsInitialized ?? false;

    public IProduct? GetProduct(string productId) => productId is null ? null : products.GetValueOrDefault(productId);

    protected override void Initialize()
    {
        var engine = EngineBinding.Engine;
        store = new SimulatedStore(ReadCatalogue(engine.Content.Source), EngineBinding.Clock);
        foreach (var definition in store.Products)
            products[definition.ProductId] = new StoreProduct(definition, store);
        var current = store;
        store.InitializeAsync().ContinueWith(_ => engine.MainThread.Post(__ =>
        {
            if (ReferenceEquals(current, store))
                ProductsInitialized?.Invoke();
        }, null), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    protected override void Deinitialize()
    {
        store = null;
        products.Clear();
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

    private sealed class StoreProduct(StoreProductDefinition definition, SimulatedStore store) : IProduct
    {
        public string Id => definition.ProductId;
        public string StoreId => definition.ProductId;
        public bool Initialized => store.ProductsInitialized;
        public string Price => Initialized ? definition.Price : "";
        public string TrimmedPrice => TrimPrice(Price);
        public double PriceAmount => Initialized ? definition.PriceAmount : 0;
        public string CurrencyCode => Initialized ? definition.CurrencyCode : "";

        public override string ToString() => $"{Id} {(Initialized ? definition.Price : "(not initialized)")}";
    }
}
