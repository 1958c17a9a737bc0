using System.Text.Json.Nodes;
using Server.Features.Rewards;
using Server.Functions;

namespace Server.Features.Store;

/// <summary>
/// One paid store transaction being fulfilled, as the products' effects see it. The store grants the item's
/// <c>content</c> first (<see cref="Rewards"/> holds what it granted); an effect then changes its own records through
/// the context, in the same transaction, appends what it granted to <see cref="Rewards"/> and puts each record it
/// changed into <see cref="UserData"/> under its user-data member name, so the game gets it in the reply.
/// </summary>
public sealed class StorePurchase
{
    public StorePurchase(string productId, string transactionId, StoreCatalogItem item)
    {
        ProductId = productId;
        TransactionId = transactionId;
        Item = item;
    }

    /// <summary>The platform store's product id (the item's <c>itemName</c>).</summary>
    public string ProductId { get; }

    public string TransactionId { get; }

    public StoreCatalogItem Item { get; }

    /// <summary>Everything granted for the purchase so far, in order; the game hands it to its reward listeners.</summary>
    public List<RewardEntry> Rewards { get; } = [];

    /// <summary>The records the purchase changed, by user-data member name ("SS_UD", "upsellingUserData", ...).</summary>
    public JsonObject UserData { get; } = [];
}

/// <summary>What buying a product does beyond granting its content (premium charges, an offer, the recharge ladder).
/// It runs inside the validating call: a throw fails the validation and nothing of the purchase is written.</summary>
public delegate void StoreEffect(FunctionContext context, StorePurchase purchase);

/// <summary>An effect with the product it is for, or null for one that sees every purchase.</summary>
public sealed record StoreEffectRegistration(string Module, string? ProductId, StoreEffect Effect);

/// <summary>
/// How a module adds what a store product does. In its <c>Register</c>:
/// <code>
/// module.StoreEffect("halvessa_recharge_offer", (context, purchase) => { ...; purchase.UserData["upsellingUserData"] = ...; });
/// module.StoreEffect((context, purchase) => { if (IsMine(context, purchase.ProductId)) ... });   // every purchase
/// </code>
/// Effects run once per fulfilled transaction, after the content is granted, in module order; a transaction
/// validated again gets its stored reply and runs nothing.
/// </summary>
public static class StoreEffects
{
    /// <summary>Runs <paramref name="effect"/> for every fulfilled purchase of <paramref name="productId"/>.</summary>
    public static ModuleBuilder StoreEffect(this ModuleBuilder module, string productId, StoreEffect effect)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(productId);
        module.Catalog.AddStoreEffect(new StoreEffectRegistration(module.Module, productId, effect));
        return module;
    }

    /// <summary>Runs <paramref name="effect"/> for every fulfilled purchase, whatever the product (for products named
    /// in title data, or for what counts bought goods such as gems).</summary>
    public static ModuleBuilder StoreEffect(this ModuleBuilder module, StoreEffect effect)
    {
        module.Catalog.AddStoreEffect(new StoreEffectRegistration(module.Module, null, effect));
        return module;
    }

    /// <summary>Grants the item's content and runs every effect for its product, in the caller's transaction.</summary>
    public static StorePurchase Fulfil(FunctionContext context, ModuleCatalog catalog, StoreCatalogItem item, string transactionId)
    {
        var purchase = new StorePurchase(item.ItemName, transactionId, item);
        purchase.Rewards.AddRange(RewardGrant.Apply(context, item.ContentRewards(), StoreModule.Source));
        foreach (var registration in catalog.StoreEffects)
        {
            if (registration.ProductId is null || registration.ProductId == item.ItemName)
                registration.Effect(context, purchase);
        }
        return purchase;
    }
}
