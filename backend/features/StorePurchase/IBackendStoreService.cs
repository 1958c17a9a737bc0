using Veltrane;
using Veltrane.Purchases;

namespace Tarvik.Backend.StorePurchase;

/// <summary>The store's purchase flow on the backend.</summary>
public interface IBackendStoreService : ICoreService
{
    /// <summary>
    /// Buys a store product for real money: the platform store takes the payment, the server validates the
    /// transaction and grants the product once. The callback gets (true, the granted rewards), or (false, an empty
    /// list) for a product the catalogue or the store does not know, a failed or cancelled payment, or a refused
    /// validation.
    /// </summary>
    void PurchaseItemForRealMoney(string productId, Action<bool, List<RewardData>?>? callback);

    /// <summary>The backend's store catalogue; null until the backend sent it.</summary>
    List<CatalogItemData>? CatalogItemsData => null;

    /// <summary>The catalogue item with that id, or null (also before the catalogue arrived).</summary>
    CatalogItemData? GetCatalogItemData(string itemId) => itemId is null ? null : CatalogItemsData?.FirstOrDefault(i => i.itemId == itemId);

    /// <summary>Raised once per real-money purchase the server granted, with the purchase (its product, transaction and verified base cost).</summary>
    event Action<IPurchase>? RealMoneyPurchase
    {
        add { }
        remove { }
    }

    /// <summary>The platform store's product for that id, or null when the store has no information on it.</summary>
    IProduct? GetProductInfo(string productId) => null;
}
