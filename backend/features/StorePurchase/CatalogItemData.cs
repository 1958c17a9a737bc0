namespace Tarvik.Backend.StorePurchase;

/// <summary>One item of the backend's store catalogue; <see cref="itemName"/> is the platform store's product id.</summary>
[Serializable]
public class CatalogItemData
{
    public string itemId = "";
    public string itemName = "";

    /// <summary>The localization key of the item's shown name.</summary>
    public string? nameLocaleKey;
    public List<string>? tags;

    /// <summary>Currency code to price.</summary>
    public SerializedDictionary<string, uint>? virtualCurrencyPrices;

    /// <summary>Reward name ("SC", "HC", a token, a chest id, "premiumPass") to amount; may be absent.</summary>
    public SerializedDictionary<string, uint>? content;

    /// <summary>May be absent.</summary>
    public CatalogItemCustomData? customData;
}

[Serializable]
public class CatalogItemCustomData
{
    /// <summary>How many of the product's goods one purchase gives (skillshot charges in a pack).</summary>
    public int count;
}
