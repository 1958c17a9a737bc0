using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Server.Functions;

namespace Server.Features.Store;

/// <summary>A product of the store catalogue ("storeCatalog", the file the platform store's stand-in lists too).</summary>
public sealed class StoreProduct
{
    [JsonPropertyName("productId")] public string ProductId { get; set; } = "";

    [JsonPropertyName("customData")] public StoreCustomData? CustomData { get; set; }
}

public sealed class StoreCustomData
{
    /// <summary>How many of the product's goods one purchase gives.</summary>
    [JsonPropertyName("count")] public int Count { get; set; }
}

public sealed class StoreItems
{
    [JsonPropertyName("items")] public List<StoreCatalogItem> Items { get; set; } = [];
}

public sealed class StoreCatalogue
{
    public const string TitleDataKey = "storeCatalog";

    [JsonPropertyName("products")] public List<StoreProduct> Products { get; set; } = [];

    public StoreProduct? Find(string productId) => Products.FirstOrDefault(p => p.ProductId == productId);
}

/// <summary>
/// The backend's store catalogue, sent under "applicationData" as "storeCatalogData" {"items": [{itemId, itemName,
/// customData}]} (an item's name is the platform store's product id). Paying, verifying and granting purchases
/// belong to the purchase flow, which builds on this catalogue.
/// </summary>
public sealed class StoreModule : IServerModule
{
    public const string ApplicationDataMemberName = "storeCatalogData";

    /// <summary>The catalogue items: what each platform product grants.</summary>
    public const string ItemsTitleDataKey = "StoreCatalog";

    /// <summary>The source of everything a purchase grants.</summary>
    public const string Source = "store";

    public string Name => "Store";

    public void Register(ModuleBuilder module) => module
        .TitleData(StoreCatalogue.TitleDataKey, Check)
        .ApplicationDataMember(ApplicationDataMemberName, context => Catalogue(context) is { } catalogue ? CatalogueData(catalogue) : null);

    /// <summary>The catalogue items ("StoreCatalog" {"items": [...]}), or none when the title data has no catalogue.</summary>
    public static IReadOnlyList<StoreCatalogItem> Items(FunctionContext context) =>
        context.GetTitleData([ItemsTitleDataKey]).TryGetValue(ItemsTitleDataKey, out var text) ? JsonSerializer.Deserialize<StoreItems>(text)?.Items ?? [] : [];

    /// <summary>The item sold as that platform product, or null.</summary>
    public static StoreCatalogItem? ItemForProduct(FunctionContext context, string productId) => Items(context).FirstOrDefault(i => i.ItemName == productId);

    public static StoreCatalogue? Catalogue(FunctionContext context) =>
        context.GetTitleData([StoreCatalogue.TitleDataKey]).TryGetValue(StoreCatalogue.TitleDataKey, out var text) ? JsonSerializer.Deserialize<StoreCatalogue>(text) : null;

    private static JsonObject CatalogueData(StoreCatalogue catalogue)
    {
        var items = new JsonArray();
        foreach (var product in catalogue.Products)
        {
            var item = new JsonObject { ["itemId"] = product.ProductId, ["itemName"] = product.ProductId };
            if (product.CustomData is { } custom)
                item["customData"] = new JsonObject { ["count"] = custom.Count };
            items.Add(item);
        }
        return new JsonObject { ["items"] = items };
    }

    private static string? Check(string? value)
    {
        if (value == null)
            return null;
        try
        {
            var catalogue = JsonSerializer.Deserialize<StoreCatalogue>(value);
            if (catalogue is null)
                return "is not a store catalogue";
            for (var i = 0; i < catalogue.Products.Count; i++)
            {
                if (catalogue.Products[i] is not { ProductId.Length: > 0 } product)
                    return $"products[{i}]: has no productId";
                if (catalogue.Products.Take(i).Any(p => p.ProductId == product.ProductId))
                    return $"products[{i}]: '{product.ProductId}' is listed twice";
                if (product.CustomData is { Count: < 0 })
                    return $"products[{i}].customData.count: must not be negative";
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"is not a store catalogue: {e.Message}";
        }
    }
}
