using Server.Economy;
using Server.Functions;

namespace Server.Features.Store;

/// <summary>
/// Fulfils a purchase: the item's content, then the effects modules registered with
/// <see cref="ModuleBuilder.StoreEffect(string, Economy.StoreEffect)"/>, once per fulfilled transaction, in module
/// order; a transaction validated again gets its stored reply and runs nothing.
/// </summary>
public static class StoreEffects
{
    /// <summary>Grants the item's content and runs every effect for its product, in the caller's transaction.</summary>
    public static StorePurchase Fulfil(FunctionContext context, ModuleCatalog catalog, StoreCatalogItem item, string transactionId, decimal? baseCost = null)
    {
        var purchase = new StorePurchase(item.ItemName, transactionId, item, baseCost);
        purchase.Rewards.AddRange(RewardGrant.Apply(context, item.ContentRewards(), StorePurchase.Source));
        foreach (var registration in catalog.StoreEffects)
        {
            if (registration.ProductId is null || registration.ProductId == item.ItemName)
                registration.Effect(context, purchase);
        }
        return purchase;
    }
}
