using System.Text.Json.Nodes;
using Server.Functions;

namespace Server.Economy;

/// <summary>
/// One paid store transaction being fulfilled, as the products' effects see it. The store grants the item's
/// <c>content</c> first (<see cref="Rewards"/> holds what it granted); an effect then changes its own records through
/// the context, in the same transaction, appends what it granted to <see cref="Rewards"/> and puts each record it
/// changed into <see cref="UserData"/> under its user-data member name, so the game gets it in the reply.
/// </summary>
public sealed class StorePurchase
{
    /// <summary>The source of everything a purchase grants.</summary>
    public const string Source = "store";

    public StorePurchase(string productId, string transactionId, StoreCatalogItem item, decimal? baseCost = null)
    {
        ProductId = productId;
        TransactionId = transactionId;
        Item = item;
        BaseCost = baseCost;
    }

    /// <summary>The platform store's product id (the item's <c>itemName</c>).</summary>
    public string ProductId { get; }

    public string TransactionId { get; }

    public StoreCatalogItem Item { get; }

    /// <summary>The product's cost in USD from the catalogue, or null for a product without one.</summary>
    public decimal? BaseCost { get; }

    /// <summary>Everything granted for the purchase so far, in order; the game hands it to its reward listeners.</summary>
    public List<RewardEntry> Rewards { get; } = [];

    /// <summary>The records the purchase changed, by user-data member name ("SS_UD", "upsellingUserData", ...).</summary>
    public JsonObject UserData { get; } = [];
}

/// <summary>What buying a product does beyond granting its content (premium charges, an offer, the recharge ladder),
/// registered by the module that owns it (<c>module.StoreEffect(...)</c>). It runs inside the validating call: a
/// throw fails the validation and nothing of the purchase is written.</summary>
public delegate void StoreEffect(FunctionContext context, StorePurchase purchase);

/// <summary>An effect with the product it is for, or null for one that sees every purchase.</summary>
public sealed record StoreEffectRegistration(string Module, string? ProductId, StoreEffect Effect);

/// <summary>Whether the caller may buy the catalogue's <paramref name="item"/> now: null when it may, else the refusal key
/// ("offerNotAvailable", "offerBoughtOut"). Asked before any payment ("StoreCheckPurchase") and again when a receipt
/// arrives, so goods a player may not buy are never granted, whatever was paid.</summary>
public delegate string? StoreAvailability(FunctionContext context, StoreCatalogItem item);

/// <summary>The refusal keys of a purchase the store's catalogue sells but the player may not buy now.</summary>
public static class StoreRefusals
{
    /// <summary>The offer is not open for the player (never, or no longer), or the product may not be bought now.</summary>
    public const string OfferNotAvailable = "offerNotAvailable";

    /// <summary>The offer's opening was bought as often as it may be.</summary>
    public const string OfferBoughtOut = "offerBoughtOut";
}
