using System.Text.Json;
using System.Text.Json.Serialization;
using Server.Economy;

namespace Server.Features.Store;

/// <summary>A product as the platform store lists it (its stand-in in the game reads the same entries).</summary>
public sealed class StoreProduct
{
    [JsonPropertyName("productId")] public string ProductId { get; set; } = "";

    /// <summary>The name the store's purchase sheet shows.</summary>
    [JsonPropertyName("title")] public string? Title { get; set; }

    /// <summary>The store's localized price text ("160.00 JPY").</summary>
    [JsonPropertyName("price")] public string? Price { get; set; }

    [JsonPropertyName("priceAmount")] public double PriceAmount { get; set; }

    [JsonPropertyName("currencyCode")] public string? CurrencyCode { get; set; }

    [JsonPropertyName("type")] public string? Type { get; set; }

    /// <summary>What one purchase earns in USD, the amount revenue tracking counts; none when unknown.</summary>
    [JsonPropertyName("baseCost")] public decimal? BaseCost { get; set; }
}

/// <summary>Title data "StoreCatalog" (<c>store.json</c>): the items the game sells and the platform products they are sold as.</summary>
public sealed class StoreCatalogue
{
    public const string TitleDataKey = "StoreCatalog";

    [JsonPropertyName("items")] public List<StoreCatalogItem> Items { get; set; } = [];

    [JsonPropertyName("products")] public List<StoreProduct> Products { get; set; } = [];

    public StoreProduct? ProductFor(string productId) => Products.FirstOrDefault(p => p.ProductId == productId);

    /// <summary>The item sold as that platform product, or null.</summary>
    public StoreCatalogItem? ItemFor(string productId) => Items.FirstOrDefault(i => i.ItemName == productId);

    /// <summary>Null when the catalogue can be sold from: every item a product of the store, every product an item's.</summary>
    public static string? Check(string? value)
    {
        if (value == null)
            return null;
        StoreCatalogue? catalogue;
        try
        {
            catalogue = JsonSerializer.Deserialize<StoreCatalogue>(value, TitleDataJson.Options);
        }
        catch (JsonException e)
        {
            return $"is not a store catalogue: {e.Message}";
        }
        if (catalogue is null)
            return "is not a store catalogue";
        for (var i = 0; i < catalogue.Products.Count; i++)
        {
            if (catalogue.Products[i] is not { ProductId.Length: > 0 and <= StoreModule.MaxIdLength } product)
                return $"products[{i}]: has no productId of 1 to {StoreModule.MaxIdLength} characters";
            if (catalogue.Products.Take(i).Any(p => p.ProductId == product.ProductId))
                return $"products[{i}]: '{product.ProductId}' is listed twice";
            if (!catalogue.Items.Any(item => item?.ItemName == product.ProductId))
                return $"products[{i}]: '{product.ProductId}' is sold by no item";
            if (product.BaseCost is < 0)
                return $"products[{i}].baseCost: must not be negative (USD)";
        }
        for (var i = 0; i < catalogue.Items.Count; i++)
        {
            if (catalogue.Items[i] is not { ItemId.Length: > 0 } item)
                return $"items[{i}]: has no itemId";
            if (catalogue.Items.Take(i).Any(other => other.ItemId == item.ItemId))
                return $"items[{i}]: '{item.ItemId}' is listed twice";
            if (catalogue.Items.Take(i).Any(other => other.ItemName == item.ItemName))
                return $"items[{i}].itemName: '{item.ItemName}' is sold by another item too";
            if (!catalogue.Products.Any(p => p?.ProductId == item.ItemName))
                return $"items[{i}].itemName: '{item.ItemName}' is no product of the store";
            if (item.CustomData is { Count: < 0 })
                return $"items[{i}].customData.count: must not be negative";
            foreach (var (name, amount) in item.Content ?? [])
            {
                if (string.IsNullOrEmpty(name))
                    return $"items[{i}].content: a reward without a name";
                if (amount > int.MaxValue)
                    return $"items[{i}].content.{name}: {amount} is more than one grant can hold";
            }
            foreach (var code in (item.VirtualCurrencyPrices ?? []).Keys)
            {
                if (!Wallet.IsCurrency(code))
                    return $"items[{i}].virtualCurrencyPrices: '{code}' is not a currency; the currencies are {string.Join(", ", Wallet.Codes)}";
            }
        }
        return null;
    }
}
